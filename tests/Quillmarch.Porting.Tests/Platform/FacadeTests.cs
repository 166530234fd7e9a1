/*
 * Drives the static provider facades for saves, achievements and activities through a fully
 * started ServicesFixture. Calls pass from a provider to the system behind it, and the tests check
 * the outcome in the recording client, the log and the files under SaveRoot. Start brings the
 * services up; a save requested earlier stays pending until then. Tasks are completed through the
 * fixture's host, which supplies the frames they may wait for.
 */
using Quillmarch.Engine.Logging;
using Vantorel.Achievements;
using Vantorel.Platforms;
using Vantorel.Saves;

namespace Quillmarch.Porting.Tests.Platform;

public class FacadeTests
{
    [Fact]
    public void Saves_made_before_start_up_wait_then_write_the_table_and_missing_files_load_as_no_value()
    {
        using var fx = new ServicesFixture();
        var table = new string[1, 3] { { "int", "currentOrder", "2" } };
        // Requested before Start, so the task cannot finish yet and has to be run to completion
        // after it.
        var early = SaveMethodsProvider.SaveToCommon(table, "2dArray");
        Assert.False(early.IsCompleted);

        fx.Start();
        fx.Host.RunTask(early);

        var back = fx.Host.RunTask(SaveMethodsProvider.LoadFromCommon<string[,]>("2dArray"))!;
        Assert.Equal("currentOrder", back[0, 1]);
        Assert.Null(fx.Host.RunTask(SaveMethodsProvider.LoadFromCommon<string>("currentLanguage")));
        Assert.True(File.Exists(Path.Combine(fx.SaveRoot, "Common", "2dArray")));

        // Resolved against Common, this name would land directly in SaveRoot, which is why the
        // next check looks for the file there.
        Assert.Throws<ArgumentException>(() => fx.Host.RunTask(SaveMethodsProvider.SaveToCommon("x", "../escape")));
        Assert.False(File.Exists(Path.Combine(fx.SaveRoot, "escape")));
    }

    [Fact]
    public void Start_up_on_a_fresh_root_selects_slot_zero_through_the_activities_and_reads_no_statistics()
    {
        using var fx = new ServicesFixture().Start();
        Assert.Equal(0, fx.Get<SaveSystem>().GetCurrentSlot());
        // CommonSaveData is the only file after a first start, so loading the statistics must not
        // create one.
        Assert.Equal(new[] { "CommonSaveData" }, Directory.GetFiles(Path.Combine(fx.SaveRoot, "Common")).Select(Path.GetFileName));
        // Selecting slot 0 does not create its directory.
        Assert.False(Directory.Exists(Path.Combine(fx.SaveRoot, "Slot0")));
        Assert.Equal(1, fx.Client.Activations);
    }

    [Fact]
    public void Unlock_by_string_id_reaches_the_client_once_per_call_and_unknown_ids_are_logged_and_ignored()
    {
        using var fx = new ServicesFixture().Start();
        using var log = new CaptureLogSink();

        fx.Host.RunTask(StringAchievementsMethodsProvider.UnlockAchievement("defeat-golden-one"));
        // Repeated unlocks are not filtered out: two calls give two reports and two log lines.
        fx.Host.RunTask(StringAchievementsMethodsProvider.UnlockAchievement("defeat-golden-one"));
        fx.Host.RunTask(StringAchievementsMethodsProvider.UnlockAchievement("Defeat-Golden-One"));
        fx.Host.RunTask(StringAchievementsMethodsProvider.UnlockAchievement("off"));
        fx.Host.RunTask(StringAchievementsMethodsProvider.UnlockAchievement("no-id"));

        Assert.Equal(new[] { ("gp_golden", 100.0), ("gp_golden", 100.0) }, fx.Client.Reports);
        Assert.Equal(2, log.Messages.Count(m => m == "Unlocked achievement: The golden one"));
        // Assert.Single shows that only the differently cased id misses the lookup, since ids are
        // case-sensitive. The ids "off" and "no-id" are therefore found, yet neither reaches the
        // client.
        var miss = Assert.Single(log.Entries, e => e.Message.Contains("has no value with id"));
        Assert.Equal(LogLevel.Info, miss.Level);
        Assert.EndsWith("has no value with id: Defeat-Golden-One)", miss.Message);
    }

    [Fact]
    public void A_lookup_missing_for_the_identifier_type_is_logged()
    {
        using var fx = new ServicesFixture().Start();
        using var log = new CaptureLogSink();
        // The lookup is chosen by identifier type, so an int id finds none and the call ends with
        // a log entry instead of an exception.
        fx.Host.RunTask(AchievementsMethodsProvider<int>.UnlockAchievement(7));
        Assert.Contains("There is no lookup for 7 of type Int32", log.Messages);
        Assert.Empty(fx.Client.Reports);
    }

    [Fact]
    public void A_second_collection_for_the_same_value_type_stays_out_and_lookups_use_the_first()
    {
        // Opened before the fixture because the refusal is logged while the services start.
        using var log = new CaptureLogSink();
        using var fx = new ServicesFixture(extra: go => go.AddComponent<AchievementLookupsCollection>()).Start();
        Assert.Single(log.Messages, m => m == "Can't register AchievementLookupsCollection There is already registered a lookups collection for Achievement");
        fx.Host.RunTask(StringAchievementsMethodsProvider.UnlockAchievement("defeat-golden-one"));
        Assert.Single(fx.Client.Reports);
    }

    [Fact]
    public void Activities_are_kept_in_their_two_files_with_their_tags()
    {
        using var fx = new ServicesFixture().Start();
        var activities = fx.Get<ActivitiesSystem>();
        var never = new ActivityTag { ActivityId = "never" };

        fx.Host.RunTask(StringActivitiesMethodsProvider.RegisterActivity("rank-1"));
        // Registering the same activity again leaves a single entry.
        fx.Host.RunTask(StringActivitiesMethodsProvider.RegisterActivity("rank-1"));
        Assert.Equal(new[] { "rank-1" }, activities.CurrentActivities);

        // An activity that was never registered still moves to the completed list when it is
        // unregistered.
        fx.Host.RunTask(activities.UnregisterActivity(never));
        Assert.Equal(new[] { "never" }, activities.CompletedActivities);

        var slot = Path.Combine(fx.SaveRoot, "Slot0");
        // The full text is compared because the type and assembly names in the tags are part of
        // the save format; renaming either would break this check.
        Assert.Equal(
            "{\n  \"$type\": \"Vantorel.Platforms.ActivityData, Vantorel.Platforms.Runtime.Common.Activities.Common\",\n" +
            "  \"Activities\": {\n    \"$type\": \"System.Collections.Generic.List`1[[System.String, mscorlib]], mscorlib\",\n" +
            "    \"$values\": [\n      \"rank-1\"\n    ]\n  }\n}",
            File.ReadAllText(Path.Combine(slot, "ActivitiesCurrentData")));
        Assert.Contains("\"never\"", File.ReadAllText(Path.Combine(slot, "ActivitiesCompletedData")));

        fx.Host.RunTask(StringActivitiesMethodsProvider.UnregisterActivity("rank-1"));
        fx.Host.RunTask(activities.RestartActivities());
        Assert.Empty(activities.CurrentActivities);
        // Restarting keeps the completed list, in the order of completion: "never" was
        // unregistered first, then "rank-1".
        Assert.Equal(new[] { "never", "rank-1" }, activities.CompletedActivities);
    }

    [Fact]
    public void Statistics_add_once_and_a_holder_file_reads_empty()
    {
        using var fx = new ServicesFixture().Start();
        fx.Host.RunTask(StringAchievementsMethodsProvider.SetStat("wins", 3));
        fx.Host.RunTask(StringAchievementsMethodsProvider.ModifyStat("wins", 5));
        // Extra frames give a delayed second addition time to show: 3 plus 5 must stay 8 and not
        // become 13.
        fx.Host.Step(2);
        Assert.Equal(8, fx.Host.RunTask(StringAchievementsMethodsProvider.GetStat("wins")));

        fx.Host.RunTask(fx.Get<AchievementSystem>().StatsHandler!.Save());
        // The holder is written as its tag alone, so the 8 held in memory does not appear in the
        // file.
        Assert.Equal(
            "{\n  \"$type\": \"Vantorel.Achievements.StatsHolder, Vantorel.Achievements.Runtime.Common\"\n}",
            File.ReadAllText(Path.Combine(fx.SaveRoot, "Common", "GooglePlay_AchievementStats")));
    }
}
