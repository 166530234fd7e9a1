/*
 * Sets a text's size and maximum size from the values recorded in Awake, so repeated language
 * changes do not add up. It listens for language changes from enable until disable or destroy.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Screens;

/// <summary>Grows a text by a few points while the interface language is Chinese, Japanese or Korean.</summary>
public sealed class MakeChineseTextABitBigger : Behaviour
{
    /// <summary>
    /// Compared exactly, case included, with the current language's name; a name not listed here
    /// gets the recorded sizes.
    /// </summary>
    private static readonly string[] LargerScriptLanguages = ["Chinese (Traditional)", "Chinese (Simplified)", "Japanese", "Korean"];

    public TextRenderer? textMesh;
    public float ogFontSize;
    public float ogFontSizeMax;

    /// <summary>Font points added (not a factor).</summary>
    public float changeFontSizeBy = 0.25f;

    private bool _subscribed;

    protected override void Awake()
    {
        textMesh ??= GetComponent<TextRenderer>();
        if (textMesh is null) return;
        ogFontSize = textMesh.FontSize;
        ogFontSizeMax = textMesh.MaxFontSize;
    }

    protected override void OnEnable()
    {
        // Applied on each enable, since a change made while disabled was not heard.
        OnLanguageChanged();
        if (_subscribed) return;
        LocalizationManager.LanguageChanged += OnLanguageChanged;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Disable and destroy both come here; the flag makes the second call do nothing.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (Quillmarch.Engine.Runtime.HasCurrent) LocalizationManager.LanguageChanged -= OnLanguageChanged;
    }

    public void OnLanguageChanged()
    {
        if (!textMesh.IsAlive()) return;
        bool larger = Array.IndexOf(LargerScriptLanguages, LocalizationManager.CurrentLanguage) >= 0;
        // With the default step, a recorded 4 becomes 4.25, then 4 again after switching to an
        // unlisted language.
        textMesh!.FontSize = larger ? ogFontSize + changeFontSizeBy : ogFontSize;
        textMesh.MaxFontSize = larger ? ogFontSizeMax + changeFontSizeBy : ogFontSizeMax;
    }
}
