/*
 * Checks text from markup to glyph quads: colour tags parsed into runs, line wrapping, measured
 * bounds, automatic font size, pixel alignment and the default font's coverage. Tests of layout
 * set properties on a `TextRenderer` and read its measurements back directly, while tests of drawn
 * glyphs register and start a scene and then read the host's draw list. Many set the font size to
 * the font's line height, which makes one world unit equal one font pixel, so that expected values
 * can be summed from glyph widths.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

public class TextTests
{
    private static readonly Color Brown = Color.FromHex("#8C4500");

    /// <summary>
    /// Runs are given in positions of the plain text, after the tags are taken out, and cover it
    /// without gaps. A closing tag returns to the enclosing colour, as "c" does in the nested case.
    /// Tags that are not understood stay as text: in the "bold" case all 27 characters remain in
    /// one run.
    /// </summary>
    public static TheoryData<string, string, (int Start, int Length, string Hex)[]> Tagged => new()
    {
        { "Imp <color=#8C4500>LVL 2</color>", "Imp LVL 2", [(0, 4, "#FFFFFF"), (4, 5, "#8C4500")] },
        { "<color=red>a<color=#00F>b</color>c</color>d", "abcd", [(0, 1, "#FF0000"), (1, 1, "#0000FF"), (2, 1, "#FF0000"), (3, 1, "#FFFFFF")] },
        { "<color=#8C4500><uppercase>on hit</uppercase></color>\nx", "ON HIT\nx", [(0, 6, "#8C4500"), (6, 2, "#FFFFFF")] },
        { "a <b>bold</b> <color=nope>x", "a <b>bold</b> <color=nope>x", [(0, 27, "#FFFFFF")] },
        { "<color=#0F0>open to the end", "open to the end", [(0, 15, "#00FF00")] },
        { "stray</color> close", "stray close", [(0, 11, "#FFFFFF")] },
    };

    [Theory]
    [MemberData(nameof(Tagged))]
    public void Colour_tags_become_runs_of_the_plain_text(string source, string plain, (int Start, int Length, string Hex)[] runs)
    {
        var (text, parsed) = RichText.Parse(source, Color.White);
        Assert.Equal(plain, text);
        Assert.Equal(runs.Select(r => new TextRun(r.Start, r.Length, Color.FromHex(r.Hex))), parsed);
    }

    [Fact]
    public void The_draw_list_carries_the_plain_text_its_runs_and_coloured_glyphs()
    {
        using var host = new HeadlessHost();
        // The half-transparent label shows what a tag replaces: its red, green and blue come from
        // the tag, while the alpha still comes from the renderer, so the brown run is expected at
        // 0.5 too.
        SceneManager.Register("s", _ => AddText("label", "Imp <color=#8C4500>LVL 2</color>").Color = Color.White.WithAlpha(0.5f));
        host.Start("s");

        var text = host.DrawList.FindText("LVL")!.Value;
        Assert.Equal("Imp LVL 2", text.Text);
        Assert.Equal([new TextRun(0, 4, Color.White.WithAlpha(0.5f)), new TextRun(4, 5, Brown.WithAlpha(0.5f))], host.DrawList.RunsOf(text));
        // Seven inked glyphs (the spaces draw nothing); the last, '2', is brown.
        Assert.Equal(7, text.QuadCount);
        // "Imp", "LVL" and "2" give 3 + 3 + 1 quads, so offset 6 is the last one.
        Assert.Equal(Brown.WithAlpha(0.5f), host.DrawList.Quads[text.QuadStart + 6].Color);
    }

    [Theory]
    [InlineData("the candle gutters low", 60, new[] { "the candle", "gutters low" })]
    [InlineData("the candle gutters low", 28, new[] { "the", "candl", "e", "gutte", "rs", "low" })]
    [InlineData("one\ntwo three", 1000, new[] { "one", "two three" })]
    [InlineData("trailing spaces   ", 1000, new[] { "trailing spaces" })]
    [InlineData("Demi-Summoner", 50, new[] { "Demi-", "Summoner" })]
    [InlineData("a Demi-Summoner", 40, new[] { "a Demi-", "Summon", "er" })]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_the_box(string text, float widthPx, string[] lines)
    {
        using var host = new HeadlessHost();
        // Font size = line height, so one world unit is one font pixel here.
        var t = AddText("t", text);
        t.FontSize = t.Font.LineHeight;
        // The width alone steers the wrapping here; a height of 0 does not drop any lines.
        t.RectSize = new Vector2(widthPx, 0);
        Assert.Equal(lines, t.Lines);
        // A single letter cannot be broken further, so a case that yields a one-letter line, such
        // as "e" at 28 pixels, is let past the width limit.
        Assert.True(t.PreferredSize.X <= widthPx || lines.Any(l => l.Length == 1));
    }

    [Fact]
    public void Measured_bounds_follow_alignment_and_line_spacing()
    {
        using var host = new HeadlessHost();
        var t = AddText("t", "ab\nabc");
        t.FontSize = t.Font.LineHeight;
        // The first two letters count with their advance, which includes the gap to the next
        // letter; the last counts with its width alone, as nothing follows it.
        int a = t.Font.GetGlyph('a').Advance, b = t.Font.GetGlyph('b').Advance, c = t.Font.GetGlyph('c').Width;
        float widest = a + b + c, height = t.Font.LineHeight * 2;
        // By default the text hangs from its origin: y points up, so two lines reach from -height
        // to 0.
        Assert.Equal(new Rect(0, -height, widest, height), t.LocalBounds);

        t.HorizontalAlignment = HorizontalAlignment.Right;
        t.VerticalAlignment = VerticalAlignment.Bottom;
        t.RectSize = new Vector2(100, 50);
        // The 100 by 50 box is centred on the origin, so its right edge is at 50 and its bottom at
        // -25; the text is pushed against both.
        Assert.Equal(new Rect(50 - widest, -25, widest, height), t.LocalBounds);

        t.HorizontalAlignment = HorizontalAlignment.Center;
        t.VerticalAlignment = VerticalAlignment.Middle;
        t.LineSpacing = 2;
        // Line spacing stretches the distance between lines, not the last line itself: one step of
        // 2 line heights plus one line makes 3.
        height = t.Font.LineHeight * 3;
        Assert.Equal(new Rect(-widest / 2, -height / 2, widest, height), t.LocalBounds);

        t.Transform.LocalPosition = new Vector3(10, 20, 0);
        Assert.Equal(new Rect(10 - widest / 2, 20 - height / 2, widest, height), t.Bounds);

        // Character spacing widens the gaps between letters, not the edge after the last one.
        t.CharacterSpacing = 1;
        // "abc" has two gaps, so a spacing of 1 adds 2 in all.
        Assert.Equal(widest + 2, t.PreferredSize.X);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_the_box()
    {
        using var host = new HeadlessHost();
        var t = AddText("t", "a\nb\nc");
        t.AutoSize = true;
        t.MinFontSize = 0.1f;
        t.MaxFontSize = 2f;

        // Three lines in a box 1.5 high: at most 0.5 per line.
        t.RectSize = new Vector2(100, 1.5f);
        Assert.Equal(0.5f, t.UsedFontSize, 3);

        // The maximum when everything fits; the minimum when nothing does.
        t.RectSize = new Vector2(100, 100);
        Assert.Equal(2f, t.UsedFontSize);
        t.RectSize = new Vector2(100, 0.01f);
        Assert.Equal(0.1f, t.UsedFontSize);

        // Without wrapping the width bounds the size too.
        t.WordWrap = false;
        t.Text = "candlelight";
        t.RectSize = new Vector2(2, 10);
        // Turns the preferred width, measured at `FontSize`, back into font pixels, so that the
        // next check can work out the size at which that many pixels span the box's 2 units. The
        // height of 10 is above the maximum size and so does not limit it.
        float widthPx = t.GetPreferredSize().X / t.FontSize * t.Font.LineHeight;
        Assert.Equal(2f / widthPx * t.Font.LineHeight, t.UsedFontSize, 3);
        Assert.Equal(1, t.LineCount);
    }

    [Theory]
    [InlineData("Battle", 1f)]
    [InlineData("Battle\nDraw again", 1.5f)]
    [InlineData("10K", 1f)]
    public void Centred_glyphs_lie_on_whole_font_pixels_from_the_origin(string text, float lineSpacing)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", _ =>
        {
            var t = AddText("t", text);
            // Twice the line height makes a font pixel two world units, hence the division by 2
            // below. Halving an odd width for centring, or a line spacing of 1.5, can give half
            // pixels, which the layout must round away.
            t.FontSize = t.Font.LineHeight * 2;
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.LineSpacing = lineSpacing;
        });
        host.Start("s");

        // Two world units a font pixel: every glyph corner is a whole number of font pixels from the text's origin.
        var drawn = host.DrawList.Texts.Single();
        for (int i = drawn.QuadStart; i < drawn.QuadStart + drawn.QuadCount; i++)
            foreach (var corner in new[] { host.DrawList.Quads[i].TopLeft, host.DrawList.Quads[i].BottomRight })
            {
                Assert.Equal(0, corner.X / 2 % 1, 4);
                Assert.Equal(0, corner.Y / 2 % 1, 4);
            }
    }

    [Fact]
    public void Auto_size_with_a_step_keeps_to_whole_multiples_and_goes_between_them_only_below_one_step()
    {
        using var host = new HeadlessHost();
        var t = AddText("t", "88");
        // An advance includes the spacing after the glyph, so the spacing after the second "8" is
        // taken off to get the width at one step.
        int widthPx = 2 * t.Font.GetGlyph('8').Advance - t.Font.Spacing;
        t.WordWrap = false;
        t.AutoSize = true;
        t.AutoSizeStep = t.Font.LineHeight;
        // The minimum lies below one step on purpose: it leaves the sizes from 0.5× to 1× for the
        // last case, which expects 0.75×.
        t.MinFontSize = t.Font.LineHeight / 2f;
        t.MaxFontSize = t.Font.LineHeight * 3;

        // Room for 2.5×: 2× it is, not the largest size that fits.
        t.RectSize = new Vector2(widthPx * 2.5f, 100);
        Assert.Equal(t.Font.LineHeight * 2, t.UsedFontSize);
        t.RectSize = new Vector2(widthPx * 3, 100);
        Assert.Equal(t.Font.LineHeight * 3, t.UsedFontSize);
        // Not even 1× fits: the largest size that does, down to the minimum.
        t.RectSize = new Vector2(widthPx * 0.75f, 100);
        Assert.Equal(t.Font.LineHeight * 0.75f, t.UsedFontSize, 2);
    }

    [Fact]
    public void The_font_has_a_glyph_for_every_letter_the_game_s_languages_use()
    {
        using var host = new HeadlessHost();
        var font = Font.Default;
        // Codes 33 to 126, the printable ASCII characters without the space, followed by the
        // accented letters and punctuation.
        var needed = Enumerable.Range(33, 94).Select(i => (char)i)
            .Concat("ÀÁÂÃÄÇÈÉÊËÌÍÎÏÑÒÓÔÕÖÙÚÛÜŸÆŒàáâãäçèéêëìíîïñòóôõöùúûüÿæœß¡¿«»ºª°’“”„…–—");
        // Joining the missing characters makes a failure name them.
        Assert.Equal("", string.Concat(needed.Where(c => !font.TryGetGlyph(c, out _))));
        // A character the font lacks comes back as the question mark rather than as an error.
        Assert.Equal('?', font.GetGlyph('\u4E00').Character);
        // Accented capitals keep their accent clear of the letter: ink starts above the cap height.
        Assert.True(font.GetGlyph('É').Top < font.GetGlyph('E').Top);
        // A plain letter merely moved up would pass the check before; the greater height shows
        // that something was added to it.
        Assert.True(font.GetGlyph('É').Height > font.GetGlyph('E').Height);
    }
}
