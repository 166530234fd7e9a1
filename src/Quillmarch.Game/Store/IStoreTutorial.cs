namespace Quillmarch.Game.Store;

/// <summary>What the store reads of the tutorial: the step number (below 0 when none runs) and the active step's name.</summary>
public interface IStoreTutorial
{
    /// <summary>Whether the tutorial is shown in this scene.</summary>
    bool ShouldShowTutorial { get; }

    int tutorialStep { get; }

    /// <summary>The active step's name; empty when no step is active.</summary>
    string CurrentStepName { get; }

    void SetTutorialStep(int step);

    void HideAndStopTutorial();
}

/// <summary>The tutorial of the open game scene, as the store reads it; none outside it.</summary>
public static class StoreTutorial
{
    /// <summary>No tutorial: no step is ever shown.</summary>
    public static readonly IStoreTutorial None = new NoTutorial();

    public static IStoreTutorial Current { get; set; } = None;

    private sealed class NoTutorial : IStoreTutorial
    {
        public bool ShouldShowTutorial => false;

        public int tutorialStep => -1;

        public string CurrentStepName => "";

        public void SetTutorialStep(int step)
        {
        }

        public void HideAndStopTutorial()
        {
        }
    }
}
