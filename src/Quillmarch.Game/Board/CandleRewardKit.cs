using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Board;

/// <summary>
/// Each enemy candle stands on a small reward panel (hovered or selected, it opens the life-set information) that holds
/// a row with the marks where a boon and a curse come, and below it a row with the two relight marks. Marks and panel
/// are drawn at one screen pixel an art pixel; each row centres the marks it shows.
/// </summary>
public static class CandleRewardKit
{
    // Screen pixels from the candle's foot (its pivot), y up. The panel is 23 × 27 inside a clear rim of one pixel, so
    // its outline can show; under the candle it ends a pixel above the board's frame.
    private const float PanelWidth = 25, PanelHeight = 29, PanelCentreY = -13.5f;
    private const float MarkRowY = -7.5f, RelightRowY = -18.5f, MarkPitch = 10;

    /// <summary>The enemy's candles stand this much higher than the player's, on their reward panels.</summary>
    public const float RowLift = 33 * UnitCardKit.Pixel;

    /// <summary>Screen pixels as lengths in a candle's own units.</summary>
    private static float Px(float pixels) => pixels * UnitCardKit.Pixel / BoardKit.CandleScale;

    /// <summary>The scale that draws a sprite of 90 pixels a unit under a candle at one screen pixel an art pixel.</summary>
    private static float OnePixel => Px(90);

    public static void Build(GridManager board, TextureAtlas art)
    {
        if (board.LivesParent is not { } candles) return;
        candles.LocalPosition += new Vector3(0, RowLift, 0);
        for (int i = 0; i < candles.ChildCount; i++)
        {
            var candle = candles.GetChild(i);
            if (candle.GameObject.GetComponent<LifeCandle>() is not { } life) continue;
            // Sizes in the panel art's own units (90 pixels a unit), drawn at one screen pixel each; the collider leaves out the rim.
            var panel = UnitCardKit.Sprite(candle, "Rewards Panel", CatalogueArt.Get(CatalogueArt.LifeCandlePanel), new Vector3(0, Px(PanelCentreY), 0),
                new Vector2(PanelWidth, PanelHeight) / 90f);
            panel.Transform.LocalScale = new Vector3(OnePixel);
            panel.SortingLayerName = "UI";
            panel.GameObject.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(PanelWidth - 2, PanelHeight - 2) / 90f);
            panel.GameObject.AddComponent<Selectable>();
            panel.GameObject.AddComponent<TinyRewardPanel>(p => p.sr = panel);
            life.RewardsPanel = panel.GameObject;
            life.LockSprite = CatalogueArt.Get(CatalogueArt.LifeCandleLockMark);
            life.IndulgenceMarker = Mark(candle, "Indulgence Marker", CatalogueArt.LifeCandleBoonMark);
            life.CurseMarker = Mark(candle, "Curse Marker", CatalogueArt.LifeCandleCurseMark);
            life.Relights = [Mark(candle, "Relight 1", CatalogueArt.LifeCandleRelight).GameObject, Mark(candle, "Relight 2", CatalogueArt.LifeCandleRelight).GameObject];
            Arrange(life);
        }
    }

    /// <summary>
    /// The pad reaches the reward panels up from the enemy's top row (each cell passes the selection to the nearest
    /// panel that can be chosen, or keeps it), moves along them left and right, and comes down to the nearest top cell.
    /// </summary>
    public static void LinkForPad(GridManager board)
    {
        var panels = board.GetComponentsInChildren<LifeCandle>(true).Select(static l => l.RewardsPanel?.GetComponent<Selectable>())
            .OfType<Selectable>().OrderBy(static p => p.Transform.Position.X).ToList();
        float top = board.GridSpots.Max(static c => c.Transform.Position.Y);
        var topRow = board.GridSpots.Where(c => MathF.Abs(c.Transform.Position.Y - top) < 0.01f)
            .Select(static c => c.GetComponent<Selectable>()).OfType<Selectable>().ToList();
        if (panels.Count == 0 || topRow.Count == 0) return;
        for (int i = 0; i < panels.Count; i++)
        {
            float x = panels[i].Transform.Position.X;
            panels[i].Navigation = new Navigation(NavigationMode.Explicit, false, null,
                topRow.MinBy(c => MathF.Abs(c.Transform.Position.X - x)), i > 0 ? panels[i - 1] : null, i + 1 < panels.Count ? panels[i + 1] : null);
        }
        foreach (var cell in topRow)
        {
            var proxyObject = new GameObject("Rewards Panel Proxy");
            proxyObject.Transform.SetParent(board.Transform, false);
            proxyObject.AddComponent<Selectable>(s => s.Navigation = new Navigation(NavigationMode.None, false, null, null, null, null));
            var proxy = proxyObject.AddComponent<GamepadNavigationProxyRewardPanel>(p =>
            {
                p.objectsToSelectInstead = [.. panels.OrderBy(panel => MathF.Abs(panel.Transform.Position.X - cell.Transform.Position.X))];
                p.fallbackSelectable = cell;
            });
            proxyObject.AddComponent<EventTrigger>().Add(EventTriggerType.Select, _ => proxy.OnPassSelect());
            cell.Navigation = cell.Navigation with { SelectOnUp = proxyObject.GetComponent<Selectable>() };
        }
    }

    /// <summary>Places the marks the candle shows: each row centred under the candle, one mark pitch apart.</summary>
    public static void Arrange(LifeCandle candle)
    {
        Row([candle.IndulgenceMarker?.GameObject, candle.CurseMarker?.GameObject], MarkRowY);
        Row(candle.Relights, RelightRowY);
    }

    private static void Row(IReadOnlyList<GameObject?> marks, float y)
    {
        var shown = marks.Where(static m => m.IsAlive() && m!.ActiveSelf).ToList();
        for (int k = 0; k < shown.Count; k++)
            shown[k]!.Transform.LocalPosition = new Vector3(Px((k - (shown.Count - 1) / 2f) * MarkPitch), Px(y), 0);
    }

    private static SpriteRenderer Mark(Transform candle, string name, string sprite)
    {
        var mark = UnitCardKit.Sprite(candle, name, CatalogueArt.Get(sprite), Vector3.Zero);
        mark.Transform.LocalScale = new Vector3(OnePixel);
        mark.SortingLayerName = "UI";
        mark.SortingOrder = 1;
        return mark;
    }
}
