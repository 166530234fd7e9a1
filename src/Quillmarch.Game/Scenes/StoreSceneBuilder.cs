using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Store;
using Quillmarch.Game.Tutorial;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.Utilities;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The game scene: the run manager with the databases, the two boards facing each other, the round number, the turn
/// banners, the pace controls, the level header and the end-of-battle banner. Loaded without a battle request it plays
/// the run in progress.
/// </summary>
public static class StoreSceneBuilder
{
    public const string Name = "Store";
    public const string BattleArt = "art/battle.px";

    public const float BoardX = 0.92f;
    public const float BoardY = 0.15f;
    public const float LineY = -0.565f;

    // The pace controls stand in the top left corner, clear of the store along the bottom and of the candles: the speed
    // buttons under autoplay and skip, so that they slide in from the view's edge. The step and begin buttons stand in
    // the aisle between the boards.
    public const float PaceX = -1.6f;
    public const float PaceRowY = 0.92f;
    public const float PaceRowPitch = 0.12f;
    public const float PaceWidth = 0.26f;
    /// <summary>Wide enough that a speed's label clears the button's rim; the row starts at the column's left edge.</summary>
    public const float SpeedWidth = 0.1f;
    public const float AdvanceY = -0.25f;
    public const float BeginY = -0.05f;
    public const int MostCandles = 9;

    private static GameDatabases? _databases;

    /// <summary>The templates the scene's manager holds: the authored ones, read once, unless others were set.</summary>
    public static GameDatabases Databases
    {
        get => _databases ??= GameDatabases.Load();
        set => _databases = value;
    }

    /// <summary>Goes back to the authored templates, read again at the next build.</summary>
    public static void UseAuthoredDatabases() => _databases = null;

    public static TextureAtlas Art()
    {
        var atlas = SceneKit.Art();
        if (!atlas.TryGetSprite("card-frame", out _)) atlas.AddRange(PixelArt.Parse(ContentFiles.LoadText(BattleArt) ?? "", BattleArt));
        return atlas;
    }

    /// <summary>Builds the scene in slices, so that no frame holds the whole build.</summary>
    public static IEnumerable<string> Build(Scene scene)
    {
        var art = SceneKit.CandleWallScene();
        Art();
        var databases = Databases;
        yield return "templates";
        // First in the scene, so the goals are open from the scene's first update.
        new GameObject("Attainments").AddComponent<Screens.Attainments.AttainmentsController>();
        var projectile = new Prefab("Projectile", root => UnitCardKit.Sprite(root.Transform, "Bolt", art.GetSprite("bolt"), Vector3.Zero).SortingOrder = 150);
        var card = UnitCardKit.Card(art);

        var bothTurn = UnitCardKit.Text(null, "Both Turn", new Vector3(0, 0.66f, 0), UnitCardKit.LargeText, Color.FromHex("#D9A441"));
        var bothTurnTerm = bothTurn.GameObject.AddComponent<Localize>();
        bothTurn.GameObject.SetActive(false);
        // The turn banners stand in the aisle where the both-turn banner does: over a board they would fall behind its candles.
        var playerTurn = UnitCardKit.Text(null, "Player Turn", new Vector3(0, 0.66f, 0), UnitCardKit.LargeText, Color.FromHex("#FFD27A"));
        playerTurn.GameObject.AddComponent<Localize>(l => l.Term = "phase/your-turn");
        playerTurn.GameObject.SetActive(false);
        var enemyTurn = UnitCardKit.Text(null, "Enemy Turn", new Vector3(0, 0.66f, 0), UnitCardKit.LargeText, Color.FromHex("#C4563A"));
        enemyTurn.GameObject.AddComponent<Localize>(l => l.Term = "phase/enemy-turn");
        enemyTurn.GameObject.SetActive(false);
        var overkill = UnitCardKit.Text(null, "Overkill", new Vector3(0, -0.4f, 0), UnitCardKit.LargeText, Color.FromHex("#C4563A"));
        UnitCardKit.Text(overkill.Transform, "Overkill Label", new Vector3(0, 0.08f, 0), UnitCardKit.SmallText, Color.FromHex("#8A7560"))
            .GameObject.AddComponent<Localize>(l => l.Term = "label/overkill");

        var manager = new GameObject("Game Manager").AddComponent<GameManager>(g =>
        {
            g.PlayerCharacterDatabase = databases.PlayerCharacters;
            g.EnemyCharacterDatabase = databases.EnemyCharacters;
            g.SummonableCharacterDatabase = databases.SummonableCharacters;
            g.ItemDatabase = databases.Items;
            g.DamageProjectileTemplate = projectile;
            g.AttackProjectileTemplate = projectile;
            g.RottenEggProjectileTemplate = projectile;
            g.BothTurnDisplay = bothTurn.GameObject;
            g.BothTurnLocalize = bothTurnTerm;
            g.PlayerTurnDisplay = playerTurn.GameObject;
            g.EnemyTurnDisplay = enemyTurn.GameObject;
            g.OverkillCount = overkill;
            g.IndulgenceDatabase = databases.Indulgences;
            g.CurseDatabase = databases.Curses;
            g.PlaysRun = BattleDirector.Pending is null;
            g.IsMakingEnemyTeams = TeamAuthoring.Current.MakingEnemyTeams;
            g.IsRevisingEnemyTeam = TeamAuthoring.Current.RevisingEnemyTeam;
            g.RevisingId = TeamAuthoring.Current.RevisingId;
        });
        yield return "run manager";
        // The manager reads or makes the run's record as it starts: the record's contracts are made here, ahead of it.
        foreach (var _ in GameJson.Preparing(typeof(SerializedGameData), 8)) yield return "run record";

        var round = UnitCardKit.Text(null, "Round", new Vector3(0, 0.48f, 0), 3 * UnitCardKit.SmallText, Color.FromHex("#FFD27A"));
        UnitCardKit.Text(round.Transform, "Round Label", new Vector3(0, 0.09f, 0), UnitCardKit.SmallText, Color.FromHex("#8A7560"))
            .GameObject.AddComponent<Localize>(l => l.Term = "label/round");
        // No round is counted in preparation: the count shows from the battle's first round.
        round.GameObject.SetActive(false);

        var (advance, paceControls) = BuildControls(art);
        var display = EndOfBattleOverlay.BuildDisplay();
        EndOfBattleOverlay.BuildAnnouncement();
        // A battle fought where nothing is drawn has no one to read help or the tutorial, hover for details, leave the run or see its end.
        bool onlyFights = BattleDirector.Pending is { Fight: true } && !Application.IsDrawn;
        Screens.RulesHelp.WikiMenuButton? rules = null;
        if (!onlyFights)
        {
            LeaveRunControls.Build();
            rules = RulesHelpPanel.PlaceInGame(advance.GetComponent<Selectable>());
        }
        yield return "controls";

        // Each board holds the most candles a side can start with; it shows its own number when it starts.
        var player = BoardKit.Board(art, "Player Grid", new Vector3(-BoardX, BoardY, 0), facesRight: true, MostCandles, LineY, padPlays: !onlyFights);
        yield return "player board";
        var enemy = BoardKit.Board(art, "Enemy Grid", new Vector3(BoardX, BoardY, 0), facesRight: false, MostCandles, LineY, padPlays: !onlyFights);
        CandleRewardKit.Build(enemy, art);
        yield return "enemy board";
        // Nor is there a pad to move between the boards and the reward panels.
        if (!onlyFights)
        {
            CandleRewardKit.LinkForPad(enemy);
            BoardKit.LinkBoards(player, enemy);
        }
        foreach (var (board, other) in new[] { (player, enemy), (enemy, player) })
        {
            board.CharacterTemplate = card;
            board.OpposingGrid = other;
            board.RoundDisplay = round;
            board.AdvanceButton = advance;
            board.EndOfBattleDisplay = display;
        }
        player.EnemyGrid = enemy;
        manager.PlayerGrid = player;
        manager.EnemyGrid = enemy;
        var store = BuildStores(art, card, player, enemy);
        yield return "stores";
        if (rules is not null) RulesHelpPanel.LinkBelow(rules, store.BattleButton?.GetComponent<Selectable>());
        // While the store shows, and after each pick, a pad's selection comes back to the store's first unit offer.
        var gameArea = new GameObject("Game Area Navigation");
        gameArea.Transform.SetParent(store.Transform, false);
        var areaPanel = gameArea.AddComponent<UI.Navigation.GamepadPanelUI>(p => p._defaultSelectable = store.CharacterBuySpots.FirstOrDefault()?.GetComponent<Selectable>());
        manager.gamepadMaimGameAreaNavigationManager = gameArea.AddComponent<UI.Navigation.GamepadMaimGameAreaNavigationManager>(n => n._gamepadPanel = areaPanel);
        IndulgenceKit.Build(manager, player, enemy, art, databases);
        yield return "indulgences";
        if (!onlyFights) InfoPanelKit.Build(player, enemy, art, card);
        yield return "info panel";
        BuildRunDisplay(art, manager, advance);
        if (!onlyFights) RunEndPanel.Build(art, card, databases, manager.HeaderObject);
        yield return "run end";
        if (!onlyFights) TutorialKit.Build(manager, player, enemy, paceControls.FirstOrDefault(static c => c.Name == "Skip"));
        // In a run the pace controls belong to the battle: they come in with the battle controls at the end of preparation.
        if (manager.PlaysRun && manager.BattleControls is { } controls)
            foreach (var control in paceControls) control.Transform.SetParent(controls.Transform, true);

        // Loaded with a battle request the scene fights that battle; otherwise the manager plays the run.
        if (BattleDirector.Pending is { } request) new GameObject("Battle Director").AddComponent<BattleDirector>(d => d.Request = request);
        BattleDirector.Pending = null;
    }


    /// <summary>Both boards' stores, hidden until the store phase shows them (the enemy's lies out of view), and the deselector; the scene's one event system comes with the pace controls.</summary>
    private static StoreManager BuildStores(TextureAtlas art, Prefab card, GridManager player, GridManager enemy)
    {
        var store = StoreKit.Store(art, player, card, Vector3.Zero);
        StoreKit.Store(art, enemy, card, new Vector3(0, -10, 0));
        new GameObject("Deselector").AddComponent<UniversalDeselector>();
        return store;
    }

    /// <summary>The level number, the header message, the enemy's life-set counter and the begin-battle button.</summary>
    private static void BuildRunDisplay(TextureAtlas art, GameManager manager, AdvanceButton advance)
    {
        var header = new GameObject("Header");
        var level = UnitCardKit.Text(header.Transform, "Battle Number", new Vector3(0, 0.85f, 0), UnitCardKit.LargeText, Color.FromHex("#FFD27A"));
        UnitCardKit.Text(level.Transform, "Battle Label", new Vector3(0, 0.075f, 0), UnitCardKit.SmallText, Color.FromHex("#8A7560"))
            .GameObject.AddComponent<Localize>(l => l.Term = "label/battle");
        var message = UnitCardKit.Text(header.Transform, "Message", new Vector3(0, 0.76f, 0), UnitCardKit.LargeText, UnitCardKit.Ink);
        message.SortingLayerName = "UI";
        message.GameObject.SetActive(false);
        var counter = UnitCardKit.Text(null, "Enemy Life Sets", new Vector3(BoardX + 0.66f, BoardY + 0.6f, 0), UnitCardKit.LargeText, Color.FromHex("#C4563A"));

        var controls = new GameObject("Battle Controls");
        var begin = new GameObject("Begin Battle Button");
        begin.Transform.SetParent(controls.Transform, false);
        begin.Transform.Position = new Vector3(0, BeginY, 0);
        var backing = UnitCardKit.Sprite(begin.Transform, "Backing", art.GetSprite("candle-button"), Vector3.Zero, new Vector2(0.42f, 0.1f));
        backing.SortingLayerName = "UI";
        var caption = UnitCardKit.Text(begin.Transform, "Caption", Vector3.Zero, UnitCardKit.SmallText, UnitCardKit.Ink);
        caption.SortingLayerName = "UI";
        caption.SortingOrder = 1;
        caption.GameObject.AddComponent<Localize>(l => l.Term = "battle/begin");
        begin.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.42f, 0.1f));
        begin.AddComponent<BeginBattleControl>(b => b.sr = backing);
        begin.AddComponent<SelectionHover>();
        begin.AddComponent<Selectable>();
        controls.SetActive(false);

        manager.InfoPopUp = new Prefab("Info Pop Up", root =>
        {
            var text = UnitCardKit.Text(root.Transform, "Text", Vector3.Zero, UnitCardKit.LargeText, Color.FromHex("#FFD27A"));
            text.SortingLayerName = "Popup";
            text.SortingOrder = 50;
        });
        manager.LevelUpPlusses = LevelUpPlusses.Template();
        manager.HeaderObject = header;
        manager.BattleNumber = level;
        manager.MessageText = message.GameObject;
        manager.MessageTextDisplay = message;
        manager.EnemyLifeSetCounter = counter;
        manager.BattleControls = controls;
        manager.BeginBattleButton = begin;
        manager.BearWitnessButton = advance.GameObject;
        manager.BattleSpeedButtons = [.. advance.SpeedButtons.Select(static b => b.GameObject)];
    }

    /// <summary>The step control, the speed buttons, autoplay and skip, and the scene's event system; the step control and the whole row are returned.</summary>
    private static (AdvanceButton Advance, GameObject[] Row) BuildControls(TextureAtlas art)
    {
        var button = new GameObject("Advance Button");
        button.Transform.Position = new Vector3(0, AdvanceY, 0);
        UnitCardKit.Sprite(button.Transform, "Backing", art.GetSprite("candle-button"), Vector3.Zero, new Vector2(0.42f, 0.1f)).SortingLayerName = "UI";
        var caption = UnitCardKit.Text(button.Transform, "Caption", Vector3.Zero, UnitCardKit.SmallText, UnitCardKit.Ink);
        caption.SortingLayerName = "UI";
        caption.Text = "...";
        button.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.42f, 0.1f));
        // The hint goes where the control goes: in a run the control takes the begin-battle button's place.
        var hint = UnitCardKit.Text(button.Transform, "Step Hint", new Vector3(0, -0.09f, 0), UnitCardKit.SmallText, Color.FromHex("#8A7560"));
        hint.GameObject.AddComponent<Localize>(l => l.Term = "battle/step-hint");
        hint.SortingLayerName = "UI";
        var advance = button.AddComponent<AdvanceButton>(a =>
        {
            a.Caption = caption;
            a.ClickHereToStepThroughBattleText = hint.GameObject;
        });

        float[] speeds = [1, 2, 4];
        for (int i = 0; i < speeds.Length; i++)
        {
            float x = PaceX - PaceWidth / 2 + SpeedWidth * (i + 0.5f);
            var (go, check) = ControlButton(art, $"Speed {speeds[i]}", new Vector3(x, PaceRowY - 2 * PaceRowPitch, 0), SpeedWidth, null,
                "x" + speeds[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            float speed = speeds[i];
            advance.SpeedButtons.Add(go.AddComponent<SpeedButton>(s =>
            {
                s.SpeedMultiplier = speed;
                s.CheckMark = check;
            }));
        }
        // The pad's shoulders step through the speeds while the speed buttons are up.
        var steps = new GameObject("Pad Speed Steps");
        steps.Transform.SetParent(advance.SpeedButtons[0].Transform, false);
        steps.AddComponent<UI.Navigation.GamepadSpeedControls>(c =>
        {
            c._speedButtons = [.. advance.SpeedButtons];
            c.IncreaseAction = new InputAction("Faster", InputActionType.Button, "<Gamepad>/rightShoulder");
            c.DecreaseAction = new InputAction("Slower", InputActionType.Button, "<Gamepad>/leftShoulder");
        });
        var (auto, autoCheck) = ControlButton(art, "Autoplay", new Vector3(PaceX, PaceRowY, 0), PaceWidth, "battle/autoplay", "");
        auto.AddComponent<AutoplayToggleButton>(a => a.CheckMark = autoCheck);
        var (skip, skipCheck) = ControlButton(art, "Skip", new Vector3(PaceX, PaceRowY - PaceRowPitch, 0), PaceWidth, "battle/skip", "");
        skipCheck.SetActive(false);
        skip.AddComponent<SkipEnemyTurnButton>();

        // Gamepad and keyboard reach the controls through the selection, the corner's controls in reading order and then
        // the step control in the aisle; the step control starts selected.
        GameObject[] row = [auto, skip, .. advance.SpeedButtons.Select(static b => b.GameObject), button];
        var selectables = row.Select(static go =>
        {
            go.AddComponent<SelectionHover>();
            return go.AddComponent<Selectable>();
        }).ToArray();
        for (int i = 0; i < selectables.Length; i++)
            selectables[i].Navigation = new Navigation(NavigationMode.Explicit, false, null, null,
                i > 0 ? selectables[i - 1] : null, i + 1 < selectables.Length ? selectables[i + 1] : null);
        new GameObject("Event System").AddComponent<EventSystem>(e => e.FirstSelected = button);
        return (advance, row);
    }

    /// <summary>A small control on the interface layer: backing, label (a term or a text), check mark below, and its pointer area.</summary>
    private static (GameObject Button, GameObject Check) ControlButton(TextureAtlas art, string name, Vector3 position, float width, string? term, string text)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        UnitCardKit.Sprite(go.Transform, "Backing", art.GetSprite("candle-button"), Vector3.Zero, new Vector2(width, 0.08f)).SortingLayerName = "UI";
        var label = UnitCardKit.Text(go.Transform, "Label", Vector3.Zero, UnitCardKit.SmallText, UnitCardKit.Ink);
        label.Text = text;
        label.SortingLayerName = "UI";
        if (term is not null) label.GameObject.AddComponent<Localize>(l => l.Term = term);
        var check = UnitCardKit.Sprite(go.Transform, "Check", art.GetSprite("level-pip"), new Vector3(0, -0.055f, 0));
        check.SortingLayerName = "UI";
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, 0.08f));
        return (go, check.GameObject);
    }
}
