using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Store;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>The store phase, the end of preparation and the hand-over to the battle.</summary>
public partial class GameManager
{
    /// <summary>The battle pace controls, shown at the end of preparation, and the controls that come in with them.</summary>
    public GameObject? BattleControls;
    public List<GameObject> BattleSpeedButtons = [];
    public GameObject? BattleTextBacking;
    public GameObject? BeginBattleButton;
    public GameObject? BearWitnessButton;
    public Vector3 BearWitnessButtonHome;

    /// <summary>Where the begin-battle button rests once it has slid in; the bear-witness button takes this place.</summary>
    private Vector3? _beginBattleButtonHome;
    public GameObject? BattleBeginsText;

    /// <summary>Set once the player's store is open and what acts on its opening has run: the player's moves follow.</summary>
    public bool StoreOpen { get; private set; }

    private bool _endingPreparation;
    private bool _battleStarted;

    /// <summary>Opens the player's store and runs what acts when it shows; the player's moves follow without it.</summary>
    public async Task PlayerStoreInteractionPhase(bool playerHasDoneActionsThisLevel)
    {
        var player = PlayerGrid!;
        var store = PreparationStores.Current;
        var run = GameDataManager.GameData;
        int l = run.Level;
        int r = CurrentRankDegree();
        var actions = run.StoreActionsByLevel[l].StoreActions;

        if (!ShouldShowTutorial && EnemyGrid is { } enemyGrid) store.HideEssencePanel(enemyGrid);
        if (r <= 17) store.HideAdvancedControls(player);
        store.SetCellEffectButtonPressable(player, BetterPrefs.HasKey("Meta_ShowedCellEffectButtonUnlock") && BetterPrefs.HasKey("Meta_CellEffectButton")
            && BetterPrefs.GetBool("Meta_CellEffectButton", false));
        if (playerHasDoneActionsThisLevel && actions.Any(static a => a.StoreActionType == StoreActionType.Roll))
        {
            store.LoadStoreAlliesAndItemsFromGameData(player);
            await store.ChangeGoldByAmountAndUpdateDisplay(player, 0);
        }
        if (run.StartedBattle == l)
        {
            EndPreparation().Forget(this);
            return;
        }
        await store.Activate(player, ShouldShowTutorial && r < 2);
        if (BetterPrefs.GetBool("Meta_FirstCellEffectFree", false) && !actions.Any(static a => a.StoreActionType == StoreActionType.GetFreeCellEffect))
        {
            await store.CellEffectButton(player, 0);
            AppendStoreAction(new StoreAction { StoreActionType = StoreActionType.GetFreeCellEffect });
        }
        Time.TimeScale = 1;
        if (!playerHasDoneActionsThisLevel) await store.Roll(player, 0, true, false);
        bool firstFree = BetterPrefs.GetBool("Meta_FirstRerollFree", false) && actions.Count(static a => a.StoreActionType == StoreActionType.Roll) == 1;
        store.ShowRollPrice(player, run.RollCost > 1 && !firstFree, firstFree);

        if (EnemyGrid is { } enemy && enemy.Indulgences.Any(static i => i.AbilityTriggers.ElementAtOrDefault(0) == AbilityTrigger.WhenChosenButAfterStoreShows && !i.wasTriggeredAtAll))
        {
            await U.TimeScaleWait(500);
            for (int i = 0; i < enemy.Indulgences.Count; i++)
                await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(enemy, i, enemy.Indulgences[i], AbilityTrigger.WhenChosenButAfterStoreShows, null, null);
        }
        if (!playerHasDoneActionsThisLevel)
        {
            if (run.StartedBattle != l) await DoStartOfPreparationAbilitiesItemsAndIndulgences(player, false);
            if (store.FirstHeldUnit(player) is { CharacterData: { } held } unit)
                await unit.CheckForPrepareAndEnactSpecialAbility(unit.GetAbilityDataForLevel(held.Level), AbilityTrigger.HeldBetweenBattles, null);
        }
        StoreOpen = true;
    }

    /// <summary>
    /// Ends the preparation: end-of-preparation abilities, the battle view, the damage preparation left pending, then
    /// the run written with the battle marked as started, and the battle controls brought in. Taken once per level.
    /// </summary>
    public async Task EndPreparation()
    {
        if (_endingPreparation) return;
        _endingPreparation = true;
        var player = PlayerGrid!;
        var enemy = EnemyGrid!;
        var run = GameDataManager.GameData;
        int l = run.Level;
        if (run.StartedBattle != l) await DoEndOfPreparationAbilitiesAndIndulgences(player);
        run.StartedBattle = l;
        CurrentPhase = GamePhase.Battle;
        DisplayNoOneTurn();
        if (ShouldShowTutorial && l == 1) TutorialSteps.Current.SetTutorialStep(-1);
        PreparationHeader.SetActiveIfAlive(false);
        BattleHeader.SetActiveIfAlive(true);
        player.ShowBattleGrid();
        enemy.ShowBattleGrid();
        PlayerUnitsAtBattleStart = player.GetCharacters().Count;
        EnemyUnitsAtBattlerStart = enemy.GetCharacters().Count;
        await PreparationStores.Current.AnimateOut(player);
        await U.TimeScaleWait(500);

        var received = new List<Task>();
        received.AddRange(await player.ReceiveAllAttacks(0, 0, false));
        received.AddRange(await enemy.ReceiveAllAttacks(0, 0, false));
        await Wait.All(received);
        await player.ProcessAllDeaths(0, 0, enemy);
        await enemy.ProcessAllDeaths(0, 0, player);

        // Written once the pending damage is settled, so that a reload at the battle's start finds the board as it fights.
        GameDataManager.SaveGridCharacterData(new BoardSnapshot(player), GameDataManager.GameDataKey, true);
        GameDataManager.GameData = GameJson.Copy(GameDataManager.GameData);

        if (ShouldShowTutorial && l == 0) await TutorialSteps.Current.DoFirstPreBattleTutorialSteps();
        BringInBattleControls();
        if (BearWitnessButton.IsAlive())
        {
            BearWitnessButtonHome = BearWitnessButton.Transform.Position;
            BearWitnessButton.Transform.Position += new Vector3(0, 100, 0);
        }
        BattleControls.SetActiveIfAlive(true);
        SelectForNavigation(BeginBattleButton);
    }

    /// <summary>With a pad or the keys, the control the player acts on next takes the selection (the store's row has gone).</summary>
    private static void SelectForNavigation(GameObject? control)
    {
        if (!UI.Navigation.GamepadPanelUI.Navigating || !control.IsAlive() || !control!.ActiveInHierarchy) return;
        EventSystem.Current?.SetSelectedGameObject(control);
    }

    /// <summary>Speed buttons from the left, the play-by-play backing from below and the begin-battle button from the right, 0.1 s apart.</summary>
    private void BringInBattleControls()
    {
        int k = 0;
        foreach (var button in BattleSpeedButtons) SlideIn(button, new Vector3(-1, 0, 0), k++ * 0.1f);
        SlideIn(BattleTextBacking, new Vector3(0, -1, 0), k * 0.1f);
        if (BeginBattleButton.IsAlive()) _beginBattleButtonHome = BeginBattleButton.Transform.Position;
        SlideIn(BeginBattleButton, new Vector3(1, 0, 0), (k + 1) * 0.1f);
    }

    private static void SlideIn(GameObject? control, Vector3 offset, float delay)
    {
        if (!control.IsAlive()) return;
        var home = control.Transform.Position;
        control.Transform.Position = home + offset;
        control.Transform.TweenPosition(home, 0.2f).SetDelay(delay).OnStart(static () => AudioController.Instance?.PlayPoof());
    }

    /// <summary>One board's end-of-preparation indulgences not yet fired on the level, then its units' rows.</summary>
    public async Task DoEndOfPreparationAbilitiesAndIndulgences(GridManager grid)
    {
        int l = GameDataManager.GameData.Level;
        for (int i = 0; i < grid.Indulgences.Count; i++)
            if (grid.Indulgences[i].wasTriggeredOnLevel != l)
                await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(grid, i, grid.Indulgences[i], AbilityTrigger.EndOfPreparation, null, null);
        await RunUnitRows(grid, AbilityTrigger.EndOfPreparation);
        await U.TimeScaleWait(100);
    }

    /// <summary>The begin-battle press: the button gives way to the bear-witness button and the player's board starts the battle. Taken once.</summary>
    public async Task StartBattle()
    {
        if (_battleStarted || CurrentPhase != GamePhase.Battle) return;
        _battleStarted = true;
        BattleBeginsText.SetActiveIfAlive(false);
        BeginBattleButton.SetActiveIfAlive(false);
        if (BearWitnessButton.IsAlive() && BeginBattleButton.IsAlive())
        {
            // Its resting place: a press while it still slides in must not leave the step control over the enemy's board.
            var at = _beginBattleButtonHome ?? BeginBattleButton.Transform.Position;
            BearWitnessButton.Transform.Position = new Vector3(at.X, at.Y, BearWitnessButton.Transform.Position.Z - 1);
        }
        SelectForNavigation(BearWitnessButton);
        await U.TimeScaleWait(100);
        await PlayerGrid!.StartBattle();
    }

    /// <summary>The battle buttons' view of the store phase: the newest game scene's manager; a press without one is logged.</summary>
    public sealed class StorePhaseFlow : IPreparationFlow
    {
        public void EndPreparation()
        {
            if (Instance.IsAlive()) Instance.EndPreparation().Forget(Instance);
            else Log.Warning("The end of preparation was asked for, but no run is being played.");
        }

        public void StartBattle()
        {
            if (Instance.IsAlive()) Instance.StartBattle().Forget(Instance);
            else Log.Warning("A battle was asked for, but no run is being played.");
        }
    }
}
