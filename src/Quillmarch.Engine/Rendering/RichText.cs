using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>A stretch of a text's characters drawn in one colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>
/// Simple rich text: <c>&lt;color=#RRGGBB&gt;</c> (also #RGB, #RRGGBBAA or a name such as <c>red</c>) and
/// <c>&lt;uppercase&gt;</c>, each closed by its end tag, nested freely. A closing tag closes the innermost open tag
/// of its kind and an unclosed tag runs to the end. Anything else in angle brackets is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
    };

    /// <summary>
    /// The text without its tags, and for each character the index of its colour in <paramref name="colors"/>
    /// (-1 for the renderer's own colour).
    /// </summary>
    public static string Parse(string source, List<int> colorOfChar, List<Color> colors)
    {
        colorOfChar.Clear();
        colors.Clear();
        var plain = new System.Text.StringBuilder(source.Length);
        var colorStack = new List<int>();
        int upper = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int end = source.IndexOf('>', i + 1);
                if (end > i && TryTag(source.AsSpan(i + 1, end - i - 1), colorStack, colors, ref upper))
                {
                    i = end + 1;
                    continue;
                }
            }
            plain.Append(upper > 0 ? char.ToUpperInvariant(c) : c);
            colorOfChar.Add(colorStack.Count > 0 ? colorStack[^1] : -1);
            i++;
        }
        return plain.ToString();
    }

    /// <summary>The text without its tags and its coloured runs, untagged characters in <paramref name="baseColor"/>.</summary>
    public static (string Text, List<TextRun> Runs) Parse(string source, Color baseColor)
    {
        var of = new List<int>();
        var colors = new List<Color>();
        var text = Parse(source, of, colors);
        var runs = new List<TextRun>();
        AppendRuns(of, colors, baseColor, runs);
        return (text, runs);
    }

    /// <summary>Merges characters of equal colour into runs. A tag's alpha is multiplied by the base alpha.</summary>
    public static void AppendRuns(List<int> colorOfChar, List<Color> colors, Color baseColor, List<TextRun> into)
    {
        int start = 0;
        for (int i = 1; i <= colorOfChar.Count; i++)
        {
            if (i < colorOfChar.Count && colorOfChar[i] == colorOfChar[start]) continue;
            int index = colorOfChar[start];
            var colour = index < 0 ? baseColor : colors[index] with { A = colors[index].A * baseColor.A };
            if (into.Count > 0 && into[^1].Color == colour && into[^1].Start + into[^1].Length == start)
                into[^1] = into[^1] with { Length = into[^1].Length + i - start };
            else
                into.Add(new TextRun(start, i - start, colour));
            start = i;
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<int> colorStack, List<Color> colors, ref int upper)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            Color colour;
            if (value.StartsWith('#')) { if (!Color.TryParseHex(value, out colour)) return false; }
            else if (!Names.TryGetValue(value, out colour)) return false;
            colors.Add(colour);
            colorStack.Add(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1);
            return true;
        }
        if (tag.Equals("uppercase", StringComparison.OrdinalIgnoreCase))
        {
            upper++;
            return true;
        }
        if (tag.Equals("/uppercase", StringComparison.OrdinalIgnoreCase))
        {
            if (upper > 0) upper--;
            return true;
        }
        return false;
    }
}
