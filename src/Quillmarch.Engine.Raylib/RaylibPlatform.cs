/*
 * Answers the engine's questions about screen and display and carries out its frame, cursor and
 * browser requests. The host marks the window open or closed through WindowOpen, and the members
 * that call raylib check that flag first, falling back to a default or doing nothing.
 */
using System.Diagnostics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Engine.Raylib;

/// <summary>The desktop platform: the game's virtual screen, the monitor's refresh rate, frame pacing and the browser.</summary>
public sealed class RaylibPlatform(int screenWidth, int screenHeight) : IHostPlatform
{
    public int ScreenWidth { get; } = screenWidth;

    public int ScreenHeight { get; } = screenHeight;

    /// <summary>
    /// Set by the host once the window exists and cleared after it closes.
    /// </summary>
    public bool WindowOpen { get; internal set; }

    public RefreshRate RefreshRate
    {
        get
        {
            if (!WindowOpen) return new RefreshRate(60, 1);
            // Looked up on each read, so it follows the window to another monitor; a rate that is
            // not positive becomes 60.
            int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            return new RefreshRate((uint)(hz > 0 ? hz : 60), 1);
        }
    }

    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>
    /// A call before the window opens is dropped, which is why the host applies the runtime's
    /// settings again after opening it.
    /// </summary>
    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        if (!WindowOpen) return;
        // With vsync on, the swap paces frames; otherwise the target rate does (none when not positive).
        RL.SetTargetFPS(vSyncCount > 0 ? 0 : Math.Max(0, targetFrameRate));
    }

    public void SetSystemCursorVisible(bool visible)
    {
        if (!WindowOpen) return;
        if (visible) RL.ShowCursor();
        else RL.HideCursor();
    }

    public void OpenUrl(Uri url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        // Added to ArgumentList, the address reaches the program as a single argument without a
        // shell parsing it.
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            // Disposing releases only the process handle; the launched program keeps running.
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: {e.Message}");
        }
    }
}
