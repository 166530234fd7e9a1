using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Units;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Board;

/// <summary>
/// A board as the game scene places it: nine cells in three columns (the column nearest the other board holds
/// cells 1 to 3), the turn glow and number of each cell, the play-by-play line below, and the candles above. The board
/// picture is layered so that its units, at its order + 2, stand above the cells and their marks.
/// </summary>
public static class BoardKit
{
    public const float CellWidth = 0.315f;
    public const float CellHeight = 0.355f;

    /// <summary>A board's candles: their scale, and the distance between two, room for the reward panel an enemy candle stands on.</summary>
    public const float CandleScale = 0.32f;
    public const float CandlePitch = 27 * UnitCardKit.Pixel;

    /// <summary>The two cell-effect marks stand one above the other on the card's left side, beside the portrait.</summary>
    public const float CellEffectMarkSpacing = 0.085f;

    /// <summary>
    /// The board centred at <paramref name="center"/>; <paramref name="facesRight"/> when the other board lies to its
    /// right; without <paramref name="padPlays"/> its cells answer no pad.
    /// </summary>
    public static GridManager Board(TextureAtlas art, string name, Vector3 center, bool facesRight, int candles, float lineY, bool padPlays = true)
    {
        var root = new GameObject(name);
        root.Transform.Position = center;
        var gridSprite = root.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("card-frame");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(3 * CellWidth + 0.06f, 3 * CellHeight + 0.06f);
            s.Color = Color.FromHex("#5E4C40");
            s.SortingOrder = -3;
        });
        var outline = UnitCardKit.Sprite(root.Transform, "Outline", art.GetSprite("turn-glow"), Vector3.Zero,
            new Vector2(3 * CellWidth + 0.08f, 3 * CellHeight + 0.08f), Color.FromHex("#FFD27A00"));
        outline.SortingOrder = -3;

        var spots = new GridSpot[GridManager.CellCount];
        for (int i = 0; i < spots.Length; i++)
        {
            int column = i / 3, row = i % 3;
            float x = (facesRight ? 1 - column : column - 1) * CellWidth;
            float y = (1 - row) * CellHeight;
            var cell = new GameObject($"Cell {i + 1}");
            cell.Transform.SetParent(root.Transform, false);
            cell.Transform.LocalPosition = new Vector3(x, y, 0);
            // Where nothing is drawn a cell has only what the rules read or wait on: no backing, turn glow, effect
            // pictures or description box (the cell passes over those it lacks).
            SpriteRenderer? glow = null;
            if (Application.IsDrawn)
            {
                UnitCardKit.Sprite(cell.Transform, "Cell", art.GetSprite("board-cell"), Vector3.Zero, new Vector2(CellWidth - 0.012f, CellHeight - 0.012f)).SortingOrder = -2;
                glow = UnitCardKit.Sprite(cell.Transform, "Turn Indicator", art.GetSprite("turn-glow"), Vector3.Zero, new Vector2(CellWidth, CellHeight));
                glow.SortingOrder = -2;
                glow.GameObject.SetActive(false);
            }
            var number = UnitCardKit.Text(cell.Transform, "Number", new Vector3(facesRight ? -0.13f : 0.13f, -0.155f, 0), UnitCardKit.SmallText, Color.FromHex("#8A7560"));
            number.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            number.SortingOrder = -6;
            var plate = UnitCardKit.Sprite(cell.Transform, "Under Dinger", art.GetSprite("turn-glow"), Vector3.Zero, new Vector2(CellWidth - 0.02f, CellHeight - 0.02f), GridSpot.RestColor);
            plate.SortingOrder = -7;
            cell.AddComponent<Engine.Physics2D.BoxCollider2D>(c => c.Size = new Vector2(CellWidth, CellHeight));
            cell.AddComponent<Engine.Input.Selectable>();
            var good = EffectMark(cell.Transform, "Good Cell Effect", new Vector3(-UnitCardKit.SideMarkX, UnitCardKit.SideMarkY, -0.5f), Enum.GetValues<Data.PositiveCellEffect>().Skip(1).Select(e => (e.ToString(), Data.CatalogueArt.CellEffectIcon(e))));
            var bad = EffectMark(cell.Transform, "Bad Cell Effect", new Vector3(-UnitCardKit.SideMarkX, UnitCardKit.SideMarkY - CellEffectMarkSpacing, -0.5f), Enum.GetValues<Data.NegativeCellEffect>().Skip(1).Select(e => (e.ToString(), Data.CatalogueArt.CellEffectIcon(e))));
            var (box, boxName, boxLine) = Application.IsDrawn ? DescriptionBox(art, cell.Transform) : default;
            var warning = UnitCardKit.Text(cell.Transform, "Target Warning", new Vector3(0, -0.1f, -2), UnitCardKit.LargeText, UnitCardKit.HitRed);
            warning.Text = "!";
            warning.SortingLayerName = "UI";
            warning.GameObject.SetActive(false);
            spots[i] = cell.AddComponent<GridSpot>(s =>
            {
                s.BeingTargettedWarning = warning.GameObject;
                s.GoodCellEffectIndicator = good;
                s.TinyItemSpritesForCellEffect = good.Transform;
                s.BadCellEffectIndicator = bad;
                s.TinyItemSpritesForNegativeCellEffect = bad.Transform;
                s.CellEffectDescriptionBoxHandle = box;
                s.CellEffectName = boxName;
                s.CharacterAbilityTriggerAndDescription = boxLine;
                s.UnderDinger = plate;
                s.CellNumber = i + 1;
                s.TurnIndicator = glow;
                s.SpotNumber = number;
            });
            var spot = spots[i];
            if (padPlays) UI.Navigation.GamepadSpotBinding.Attach<UI.Navigation.GamepadGridSpot>(spot, art.GetSprite("turn-glow"), new Vector2(CellWidth - 0.02f, CellHeight - 0.02f), a => a._gridSpot = spot);
        }

        LinkCells(spots, facesRight);

        var line = UnitCardKit.Text(null, name + " Play By Play", new Vector3(center.X, lineY, 0), UnitCardKit.SmallText, UnitCardKit.Ink);
        line.RectSize = new Vector2(3 * CellWidth + 0.06f, UnitCardKit.SmallText);
        line.WordWrap = true;
        line.SortingLayerName = "UI";

        var lives = new GameObject("Lives");
        lives.Transform.SetParent(root.Transform, false);
        lives.Transform.LocalPosition = new Vector3(0, 1.5f * CellHeight + 0.045f, 0);
        var controller = CandleController(art);
        for (int i = 0; i < candles; i++)
        {
            var candle = UnitCardKit.Sprite(lives.Transform, $"Candle {i + 1}", art.GetSprite("candle-stout"), new Vector3((i - (candles - 1) / 2f) * CandlePitch, -0.025f, 0));
            candle.Transform.LocalScale = new Vector3(CandleScale);
            // The flame only shows its state, which the animator keeps (and times) without it where nothing is drawn.
            if (Application.IsDrawn)
                UnitCardKit.Sprite(candle.Transform, "Flame", art.GetSprite("flame-lit-0"), new Vector3(0, candle.Sprite!.Size.Y - 1f / 90f, 0)).SortingOrder = 1;
            candle.GameObject.AddComponent<LifeCandle>();
            candle.GameObject.AddComponent<Animator>(a => a.Controller = controller);
        }

        var grid = root.AddComponent<GridManager>(g =>
        {
            g.GridSpots = spots;
            g.GridSprite = gridSprite;
            g.BlueGrid = outline;
            g.PlayByPlayDisplay = line;
            g.LivesParent = lives.Transform;
        });
        foreach (var spot in spots) spot.Grid = grid;
        return grid;
    }

    /// <summary>The pad crosses between the boards: right from the player's right column to the enemy's left column, and back.</summary>
    public static void LinkBoards(GridManager player, GridManager enemy)
    {
        foreach (var cell in player.GridSpots)
        {
            var across = enemy.GridSpots.Where(e => MathF.Abs(e.Transform.Position.Y - cell.Transform.Position.Y) < 0.01f)
                .OrderBy(static e => e.Transform.Position.X).FirstOrDefault();
            if (across is null || cell.GetComponent<Engine.Input.Selectable>() is not { } from || across.GetComponent<Engine.Input.Selectable>() is not { } to
                || from.Navigation.SelectOnRight is not null || to.Navigation.SelectOnLeft is not null) continue;
            from.Navigation = from.Navigation with { SelectOnRight = to };
            to.Navigation = to.Navigation with { SelectOnLeft = from };
        }
    }

    /// <summary>The pad moves between the cells as they lie on screen.</summary>
    private static void LinkCells(GridSpot[] spots, bool facesRight)
    {
        // Screen column (left to right) and row (top to bottom) of each cell.
        var at = new Engine.Input.Selectable?[3, 3];
        for (int i = 0; i < spots.Length; i++)
            at[facesRight ? 2 - i / 3 : i / 3, i % 3] = spots[i].GetComponent<Engine.Input.Selectable>();
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
                if (at[c, r] is { } cell)
                    cell.Navigation = new Engine.Input.Navigation
                    {
                        Mode = Engine.Input.NavigationMode.Explicit,
                        SelectOnLeft = c > 0 ? at[c - 1, r] : null,
                        SelectOnRight = c < 2 ? at[c + 1, r] : null,
                        SelectOnUp = r > 0 ? at[c, r - 1] : null,
                        SelectOnDown = r < 2 ? at[c, r + 1] : null,
                    };
    }

    /// <summary>A cell-effect mark: a backing with one picture child per effect name, shown only while an effect is placed.</summary>
    private static SpriteRenderer EffectMark(Transform cell, string name, Vector3 position, IEnumerable<(string Name, string Sprite)> pictures)
    {
        var mark = UnitCardKit.Sprite(cell, name, TextureAtlas.Shared.GetSprite("pixel"), position, null, new Color(0, 0, 0, 0));
        mark.SortingLayerName = "UI";
        if (Application.IsDrawn)
            foreach (var (child, sprite) in pictures)
            {
                var picture = UnitCardKit.Sprite(mark.Transform, child, Data.CatalogueArt.Get(sprite), Vector3.Zero);
                picture.SortingLayerName = "UI";
                picture.SortingOrder = 20;
                picture.Transform.LocalScale = new Vector3(0.45f);
                picture.GameObject.SetActive(false);
            }
        mark.GameObject.SetActive(false);
        return mark;
    }

    /// <summary>The box that names and describes the cell's effect while the cell or its unit is hovered.</summary>
    private static (GameObject? Box, TextRenderer? Name, TextRenderer? Line) DescriptionBox(TextureAtlas art, Transform cell)
    {
        var box = UnitCardKit.Sprite(cell, "Cell Effect Description", art.GetSprite("card-frame"), new Vector3(0, CellHeight * 0.5f + 0.1f, -4), new Vector2(0.58f, 0.19f));
        box.SortingLayerName = "Popup";
        var name = UnitCardKit.Text(box.Transform, "Name", new Vector3(0, 0.05f, 0), 0.03f, Color.FromHex("#FFD27A"));
        var line = UnitCardKit.Text(box.Transform, "Line", new Vector3(0, -0.02f, 0), 0.024f, UnitCardKit.Ink);
        line.WordWrap = true;
        line.RectSize = new Vector2(0.52f, 0.12f);
        foreach (var text in new[] { name, line })
        {
            text.SortingLayerName = "Popup";
            text.SortingOrder = 2;
        }
        box.GameObject.SetActive(false);
        return (box.GameObject, name, line);
    }

    /// <summary>The four candle states the lives read: lit, lighting up, going out and out.</summary>
    public static AnimatorController CandleController(TextureAtlas art)
    {
        Sprite[] F(string state, int n) => Enumerable.Range(0, n).Select(i => art.GetSprite($"flame-{state}-{i}")).ToArray();
        static Func<GameObject, Action<Sprite>?> SpriteOf() => go => go.GetComponent<SpriteRenderer>() is { } r ? s => r.Sprite = s : null;
        var c = new AnimatorController("Life Candle");
        c.AddState(GridManager.CandleLit, new AnimationClip("Lit").Frames("Flame", 8f, F("lit", 4), SpriteOf()), loop: true);
        c.AddState(GridManager.CandleLighting, new AnimationClip("Lighting").Frames("Flame", 10f, F("lighting", 4), SpriteOf())).AddTransition(GridManager.CandleLit).AfterExitTime();
        c.AddState(GridManager.CandleGoingOut, new AnimationClip("Extinguishing").Frames("Flame", 8f, F("extinguishing", 3), SpriteOf())).AddTransition(GridManager.CandleOut).AfterExitTime();
        c.AddState(GridManager.CandleOut, new AnimationClip("Unlit").Frames("Flame", 3f, F("unlit", 3), SpriteOf()), loop: true);
        c.EntryState = GridManager.CandleLit;
        return c;
    }
}
