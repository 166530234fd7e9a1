using Quillmarch.Engine.Core;
using Quillmarch.Engine.Raylib;

namespace Quillmarch.Engine.Tests.Rendering;

public class ScreenRegionTests
{
    /// <summary>The output pixel's game texel, as the screen pass finds it (null beyond the curved screen).</summary>
    private static (int X, int Y)? Sample(int x, int y, int outW, int outH, int gameW, int gameH, float curvature)
    {
        float cx = (x + 0.5f) / outW * 2 - 1, cy = (y + 0.5f) / outH * 2 - 1;
        float s = curvature > 0 ? 1 + curvature * 0.08f * (cx * cx + cy * cy) : 1;
        float u = cx * s * 0.5f + 0.5f, v = cy * s * 0.5f + 0.5f;
        if (u < 0 || u > 1 || v < 0 || v > 1) return null;
        return ((int)MathF.Floor(u * gameW), (int)MathF.Floor(v * gameH));
    }

    [Theory]
    [InlineData(140, 80, 30, 20, 1f, 320, 180)] // the centre
    [InlineData(0, 0, 25, 15, 1f, 320, 180)] // a corner, bent the most
    [InlineData(300, 60, 20, 60, 1f, 320, 180)] // along the curved right edge
    [InlineData(10, 170, 300, 10, 0.5f, 320, 180)] // a strip along the bottom, less curvature
    [InlineData(50, 40, 60, 30, 0f, 320, 180)] // no curvature: the rectangle itself
    [InlineData(50, 40, 60, 30, 1f, 480, 270)] // a larger output than the game screen
    public void The_box_holds_every_pixel_that_reads_the_change_and_little_else(float x, float y, float w, float h, float curvature, int outW, int outH)
    {
        const int gameW = 320, gameH = 180;
        var box = ScreenRegion.Reading(new Rect(x, y, w, h), gameW, gameH, outW, outH, curvature);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int py = 0; py < outH; py++)
        for (int px = 0; px < outW; px++)
        {
            if (Sample(px, py, outW, outH, gameW, gameH, curvature) is not { } t || t.X < x || t.X >= x + w || t.Y < y || t.Y >= y + h) continue;
            Assert.True(px >= box.X0 && px < box.X1 && py >= box.Y0 && py < box.Y1, $"pixel ({px}, {py}) reads the change but lies outside {box}");
            (minX, minY, maxX, maxY) = (Math.Min(minX, px), Math.Min(minY, py), Math.Max(maxX, px), Math.Max(maxY, py));
        }
        Assert.True(maxX >= 0, "no pixel reads the change");
        // Loose by the margin, a little of the bend and the rim beside an edge (which reads nothing) at most.
        int width = maxX - minX + 1, height = maxY - minY + 1;
        Assert.InRange(box.Width, width, width * 11 / 10 + 12);
        Assert.InRange(box.Height, height, height * 11 / 10 + 12);
    }

    [Fact]
    public void A_change_outside_the_screen_or_of_no_size_needs_no_pixel()
    {
        Assert.True(ScreenRegion.Reading(new Rect(400, 10, 20, 20), 320, 180, 320, 180, 1f).IsEmpty);
        Assert.True(ScreenRegion.Reading(new Rect(10, 10, 0, 20), 320, 180, 320, 180, 1f).IsEmpty);
        Assert.Equal(new PixelBox(0, 0, 320, 180), ScreenRegion.Reading(new Rect(0, 0, 320, 180), 320, 180, 320, 180, 1f));
    }
}
