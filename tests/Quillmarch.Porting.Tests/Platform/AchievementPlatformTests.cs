/*
 * Checks how GooglePlayAchievements signs in, reports unlocks and keeps statistics, using a
 * recording client in place of the real games service. Build wires the platform to a StatsUnlocker
 * through the rig's injector; a test then runs Init, which signs in and loads the statistics,
 * before it unlocks or sets values. Results are read from three places: the client's Reports, the
 * captured log and the files under the rig's save root. The desktop client is tested directly,
 * without a rig.
 */
using Quillmarch.Engine.Logging;
using Vantorel.Achievements;

namespace Quillmarch.Porting.Tests.Platform;

public class AchievementPlatformTests
{
    /// <summary>
    /// Name appears in the log lines, while GooglePlayId is what the client receives.
    /// </summary>
    private static readonly Achievement Golden = new() { Name = "Golden", GooglePlayId = "gp_golden" };

    /// <summary>
    /// The statistics handler is registered before the platform is injected, so that the platform
    /// can resolve it. The name passed to StatsUnlocker is also the file name under Common. The
    /// caller owns the returned rig and must dispose it.
    /// </summary>
    private static (GooglePlayAchievements Platform, StatsUnlocker Stats, PlatformRig Rig) Build(RecordingGamesServicesClient client, AchievementCriteriaList? criteria = null)
    {
        var rig = new PlatformRig().Start();
        var stats = new StatsUnlocker(criteria, "GooglePlay_AchievementStats");
        var platform = new GooglePlayAchievements(client);
        rig.Injector.Register<IStatsHandler>(stats);
        rig.Injector.InjectInto(stats);
        rig.Injector.InjectInto(platform);
        return (platform, stats, rig);
    }

    [Theory]
    [InlineData(SignInStatus.Success, "Signed In", LogLevel.Info)]
    [InlineData(SignInStatus.Canceled, "Error: Canceled", LogLevel.Error)]
    [InlineData(SignInStatus.InternalError, "Error: InternalError", LogLevel.Error)]
    public void Sign_in_outcome_is_logged_and_later_unlocks_are_still_reported(SignInStatus status, string line, LogLevel level)
    {
        var client = new RecordingGamesServicesClient { SignInResult = status };
        var (platform, _, rig) = Build(client);
        using (rig)
        {
            // Opened before Init because the sign-in line is written during it; the report test
            // opens its sink after Init to leave that line out.
            using var log = new CaptureLogSink();
            rig.Run(platform.Init());
            Assert.Contains(log.Entries, e => e.Message == line && e.Level == level);
            // Runs for the cancelled and failed sign-ins too, so the platform must not hold back
            // reports on the strength of the sign-in status.
            platform.UnlockAchievement(new AchievementData(Golden));
            Assert.Single(client.Reports);
        }
    }

    /// <summary>
    /// The third case sets both flags: a throwing client counts as a failure even though
    /// ReportSucceeds is true, and adds an Exception entry to the usual failure line.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "Unlocked achievement: Golden")]
    [InlineData(false, false, false, "Failed to unlock achievement: Golden")]
    [InlineData(true, true, false, "Failed to unlock achievement: Golden")]
    public void Report_outcomes_reach_the_callback_and_the_log(bool succeeds, bool throws, bool expected, string line)
    {
        var client = new RecordingGamesServicesClient { ReportSucceeds = succeeds, ReportThrows = throws };
        var (platform, _, rig) = Build(client);
        using (rig)
        {
            rig.Run(platform.Init());
            using var log = new CaptureLogSink();
            // Starts as null so that a callback that never ran differs from one that passed false.
            bool? result = null;
            platform.UnlockAchievement(new AchievementData(Golden, (_, ok) => result = ok));
            Assert.Equal(expected, result);
            Assert.Contains(line, log.Messages);
            Assert.Equal(throws, log.Entries.Any(e => e.Level == LogLevel.Exception));
        }
    }

    [Fact]
    public void Desktop_client_signs_in_at_once_and_logs_each_report()
    {
        var client = new DesktopGamesServicesClient();
        // Reporting before Activate is an error on this client, so the order is Activate,
        // Authenticate, ReportProgress.
        Assert.Throws<InvalidOperationException>(() => client.ReportProgress("gp", 100.0, _ => { }));
        client.Activate();
        SignInStatus? status = null;
        client.Authenticate(s => status = s);
        // The callback has run before Authenticate returns, so no frame or wait is needed;
        // ReportProgress behaves the same way below.
        Assert.Equal(SignInStatus.Success, status);
        using var log = new CaptureLogSink();
        var done = false;
        client.ReportProgress("gp_golden", 100.0, ok => done = ok);
        Assert.True(done);
        Assert.Equal(new[] { ("gp_golden", 100.0) }, client.Reports);
        Assert.Contains("Achievement gp_golden reported at 100%.", log.Messages);
    }

    [Fact]
    public void Criteria_unlock_only_when_every_named_statistic_of_the_right_kind_is_met()
    {
        var both = new AchievementCriteria { Achievement = Golden, IntCriteria = { ["wins"] = 3, ["ties"] = 1 } };
        // Uses the same name, wins, but as a float criterion with threshold 0. An integer
        // statistic must not satisfy it, or a report for gp_f would appear below. The null list
        // entry must be tolerated as well.
        var floatOnly = new AchievementCriteria { Achievement = new Achievement { Name = "F", GooglePlayId = "gp_f" }, FloatCriteria = { ["wins"] = 0 } };
        var client = new RecordingGamesServicesClient();
        var (platform, stats, rig) = Build(client, new AchievementCriteriaList { AchievementsCriteria = { both, floatOnly, null } });
        using (rig)
        {
            using var log = new CaptureLogSink();
            // Set before Init, the value is dropped with a log entry, so the read that follows
            // gives 0.
            rig.Run(platform.SetStatInt(new StatDataInt("wins", 5, null)));
            Assert.Contains(log.Entries, e => e.Message.Contains("wins was set before the statistics were loaded"));
            Assert.Equal(0, platform.GetStatInt(new StatData("wins", null)));

            rig.Run(platform.Init());
            // wins at 5 meets its threshold of 3, but ties is still unset, so nothing is reported.
            // Setting ties to 1 meets the second threshold exactly and triggers the single report.
            rig.Run(platform.SetStatInt(new StatDataInt("wins", 5, null)));
            Assert.Empty(client.Reports);
            rig.Run(platform.SetStatInt(new StatDataInt("ties", 1, null)));
            Assert.Equal(new[] { ("gp_golden", 100.0) }, client.Reports);
            Assert.Equal(5, stats.GetStatInt(new StatData("wins", null)));
        }
    }

    /// <summary>
    /// setAside is true where the content is not a usable statistics holder: a foreign type tag, a
    /// null tag or a bare null. A null content means that no file is written, which is a normal
    /// first start.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\": \"Vantorel.Achievements.StatsHolder, Vantorel.Achievements.Runtime.Common\"}", false)]
    [InlineData(null, false)]
    [InlineData("{\"$type\": \"System.String[,], mscorlib\"}", true)]
    [InlineData("{\"$type\":null}", true)]
    [InlineData("null", true)]
    public void Statistics_file_loads_empty_and_a_bad_one_does_not_stop_start(string? content, bool setAside)
    {
        var client = new RecordingGamesServicesClient();
        var (platform, stats, rig) = Build(client);
        using (rig)
        {
            if (content is not null)
            {
                Directory.CreateDirectory(Path.Combine(rig.SaveRoot, "Common"));
                File.WriteAllText(rig.CommonFile("GooglePlay_AchievementStats"), content);
            }
            using var log = new CaptureLogSink();
            rig.Run(platform.Init());
            Assert.True(stats.IsInitialized);
            Assert.Equal(0, stats.GetStatInt(new StatData("wins", null)));
            Assert.Equal(setAside, log.Errors.Any(e => e.Message.Contains("GooglePlay_AchievementStats")));
            // The existence check comes first because GetFiles throws on a missing directory,
            // which is possible when no file was written.
            Assert.Equal(setAside, Directory.Exists(Path.Combine(rig.SaveRoot, "Common"))
                && Directory.GetFiles(Path.Combine(rig.SaveRoot, "Common"), "*.corrupt-*").Length == 1);
        }
    }

    [Fact]
    public void A_statistics_file_that_cannot_be_read_is_logged_as_an_error_and_left_as_it_is()
    {
        // The test depends on /dev/zero, so on other systems it returns without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var (platform, stats, rig) = Build(new RecordingGamesServicesClient());
        using (rig)
        {
            Directory.CreateDirectory(Path.Combine(rig.SaveRoot, "Common"));
            // /dev/zero yields zero bytes without end, so a loader that simply read to the end of
            // the file would never finish.
            File.CreateSymbolicLink(rig.CommonFile("GooglePlay_AchievementStats"), "/dev/zero");
            using var log = new CaptureLogSink();
            rig.Run(platform.Init());
            Assert.True(stats.IsInitialized);
            Assert.Contains(log.Errors, e => e.Message.StartsWith("The statistics could not be read from GooglePlay_AchievementStats"));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("AchievementStats"));
            // The link must still be in place: an unreadable file is neither renamed as corrupt
            // nor overwritten.
            Assert.Equal("/dev/zero", new FileInfo(rig.CommonFile("GooglePlay_AchievementStats")).LinkTarget);
        }
    }
}
