/*
 * Registers a scene whose contents are the same on each load, so that frame measurements compare
 * like with like. Callers register it, then start it by name on a host; only then are the objects
 * made.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Benchmarks;

/// <summary>A busy screen for frame measurements: 200 sprites and 100 texts with colour tags.</summary>
public static class BusyScene
{
    public const string Name = "bench";

    /// <summary>
    /// The list comes back empty and is filled by the scene's builder when the scene loads, so read
    /// it after the start. A second load would append another 100 texts to it.
    /// </summary>
    public static List<TextRenderer> Register()
    {
        var texts = new List<TextRenderer>();
        var texture = new Texture2D("white", 16, 16, Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray());
        var sprite = Sprite.Create(texture, 16);
        SceneManager.Register(Name, _ =>
        {
            new GameObject("camera").AddComponent<Camera>();
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject($"sprite {i}");
                // Twenty to a row, the row by integer division: sprite 47 is column 7, row 2, at
                // (-2.4, -2.4).
                go.Transform.LocalPosition = new Vector3(-8 + i % 20 * 0.8f, -4 + i / 20 * 0.8f, 0);
                go.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = sprite;
                    // Orders run from 0 to 6, below the texts' 10.
                    r.SortingOrder = i % 7;
                });
            }
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject($"text {i}");
                go.Transform.LocalPosition = new Vector3(-8 + i % 10 * 1.6f, -4 + i / 10 * 0.8f, 0);
                texts.Add(go.AddComponent<TextRenderer>(t =>
                {
                    t.Text = $"Imp <color=#8C4500>LVL {i % 3 + 1}</color>";
                    t.FontSize = 0.3f;
                    t.SortingOrder = 10;
                }));
            }
        });
        return texts;
    }
}
