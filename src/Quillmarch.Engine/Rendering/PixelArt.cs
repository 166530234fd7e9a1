/*
 * Turns pixel art text into RGBA images in a single pass over the lines, and can pack them into a
 * texture atlas. Parse holds the state: the palette so far, the open sprite's header and its
 * collected rows. A keyword line or the end of the text closes the open sprite through Finish,
 * which hands header, rows and palette to BuildImage. Bad input raises a FormatException naming
 * the source and line, so a caller gets all the images or none.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// Reads palette-indexed pixel art written as text:
/// <code>
/// # a comment (a line whose first non-blank character is '#')
/// palette
///   k = #1B1420
///   o = #8C4500CC        (#RGB, #RRGGBB or #RRGGBBAA)
/// sprite candle pivot=0.5,0 ppu=16 border=2,2,2,2
///   ..kk..
///   .kook.
///   ..kk..
/// </code>
/// A <c>palette</c> block maps single characters to colours; later blocks add to or redefine entries. Each
/// <c>sprite NAME</c> block is followed by its rows, top row first, all of the same length, leading and trailing
/// blanks ignored. '.' is always transparent; '#' and blanks cannot be palette characters. Options after the
/// name: <c>pivot=x,y</c> (0..1 from the bottom left, default 0.5,0.5), <c>ppu=n</c> (pixels per world unit,
/// default 100), <c>border=left,bottom,right,top</c> (9-slice edges in pixels). A block ends at the next
/// <c>palette</c> or <c>sprite</c> line or at the end of the file.
/// </summary>
public static class PixelArt
{
    /// <summary>
    /// Images come back in the order their sprites appear. The source name is used only in error
    /// messages.
    /// </summary>
    public static IReadOnlyList<PixelImage> Parse(string text, string source = "pixel art")
    {
        var palette = new Dictionary<char, Color>();
        var images = new List<PixelImage>();
        // Names are compared by exact character, so "Candle" and "candle" are two sprites;
        // uniqueness holds within one call only.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Null while no sprite is open; otherwise the collected rows belong to this header.
        SpriteHeader? header = null;
        var rows = new List<(string Row, int Line)>();
        bool inPalette = false;

        // Line ends are made uniform first, and blank lines stay in the array so that line numbers
        // match the text.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            int lineNo = n + 1;
            if (line.Length == 0 || line[0] == '#') continue;
            var word = FirstWord(line);
            if (word == "palette")
            {
                // Closing the sprite before new entries are read means it is coloured with the
                // palette as it stood; redefining 'k' later changes only the sprites that follow.
                Finish();
                inPalette = true;
                continue;
            }
            if (word == "sprite")
            {
                Finish();
                inPalette = false;
                header = ParseHeader(line, source, lineNo);
                if (!names.Add(header.Name)) throw Error(source, lineNo, $"sprite '{header.Name}' is defined twice");
                continue;
            }
            if (inPalette)
            {
                ParsePaletteEntry(line, palette, source, lineNo);
                continue;
            }
            // Reached only by content ahead of the first keyword line, since afterwards either a
            // palette or a sprite is open.
            if (header is null) throw Error(source, lineNo, "pixel rows must follow a 'sprite NAME' line");
            rows.Add((line, lineNo));
        }
        // The last sprite has no keyword line after it to close it.
        Finish();
        return images;

        // Does nothing when no sprite is open, so it can be called at every block boundary.
        void Finish()
        {
            if (header is null) return;
            if (rows.Count == 0) throw Error(source, header.Line, $"sprite '{header.Name}' has no rows");
            images.Add(BuildImage(header, rows, palette, source));
            header = null;
            // The list is reused for the next sprite, so BuildImage must be done with the rows by
            // now.
            rows.Clear();
        }
    }

    /// <summary>Parses the file and packs its sprites into the atlas.</summary>
    public static IReadOnlyList<Sprite> LoadInto(TextureAtlas atlas, string path) =>
        atlas.AddRange(Parse(File.ReadAllText(path), Path.GetFileName(path)));

    private sealed record SpriteHeader(string Name, Vector2 Pivot, float Ppu, Vector4 Border, int Line);

    private static string FirstWord(string line)
    {
        int i = line.IndexOfAny([' ', '\t']);
        return i < 0 ? line : line[..i];
    }

    /// <summary>
    /// Splits at the first '=', so "k = #1B1420" gives key "k" and value "#1B1420". A '=' used as
    /// the key leaves an empty key and is refused. A repeated key overwrites the earlier colour.
    /// </summary>
    private static void ParsePaletteEntry(string line, Dictionary<char, Color> palette, string source, int lineNo)
    {
        int eq = line.IndexOf('=');
        if (eq < 0) throw Error(source, lineNo, "a palette entry reads 'c = #RRGGBB'");
        var key = line[..eq].Trim();
        var value = line[(eq + 1)..].Trim();
        if (key.Length != 1) throw Error(source, lineNo, $"palette key '{key}' must be one character");
        char c = key[0];
        if (c == '.' || c == '#' || char.IsWhiteSpace(c)) throw Error(source, lineNo, $"'{c}' cannot be a palette character");
        if (!value.StartsWith('#') || !Color.TryParseHex(value, out var colour)) throw Error(source, lineNo, $"'{value}' is not a hex colour");
        palette[c] = colour;
    }

    /// <summary>
    /// Blanks separate the options, so none may contain one: "pivot=0.5, 0" breaks after the comma
    /// and fails on the empty number. When an option is repeated, the last one wins.
    /// </summary>
    private static SpriteHeader ParseHeader(string line, string source, int lineNo)
    {
        var parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw Error(source, lineNo, "a sprite needs a name");
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        var border = Vector4.Zero;
        foreach (var option in parts.Skip(2))
        {
            int eq = option.IndexOf('=');
            if (eq < 0) throw Error(source, lineNo, $"option '{option}' reads name=value");
            var key = option[..eq];
            var numbers = ParseNumbers(option[(eq + 1)..], source, lineNo);
            // Each case also checks the count and range of its numbers, so "ppu=0" or a border of
            // three values falls to the default and is reported like an unknown option.
            switch (key)
            {
                case "pivot" when numbers.Length == 2:
                    pivot = new Vector2(numbers[0], numbers[1]);
                    break;
                case "ppu" when numbers.Length == 1 && numbers[0] > 0:
                    ppu = numbers[0];
                    break;
                case "border" when numbers.Length == 4 && numbers.All(static v => v >= 0):
                    border = new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]);
                    break;
                default:
                    throw Error(source, lineNo, $"option '{option}' is not understood");
            }
        }
        return new SpriteHeader(parts[1], pivot, ppu, border, lineNo);
    }

    /// <summary>
    /// Reads numbers in the invariant culture, so "0.5,0" gives 0.5 and 0 whatever the machine's
    /// regional settings. An empty piece, as after a trailing comma, is an error.
    /// </summary>
    private static float[] ParseNumbers(string text, string source, int lineNo)
    {
        var parts = text.Split(',');
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw Error(source, lineNo, $"'{parts[i]}' is not a number");
        return values;
    }

    private static PixelImage BuildImage(SpriteHeader header, List<(string Row, int Line)> rows, Dictionary<char, Color> palette, string source)
    {
        // The first row sets the width that the other rows must match; Finish has already ruled
        // out an empty list.
        int width = rows[0].Row.Length, height = rows.Count;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var (row, line) = rows[y];
            if (row.Length != width) throw Error(source, line, $"row of sprite '{header.Name}' is {row.Length} wide, not {width}");
            for (int x = 0; x < width; x++)
            {
                char c = row[x];
                // The new array is all zeros, so skipping the pixel leaves it with zero alpha.
                if (c == '.') continue;
                if (!palette.TryGetValue(c, out var colour)) throw Error(source, line, $"'{c}' is not in the palette");
                var (r, g, b, a) = colour.ToBytes();
                // Four bytes per pixel, top row first: in a sprite 6 wide, x = 2 and y = 1 start
                // at (1 * 6 + 2) * 4 = 32.
                int i = (y * width + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        }
        // X and Z are the left and right edges, Y and W the bottom and top. Opposite edges may
        // meet but not overlap: 2 and 2 fit a width of 4, not 3.
        if (header.Border.X + header.Border.Z > width || header.Border.Y + header.Border.W > height)
            throw Error(source, header.Line, $"the borders of sprite '{header.Name}' are wider than the sprite");
        return new PixelImage(header.Name, width, height, rgba) { Pivot = header.Pivot, PixelsPerUnit = header.Ppu, Border = header.Border };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stands at the call and the
    /// compiler knows that path ends there.
    /// </summary>
    private static FormatException Error(string source, int line, string message) => new($"{source}, line {line}: {message}.");
}
