namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>What the information panel uses of a tutorial that has a hover step: the current step's name and its Next button.</summary>
public interface ITutorialHoverStep
{
    string? CurrentStepName { get; }

    void ShowNextButton();
}
