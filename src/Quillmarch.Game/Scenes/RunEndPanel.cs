/*
 * Builds, in code, the object tree that presents the end of a run and hands back the component
 * that drives it. Build makes an inactive root with the compendium component on it, has
 * RevealScreen and StatsScreen build one panel each beneath it, then copies the parts they return
 * into the compendium's fields. The compendium has to exist before the screens, because their
 * buttons are bound to its click methods as they are made. Both panels start hidden and use the
 * same sorting orders on the popup layer, so they are meant to be shown one at a time. Nothing
 * here runs the sequence itself.
 */
using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.Screens.RunEnd;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The game scene's compendium as the end of a run shows it: the reveal of each thing the run unlocked (its picture,
/// heading, ability line, the unlock and next buttons, the backing light and the puff) and the statistics screen.
/// Hidden until the run ends.
/// </summary>
public static class RunEndPanel
{
    /// <summary>
    /// Added to the sorting orders of the revealed pictures. The panel's own pieces use 10 to 14
    /// (shade, frame, glow, texts, buttons), so a card renderer of order 3 lands at 23, in front of
    /// them all.
    /// </summary>
    private const int Above = 20;
    /// <summary>
    /// Shared by the cards, boon icons, glow, light and puff, so whichever picture is shown sits in
    /// the same spot; the lock hangs 0.05 below it.
    /// </summary>
    private static readonly Vector3 PictureAt = new(0, 0.12f, 0);

    /// <summary>
    /// The atlas passed in is extended in place if it lacks the start screen's art. A null canvas
    /// is accepted and passed on as it is.
    /// </summary>
    public static Screens.CompendiumPages.Compendium Build(TextureAtlas art, Prefab unitCard, GameDatabases databases, GameObject? uiCanvas)
    {
        // The overkill target comes from the start screen's sheet, which may not have been loaded
        // yet. One of its sprites serves as the test, so a later build with the same atlas does
        // not parse and add the sheet again. This must come before StatsScreen, which draws those
        // targets.
        if (!art.TryGetSprite("overkill-target", out _)) art.AddRange(PixelArt.Parse(ContentFiles.LoadText(StartScene.StartArt) ?? "", StartScene.StartArt));
        var root = new GameObject("Compendium");
        // Deactivated before anything is added, so the tree stays hidden while its references are
        // still unset.
        root.SetActive(false);
        var compendium = root.AddComponent<Screens.CompendiumPages.Compendium>();
        var reveal = RevealScreen(root.Transform, art, unitCard, databases, compendium);
        var stats = StatsScreen(root.Transform, art, compendium);
        // From here the loose parts are wired to the compendium. A part added to the Reveal record
        // reaches it only if it is also assigned here.
        compendium.Databases = databases;
        compendium.UnlockScreen = reveal.Screen;
        compendium.UICanvas = uiCanvas;
        compendium.CharacterName = reveal.Heading;
        compendium.CharacterAbilityText = reveal.Ability;
        compendium.CharacterCard = reveal.Card;
        compendium.ItemCard = reveal.Item;
        compendium.IndulgenceSpriteHandle = reveal.Boons;
        compendium.CompendiumLock = reveal.Lock;
        compendium.BackingLight = reveal.Light;
        compendium.Poof = reveal.Poof;
        compendium.EndStats = stats;
        compendium.UnlockButton = reveal.Unlock.GameObject;
        compendium.NextButton = reveal.Next.GameObject;
        return compendium;
    }

    /// <summary>
    /// Carries the parts of the reveal screen from RevealScreen to Build, which needs them by
    /// reference to fill the compendium's fields.
    /// </summary>
    private sealed record Reveal(GameObject Screen, TextRenderer Heading, TextRenderer Ability, CharacterManager Card, Item Item, Transform Boons,
        GameObject Lock, PointLight2D Light, SpriteRenderer Poof, SimpleButton Unlock, SimpleButton Next);

    /// <summary>
    /// Creates every kind of picture up front, all at one place and all inactive, so a reveal only
    /// has to fill in and switch on the one it needs. The heading and ability texts get no term and
    /// so stay blank until they are written to.
    /// </summary>
    private static Reveal RevealScreen(Transform parent, TextureAtlas art, Prefab unitCard, GameDatabases databases, Screens.CompendiumPages.Compendium compendium)
    {
        var screen = MetaKit.Child(parent, "Unlock Screen", Vector3.Zero);
        var focus = MetaKit.Panel(screen, new Vector2(1.9f, 1.7f));
        // Cancel must not dismiss the reveal by itself; the way onward is through the unlock and
        // next buttons.
        focus.CloseOnCancel = false;
        var t = screen.Transform;
        var heading = MetaKit.Text(t, "Heading", new Vector3(0, 0.68f, 0), TextSizes.Large, null, MetaKit.Gold);
        var ability = MetaKit.Text(t, "Ability", new Vector3(0, -0.36f, 0), TextSizes.Small, null, SceneKit.Ink, new Vector2(1.6f, 0.22f));

        // The backing light lights the scene behind the panel; the panel itself is drawn unlit, and the scene keeps its ambient light.
        MetaKit.Child(t, "Ambient", Vector3.Zero).AddComponent<GlobalLight2D>(l =>
        {
            l.Intensity = 1;
            l.UnlitFromLayerName = MetaKit.Layer;
        });
        // With zero radius and zero intensity the light adds nothing until both are raised.
        var light = MetaKit.Child(t, "Backing Light", PictureAt).AddComponent<PointLight2D>(l =>
        {
            l.Color = Color.FromHex("#FFD27A");
            l.OuterRadius = 0;
            l.Intensity = 0;
        });
        // Order 12 puts the glow in front of the frame at 11 and behind the pictures, which start
        // from 20.
        PanelSprite(t, "Glow", PictureAt, UiArt.Get(UiArt.Mote), Color.FromHex("#FFD27A40"), 12, 3f);

        // Both prefabs must carry their component on the root object, since GetComponent is asked
        // there and the null-forgiving operator checks nothing at run time.
        var card = OnPanel(unitCard.Instantiate(t), 2f).GetComponent<CharacterManager>()!;
        var item = OnPanel(StoreKit.ItemCard(art).Instantiate(t), 2f).GetComponent<Item>()!;
        var boons = MetaKit.Child(t, "Indulgence Sprite Handle", PictureAt);
        boons.Transform.LocalScale = new Vector3(2f);
        // One icon per boon in the database, named by its id and switched off on its own. To show
        // one, both its object and the handle above it must be active. The icons take their double
        // size from the handle.
        foreach (var boon in databases.Indulgences.Indulgences)
        {
            PanelSprite(boons.Transform, boon.Id.ToString(), Vector3.Zero, CatalogueArt.Get(CatalogueArt.IndulgenceIcon(boon.Id)), Color.White, Above)
                .GameObject.SetActive(false);
        }
        card.GameObject.SetActive(false);
        item.GameObject.SetActive(false);
        boons.SetActive(false);

        // Order 30 keeps the lock in front of the picture, and the puff at 31 covers both. This
        // holds while a card's own orders stay below 10, as 20 is added to them.
        var lockIcon = PanelSprite(t, "Compendium Lock", PictureAt + new Vector3(0, -0.05f, 0), SceneKit.Art().GetSprite("candle-lock"), Color.White, Above + 10, 1.5f)
            .GameObject;
        lockIcon.SetActive(false);
        var poof = PanelSprite(t, "Poof", PictureAt, UiArt.Get(UiArt.Mote), SceneKit.Ink, Above + 11);
        poof.GameObject.SetActive(false);

        // The two buttons occupy the same spot with the same size, so only one should be active at
        // a time; both start switched off.
        var unlock = MetaKit.ActionButton(t, "Unlock Button", new Vector3(0, -0.64f, 0), new Vector2(0.6f, 0.17f), "unlock/unlock", compendium.ClickUnlockButton);
        var next = MetaKit.ActionButton(t, "Next Button", new Vector3(0, -0.64f, 0), new Vector2(0.6f, 0.17f), "unlock/next", compendium.ClickNextButton);
        focus.DefaultSelection = MetaKit.Selectable(unlock);
        unlock.GameObject.SetActive(false);
        next.GameObject.SetActive(false);
        screen.SetActive(false);
        return new Reveal(screen, heading, ability, card, item, boons.Transform, lockIcon, light, poof, unlock, next);
    }

    /// <summary>Puts a card on the panel's layer above the panel, at the picture's place and <paramref name="scale"/> times its size.</summary>
    private static GameObject OnPanel(GameObject card, float scale)
    {
        // Place and scale are replaced, not combined with what the prefab had.
        card.Transform.LocalPosition = PictureAt;
        card.Transform.LocalScale = new Vector3(scale);
        // Inactive renderers are included, so parts of the card that are switched on later are
        // already on the right layer.
        foreach (var r in card.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.SortingLayerName = MetaKit.Layer;
            // Added rather than assigned, which keeps the card's own parts stacked as they were.
            r.SortingOrder += Above;
        }
        return card;
    }

    /// <summary>
    /// Lays out the statistics with their starting values and gives the EndStats component a
    /// reference to everything it has to change. The next button calls the same compendium method
    /// as the one on the reveal screen.
    /// </summary>
    private static EndStats StatsScreen(Transform parent, TextureAtlas art, Screens.CompendiumPages.Compendium compendium)
    {
        var screen = MetaKit.Child(parent, "End Stats", Vector3.Zero);
        var focus = MetaKit.Panel(screen, new Vector2(2.3f, 1.75f));
        focus.CloseOnCancel = false;
        var t = screen.Transform;
        // The heading is created with a term, so the Localize component fetched here is present.
        var heading = MetaKit.Text(t, "Heading", new Vector3(0, 0.7f, 0), TextSizes.Large, "endstats/heading", MetaKit.Gold).GetComponent<Localize>()!;
        string[] terms = ["endstats/highest-battle-won", "endstats/total-essence-spent", "endstats/damage-dealt", "endstats/damage-received"];
        // Filled in the order of the terms above and read back by index when EndStats is set up,
        // so the two orders must change together.
        var lines = new LocalizationParams[terms.Length];
        for (int i = 0; i < terms.Length; i++)
        {
            // Lines run down from 0.48 in steps of 0.13, the fourth at 0.09, just above the
            // overkill row. The null term keeps the text helper from adding a Localize, which is
            // added below once the parameters component is in place.
            var line = MetaKit.Text(t, $"Line {i + 1}", new Vector3(0, 0.48f - 0.13f * i, 0), TextSizes.Medium, null, SceneKit.Ink,
                new Vector2(1.8f, 0.1f), HorizontalAlignment.Left);
            lines[i] = line.GameObject.AddComponent<LocalizationParams>();
            line.GameObject.AddComponent<Localize>(l => l.Term = terms[i]);
        }

        MetaKit.Text(t, "Overkill Label", new Vector3(-0.55f, -0.08f, 0), TextSizes.Small, "endstats/overkill", MetaKit.Muted);
        var overkill = MetaKit.Text(t, "Overkill", new Vector3(-0.2f, -0.08f, 0), TextSizes.Medium, null, Color.FromHex("#C4563A"));
        var icons = new List<OverkillIcon>();
        for (int i = 0; i < 3; i++) icons.Add(StartScene.OverkillTarget(art, t, new Vector3(0.15f + 0.25f * i, -0.06f, 0), MetaKit.Layer, 14));

        var bar = MetaKit.Child(t, "Full XP Bar", new Vector3(-0.15f, -0.33f, 0));
        const float width = 1.5f, height = 0.09f;
        Bar(bar.Transform, "Bar Backing", Vector3.Zero, new Vector2(width + 0.02f, height + 0.02f), Color.FromHex("#241A24"), 14);
        // This empty object is the left edge of the bar, at -0.75, and the fill hangs half a width
        // to its right. Scaling it in X therefore grows the fill rightwards from that edge: at 0.5
        // it spans -0.75 to 0, at 1 the whole 1.5.
        var fill = MetaKit.Child(bar.Transform, "Bar Fill", new Vector3(-width / 2, 0, 0));
        Bar(fill.Transform, "Fill", new Vector3(width / 2, 0, 0), new Vector2(width, height), Color.FromHex("#9A6AC4"), 15);
        // Starts the bar empty.
        fill.Transform.LocalScale = new Vector3(0, 1, 1);
        // Outlined, so it reads where it crosses the fill's edge as well as over either side.
        var barText = MetaKit.Text(bar.Transform, "Bar Fill Text", Vector3.Zero, TextSizes.Medium, null, SceneKit.Ink, order: 17);
        TextOutline.Add(barText, Color.FromHex("#140E14"));
        MetaKit.Text(t, "Understanding Label", new Vector3(0.88f, -0.22f, 0), TextSizes.Small, "endstats/understanding", MetaKit.Muted);
        PanelSprite(t, "Understanding Icon", new Vector3(0.78f, -0.33f, 0), UiArt.Get(UiArt.Mote), MetaKit.Gold, 14, 1.5f);
        var balance = MetaKit.Text(t, "Understanding Count", new Vector3(0.92f, -0.33f, 0), TextSizes.Medium, null, MetaKit.Gold);
        // Only a recipe: nothing is created until the prefab is instantiated. Order 30 draws the
        // motes over the rest of this screen, whose orders end at 17.
        var token = new Prefab("Understanding Particle", go => PanelSprite(go.Transform, "Mote", Vector3.Zero, UiArt.Get(UiArt.Mote), MetaKit.Gold, 30, 1.5f));

        var next = MetaKit.ActionButton(t, "Next Button", new Vector3(0, -0.68f, 0), new Vector2(0.6f, 0.17f), "endstats/next", compendium.ClickNextButton);
        focus.DefaultSelection = MetaKit.Selectable(next);
        var stats = screen.AddComponent<EndStats>(s =>
        {
            s.Heading = heading;
            s.HighestBattleWon = lines[0];
            s.TotalEssenceSpent = lines[1];
            s.DamageDealt = lines[2];
            s.DamageReceived = lines[3];
            s.NextButton = next.GameObject;
            s.FullXPBar = bar;
            s.BarFillText = barText;
            s.BarFill = fill.Transform;
            s.UnderstandingCountText = balance;
            s.UnderstandingParticle = token;
            s.OverkillTextMesh = overkill;
            s.OverkillIcons = icons;
        });
        screen.SetActive(false);
        return stats;
    }

    /// <summary>
    /// Sizes the pixel sprite by scale, overriding the scale of 1 that PanelSprite set. Children
    /// would inherit that stretch, so the bar's text is attached to the unscaled parent instead.
    /// </summary>
    private static void Bar(Transform parent, string name, Vector3 position, Vector2 size, Color color, int order) =>
        PanelSprite(parent, name, position, SceneKit.Art().GetSprite("pixel"), color, order).Transform.LocalScale = new Vector3(size.X, size.Y, 1);

    /// <summary>A picture on the panel layer at <paramref name="order"/>, <paramref name="scale"/> times its size.</summary>
    private static SpriteRenderer PanelSprite(Transform parent, string name, Vector3 position, Sprite sprite, Color color, int order, float scale = 1f)
    {
        var go = MetaKit.Child(parent, name, position);
        go.Transform.LocalScale = new Vector3(scale);
        return go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Color = color;
            s.SortingLayerName = MetaKit.Layer;
            s.SortingOrder = order;
        });
    }
}
