using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The pieces the overlay panels of the front end are built from, in the candle scene's look: a shade that stops
/// clicks behind the panel, the gilded panel, titles, body texts, candle buttons reachable by navigation, and the
/// controls hint.
/// </summary>
internal static class MetaKit
{
    public const string Layer = "Popup";

    public static readonly Color Gold = Color.FromHex("#D9A441");
    public static readonly Color Muted = Color.FromHex("#A89480");
    public static readonly Color Dim = Color.FromHex("#8A7560");
    public static readonly Color ButtonIdle = Color.FromHex("#B8A48C");

    /// <summary>
    /// Makes <paramref name="root"/> an overlay panel: a full-view shade that takes every click behind it, the framed
    /// panel of <paramref name="size"/> and a <see cref="PanelFocus"/>. Its children are drawn from order 10 up.
    /// </summary>
    public static PanelFocus Panel(GameObject root, Vector2 size)
    {
        var art = SceneKit.Art();

        var shade = Child(root.Transform, "Shade", Vector3.Zero);
        shade.Transform.LocalScale = new Vector3(8f, 4.5f, 1f);
        shade.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("pixel");
            s.Color = Color.Black with { A = 0.72f };
            s.SortingLayerName = Layer;
            s.SortingOrder = 10;
        });
        shade.AddComponent<BoxCollider2D>(c => c.Size = Vector2.One);

        var frame = Child(root.Transform, "Frame", Vector3.Zero);
        Sliced(frame, size, 11);
        frame.AddComponent<BoxCollider2D>(c => c.Size = size);
        return root.AddComponent<PanelFocus>();
    }

    /// <summary>A sliced sprite of the candle art (the gilded panel unless named) on the panel layer.</summary>
    public static SpriteRenderer Sliced(GameObject go, Vector2 size, int order, string sprite = "candle-panel") =>
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SceneKit.Art().GetSprite(sprite);
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            s.SortingLayerName = Layer;
            s.SortingOrder = order;
        });

    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A localised text on the panel layer.</summary>
    public static TextRenderer Text(Transform parent, string name, Vector3 localPosition, float size, string? term, Color? color = null,
        Vector2? box = null, HorizontalAlignment align = HorizontalAlignment.Center, int order = 13)
    {
        var text = SceneKit.Text(name, parent, localPosition, size, term, color: color, layer: Layer);
        text.SortingOrder = order;
        text.HorizontalAlignment = align;
        if (box is { } b)
        {
            text.RectSize = b;
            text.WordWrap = true;
        }
        return text;
    }

    /// <summary>
    /// A candle button of type <typeparamref name="T"/> with a label: pointer and navigation alike (a
    /// <see cref="ButtonSelectable"/> on the same object).
    /// </summary>
    public static T Button<T>(Transform parent, string name, Vector3 localPosition, Vector2 size, string? term, Action<T>? configure = null,
        float labelSize = TextSizes.Medium) where T : QMPushButton, new()
    {
        var art = SceneKit.Art();
        var go = Child(parent, name, localPosition);
        var normal = art.GetSprite("candle-button");
        Sliced(go, size, 12, "candle-button");
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        var label = Text(go.Transform, "Label", Vector3.Zero, labelSize, term, order: 14);
        var button = go.AddComponent<T>(b =>
        {
            b.SpriteNormal = normal;
            b.SpritePressed = art.GetSprite("candle-button-pressed");
            b.ButtonText = label;
            configure?.Invoke(b);
        });
        go.AddComponent<ButtonSelectable>();
        return button;
    }

    /// <summary>A plain candle button that runs <paramref name="onClick"/> when pressed or submitted.</summary>
    public static SimpleButton ActionButton(Transform parent, string name, Vector3 localPosition, Vector2 size, string? term, Action onClick) =>
        Button<SimpleButton>(parent, name, localPosition, size, term, b =>
        {
            b.KeepColor = true;
            b.OnClick.Add(onClick);
        });

    /// <summary>The controls hint at the foot of a panel: one term for mouse and keyboard, one for a gamepad.</summary>
    public static TextRenderer Hint(Transform parent, Vector3 localPosition, string mouseTerm, string gamepadTerm)
    {
        var text = Text(parent, "Hint", localPosition, TextSizes.Small, null, Dim);
        text.GameObject.AddComponent<InputHint>(h =>
        {
            h.MouseTerm = mouseTerm;
            h.GamepadTerm = gamepadTerm;
        });
        return text;
    }

    public static Selectable Selectable(Component c) => c.GetComponent<Selectable>()!;

    /// <summary>Draws a panel over others on its layer: every renderer under <paramref name="root"/> moves up by <paramref name="by"/>.</summary>
    public static void RaiseOrders(GameObject root, int by)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.SortingOrder += by;
    }

    /// <summary>Puts every renderer under <paramref name="root"/> on <paramref name="layer"/>, their orders kept.</summary>
    public static void MoveToLayer(GameObject root, string layer)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.SortingLayerName = layer;
    }

    /// <summary>
    /// Explicit neighbours of a grid laid out row by row in <paramref name="columns"/> columns: the first row's up leads
    /// to <paramref name="above"/>, the last row's down (and a cell without one below it) to <paramref name="below"/>.
    /// </summary>
    public static void LinkGrid(IReadOnlyList<Selectable> cells, int columns, Selectable? above, Selectable? below)
    {
        int rows = (cells.Count + columns - 1) / columns;
        Selectable? At(int r, int c) => r < 0 || c < 0 || c >= columns || r * columns + c >= cells.Count ? null : cells[r * columns + c];
        for (int i = 0; i < cells.Count; i++)
        {
            int row = i / columns, column = i % columns;
            cells[i].Navigation = new Navigation
            {
                SelectOnLeft = At(row, column - 1),
                SelectOnRight = At(row, column + 1),
                SelectOnUp = row == 0 ? above : At(row - 1, column),
                SelectOnDown = row + 1 < rows ? At(row + 1, column) ?? below : below,
            };
        }
    }
}
