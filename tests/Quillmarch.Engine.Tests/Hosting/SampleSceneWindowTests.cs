/*
 * Runs the sample scene in a real window for 40 frames, clicks its button by queuing pointer
 * events, and checks the label and the drawn pixels. The work happens in the FrameDrawn callback
 * while Run is looping; it stores the labels and the screenshot in locals, which are examined once
 * Run has returned.
 */
using Quillmarch.Desktop.Sample;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tests.Rendering;

namespace Quillmarch.Engine.Tests.Hosting;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps window tests
/// in this collection apart.
/// </summary>
[Collection("Window")]
public class SampleSceneWindowTests
{
    [DisplayFact]
    public void The_window_draws_the_sample_scene_and_its_button_answers_a_click()
    {
        // A fresh folder name for each run keeps data saved by another run from changing the
        // result.
        var data = Path.Combine(Path.GetTempPath(), "quillmarch-window-" + Guid.NewGuid().ToString("N"));
        using var host = new RaylibHost(new RaylibHostOptions { DataPath = data, MaxFrames = 40 });
        SampleScene.Register();
        (int Width, int Height, byte[] Rgba) screen = default;
        string? labelBefore = null, labelAfter = null;
        host.FrameDrawn += (h, frame) =>
        {
            if (frame is not (10 or 11 or 30)) return;
            var button = EngineObject.FindObjectOfType<SampleButton>()!;
            var centre = Camera.Main!.WorldToScreenPoint(button.Transform.Position);
            if (frame == 10)
            {
                // Read before the click is queued, so it holds the untouched text.
                labelBefore = button.Label!.PlainText;
                // The move goes first so that the press lands on the button. The release follows a
                // frame later, and frame 30 leaves time for the label to change and be drawn.
                h.Runtime.Input.Enqueue(new PointerMoveEvent(centre));
                h.Runtime.Input.Enqueue(new PointerButtonEvent(PointerButton.Left, true));
            }
            if (frame == 11) h.Runtime.Input.Enqueue(new PointerButtonEvent(PointerButton.Left, false));
            if (frame == 30)
            {
                labelAfter = button.Label!.PlainText;
                screen = h.CaptureGameScreen();
            }
        };

        Assert.Equal(0, host.Run(SampleScene.Name));

        Assert.Equal("Press the seal", labelBefore);
        Assert.Equal("Pressed 1 time", labelAfter);
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        var rgba = screen.Rgba!;
        Color At(int x, int y)
        {
            // Four bytes per pixel, row after row: pixel (4, 4) starts at (4 * 1280 + 4) * 4 =
            // 20496.
            int i = (y * 1280 + x) * 4;
            return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        // A corner is the dark background; some pixel of the title's orange half and of the flame is bright and warm.
        var corner = At(4, 4);
        Assert.True(corner.R < 0.15f && corner.G < 0.15f && corner.B < 0.15f, $"corner {corner}");
        Assert.True(AnyWarm(At, 640, 790, 60, 110), "no warm pixel in the title");
        Assert.True(AnyWarm(At, 620, 700, 350, 420), "no warm pixel in the flame");
    }

    /// <summary>
    /// Searches a rectangle whose upper bounds are excluded and stops at the first match, so the
    /// checks do not depend on the exact position of a glyph or flame shape.
    /// </summary>
    private static bool AnyWarm(Func<int, int, Color> at, int x0, int x1, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var c = at(x, y);
            if (c.R > 0.75f && c.G > 0.4f && c.B < 0.5f) return true;
        }
        return false;
    }
}
