/*
 * Checks the script driver itself on the candle scene: the game must take the connected pad as an
 * Xbox pad in use, and a flick to the left must change the selected control. Building the script
 * only queues steps; Play runs them, and their lambdas fill the two locals compared at the end.
 */
using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Window.Tests;

public class PadScriptTests
{
    [DisplayFact]
    public void The_scripted_pad_is_seen_as_a_connected_pad_and_moves_the_selection_of_the_candle_scene()
    {
        string? first = null, moved = null;
        var script = new PadScript()
            .WaitUntil("the candle scene", () => Scenes.Is(CandleScene.Name))
            .ConnectPad()
            .Tap(GamepadButton.DpadDown)
            .WaitUntil("a default selection", () => Scenes.Selected is not null, 5)
            .Check("the game takes the pad as in use", () => InputManager.GamepadInUse && GamepadPanelUI.Navigating)
            .Check("an Xbox pad", () => InputManager.Instance!.InputType == InputType.Xbox)
            .Do("note the selection", () => first = Scenes.SelectedName)
            .Flick(new Vector2(-1f, 0f))
            .Wait(2)
            .Do("note the selection", () => moved = Scenes.SelectedName)
            .Capture("candle-pad");
        using var run = new PadScriptRun(script, "driver-");

        var result = run.Play();

        Assert.True(result.Finished && result.Failure is null, result.Describe());
        // A finished run has passed both note steps, so equal names here mean the flick moved
        // nothing.
        Assert.NotEqual(first, moved);
    }
}
