/*
 * Tests the static helpers of U, namely scaled waits, number text, localized parameters,
 * completion percentage and rank names, together with StableHash. Waits move on only when the
 * HeadlessHost is stepped, and its runtime also holds the language terms. Tests that read saved
 * progress open a PrefsScope, so each starts from its own store.
 */
using System.Globalization;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Utilities;

public class UTests
{
    [Fact]
    public void TimeScaleWaitCountsScaledGameTime()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 2;
        var wait = U.TimeScaleWait(600);
        int frames = 0;
        // The cap of 100 frames turns a wait that never completes into a failed range check
        // instead of an endless loop.
        while (!wait.IsCompleted && frames < 100)
        {
            host.Step();
            frames++;
        }
        // 0.6 s of game time at scale 2 is 0.3 s of real time: 18 frames of 1/60 s.
        Assert.InRange(frames, 17, 19);
        Assert.True(U.TimeScaleWait(0).IsCompleted);
    }

    [Fact]
    public void TimeScaleWaitStallsAtScaleZeroAndResumes()
    {
        using var host = new HeadlessHost();
        host.Step();
        Time.TimeScale = 0;
        var wait = U.TimeScaleWait(100);
        // At 1/60 s a frame this is 5 s of real time against a wait of 100 ms, so only the zero
        // scale can be holding it back.
        host.Step(300);
        Assert.False(wait.IsCompleted);
        Time.TimeScale = 1;
        Assert.True(host.RunUntil(() => wait.IsCompleted, 10));
    }

    [Fact]
    public void WaitAndPerformRunsAfterGameTimeAndAtOnceForNoDelay()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        // No frame is stepped before the count is checked, so zero and negative delays must run
        // the action inside the call itself.
        U.WaitAndPerform(0, () => ran++);
        U.WaitAndPerform(-1, () => ran++);
        Assert.Equal(2, ran);
        var later = U.WaitAndPerform(0.5f, () => ran++);
        // Twenty frames are about 0.33 s, short of the 0.5 s delay; the next 20 carry it past.
        host.Step(20);
        Assert.Equal(2, ran);
        host.RunTask(later, 20);
        Assert.Equal(3, ran);
    }

    /// <summary>
    /// The unit is chosen before rounding: 999,999 is below a million, so it is divided by 1000 and
    /// 999.999 rounds to "1,000.0K" and not "1.0M". Values under 1000, negative values and those
    /// beyond the billions are written out plainly.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(999_999f, "1,000.0K")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(3_000_000_000f, "3.0B")]
    [InlineData(5e12f, "5000000000000")]
    [InlineData(0f, "0")]
    [InlineData(-5000f, "-5000")]
    [InlineData(12.5f, "12.5")]
    public void NumberTruncationAbbreviatesByThousands(float number, string expected)
    {
        using var host = new HeadlessHost();
        var culture = CultureInfo.CurrentCulture;
        // The separators in the expected strings depend on the culture, so it is pinned here and
        // put back in the finally block even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, U.NumberTruncation(number));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void NumberTruncationInPolishWritesThePlainNumber()
    {
        using var host = new HeadlessHost();
        // A thousands term is registered on purpose, so the plain number is shown to come from the
        // language and not from a missing term.
        host.Runtime.Localization.AddTerms("Polish", new Dictionary<string, string> { ["thousands-letter"] = "{0} tys." }, "pl");
        Assert.True(LocalizationManager.SetLanguage("Polish"));
        Assert.Equal(1000f.ToString("0.#######", CultureInfo.CurrentCulture), U.NumberTruncation(1000));
    }

    [Fact]
    public void LocalizedStringWithParamsSplitsAtCommas()
    {
        using var host = new HeadlessHost();
        host.Runtime.Localization.AddTerms("English", new Dictionary<string, string> { ["test/pair"] = "[{[amt1]}|{[amt2]}]" });
        Assert.Equal("[3|5]", U.LocalizedStringWithParams("test/pair", "3,5"));
        // A placeholder without a matching part becomes empty, and a null parameter empties both.
        Assert.Equal("[7|]", U.LocalizedStringWithParams("test/pair", 7));
        Assert.Equal("[|]", U.LocalizedStringWithParams("test/pair", null));
    }

    [Fact]
    public void PercentCompleteCountsVictoriesOverkillTargetsAndTheCompendium()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        // Nothing is reached yet and the compendium count is missing, but the 9 victories and 30
        // targets keep the divisor at 39, so the result is 0 and not NaN.
        Assert.Equal(0f, U.CalculatePercentComplete());

        BetterPrefs.SetString("18-honorable-victory", "");
        BetterPrefs.SetString("38-honorable-victory", "");
        BetterPrefs.SetString("45-honorable-victory", "");
        BetterPrefs.SetInt("bestOverkillForRankDegree18", 100);
        BetterPrefs.SetInt("compendiumUnlockedAndEncounteredContentCount", 3);
        BetterPrefs.SetInt("compendiumContentCount", 10);
        // Reached: 2 victories (45 is not among the nine), 1 target (100 beats 50 but not 100), 3 entries.
        // Total: 9 victories + 30 targets + 10 entries.
        Assert.Equal(6f / 49f * 100f, U.CalculatePercentComplete(), 4);
    }

    [Fact]
    public void RankDegreeNames()
    {
        using var prefs = new PrefsScope();
        // With no rank saved the first name is returned. The current and the highest rank are read
        // from separate keys, so 1 and 45 give different names below.
        Assert.Equal("Initiata", U.GetCurrentOrderName());
        BetterPrefs.SetInt("currentOrder", 1);
        BetterPrefs.SetInt("highestOrder", 45);
        Assert.Equal(("Intellectus", "Eternal"), (U.GetCurrentOrderName(), U.GetHighestOrderString()));
    }

    /// <summary>
    /// The expected values are literals, so any change to the algorithm fails here. The hash is a
    /// 32-bit unsigned value read as a signed int: 2166136261 is above int.MaxValue and becomes
    /// -2128831035, hence the unchecked cast.
    /// </summary>
    [Fact]
    public void StableHashIsFixedAcrossProcesses()
    {
        // FNV-1a reference values: these must never change, or saved runs would reseed differently.
        Assert.Equal(unchecked((int)2166136261), StableHash.Of(""));
        Assert.Equal(1503741013, StableHash.Of("0123456789abcdef0123456789abcdef"));
        Assert.Equal(1550772661, StableHash.Of("ü€")); // both bytes of each code unit count
        Assert.NotEqual(StableHash.Of("team-1"), StableHash.Of("team-2"));
        // Each UTF-16 code unit feeds in its low byte and then its high byte, so "a" is hashed as
        // 0x61 followed by 0x00. Hashing the single byte 0x61 would give a different number.
        Assert.Equal(723832900, StableHash.Of("a"));
    }
}
