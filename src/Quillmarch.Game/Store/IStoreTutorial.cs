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

/// <summary>The tutorial the store reads; until the tutorial is built in, none runs.</summary>
public static class StoreTutorial
{
    public static IStoreTutorial Current { get; set; } = new NoTutorial();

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
