using Quillmarch.Engine.Core;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Screens.Start;

/// <summary>
/// The one currency of meta-progression: understanding, earned at the end of a run and spent as knowledge. The start
/// screen and the knowledge shop both show this balance.
/// </summary>
public static class MetacurrencyBalance
{
    public const string Key = "Meta_CurrencyCount";

    public static int Get() => BetterPrefs.GetInt(Key, 0);
}

/// <summary>An attainment icon of the start screen, as the screen marks a held attainment.</summary>
public interface IAttainmentIcon
{
    /// <summary>Colours the icon <paramref name="gold"/> and puts <paramref name="descriptionPrefix"/> before its description.</summary>
    void ShowHeld(Color gold, string descriptionPrefix);
}

/// <summary>Named events of the screens, passed to the analytics controller when the build has one (it sends nothing on).</summary>
public static class ScreenAnalytics
{
    /// <summary>The analytics controller's intake: the event's name and its text.</summary>
    public static Action<string, string>? Controller;

    public static void Send(string eventName, string text) => Controller?.Invoke(eventName, text);
}
