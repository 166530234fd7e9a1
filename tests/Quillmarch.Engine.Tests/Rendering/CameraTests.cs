/*
 * Tests how the main camera is chosen and how screen, world and viewport points convert. The
 * choice follows cameras being enabled, tagged and destroyed, and the conversions are checked in
 * both directions on a 1280×720 screen.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void The_main_camera_follows_cameras_coming_and_going_even_after_there_was_none()
    {
        using var host = new HeadlessHost();
        // Asked while there is no camera, so that an empty answer kept from this call would show
        // up as a failure further down.
        Assert.Null(Camera.Main);
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var first = new GameObject("first");
        first.Transform.SetParent(holder.Transform, false);
        first.AddComponent<Camera>();
        Assert.Null(Camera.Main);
        holder.SetActive(true);
        Assert.Same(first.GetComponent<Camera>(), Camera.Main);
        var tagged = new GameObject("tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        // Without the tagged camera, the untagged one takes over again.
        tagged.Enabled = false;
        Assert.Same(first.GetComponent<Camera>(), Camera.Main);
        EngineObject.Destroy(first);
        host.Step();
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, -8.888889f, 5f)]
    [InlineData(1280f, 720f, 8.888889f, -5f)]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(960f, 180f, 4.444444f, 2.5f)]
    public void Screen_and_world_points_convert_both_ways(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        // The view is 10 units high, so a unit is 72 pixels and y is flipped: (960, 180) gives
        // (320 / 72, 180 / 72), or (4.444, 2.5).
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);

        // The camera's own position falls in the middle of the viewport wherever it stands.
        camera.Transform.Position = new Vector3(3, -2, 0);
        var viewport = camera.WorldToViewportPoint(new Vector3(3, -2, 0));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), viewport);
    }
}
