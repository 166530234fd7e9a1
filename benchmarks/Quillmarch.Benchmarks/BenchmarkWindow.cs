/*
 * Gives the frame benchmarks a raylib window: callers open it before making their renderer, draw
 * into it each frame, and close it themselves.
 */
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Benchmarks;

/// <summary>The real 1280×720 window the frame benchmarks draw into, unthrottled.</summary>
internal static class BenchmarkWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    public static void Open(string title)
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException($"The {title} needs a display (run it under xvfb-run).");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!WindowOpener.Open(Width, Height, title)) throw new InvalidOperationException($"The window of the {title} could not be opened.");
        // A target of 0 lifts raylib's frame cap, so EndDrawing does not wait out a frame and the
        // measured time stays that of the work.
        RL.SetTargetFPS(0);
    }

    /// <summary>Draws the list into the window and swaps.</summary>
    public static void Draw(RaylibRenderer renderer, DrawList list)
    {
        RL.BeginDrawing();
        renderer.Draw(list, Width, Height);
        RL.EndDrawing();
    }
}
