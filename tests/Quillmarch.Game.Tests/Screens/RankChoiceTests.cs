/*
 * Checks the rank selection screen: the keys and terms RankInfoController derives from a degree
 * number, the overkill icons and goal lines, and the card and degree buttons. State passes between
 * these pieces through BetterPrefs: a stored victory opens a degree or card, a press writes
 * "currentOrder", and an "-animation-has-happened" key records that an opening was already shown.
 * Tests that build objects open a HeadlessHost first, and those that read or write prefs also open
 * a PrefsScope, since they count on keys they did not store being absent. The private helpers
 * build wired components, and frames or tasks are then run on the host before the outcome is read.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens.Ranks;

namespace Quillmarch.Game.Tests.Screens;

public class RankChoiceTests
{
    [Theory]
    // degree, rank string, heading term, degree term index
    [InlineData(0, "0", "first-rank-name", 0)]
    [InlineData(9, "9", "first-rank-name", 0)]
    [InlineData(18, "18", "first-rank-name", 0)]
    [InlineData(20, "20", "first-rank-name", 2)]
    [InlineData(27, "27", "second-rank-name", 0)]
    [InlineData(29, "29", "second-rank-name", 2)]
    [InlineData(37, "37", "third-rank-name", 1)]
    [InlineData(45, "45", "serpents-arena", 0)]
    public void EachRankDegreeHasKeysOfItsOwn(int degree, string rankString, string heading, int degreeIndex)
    {
        Assert.Equal(rankString, RankInfoController.GetRankString(degree));
        Assert.Equal(heading, RankInfoController.RankHeadingTerm(degree));
        // In these rows the index equals the remainder of the degree divided by nine: 20 gives 2,
        // 37 gives 1 and 45 gives 0.
        Assert.Equal(degreeIndex, RankInfoController.DegreeIndex(degree));
    }

    [Fact]
    public void GoalAndVictoryKeysNoLongerCollideAcrossDegrees()
    {
        // The list holds neighbours within a rank (18, 19, 20) as well as first degrees of
        // different ranks, so a key built from the rank alone would repeat. Twelve degrees with
        // three goals each must give 36 distinct goal keys.
        int[] degrees = [0, 9, 18, 19, 20, 27, 28, 29, 36, 37, 38, 45];
        var goalKeys = degrees.SelectMany(d => Enumerable.Range(1, 3).Select(n => RankInfoController.GoalKey(d, n))).ToList();
        var totalKeys = degrees.Select(RankInfoController.TotalVictoryKey).ToList();
        Assert.Equal(goalKeys.Count, goalKeys.Distinct().Count());
        Assert.Equal(totalKeys.Count, totalKeys.Distinct().Count());
        Assert.Equal("27-goal-2", RankInfoController.GoalKey(27, 2));
        Assert.Equal("18-total-victory", RankInfoController.TotalVictoryKey(18));
    }

    private static OverkillIcon Icon() => new GameObject("icon").AddComponent<OverkillIcon>(o =>
    {
        // The sprite sits on the icon's own object and the number on a separate one, so hiding the
        // icon is asserted on the former while the text is read from the latter.
        o.sr = o.GameObject.AddComponent<SpriteRenderer>();
        o.TargetNumberTextMesh = new GameObject("n").AddComponent<TextRenderer>();
    });

    [Fact]
    public void OverkillTargetsLightOnceReached()
    {
        using var host = new HeadlessHost();
        var icons = Enumerable.Range(0, 3).Select(_ => Icon()).ToList();
        for (int i = 0; i < 3; i++) icons[i].Setup(45, 700, i);
        Assert.Equal(["333", "666", "999"], icons.Select(i => i.TargetNumberTextMesh!.Text));
        // With a score of 700 the targets 333 and 666 are reached and turn white, while 999 is not
        // and keeps the icon's own OffColor.
        Assert.Equal([Color.White, Color.White, icons[2].OffColor], icons.Select(i => i.sr!.Color));
        // A target exactly met counts as reached.
        icons[0].Setup(18, 50, 0);
        // This icon was already white from the first round, with target 333. Had Setup kept that
        // target, 50 would fall short and turn it off, so the target must be taken anew from the
        // degree.
        Assert.Equal(Color.White, icons[0].sr!.Color);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 1)]
    [InlineData(21, 2)]
    [InlineData(18, 3)]
    public void ADegreeWithoutThatTargetHidesItsIcon(int degree, int index)
    {
        using var host = new HeadlessHost();
        var icon = Icon();
        // The score of 999 is high on purpose: an icon hidden here is hidden because the degree
        // has no target at that index, not because the target is unmet.
        icon.Setup(degree, 999, index);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Equal("", icon.TargetNumberTextMesh!.Text);
    }

    [Fact]
    public void AGoalLineWithoutATermShowsItsKeyAndTicksWhenStored()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        var go = new GameObject("line");
        var text = go.AddComponent<TextRenderer>();
        var line = go.AddComponent<GoalCheckbox>(g =>
        {
            g.Checkbox = new GameObject("tick");
            g.GoalText = text;
            g.Localizer = go.AddComponent<Localize>();
            g.LocalizationParamsManager = go.AddComponent<LocalizationParams>();
        });
        Assert.False(line.Setup("18-total-victory", "", ""));
        Assert.Equal("18-total-victory", line.Localizer!.Term);
        // Despite its name, CheckedColor is the text colour of a line whose goal is not met; a met
        // goal turns the text white, as the second half shows.
        Assert.Equal(line.CheckedColor, text.Color);
        Assert.False(line.Checkbox!.ActiveSelf);

        BetterPrefs.SetInt("highestLevel18", 7);
        Assert.True(line.Setup("highestLevel18", "7", "highestBattle"));
        Assert.Equal("highestBattle", line.Localizer.Term);
        Assert.Equal("7", line.LocalizationParamsManager!.GetParameterValue("amt1"));
        Assert.True(line.Checkbox.ActiveSelf);
        Assert.Equal(Color.White, text.Color);
    }

    /// <summary>
    /// Orders are listed from the highest degree down, and the card's choice and its animation key
    /// both depend on that order. An empty unlockGoal with interactable true gives a card that is
    /// open from the start.
    /// </summary>
    private static ChooseRankButton Card(int[] orders, string unlockGoal = "", bool interactable = true, List<OverkillIcon>? icons = null) =>
        new GameObject("card").AddComponent<ChooseRankButton>(b =>
        {
            b.OverkillIcons = icons ?? [];
            b.ButtonForOrders = [.. orders];
            b.UnlockGoal = unlockGoal;
            b.interactable = interactable;
            b.Exclamation = new GameObject("!");
            b.Lock = new GameObject("lock");
            b.Renderer = b.GameObject.AddComponent<SpriteRenderer>();
        });

    [Theory]
    [InlineData(new string[0], 18)]
    [InlineData(new[] { "18-honorable-victory" }, 19)]
    [InlineData(new[] { "18-honorable-victory", "19-honorable-victory" }, 20)]
    [InlineData(new[] { "19-honorable-victory" }, 20)]
    public void ACardChoosesTheFirstDegreeWhosePreviousHonourableVictoryIsStored(string[] victories, int chosen)
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        foreach (var v in victories) BetterPrefs.SetString(v, "won");
        var card = Card([20, 19, 18]);
        host.Step();
        host.RunTask(card.Press());
        Assert.Equal(chosen, BetterPrefs.GetInt("currentOrder"));
    }

    [Fact]
    public void TheNewContentMarkShowsUntilTheCardIsPressed()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        BetterPrefs.SetString("18-honorable-victory", "won");
        var card = Card([20, 19, 18]);
        host.Step(2);
        Assert.True(card.Exclamation!.ActiveSelf);

        host.RunTask(card.Press());
        // The key is named after the victory that opened the new degree, not after the card, so a
        // later victory can bring the mark back.
        Assert.True(BetterPrefs.HasKey("18-honorable-victory-animation-has-happened"));
        // Switching the object off and on makes the card enable again, which is when it would
        // decide afresh whether to show the mark; the key stored by the press keeps it hidden.
        card.GameObject.SetActive(false);
        card.GameObject.SetActive(true);
        host.Step(2);
        Assert.False(card.Exclamation.ActiveSelf);
    }

    [Fact]
    public void ALockedCardBreaksItsLockOnceItsGoalIsStoredAndOpensAtOnceAfter()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        var card = Card([29, 28, 27], "18-honorable-victory", interactable: false);
        host.Step(2);
        // With the goal missing there is no lock to break, so enabling ends within two frames and
        // the card stays shut. The press that follows must write no choice at all.
        Assert.True(card.Enabling!.IsCompleted);
        host.RunTask(card.Press());
        Assert.False(BetterPrefs.HasKey("currentOrder"));

        BetterPrefs.SetString("18-honorable-victory", "won");
        card.GameObject.SetActive(false);
        card.GameObject.SetActive(true);
        // Enabling is read again after the reactivation because each enabling has its own task;
        // the one checked earlier had already finished.
        host.RunTask(card.Enabling!, 600);
        Assert.True(card.interactable);
        // The key joins the card's orders as listed, 29, 28 and 27, so reordering them would
        // change the key and make the lock break again.
        Assert.True(BetterPrefs.GetBool("292827-animation-has-happened"));
        Assert.False(card.Lock!.ActiveSelf);

        // Shutting the card by hand shows that the next enabling reopens it. With the animation
        // key stored, that takes one frame instead of a played animation.
        card.interactable = false;
        card.GameObject.SetActive(false);
        card.GameObject.SetActive(true);
        host.Step();
        Assert.True(card.Enabling!.IsCompleted);
        Assert.True(card.interactable);
    }

    [Fact]
    public void TheArenaCardShowsOnlyItsOwnThreeTargetsAndTheCanonNone()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        // All three places hold degree 45, so filling a trio of icons for each would show 333, 666
        // and 999 three times over. Just one set may stay active among the nine icons, and it
        // shows even though no score is stored.
        var arena = Card([45, 45, 45], icons: [.. Enumerable.Range(0, 9).Select(_ => Icon())]);
        var canon = Card([9, 9, 9], icons: [.. Enumerable.Range(0, 9).Select(_ => Icon())]);
        host.Step(2);
        Assert.Equal(["333", "666", "999"], arena.OverkillIcons.Where(i => i.GameObject.ActiveSelf).Select(i => i.TargetNumberTextMesh!.Text));
        Assert.DoesNotContain(canon.OverkillIcons, i => i.GameObject.ActiveSelf);
    }

    private static ChooseSetButton Degree(int order, string unlockKey) => new GameObject($"degree {order}").AddComponent<ChooseSetButton>(b =>
    {
        b.ButtonForOrder = order;
        b.UnlockKey = unlockKey;
        b.Lock = new GameObject("lock");
        b.GameObject.AddComponent<SpriteRenderer>();
    });

    /// <summary>
    /// Degrees 18, 27 and 0 open with nothing stored, while 19 needs its key. The animation key is
    /// no substitute for the unlock key: 45 stays locked with it alone. Degree 9 opens in that same
    /// state, so the degree itself matters too.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Unlocks => new()
    {
        // degree, unlock key stored, animation key stored, locked after enabling
        { 18, false, false, false },
        { 27, false, false, false },
        { 0, false, false, false },
        { 19, false, false, true },
        { 19, true, true, false },
        { 9, false, true, false },
        { 45, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void ADegreeOpensByItsKey(int order, bool keyStored, bool animationStored, bool locked)
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        if (keyStored) BetterPrefs.SetString("key", "won");
        if (animationStored) BetterPrefs.SetString("key-animation-has-happened", "yes!");
        var button = Degree(order, "key");
        host.Step(2);
        // No row pairs a stored unlock key with a missing animation key, so no announcement plays
        // and two frames are enough.
        Assert.True(button.Enabling!.IsCompleted);
        Assert.Equal(locked, button.Disabled);
        Assert.Equal(locked, button.Lock!.ActiveSelf);
    }

    [Fact]
    public void ANewlyOpenDegreeAnnouncesItselfOnceAndBecomesTheChoice()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("currentOrder", 18);
        BetterPrefs.SetString("18-honorable-victory", "won");
        var button = Degree(19, "18-honorable-victory");
        // No frame is stepped first, so the task must exist as soon as the component is added. It
        // has to run to its end before the prefs are read, as the announcement itself moves the
        // choice from 18 to 19 without a press.
        host.RunTask(button.Enabling!, 600);
        Assert.False(button.Disabled);
        Assert.Equal(19, BetterPrefs.GetInt("currentOrder"));
        Assert.Equal("yes!", BetterPrefs.GetString("18-honorable-victory-animation-has-happened"));
    }

    [Fact]
    public void PressingADegreeChoosesItAndPressingTheChosenOrALockedOneDoesNothing()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("currentOrder", 18);
        var first = Degree(18, "entry-18");
        var locked = Degree(20, "19-honorable-victory");
        var panel = new GameObject("panel").AddComponent<RankInfoController>(r => r.ChooseSetButtons = [first, locked]);
        host.Step(2);

        locked.Press();
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        // The choice is moved to 27 directly in the prefs so that pressing 18 has something to
        // change; were it still 18, a working press would look the same as an ignored one.
        BetterPrefs.SetInt("currentOrder", 27);
        first.Press();
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        BetterPrefs.SetInt("currentOrder", 18);
        first.Press();
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        // Instance is static, so this also makes sure it points at the panel built here and not at
        // one from another test.
        Assert.Same(panel, RankInfoController.Instance);
    }
}
