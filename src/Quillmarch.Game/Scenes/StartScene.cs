/*
 * Assembles the start screen step by step and holds the button helpers that the rest of the class
 * uses. Build is an iterator: each yield ends a slice of work and names it, and the caller has to
 * run it to the end. The order of the slices follows what each needs: the atlas first, then the
 * overlays for the menu and rank panel, then the panel for the cards, and only then the links
 * between the rows. The StartScreen component comes last, when the objects it refers to exist.
 */
using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The start screen: the title, the understanding balance and the completion, the rank cards, the menu of the other
/// screens, the way back to the candles and out, and the rank panel a card opens. Every control can be reached with
/// the arrows or a pad; the pad's hints show while a pad is in use.
/// </summary>
public static partial class StartScene
{
    public const string Name = StartScreen.SceneName;
    public const string StartArt = "art/start.px";

    /// <summary>Builds the screen in slices, so that no frame holds the whole build.</summary>
    public static IEnumerable<string> Build(Scene scene)
    {
        var art = SceneKit.CandleWallScene();
        // The start art is added only if the atlas lacks one of its sprites, so an atlas that
        // already holds it is not filled twice. "degree-normal" stands for the whole set and must
        // stay in that art. If the text cannot be loaded as anything but null, an empty text is
        // parsed.
        if (!art.TryGetSprite("degree-normal", out _)) art.AddRange(PixelArt.Parse(ContentFiles.LoadText(StartArt) ?? "", StartArt));
        // Created in the first slice because BuildHints later reads its actions through
        // EventSystem.Current.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        yield return "wall";

        var title = SceneKit.Text("Title", null, new Vector3(0, 0.8f, 0), TextSizes.Title, "start/title", color: Color.FromHex("#D9A441"));
        SceneKit.Text("Understanding Label", null, new Vector3(-1.5f, 0.86f, 0), TextSizes.Small, "start/understanding", color: Color.FromHex("#8A7560"));
        var balance = SceneKit.Text("Understanding Count", null, new Vector3(-1.5f, 0.77f, 0), TextSizes.Medium, text: "x0", color: Color.FromHex("#FFD27A"));
        var percent = SceneKit.Text("Percent Complete", null, new Vector3(1.5f, 0.8f, 0), TextSizes.Large, color: Color.FromHex("#E9DCC0"));
        percent.GameObject.AddComponent<PercentComplete>(p => p.percentageText = percent);
        // Above the rank panel's frame, even at the 1.2 times it grows to.
        var newRank = SceneKit.Text("New Rank Unlocked", null, new Vector3(1.2f, 0.71f, 0), TextSizes.Medium, "unlock-rank-message", color: new Color(1, 1, 1, 0));
        // Starts both inactive and fully transparent, so showing it takes an active object and a
        // raised alpha.
        newRank.GameObject.SetActive(false);
        yield return "title";

        // PlaceOverlays yields null while it is still working and the full set as its last step,
        // so the value left after the loop is the result. Each step is passed on as a slice of
        // this build too, which spreads the overlays over several frames.
        Overlays? placed = null;
        foreach (var step in PlaceOverlays(art))
        {
            placed = step;
            yield return placed is null ? "overlays" : "compendium";
        }
        // Stops the build here if the last step was null, rather than letting the menu and the
        // panel fail later on a missing overlay.
        var overlays = placed ?? throw new InvalidOperationException("The start screen's overlays were not all placed.");
        SettingsScreen.Prefab.Instantiate();
        yield return "settings";
        var menu = BuildMenu(art, overlays);
        var bottom = BuildBottomRow(art);
        yield return "menu";
        // Must come before BuildCards, which reads the groups, the back button and the panel
        // component from panelParts.
        var panel = BuildRankPanel(art, overlays, out var panelParts);
        yield return "rank panel";
        var cards = BuildCards(art, panel, panelParts, menu.Root, bottom.Root, overlays);
        LinkCardView(cards, menu, bottom);
        yield return "rank cards";

        // From here on the code runs only when the caller asks for another step after "rank
        // cards". Stopping at that step would leave the screen without its hints and its
        // StartScreen.
        var record = SceneKit.Text("First Win Record", null, new Vector3(-1.45f, -0.93f, 0), TextSizes.Small, color: Color.FromHex("#6E5A4C"));
        record.GameObject.AddComponent<ShowCreditsRecord>();
        var version = SceneKit.Text("Version", null, new Vector3(1.45f, -0.93f, 0), TextSizes.Small, color: Color.FromHex("#6E5A4C"));
        version.GameObject.AddComponent<VersionWatermark>();
        BuildHints(art);

        new GameObject("Start Screen").AddComponent<StartScreen>(s =>
        {
            s.Title = title.GameObject;
            s.RankSetButtons = cards.Root;
            s.LinkButtons = menu.Root;
            s.RightPanel = panel;
            s.UnderstandingCount = balance;
            s.PercentageCompleteText = percent;
            s.NewRankUnlockedMessage = newRank.GameObject;
            s.Compendium = overlays.Compendium;
        });
    }

    /// <summary>
    /// A row's root, for showing or hiding it whole, and its controls from left to right, for
    /// linking it to the rows above and below.
    /// </summary>
    private sealed record ButtonRow(GameObject Root, List<Selectable> Controls);

    /// <summary>A push button of the start screen: a sliced face, a collider and a localised label.</summary>
    private static T Button<T>(TextureAtlas art, string name, Transform? parent, Vector3 position, Vector2 size, string? term, float textSize = TextSizes.Medium,
        Action<T>? configure = null) where T : QMPushButton, new()
    {
        var (go, label) = Face(art, name, parent, position, size, term, textSize);
        return go.AddComponent<T>(b =>
        {
            b.SpriteNormal = art.GetSprite("candle-button");
            b.SpritePressed = art.GetSprite("candle-button-pressed");
            b.ButtonText = label;
            // Runs after the defaults are set, so a caller's setup can use or replace the sprites
            // and the label.
            configure?.Invoke(b);
        });
    }

    /// <summary>A button's object: the sliced candle-button face, its collider and its label.</summary>
    internal static (GameObject Go, TextRenderer Label) Face(TextureAtlas art, string name, Transform? parent, Vector3 position, Vector2 size, string? term,
        float textSize)
    {
        var go = new GameObject(name);
        // Without a parent the object stays at the top of the scene, and the local position is
        // then its position in the world.
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-button");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            s.SortingLayerName = "UI";
        });
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        var label = SceneKit.Text("Label", go.Transform, Vector3.Zero, textSize, term);
        label.SortingOrder = 1;
        return (go, label);
    }

    /// <summary>
    /// Hands over the button's own mouse enter and exit handlers, so that selection and hovering
    /// share one behaviour.
    /// </summary>
    private static Selectable Navigable(QMButton button) => SceneKit.Navigable(button, button.OnMouseEnter, button.OnMouseExit);

    private static ButtonRow BuildBottomRow(TextureAtlas art)
    {
        var root = new GameObject("XButtonCanvas");
        root.Transform.Position = new Vector3(0, -0.79f, 0);
        // The screen is looked up on each click, not now: StartScreen is added only at the end of
        // Build, and a click without an instance does nothing.
        var back = Button<TitleScreenButton>(art, "Candles", root.Transform, new Vector3(-0.32f, 0, 0), new Vector2(0.56f, 0.14f), "start/candles", TextSizes.Medium,
            b => b.OnClickEvent.Add(() => StartScreen.Instance?.LoadCandleScene()));
        var quit = Button<QuitToDesktopButton>(art, "Quit", root.Transform, new Vector3(0.32f, 0, 0), new Vector2(0.56f, 0.14f), "start/quit", TextSizes.Medium);
        return new ButtonRow(root, [Navigable(back), Navigable(quit)]);
    }

    /// <summary>The card view's rows and its panel: the first rank card is where a pad starts, cancel goes back to the candles.</summary>
    private static void LinkCardView(ButtonRow cards, ButtonRow menu, ButtonRow bottom)
    {
        // The three rows form a chain, cards over menu over bottom. Each link names the row above
        // and the row below, so the neighbours must agree in both directions; null marks an end of
        // the chain.
        SceneKit.LinkRow(cards.Controls, null, menu.Controls);
        SceneKit.LinkRow(menu.Controls, cards.Controls, bottom.Controls);
        SceneKit.LinkRow(bottom.Controls, menu.Controls, null);
        cards.Root.AddComponent<GamepadPanelUI>(p =>
        {
            // Index 1 is Rank First, since the canon card stands at index 0. Reordering the Ranks
            // table moves this starting point as well.
            p._defaultSelectable = cards.Controls[1];
            // Covers all three rows of the view: five cards, seven menu buttons and two at the
            // bottom, fourteen in all.
            p._mainButtons = [.. cards.Controls, .. menu.Controls, .. bottom.Controls];
            p.onCancelEvent = _ => StartScreen.Instance?.LoadCandleScene();
        });
    }

    /// <summary>The pad's confirm and back buttons, pictured for the pad in use; hidden with mouse and keyboard.</summary>
    private static void BuildHints(TextureAtlas art)
    {
        var root = new GameObject("Pad Hints");
        root.Transform.Position = new Vector3(0.55f, -0.93f, 0);
        Hint(art, root, "Confirm", 0, "south", "start/hint-choose", () => EventSystem.Current?.SubmitAction);
        Hint(art, root, "Back", 0.28f, "east", "start/hint-back", () => EventSystem.Current?.CancelAction);
    }

    /// <summary>
    /// Builds one hint from a button position and a function for its action. The offset x is
    /// relative to the hints' root, so Back at 0.28 stands at 0.83 in the world.
    /// </summary>
    private static void Hint(TextureAtlas art, GameObject root, string name, float x, string button, string term, Func<InputAction?> action)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        var picture = go.AddComponent<SpriteRenderer>(s => s.SortingLayerName = "UI");
        var label = SceneKit.Text("Label", go.Transform, new Vector3(0.1f, 0, 0), TextSizes.Small, term, color: Color.FromHex("#A89480"));
        label.HorizontalAlignment = HorizontalAlignment.Left;
        // The label is its own target: the component sits on the very object it is told to show
        // for a controller.
        label.GameObject.AddComponent<ToggleObjectsIfGamepad>(t => t.ObjectToShowForController = label.GameObject);
        go.AddComponent<GamepadInputHint>(h =>
        {
            // The function is called once, while the hint is built. It gives null if there is no
            // current EventSystem at that moment, and a later change of the action is not picked
            // up.
            h.inputAction = action();
            h.hintRenderer = picture;
            // The sprite names are put together from the button's position, as in
            // "pad-south-xbox", so a new hint needs art for all three kinds of pad.
            h.xboxHint = art.GetSprite($"pad-{button}-xbox");
            h.psHint = art.GetSprite($"pad-{button}-ps");
            h.switchHint = art.GetSprite($"pad-{button}-switch");
        });
    }
}
