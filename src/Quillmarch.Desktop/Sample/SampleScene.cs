/*
 * Registers a scene under a name and builds it from code when the scene manager asks for it. Build
 * defines the sorting layers and loads the art first, since the objects made after that refer to
 * both. The board, the candle and the button each have a builder that takes its sprite and parents
 * its parts to one root object, so moving the root moves the group. The button's presses and hover
 * are handled by SampleButton; the other motion comes from endless tweens started here.
 */
using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Desktop.Sample;

/// <summary>A small scene that shows the engine at work: shapes, a sprite, text, tweens, light and a button.</summary>
public static class SampleScene
{
    public const string Name = "sample";

    public static readonly Color Background = Color.FromHex("#120C10");

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The title, the button's label and the ambient light's UnlitFromLayerName all name "UI",
        // so a rename here has to reach them too.
        SortingLayers.Define("Default", "UI");
        var art = LoadArt();

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 3.75f;
            c.BackgroundColor = Background;
        });

        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0, 2.9f, 0);
        title.AddComponent<TextRenderer>(t =>
        {
            t.Text = "Quill<color=#E8A24A>march</color>";
            t.FontSize = 0.75f;
            t.Color = Color.FromHex("#E9DCC0");
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.SortingLayerName = "UI";
        });

        BuildBoard(art.GetSprite("cell"));
        BuildCandle(art.GetSprite("candle"));
        BuildButton(art.GetSprite("seal"));

        var light = new GameObject("Ambient");
        light.AddComponent<GlobalLight2D>(l =>
        {
            l.Color = Color.FromHex("#B9A8C8");
            l.Intensity = 0.6f;
            l.UnlitFromLayerName = "UI";
        });
    }

    /// <summary>
    /// The atlas is shared and may already hold the art from an earlier build. The "candle" sprite
    /// stands for the whole set: if it is found, nothing is parsed again. A null text from the
    /// loader is parsed as an empty one.
    /// </summary>
    private static TextureAtlas LoadArt()
    {
        var atlas = TextureAtlas.Shared;
        if (!atlas.TryGetSprite("candle", out _)) atlas.AddRange(PixelArt.Parse(ContentFiles.LoadText("art/sample.px") ?? "", "art/sample.px"));
        return atlas;
    }

    /// <summary>A 3×3 board of cells framed by a line, one cell slowly turning.</summary>
    private static void BuildBoard(Sprite cell)
    {
        var board = new GameObject("Board");
        board.Transform.Position = new Vector3(-3.4f, -0.2f, 0);
        const float step = 1.05f;
        for (int column = 0; column < 3; column++)
        for (int row = 0; row < 3; row++)
        {
            // Numbers run down each column: column 0 holds 1 to 3, and column 1, row 1 gives 1 * 3
            // + 1 + 1 = 5.
            var go = new GameObject($"Cell {column * 3 + row + 1}");
            go.Transform.SetParent(board.Transform, worldPositionStays: false);
            // Centres the grid on the board: column 0, row 0 lands at (-1.05, 1.05), and column 1,
            // row 1 at the origin.
            go.Transform.LocalPosition = new Vector3((column - 1) * step, (1 - row) * step, 0);
            go.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = cell;
                s.Color = Color.FromHex("#A89080");
            });
        }

        var frame = new GameObject("Frame");
        frame.Transform.SetParent(board.Transform, worldPositionStays: false);
        frame.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.04f;
            l.Loop = true;
            l.Color = Color.FromHex("#D9A441");
            // Half of three steps plus a margin: 1.05 * 1.5 + 0.08 = 1.655 from the centre to each
            // side.
            float h = step * 1.5f + 0.08f;
            l.SetPositions(new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) });
        });

        // The centre cell, found by the name given in the loop; the lookup depends on that naming
        // and on the 3×3 size.
        var spinner = board.Transform.Find("Cell 5")!;
        // A full turn ends in the pose it began with, so the restart does not show, and linear
        // easing keeps the speed even across it.
        spinner.TweenLocalRotation(360f, 6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>A candle that bobs gently, with a flickering light.</summary>
    private static void BuildCandle(Sprite sprite)
    {
        var candle = new GameObject("Candle");
        candle.Transform.Position = new Vector3(0.2f, -1.6f, 0);
        candle.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.SortingOrder = 1;
        });
        // Bobs between -1.6 and -1.45. The candle has no parent, so its local height equals the
        // world height set above.
        candle.Transform.TweenLocalPositionY(-1.45f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var glow = new GameObject("Candle Light");
        glow.Transform.SetParent(candle.Transform, worldPositionStays: false);
        glow.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var light = glow.AddComponent<PointLight2D>(l =>
        {
            l.Color = Color.FromHex("#FFB45A");
            l.Intensity = 2.2f;
            l.InnerRadius = 0.4f;
            l.OuterRadius = 3.2f;
        });
        // The intensity swings between the 2.2 set above and 1.7, taking 0.35 each way.
        Tweens.To(() => light.Intensity, v => light.Intensity = v, 1.7f, 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildButton(Sprite seal)
    {
        var button = new GameObject("Seal Button");
        button.Transform.Position = new Vector3(3.6f, -0.2f, 0);
        var renderer = button.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = seal;
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(2.6f, 1.1f);
            s.SortingOrder = 2;
        });
        // Same size as the sliced sprite, so the area that takes the pointer matches what is
        // drawn; change both together.
        button.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2.6f, 1.1f));

        var label = new GameObject("Label");
        label.Transform.SetParent(button.Transform, worldPositionStays: false);
        // No text is set here, because SampleButton writes it from its press count.
        var text = label.AddComponent<TextRenderer>(t =>
        {
            t.FontSize = 0.3f;
            t.Color = Color.FromHex("#F3E6CF");
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.SortingLayerName = "UI";
        });
        // Added last, since it needs both the renderer and the label made above.
        button.AddComponent<SampleButton>(b =>
        {
            b.Seal = renderer;
            b.Label = text;
        });
    }
}
