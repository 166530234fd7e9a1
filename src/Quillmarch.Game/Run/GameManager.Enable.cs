using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Run;

/// <summary>Starting the level when the manager is enabled, and the gamepad's show-information action every frame.</summary>
public partial class GameManager
{
    /// <summary>Set by the game scene when it plays the run; off when it is loaded to fight one given battle, where the manager only serves the boards.</summary>
    public bool PlaysRun;

    /// <summary>Team-authoring switches: the run records enemy teams, or replays the team set <see cref="RevisingId"/>.</summary>
    public bool IsMakingEnemyTeams;
    public bool IsRevisingEnemyTeam;
    public string RevisingId = "";

    public bool ShouldShowTutorial;

    /// <summary>The gamepad button of the show-information action: the selection's information shows while it is held.</summary>
    public GamepadButton ShowInfoButton = GamepadButton.West;

    /// <summary>Set once the enable sequence has started the preparation.</summary>
    public bool LevelStarted { get; private set; }

    protected override void OnEnable()
    {
        if (PlaysRun) EnableSequence().Forget(this);
    }

    /// <summary>Decides on the tutorial, makes the run record current and starts the preparation.</summary>
    private async Task EnableSequence()
    {
        ShouldShowTutorial = !BetterPrefs.HasKey("tutorialDone") && CurrentRankDegree() == 0;
        if (PlayerGrid is { } player) PreparationStores.Current.SetShown(player, false);
        if (EnemyGrid is { } enemy) PreparationStores.Current.SetShown(enemy, false);
        if (FindObjectOfType<Transitioner>() is { } transitioner) transitioner.FadeIn().Forget(this);
        // The boards light their starting candles when they start; the run's own count is shown after that.
        await Wait.NextFrame();
        await LoadOrCreateRunData();
        var run = GameDataManager.GameData;
        if (run.CurrentCellEffectCost < STARTING_CELL_EFFECT_COST) run.CurrentCellEffectCost = STARTING_CELL_EFFECT_COST;
        if (ShouldShowTutorial)
        {
            var tutorial = TutorialSteps.Current;
            tutorial.SetupGamepadNavigation();
            if (PlayerGrid is { } p) PreparationStores.Current.SetBattleButtonShown(p, false);
            switch (run.Level)
            {
                case 0:
                    tutorial.HideEyeIcon();
                    tutorial.ShowTutorialStepNamed("TutorialAddAllies");
                    break;
                case 1:
                    tutorial.ShowTutorialStepNamed("Resurrection");
                    break;
                case 2:
                    tutorial.ShowTutorialStepNamed("EnemyIsSame");
                    break;
            }
        }
        LevelStarted = true;
        StartStoreSequence().Forget(this);
    }

    protected override void Update()
    {
        if (InputManager.Instance is not { IsGamepad: true }) return;
        bool held = Gamepad.Current is { } pad && pad[ShowInfoButton].IsPressed;
        var panel = InfoPanels.Current;
        if (SelectedCharacter.IsAlive())
        {
            if (held) panel.ShowCharacterInfo(SelectedCharacter!);
            else panel.HideInfo();
        }
        else if (SelectedItem.IsAlive())
        {
            if (held) panel.ShowItemInfo(SelectedItem!);
            else panel.HideInfo();
        }
    }

    /// <summary>Set once the ended run has been settled (award stored, record deleted); a quit then writes nothing of it.</summary>
    public bool RunSettled;

    /// <summary>Written on quit during preparation, so the level comes back as it was.</summary>
    protected override void OnApplicationQuit()
    {
        if (SaveRunForLeaving()) Application.AddQuitBlocker(BetterPrefs.PendingWrites());
    }

    /// <summary>
    /// During preparation, saves the enemy board as it stands and the player's board into the run record and writes the
    /// progress file; outside it (in battle) nothing is saved. True when it saved.
    /// </summary>
    public bool SaveRunForLeaving()
    {
        if (!PlaysRun || CurrentPhase != Data.GamePhase.Store || !PreparationDone) return false;
        // An ended run was settled and its record deleted: writing the boards back would bring it back.
        if (RunSettled) return false;
        if (EnemyGrid is { } enemy) GameDataManager.SaveGridCharacterData(new BoardSnapshot(enemy), GameDataManager.RunEnemyTeamDataKey, false);
        // Written here as well: the progress file may already have been written by another quit handler.
        if (PlayerGrid is { } player) GameDataManager.SaveGridCharacterData(new BoardSnapshot(player), GameDataManager.GameDataKey, true);
        return true;
    }
}
