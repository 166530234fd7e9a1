/*
 * Plays one pick screen by pad, from the candle scene to the store that follows it. The chain only
 * queues steps, so its lambdas read the game's state later, frame by frame, once Play runs them.
 */
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;

namespace Quillmarch.Window.Tests;

/// <summary>The first boon and curse pick of a run by the pad, at the first degree that has picks.</summary>
public class PickPlaythroughTests
{
    /// <summary>
    /// Null while no GameManager exists, which lets the wait for the pick poll it during scene
    /// changes.
    /// </summary>
    private static IndulgencePicker? Boons => GameManager.Instance?.PlayerLinkedIndulgencePicker;

    [DisplayFact]
    public void The_linked_pick_is_played_by_pad_first_offer_selected_reroll_hint_and_confirm()
    {
        var p = new Player(pad: true);
        // Stays empty until the note step runs; the reroll check then reads the same captured
        // variable.
        List<string> first = [];
        // A boon takes two presses on the same button: the first only shows the hint, the second
        // confirms. Wait(1) is a full second here, as the player's Wait counts seconds and not
        // frames.
        p.WaitUntil("the candle scene", () => Scenes.Is(CandleScene.Name))
            // A profile that has won the First Rank's first degree honourably: its second degree, with picks, is open.
            .Do("open degree 19", () => BetterPrefs.SetString("18-honorable-victory", "won"))
            .Down().WaitSelected("Candle Triad").Confirm()
            .WaitSelected("Yes").Right().Confirm()
            .WaitUntil("the start screen", () => Scenes.Is(StartScene.Name))
            .WaitSelected("Rank First").Confirm().WaitSelected("Degree 19").Capture("01-degree-19")
            .Down().Selected("Play").Confirm()
            .WaitUntil("the pick", () => Boons is { } b && b.GameObject.ActiveInHierarchy, 60)
            .WaitSelected("Indulgence Button 1").Capture("02-pick")
            .Do("note the offers", () => first = Offers())
            .Down(3).Selected("Pick Reroll").Capture("03-reroll-selected")
            .Confirm().Wait(1)
            .Check("the reroll drew new offers", () => !Offers().Intersect(first).Any()).Capture("04-rerolled")
            .Up().Selected("Indulgence Button 3")
            .Confirm().Wait(1)
            .Check("the first press shows the hint", () => Boons!.ClickAgainToConfirmMessage is { ActiveInHierarchy: true })
            .Capture("05-first-press")
            .Confirm()
            .WaitUntil("the store after the pick", () => GameManager.Instance is { StoreOpen: true }, 30)
            .Check("the boon is taken", () => GameManager.Instance!.PlayerGrid!.Indulgences.Count == 1)
            .WaitSelected("Unit Offer 1").Capture("06-store-after-pick");
        using var run = new PadScriptRun(p.Script, "pick-");
        var result = run.Play();
        Assert.True(result.Finished && result.Failure is null, result.Describe());
    }

    /// <summary>
    /// Gives one entry per button, even without an indulgence. The reroll check allows no id common
    /// to both lists, so the same offers in another order fail it.
    /// </summary>
    private static List<string> Offers() => Boons!.IndulgenceButtons.Select(static b => b.indulgence?.Id.ToString() ?? "").ToList();
}
