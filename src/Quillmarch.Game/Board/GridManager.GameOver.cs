/*
 * Decides whether a battle is over and, once it is, carries out all that follows. The guarded
 * check is the entry: it answers at once for a battle already ended and turns a failure into an
 * ended battle. CheckAndProcessGameOver fixes the outcome, announces it, updates wins, lives and
 * counters, and shows the candles and the display. It then leaves by one of several exits, chiefly
 * total victory, no lives left or the next level. The run record holds the progress of this run,
 * while BetterPrefs holds totals, marks and bests that outlast it.
 */
using System.Globalization;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>The end of a battle: its outcome, the run's and the store's bookkeeping, the candles, the display and what comes next.</summary>
public partial class GridManager
{
    /// <summary>The outcome once the battle has been decided; none while it runs.</summary>
    public BattleOutcome? Outcome;

    /// <summary>Set when the battle ended by the round cap.</summary>
    public bool RoundCapReached;

    /// <summary>Set once the battle is over (decided, or stopped by a failed check); no further step starts.</summary>
    public bool BattleEnded;

    /// <summary>Raised on the player's board when a battle's outcome is decided, before the bookkeeping.</summary>
    public static event Action<GridManager, BattleOutcome>? BattleDecided;

    /// <summary>The game-over check; a failure in it is logged and ends the battle, so the loop never runs on without one.</summary>
    private async Task<bool> CheckAndProcessGameOverGuarded()
    {
        // A repeated call must not count the battle twice, so an ended battle returns before any
        // bookkeeping.
        if (BattleEnded) return true;
        try
        {
            return await CheckAndProcessGameOver();
        }
        catch (Exception e)
        {
            LogStepFailure(e);
            BattleEnded = true;
            return true;
        }
    }

    /// <summary>True when no cell of <paramref name="_grid"/> holds a unit.</summary>
    public bool AllCharactersDead(GridManager _grid) => !_grid.GridSpots.Any(static s => s.HasUnit);

    /// <summary>
    /// Packs rank degree and level into one number that sorts by rank first: rank 18 at level 4
    /// gives 4 + 18000 - 17000 = 1004. Levels of 1000 or more would overlap the next rank.
    /// </summary>
    public int LevelToInt() => GameDataManager.GameData.Level + GameManager.CurrentRankDegree() * 1000 - 17000;

    /// <summary>A unit that can hit: attack above 0 and not locked (a locked unit never attacks).</summary>
    private static bool CanAttack(GridSpot cell) => cell.AssignedCharacter?.CharacterData is { Attack: > 0, Locked: false };

    /// <summary>False while the battle goes on; true once the whole end-of-battle sequence has run.</summary>
    public async Task<bool> CheckAndProcessGameOver()
    {
        var e = Enemy;
        bool playerEmpty = AllCharactersDead(this), enemyEmpty = AllCharactersDead(e);
        // When no unit on either board can attack, the battle could never finish by itself, so it
        // is ended even though both sides still stand.
        bool anyAttacker = GridSpots.Any(CanAttack) || e.GridSpots.Any(CanAttack);
        // The comparison is strict, so the round whose number equals the cap is still played.
        bool capped = CurrentRound > ROUND_CAP;
        if (!playerEmpty && !enemyEmpty && anyAttacker && !capped) return false;

        // Set before the first await, so that a second check arriving during the waits below
        // returns at once.
        BattleEnded = true;
        var gm = GameManager.Instance;
        var run = GameDataManager.GameData;
        int r = GameManager.CurrentRankDegree();
        // Wins are measured against two marks: needed is the count for an honorable victory, and
        // total is the count that completes the run.
        int needed = GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY;
        int total = GameManager.ENEMY_STARTING_LIVES * GameManager.ENEMY_LIFE_SETS;

        gm?.DisplayNoOneTurn();
        run.CurrentCellEffectCost = GameManager.STARTING_CELL_EFFECT_COST;
        run.StoreIndulgences = [];
        SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
        e.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
        if (AdvanceButton.Instance is { } advance) advance.RunEnded = true;
        Time.TimeScale = 1;
        bool honorable = false;
        // Read before Wins is raised below. If needed were 10, the battle that lifts Wins from 9
        // to 10 would still be a normal one, and the next would be endless.
        bool endless = run.Wins >= needed;
        Increment("totalBattles");

        BattleOutcome outcome;
        // The order of these tests matters. The cap comes first and gives a draw whatever the
        // boards hold. Two standing boards without an attacker draw in normal play, but in endless
        // play they fall through to the last branch and count as a loss.
        if (capped)
        {
            RoundCapReached = true;
            Log.Warning($"The battle reached the round cap of {ROUND_CAP} rounds and ends as a draw.");
            outcome = BattleOutcome.Draw;
        }
        else if (playerEmpty && enemyEmpty) outcome = BattleOutcome.Draw;
        else if (!playerEmpty && !enemyEmpty && !endless) outcome = BattleOutcome.Draw;
        else if (enemyEmpty) outcome = BattleOutcome.Win;
        else outcome = BattleOutcome.Lose;
        Outcome = outcome;
        // Listeners run before Wins, Lives and Level change, so they see the run as it stood
        // during the battle.
        BattleDecided?.Invoke(this, outcome);

        switch (outcome)
        {
            case BattleOutcome.Draw:
                Increment("totalTies");
                if (!TriggeredACellEffectThisBattle && r == 1) AttainmentsController.UnlockAttainment("1-2-goal-3");
                if (!TriggeredACellEffectThisBattle && r == 3) AttainmentsController.UnlockAttainment("2-1-goal-3");
                if (endless) EndlessWin(gm, run);
                // A draw counts as a win and also costs a life, so it can reach a victory mark and
                // end the run in the same battle.
                run.Wins++;
                run.Lives--;
                // Equality makes this happen just as the mark is reached, not on later wins. Lives
                // was lowered above, so a draw on the last life earns no honorable victory.
                if (run.Wins == needed && run.Lives > 0)
                {
                    BetterPrefs.SetString(HonorableVictoryKey(r), "won");
                    honorable = true;
                }
                // The enemy's candle is not awaited, so both candles go out together.
                e.ExplodeLastHeart().Forget(this);
                await ExplodeLastHeart();
                await U.TimeScaleWait(500);
                // The last candle gone out is not lit again.
                if (run.Lives >= 1) await DoRelight();
                await U.TimeScaleWait(1250);
                break;
            case BattleOutcome.Win:
                Increment("totalWins");
                // The team is saved before Level moves on, because the level fought picks the
                // place where it is kept.
                if (endless) EndlessWin(gm, run);
                else if (r >= U.SERPENTS_ARENA_RANK) SaveWinningTeam(run);
                run.TotalOverkill = unchecked(run.TotalOverkill + Overkill());
                run.Wins++;
                if (run.Wins >= 18) AttainmentsController.UnlockAttainment("goal/win-battle-18");
                if (run.Wins == needed && run.Lives > 0 && r < U.SERPENTS_ARENA_RANK)
                {
                    BetterPrefs.SetString(HonorableVictoryKey(r), "won");
                    AttainmentsController.UnlockAchievement(HonorableVictoryKey(r));
                    honorable = true;
                }
                await e.ExplodeLastHeart();
                await U.TimeScaleWait(300);
                await DoRelight();
                await U.TimeScaleWait(1000);
                break;
            // A loss takes a life and leaves Wins as it was; Level still rises further down if
            // lives remain.
            default:
                Increment("totalLosses");
                run.Lives--;
                await ExplodeLastHeart();
                await U.TimeScaleWait(2000);
                break;
        }
        // The display assigned to this board is preferred over the shared instance. Both may be
        // missing, in which case the calls on it are skipped and WaitForPress returns at once.
        var display = EndOfBattleDisplay ?? Screens.EndOfBattleDisplay.Instance;
        display?.ShowEndOfBattleDisplay(outcome).Forget(this);

        run.ShouldAutoRollNextTimeInStore = true;
        if (outcome == BattleOutcome.Win && gm is not null)
        {
            // Uses the unit counts taken at the start of battle, not the survivors: 5 enemy units
            // against 2 of the player's differ by 3 and unlock the goal.
            if (gm.EnemyUnitsAtBattlerStart - gm.PlayerUnitsAtBattleStart >= 3) AttainmentsController.UnlockAttainment("2-2-goal-2");
            if (gm.PlayerUnitsAtBattleStart == 1) AttainmentsController.UnlockAttainment("goal/win-or-draw-with-1-unit");
        }

        if (honorable)
        {
            // The key tested is the goal that HonorableGoal gives for 38, and it is read before
            // the unlock below. The totals are thus copied only while that goal has no mark, which
            // keeps the figures of the first such victory.
            if (r == 38 && !BetterPrefs.HasKey("goal/honorable-victory-3-3"))
            {
                BetterPrefs.SetInt("totalWinsOnFirstWin", BetterPrefs.GetInt("totalWins", 0));
                BetterPrefs.SetInt("totalTiesOnFirstWin", BetterPrefs.GetInt("totalTies", 0));
                BetterPrefs.SetInt("totalLossesOnFirstWin", BetterPrefs.GetInt("totalLosses", 0));
            }
            if (HonorableGoal(r) is { } goal) AttainmentsController.UnlockAttainment(goal);
        }
        // At rank 0 the third win ends here, before the level step, the save and the waits for a
        // press.
        if (r == 0 && run.Wins == 3) return true;

        if (run.Wins == total && run.Lives > 0)
        {
            BetterPrefs.SetString(TotalVictoryKey(r), "won");
            if (r == 5 && run.Lives == 3) AttainmentsController.UnlockAttainment("3-1-goal-1");
            // Must stay above the change of Level, which is the index of the snapshot just fought
            // with. One level 3 unit in it denies the goal; a missing snapshot counts as having
            // none.
            if (r == 4 && !(run.FinalGridCharacterAndIndulgenceDatasByLevel.ElementAtOrDefault(run.Level)?.CharacterDatas
                    .Any(static c => c is not null && c.Id != CharacterId.None && c.Level == 3) ?? false))
                AttainmentsController.UnlockAttainment("2-2-goal-3");
            // Level is set to the number of wins here instead of being raised by one, and that
            // figure feeds the save, the best progress and the award.
            run.Level = run.Wins;
            GameDataManager.SaveGameData(run, _important: false);
            UpdateBestProgress(r, run.Level);
            Increment("understandingToAward", run.Level);
            BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
            string consecutive = KeyFor("consecutiveRitualsForRank{0}", r);
            Increment(consecutive);
            string most = KeyFor("mostConsecutiveRitualsForRank{0}", r);
            // The record follows the current streak upwards only: a record of 2 with a streak of 3
            // becomes 3, while a streak of 1 leaves it alone.
            if (BetterPrefs.GetInt(most, 0) < BetterPrefs.GetInt(consecutive, 0)) BetterPrefs.SetInt(most, BetterPrefs.GetInt(consecutive, 0));
            Increment("completedRituals");
            int rituals = BetterPrefs.GetInt("completedRituals", 0);
            if (rituals == 1) BetterPrefs.SetString("A6", "achievement index 6 completed");
            if (rituals == 2) BetterPrefs.SetString("A7", "achievement index 7 completed");
            int mostAt5 = BetterPrefs.GetInt("mostConsecutiveRitualsForRank5", 0);
            // Equality is enough because the record grows by one at a time and so cannot skip 2 or
            // 3. The rank 5 record is read whatever rank was just completed.
            if (mostAt5 == 2) BetterPrefs.SetString("3-1-goal-2", "goal: 2 wins total victories in a row in 3-1");
            if (mostAt5 == 3) BetterPrefs.SetString("3-1-goal-3", "goal: 3 wins total victories in a row in 3-1");
            // With the story already played, the press comes first and the screen fades. Otherwise
            // the rank is stored for the story, open panels are waited for before the press, and
            // there is no fade.
            if (BetterPrefs.HasKey(KeyFor("playedStory{0}", r)))
            {
                await WaitForPress(display);
                await FadeOut();
                await WaitForClosedPanels();
            }
            else
            {
                BetterPrefs.SetInt("forcePlayStory", r);
                await WaitForClosedPanels();
                await WaitForPress(display);
            }
            display?.Hide();
            RunEndScreens.Current.ShowAllUnlocks(false, false).Forget(this);
            return true;
        }
        // Also reached by a draw on the last life that brings Wins to the total, since total
        // victory asks for a life left. The streak for this rank goes back to 0, and the award
        // uses Level without a step for this battle.
        if (run.Lives < 1)
        {
            BetterPrefs.SetInt(KeyFor("consecutiveRitualsForRank{0}", r), 0);
            Increment("understandingToAward", run.Level);
            await WaitForClosedPanels();
            await WaitForPress(display);
            display?.Hide();
            RunEndScreens.Current.ShowAllUnlocks(false, false).Forget(this);
            return true;
        }
        // Any battle that leaves the run alive moves it one level on, lost ones included. The save
        // comes before the waits, so the result does not depend on the player pressing anything.
        run.Level++;
        GameDataManager.SaveGameData(run, _important: false);
        // The best level reached at this rank degree: compared and stored as the same quantity, never lowered.
        string highest = KeyFor("highestLevel{0}", r);
        if (BetterPrefs.GetInt(highest, 0) < run.Level) BetterPrefs.SetInt(highest, run.Level);
        UpdateBestProgress(r, run.Level);
        // After an honorable victory the method returns without waiting for a press or loading the
        // next level.
        if (!honorable)
        {
            await WaitForPress(display);
            await FadeOut();
            await WaitForClosedPanels();
            RunEndScreens.Current.LoadNextLevel();
        }
        return true;
    }

    /// <summary>
    /// Formatting with the invariant culture keeps stored keys the same under every system
    /// language.
    /// </summary>
    private static string KeyFor(string pattern, int r) => string.Format(CultureInfo.InvariantCulture, pattern, r);

    /// <summary>
    /// For rank 18 this gives "18-honorable-victory". The same text names the achievement unlocked
    /// on a win, so changing the pattern would orphan stored marks and break that name.
    /// </summary>
    public static string HonorableVictoryKey(int r) => KeyFor("{0}-honorable-victory", r);

    /// <summary>The total-victory mark, keyed by the numeric rank degree so that no two rank degrees share one.</summary>
    private static string TotalVictoryKey(int r) => KeyFor("{0}-total-victory", r);

    /// <summary>
    /// The ranks come in threes, nine apart: 28 is 18 + 9 + 1 and so gives 2-2. Ranks outside these
    /// groups have no goal, and the caller then unlocks nothing.
    /// </summary>
    private static string? HonorableGoal(int r) => r switch
    {
        18 => "goal/honorable-victory-1-1",
        19 => "goal/honorable-victory-1-2",
        20 => "goal/honorable-victory-1-3",
        27 => "goal/honorable-victory-2-1",
        28 => "goal/honorable-victory-2-2",
        29 => "goal/honorable-victory-2-3",
        36 => "goal/honorable-victory-3-1",
        37 => "goal/honorable-victory-3-2",
        38 => "goal/honorable-victory-3-3",
        _ => null,
    };

    /// <summary>
    /// A missing key counts as 0, and a sum past the largest int wraps around instead of throwing
    /// in the middle of the bookkeeping.
    /// </summary>
    private static void Increment(string key, int by = 1) => BetterPrefs.SetInt(key, unchecked(BetterPrefs.GetInt(key, 0) + by));

    /// <summary>
    /// Rank decides first and level only within the same rank, and the two are written as a pair.
    /// With rank 18 and level 12 stored, rank 19 at level 1 replaces them, but rank 18 at level 9
    /// does not.
    /// </summary>
    private static void UpdateBestProgress(int r, int level)
    {
        int highestOrder = BetterPrefs.GetInt("highestOrder", 0);
        if (highestOrder < r || (highestOrder == r && BetterPrefs.GetInt("bestlevel", 0) < level))
        {
            BetterPrefs.SetInt("highestOrder", r);
            BetterPrefs.SetInt("bestlevel", level);
        }
    }

    /// <summary>
    /// Used for endless wins and endless draws alike. Without a game manager the achievement is
    /// skipped, but the endless level and the counter still rise.
    /// </summary>
    private static void EndlessWin(GameManager? gm, SerializedGameData run)
    {
        AttainmentsController.UnlockAttainment("goal/win-a-battle-in-endless-mode");
        if (gm is { cachedResultDefeatedGoldenOne: false }) AttainmentsController.UnlockAchievement("defeat-golden-one");
        run.CurrentEndlessLevel++;
        Increment("totalSerpentsDestroyed");
    }

    private static void SaveWinningTeam(SerializedGameData run)
    {
        if (run.FinalGridCharacterAndIndulgenceDatasByLevel.Count == 0) return;
        // Passing the snapshot through JSON gives the ring a copy of its own, so later changes to
        // the run's board cannot reach the saved team.
        var json = GameJson.ToJson(run.FinalGridCharacterAndIndulgenceDatasByLevel[^1]);
        var saved = GameJson.FromJson<SavedWinningTeams>(BetterPrefs.GetString(GameDataManager.SavedWinningTeamsKey, "")) ?? new SavedWinningTeams();
        // A level beyond the rings has no place for its team; it is not kept.
        if (saved.ForLevel(run.Level) is not { } ring || GameJson.FromJson<GridCharacterAndIndulgenceData>(json) is not { } copy) return;
        // The ring belongs to the saved set, so writing into it and then storing the whole set
        // keeps the teams of other levels.
        ring.Write(copy);
        BetterPrefs.SetString(GameDataManager.SavedWinningTeamsKey, GameJson.ToJson(saved));
    }

    /// <summary>Each attacking unit's number jumps to the overkill counter; the sum is the attacks at the moment of the win.</summary>
    private int Overkill()
    {
        int sum = 0;
        float delay = 0;
        var counter = GameManager.Instance?.OverkillCount;
        foreach (var cell in GridSpots)
        {
            if (cell.AssignedCharacter is not { CharacterData: { Attack: >= 1 } d } unit) continue;
            // Added before the display checks, so a unit whose number cannot be shown still counts
            // towards the result.
            sum = unchecked(sum + d.Attack);
            if (unit.LittleAttackNumberPrefab is not { } template || !unit.attackDisplay.IsAlive() || !counter.IsAlive()) continue;
            var number = template.Instantiate(unit.attackDisplay.Transform.Position);
            if (number.GetComponentInChildren<TextRenderer>() is { } text)
            {
                text.Text = d.Attack.ToString(CultureInfo.InvariantCulture);
                if (U.tils is { } tils) text.Color = tils.ColorRed;
            }
            // Each number starts 0.1 later than the one before, so the third waits 0.2. None is
            // awaited, and the returned sum does not depend on the animation.
            number.Transform.TweenJump(counter.Transform.Position, 0.1f, 1, 0.25f).SetDelay(delay).OnComplete(() =>
            {
                if (number.IsAlive()) number.SetActive(false);
                // Runs after the method has returned, when unit and counter may be gone. The
                // counter adds to its own text, 12 and an attack of 5 becoming 17, and text that
                // is not a number counts as 0.
                if (counter.IsAlive() && unit.IsAlive() && unit.CharacterData is { } now)
                {
                    int shown = int.TryParse(counter.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
                    counter.Text = unchecked(shown + now.Attack).ToString(CultureInfo.InvariantCulture);
                }
            });
            delay += 0.1f;
        }
        return sum;
    }

    /// <summary>Waits for the display's press and takes it, so the next wait needs a press of its own.</summary>
    private static async Task WaitForPress(EndOfBattleDisplay? display)
    {
        if (display is null) return;
        // A display destroyed while waiting also ends the wait, which would otherwise never
        // finish.
        await Wait.Until(() => !display.IsAlive() || display.clicked);
        if (display.IsAlive()) display.clicked = false;
    }

    /// <summary>Waits while the in-game attainments panel or the rules help is open; a panel the scene lacks counts as closed.</summary>
    private static Task WaitForClosedPanels() => Wait.Until(static () =>
        !(Screens.Attainments.AttainmentsInStore.Instance is { } attainments && attainments.IsAlive() && attainments.GameObject.ActiveInHierarchy)
        && !(WikiMenuButton.Instance is { } wiki && wiki.IsAlive() && wiki.IsWikiOpen));

    /// <summary>
    /// A scene without a Transitioner goes on at once instead of holding up the end of the battle.
    /// </summary>
    private static Task FadeOut() => FindObjectOfType<Transitioner>() is { } t ? t.FadeOut(true) : Task.CompletedTask;
}
