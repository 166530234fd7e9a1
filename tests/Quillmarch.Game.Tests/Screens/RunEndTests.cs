/*
 * Covers the end of a run, from the experience sum to the scene that opens afterwards. The first
 * tests call EndOfRunAward directly for the arithmetic and the stored result; the later ones
 * mostly use EndFixture, which opens a game scene, sets the run's numbers and saves them.
 * ShowAllUnlocks then settles the run, reveals unlocked units and hands over to EndStats, whose
 * next button loads "start" or "Story". The award is stored and the run record dropped before the
 * first press, so the screens only present a result that is already final.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;
using Compendium = Quillmarch.Game.Screens.CompendiumPages.Compendium;
using Quillmarch.Game.Screens.RunEnd;
using Quillmarch.Game.Tests.Run;

namespace Quillmarch.Game.Tests.Screens;

public sealed class RunEndTests
{
    /// <summary>
    /// A bar holds 9999 experience. In the first row 5000 + 12000 = 17000 fills one bar and leaves
    /// 7001; in the fifth 9998 + 1 fills exactly one and leaves 0. The last row needs 64-bit
    /// arithmetic: 3,000,000,000,000 gives 300,030,003 bars and leaves 3.
    /// </summary>
    [Theory]
    // carried, earned → bars awarded, carried to the next run
    [InlineData(5000, 12000L, 1L, 7001)]
    [InlineData(0, 9999L, 1L, 0)]
    [InlineData(5000, 4999L, 1L, 0)]
    [InlineData(300, 0L, 0L, 300)]
    [InlineData(9998, 1L, 1L, 0)]
    [InlineData(0, 3_000_000_000_000L, 300_030_003L, 3_000_000_000_000 % 9999)]
    public void Experience_fills_whole_bars_and_carries_the_rest(int carried, long earned, long bars, int leftover)
    {
        var award = EndOfRunAward.Of(new SerializedGameData(), 18, carried, earned, 4);
        Assert.Equal(bars, award.BarsFilled);
        Assert.Equal(leftover, award.Leftover);
        // The balance starts at 4, the last argument above, and is capped at int.MaxValue instead
        // of wrapping to a negative number.
        Assert.Equal((int)Math.Min(int.MaxValue, 4 + bars), award.BalanceAfter);
    }

    [Fact]
    public void The_earned_sum_of_a_huge_run_neither_overflows_nor_wraps_the_balance()
    {
        var run = new SerializedGameData { Wins = int.MaxValue, TotalEssenceSpent = int.MaxValue, TotalDamageDealt = int.MaxValue, TotalDamageTaken = int.MaxValue };
        long earned = EndOfRunAward.Earned(run);
        // The weights are 999 per win, 99 per essence spent and 1 per point of damage dealt or
        // taken. With four maximal counters that is 1100 times int.MaxValue, far beyond an int, so
        // the L suffixes keep the expected value in 64 bits.
        Assert.Equal(999L * int.MaxValue + 99L * int.MaxValue + 2L * int.MaxValue, earned);
        // Only 5 points of room are left in the balance while the sum fills millions of bars, so
        // this reaches the cap.
        Assert.Equal(int.MaxValue, EndOfRunAward.Of(run, 18, 0, earned, int.MaxValue - 5).BalanceAfter);
    }

    [Fact]
    public async Task Settling_stores_the_award_and_drops_the_run_in_one_write_and_only_once()
    {
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt(EndOfRunAward.CurrencyKey, 2);
        BetterPrefs.SetInt(EndOfRunAward.LeftoverXpKey, 5000);
        // The stored best of 80 is above this run's overkill of 50, so settling must leave it as
        // it is.
        BetterPrefs.SetInt(EndOfRunAward.BestOverkillKeyFor(18), 80);
        var run = new SerializedGameData { Wins = 12, TotalOverkill = 50 };
        GameDataManager.SaveGameData(run, _important: false);

        var award = EndOfRunAward.Settle(run, 18);
        Assert.Equal(1, award.BarsFilled);
        // The file as written holds the award and no run: a quit from here on changes nothing.
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = prefs.Store;
        await BetterPrefs.Load();
        Assert.Equal(3, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
        // Twelve wins earn 11988; with the 5000 carried over that is 16988, one bar and 6989 left.
        // The overkill of 50 adds no experience.
        Assert.Equal(5000 + 12 * 999 - 9999, BetterPrefs.GetInt(EndOfRunAward.LeftoverXpKey, 0));
        Assert.True(BetterPrefs.GetBool(EndOfRunAward.HasGottenCurrencyKey, false));
        Assert.Equal(80, BetterPrefs.GetInt(EndOfRunAward.BestOverkillKeyFor(18), 0));
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));

        // Settling the same run object again must yield nothing, otherwise a repeated call would
        // pay the player twice.
        Assert.Equal(0, EndOfRunAward.Settle(run, 18).BarsFilled);
        Assert.Equal(3, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
    }

    /// <summary>The game scene at the end of a run: the run's numbers set and stored, the reveal ready.</summary>
    private sealed class EndFixture : IDisposable
    {
        public readonly RunFixture Run;
        public readonly List<string> Loads = new();

        /// <summary>
        /// The two callbacks run at different times. prefs goes to RunFixture for the state that
        /// must exist before the run is created, while run changes the run after the scene is open.
        /// A just-unlocked mark meant for the reveal belongs in run, because creating a run clears
        /// such marks.
        /// </summary>
        public EndFixture(int rank, Action<SerializedGameData> run, Action? prefs = null)
        {
            Run = new RunFixture(rank, prefs: prefs);
            SceneManager.Register("start", static _ => { });
            SceneManager.Register("Story", static _ => { });
            SceneManager.SceneLoaded += Loaded;
            Run.Open();
            run(Run.Run);
            // The numbers were set on the live run, so they are saved again to put them in the
            // stored record too.
            GameDataManager.SaveGameData(_important: false);
        }

        public HeadlessHost Host => Run.Host;

        /// <summary>
        /// Searches afresh on each access, inactive objects included. Other Compendium objects may
        /// exist; the one with an UnlockScreen is the reveal, and Single throws if there is none or
        /// more than one.
        /// </summary>
        public Compendium Reveal => EngineObject.FindObjectsOfType<Compendium>(includeInactive: true).Single(static c => c.UnlockScreen is not null);

        public EndStats Stats => Reveal.EndStats!;

        /// <summary>
        /// Clicks at the button's place on screen, so the press takes the pointer's usual path. A
        /// null or hidden button fails here with a clear message instead of as a later timeout.
        /// </summary>
        public void Press(GameObject? button)
        {
            Assert.True(button is { ActiveInHierarchy: true }, "the button is not shown");
            Host.Click(Camera.Main!.WorldToScreenPoint(button!.Transform.Position));
            Host.Step(2);
        }

        /// <summary>
        /// Returns false when the limit of 3000 is reached, so callers have to assert the result or
        /// a timeout goes unnoticed.
        /// </summary>
        public bool RunUntil(Func<bool> condition) => Host.RunUntil(condition, 3000);

        private void Loaded(Scene scene, LoadSceneMode mode) => Loads.Add(scene.Name);

        public void Dispose()
        {
            // The event is static and outlives the fixture; without this, scene loads in later
            // tests would still be added to this list.
            SceneManager.SceneLoaded -= Loaded;
            Run.Dispose();
        }
    }

    /// <summary>
    /// A unit qualifies only with a non-empty goal, because the tests build preference keys from
    /// it. First throws if no unit qualifies.
    /// </summary>
    private static Level1CharacterData LockedUnit() =>
        Scenes.StoreSceneBuilder.Databases.PlayerCharacters.Characters.First(static c => c.StartLockedInCompendium && c.UnlockGoal.Length > 0);

    [Fact]
    public void A_just_unlocked_unit_is_revealed_then_the_statistics_award_what_was_stored_before_the_first_press()
    {
        // Assigned inside the callback, which the fixture's constructor runs before returning, so
        // the unit is set by the time it is read below.
        Level1CharacterData unit = null!;
        // Unlocked during the run, after its creation cleared the marks of the last one.
        using var f = new EndFixture(18, r =>
        {
            unit = LockedUnit();
            BetterPrefs.SetString(unit.UnlockGoal, "unlocked");
            BetterPrefs.SetString(unit.UnlockGoal + "WasJustUnlocked", "woo!");
            r.Wins = 3;
            r.TotalEssenceSpent = 40;
            r.TotalDamageDealt = 120;
            r.TotalDamageTaken = 30;
            r.TotalOverkill = 20;
            r.BattleOutcome = BattleOutcome.Lose;
        });
        var reveal = f.Reveal;
        reveal.ShowAllUnlocks(false, false).Forget();
        f.Host.Step(2);
        // 2997 + 3960 + 120 + 30 = 7107, which is short of a bar. That is why the statistics later
        // show x0 and 7107/9999.
        long earned = 3 * 999 + 40 * 99 + 120 + 30;
        Assert.Equal(earned, reveal.Award!.EarnedXp);
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));
        Assert.Equal(earned, BetterPrefs.GetInt(EndOfRunAward.LeftoverXpKey, 0));
        // The card is already visible but keeps the name back until the unlock button is pressed.
        Assert.Equal("New unit", reveal.CharacterName!.Text);
        Assert.True(reveal.CharacterCard!.GameObject.ActiveInHierarchy);

        f.Press(reveal.UnlockButton);
        Assert.True(f.RunUntil(() => reveal.NextButton!.ActiveInHierarchy));
        Assert.Equal(GameText.Translate(unit.DisplayName), reveal.CharacterName.Text);
        // The mark stays for the next run's pools; the reveal does not remove it.
        Assert.True(BetterPrefs.HasKey(unit.UnlockGoal + "WasJustUnlocked"));
        f.Press(reveal.NextButton);
        // Whatever else shares the unit's goal comes next, one press to unlock and one to go on each.
        while (f.RunUntil(() => reveal.UnlockButton!.ActiveInHierarchy || f.Stats.GameObject.ActiveInHierarchy) && !f.Stats.GameObject.ActiveInHierarchy)
        {
            f.Press(reveal.UnlockButton);
            Assert.True(f.RunUntil(() => reveal.NextButton!.ActiveInHierarchy));
            f.Press(reveal.NextButton);
        }

        Assert.True(f.RunUntil(() => f.Stats.Done));
        Assert.Equal("x0", f.Stats.UnderstandingCountText!.Text);
        Assert.Equal($"{earned}/9999", f.Stats.BarFillText!.Text);
        Assert.Equal("endstats/heading-loss", f.Stats.Heading!.Term);
        f.Press(f.Stats.NextButton);
        Assert.True(f.RunUntil(() => f.Loads.Contains("start")));
        // Unchanged after the whole sequence, which shows that the statistics display the award
        // without adding it again.
        Assert.Equal(earned, BetterPrefs.GetInt(EndOfRunAward.LeftoverXpKey, 0));
    }

    [Fact]
    public void A_second_call_or_a_quit_during_the_reveal_keeps_the_award_once_and_the_run_gone()
    {
        using var f = new EndFixture(18, static r => r.Wins = 11, () => BetterPrefs.SetInt(EndOfRunAward.LeftoverXpKey, 9000));
        f.Reveal.ShowAllUnlocks(false, false).Forget();
        // The second call comes before any frame has run. Eleven wins earn 10989, and with 9000
        // carried that is 19989: one bar and 9990 left. Paying twice would bring the currency to
        // 3.
        f.Reveal.ShowAllUnlocks(false, false).Forget();
        f.Host.Step(3);
        Assert.Equal(1, f.Reveal.Award!.BarsFilled);
        f.Run.QuitAndRestart();
        Assert.Equal(1, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
        Assert.Equal(9000 + 11 * 999 - 9999, BetterPrefs.GetInt(EndOfRunAward.LeftoverXpKey, 0));
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));
    }

    [Fact]
    public void A_total_victory_whose_record_the_game_over_deleted_still_earns_its_award_once()
    {
        using var f = new EndFixture(18, static r => r.Wins = 11);
        // A total victory deletes the run record before the reveal settles the run.
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        f.Reveal.ShowAllUnlocks(false, false).Forget();
        f.Host.Step(3);
        Assert.Equal(1, f.Reveal.Award!.BarsFilled);
        Assert.Equal(1, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
        // The record was missing before the first award as well, so its absence cannot be what
        // stops a second one.
        Assert.Equal(0, EndOfRunAward.Settle(GameDataManager.GameData, 18).BarsFilled);
        Assert.Equal(1, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
    }

    [Fact]
    public void A_vast_award_shows_a_capped_number_of_bars_then_the_whole_balance_and_the_next_button()
    {
        using var f = new EndFixture(9, static r => r.TotalDamageDealt = int.MaxValue);
        var reveal = f.Reveal;
        reveal.ShowAllUnlocks(false, false).Forget();
        // Nothing was unlocked: the statistics come straight after the preparation.
        Assert.True(f.RunUntil(() => f.Stats.GameObject.ActiveInHierarchy));
        Assert.True(f.RunUntil(() => f.Stats.Done));
        // 2147483647 / 9999 is 214769 whole bars. The count text must show this full number even
        // though far fewer bars are animated.
        long bars = int.MaxValue / 9999L;
        Assert.Equal($"x{bars}", f.Stats.UnderstandingCountText!.Text);
        Assert.Equal(bars, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
        Assert.True(f.Stats.NextButton!.ActiveInHierarchy);
        // No target is listed for the canon degree: the icons hide.
        Assert.All(f.Stats.OverkillIcons, static i => Assert.False(i.GameObject.ActiveSelf));
        // Max throws on an empty sequence, so DefaultIfEmpty supplies 0 when the scene has no
        // ScreenEffects.
        Assert.InRange(Engine.Rendering.ScreenEffects.FindObjectsOfType<ScreenEffects>().Select(static s => s.ChromaticAberration).DefaultIfEmpty(0).Max(), 0, EndStats.MaxAberration);
    }

    /// <summary>
    /// At 99 wins the story opens at rank 18 unless its playedStory key exists, and rank 45 goes to
    /// the start scene even though no such key is set.
    /// </summary>
    [Theory]
    [InlineData(18, false, true)]
    [InlineData(18, true, false)]
    [InlineData(45, false, false)]
    public void A_winning_run_leads_to_its_story_only_the_first_time_and_below_degree_45(int rank, bool storyPlayed, bool toStory)
    {
        using var f = new EndFixture(rank, static r => r.Wins = 99, () =>
        {
            if (storyPlayed) BetterPrefs.SetString($"playedStory{rank}", "played it");
        });
        f.Reveal.ShowAllUnlocks(false, false).Forget();
        Assert.True(f.RunUntil(() => f.Stats.Done));
        f.Press(f.Stats.NextButton);
        Assert.True(f.RunUntil(() => f.Loads.Contains("start") || f.Loads.Contains("Story")));
        Assert.Equal(toStory ? "Story" : "start", f.Loads[^1]);
        // The forcePlayStory key must accompany the story scene and stay absent on the way to the
        // start scene.
        Assert.Equal(toStory, BetterPrefs.HasKey("forcePlayStory"));
    }

    [Fact]
    public void Abandoning_drops_the_run_without_an_award_and_opens_the_start_scene()
    {
        // Twenty wins would earn 19980, enough for one bar and a remainder, so the zeros below
        // show that the award was skipped, not that it was too small.
        using var f = new EndFixture(18, static r => r.Wins = 20);
        f.Reveal.ShowAllUnlocks(true, true).Forget();
        Assert.True(f.RunUntil(() => f.Loads.Contains("start")));
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));
        Assert.Equal(0, BetterPrefs.GetInt(EndOfRunAward.CurrencyKey, 0));
        Assert.Equal(0, BetterPrefs.GetInt(EndOfRunAward.LeftoverXpKey, 0));
    }

    [Fact]
    public void Held_honourable_victories_unlock_their_goals_at_the_end_of_the_run()
    {
        using var f = new EndFixture(18, static _ => { }, static () =>
        {
            BetterPrefs.SetString("19-honorable-victory", "yes");
            BetterPrefs.SetString("36-honorable-victory", "yes");
        });
        f.Reveal.ShowAllUnlocks(false, false).Forget();
        f.Host.Step(2);
        Assert.True(BetterPrefs.HasKey("goal/honorable-victory-1-2"));
        Assert.True(BetterPrefs.HasKey("goal/honorable-victory-3-1"));
        // No victory is held for this goal, so it has to stay locked while the other two are
        // granted.
        Assert.False(BetterPrefs.HasKey("goal/honorable-victory-1-1"));
    }

    [Fact]
    public void Creating_the_next_run_takes_the_just_unlocked_unit_and_clears_every_mark()
    {
        Level1CharacterData unit = null!;
        // The marks are set through prefs, before the run is created, since creation both reads
        // them for the unit pool and clears them.
        using var run = new RunFixture(18, prefs: () =>
        {
            unit = LockedUnit();
            BetterPrefs.SetString(unit.UnlockGoal, "unlocked");
            BetterPrefs.SetString(unit.UnlockGoal + "WasJustUnlocked", "woo!");
            // A goal no content waits on keeps no mark either.
            BetterPrefs.SetString("goal/win-battle-18WasJustUnlocked", "woo!");
        });
        run.Open();
        Assert.Contains(unit.Id, run.Run.AvailableCharacterIdsForThisRun);
        Assert.DoesNotContain(BetterPrefs.GetData().Keys, static k => k.EndsWith("WasJustUnlocked", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_or_a_gamepad_alone_take_the_player_through_the_reveal_and_the_statistics(bool pad)
    {
        using var f = new EndFixture(18, r =>
        {
            var unit = LockedUnit();
            BetterPrefs.SetString(unit.UnlockGoal, "unlocked");
            BetterPrefs.SetString(unit.UnlockGoal + "WasJustUnlocked", "woo!");
        });
        var reveal = f.Reveal;
        reveal.ShowAllUnlocks(false, false).Forget();
        f.Host.Step(2);
        // The pad is connected only once the reveal is open, so the change of device has to be
        // picked up in mid-screen.
        if (pad) f.Host.ConnectGamepad();
        Action submit = pad ? () => f.Host.TapGamepadButton(GamepadButton.South) : () => f.Host.TapKey(Key.Enter);
        // A direction press comes first so that keys or pad take over the selection before
        // anything is submitted.
        if (pad) f.Host.TapGamepadButton(GamepadButton.DpadDown);
        else f.Host.TapKey(Key.DownArrow);
        f.Host.Step(2);
        while (!f.Stats.GameObject.ActiveInHierarchy)
        {
            Assert.True(f.RunUntil(() => reveal.UnlockButton!.ActiveInHierarchy || reveal.NextButton!.ActiveInHierarchy || f.Stats.GameObject.ActiveInHierarchy));
            if (f.Stats.GameObject.ActiveInHierarchy) break;
            var shown = reveal.UnlockButton!.ActiveInHierarchy ? reveal.UnlockButton : reveal.NextButton!;
            // Lets the selection follow the button that has just appeared; submitting earlier
            // could go to the one shown before.
            f.Host.Step(2);
            Assert.Same(shown, EventSystem.Current!.CurrentSelectedGameObject);
            submit();
            f.Host.Step(2);
        }
        Assert.True(f.RunUntil(() => f.Stats.Done));
        f.Host.Step(2);
        Assert.Same(f.Stats.NextButton, EventSystem.Current!.CurrentSelectedGameObject);
        submit();
        Assert.True(f.RunUntil(() => f.Loads.Contains("start")));
    }
}
