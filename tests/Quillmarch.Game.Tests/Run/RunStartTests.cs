/*
 * Opens a run at rank degree 18 with the analytics controller swapped for a recording delegate,
 * and checks that the rankStart event is sent only while no honourable victory is stored for that
 * degree.
 */
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens.Start;

namespace Quillmarch.Game.Tests.Run;

public sealed class RunStartTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_new_run_reports_its_start_until_the_degree_has_an_honourable_victory(bool honourable, bool reported)
    {
        var events = new List<(string, string)>();
        var before = ScreenAnalytics.Controller;
        ScreenAnalytics.Controller = (name, text) => events.Add((name, text));
        try
        {
            using var run = new RunFixture(18, prefs: () =>
            {
                if (honourable) BetterPrefs.SetString("18-honorable-victory", "yes");
            });
            run.Open();
        }
        finally
        {
            // The controller is static, so without this restore later tests would report into this
            // test's list.
            ScreenAnalytics.Controller = before;
        }
        Assert.Equal(reported, events.Contains(("rankStart", "18")));
    }
}
