using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Draws a text with simple rich-text tags (see <see cref="RichText"/>) in the engine's bitmap font.
/// The text lies in a box of <see cref="RectSize"/> centred on the transform (on an object with a
/// <see cref="RectTransform"/>, the box is that rectangle); a zero width or height means no box
/// on that axis, and the text is then aligned to the transform's position. With a width, lines wrap at spaces and
/// after hyphens (a word longer than the width breaks between letters) unless <see cref="WordWrap"/> is off; explicit
/// newlines always break. <see cref="AutoSize"/> picks the largest size between the minimum and maximum at which
/// the text fits the box. Glyphs lie on the font's own pixel grid from the box: centring and line spacing move a line
/// by whole font pixels, so a pixel font drawn at a whole scale keeps every column and row even.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private string _text = "";
    private Font? _font;
    private float _fontSize = 0.5f;
    private HorizontalAlignment _horizontal;
    private VerticalAlignment _vertical;
    private Vector2 _rectSize;
    private Vector2 _boxCentre;
    private bool _wordWrap = true;
    private bool _autoSize;
    private float _minFontSize = 0.1f;
    private float _maxFontSize = 1f;
    private float _autoSizeStep;
    private float _lineSpacing = 1f;
    private float _characterSpacing;

    private bool _dirty = true;
    private string _plain = "";
    private readonly List<int> _colorOfChar = new();
    private readonly List<Color> _tagColors = new();
    private readonly List<(int Start, int Length, int Color)> _runs = new();
    private readonly List<(int Start, int Length, float Width)> _lines = new();
    private readonly List<GlyphPlacement> _glyphs = new();
    private float _usedSize;
    private Rect _localBounds;

    private readonly record struct GlyphPlacement(Sprite Sprite, Rect Local, int Run);

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }

    /// <summary>The font; the engine's default font when not set.</summary>
    public Font Font { get => _font ??= Font.Default; set => Set(ref _font, value); }

    /// <summary>Line height in world units (before the transform's scale).</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    public HorizontalAlignment HorizontalAlignment { get => _horizontal; set => Set(ref _horizontal, value); }

    public VerticalAlignment VerticalAlignment { get => _vertical; set => Set(ref _vertical, value); }

    public Vector2 RectSize { get => _rectSize; set => Set(ref _rectSize, value); }

    public bool WordWrap { get => _wordWrap; set => Set(ref _wordWrap, value); }

    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }

    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, value); }

    public float MaxFontSize { get => _maxFontSize; set => Set(ref _maxFontSize, value); }

    /// <summary>
    /// With a step, auto size keeps to whole multiples of it (a pixel font's size at 1×, so each font pixel stays a
    /// whole number of screen pixels); it goes between multiples only when not even one step fits. 0: any size.
    /// </summary>
    public float AutoSizeStep { get => _autoSizeStep; set => Set(ref _autoSizeStep, value); }

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Extra space after each character, in font pixels (may be negative).</summary>
    public float CharacterSpacing { get => _characterSpacing; set => Set(ref _characterSpacing, value); }

    /// <summary>The text as shown: tags removed, uppercase applied.</summary>
    public string PlainText
    {
        get
        {
            Layout();
            return _plain;
        }
    }

    /// <summary>The font size in use: <see cref="FontSize"/>, or the one auto size chose.</summary>
    public float UsedFontSize
    {
        get
        {
            Layout();
            return _usedSize;
        }
    }

    public int LineCount
    {
        get
        {
            Layout();
            return _lines.Count;
        }
    }

    /// <summary>The shown text of each laid-out line.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return _lines.Select(l => _plain.Substring(l.Start, l.Length)).ToArray();
        }
    }

    /// <summary>The laid-out text's rectangle in local space (the lines, not the box).</summary>
    public Rect LocalBounds
    {
        get
        {
            Layout();
            return _localBounds;
        }
    }

    /// <summary>The laid-out text's rectangle in world space.</summary>
    public override Rect Bounds
    {
        get => BoundsOf(LocalBounds, Transform.LocalToWorld);
    }

    /// <summary>The local size the text takes as laid out now (wrapped to the box width when it wraps).</summary>
    public Vector2 PreferredSize => LocalBounds.Size;

    /// <summary>The local size the text would take at <see cref="FontSize"/> when wrapped to <paramref name="width"/> (0: no wrapping).</summary>
    public Vector2 GetPreferredSize(float width = 0)
    {
        Layout();
        float scale = _fontSize / Font.LineHeight;
        var (w, h) = Measure(width > 0 && _wordWrap ? width / scale : float.PositiveInfinity, null);
        return new Vector2(w * scale, h * scale);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    private void Layout()
    {
        // On an interface rectangle the box is the rectangle.
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            var r = rect.Rect;
            Set(ref _rectSize, r.Size);
            Set(ref _boxCentre, r.Center);
        }
        if (!_dirty) return;
        _dirty = false;
        var font = Font;
        _plain = RichText.Parse(_text, _colorOfChar, _tagColors);
        BuildRuns();

        float size = _fontSize;
        if (_autoSize && (_rectSize.X > 0 || _rectSize.Y > 0)) size = FittingSize();
        _usedSize = size;
        float scale = size / font.LineHeight;
        var (_, heightPx) = Measure(WrapWidthPx(scale), _lines);
        Place(font, scale, heightPx * scale);
    }

    private float FittingSize()
    {
        float lo = MathF.Min(_minFontSize, _maxFontSize), hi = MathF.Max(_minFontSize, _maxFontSize);
        if (Fits(hi)) return hi;
        if (_autoSizeStep > 0)
        {
            // The largest whole step below the maximum that fits; between sizes only below one step.
            for (int k = (int)MathF.Floor(hi / _autoSizeStep + 1e-4f); k >= 1; k--)
            {
                float stepped = k * _autoSizeStep;
                if (stepped < lo - 1e-6f) break;
                if (Fits(stepped)) return stepped;
            }
            hi = MathF.Max(lo, MathF.Min(hi, _autoSizeStep));
        }
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) / 2;
            if (Fits(mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private float WrapWidthPx(float scale) => _wordWrap && _rectSize.X > 0 ? _rectSize.X / scale : float.PositiveInfinity;

    private bool Fits(float size)
    {
        float scale = size / Font.LineHeight;
        var (w, h) = Measure(WrapWidthPx(scale), null);
        const float slack = 1e-4f;
        return (_rectSize.X <= 0 || w * scale <= _rectSize.X + slack) && (_rectSize.Y <= 0 || h * scale <= _rectSize.Y + slack);
    }

    private void BuildRuns()
    {
        _runs.Clear();
        int start = 0;
        for (int i = 1; i <= _colorOfChar.Count; i++)
        {
            if (i < _colorOfChar.Count && _colorOfChar[i] == _colorOfChar[start]) continue;
            _runs.Add((start, i - start, _colorOfChar[start]));
            start = i;
        }
    }

    private float Advance(Glyph g) => g.Advance + _characterSpacing;

    /// <summary>Breaks the shown text into lines no wider than <paramref name="maxWidth"/> font pixels; returns the widest line and the height.</summary>
    private (float Width, float Height) Measure(float maxWidth, List<(int Start, int Length, float Width)>? lines)
    {
        var font = Font;
        lines?.Clear();
        int count = 0;
        float widest = 0;
        int lineStart = 0, lastSpace = -1, lastHyphen = -1;
        float x = 0;
        for (int i = 0; i <= _plain.Length; i++)
        {
            if (i == _plain.Length || _plain[i] == '\n')
            {
                Commit(lineStart, i);
                lineStart = i + 1;
                lastSpace = lastHyphen = -1;
                x = 0;
                continue;
            }
            char c = _plain[i];
            var g = font.GetGlyph(c);
            if (c != ' ' && x + g.Width > maxWidth && i > lineStart)
            {
                // The last space, or a hyphen after it (the hyphen stays on the line); inside a word only when neither.
                if (lastHyphen > lastSpace && lastHyphen > lineStart)
                {
                    Commit(lineStart, lastHyphen + 1);
                    lineStart = lastHyphen + 1;
                }
                else if (lastSpace > lineStart)
                {
                    Commit(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Commit(lineStart, i);
                    lineStart = i;
                }
                lastSpace = lastHyphen = -1;
                x = 0;
                for (int j = lineStart; j < i; j++) x += Advance(font.GetGlyph(_plain[j]));
            }
            if (c == ' ') lastSpace = i;
            else if (c == '-' && i > lineStart) lastHyphen = i;
            x += Advance(g);
        }
        float height = count == 0 ? 0 : font.LineHeight * (1 + (count - 1) * _lineSpacing);
        return (widest, height);

        void Commit(int start, int end)
        {
            while (end > start && _plain[end - 1] == ' ') end--;
            float width = 0;
            for (int j = start; j < end; j++)
            {
                var g = font.GetGlyph(_plain[j]);
                width += j == end - 1 ? g.Width : Advance(g);
            }
            widest = MathF.Max(widest, width);
            count++;
            lines?.Add((start, end - start, width));
        }
    }

    private void Place(Font font, float scale, float height)
    {
        _glyphs.Clear();
        float left = _boxCentre.X - _rectSize.X / 2, right = _boxCentre.X + _rectSize.X / 2;
        float top = _boxCentre.Y + _rectSize.Y / 2, bottom = _boxCentre.Y - _rectSize.Y / 2;
        // Centring moves by whole font pixels: an odd width or height would put every glyph half a pixel off.
        float blockTop = _vertical switch
        {
            VerticalAlignment.Top => top,
            VerticalAlignment.Middle => _boxCentre.Y + WholePixels(height / scale / 2) * scale,
            _ => bottom + height,
        };
        float lineAdvancePx = font.LineHeight * _lineSpacing;
        float minX = float.MaxValue, maxX = float.MinValue;
        int run = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, length, widthPx) = _lines[li];
            float width = widthPx * scale;
            float x = _horizontal switch
            {
                HorizontalAlignment.Left => left,
                HorizontalAlignment.Center => _boxCentre.X - WholePixels(widthPx / 2) * scale,
                _ => right - width,
            };
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + width);
            float lineTop = blockTop - WholePixels(li * lineAdvancePx) * scale;
            float pen = x;
            for (int i = start; i < start + length; i++)
            {
                var g = font.GetGlyph(_plain[i]);
                if (g.Sprite is not null)
                {
                    while (_runs[run].Start + _runs[run].Length <= i) run++;
                    float gTop = lineTop - g.Top * scale;
                    _glyphs.Add(new GlyphPlacement(g.Sprite, new Rect(pen, gTop - g.Height * scale, g.Width * scale, g.Height * scale), run));
                }
                pen += Advance(g) * scale;
            }
        }
        float blockBottom = blockTop - (_lines.Count == 0 ? 0 : (WholePixels((_lines.Count - 1) * lineAdvancePx) + font.LineHeight) * scale);
        _localBounds = _lines.Count == 0 ? new Rect(0, 0, 0, 0) : new Rect(minX, blockBottom, maxX - minX, blockTop - blockBottom);
    }

    /// <summary>A length in font pixels rounded down to whole pixels (a hair under a whole one counts as whole).</summary>
    private static float WholePixels(float px) => MathF.Floor(px + 1e-3f);

    internal override bool Emit(DrawList list, Rect? clip, Rect view)
    {
        if (Color.A <= 0) return false;
        var material = MaterialValues;
        if (material.FadeAmount >= 1f) return false;
        Layout();
        if (_glyphs.Count == 0) return false;
        var m = Transform.LocalToWorld;
        var bounds = BoundsOf(_localBounds, m);
        if (!CanShow(bounds, clip, view)) return false;

        int runStart = list.RunList.Count;
        foreach (var (start, length, colorIndex) in _runs)
        {
            var colour = colorIndex < 0 ? Color : _tagColors[colorIndex] with { A = _tagColors[colorIndex].A * Color.A };
            list.RunList.Add(new TextRun(start, length, colour));
        }
        int quadStart = list.QuadList.Count;
        foreach (var g in _glyphs)
        {
            var r = g.Local;
            list.QuadList.Add(new Quad(g.Sprite.Texture, g.Sprite.Rect,
                Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
                Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
                list.RunList[runStart + g.Run].Color));
        }
        list.TextList.Add(new TextDraw(this, _plain, new Vector3(m.Translation, Transform.Position.Z), bounds, Color, _usedSize, material,
            runStart, list.RunList.Count - runStart, quadStart, list.QuadList.Count - quadStart, clip));
        return true;
    }
}
