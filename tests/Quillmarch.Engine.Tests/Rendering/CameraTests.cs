using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, -8.888889f, 5f)]
    [InlineData(1280f, 720f, 8.888889f, -5f)]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(960f, 180f, 4.444444f, 2.5f)]
    public void Screen_and_world_points_convert_both_ways(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);

        camera.Transform.Position = new Vector3(3, -2, 0);
        var viewport = camera.WorldToViewportPoint(new Vector3(3, -2, 0));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), viewport);
    }
}
