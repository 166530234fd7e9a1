using System.Runtime.InteropServices;
using Quillmarch.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Opens raylib's window. When the platform window cannot be made (seen under heavy load on a virtual display),
/// raylib unloads the GL library and still sets up its renderer through the GL entry points of the window before,
/// which then point at unmapped memory: the process dies in native code. The GL libraries are therefore kept loaded
/// for the whole process, so those calls reach the dispatcher's no-op entries instead, the failed window reads as not
/// ready, and it is tried again.
/// </summary>
public static class WindowOpener
{
    /// <summary>How many times a window that did not come up is tried before giving up.</summary>
    public const int Attempts = 3;

    // The names GLFW loads for GLX, in its own order.
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1"];
    private static bool _glKept;

    /// <summary>Opens the window with the flags already set; false when it never came up (the window is closed again).</summary>
    public static bool Open(int width, int height, string title)
    {
        KeepGlLoaded();
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            RL.InitWindow(width, height, title);
            if (RL.IsWindowReady()) return true;
            Log.Warning($"The window did not open (attempt {attempt} of {Attempts}).");
            RL.CloseWindow();
        }
        return false;
    }

    private static void KeepGlLoaded()
    {
        if (_glKept || !OperatingSystem.IsLinux()) return;
        _glKept = true;
        // Loaded once and never freed: GLFW's own load and unload then only count references.
        foreach (var name in GlLibraries) NativeLibrary.TryLoad(name, out _);
    }
}
