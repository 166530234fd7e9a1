using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Settings;

/// <summary>How a setting is kept in the progress store.</summary>
public enum SettingKind
{
    /// <summary>An integer, 1 for on and 0 for off.</summary>
    Flag,

    /// <summary>On while the key exists; the autoplay key holds the battle speed it was switched on at.</summary>
    Presence,
}

/// <summary>One switch of the settings panel: pressing it flips its setting and shows "On" or "Off".</summary>
public class SettingToggle : SimpleButton
{
    public const string OnTerm = "settings/on";
    public const string OffTerm = "settings/off";

    public string Key = "";
    public SettingKind Kind;
    public Localize? State;

    /// <summary>Run with the new value after each flip (the screen effects follow the CRT switch at once).</summary>
    public Action<bool>? Changed;

    public bool IsOn => Kind == SettingKind.Flag ? BetterPrefs.GetInt(Key, 0) == 1 : BetterPrefs.HasKey(Key);

    protected override void Awake()
    {
        base.Awake();
        OnClick.Add(Flip);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    public void Flip()
    {
        bool on = !IsOn;
        if (Kind == SettingKind.Flag) BetterPrefs.SetInt(Key, on ? 1 : 0);
        else if (on) BetterPrefs.SetFloat(Key, AdvanceButton.SavedSpeed);
        else BetterPrefs.DeleteKey(Key);
        Audio.AudioController.Instance?.PlayLilBoop();
        ShowState();
        Changed?.Invoke(on);
    }

    private void ShowState()
    {
        if (State.IsAlive()) State.SetTerm(IsOn ? OnTerm : OffTerm);
    }
}
