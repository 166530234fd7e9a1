using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.UI;

/// <summary>
/// A one-pixel outline round a text, so it reads over light and dark alike: copies of it drawn just behind it, one
/// font pixel off in the eight directions, that follow its text and colour alpha.
/// </summary>
public sealed class TextOutline : Behaviour
{
    public TextRenderer? Source;
    public Color OutlineColor = Color.Black;
    public List<TextRenderer> Copies = new();

    /// <summary>Puts an outline of <paramref name="color"/> round <paramref name="text"/>.</summary>
    public static TextOutline Add(TextRenderer text, Color color)
    {
        var outline = text.GameObject.AddComponent<TextOutline>(o =>
        {
            o.Source = text;
            o.OutlineColor = color;
        });
        float pixel = text.FontSize / text.Font.LineHeight;
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        {
            if (dx == 0 && dy == 0) continue;
            var go = new GameObject("Outline");
            go.Transform.SetParent(text.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(dx * pixel, dy * pixel, 0);
            outline.Copies.Add(go.AddComponent<TextRenderer>(t =>
            {
                t.Font = text.Font;
                t.FontSize = text.FontSize;
                t.HorizontalAlignment = text.HorizontalAlignment;
                t.VerticalAlignment = text.VerticalAlignment;
                t.RectSize = text.RectSize;
                t.WordWrap = text.WordWrap;
                t.SortingLayerName = text.SortingLayerName;
                t.SortingOrder = text.SortingOrder - 1;
            }));
        }
        outline.Follow();
        return outline;
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Source is null) return;
        var color = OutlineColor with { A = OutlineColor.A * Source.Color.A };
        foreach (var copy in Copies)
        {
            copy.Text = Source.Text;
            copy.Color = color;
        }
    }
}
