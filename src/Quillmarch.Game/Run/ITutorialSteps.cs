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

/// <summary>The tutorial of the open game scene; none outside it.</summary>
public static class TutorialSteps
{
    /// <summary>No tutorial: no step is ever shown.</summary>
    public static readonly ITutorialSteps None = new NoTutorial();

    public static ITutorialSteps Current { get; set; } = None;

    private sealed class NoTutorial : ITutorialSteps
    {
        public int TutorialStep => -1;

        public void SetTutorialStep(int step)
        {
        }

        public void ShowTutorialStepNamed(string step)
        {
        }

        public void HideEyeIcon()
        {
        }

        public void SetupGamepadNavigation()
        {
        }

        public Task DoFirstPreBattleTutorialSteps() => Task.CompletedTask;
    }
}
