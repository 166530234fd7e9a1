using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Screens.Ranks;

/// <summary>One line of the rank panel: a tick and a text, white with the tick shown once its key is stored.</summary>
public sealed class GoalCheckbox : Behaviour
{
    public const string AmountParameter = "amt1";

    public Color CheckedColor = Color.FromHex("#8A7560");
    public GameObject? Checkbox;
    public TextRenderer? GoalText;
    public Localize? Localizer;
    public LocalizationParams? LocalizationParamsManager;

    /// <summary>
    /// Shows the line for <paramref name="_unlockKeyAndStringKey"/> with the term <paramref name="localizationTerm"/> (the
    /// key itself when empty) and, when given, <paramref name="param1"/> as "amt1". True when the key is stored.
    /// </summary>
    public bool Setup(string _unlockKeyAndStringKey, string param1, string localizationTerm)
    {
        Checkbox.SetActiveIfAlive(false);
        if (GoalText.IsAlive()) GoalText!.Color = CheckedColor;
        // The amount goes on before the term, so a stored line shows its amount too.
        if (!string.IsNullOrEmpty(param1) && LocalizationParamsManager.IsAlive())
            LocalizationParamsManager!.SetParameterValue(AmountParameter, param1, localize: false);
        if (Localizer.IsAlive()) Localizer!.Term = string.IsNullOrEmpty(localizationTerm) ? _unlockKeyAndStringKey : localizationTerm;

        if (!BetterPrefs.HasKey(_unlockKeyAndStringKey)) return false;
        Checkbox.SetActiveIfAlive(true);
        if (GoalText.IsAlive()) GoalText!.Color = Color.White;
        return true;
    }
}
