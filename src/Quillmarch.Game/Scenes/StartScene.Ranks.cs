/*
 * Builds the rank cards and the one panel they share, all from the Ranks table. BuildRankPanel has
 * to run first: it makes a group of degree buttons per rank, the curse lines, the goals and the
 * Back and Play buttons, hands them to a RankInfoController and lets LinkPanel wire the pad
 * navigation. It leaves the panel hidden and fills a PanelParts, which BuildCards then reads to
 * give card i the group i and to attach the way back to the cards. Specs, cards and groups are
 * matched by index alone, so they must all follow the order of Ranks.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Scenes;

/// <summary>The rank cards and the rank panel of the start screen.</summary>
public static partial class StartScene
{
    /// <summary>One rank card: its degrees (first tried first, last the entry degree), its unlock goal and its degree buttons.</summary>
    private sealed record RankSpec(string Name, string Term, string Sigil, int[] Orders, string UnlockGoal, (int Order, string UnlockKey)[] Degrees);

    /// <summary>
    /// The order of the rows matters: it sets each card's place from left to right, its group in
    /// the panel, and which card a pad starts on (index 1). The keys chain the ranks together: Rank
    /// Second has the goal "18-honorable-victory", the victory of Rank First's entry degree, and
    /// the same key unlocks degree 19. Within a rank each later degree is keyed to the victory of
    /// the degree before it, as 28 is to "27-honorable-victory".
    /// </summary>
    private static readonly RankSpec[] Ranks =
    [
        new("Rank Canon", "rank/canon", "sigil-star", [9, 9, 9], "", [(9, "canon-degree")]),
        new("Rank First", "rank/first", "sigil-tri", [20, 19, 18], "", [(18, "entry-18"), (19, "18-honorable-victory"), (20, "19-honorable-victory")]),
        new("Rank Second", "rank/second", "sigil-tri", [29, 28, 27], "18-honorable-victory", [(27, "entry-27"), (28, "27-honorable-victory"), (29, "28-honorable-victory")]),
        new("Rank Third", "rank/third", "sigil-tri", [38, 37, 36], "27-honorable-victory", [(36, "entry-36"), (37, "36-honorable-victory"), (38, "37-honorable-victory")]),
        new("Rank Arena", "rank/arena", "sigil-square", [45, 45, 45], "36-honorable-victory", [(45, "36-honorable-victory")]),
    ];

    /// <summary>
    /// Shared by the parts that should recede: the broken lock, the overkill numbers, checked goals
    /// and the line for no starting curses.
    /// </summary>
    private static readonly Color Dim = Color.FromHex("#8A7560");

    /// <summary>What the cards need of the panel: its degree groups (one per card), its default and its back action.</summary>
    private sealed class PanelParts
    {
        /// <summary>
        /// Holds one group per entry of Ranks, in the same order, because BuildCards looks them up
        /// by the card's index.
        /// </summary>
        public readonly List<GameObject> Groups = [];
        /// <summary>
        /// The selectables of each group, index for index with Groups. They are kept per rank so
        /// that LinkPanel can link each row on its own.
        /// </summary>
        public readonly List<List<Selectable>> GroupControls = [];
        /// <summary>
        /// Stays null until BuildRankPanel has made the buttons. LinkPanel reads it and Back with a
        /// null-forgiving operator, so both must be set before that call.
        /// </summary>
        public Selectable? Play;
        public Selectable? Back;
        public Selectable? DegreeProxy;
        /// <summary>
        /// Set by LinkPanel without a cancel action, since the cards it must return to do not exist
        /// yet; BuildCards supplies that action.
        /// </summary>
        public GamepadPanelUI? Panel;
    }

    /// <summary>
    /// Needs a PanelParts that BuildRankPanel has already filled: with an empty one, the lookup of
    /// a group or of the back button throws. The menu and bottom row are passed in because choosing
    /// a rank hides them along with the cards.
    /// </summary>
    private static ButtonRow BuildCards(TextureAtlas art, GameObject panel, PanelParts parts, GameObject menu, GameObject bottom, Overlays overlays)
    {
        var root = new GameObject("ChooseRank");
        root.Transform.Position = new Vector3(0, 0.1f, 0);
        var controls = new List<Selectable>();
        var size = new Vector2(0.6f, 0.9f);
        for (int i = 0; i < Ranks.Length; i++)
        {
            var spec = Ranks[i];
            // Centres five cards around x = 0: index 0 lands at -1.36, index 2 at 0 and index 4 at
            // 1.36. A sixth rank would need a new offset in place of the 2. The step of 0.68
            // leaves 0.08 between cards 0.6 wide.
            var card = BuildCard(art, root, spec, new Vector3((i - 2) * 0.68f, 0, 0), size);
            // These lists are the counterpart of BackToCards: what a card hides here is shown
            // again there, and the panel and group it shows are hidden there. Change both
            // together.
            card.HideGOs = [root, menu, bottom];
            // From a rank's panel the knowledge shop (opened by play) offers the way into the run.
            card.ShowGOs = [panel, parts.Groups[i], overlays.Begin.GameObject];
            controls.Add(Navigable(card));
        }
        // Back is stored as a Selectable, so the button is fetched from the same object to reach
        // its click event.
        var back = parts.Back!.GetComponent<TitleScreenButton>()!;
        back.OnClickEvent.Add(() => BackToCards(root, menu, bottom, panel, parts));
        // Cancel on the pad runs the same action as a click on Back, so both ways out leave the
        // screen in the same state.
        parts.Panel!.onCancelEvent = _ => BackToCards(root, menu, bottom, panel, parts);
        return new ButtonRow(root, controls);
    }

    /// <summary>
    /// Undoes what a card did when it opened the panel. It is not told which rank was open, so it
    /// hides the groups of all ranks; otherwise the next card would show its degrees on top of the
    /// old ones.
    /// </summary>
    private static void BackToCards(GameObject cards, GameObject menu, GameObject bottom, GameObject panel, PanelParts parts)
    {
        // The cards come back before the panel goes, so the selection passes from one to the other.
        cards.SetActive(true);
        menu.SetActive(true);
        bottom.SetActive(true);
        panel.SetActive(false);
        foreach (var group in parts.Groups) group.SetActive(false);
    }

    /// <summary>
    /// Builds a card as a stack of sprites, and the sorting orders decide what covers what: face 0,
    /// sigil 1, label and overkill icons 2, dark cover 3, locks 4, exclamation 5. A new part meant
    /// to be dimmed on a locked card needs an order below 3.
    /// </summary>
    private static ChooseRankButton BuildCard(TextureAtlas art, GameObject root, RankSpec spec, Vector3 position, Vector2 size)
    {
        var go = new GameObject(spec.Name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        var face = go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-panel");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            s.SortingLayerName = "UI";
        });
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        var label = SceneKit.Text("Label", go.Transform, new Vector3(0, 0.3f, 0), TextSizes.Medium, spec.Term);
        // One line: a name too long for the card at 2× shows at 1×.
        label.RectSize = new Vector2(0.52f, TextSizes.Medium);
        label.AutoSize = true;
        label.MaxFontSize = TextSizes.Medium;
        label.MinFontSize = TextSizes.Small;
        label.AutoSizeStep = TextSizes.Small;
        label.SortingOrder = 2;

        var sigil = Child(go, "Sigil", new Vector3(0, 0.1f, 0));
        sigil.Transform.LocalScale = new Vector3(0.375f, 0.375f, 1);
        sigil.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite(spec.Sigil);
            s.Color = new Color(1, 1, 1, 0.55f);
            s.SortingLayerName = "UI";
            s.SortingOrder = 1;
        });

        // A card with an unlock goal is built locked, with its cover and lock shown and its button
        // not interactable; a card without one is built open. This is only the state at build
        // time, and the goal itself is passed on to the ChooseRankButton.
        bool locked = spec.UnlockGoal.Length > 0;
        var back = Child(go, "Card Back", Vector3.Zero).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("pixel");
            s.DrawMode = SpriteDrawMode.Sliced;
            // Takes 0.04 off both sides, so a card of 0.6 by 0.9 gets a cover of 0.56 by 0.86 and
            // a rim of 0.02 of the face stays visible all round.
            s.Size = size - new Vector2(0.04f);
            s.Color = new Color(0, 0, 0, 0.62f);
            s.SortingLayerName = "UI";
            s.SortingOrder = 3;
        });
        back.GameObject.SetActive(locked);
        var lockObject = Child(go, "Lock", new Vector3(0, 0.05f, 0));
        lockObject.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        lockObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-lock");
            s.SortingLayerName = "UI";
            s.SortingOrder = 4;
        });
        lockObject.SetActive(locked);
        // Sits at the same place, scale and sorting order as the whole lock, so the two are meant
        // to be swapped, not shown together. It starts hidden whether or not the card is locked.
        var broken = Child(go, "Broken Lock", new Vector3(0, 0.05f, 0));
        broken.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        broken.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-lock");
            s.Color = Dim;
            s.SortingLayerName = "UI";
            s.SortingOrder = 4;
        });
        broken.SetActive(false);
        var exclamation = SceneKit.Text("Exclamation", go.Transform, new Vector3(0.22f, 0.38f, 0), TextSizes.Large, text: "!", color: Color.FromHex("#FFD27A"));
        exclamation.SortingOrder = 5;
        exclamation.GameObject.SetActive(false);

        var icons = new List<OverkillIcon>();
        // Lays nine icons out in a 3 by 3 grid, row by row: i % 3 picks the column and i / 3, a
        // whole-number division, the row. Icon 5 is column 2 of row 1, at x = 0.17 and y = -0.175.
        for (int i = 0; i < 9; i++)
            icons.Add(OverkillTarget(art, go.Transform, new Vector3(-0.17f + (i % 3) * 0.17f, -0.06f - (i / 3) * 0.115f, 0)));

        // The button comes last because it takes references to the parts made above. It gets both
        // locks, the cover and the exclamation mark as objects whose visibility can change after
        // the build.
        return go.AddComponent<ChooseRankButton>(b =>
        {
            // The spread makes a new collection, so a change to the button's orders cannot reach
            // the static table.
            b.ButtonForOrders = [.. spec.Orders];
            b.UnlockGoal = spec.UnlockGoal;
            b.interactable = !locked;
            b.shouldPlayButtonHoverSFX = false;
            b.ButtonText = label;
            b.Renderer = face;
            b.UnlockedSprite = face.Sprite;
            b.LabelText = label;
            b.Lock = lockObject;
            b.BrokenLock = broken;
            b.Exclamation = exclamation.GameObject;
            b.CardBack = back;
            b.OverkillIcons = icons;
        });
    }

    /// <summary>
    /// Places the child relative to its parent: the position is local, so moving or scaling the
    /// parent carries the child along.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>One overkill target: its sprite and its number under it, on <paramref name="layer"/> from <paramref name="order"/> up.</summary>
    internal static OverkillIcon OverkillTarget(TextureAtlas art, Transform parent, Vector3 position, string layer = "UI", int order = 2)
    {
        var go = new GameObject("Overkill Target");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        var sprite = go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("overkill-target");
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        });
        // No text is given here; the number is handed to the OverkillIcon together with the
        // sprite. It shares the sprite's layer and order, so a caller that raises the icon raises
        // both.
        var number = SceneKit.Text("Number", go.Transform, new Vector3(0, -0.06f, 0), TextSizes.Small, color: Dim, layer: layer);
        number.SortingOrder = order;
        return go.AddComponent<OverkillIcon>(o =>
        {
            o.sr = sprite;
            o.TargetNumberTextMesh = number;
        });
    }

    /// <summary>A line of the panel: a box, its tick and a localised text with the "amt1" parameter.</summary>
    private static GoalCheckbox Line(TextureAtlas art, Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("goal-box");
            s.SortingLayerName = "UI";
            s.SortingOrder = 2;
        });
        // The tick is a separate object one order above the box, so the GoalCheckbox can switch it
        // without touching the box.
        var tick = Child(go, "Tick", new Vector3(0.01f, 0.01f, 0));
        tick.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("goal-tick");
            s.SortingLayerName = "UI";
            s.SortingOrder = 3;
        });
        var text = SceneKit.Text("Text", go.Transform, new Vector3(0.07f, 0, 0), TextSizes.Small);
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.SortingOrder = 2;
        // The text is created without a term, so its Localize is added by hand and handed to the
        // checkbox, which can then be given a different line for each degree.
        var localize = text.GameObject.AddComponent<Localize>();
        var parameters = text.GameObject.AddComponent<LocalizationParams>();
        return go.AddComponent<GoalCheckbox>(g =>
        {
            g.Checkbox = tick;
            g.GoalText = text;
            g.Localizer = localize;
            g.LocalizationParamsManager = parameters;
            g.CheckedColor = Dim;
        });
    }

    /// <summary>
    /// Builds the single panel that serves all ranks. It contains the degree groups and curse lines
    /// of each rank at once, hidden, so opening a rank means switching objects on rather than
    /// building them. The overlays must already be placed, because the play buttons are tied to the
    /// knowledge shop here.
    /// </summary>
    private static GameObject BuildRankPanel(TextureAtlas art, Overlays overlays, out PanelParts parts)
    {
        parts = new PanelParts();
        var root = new GameObject("Rank Panel");
        root.Transform.Position = new Vector3(0, -0.05f, 0);
        root.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-panel");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(2.5f, 1.4f);
            s.SortingLayerName = "Default";
        });
        var t = root.Transform;

        // Both headings start on the terms of the first rank and degree; the controller receives
        // their Localize components so that it can change them.
        var heading = SceneKit.Text("Rank Heading", t, new Vector3(0, 0.56f, 0), TextSizes.Large, "first-rank-name", color: Color.FromHex("#D9A441"));
        var degree = SceneKit.Text("Degree Heading", t, new Vector3(0, 0.46f, 0), TextSizes.Medium, "first-degree");

        // One flat list over all ranks, eleven buttons in table order, for the controller and the
        // degree proxy. The per-rank lists in GroupControls serve the row links instead.
        var degreeButtons = new List<ChooseSetButton>();
        foreach (var spec in Ranks)
        {
            var group = Child(root, spec.Name + " Degrees", new Vector3(0, 0.32f, 0));
            var controls = new List<Selectable>();
            for (int i = 0; i < spec.Degrees.Length; i++)
            {
                // Centres the row whatever its length: three degrees stand at -0.36, 0 and 0.36,
                // and a single one at 0. The divisor is a float because a whole-number division
                // would shift rows of even length.
                var button = DegreeButton(art, group.Transform, spec.Degrees[i], new Vector3((i - (spec.Degrees.Length - 1) / 2f) * 0.36f, 0, 0));
                degreeButtons.Add(button);
                controls.Add(SceneKit.Navigable(button, button.OnHoverEnter, button.OnHoverExit));
            }
            // Hidden until a card shows its own group; all groups lie at the same place and would
            // otherwise overlap.
            group.SetActive(false);
            parts.Groups.Add(group);
            parts.GroupControls.Add(controls);
        }

        // Indexed by the order number itself, not by position in the table, so the list must be
        // long enough for the highest order, 45. Slots for orders that no rank offers stay null,
        // and a reader has to allow for that.
        var curses = new List<GameObject?>(new GameObject?[Utilities.U.SERPENTS_ARENA_RANK + 1]);
        foreach (var spec in Ranks)
            foreach (var (order, _) in spec.Degrees)
            {
                // The fixed curses of the order decide both the wording and the colour: with 2 the
                // line uses the counting term in red and "amt1" is "2"; with 0 it uses the term
                // for none, in the dim colour.
                int n = GameManager.FixedCursesAt(order);
                var text = SceneKit.Text($"Starting Curses {order}", t, new Vector3(0, 0.2f, 0), TextSizes.Small, n > 0 ? "start/starting-curses" : "start/no-starting-curses",
                    color: n > 0 ? Color.FromHex("#C4563A") : Dim);
                text.GameObject.AddComponent<LocalizationParams>().SetParameterValue("amt1", n.ToString(CultureInfo.InvariantCulture), localize: false);
                // All these lines share one position, so each starts hidden and only the one for
                // the chosen degree should be shown.
                text.GameObject.SetActive(false);
                curses[order] = text.GameObject;
            }

        // Left column: the degree's victory, its book, its best overkill and targets.
        var total = Line(art, t, "Total Victory", new Vector3(-1.0f, 0.05f, 0));
        var book = Child(root, "Book", new Vector3(-0.18f, 0.05f, 0));
        book.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("book");
            s.SortingLayerName = "UI";
        });
        var overkill = SceneKit.Text("Best Overkill", t, new Vector3(-1.03f, -0.08f, 0), TextSizes.Small, "start/best-overkill");
        overkill.HorizontalAlignment = HorizontalAlignment.Left;
        overkill.GameObject.AddComponent<LocalizationParams>();
        var icons = new List<OverkillIcon>();
        for (int i = 0; i < 3; i++) icons.Add(OverkillTarget(art, t, new Vector3(-0.9f + i * 0.22f, -0.2f, 0)));

        // Right column: the endless records, or (below the first rank) the three goals.
        var endless = Child(root, "Endless Info", Vector3.Zero);
        var highest = Line(art, endless.Transform, "Highest Battle", new Vector3(0.15f, 0.05f, 0));
        var honorable = Line(art, endless.Transform, "Honorable Victory", new Vector3(0.15f, -0.06f, 0));
        // Takes the same place as the honorable victory line, so only one of the two can be read
        // at a time.
        var serpents = Line(art, endless.Transform, "Serpents Destroyed", new Vector3(0.15f, -0.06f, 0));
        // The goals hang on the panel itself, not under the endless object, and fill the same
        // column: the first goal is at y = -0.03, between the endless lines at 0.05 and -0.06.
        // Showing both sets would draw them over each other.
        var goalsHeading = SceneKit.Text("Goals Heading", t, new Vector3(0.45f, 0.08f, 0), TextSizes.Medium, "goals-heading");
        var goalsParams = goalsHeading.GameObject.AddComponent<LocalizationParams>();
        var goals = new List<GoalCheckbox>();
        for (int n = 0; n < RankInfoController.NUM_GOALS; n++) goals.Add(Line(art, t, $"Goal {n + 1}", new Vector3(0.15f, -0.03f - n * 0.1f, 0)));

        var back = Button<TitleScreenButton>(art, "Back", t, new Vector3(-0.5f, -0.5f, 0), new Vector2(0.5f, 0.15f), "start/back", TextSizes.Medium);
        var play = Button<PlayButton>(art, "Play", t, new Vector3(0.35f, -0.5f, 0), new Vector2(0.72f, 0.17f), "begin-button", TextSizes.Medium, b =>
        {
            b.CanGoToKnowledge = true;
            b.HideThings = [root];
            b.KnowledgePanel = overlays.Knowledge;
        });
        // The shop's own play button was made before this panel existed, so the things it hides
        // can only be set now. It must hide the shop as well as the panel, since it is pressed
        // from inside the shop.
        overlays.Begin.HideThings = [root, overlays.Knowledge];
        var playLabel = play.ButtonText!.GetComponent<Localize>();
        parts.Back = Navigable(back);
        parts.Play = Navigable(play);

        root.AddComponent<RankInfoController>(r =>
        {
            r.RankHeadingLocalizer = heading.GetComponent<Localize>();
            r.RankHeadingNumberLocalizer = degree.GetComponent<Localize>();
            r.AttainmentsHeading = goalsParams;
            r.ChooseSetButtons = degreeButtons;
            r.GoalCheckboxes = goals;
            r.TotalVictoryCheckbox = total;
            r.HonorableVictoryCheckbox = honorable;
            r.EndlessHighestBattleCheckbox = highest;
            r.TotalSerpentsDestroyedCheckbox = serpents;
            r.PlayButtonText = playLabel;
            r.Book = book;
            r.EndlessInfoGO = endless;
            r.StartingCurseDisplays = curses;
            r.HighestOverkillTextMesh = overkill;
            r.UndoneColor = Dim;
            r.OverkillIcons = icons;
        });
        // Has to follow the loop over the ranks and the two Navigable calls, because it links the
        // finished rows to Back and Play.
        LinkPanel(root, degreeButtons, parts);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The panel's navigation: each degree row left and right and down to the play button; up from the buttons reaches the
    /// chosen degree through a proxy; the panel starts on that degree and cancel goes back to the cards.
    /// </summary>
    private static void LinkPanel(GameObject root, List<ChooseSetButton> degreeButtons, PanelParts parts)
    {
        // Stands where the degree rows are. Which row is visible depends on the rank, so a fixed
        // link upwards could lead to a button in a hidden group; the proxy is selected instead and
        // passes the selection on when it happens, with Play as the fallback.
        var proxyObject = Child(root, "Degree Proxy", new Vector3(0, 0.32f, 0));
        var proxySelectable = proxyObject.AddComponent<Selectable>();
        var proxy = proxyObject.AddComponent<GamepadNavigationProxyDegreeButtons>(p =>
        {
            p.objectsToSelectInstead = [.. degreeButtons.Select(b => b.GetComponent<Selectable>()!)];
            p.fallbackSelectable = parts.Play;
        });
        proxyObject.AddComponent<EventTrigger>().Add(EventTriggerType.Select, _ => proxy.OnPassSelect());
        parts.DegreeProxy = proxySelectable;

        var buttons = new List<Selectable> { parts.Back!, parts.Play! };
        // Each row leads down to Play only and has nothing above it. Back is reached sideways from
        // Play, as the two form a row of their own.
        foreach (var row in parts.GroupControls) SceneKit.LinkRow(row, null, [parts.Play!]);
        SceneKit.LinkRow(buttons, [proxySelectable], null);
        parts.Panel = root.AddComponent<GamepadPanelUIDegrees>(p =>
        {
            p._defaultSelectable = proxySelectable;
            // Lists the degree selectables of all ranks, hidden ones included, then Back and Play:
            // thirteen in all with the present table.
            p._mainButtons = [.. parts.GroupControls.SelectMany(c => c), .. buttons];
        });
    }

    /// <summary>
    /// Makes one degree button with all its states present: the numeral and the lock share the
    /// centre and the same sorting order, and the button receives both so it can show what fits.
    /// </summary>
    private static ChooseSetButton DegreeButton(TextureAtlas art, Transform parent, (int Order, string UnlockKey) degree, Vector3 position)
    {
        var go = new GameObject($"Degree {degree.Order}");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        var size = new Vector2(0.3f, 0.16f);
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("degree-normal");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            s.SortingLayerName = "UI";
        });
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        var text = SceneKit.Text("Order", go.Transform, new Vector3(0, 0.005f, 0), TextSizes.Medium, text: DegreeNumeral(degree.Order));
        text.SortingOrder = 1;
        var lockObject = Child(go, "Lock", Vector3.Zero);
        lockObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-lock");
            s.SortingLayerName = "UI";
            s.SortingOrder = 1;
        });
        var flash = Child(go, "Unlock Flash", Vector3.Zero).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("degree-hover");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            // Fully transparent, so the flash can stay active above the face and numeral without
            // being seen until its alpha is raised.
            s.Color = new Color(1, 1, 1, 0);
            s.SortingLayerName = "UI";
            s.SortingOrder = 2;
        });
        return go.AddComponent<ChooseSetButton>(b =>
        {
            b.UnlockKey = degree.UnlockKey;
            b.ButtonForOrder = degree.Order;
            b.NormalSprite = art.GetSprite("degree-normal");
            b.HoverSprite = art.GetSprite("degree-hover");
            b.SelectedSprite = art.GetSprite("degree-selected");
            b.OrderText = text;
            b.Lock = lockObject;
            b.UnlockAnimtorSprite = flash;
        });
    }

    /// <summary>The degree's numeral on its button: I to III within a rank, the canon's and the arena's sign of their own.</summary>
    private static string DegreeNumeral(int order) => order switch
    {
        9 => "IX",
        >= 45 => "XLV",
        _ => new string('I', RankInfoController.DegreeIndex(order) + 1),
    };
}
