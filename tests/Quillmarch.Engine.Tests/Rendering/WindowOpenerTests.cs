using System.Runtime.InteropServices;
using Quillmarch.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Engine.Tests.Rendering;

[Collection("Window")]
public class WindowOpenerTests
{
    // The native environment itself: GLFW reads DISPLAY there, not in .NET's copy.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DisplayFact]
    public void A_window_that_cannot_reach_its_display_is_reported_and_the_next_one_opens()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A window first, so that raylib holds the GL entry points of a driver GLFW unloads when it closes.
        using (new HiddenWindow(64, 64, "first"))
            Assert.True(RL.IsWindowReady());

        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        SetEnv("DISPLAY", ":65000", 1);
        try
        {
            RL.SetConfigFlags(ConfigFlags.HiddenWindow);
            Assert.False(WindowOpener.Open(64, 64, "unreachable"));
        }
        finally
        {
            SetEnv("DISPLAY", display, 1);
        }

        using (new HiddenWindow(64, 64, "again"))
            Assert.True(RL.IsWindowReady());
    }
}
