/*
 * Two full playthroughs share FirstLevel, which goes from the candle scene through one battle and
 * ends in the second level's store. The pad test then saves, continues and fights until the run is
 * lost; the keys test gives the run up. Both only queue steps on a Player, and Play at the end
 * opens the window and runs them. The static properties are polled during play and answer false
 * while their scene or object is missing, except Manager, which needs a running game.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Window.Tests;

/// <summary>A run from a fresh profile in the real window, by the pad alone and by the keys alone.</summary>
public class RunPlaythroughTests
{
    /// <summary>
    /// Read only in steps after the store wait, when a manager exists; without one the step would
    /// throw and end the script as failed.
    /// </summary>
    private static GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// Levels count from zero, so 0 is the first level's store. The saved level is read last, once
    /// the scene and the manager have matched.
    /// </summary>
    private static bool StoreOpenOnLevel(int level) =>
        Scenes.Is(StoreSceneBuilder.Name) && GameManager.Instance is { StoreOpen: true, CurrentPhase: Game.Data.GamePhase.Store }
        && GameDataManager.GameData.Level == level;

    /// <summary>Candle scene, start screen, the First Rank's panel at degree 18, and into the run's store.</summary>
    private static void IntoTheRun(Player p, string shot)
    {
        // WaitSelected polls for up to ten seconds and follows steps that open something new;
        // Selected checks once and fails at once, which is enough after a plain move. The candle's
        // question is answered with No.
        p.WaitUntil("the candle scene", () => Scenes.Is(CandleScene.Name))
            .Down().WaitSelected("Candle Triad").Capture($"{shot}-candle")
            .Confirm()
            .WaitSelected("Yes").Capture($"{shot}-question")
            .Right().Selected("No")
            .Confirm()
            .WaitUntil("the start screen", () => Scenes.Is(StartScene.Name))
            .WaitSelected("Rank First").Capture($"{shot}-start")
            .Confirm().WaitSelected("Degree 18").Capture($"{shot}-rank-panel")
            .Down().Selected("Play")
            .Confirm();
    }

    /// <summary>The first level: a unit bought and placed, the battle begun, stepped, sped up and put on autoplay, its end, the next level.</summary>
    private static void FirstLevel(Player p)
    {
        // Confirming an offer leaves the unit held, and it reaches the board only with the second
        // confirm after moving up. The HasKey checks prove only that a key was written, which
        // tells something because the run starts on a new profile.
        IntoTheRun(p, "01");
        p.WaitUntil("the first level's store", () => StoreOpenOnLevel(0))
            .WaitSelected("Unit Offer 1").Capture("02-store")
            .Confirm().Check("the offer is held", () => Manager.SelectedCharacter is not null)
            .Up().Confirm()
            .WaitUntil("a unit on the board", () => Manager.PlayerGrid!.GetCharacters().Count == 1).Capture("03-placed")
            .Down().RightTo("Battle").Capture("04-battle-button")
            .Confirm().WaitSelected("Begin Battle Button").Capture("05-begin")
            .Confirm().WaitSelected("Advance Button")
            .WaitUntil("the battle waits on a line", () => AdvanceButton.Instance is { interactable: true }).Capture("06-step")
            .Confirm().Check("the step resumes the battle", () => BetterPrefs.HasKey(AdvanceButton.SawHintKey))
            // Autoplay first, at the normal pace: at four times a short battle can end while the keys move on.
            .Left(5).Selected("Autoplay").Confirm()
            .Check("autoplay is on", () => BetterPrefs.HasKey(Speeds.AutoplayKey))
            .Down(2).RightTo("Speed 4").Confirm()
            .Check("the battle runs at four times", () => AdvanceButton.Instance!.CurrentSpeed == 4f).Capture("07-pace")
            .WaitUntil("the end-of-battle prompt", () => EndOfBattlePrompt, 120).Capture("08-end-of-battle")
            .Confirm()
            .Check("the answer to the display left autoplay on", () => BetterPrefs.HasKey(Speeds.AutoplayKey))
            .WaitUntil("the second level's store", () => StoreOpenOnLevel(1), 60).Capture("09-next-level");
    }

    [DisplayFact]
    public void A_new_player_plays_a_run_by_pad_through_battles_leaving_continuing_and_its_loss_back_to_the_start_screen()
    {
        // Continuing from the candle leads straight to the store, with no question in between, and
        // must land on the level that was saved.
        var p = new Player(pad: true);
        FirstLevel(p);
        p.Menu().WaitSelected("No").Capture("10-leave-panel")
            .Back().Check("back closes the leave panel", () => !LeavePanelOpen)
            .Menu().Right().Selected("Save And Quit").Capture("11-save-and-quit")
            .Confirm()
            // The saved run's candle continues it.
            .WaitUntil("the candle scene", () => Scenes.Is(CandleScene.Name))
            .Down().WaitSelected("Candle Triad").Capture("12-candle-continue")
            .Confirm()
            .WaitUntil("the second level again", () => StoreOpenOnLevel(1), 60).Capture("13-continued");
        // Battles until the run is lost (three candles at this degree): each level's battle on autoplay and its display.
        for (int i = 0; i < 5; i++)
        {
            // The lambda given to When runs right here, while the script is built, so the shot
            // names are fixed as 14-end-of-battle-0 to 14-end-of-battle-4; only the conditions
            // inside wait for play.
            int n = i;
            // The guard is tested once, without waiting, so each round ends by waiting for either
            // the next store or the run's end. If the third battle loses the run, the rounds with
            // i = 3 and 4 are skipped.
            p.When("a level's store is open", () => StoreOpenNow, b => b
                .RightTo("Battle").Confirm().WaitSelected("Begin Battle Button").Confirm()
                .WaitUntil("the end-of-battle prompt", () => EndOfBattlePrompt, 120).Capture($"14-end-of-battle-{n}")
                .Confirm()
                .WaitUntil("the next level or the run's end", () => StoreOpenNow || RunEnding, 60));
        }
        // Five seconds are enough because the last round played has already waited for this state;
        // a run still alive after five rounds fails here.
        p.WaitUntil("the end-of-run statistics", () => RunEnding, 5)
            .WaitSelected("Next Button", 30).Capture("15-statistics")
            .Confirm()
            .WaitUntil("the start screen", () => Scenes.Is(StartScene.Name), 30)
            .WaitSelected("Rank First").Capture("16-back-to-start");
        Play(p, "pad-");
    }

    [DisplayFact]
    public void A_new_player_plays_a_run_by_keys_through_a_battle_and_gives_it_up_back_to_the_start_screen()
    {
        // On the keyboard Escape stands for both Back and Menu, so this run closes the leave panel
        // by confirming No instead. Giving up must also remove the saved game data, unlike saving
        // and quitting.
        var p = new Player(pad: false);
        FirstLevel(p);
        p.Menu().WaitSelected("No").Capture("10-leave-panel")
            .Confirm().Check("stay closes the leave panel", () => !LeavePanelOpen)
            .Menu().WaitSelected("No").Right(2).Selected("Give Up").Capture("11-give-up")
            .Confirm()
            .WaitUntil("the start screen", () => Scenes.Is(StartScene.Name), 30)
            .Check("the run is gone", () => !BetterPrefs.HasKey(GameDataManager.GameDataKey))
            .Down().Capture("12-back-to-start");
        Play(p, "keys-");
    }

    private static void Play(Player p, string shots)
    {
        // The prefix keeps the two tests' shots apart, as both use names such as 02-store.
        // Disposal removes the profile folder even when the assertion throws.
        using var run = new PadScriptRun(p.Script, shots);
        var result = run.Play();
        // Both parts are needed: a script can finish all its steps and still carry a failure when
        // the window run returns a non-zero exit code.
        Assert.True(result.Finished && result.Failure is null, result.Describe());
    }

    /// <summary>
    /// Leaves the level open, for the rounds that may start on different levels.
    /// </summary>
    private static bool StoreOpenNow =>
        Scenes.Is(StoreSceneBuilder.Name) && GameManager.Instance is { StoreOpen: true, CurrentPhase: Game.Data.GamePhase.Store };

    /// <summary>
    /// The display alone is not enough: the prompt text must be active too, so the confirm that
    /// follows answers it.
    /// </summary>
    private static bool EndOfBattlePrompt => EndOfBattleDisplay.Instance is { Shown: true, PressAnyButtonText.ActiveSelf: true };

    /// <summary>The end-of-run reveal or its statistics show.</summary>
    private static bool RunEnding => EngineObject.FindObjectOfType<Game.Screens.CompendiumPages.Compendium>() is { } c
        && (c.UnlockScreen is { ActiveInHierarchy: true } || c.EndStats is { GameObject.ActiveInHierarchy: true });

    /// <summary>
    /// The panel is known only by its object name, which must match the game's; an inactive one
    /// counts as closed.
    /// </summary>
    private static bool LeavePanelOpen => EngineObject.FindObjectsOfType<GameObject>().Any(static g => g.Name == "Abandon Panel" && g.ActiveInHierarchy);
}
