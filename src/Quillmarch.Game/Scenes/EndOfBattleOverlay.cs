/*
 * Builds, entirely in code, the end-of-battle display and the last-candle announcement, and
 * returns for each the component that drives it. Both builders take the same path: get the atlas
 * through Art, make a root with its children, switch the visible pieces off, and add the driving
 * component last, once the parts it refers to exist. Neither builder picks an outcome or shows
 * anything; that is left to the holder of the returned component. The sprites share one sorting
 * layer, so their order numbers decide what covers what, starting from the full-view darkener or
 * click blocker at 0.
 */
using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.Leaving;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The two overlays of the game scene that frame a battle's end and a level's start: the end-of-battle display (a
/// darkened board, a band with the outcome, the wins, the prompt or the choices, rocks, dust and the vine) and the
/// last-candle announcement.
/// </summary>
internal static class EndOfBattleOverlay
{
    public const string ArtFile = "art/endofbattle.px";
    private const string Layer = MetaKit.Layer;

    /// <summary>The width the tip wraps at: the aisle between the boards' frames.</summary>
    public const float TipWidth = 0.8f;
    /// <summary>
    /// Width and height, 16:9, of the pieces that must cover the whole view; only X and Y are read.
    /// </summary>
    private static readonly Vector3 View = new(8f, 4.5f, 1f);

    /// <summary>
    /// Adds this overlay's sheet to the scene atlas on first need. The sprite "rock-left" stands
    /// for the whole sheet: if the atlas has it, parsing is skipped, so both builders can call this
    /// in either order. Renaming that sprite in the art file would make the test fail on every call
    /// and add the sheet again. A null from the loader is parsed as empty text.
    /// </summary>
    private static TextureAtlas Art()
    {
        var atlas = SceneKit.Art();
        if (!atlas.TryGetSprite("rock-left", out _)) atlas.AddRange(PixelArt.Parse(ContentFiles.LoadText(ArtFile) ?? "", ArtFile));
        return atlas;
    }

    /// <summary>
    /// The root stays active from the start. What keeps the display out of sight is the disabled
    /// darkener and collider on the root plus the inactive children, so showing it means turning on
    /// each of these, not just the root.
    /// </summary>
    public static EndOfBattleDisplay BuildDisplay()
    {
        var art = Art();
        var root = new GameObject("End Of Battle Display");
        var darkener = root.AddComponent<SpriteRenderer>(s => Layered(s, art.GetSprite("pixel"), Color.Black with { A = 0.55f }, 0));
        darkener.Enabled = false;
        // The darkener's collider takes the presses aimed at the board while the display shows.
        var blocker = root.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(View.X, View.Y));
        // Starts disabled, because an enabled collider of this size would take the presses meant
        // for the board during the battle.
        blocker.Enabled = false;
        // Sliced drawing lets Size set the drawn area, so the sprite covers 8 by 4.5 without
        // scaling the root, which would scale every child too.
        darkener.DrawMode = SpriteDrawMode.Sliced;
        darkener.Size = new Vector2(View.X, View.Y);
        var t = root.Transform;

        // The band grows from a thin line to its full height: sized so that the display's final scale spans the view.
        var band = Sprite(t, "Backing", art.GetSprite("pixel"), new Vector3(0, 0.05f, 0), 1, Color.Black with { A = 0.7f });
        band.DrawMode = SpriteDrawMode.Sliced;
        // Size times scale comes to 8 whatever the scale is: with a BackingScale.X of 2, for
        // example, the size is 4. The scale must not be zero.
        band.Size = new Vector2(View.X / EndOfBattleDisplay.BackingScale.X, 0.5f);
        // X already has its final scale and only Y has to grow: the band starts 0.5 × 0.1 = 0.05
        // high.
        band.Transform.LocalScale = new Vector3(EndOfBattleDisplay.BackingScale.X, 0.1f, 1f);

        var rocks = MetaKit.Child(t, "Rock Backing", new Vector3(0, 0.19f, 0));
        rocks.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Both halves start at the parent's centre. The parent's scale multiplies any offset later
        // given to them, so a local shift of 0.2 moves a half by 0.3.
        var left = Sprite(rocks.Transform, "Left", art.GetSprite("rock-left"), Vector3.Zero, 2);
        var right = Sprite(rocks.Transform, "Right", art.GetSprite("rock-right"), Vector3.Zero, 2);
        var dustLeft = Sprite(t, "Dust Left", art.GetSprite("dust"), new Vector3(-1.5f, 0.05f, 0), 2).GameObject;
        var dustRight = Sprite(t, "Dust Right", art.GetSprite("dust"), new Vector3(1.5f, 0.05f, 0), 2).GameObject;
        foreach (var dust in new[] { dustLeft, dustRight }) dust.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var vine = Sprite(t, "Vine", art.GetSprite("vine"), new Vector3(-1.25f, 0.52f, 0), 2).GameObject;
        vine.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);

        // The outcome texts made here share one position and would overprint each other, so no
        // more than one may be active at a time.
        GameObject Outcome(string name, string term, Color color) => MetaKit.Text(t, name, new Vector3(0, 0.22f, 0), TextSizes.Title, term, color).GameObject;
        var victory = Outcome("Victory Text", "end-of-battle/victory", MetaKit.Gold);
        var defeat = Outcome("Defeat Text", "end-of-battle/defeat", SceneKit.Ember);
        var draw = Outcome("Draw Text", "end-of-battle/draw", SceneKit.Ink);
        var honorable = Outcome("Honorable Victory Text", "end-of-battle/honorable-victory", Color.FromHex("#FFF4C8"));
        var totalVictory = Outcome("Total Victory Text", "end-of-battle/total-victory", MetaKit.Gold);
        var totalDefeat = Outcome("Total Defeat Text", "end-of-battle/total-defeat", SceneKit.Ember);
        var endlessDefeat = Outcome("Total Defeat During Endless", "end-of-battle/endless-defeat", SceneKit.Ember);
        var initiation = Outcome("Initiation Complete", "end-of-battle/initiation-complete", MetaKit.Gold);
        // A child of the initiation text, so it shows and hides with it. Its offset is relative to
        // that text: 0.22 - 0.42 puts it at -0.20 in the display while the text is unscaled.
        var accept = MetaKit.Button<InitiationCompleteAcceptButton>(initiation.Transform, "Accept", new Vector3(0, -0.42f, 0), new Vector2(0.7f, 0.15f),
            "end-of-battle/accept");
        var acceptFocus = initiation.AddComponent<PanelFocus>(f => f.CloseOnCancel = false);
        acceptFocus.DefaultSelection = MetaKit.Selectable(accept);

        // Built without a term, so the line has no wording of its own until the holder of WinsText
        // supplies it.
        var wins = MetaKit.Text(t, "Wins", new Vector3(0, 0.07f, 0), TextSizes.Medium, null, SceneKit.Ink);
        var prompt = MetaKit.Text(t, "Press Any Button", new Vector3(0, -0.18f, 0), TextSizes.Small, "end-of-battle/press-any-button", MetaKit.Muted).GameObject;
        // The tip wraps within the aisle between the boards, clear of the cards under the band, and stands between the prompt and the overkill count;
        // off the band, over the greyed boards, it takes the light ink of the wins line to stay readable.
        var tips = MetaKit.Text(t, "Tips", new Vector3(0, -0.253f, 0), TextSizes.Small, "end-of-battle/tips", SceneKit.Ink, new Vector2(TipWidth, 0.2f)).GameObject;
        // Hidden before the tip line is added, so each showing of a defeat, not the scene's build, takes the next tip.
        tips.SetActive(false);
        // The lookup depends on MetaKit.Text having added a Localize for the term passed above; a
        // text built without a term would not serve here.
        tips.AddComponent<Tutorial.Tips>(x => x.tipLocalize = tips.GetComponent<Engine.Localization.Localize>());

        // Sits almost at the prompt's height (-0.22 against -0.18), so the two would overlap if
        // shown together.
        var choice = MetaKit.Child(t, "Honorable Victory Choice", new Vector3(0, -0.22f, 0));
        var goOn = MetaKit.Button<TryAgainButton>(choice.Transform, "Go On", new Vector3(-0.4f, 0, 0), new Vector2(0.7f, 0.15f), "end-of-battle/go-on");
        var giveUp = MetaKit.Button<GiveUpButton>(choice.Transform, "Give Up", new Vector3(0.4f, 0, 0), new Vector2(0.7f, 0.15f), "end-of-battle/give-up");
        ButtonSelectable.Chain([MetaKit.Selectable(goOn), MetaKit.Selectable(giveUp)], horizontal: true);
        choice.AddComponent<PanelFocus>(f =>
        {
            f.CloseOnCancel = false;
            // Go On takes the first focus, so a confirm pressed straight away does not give up the
            // run.
            f.DefaultSelection = MetaKit.Selectable(goOn);
        });

        // Must come after the last child is added, or a later one would start visible. Only direct
        // children are switched off: the Accept button, the rock halves and the two choice buttons
        // stay active in themselves and appear as soon as their parent does.
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        return root.AddComponent<EndOfBattleDisplay>(d =>
        {
            d.VictoryText = victory;
            d.DefeatText = defeat;
            d.DrawText = draw;
            d.HonorableVictoryText = honorable;
            d.TotalVictoryText = totalVictory;
            d.TotalDefeatText = totalDefeat;
            d.TotalDefeatDuringEndless = endlessDefeat;
            d.InitiationComplete = initiation;
            d.WinsText = wins;
            d.Backing = band;
            d.Darkener = darkener;
            d.PressAnyButtonText = prompt;
            d.tips = tips;
            d.RockBacking = rocks;
            d.RockBackingLeftPart = left;
            d.RockingBackingRightPart = right;
            // The gold rocks are passed as bare sprites, not objects, so they can be put on the
            // two rock renderers already built.
            d.totalVictoryLeftRockSprite = art.GetSprite("rock-left-gold");
            d.totalVictoryRightRockSprite = art.GetSprite("rock-right-gold");
            d.DustLeft = dustLeft;
            d.DustRight = dustRight;
            d.Vine = vine;
            d.HonorableVictoryChoice = choice;
        });
    }

    /// <summary>
    /// The blocker and the strip are siblings under an active root, so presses can be held back
    /// independently of whether the message is showing.
    /// </summary>
    public static FinalAnnouncement BuildAnnouncement()
    {
        var art = Art();
        var root = new GameObject("Final Announcement");
        var blocker = MetaKit.Child(root.Transform, "Click Blocker", Vector3.Zero);
        blocker.AddComponent<SpriteRenderer>(s =>
        {
            // At an alpha of 0.01 the board stays visible through it, while the collider of the
            // same size takes the presses.
            Layered(s, art.GetSprite("pixel"), Color.Black with { A = 0.01f }, 0);
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(View.X, View.Y);
        });
        blocker.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(View.X, View.Y));
        var parent = MetaKit.Child(root.Transform, "Announcement", new Vector3(0, 0.1f, 0));
        parent.AddComponent<SpriteRenderer>(s =>
        {
            Layered(s, art.GetSprite("pixel"), Color.Black with { A = 0.8f }, 1);
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(View.X, 0.42f);
        });
        // Makes a headline with its detail line as a child, so one switch governs both. The detail
        // lands at 0.05 - 0.12 = -0.07, inside the strip, which reaches 0.21 either way from its
        // centre. Each message is hidden separately from the strip, so showing one takes two
        // activations: the parent and the chosen message.
        GameObject Message(string name, string term, string detailTerm)
        {
            var text = MetaKit.Text(parent.Transform, name, new Vector3(0, 0.05f, 0), TextSizes.Large, term, MetaKit.Gold);
            MetaKit.Text(text.Transform, "Detail", new Vector3(0, -0.12f, 0), TextSizes.Small, detailTerm, SceneKit.Ink);
            text.GameObject.SetActive(false);
            return text.GameObject;
        }
        var enemy = Message("One Enemy Candle", "final-candle/enemy", "final-candle/enemy-detail");
        var player = Message("One Player Candle", "final-candle/player", "final-candle/player-detail");
        var both = Message("Both One Candle", "final-candle/both", "final-candle/both-detail");
        blocker.SetActive(false);
        parent.SetActive(false);
        return root.AddComponent<FinalAnnouncement>(a =>
        {
            a.ClickBlocker = blocker;
            a.Parent = parent;
            a.OneEnemyCandleMessage = enemy;
            a.OnePlayerCandleMessage = player;
            a.BothOneCandleMessage = both;
        });
    }

    /// <summary>
    /// A null colour means white, which leaves the sprite's own colours untinted.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, Sprite sprite, Vector3 position, int order, Color? color = null)
    {
        var go = MetaKit.Child(parent, name, position);
        return go.AddComponent<SpriteRenderer>(s => Layered(s, sprite, color ?? Color.White, order));
    }

    private static void Layered(SpriteRenderer s, Sprite sprite, Color color, int order)
    {
        s.Sprite = sprite;
        s.Color = color;
        s.SortingLayerName = Layer;
        s.SortingOrder = order;
    }
}
