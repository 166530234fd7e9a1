/*
 * Checks how many leading draw commands `UnchangedPrefix` finds equal to those of the previous
 * frame, the part a renderer can keep. `Update` both compares a list with the last one it was
 * given and remembers the new one, so the order of calls matters: each change is measured against
 * the frame passed just before it. `Scene` builds one lit scene for both tests, which then alter
 * one object at a time, step the host and compare the count with the position of the first command
 * touched. The sorting layers are shared beyond a test, so both tests put them back in a
 * `finally`.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

public class UnchangedPrefixTests
{
    /// <summary>A lit wall, a sprite, a clipped sprite and a text; returns how many leading commands each change leaves unchanged.</summary>
    private static (HeadlessHost Host, UnchangedPrefix Prefix) Scene()
    {
        var host = new HeadlessHost();
        SortingLayers.Define("Background", "Default", "UI");
        SceneManager.Register("s", _ =>
        {
            new GameObject("cam").AddComponent<Camera>();
            // The lights stop at the "UI" layer, so the label stays unlit while the sprites below
            // it are lit.
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => l.UnlitFromLayerName = "UI");
            new GameObject("light").AddComponent<PointLight2D>();
            AddSprite("wall", "Background").Transform.LocalScale = new Vector3(8, 5, 1);
            AddSprite("mover");
            var mask = new GameObject("mask");
            mask.AddComponent<RectMask>(m => m.Size = new Vector2(2, 2));
            AddSprite("clipped", parent: mask.Transform);
            AddSprite("after clip");
            AddText("label", "still").SortingLayerName = "UI";
        });
        host.Start("s");
        return (host, new UnchangedPrefix());
    }

    /// <summary>
    /// Gives the position among all commands, clip commands included, because that is what `Update`
    /// counts. A name that is not drawn gives -1.
    /// </summary>
    private static int IndexOf(DrawList list, string name) =>
        list.Commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.Sprite && list.Sprites[c.Index].Renderer?.GameObject.Name == name);

    [Fact]
    public void A_still_frame_is_unchanged_and_a_change_cuts_the_prefix_before_what_it_touched()
    {
        var (host, prefix) = Scene();
        using var _ = host;
        try
        {
            // The host fills this same list anew at each step, so one reference serves the whole
            // test.
            var list = host.DrawList;
            // The first call has no earlier frame to compare with, so nothing counts as unchanged.
            Assert.Equal(0, prefix.Update(list));
            Assert.False(prefix.LightsUnchanged);
            host.Step();
            Assert.Equal(list.Commands.Count, prefix.Update(list));
            Assert.True(prefix.LightsUnchanged);

            GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            host.Step();
            // The wall comes before the mover and stays in the prefix; the count equals the index
            // of the first changed command.
            Assert.Equal(IndexOf(list, "mover"), prefix.Update(list));

            // Inside a clip the prefix ends before the clip opens, so a cut never leaves one open.
            host.Step();
            prefix.Update(list);
            GameObject.Find("clipped")!.GetComponent<SpriteRenderer>()!.Color = Color.Red;
            host.Step();
            int begin = list.Commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.BeginMask);
            // Guards the next check: a clip at position 0, or none at all (-1), would prove
            // nothing about where the prefix ends.
            Assert.True(begin > 0);
            Assert.Equal(begin, prefix.Update(list));

            // New pixels in the wall's texture, with nothing moved.
            host.Step();
            prefix.Update(list);
            // `Apply` alone marks the texture as changed. The wall uses it and heads the list, so
            // the prefix drops to 0.
            GameObject.Find("wall")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Apply();
            host.Step();
            Assert.Equal(0, prefix.Update(list));
        }
        finally
        {
            SortingLayers.Define("Default");
        }
    }

    [Fact]
    public void A_changed_light_or_camera_changes_every_lit_command()
    {
        var (host, prefix) = Scene();
        using var _ = host;
        try
        {
            var list = host.DrawList;
            prefix.Update(list);
            host.Step();
            // This second, still frame is the baseline from which the light change below is
            // measured.
            prefix.Update(list);

            GameObject.Find("light")!.GetComponent<PointLight2D>()!.Intensity = 0.5f;
            host.Step();
            Assert.Equal(0, prefix.Update(list));
            Assert.False(prefix.LightsUnchanged);
            // Nothing but the lights changed: every command would draw as before once relit.
            Assert.Equal(list.Commands.Count, prefix.SameButLights);
            GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            GameObject.Find("light")!.GetComponent<PointLight2D>()!.Intensity = 0.7f;
            host.Step();
            // The changed light brings `Update` to 0, while `SameButLights` leaves the lights out
            // of the comparison and so still finds the sprite that moved.
            Assert.Equal(0, prefix.Update(list));
            Assert.Equal(IndexOf(list, "mover"), prefix.SameButLights);
            host.Step();
            Assert.Equal(list.Commands.Count, prefix.Update(list));
            Assert.Equal(list.Commands.Count, prefix.SameButLights);

            GameObject.Find("ambient")!.GetComponent<GlobalLight2D>()!.Intensity = 0.5f;
            host.Step();
            Assert.Equal(0, prefix.Update(list));

            host.Step();
            Assert.Equal(list.Commands.Count, prefix.Update(list));
            GameObject.Find("cam")!.Transform.LocalPosition = new Vector3(0.1f, 0, 0);
            host.Step();
            // A moved camera shifts whatever it shows, so no command survives, even with the
            // objects at rest.
            Assert.Equal(0, prefix.Update(list));
        }
        finally
        {
            SortingLayers.Define("Default");
        }
    }
}
