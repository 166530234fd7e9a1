/*
 * Checks three small pieces of the start and credits screens through their static methods: the
 * completion percentage, the first-win record and the filter on links. Only the last needs a host,
 * to count what was opened.
 */
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens.Start;

namespace Quillmarch.Game.Tests.Screens;

public class StartScreenPartsTests
{
    /// <summary>
    /// 99.5 goes up to the even 100 while 98.5 goes down to the even 98, where rounding halves up
    /// would give 99%.
    /// </summary>
    [Theory]
    [InlineData(42.3f, "42%")]
    [InlineData(99.5f, "100%")]
    [InlineData(98.5f, "98%")]
    [InlineData(0.4f, "0%")]
    public void TheCompletionRoundsHalvesToEven(float percent, string shown) => Assert.Equal(shown, PercentComplete.Format(percent));

    [Fact]
    public void TheFirstWinRecordReadsZerosWithoutAWin()
    {
        using var prefs = new PrefsScope();
        Assert.Equal("0 - 0 - 0", ShowCreditsRecord.Record());
        // The middle figure is left unset to show that each missing one reads as 0 by itself.
        BetterPrefs.SetInt("totalWinsOnFirstWin", 9);
        BetterPrefs.SetInt("totalLossesOnFirstWin", 2);
        Assert.Equal("9 - 0 - 2", ShowCreditsRecord.Record());
    }

    [Theory]
    [InlineData("https://example.org/quillmarch", true)]
    [InlineData("http://example.org/quillmarch", false)]
    [InlineData("https://example.org/quillmarch?x=1", false)]
    [InlineData("https://example.org/other", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--new-window https://example.org/quillmarch", false)]
    [InlineData("", false)]
    public void OnlyTheGamesOwnHttpsPagesOpen(string url, bool opened)
    {
        using var host = new HeadlessHost();
        // The plain http address is on the list and still refused, so being listed is not enough.
        // The match is exact too: a query added to the listed page fails.
        IReadOnlyList<string> allowed = ["https://example.org/quillmarch", "http://example.org/quillmarch"];
        Assert.Equal(opened, URLLinkButton.Open(url, allowed));
        Assert.Equal(opened ? 1 : 0, host.Platform.OpenedUrls.Count);
    }
}
