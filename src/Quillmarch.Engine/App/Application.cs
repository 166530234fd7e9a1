using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.App;

/// <summary>The running application: its data folder, version, screen, frame pacing and quitting.</summary>
public static class Application
{
    private static Runtime R => Runtime.Current;

    /// <summary>The folder for saves and the log: the user's local application data plus "Quillmarch" on the desktop.</summary>
    public static string DataPath => R.Options.DataPath;

    public static string ContentPath => R.Options.ContentRoot;

    public static string Version => R.Options.Version;

    public static bool IsMobilePlatform => false;

    /// <summary>Whether frames end in a draw list: false on a host that never draws nor reads it, where what only shows may be left out.</summary>
    public static bool IsDrawn => R.Options.BuildsDrawList;

    public static bool RunInBackground { get; set; } = true;

    public static bool IsQuitting => R.IsQuitting;

    /// <summary>The engine's quit event, raised once after every behaviour's OnApplicationQuit.</summary>
    public static event Action? Quitting
    {
        add => R.Quitting += value;
        remove => R.Quitting -= value;
    }

    /// <summary>Asks the application to quit at the end of this frame.</summary>
    public static void Quit() => R.RequestQuit();

    /// <summary>Keeps the application running (frames go on) until the task completes, during quitting.</summary>
    public static void AddQuitBlocker(Task work) => R.AddQuitBlocker(work);

    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set
        {
            R.TargetFrameRate = value;
            R.Options.Platform.ApplyFrameSettings(R.TargetFrameRate, R.VSyncCount);
        }
    }

    public static int VSyncCount
    {
        get => R.VSyncCount;
        set
        {
            R.VSyncCount = Math.Clamp(value, 0, 4);
            R.Options.Platform.ApplyFrameSettings(R.TargetFrameRate, R.VSyncCount);
        }
    }

    public static RefreshRate RefreshRate => R.Options.Platform.RefreshRate;

    public static int ScreenWidth => R.Options.Platform.ScreenWidth;

    public static int ScreenHeight => R.Options.Platform.ScreenHeight;

    public static Rect SafeArea => R.Options.Platform.SafeArea;

    /// <summary>Opens a web address in the system browser; anything but an absolute http or https address is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        R.Options.Platform.OpenUrl(uri);
        return true;
    }

    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quillmarch");
}
