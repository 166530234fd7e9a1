/*
 * Plays one long pad script through the game, from the candle scene to a battle at speed 4, and
 * checks the game's state along the way. The chained calls on the player only build the script;
 * the steps run when the script is handed to the run at the end and played. Each step relies on
 * the selection and phase left by the one before, so adding, removing or reordering a move shifts
 * what the later ones act on. Waits name the scene, phase or selection that must be reached before
 * the next press.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;

namespace Quillmarch.Window.Tests;

/// <summary>Store and battle moves by the pad in the real window: binding an offer, a refused drop on a locked unit, the speed shoulders.</summary>
public class StorePadTests
{
    private static GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// A null unit, a missing backing or a missing frame object makes the chain null, and null ==
    /// true is false, so those cases count as not marked.
    /// </summary>
    private static bool Marked(CharacterManager? unit) =>
        unit?.CardBacking?.Transform.Find(Game.UI.Navigation.CardSelection.FrameName)?.GameObject.ActiveSelf == true;

    [DisplayFact]
    public void By_pad_a_bound_offer_keeps_the_selection_a_locked_unit_refuses_a_drop_and_shows_it_and_the_shoulders_step_the_speed()
    {
        // Filled by the locking step while the script plays. The later checks capture the variable
        // itself, not its value, so they see the unit although it is still null while the script
        // is being built.
        CharacterManager? locked = null;
        var p = new Player(pad: true);
        p.WaitUntil("the candle scene", () => Scenes.Is(CandleScene.Name))
            .Down().WaitSelected("Candle Triad").Confirm()
            .WaitSelected("Yes").Right().Confirm()
            .WaitUntil("the start screen", () => Scenes.Is(StartScene.Name))
            .WaitSelected("Rank First").Confirm().WaitSelected("Degree 18").Down().Confirm()
            .WaitUntil("the store", () => Scenes.Is(StoreSceneBuilder.Name) && GameManager.Instance is { StoreOpen: true, CurrentPhase: Game.Data.GamePhase.Store })
            .WaitSelected("Unit Offer 1")
            // A unit on the board, then locked there.
            .Confirm().Up().Confirm()
            .WaitUntil("a unit on the board", () => Manager.PlayerGrid!.GetCharacters().Count == 1)
            .Do("lock it, with essence enough for the next offer", () =>
            {
                (locked = Manager.PlayerGrid!.GetCharacters()[0]).CharacterData!.Locked = true;
                // The amount is written to both the saved game data and the store's own Gold, so
                // the two agree when the second offer is bound.
                Manager.PlayerGrid.AssociatedStore!.Gold = GameDataManager.GameData.Gold = 20;
            })
            // Binding the second offer: the selection comes back with it to its slot.
            .Down().RightTo("Unit Offer 2").Confirm()
            .Check("the offer is held", () => Manager.SelectedCharacter is not null)
            .RightTo("Bind").Capture("pad-bind-button").Confirm()
            .Selected("Unit Offer 2").Capture("pad-bound")
            .Check("the offer is bound", () => Manager.PlayerGrid!.AssociatedStore!.CharacterBuySpots[1].AssignedCharacter!.CharacterData!.StoreFrozen)
            // Dropping it on the locked unit is refused, and the locked unit shows the selection at once.
            .Confirm().Left().Up()
            .Check("the locked unit's cell is selected", () => Scenes.Selected?.GetComponent<GridSpot>()?.AssignedCharacter == locked)
            .Confirm().Capture("pad-refused")
            .Check("nothing is held after the refusal", () => Manager.SelectedCharacter is null)
            .Check("the locked unit shows the selection", () => Marked(locked))
            // In battle the shoulders step through the speeds.
            .Down().RightTo("Battle").Confirm().WaitSelected("Begin Battle Button").Confirm()
            .WaitUntil("the battle", () => Manager.CurrentPhase == Game.Data.GamePhase.Battle && !Manager.BeginBattleButton!.ActiveInHierarchy);
        // Added to the same script that the player's steps go to, so the tap comes after the wait
        // for the battle above.
        p.Script.Tap(GamepadButton.RightShoulder);
        p.Wait(Player.Pause)
            .Check("the right shoulder chose speed 2", () => AdvanceButton.SavedSpeed == 2f).Capture("pad-speed-2");
        // Two steps down from speed 2: the first reaches 1, the second wraps round to 4, the value
        // checked below.
        p.Script.Tap(GamepadButton.LeftShoulder).Tap(GamepadButton.LeftShoulder);
        // The autoplay check passes without looking at the time scale when no autoplay preference
        // is stored; otherwise the scale must be exactly 4.
        p.Wait(Player.Pause)
            .Check("the left shoulder went back past speed 1 to speed 4", () => AdvanceButton.SavedSpeed == 4f).Capture("pad-speed-4")
            .Check("autoplay runs at the chosen speed", () => !BetterPrefs.HasKey(Speeds.AutoplayKey) || Engine.Timing.Time.TimeScale == 4f);

        using var run = new PadScriptRun(p.Script, "store-pad-");
        var result = run.Play();
        // Both conditions are needed: a run that stops early without recording a failure must not
        // pass. The description becomes the assertion's message.
        Assert.True(result.Finished && result.Failure is null, result.Describe());
    }
}
