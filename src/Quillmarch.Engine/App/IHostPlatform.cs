using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.App;

/// <summary>A display refresh rate as a ratio (for example 60000/1001).</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator)
{
    public double Value => Denominator == 0 ? 0 : (double)Numerator / Denominator;
}

/// <summary>What the host's platform offers the engine: screen facts, frame pacing and the system browser.</summary>
public interface IHostPlatform
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    RefreshRate RefreshRate { get; }

    /// <summary>The part of the screen (pixels, origin bottom left) not covered by notches or bars.</summary>
    Rect SafeArea { get; }

    void ApplyFrameSettings(int targetFrameRate, int vSyncCount);

    void SetSystemCursorVisible(bool visible);

    /// <summary>Opens an http or https address in the system browser, without a shell.</summary>
    void OpenUrl(Uri url);
}

/// <summary>The platform of a host without a window: a fixed screen that records what was asked of it.</summary>
public sealed class HeadlessPlatform(int width = 1280, int height = 720) : IHostPlatform
{
    private readonly List<Uri> _openedUrls = new();

    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    public RefreshRate RefreshRate { get; set; } = new(60, 1);

    /// <summary>The whole screen unless set (to stand for a phone's notch or rounded corners).</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
        set => _safeArea = value;
    }

    private Rect? _safeArea;

    public IReadOnlyList<Uri> OpenedUrls => _openedUrls;

    public int TargetFrameRate { get; private set; } = -1;

    public int VSyncCount { get; private set; } = 1;

    public bool SystemCursorVisible { get; private set; } = true;

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        TargetFrameRate = targetFrameRate;
        VSyncCount = vSyncCount;
    }

    public void SetSystemCursorVisible(bool visible) => SystemCursorVisible = visible;

    public void OpenUrl(Uri url) => _openedUrls.Add(url);
}
