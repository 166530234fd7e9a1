/*
 * Loads the start scene headlessly and checks its cards, rank panel, play button, knowledge shop,
 * ending and balance, then walks it by keys or pad alone. StartFixture does the common setup: it
 * writes preferences, registers the scenes, boots, optionally connects a pad and loads the start
 * scene, recording the loads and log entries. Tests put state that must exist at load time in the
 * fixture's callback, and state read on opening a panel may follow later. Persistent managers live
 * in statics that outlast a host, so Forget has to run between hosts.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Screens;

/// <summary>The start scene loaded in a host, reached through the boot scene as the game reaches it.</summary>
public sealed class StartFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the preference scope and the log
    /// capture are in place before the first preference is written or scene loaded.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly PrefsScope Prefs = new();
    public readonly CaptureLogSink Log = new();
    public readonly List<string> Loads = new();

    /// <summary>
    /// The callback runs before the scenes are registered or loaded, so what it writes is there for
    /// the boot scene as well as the start scene.
    /// </summary>
    public StartFixture(Action? before = null, bool gamepad = false)
    {
        // Written ahead of the callback, so a test can still replace it.
        BetterPrefs.SetString("askedToPlayTutorial", "no");
        before?.Invoke();
        GameScenes.Register();
        // Subscribed before the host starts, so the boot load is recorded too: Loads begins as
        // "Boot", "start".
        SceneManager.SceneLoaded += (s, _) => Loads.Add(s.Name);
        Host.Start("Boot");
        Host.Step(2);
        if (gamepad)
        {
            // The pad is connected and pressed while the boot scene is still up, so it is already
            // the device in use when the start scene opens and picks its first selection.
            Host.ConnectGamepad();
            Host.TapGamepadButton(GamepadButton.LeftShoulder);
        }
        SceneManager.LoadScene("start");
        Host.Step(10);
    }

    /// <summary>
    /// The null-forgiving operator checks nothing, so a missing name only fails where the result is
    /// used. Tests that expect an object to be absent call GameObject.Find themselves.
    /// </summary>
    public static GameObject Object(string name) => GameObject.Find(name)!;

    public static T Find<T>(string name) where T : Component => Object(name).GetComponent<T>()!;

    public static string Text(string name) => Object(name).GetComponent<TextRenderer>()!.Text;

    public GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;

    /// <summary>
    /// Aims at the component's position on screen rather than calling its handler, so the press
    /// goes to whatever takes the pointer at that point. The frame between press and release lets
    /// the scene see the button held down.
    /// </summary>
    public void Press(Component c)
    {
        Host.PressPointer(Camera.Main!.WorldToScreenPoint(c.Transform.Position));
        Host.Step();
        Host.ReleasePointer();
        Host.Step(3);
    }

    /// <summary>
    /// The default of three frames suits a change of selection; callers pass more where a panel has
    /// to open or close.
    /// </summary>
    public void Tap(Key key, int frames = 3)
    {
        Host.TapKey(key);
        Host.Step(frames);
    }

    public void Pad(GamepadButton button, int frames = 3)
    {
        Host.TapGamepadButton(button);
        Host.Step(frames);
    }

    /// <summary>Presses a rank card and waits for the panel.</summary>
    public void OpenCard(string name)
    {
        Press(Find<ChooseRankButton>(name));
        Host.Step(5);
    }

    /// <summary>
    /// Clears the statics before the host goes. The keyboard test, which makes its host without
    /// this fixture, has to call Forget itself.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Prefs.Dispose();
        Forget();
        Host.Dispose();
    }

    /// <summary>Lets go of the persistent managers, so the next host's boot scene makes its own.</summary>
    public static void Forget()
    {
        InputManager.Instance = null;
        Game.Audio.AudioController.Instance = null;
        U.tils = null;
    }
}

public class StartSceneTests
{
    [Fact]
    public void TheStartSceneOpensOnTheCardsWithoutWarnings()
    {
        using var fx = new StartFixture();
        // Capture began before the boot scene, so a warning or error raised there fails this test
        // as well.
        Assert.DoesNotContain(fx.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(StartFixture.Object("ChooseRank").ActiveInHierarchy);
        // Null here means closed, not missing: other tests reach the panel's controller with
        // includeInactive.
        Assert.Null(GameObject.Find("Rank Panel"));
        Assert.Equal("x0", StartFixture.Text("Understanding Count"));
        // The pointer type selects nothing and shows no pad hint.
        Assert.Null(fx.Selected);
        Assert.False(StartFixture.Find<SpriteRenderer>("Confirm").Enabled);
    }

    [Fact]
    public void Escape_closes_a_degree_panel_the_mouse_opened_back_to_the_cards()
    {
        using var fx = new StartFixture();
        fx.OpenCard("Rank First");
        var panel = StartFixture.Object("Rank Panel");
        // With nothing selected, Escape has to close the panel without a selected object to
        // receive it.
        Assert.Null(fx.Selected);
        fx.Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(StartFixture.Object("ChooseRank").ActiveInHierarchy);
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_new_degree_message_stays_above_the_rank_panel_at_its_full_growth()
    {
        using var fx = new StartFixture();
        fx.OpenCard("Rank First");
        var panel = StartFixture.Find<SpriteRenderer>("Rank Panel").Bounds;
        var message = StartScreen.Instance!.NewRankUnlockedMessage!.GetComponent<TextRenderer>()!.Bounds;
        // Growth is about the centre, so the lower edge drops by a tenth of the height: a message
        // 1 high centred at 5 has its bottom at 4.5 at rest and at 4.4 when grown by 1.2.
        float grownBottom = message.Center.Y - message.Height * 1.2f / 2;
        Assert.True(grownBottom >= panel.YMax, $"the message reaches {grownBottom}, into the panel's frame at {panel.YMax}");
    }

    /// <summary>
    /// Degree 9 is the row without an endless block, and 45 the one that swaps the honourable line
    /// for the serpents line and hides its heading. Degree 29 reads as the third because it stands
    /// two above 27.
    /// </summary>
    public static TheoryData<int, bool, bool, string, bool> Panels => new()
    {
        // chosen degree, endless block shown, honourable line shown (else the serpents line), degree text, goals shown
        { 18, true, true, "First degree", false },
        { 29, true, true, "Third degree", false },
        { 45, true, false, "???", false },
        { 9, false, false, "First degree", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void ThePanelShowsWhatTheChosenDegreeHas(int degree, bool endless, bool honourable, string degreeText, bool goals)
    {
        // The tested degree gets a total victory and a highest battle of 12, which the checks
        // below read back; no overkill is stored, so that text must keep its undone colour.
        using var fx = new StartFixture(() =>
        {
            BetterPrefs.SetString("18-honorable-victory", "won");
            BetterPrefs.SetString("27-honorable-victory", "won");
            BetterPrefs.SetString("36-honorable-victory", "won");
            BetterPrefs.SetString($"{degree}-total-victory", "won");
            BetterPrefs.SetInt($"highestLevel{degree}", 12);
        });
        // Stored after the scene has loaded, so the panel must read the degree when it is
        // activated below, not at load.
        BetterPrefs.SetInt("currentOrder", degree);
        var panel = StartFixture.Object("ChooseRank").Transform.Parent; // none: the panel is a root
        Assert.Null(panel);
        // The panel is closed at this point, so a search of active objects alone would return
        // null.
        var info = EngineObject.FindObjectOfType<RankInfoController>(includeInactive: true)!;
        info.GameObject.SetActive(true);
        fx.Host.Step();

        Assert.Equal(endless, StartFixture.Object("Rank Panel").Transform.Find("Endless Info")!.GameObject.ActiveSelf);
        if (endless)
        {
            // The two lines exclude each other: whichever the degree does not use must be off.
            Assert.Equal(honourable, info.HonorableVictoryCheckbox!.GameObject.ActiveSelf);
            Assert.Equal(!honourable, info.TotalSerpentsDestroyedCheckbox!.GameObject.ActiveSelf);
            Assert.Equal("Highest battle: 12", info.EndlessHighestBattleCheckbox!.GoalText!.Text);
        }
        Assert.Equal(degreeText, StartFixture.Text("Degree Heading"));
        Assert.All(info.GoalCheckboxes, g => Assert.Equal(goals, g.GameObject.ActiveSelf));
        Assert.True(info.TotalVictoryCheckbox!.Checkbox!.ActiveSelf);
        Assert.Equal(info.UndoneColor, info.HighestOverkillTextMesh!.Color);
        // The array is indexed by degree and may hold empty slots, hence the null test in the next
        // check, which makes sure no other degree's curse is showing.
        Assert.True(info.StartingCurseDisplays[degree]!.ActiveSelf);
        Assert.Single(info.StartingCurseDisplays, d => d is not null && d.ActiveSelf);
    }

    /// <summary>
    /// A saved run counts only when its rank equals the chosen degree: 18 against 18 gives
    /// "Continue", 18 against 27 gives "Begin". Earned knowledge outweighs the run, so the last row
    /// reads "Next".
    /// </summary>
    public static TheoryData<int?, int, bool, string> PlayLabels => new()
    {
        // saved run rank (none: no run), chosen degree, knowledge earned, label
        { null, 18, false, "Begin" },
        { 18, 18, false, "Continue" },
        { 18, 27, false, "Begin" },
        { 18, 18, true, "Next" },
    };

    [Theory]
    [MemberData(nameof(PlayLabels))]
    public void ThePlayButtonSaysWhatItWillDo(int? savedRank, int degree, bool knowledge, string label)
    {
        using var fx = new StartFixture(() =>
        {
            // A null rank writes no key at all, which is how the case without a run is made.
            if (savedRank is { } r) BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData { Rank = r }));
            if (knowledge) BetterPrefs.SetBool("Meta_HasGottenCurrency", true);
            BetterPrefs.SetInt("currentOrder", degree);
        });
        var info = EngineObject.FindObjectOfType<RankInfoController>(includeInactive: true)!;
        info.GameObject.SetActive(true);
        fx.Host.Step();
        Assert.Equal(label, info.PlayButtonText!.GetComponent<TextRenderer>()!.Text);
    }

    /// <summary>
    /// The saved run has rank 18, so choosing 18 keeps its key and choosing 27 removes it; both go
    /// on to the game scene.
    /// </summary>
    [Theory]
    [InlineData(18, true)]
    [InlineData(27, false)]
    public void PlayKeepsOnlyARunOfTheChosenDegreeAndOpensTheGameScene(int degree, bool kept)
    {
        using var fx = new StartFixture(() => BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData { Rank = 18 })));
        BetterPrefs.SetInt("currentOrder", degree);
        var play = EngineObject.FindObjectOfType<PlayButton>(includeInactive: true)!;
        // The button sits in the closed panel, so its parent is activated by hand and given a
        // frame before the press.
        play.Transform.Parent!.GameObject.SetActive(true);
        fx.Host.Step();
        play.OnMouseDown();
        // Pressing is read only after OnMouseDown, which starts it. Running it to its end first
        // means the saved run is already kept or dropped when the key is checked.
        fx.Host.RunTask(play.Pressing!);

        Assert.Equal(kept, BetterPrefs.HasKey("gamedata"));
        Assert.True(fx.Host.RunUntil(() => fx.Loads[^1] == "Store", 600));
    }

    [Fact]
    public void PlayOpensTheKnowledgeShopOnceKnowledgeIsEarnedAndTheShopBeginsTheRun()
    {
        using var fx = new StartFixture(() =>
        {
            // This flag makes Play lead to the shop instead of straight into a run. Rank 18 is
            // needed for the shop's menu button, and the balance of 5 pays for the upgrade bought
            // below.
            BetterPrefs.SetBool("Meta_HasGottenCurrency", true);
            BetterPrefs.SetInt("currentOrder", 18);
            BetterPrefs.SetInt("Meta_CurrencyCount", 5);
        });
        var shop = StartScreen.FindPanel(KnowledgeShopPanel.Name)!;
        // Looked up through the shop's transform because the shop is still closed; the same
        // reference is checked in both ways of opening it.
        var begin = shop.Transform.Find("Begin")!.GameObject;
        // From the menu the shop only sells: no way into a run there.
        fx.Press(StartFixture.Find<TitleScreenButton>("Menu " + KnowledgeShopPanel.Name));
        Assert.True(shop.ActiveSelf);
        Assert.False(begin.ActiveSelf);
        // What is spent there shows on the start screen's count at once: one balance.
        var (key, price) = KnowledgeShopPanel.Upgrades[0];
        fx.Press(shop.Transform.Find("Upgrade " + key)!);
        // Formatting the expected number with the screen's own method leaves only the arithmetic
        // under test: 5 less the price.
        Assert.Equal(StartScreen.FormatBalance(5 - price), StartFixture.Text("Understanding Count"));
        fx.Tap(Key.Escape);
        Assert.False(shop.ActiveSelf);

        fx.OpenCard("Rank First");
        var play = StartFixture.Find<PlayButton>("Play");
        play.OnMouseDown();
        fx.Host.RunTask(play.Pressing!);
        Assert.True(shop.ActiveSelf);
        Assert.True(begin.ActiveSelf);
        // No run has begun yet, so Play must be usable again for a player who backs out of the
        // shop.
        Assert.True(play.interactable);
        Assert.DoesNotContain(fx.Loads, n => n != "Boot" && n != "start");

        // Begin carries a PlayButton of its own, and opened from here it goes on to the game scene
        // rather than back to the shop.
        fx.Press(begin.GetComponent<PlayButton>()!);
        Assert.True(fx.Host.RunUntil(() => fx.Loads[^1] == "Store", 600));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(18, true)]
    public void TheKnowledgeButtonWaitsForTheRankRituals(int degree, bool shown)
    {
        using var fx = new StartFixture(() => BetterPrefs.SetInt("currentOrder", degree));
        // A hidden button is inactive, so Find returns null for it.
        Assert.Equal(shown, GameObject.Find("Menu MetacurrencyShop") is not null);
        // Moving along the menu passes over it when it is hidden.
        var compendium = StartFixture.Find<Engine.Input.Selectable>("Menu Compendium");
        Assert.Equal(shown ? "Menu MetacurrencyShop" : "Menu AttainmentsDisplay", compendium.FindSelectableOnRight()?.GameObject.Name);
    }

    /// <summary>
    /// Stands in for a real icon: Shown stays null until ShowHeld is called, which tells a marked
    /// icon from an untouched one.
    /// </summary>
    private sealed class Icon : IAttainmentIcon
    {
        public string? Shown;

        public void ShowHeld(Color gold, string descriptionPrefix) => Shown = descriptionPrefix;
    }

    [Fact]
    public void TheScreenMarksHeldAttainmentsAndMovesAwayGroupByGroup()
    {
        using var fx = new StartFixture();
        var screen = StartScreen.Instance!;
        var icons = new[] { new Icon(), new Icon() };
        screen.AchievementIcons = [.. icons];
        screen.UnlockAchievement(1);
        // Only indexes 0 and 1 have icons here, so 7 must pass without an exception and still be
        // logged.
        screen.UnlockAchievement(7);
        Assert.Null(icons[0].Shown);
        Assert.StartsWith("<color=#D17B33>ATTAINMENT COMPLETED</color>", icons[1].Shown);
        Assert.Contains(fx.Log.Entries, e => e.Message == "Unlocking Achievement 7");

        // Both starting positions are taken before the animation runs, since each group is
        // expected to end 3 units to the left of where it stood.
        float titleX = screen.Title!.Transform.Position.X, menuX = screen.LinkButtons!.Transform.Position.X;
        fx.Host.RunTask(screen.AnimateAway());
        Assert.Equal(titleX - 3, screen.Title.Transform.Position.X, 3);
        Assert.Equal(menuX - 3, screen.LinkButtons.Transform.Position.X, 3);
    }

    [Fact]
    public void TheQuitButtonShowsOnTheDesktopAndQuits()
    {
        using var fx = new StartFixture();
        var quit = StartFixture.Find<QuitToDesktopButton>("Quit");
        Assert.True(quit.GameObject.ActiveInHierarchy);
        fx.Press(quit);
        // The host only records the request, so the test process itself goes on.
        Assert.True(fx.Host.Runtime.IsQuitting);
    }

    [Fact]
    public void TheHiddenEndingPlaysOnceAtFullCompletion()
    {
        using var fx = new StartFixture(() =>
        {
            // Full completion needs both halves: an honourable victory for each listed degree and
            // a best overkill beyond the last target. If that target were 100, 101 would be
            // stored.
            foreach (var d in StartScreen.HonorableVictoryDegrees) BetterPrefs.SetString($"{d}-honorable-victory", "won");
            foreach (var (degree, targets) in OverkillIcon.OverkillTargets) BetterPrefs.SetInt($"bestOverkillForRankDegree{degree}", targets[^1] + 1);
        });
        // The ending leaves through the Candle scene, so that load is the signal that its
        // preferences can be checked.
        fx.Host.RunUntil(() => fx.Loads.Count(n => n == "Candle") == 1, 1200);

        Assert.Equal("true", BetterPrefs.GetString("sawAlien"));
        Assert.True(BetterPrefs.GetBool("100-percent"));
        Assert.True(fx.Prefs.Store.Tables.ContainsKey("2dArray"));
        // An error naming "alien" is expected in this host, so this test cannot also demand a
        // clean log.
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"alien\""));

        // Seen once, the screen is the ordinary one.
        SceneManager.LoadScene("start");
        // Waits long enough for a second showing to have begun; the start scene must still be the
        // active one.
        fx.Host.Step(400);
        Assert.Equal("start", SceneManager.ActiveScene.Name);
        Assert.True(StartFixture.Object("ChooseRank").ActiveInHierarchy);
    }

    [Fact]
    public void AwardedUnderstandingCountsUpToTheKnowledgeBalance()
    {
        using var fx = new StartFixture(() =>
        {
            // The balance is 33 but the count last shown is 30, so 3 remain to be awarded.
            BetterPrefs.SetInt("Meta_CurrencyCount", 33);
            BetterPrefs.SetInt("understandingCount", 30);
        });
        var screen = StartScreen.Instance!;
        Assert.Equal("x33", StartFixture.Text("Understanding Count"));
        // Before the award the text already reads the balance, x33. The award drops it to the
        // stored x30, counts up again and saves 33, so a later award starts from there.
        var award = screen.AwardUnderstanding();
        fx.Host.Step();
        Assert.Equal("x30", StartFixture.Text("Understanding Count"));
        fx.Host.RunTask(award);
        Assert.Equal("x33", StartFixture.Text("Understanding Count"));
        Assert.Equal(33, BetterPrefs.GetInt("understandingCount"));
        Assert.True(BetterPrefs.HasKey("A0"));
    }
}

/// <summary>
/// Each step starts from the selection the previous one left, so the tests check the selected
/// object's name along the way; a wrong early step would otherwise surface much later.
/// </summary>
public class StartNavigationTests
{
    [Fact]
    public void TheKeysAloneLeadFromTheCandlesThroughTheRankChoiceToPlay()
    {
        // StartFixture goes directly to the start scene, so this test makes its own host to enter
        // through the candles. The using declarations dispose in reverse order: log, preferences,
        // then host.
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        // The managers are static, so any left by an earlier test must be dropped before this host
        // boots.
        StartFixture.Forget();
        var loads = new List<string>();
        GameScenes.Register();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        host.Start("Boot");
        host.Step(2);
        SceneManager.LoadScene("candle");
        host.Step(60);
        GameObject? Selected() => EventSystem.Current?.CurrentSelectedGameObject;
        void Tap(Key key, int frames = 3)
        {
            host.TapKey(key);
            host.Step(frames);
        }

        // The first arrow only begins keyboard navigation; nothing needs to be selected
        // beforehand.
        Tap(Key.RightArrow);
        Assert.Equal("Candle Triad", Selected()?.Name);
        Tap(Key.Enter);
        Assert.Equal("Yes", Selected()?.Name);
        Tap(Key.RightArrow);
        Assert.Equal("No", Selected()?.Name);
        Tap(Key.Enter);
        Assert.True(host.RunUntil(() => loads.Contains("start"), 600));
        host.Step(5);

        Assert.Equal("Rank First", Selected()?.Name);
        // Six frames instead of three, because the selection can only move to a degree once the
        // panel has opened.
        Tap(Key.Enter, 6);
        Assert.Equal("Degree 18", Selected()?.Name);
        // Opening the card is enough to store its degree; no degree was confirmed here.
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        Tap(Key.Escape, 6);
        Assert.Equal("Rank First", Selected()?.Name);
        Tap(Key.Enter, 6);
        Tap(Key.DownArrow);
        Assert.Equal("Play", Selected()?.Name);
        Tap(Key.Enter);
        Assert.True(host.RunUntil(() => loads.Contains("Store"), 600));
        StartFixture.Forget();
    }

    [Fact]
    public void APadAloneChoosesARankAndADegreeWithItsHintsAndOutlinesShown()
    {
        // The victory at 18 is what opens degree 19, which gives the pad two degrees to move
        // between.
        using var fx = new StartFixture(() => BetterPrefs.SetString("18-honorable-victory", "won"), gamepad: true);
        Assert.True(InputManager.Instance!.IsGamepad);
        Assert.Equal("Rank First", fx.Selected?.Name);
        Assert.True(StartFixture.Find<SpriteRenderer>("Confirm").Enabled);
        Assert.True(StartFixture.Find<SpriteRenderer>("Rank First").Material.GetFloat(Material.OutlineAlpha) > 0);

        // Goes down to the menu and back up, then left to Canon and right again, so the confirm
        // that follows lands on the First card.
        fx.Pad(GamepadButton.DpadDown);
        Assert.Equal("Menu AttainmentsDisplay", fx.Selected?.Name);
        fx.Pad(GamepadButton.DpadUp);
        fx.Pad(GamepadButton.DpadLeft);
        Assert.Equal("Rank Canon", fx.Selected?.Name);
        fx.Pad(GamepadButton.DpadRight);
        fx.Pad(GamepadButton.South, 6);
        // The honourable victory at 18 opens 19, which announces itself and becomes the choice.
        fx.Host.Step(120);
        Assert.Equal(19, BetterPrefs.GetInt("currentOrder"));
        fx.Pad(GamepadButton.DpadLeft);
        Assert.Equal("Degree 18", fx.Selected?.Name);
        fx.Pad(GamepadButton.South);
        Assert.Equal(18, BetterPrefs.GetInt("currentOrder"));
        Assert.Equal("First degree", StartFixture.Text("Degree Heading"));
        // Two presses are sent although 18 is a single step from 19: the selection must stay on 19
        // and not run past it.
        fx.Pad(GamepadButton.DpadRight);
        fx.Pad(GamepadButton.DpadRight);
        Assert.Equal("Degree 19", fx.Selected?.Name);
        fx.Pad(GamepadButton.East, 6);
        Assert.Equal("Rank First", fx.Selected?.Name);
        Assert.True(StartFixture.Object("ChooseRank").ActiveInHierarchy);
    }

    [Fact]
    public void Back_from_a_cards_degree_panel_returns_the_pads_selection_to_that_card()
    {
        using var fx = new StartFixture(gamepad: true);
        // Moves off the First card, which is the default selection, so that a return to the
        // default instead of the opening card would fail.
        fx.Pad(GamepadButton.DpadLeft);
        Assert.Equal("Rank Canon", fx.Selected?.Name);
        fx.Pad(GamepadButton.South, 6);
        Assert.Equal("Degree 9", fx.Selected?.Name);
        fx.Pad(GamepadButton.East, 6);
        Assert.Equal("Rank Canon", fx.Selected?.Name);
    }
}
