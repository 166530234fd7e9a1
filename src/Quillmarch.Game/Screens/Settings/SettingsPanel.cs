using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Settings;

/// <summary>
/// The settings panel's own handling: cancel (Escape or a pad's back button) closes an open confirmation first, then
/// the panel; the language button steps through the languages this build has.
/// </summary>
public class SettingsPanel : Behaviour
{
    public GamepadPanelUISettings? Navigation;

    /// <summary>The confirmations that open over the panel (deleting the save data, the tutorial's warning).</summary>
    public GameObject[] Confirmations = [];

    public Engine.Rendering.TextRenderer? LanguageName;

    private long _openedFrame;

    protected override void OnEnable()
    {
        _openedFrame = Time.FrameCount;
        foreach (var c in Confirmations) c.SetActiveIfAlive(false);
        ShowLanguage();
    }

    protected override void Update()
    {
        if (EventSystem.Current is not { } system || !system.CancelAction.WasPressedThisFrame || Time.FrameCount == _openedFrame) return;
        if (Navigation.IsAlive())
        {
            Navigation.compendium = Confirmations.FirstOrDefault(static c => c is { ActiveSelf: true });
            Navigation.OnCancel(new BaseEventData(system));
        }
        else GameObject.SetActive(false);
    }

    /// <summary>Closes the confirmation open over the panel.</summary>
    public void CloseConfirmation()
    {
        foreach (var c in Confirmations) c.SetActiveIfAlive(false);
        Navigation?.SelectCurrentDefaultSelectable();
    }

    /// <summary>Makes the next language of the build current, through the settings action that saves it.</summary>
    public void NextLanguage(GameSettings settings)
    {
        var languages = LocalizationManager.Languages;
        if (languages.Count < 2) return;
        int at = languages.ToList().IndexOf(LocalizationManager.CurrentLanguage);
        settings.SetLanguage(languages[(at + 1) % languages.Count]);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (LanguageName.IsAlive()) LanguageName.Text = LocalizationManager.CurrentLanguage;
    }
}
