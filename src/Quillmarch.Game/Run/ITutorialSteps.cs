using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Run;

/// <summary>What the run uses of the tutorial: its current step, named steps, the first pre-battle steps and its gamepad navigation.</summary>
public interface ITutorialSteps
{
    /// <summary>The current step; −1 when none is shown.</summary>
    int TutorialStep { get; }

    void SetTutorialStep(int step);

    void ShowTutorialStepNamed(string step);

    void HideEyeIcon();

    void SetupGamepadNavigation();

    Task DoFirstPreBattleTutorialSteps();
}

/// <summary>The tutorial the run uses. Until the tutorial is built in, its steps are only logged and none stays open.</summary>
public static class TutorialSteps
{
    public static ITutorialSteps Current { get; set; } = new LoggedOnly();

    private sealed class LoggedOnly : ITutorialSteps
    {
        public int TutorialStep => -1;

        public void SetTutorialStep(int step)
        {
        }

        public void ShowTutorialStepNamed(string step) => Log.Info($"Tutorial step \"{step}\" (the tutorial is not built in).");

        public void HideEyeIcon()
        {
        }

        public void SetupGamepadNavigation()
        {
        }

        public Task DoFirstPreBattleTutorialSteps() => Task.CompletedTask;
    }
}
