/*
 * Checks where lighting a candle leads: first by calling ChooseScene directly against a table of
 * flags and saved ranks, then by pressing candles in a running scene. The direct tests seed
 * preferences, make one call and read back the scene name and the changed keys. The scene tests go
 * through CandleFixture, which owns the host and the preference scope and records each scene load.
 * A press comes first, then the tutorial answer or key, then enough frames for the load and its
 * preference writes to be done before they are read.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Screens;

public class CandleSceneTests
{
    /// <summary>
    /// Rank is the one field set, so saved runs in these tests differ in nothing else.
    /// </summary>
    private static string RunJson(int rank) => GameJson.ToJson(new SerializedGameData { Rank = rank });

    /// <summary>
    /// With neither flag the answer is "Store" at order 0 and any saved run is dropped. A run at
    /// rank 27 is continued ("store", order untouched) only when triadic is set; canonical alone
    /// goes to "start" with 9 and keeps it. With both flags, a missing run gives 9 but a run at
    /// rank 0 gives 18.
    /// </summary>
    public static TheoryData<bool, bool, int?, string, int?, bool> Table => new()
    {
        // canonical, triadic, saved run rank (null: none), scene, "currentOrder" after (null: untouched), "gamedata" kept
        { false, false, null, "Store", 0, false },
        { false, false, 5, "Store", 0, false },
        { true, false, null, "start", 9, false },
        { true, false, 27, "start", 9, true },
        { false, true, 27, "store", null, true },
        { true, true, 27, "store", null, true },
        { false, true, 0, "start", 18, true },
        { true, true, 0, "start", 18, true },
        { true, true, null, "start", 9, false },
        { false, true, null, "start", 18, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void TheLitCandleLeadsByTheDecisionTable(bool canonical, bool triadic, int? savedRank, string scene, int? order, bool runKept)
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        // No row expects 44 to be written, so an untouched order can be told from 0, 9 and 18.
        BetterPrefs.SetInt("currentOrder", 44);
        BetterPrefs.SetString("tutorialDone", "true");
        // A null rank leaves the key absent, which is a different case from a saved run at rank 0.
        if (savedRank is { } r) BetterPrefs.SetString("gamedata", RunJson(r));

        Assert.Equal(scene, TransitionFromCandleScene.ChooseScene(canonical, triadic));

        Assert.Equal(order ?? 44, BetterPrefs.GetInt("currentOrder"));
        Assert.Equal(runKept, BetterPrefs.HasKey("gamedata"));
        // Only the tutorial row forgets the tutorial.
        Assert.Equal(canonical || triadic, BetterPrefs.HasKey("tutorialDone"));
        // Choosing a scene changes preferences in memory but writes no table to the store.
        Assert.Empty(prefs.Store.Tables);
    }

    [Fact]
    public void AnUnreadableSavedRunIsNotContinued()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        BetterPrefs.SetString("gamedata", "{ not json");
        // The broken text gives the same answer as the triadic row without a run: "start" and 18,
        // plus a warning in the log.
        Assert.Equal("start", TransitionFromCandleScene.ChooseScene(false, true));
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("saved run"));
    }

    /// <summary>The candle scene itself, loaded in a host with the start scene absent, as in this build.</summary>
    private sealed class CandleFixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PrefsScope Prefs = new();
        public readonly List<string> Loads = new();

        /// <summary>
        /// The field initialisers have already opened the host and preferences, so the callback can
        /// set preferences that the scene's objects find when they start.
        /// </summary>
        public CandleFixture(Action? before = null)
        {
            before?.Invoke();
            GameScenes.Register();
            // Subscribed before the start, so "Candle" itself is the first entry in Loads.
            SceneManager.SceneLoaded += (s, _) => Loads.Add(s.Name);
            Host.Start("candle");
            Host.Step(60);
        }

        public LightCandleButton Candle(string name) => GameObject.Find(name)!.GetComponent<LightCandleButton>()!;

        /// <summary>
        /// Pointer input takes screen coordinates, so the world point is projected through the main
        /// camera.
        /// </summary>
        public Vector2 ScreenOf(Component c) => Camera.Main!.WorldToScreenPoint(c.Transform.Position + new Vector3(0, 0.15f, 0));

        public void Press(Component c)
        {
            Host.PressPointer(ScreenOf(c));
            Host.ReleasePointer();
        }

        public void Dispose()
        {
            // Closed in the reverse of the order they were opened, so the host is still there
            // while the preferences are put back.
            Prefs.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void FirstLaunchAsksOnceAndASecondCandleCannotStartAnotherLoad()
    {
        using var fx = new CandleFixture();
        using var log = new CaptureLogSink();
        var canon = fx.Candle("Candle Canon");
        var triad = fx.Candle("Candle Triad");
        var popup = triad.TutorialPopup!;
        Assert.False(popup.ActiveSelf);

        fx.Press(triad);
        Assert.True(popup.ActiveSelf);
        Assert.False(triad.interactable);

        // While the question is open another candle's press is refused outright.
        fx.Press(canon);
        // Lighting still being null shows that the refused press started nothing.
        Assert.Null(canon.Lighting);

        TransitionFromCandleScene.Instance!.RespondNo();
        fx.Host.Step(120);

        Assert.Equal("no", BetterPrefs.GetString("askedToPlayTutorial"));
        // One load of the start screen, no second one.
        Assert.Equal(["Candle", "start"], fx.Loads);
        // 18 is the triadic result without a saved run; 9 would mean that the canon candle's press
        // had counted.
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));

        // Asked once: the candle scene shown again lights without a question.
        SceneManager.LoadScene("candle");
        // The reload makes new objects, so the candle is looked up by name again instead of
        // through the earlier variable.
        fx.Host.Step(60);
        fx.Press(fx.Candle("Candle Canon"));
        Assert.False(fx.Candle("Candle Canon").TutorialPopup!.ActiveSelf);
        fx.Host.Step(120);
        Assert.Equal(9, BetterPrefs.GetInt("currentOrder"));
    }

    [Fact]
    public void AnsweringYesPlaysTheTutorialWhicheverCandleWasLit()
    {
        using var fx = new CandleFixture(() => BetterPrefs.SetString("gamedata", RunJson(27)));
        using var log = new CaptureLogSink();
        var triad = fx.Candle("Candle Triad");
        // The label offers to continue, so without the question this candle would lead to the
        // saved run.
        Assert.Equal("continue-button", triad.TextLocalize!.Term);

        fx.Press(triad);
        TransitionFromCandleScene.Instance!.RespondYes();
        fx.Host.Step(120);

        // Order 0 is the tutorial's; continuing at rank 27 would have left the order alone.
        Assert.Equal(("yes", 0), (BetterPrefs.GetString("askedToPlayTutorial"), BetterPrefs.GetInt("currentOrder")));
        Assert.Equal("Store", fx.Loads[^1]);
        // The saved run at rank degree 27 is dropped: the game scene opens a new tutorial run in its place.
        Assert.Equal(0, GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString("gamedata", ""))?.Rank ?? 0);
    }

    [Fact]
    public void ALockedCandleShowsItsLockAndInfoAndCannotBeLit()
    {
        // With the question already answered, no popup can be what stops the press; only the lock
        // is left.
        using var fx = new CandleFixture(() => BetterPrefs.SetString("askedToPlayTutorial", "no"));
        var sealedCandle = fx.Candle("Candle Sealed");
        Assert.True(sealedCandle.ButtonLock!.ActiveSelf);
        Assert.False(sealedCandle.ButtonText!.GameObject.ActiveSelf);
        Assert.True(fx.Candle("Candle Canon").ButtonText!.GameObject.ActiveSelf);
        Assert.False(fx.Candle("Candle Canon").ButtonLock!.ActiveSelf);

        fx.Host.MovePointer(fx.ScreenOf(sealedCandle));
        Assert.True(sealedCandle.UnlockInfo!.ActiveSelf);
        fx.Press(sealedCandle);
        fx.Host.Step(90);
        Assert.Null(sealedCandle.Lighting);
        Assert.Equal(["Candle"], fx.Loads);
    }

    [Fact]
    public void ShiftSSkipsTheTutorialEvenWhileTheQuestionIsOpen()
    {
        using var fx = new CandleFixture();
        using var log = new CaptureLogSink();
        fx.Press(fx.Candle("Candle First Rite"));
        Assert.True(fx.Candle("Candle First Rite").TutorialPopup!.ActiveSelf);

        // Shift stays held while S is tapped, since the shortcut needs both.
        fx.Host.PressKey(Key.LeftShift);
        fx.Host.TapKey(Key.S);
        fx.Host.Step(2);

        Assert.Equal("skipped", BetterPrefs.GetString("tutorialDone"));
        Assert.Equal(["Candle", "start"], fx.Loads);
        // Skipping is not an answer, so the question's own key stays unset.
        Assert.False(BetterPrefs.HasKey("askedToPlayTutorial"));
    }
}
