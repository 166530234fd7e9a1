using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Scenes;

/// <summary>What every screen of the game is built from: the art, the layers, the utilities and the main camera.</summary>
internal static class SceneKit
{
    public const string CandleArt = "art/candle.px";

    public static readonly string[] Layers = ["Background", "Default", "Candles", "UI", "Popup", "Spotlight", "Transition"];

    public static readonly Color Ink = Color.FromHex("#E9DCC0");
    public static readonly Color Ember = Color.FromHex("#FFB45A");

    /// <summary>The shared atlas with the candle art packed into it (once per process).</summary>
    public static TextureAtlas Art()
    {
        var atlas = TextureAtlas.Shared;
        if (!atlas.TryGetSprite("candle-wall", out _))
            atlas.AddRange(PixelArt.Parse(ContentFiles.LoadText(CandleArt) ?? "", CandleArt));
        return atlas;
    }

    /// <summary>The scene's utilities object with the game's authored interface colours.</summary>
    public static U Utilities() => new GameObject("Utilities").AddComponent<U>(u =>
    {
        u.ColorRed = Color.FromHex("#C4563A");
        u.ColorRedFaded = Color.FromHex("#C4563A80");
        u.ColorGreen = Color.FromHex("#8FBF6A");
        u.ColorPurple = Color.FromHex("#9A6AC4");
        u.CharacterInnerBackingOnHover = Color.FromHex("#3A2A36");
        u.ColorBlueBackground = Color.FromHex("#141A2A");
        u.ColorBackgroundStoreEnemyTurn = Color.FromHex("#1A0C0C");
        u.OldColorBackgroundStore = Color.FromHex("#140D10");
        u.ColorBackgroundStore = Color.FromHex("#120A0C");
        u.ColorBackgroundBattle = Color.FromHex("#1C0A0A");
        u.ColorNegativeCellEffect = Color.FromHex("#7E2A2A");
        u.ColorRedLight = Color.FromHex("#FF8A6A");
    });

    /// <summary>
    /// Opens a scene before the candle wall: its sorting layers, the art, the utilities, the wall and the main camera
    /// fitted to it. Returns the art for the rest of the scene.
    /// </summary>
    public static TextureAtlas CandleWallScene()
    {
        SortingLayers.Define(Layers);
        var art = Art();
        Utilities();
        var wall = new GameObject("Background").AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-wall");
            s.SortingLayerName = "Background";
        });
        MainCamera(art, wall, wall);
        return art;
    }

    /// <summary>Where a flame sits on a candle body: its top edge, less one art pixel.</summary>
    public static float FlameTop(Sprite body) => body.Size.Y - 1f / 90f;

    /// <summary>
    /// The main camera with its <see cref="Transitioner"/>: a black overlay that covers the view while the scene fades,
    /// the CRT volume, and the camera fitted to <paramref name="sizer"/>.
    /// </summary>
    public static Transitioner MainCamera(TextureAtlas art, SpriteRenderer sizer, Renderer background, bool dontFadeIn = false)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 1f;
            c.BackgroundColor = Color.Black;
        });

        var overlay = new GameObject("Transition");
        overlay.Transform.SetParent(camera.Transform, worldPositionStays: false);
        overlay.Transform.LocalScale = new Vector3(8f, 4.5f, 1f);
        var overlayRenderer = overlay.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("pixel");
            s.Color = Color.Black;
            s.SortingLayerName = "Transition";
        });

        var volume = new GameObject("Volume");
        volume.Transform.SetParent(camera.Transform, worldPositionStays: false);
        var effects = volume.AddComponent<ScreenEffects>(e =>
        {
            e.Scanlines = 0.35f;
            e.Curvature = 0.25f;
            e.Vignette = 0.55f;
            e.Noise = 0.06f;
            e.ChromaticAberration = PostProcessing.StartingChromaticAberrationValue;
        });
        volume.AddComponent<PostProcessing>(p => p.Volume = effects);

        return camera.AddComponent<Transitioner>(t =>
        {
            t.TransitionRenderer = overlayRenderer;
            t.CameraSizer = sizer;
            t.BackgroundRenderer = background;
            t.DontFadeIn = dontFadeIn;
        });
    }

    /// <summary>A text on the interface layer, localised by <paramref name="term"/> when one is given.</summary>
    public static TextRenderer Text(string name, Transform? parent, Vector3 localPosition, float size, string? term = null, string text = "",
        Color? color = null, string layer = "UI")
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color ?? Ink;
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.SortingLayerName = layer;
        });
        if (term is not null) go.AddComponent<Localize>(l => l.Term = term);
        return renderer;
    }

    /// <summary>
    /// Makes a control reachable by the arrows and a pad: a selection shows it as the pointer's hover does, a submit runs
    /// <paramref name="submit"/> when given (controls that take a submit themselves need none), and cancel goes to
    /// whichever panel claims it.
    /// </summary>
    public static Selectable Navigable(Behaviour control, Action enter, Action exit, Action? submit = null)
    {
        var selectable = control.GameObject.AddComponent<Selectable>();
        var trigger = control.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.Select, _ => enter());
        trigger.Add(EventTriggerType.Deselect, _ => exit());
        if (submit is not null) trigger.Add(EventTriggerType.Submit, _ => submit());
        trigger.Add(EventTriggerType.Cancel);
        return selectable;
    }

    /// <summary>A submit that presses and releases a button, as a click does.</summary>
    public static Action PressAndRelease(QMButton button) => () =>
    {
        button.OnMouseDown();
        button.OnMouseUp();
    };

    /// <summary>Links a row left and right, and each of its controls up and down to the nearest column of the rows given.</summary>
    public static void LinkRow(IReadOnlyList<Selectable> row, IReadOnlyList<Selectable>? up, IReadOnlyList<Selectable>? down)
    {
        for (int i = 0; i < row.Count; i++)
            row[i].Navigation = new Navigation(NavigationMode.Explicit, false,
                Nearest(up, i, row.Count), Nearest(down, i, row.Count),
                i > 0 ? row[i - 1] : null, i < row.Count - 1 ? row[i + 1] : null);
    }

    private static Selectable? Nearest(IReadOnlyList<Selectable>? other, int i, int count)
    {
        if (other is null || other.Count == 0) return null;
        int j = count <= 1 ? other.Count / 2 : (int)MathF.Round(i * (other.Count - 1) / (float)(count - 1));
        return other[Math.Clamp(j, 0, other.Count - 1)];
    }
}
