/*
 * Checks that the gamepad steppers for unit levels and game speed move one place at a time and
 * wrap at both ends. Button doubles write the chosen level or pressed index to shared state, which
 * the tests read back after calling the step methods directly.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Tests.UI;

public class GamepadStepperTests
{
    private sealed class Levels : IUnitLevelChoice
    {
        public int LastLevelSelected { get; set; }
    }

    private sealed class LevelButton(Levels levels, int level) : IUnitLevelButton
    {
        public void Select(bool ignoreLastSelected = false) => levels.LastLevelSelected = level;
    }

    /// <summary>
    /// With nine buttons, left from 1 wraps to 9 and right from 9 wraps to 1. The last row covers a
    /// level of 0, which steps right as if level 1 were shown and so gives 2.
    /// </summary>
    [Theory]
    // level shown, step, level after
    [InlineData(1, "left", 9)]
    [InlineData(5, "left", 4)]
    [InlineData(9, "right", 1)]
    [InlineData(4, "right", 5)]
    [InlineData(0, "right", 2)]
    public void UnitLevelsStepAndWrap(int shown, string step, int after)
    {
        using var host = new HeadlessHost();
        var levels = new Levels();
        var list = new GameObject("levels").AddComponent<GamepadLevelsListUI>(l =>
        {
            l._compendium = levels;
            l.buttons = [.. Enumerable.Range(1, 9).Select(n => new LevelButton(levels, n))];
        });
        levels.LastLevelSelected = shown;
        if (step == "left") list.SelectLeft();
        else list.SelectRight();
        Assert.Equal(after, levels.LastLevelSelected);
    }

    private sealed class SpeedButton(List<int> presses, int index, bool happening) : ISpeedButton
    {
        public bool thisSpeedIsHappening() => happening;

        public void Press() => presses.Add(index);
    }

    [Fact]
    public void SpeedStepsStartAtTheSpeedInForceAndWrap()
    {
        using var host = new HeadlessHost();
        var presses = new List<int>();
        // The doubles keep reporting index 2 as the current speed whatever is pressed. Increase
        // wraps from 2 to 0, then the decreases give 2 and 1. The second result shows that the
        // controls remember their own position, since starting again from the reported 2 would
        // give 1.
        var controls = new GameObject("speeds").AddComponent<GamepadSpeedControls>(c =>
            c._speedButtons = [new SpeedButton(presses, 0, false), new SpeedButton(presses, 1, false), new SpeedButton(presses, 2, true)]);
        host.Step();
        controls.IncreaseSpeed();
        controls.DecreaseSpeed();
        controls.DecreaseSpeed();
        Assert.Equal([0, 2, 1], presses);
    }
}
