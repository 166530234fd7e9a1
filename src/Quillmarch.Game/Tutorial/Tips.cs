using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Tutorial;

/// <summary>A tip line that shows the next tip of its list each time it is shown, wrapping to the first.</summary>
public sealed class Tips : Behaviour
{
    public const string IndexKey = "currentTipIdx";

    /// <summary>The game's tips, in the order they are shown.</summary>
    public static readonly string[] Terms =
        ["tip/1", "tip/2", "tip/3", "tip/4", "tip/5", "tip/6", "tip/7", "tip/8"];

    public List<string> tipStrings = [.. Terms];
    public Localize? tipLocalize;

    protected override void OnEnable()
    {
        // With no tips the text is left as it stands.
        if (tipStrings.Count == 0) return;
        int i = BetterPrefs.GetInt(IndexKey, 9999);
        if (i < 0 || i >= tipStrings.Count) i = 0;
        if (tipLocalize.IsAlive()) tipLocalize.Term = tipStrings[i];
        BetterPrefs.SetInt(IndexKey, i + 1);
    }
}
