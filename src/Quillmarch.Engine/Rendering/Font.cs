using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.App;

namespace Quillmarch.Engine.Rendering;

/// <summary>One character of a bitmap font: its pixels on the atlas and how far it moves the pen.</summary>
public sealed class Glyph
{
    internal Glyph(char character, int advance, int top, int width, int height, Sprite? sprite)
    {
        Character = character;
        Advance = advance;
        Top = top;
        Width = width;
        Height = height;
        Sprite = sprite;
    }

    public char Character { get; }

    /// <summary>Pen advance in font pixels, the font's spacing included.</summary>
    public int Advance { get; }

    /// <summary>Row of the line cell where the glyph's first inked row lies (0 = top of the line).</summary>
    public int Top { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The inked pixels (white, tinted when drawn); null for blanks such as the space.</summary>
    public Sprite? Sprite { get; }
}

/// <summary>
/// A proportional bitmap font authored as text and packed onto an atlas, so text lays out the same headless
/// and in the window. The file format:
/// <code>
/// # comment
/// font NAME
/// height 12        line height in pixels
/// baseline 10      rows from the top of a line to the baseline
/// top 3            cell row that a glyph's first row sits on, unless the glyph line says top=N
/// spacing 1        blank columns after every glyph
/// space 3          advance of the space, in pixels
/// glyph A          then rows of 'X' (ink) and '.' (blank); the widest row sets the width
/// glyph U+00DF top=2
/// mark acute       a named piece used only by compose lines
/// compose É E acute 0 [dx]   the base glyph (a character or a mark) with the mark drawn from row 0, shifted dx
/// </code>
/// A mark is centred over its base unless dx is given. Characters without a glyph are drawn as '?'.
/// </summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<char, Glyph> _glyphs = new();

    private Font(string name, int lineHeight, int baseline, int spacing)
    {
        Name = name;
        LineHeight = lineHeight;
        Baseline = baseline;
        Spacing = spacing;
    }

    public string Name { get; }

    /// <summary>Height of a line in font pixels; a text's font size is this height in world units.</summary>
    public int LineHeight { get; }

    public int Baseline { get; }

    public int Spacing { get; }

    public IReadOnlyDictionary<char, Glyph> Glyphs => _glyphs;

    public const string DefaultFontFile = "fonts/vellum.font";

    /// <summary>The project's font, loaded once from the content folder.</summary>
    public static Font Default
    {
        get
        {
            var root = Runtime.HasCurrent ? Application.ContentPath : Path.Combine(AppContext.BaseDirectory, "content");
            return Load(Path.Combine(root, DefaultFontFile));
        }
    }

    /// <summary>Loads a font file onto the shared atlas; each file is loaded once per process.</summary>
    public static Font Load(string path)
    {
        var full = Path.GetFullPath(path);
        lock (Loaded)
        {
            if (Loaded.TryGetValue(full, out var font)) return font;
            font = Parse(File.ReadAllText(full), TextureAtlas.Shared, Path.GetFileName(full));
            Loaded[full] = font;
            return font;
        }
    }

    public bool TryGetGlyph(char c, out Glyph glyph) => _glyphs.TryGetValue(c, out glyph!);

    /// <summary>The glyph of the character, or of '?' when the font has none.</summary>
    public Glyph GetGlyph(char c)
    {
        if (_glyphs.TryGetValue(c, out var g)) return g;
        return _glyphs.TryGetValue('?', out g) ? g : _glyphs[' '];
    }

    private sealed class Bitmap(int top)
    {
        public int Top = top;
        public readonly List<string> Rows = new();
        public int Width => Rows.Count == 0 ? 0 : Rows.Max(static r => r.Length);
        public bool Ink(int x, int row) => row >= 0 && row < Rows.Count && x >= 0 && x < Rows[row].Length && Rows[row][x] == 'X';
    }

    public static Font Parse(string text, TextureAtlas atlas, string source = "font")
    {
        string name = "Font";
        int height = 12, baseline = 10, top = 0, spacing = 1, space = 3;
        var glyphs = new List<(char C, Bitmap B)>();
        var marks = new Dictionary<string, Bitmap>(StringComparer.Ordinal);
        var composes = new List<(char C, string Base, string Mark, int Row, int? Dx, int Line)>();
        Bitmap? current = null;

        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            int lineNo = n + 1;
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == 'X' || line[0] == '.')
            {
                if (current is null) throw Error(source, lineNo, "pixel rows must follow a glyph or mark line");
                if (line.Any(static c => c != 'X' && c != '.')) throw Error(source, lineNo, "rows hold only 'X' and '.'");
                current.Rows.Add(line);
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            current = null;
            switch (parts[0])
            {
                case "font" when parts.Length == 2: name = parts[1]; break;
                case "height": height = Int(parts, 1, source, lineNo); break;
                case "baseline": baseline = Int(parts, 1, source, lineNo); break;
                case "top": top = Int(parts, 1, source, lineNo); break;
                case "spacing": spacing = Int(parts, 1, source, lineNo); break;
                case "space": space = Int(parts, 1, source, lineNo); break;
                case "glyph" when parts.Length is 2 or 3:
                {
                    char c = ParseChar(parts[1], source, lineNo);
                    current = new Bitmap(parts.Length == 3 ? ParseTop(parts[2], source, lineNo) : top);
                    if (glyphs.Any(g => g.C == c)) throw Error(source, lineNo, $"glyph '{c}' is defined twice");
                    glyphs.Add((c, current));
                    break;
                }
                case "mark" when parts.Length == 2:
                    current = new Bitmap(0);
                    marks[parts[1]] = current;
                    break;
                case "compose" when parts.Length is 5 or 6:
                    composes.Add((ParseChar(parts[1], source, lineNo), parts[2], parts[3], Int(parts, 4, source, lineNo),
                        parts.Length == 6 ? Int(parts, 5, source, lineNo) : null, lineNo));
                    break;
                default:
                    throw Error(source, lineNo, $"'{line}' is not understood");
            }
        }

        foreach (var (c, baseName, markName, row, dx, line) in composes)
        {
            Bitmap? baseBitmap = null;
            if (baseName.Length == 1 || baseName.StartsWith("U+", StringComparison.Ordinal))
            {
                char b = ParseChar(baseName, source, line);
                baseBitmap = glyphs.FirstOrDefault(g => g.C == b).B;
            }
            if (baseBitmap is null && !marks.TryGetValue(baseName, out baseBitmap)) throw Error(source, line, $"no glyph or mark '{baseName}'");
            if (!marks.TryGetValue(markName, out var mark)) throw Error(source, line, $"no mark '{markName}'");
            if (glyphs.Any(g => g.C == c)) throw Error(source, line, $"glyph '{c}' is defined twice");
            glyphs.Add((c, Compose(baseBitmap, mark, row, dx ?? (baseBitmap.Width - mark.Width) / 2)));
        }

        var font = new Font(name, height, baseline, spacing);
        font._glyphs[' '] = new Glyph(' ', space, 0, 0, 0, null);
        foreach (var (c, bitmap) in glyphs)
        {
            if (bitmap.Top + bitmap.Rows.Count > height) throw Error(source, 0, $"glyph '{c}' reaches below the line height");
            font._glyphs[c] = Rasterise(font, c, bitmap, atlas);
        }
        return font;
    }

    private static Bitmap Compose(Bitmap baseBitmap, Bitmap mark, int markRow, int dx)
    {
        int first = Math.Min(baseBitmap.Top, markRow);
        int last = Math.Max(baseBitmap.Top + baseBitmap.Rows.Count, markRow + mark.Rows.Count);
        int left = Math.Min(0, dx), right = Math.Max(baseBitmap.Width, dx + mark.Width);
        var result = new Bitmap(first);
        for (int r = first; r < last; r++)
        {
            var chars = new char[right - left];
            for (int x = left; x < right; x++)
                chars[x - left] = baseBitmap.Ink(x, r - baseBitmap.Top) || mark.Ink(x - dx, r - markRow) ? 'X' : '.';
            result.Rows.Add(new string(chars));
        }
        return result;
    }

    private static Glyph Rasterise(Font font, char c, Bitmap bitmap, TextureAtlas atlas)
    {
        int width = bitmap.Width;
        int firstInk = bitmap.Rows.FindIndex(static r => r.Contains('X'));
        if (firstInk < 0) return new Glyph(c, width + font.Spacing, 0, width, 0, null);
        int lastInk = bitmap.Rows.FindLastIndex(static r => r.Contains('X'));
        int height = lastInk - firstInk + 1;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (bitmap.Ink(x, firstInk + y))
                    rgba.AsSpan((y * width + x) * 4, 4).Fill(255);
        var sprite = atlas.Add(new PixelImage($"{font.Name}/U+{(int)c:X4}", width, height, rgba) { Pivot = new Vector2(0, 1), PixelsPerUnit = 1 });
        return new Glyph(c, width + font.Spacing, bitmap.Top + firstInk, width, height, sprite);
    }

    private static int ParseTop(string option, string source, int line)
    {
        if (!option.StartsWith("top=", StringComparison.Ordinal) || !int.TryParse(option[4..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw Error(source, line, $"'{option}' should read top=N");
        return v;
    }

    private static char ParseChar(string token, string source, int line)
    {
        if (token.Length == 1) return token[0];
        if (token.StartsWith("U+", StringComparison.Ordinal) && int.TryParse(token[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code) && code is > 0 and <= 0xFFFF)
            return (char)code;
        throw Error(source, line, $"'{token}' is neither one character nor U+XXXX");
    }

    private static int Int(string[] parts, int index, string source, int line)
    {
        if (parts.Length <= index || !int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw Error(source, line, "expected a whole number");
        return v;
    }

    private static FormatException Error(string source, int line, string message) => new($"{source}, line {line}: {message}.");
}
