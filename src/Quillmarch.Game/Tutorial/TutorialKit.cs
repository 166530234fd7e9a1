using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The tutorial as the game scene places it: one panel of explanation per step in the aisle between the boards, the
/// Next button under it, and the few marks the steps show or hide. The steps are hidden until the tutorial shows one.
/// </summary>
public static class TutorialKit
{
    /// <summary>The steps in order, each shown as a panel with the text of its term "tutorial/{name}".</summary>
    public static readonly string[] StepNames =
    [
        // The first preparation.
        "TutorialAddAllies", "TutorialEnemyGrid", "TutorialHover", "AttackOrder", "Reposition",
        // Before the first battle.
        "AttackAutomatically", "UnitsDoDamage", "Targeting", "Targeting2", "Lives", "UnitsDie", "BattleWillContinue", "TotalVictory", "ReallyStart",
        // The second preparation.
        "Resurrection", "TutorialAddItems", "Essence", "EssencePerPhase", "UnusedEssence", "UseAllEssence",
        // The third preparation.
        "EnemyIsSame", "VeryImportant", "LevellingUp", "YouNowKnowAllYouNeed", "LearnMore", "MayChaos",
    ];

    public static readonly Vector3 PanelPosition = new(0, 0.33f, 0);
    public static readonly Vector2 PanelSize = new(0.86f, 0.4f);
    public static readonly Vector3 NextPosition = new(0, 0.19f, 0);

    /// <summary>A help line sits at the panel's foot, between its left edge and the Next button, its label fitting the longest line.</summary>
    public static readonly Vector3 HelpLinePosition = new(-0.275f, -0.14f, -1);
    public static readonly Vector2 HelpLineSize = new(0.29f, 0.07f);
    public const float HelpLineTextSize = TextSizes.Small;

    /// <summary>Where the item offers are brought while the player first gives an item: above the store, near the boards.</summary>
    public static readonly Vector3 ItemStuffShownAt = new(0.16f, 0.3f, 0);

    /// <summary>The skip button, in the top left corner under the pace controls.</summary>
    public static readonly Vector3 SkipPosition = new(-1.58f, 0.5f, 0);

    public const string TermPrefix = "tutorial/";
    public const float TextSize = TextSizes.Small;

    public static TutorialController Build(GameManager manager, GridManager player, GridManager enemy, GameObject? skipEnemyTurnButton)
    {
        var art = SceneKit.Art();
        var root = new GameObject("Tutorial");
        var store = player.AssociatedStore;
        var steps = StepNames.Select(name => Step(root.Transform, name)).ToArray();

        // Its label the size of the help lines' beside it, clear of the button's rim.
        var next = MetaKit.Button<TutorialNextButton>(root.Transform, "Next Button", NextPosition, new Vector2(0.26f, 0.08f), TermPrefix + "next",
            labelSize: HelpLineTextSize);
        next.Transform.LocalPosition = NextPosition with { Z = -1 };
        // The steps draw under the hover information, which they ask the player to read.
        foreach (var step in steps) MetaKit.MoveToLayer(step, "UI");
        MetaKit.MoveToLayer(next.GameObject, "UI");

        var skip = MetaKit.ActionButton(root.Transform, "Skip Tutorial", SkipPosition, new Vector2(0.32f, 0.08f), TermPrefix + "skip", manager.SkipTutorial);
        skip.ButtonText!.FontSize = TextSizes.Small;
        MetaKit.MoveToLayer(skip.GameObject, "UI");
        manager.SkipTutorialButton = skip.GameObject;

        var eyes = UnitCardKit.Child(root.Transform, "Eye Icon", new Vector3(StoreSceneBuilder.BoardX, 0.7f, 0));
        var eye = UnitCardKit.Sprite(eyes.Transform, "Eyes", art.GetSprite("eyes"), Vector3.Zero);
        eye.SortingLayerName = MetaKit.Layer;
        eye.Transform.LocalScale = new Vector3(3f);
        var booper = UnitCardKit.Sprite(root.Transform, "Show Icon Booper", art.GetSprite("level-pip"), new Vector3(StoreSceneBuilder.BoardX, 0.8f, 0));
        booper.SortingLayerName = MetaKit.Layer;
        booper.Transform.LocalScale = new Vector3(2f);
        if (Application.IsDrawn) _ = booper.Transform.TweenLocalPositionY(0.77f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();

        var levelling = MetaKit.Text(root.Transform, "Levelling Up Text", new Vector3(StoreSceneBuilder.BoardX, -0.42f, 0), TextSize, TermPrefix + "levelled-up", MetaKit.Gold);
        var labels = MetaKit.Text(store?.Transform ?? root.Transform, "Essence And Cost Labels", new Vector3(-1.53f, -0.565f, 0), TextSizes.Small, TermPrefix + "essence-label", MetaKit.Gold);

        Adjust(steps, "TutorialAddAllies", thingToMove: steps[0].Transform.GetChild(0).GameObject);
        if (store is not null)
        {
            var place = UnitCardKit.Child(root.Transform, "Item Stuff Place", ItemStuffShownAt);
            Adjust(steps, "Resurrection", [store.AllyStuff, store.ItemStuff, store.UnitsLabel, store.ItemsLabel, labels.GameObject], store.ItemStuff, place);
        }

        var areaPanel = manager.gamepadMaimGameAreaNavigationManager?._gamepadPanel;
        var gamepad = root.AddComponent<GamepadTutorialController>(g =>
        {
            g._gamepadPanel = areaPanel;
            g._gameAreaNavigationManager = manager.gamepadMaimGameAreaNavigationManager;
            g.allSelectables = store?.GetComponentsInChildren<Selectable>(true).ToList() ?? [];
            g.defaultSelectable = store?.CharacterBuySpots.FirstOrDefault()?.GetComponent<Selectable>();
        });
        if (store is not null) Navigate(steps, next.GetComponent<Selectable>()!, store, player, areaPanel);
        var controller = root.AddComponent<TutorialController>(c =>
        {
            c.TutorialSteps = steps;
            c.NextButton = next;
            c.PlayerEssence = EssenceDisplay(store);
            c.EnemyEssence = EssenceDisplay(enemy.AssociatedStore);
            c.SkipEnemyTurnButtonGO = skipEnemyTurnButton;
            c.LevellingUpText = levelling.GameObject;
            c.EssenceAndCostLabels = labels.GameObject;
            c.ShowIconBooper = booper.GameObject;
            c.EyeIconParent = eyes;
            c.GamepadTutorialController = gamepad;
        });
        foreach (var step in steps) step.SetActive(false);
        levelling.GameObject.SetActive(false);
        labels.GameObject.SetActive(false);
        booper.GameObject.SetActive(false);
        eyes.SetActive(false);
        manager.TutorialController = controller;
        if (manager.BattleControls is { } battleControls) BattleTutorialKit.Build(battleControls, enemy);
        return controller;
    }

    /// <summary>The essence display of a store: the object two levels above its count.</summary>
    private static GameObject? EssenceDisplay(StoreManager? store) => store?.GoldDisplay?.Transform.Parent?.Parent?.GameObject;

    /// <summary>The steps whose panel carries a help line, and the rules it opens.</summary>
    public static readonly Dictionary<string, WikiCategory> HelpLines = new()
    {
        ["AttackOrder"] = WikiCategory.AttackOrder,
        ["Targeting"] = WikiCategory.AttackTargeting,
        ["LevellingUp"] = WikiCategory.LevellingUp,
        ["LearnMore"] = WikiCategory.CellEffects,
    };

    /// <summary>
    /// What a pad or the keys select in the steps that ask for more than Next (Next takes the selection itself when it
    /// shows), and after how many seconds: the control the step's text speaks of.
    /// </summary>
    private static readonly Dictionary<string, (Func<StoreManager, GridManager, Selectable?> Control, float Delay)> StepSelections = new()
    {
        ["TutorialAddAllies"] = ((store, _) => Selectable(store.CharacterBuySpots.FirstOrDefault()), 0),
        // The cell a pad sets the first ally on, up from the first offer, unless an ally stands elsewhere.
        ["TutorialHover"] = ((_, board) => Selectable(BottomCells(board).FirstOrDefault()), 0),
        // The battle button comes back a second after the step shows.
        ["Reposition"] = ((store, _) => store.BattleButton?.GetComponent<Selectable>(), 1.1f),
        ["TutorialAddItems"] = ((store, _) => Selectable(store.ItemBuySpots.FirstOrDefault()), 0),
    };

    private static Selectable? Selectable(Component? c) => c?.GetComponent<Selectable>();

    /// <summary>The board's cells nearest the store, left to right.</summary>
    private static List<GridSpot> BottomCells(GridManager board) =>
        [.. board.GridSpots.Where(static s => s.CellNumber % 3 == 0).OrderBy(static s => s.Transform.Position.X)];

    /// <summary>Each step's pad and keys navigation: its first control, and a help line reached left of Next and back.</summary>
    private static void Navigate(GameObject[] steps, Selectable next, StoreManager store, GridManager board, GamepadPanelUI? panel)
    {
        foreach (var step in steps)
        {
            var help = step.GetComponentInChildren<HelpWidget>(true)?.GetComponent<Selectable>();
            var (control, delay) = StepSelections.GetValueOrDefault(step.Name);
            var selected = control?.Invoke(store, board);
            var during = step.Name == "TutorialAddItems" ? ItemsToBoard(store, board) : [];
            if (help is not null)
            {
                during.Add(new GamepadObjectNavigationSetup { Selectable = help, Navigation = new Engine.Input.Navigation { SelectOnRight = next } });
                during.Add(new GamepadObjectNavigationSetup { Selectable = next, Navigation = new Engine.Input.Navigation { SelectOnLeft = help } });
            }
            if (during.Count == 0 && selected is null) continue;
            step.AddComponent<GamepadTutorialStep>(g =>
            {
                g.gamepadPanelUI = panel;
                g.defaultSelectable = selected;
                g.delay = delay;
                g.navigationDuringStep = during;
            });
        }
    }

    /// <summary>
    /// While the first item is given the unit offers are away, so the item offers lead up to the board's bottom cells
    /// and those back down; the store's own navigation comes back when the tutorial stops.
    /// </summary>
    private static List<GamepadObjectNavigationSetup> ItemsToBoard(StoreManager store, GridManager board)
    {
        var items = store.ItemBuySpots.Select(static s => s.GetComponent<Selectable>()).OfType<Selectable>().ToList();
        var cells = BottomCells(board).Select(static s => s.GetComponent<Selectable>()).OfType<Selectable>().ToList();
        if (items.Count == 0 || cells.Count == 0) return [];
        return
        [
            .. items.Select((item, i) => new GamepadObjectNavigationSetup { Selectable = item, Navigation = item.Navigation with { SelectOnUp = cells[Math.Min(i, cells.Count - 1)] } }),
            .. cells.Select((cell, i) => new GamepadObjectNavigationSetup { Selectable = cell, Navigation = cell.Navigation with { SelectOnDown = items[Math.Min(i, items.Count - 1)] } }),
        ];
    }

    private static GameObject Step(Transform parent, string name)
    {
        var step = UnitCardKit.Child(parent, name, Vector3.Zero);
        var panel = UnitCardKit.Child(step.Transform, "Panel", PanelPosition);
        MetaKit.Sliced(panel, PanelSize, 11);
        // The panel takes the pointer, so nothing behind it is pressed through it.
        panel.AddComponent<Engine.Physics2D.BoxCollider2D>(c => c.Size = PanelSize);
        MetaKit.Text(panel.Transform, "Text", new Vector3(0, 0.04f, 0), TextSize, TermPrefix + name, box: new Vector2(PanelSize.X - 0.08f, PanelSize.Y - 0.14f));
        if (HelpLines.TryGetValue(name, out var category))
            MetaKit.Button<HelpWidget>(panel.Transform, "Help Line", HelpLinePosition, HelpLineSize, TermPrefix + "help/" + category, h =>
            {
                h.WikiCategoryToShow = category;
                h.ThisText = h.ButtonText;
            }, labelSize: HelpLineTextSize);
        return step;
    }

    private static void Adjust(GameObject[] steps, string name, GameObject?[]? hide = null, GameObject? thingToMove = null, GameObject? place = null)
    {
        var step = steps.First(s => s.Name == name);
        step.AddComponent<IfEnabledThenDisable>(a =>
        {
            a.ObjectsToDisable = hide ?? [];
            a.ThingToMove = thingToMove;
            a.PlaceToMoveItTo = place;
        });
    }
}
