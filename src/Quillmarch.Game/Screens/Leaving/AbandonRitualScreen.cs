using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Leaving;

/// <summary>The abandon panel's title and answers: in the tutorial ritual it offers to skip the tutorial and cannot save.</summary>
public class AbandonRitualScreen : Behaviour
{
    public const string SkipTutorialTerm = "Skip Tutorial";

    public Localize? AbandonRitualText;
    public GameObject? SaveAndQuitButton;

    /// <summary>Only the tutorial ritual is the tutorial here; the canon's rituals are left like any other.</summary>
    public static bool InTutorial => GameManager.CurrentRankDegree() == 0;

    protected override void OnEnable()
    {
        if (!InTutorial) return;
        if (AbandonRitualText.IsAlive()) AbandonRitualText.SetTerm(SkipTutorialTerm);
        if (SaveAndQuitButton?.GetComponent<QMButton>() is { } button) button.interactable = false;
    }
}
