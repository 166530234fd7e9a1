using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.UI;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.RunEnd;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>
/// The end-of-run reveal: the game scene's compendium shows, one at a time, every unit, item and boon the run
/// unlocked (press to unlock, press to go on), then the statistics screen. The run is settled before anything shows.
/// </summary>
public sealed partial class Compendium
{
    public const float DURATION = 0.35f;

    public GameObject? DatabaseScreen;
    public GameObject? UnlockScreen;
    public GameObject? UICanvas;
    public TextRenderer? CharacterName;
    public TextRenderer? CharacterAbilityText;
    public CharacterManager? CharacterCard;
    public Item? ItemCard;
    public Transform? IndulgenceSpriteHandle;
    /// <summary>The lock over an item or a boon while it is still locked.</summary>
    public GameObject? CompendiumLock;
    public GameObject? UnlockButton;
    public GameObject? NextButton;
    public bool UnlockButtonClicked;
    public bool NextButtonClicked;
    public PointLight2D? BackingLight;
    /// <summary>The puff the revealed thing vanishes in.</summary>
    public SpriteRenderer? Poof;
    public EndStats? EndStats;

    private bool _revealing;

    /// <summary>The award of the run being shown; set when the run is settled.</summary>
    public EndOfRunAward? Award { get; private set; }

    private static readonly (int Rank, string Goal)[] HonorableVictoryGoals =
    [
        (U.FIRST_INITIATE_RANK, "goal/honorable-victory-1-1"), (U.FIRST_INITIATE_RANK + 1, "goal/honorable-victory-1-2"),
        (U.FIRST_INITIATE_RANK + 2, "goal/honorable-victory-1-3"), (U.FIRST_PENITENT_RANK, "goal/honorable-victory-2-1"),
        (U.FIRST_PENITENT_RANK + 1, "goal/honorable-victory-2-2"), (U.FIRST_PENITENT_RANK + 2, "goal/honorable-victory-2-3"),
        (U.FIRST_ADEPT_RANK, "goal/honorable-victory-3-1"), (U.FIRST_ADEPT_RANK + 1, "goal/honorable-victory-3-2"),
        (U.FIRST_ADEPT_RANK + 2, "goal/honorable-victory-3-3"),
    ];

    public void ClickUnlockButton() => UnlockButtonClicked = true;

    public void ClickNextButton() => NextButtonClicked = true;

    /// <summary>Unlocks the honourable-victory goals of every rank degree whose honourable victory is held.</summary>
    public static void MakeSureHonorableVictoryGoalsAreUnlocked()
    {
        foreach (var (rank, goal) in HonorableVictoryGoals)
            if (Prefs.BetterPrefs.HasKey(rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-honorable-victory"))
                Attainments.AttainmentsController.Instance?.UnlockAttainment(goal);
    }

    /// <summary>
    /// The whole reveal. The run is settled first (award stored and record deleted in one write), so a quit at any
    /// later moment neither loses nor repeats it. With <paramref name="skipStats"/> (an abandoned ritual) nothing is
    /// awarded and the start scene follows the reveal.
    /// </summary>
    public async Task ShowAllUnlocks(bool hideEndOfBattle, bool skipStats)
    {
        // One end per run: a second call while the first runs would settle and wait on the same buttons again.
        if (_revealing) return;
        _revealing = true;
        if (hideEndOfBattle) EndOfBattleDisplay.Instance?.Hide();
        HideBoards();
        if (AdvanceButton.Instance is { } advance)
        {
            advance.autoPlayOn = false;
            advance.RunEnded = true;
        }
        foreach (var flicker in FindObjectsOfType<FlickeringCandleLight>())
        {
            flicker.Enabled = false;
            (flicker.Light ?? flicker.GetComponent<PointLight2D>())?.GameObject.SetActive(false);
        }
        MakeSureHonorableVictoryGoalsAreUnlocked();
        var run = GameDataManager.GameData;
        if (skipStats) EndOfRunAward.Drop();
        else Award = EndOfRunAward.Settle(run, GameManager.CurrentRankDegree());

        GameObject.SetActive(true);
        DatabaseScreen.SetActiveIfAlive(false);
        UnlockScreen.SetActiveIfAlive(true);
        Time.TimeScale = 1;
        UICanvas.SetActiveIfAlive(false);
        AudioController.Instance?.StopMusic();

        int numUnlocked = 0;
        if (Databases is { } db)
        {
            foreach (var t in db.PlayerCharacters.Characters.Where(static t => t.WasJustUnlocked))
                numUnlocked = await Reveal(new Unit(this, t), numUnlocked);
            CharacterCard?.GameObject.SetActive(false);
            foreach (var t in db.Items.Items.Where(static t => t.WasJustUnlocked))
                numUnlocked = await Reveal(new ItemThing(this, t), numUnlocked);
            ItemCard?.GameObject.SetActive(false);
            foreach (var t in db.Indulgences.Indulgences.Where(static t => t.WasJustUnlocked))
                numUnlocked = await Reveal(new Boon(this, t), numUnlocked);
        }
        UnlockScreen.SetActiveIfAlive(false);
        if (!skipStats)
        {
            ShowStats().Forget(this);
            return;
        }
        await FadeOut();
        SceneLoads.LoadOrReturn(RunEndScreens.StartSceneName, RunEndScreens.CandleScene, this);
    }

    /// <summary>Shows the statistics and, at the press of next, leads to the story of a first winning run or the start scene.</summary>
    public async Task ShowStats()
    {
        var award = Award ?? EndOfRunAward.Of(GameDataManager.GameData, GameManager.CurrentRankDegree(), 0, 0, 0);
        NextButtonClicked = false;
        if (EndStats.IsAlive())
        {
            EndStats!.GameObject.SetActive(true);
            EndStats.ShowStats(award).Forget(this);
            await Wait.Until(() => EndStats.Done || NextButtonClicked || !this.IsAlive());
            if (!NextButtonClicked && this.IsAlive()) Offer(EndStats.NextButton);
            await Wait.Until(() => NextButtonClicked || !this.IsAlive());
        }
        if (!this.IsAlive()) return;
        AudioController.Instance?.StopMusic();
        AudioController.Instance?.PlayBell();
        int d = Prefs.BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0);
        bool firstWin = award.Wins >= GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY
            && !Prefs.BetterPrefs.HasKey("playedStory" + d.ToString(System.Globalization.CultureInfo.InvariantCulture)) && d < U.SERPENTS_ARENA_RANK;
        if (firstWin)
        {
            Prefs.BetterPrefs.SetInt("forcePlayStory", d);
            Prefs.BetterPrefs.Save(Prefs.BetterPrefs.DefaultSavePath);
        }
        await FadeOut();
        if (firstWin) SceneLoads.LoadOrReturn(Story.StoryNavigation.StorySceneName, RunEndScreens.StartSceneName, this);
        else SceneLoads.LoadOrReturn(RunEndScreens.StartSceneName, RunEndScreens.CandleScene, this);
    }

    private static Task FadeOut() => FindObjectOfType<Transitioner>() is { } t ? t.FadeOut(true) : Task.CompletedTask;

    /// <summary>The boon picker and every unit card on the two boards are put away.</summary>
    private static void HideBoards()
    {
        if (GameManager.Instance is not { } gm) return;
        gm.PlayerLinkedIndulgencePicker?.GameObject.SetActive(false);
        foreach (var board in new[] { gm.PlayerGrid, gm.EnemyGrid })
            foreach (var unit in board?.GetCharacters() ?? [])
                unit.GameObject.SetActive(false);
    }
}
