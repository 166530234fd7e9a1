/*
 * Checks that the texts and marks of a unit card stay inside their backings, clear of each other
 * and at whole-pixel font sizes. Each test places a unit on a BattleFixture board, fetches its
 * card, sets or refreshes a text and compares the resulting bounds and font size. The expected
 * sizes come from the constants in UnitCardKit, so a change there moves the expectation along with
 * the card.
 */
using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Tests.Board;
using Quillmarch.Game.Units;
using static Quillmarch.Game.Tests.Board.BattleFixture;

namespace Quillmarch.Game.Tests.Units;

public class UnitCardLayoutTests
{
    /// <summary>
    /// Builds the expected line separately from the card, so spacing, colour tag and "LVL" must
    /// match what UpdateNameLine writes, character for character. For "Welder" at level 9 it gives
    /// "Welder &lt;color=#8C4500&gt;LVL 9&lt;/color&gt;".
    /// </summary>
    private static string NameLine(string name, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0} <color=#8C4500>LVL {1}</color>", name, level);

    /// <summary>
    /// Compares the horizontal extent only; a test that cares about height must compare Y and YMax
    /// itself. The 1e-4 margin absorbs float rounding, so a text that just touches the edge counts
    /// as inside.
    /// </summary>
    private static bool Within(Rect inner, Rect outer) => inner.X >= outer.X - 1e-4f && inner.XMax <= outer.XMax + 1e-4f;

    [Fact]
    public void Every_authored_unit_shows_its_name_line_on_its_card_at_the_fonts_own_size_with_its_level_where_it_fits()
    {
        using var fx = new BattleFixture(authored: true);
        // Distinct keeps a repeated id from being tested twice and makes kinds.Count the number of
        // units behind the range check at the end.
        var kinds = GameDatabases.Load().AllCharacters.Select(static t => t.Id).Distinct().ToList();
        // Counts the passes in which the name stands without its level. With K kinds and two
        // levels there are 2K passes, so the final range of 1 to 2K - 1 fails both when every name
        // fits and when none does.
        int alone = 0;
        foreach (int level in new[] { 1, 9 })
            foreach (var kind in kinds)
            {
                fx.Place(fx.Player, (1, Unit(kind, 1, 4, level)));
                // Fetched again on each pass, because the unit in cell 1 has just been replaced.
                var card = fx.At(fx.Player, 1);
                var text = card.NameDisplay!;
                string name = card.CharacterData!.LocalizedUnitDisplayName;
                string label = $"{kind} at level {level}: \"{text.PlainText}\"";
                // One line at 12 px, inside the ribbon: no smaller size, which would break the pixel font's strokes.
                Assert.Equal(UnitCardKit.SmallText, text.UsedFontSize);
                Assert.Equal(1, text.LineCount);
                Assert.True(Within(text.Bounds, card.CardBacking!.Bounds), $"{label} {text.Bounds} leaves {card.CardBacking.Bounds}");
                // The level stands beside the name whenever both fit; a name too long for that stands alone.
                var full = NameLine(name, level);
                // Uses the card's own text as a ruler: the full line is written in, its width is
                // read, and UpdateNameLine must then overwrite the probe with its own choice. For
                // a name that is too long this proves that the level is really removed.
                text.Text = full;
                bool fits = text.LocalBounds.Width <= UnitCardKit.NameBox.X + 1e-4f;
                card.UpdateNameLine();
                Assert.True(fits ? text.Text == full : text.Text == name, label);
                if (!fits) alone++;
            }
        // The catalogue holds names of both kinds, so both paths are seen.
        Assert.InRange(alone, 1, 2 * kinds.Count - 1);
    }

    /// <summary>
    /// The last two columns are the expected whole multiples of the font's pixel size. In the row
    /// 250 and 10000 the attack stays at 2 while the health drops to 1, so each number picks its
    /// size on its own. The font size is multiplied by PlateScale before the comparison, which
    /// checks the size after the plate's scaling.
    /// </summary>
    [Theory]
    [InlineData(9, 12, 2, 2)]
    [InlineData(100, 999, 2, 2)]
    [InlineData(250, 10000, 2, 1)]
    [InlineData(21, 150, 2, 2)]
    public void Numbers_of_up_to_three_digits_stay_inside_their_plates_at_a_whole_pixel_size(int attack, int health, int attackTimes, int healthTimes)
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, attack, health)));
        var card = fx.At(fx.Player, 1);
        card.UpdateDisplayNumbers();

        foreach (var number in new[] { card.attackDisplay!, card.healthDisplay! })
        {
            // The plate is found through the number's parent, so the number must stay a direct
            // child of the object that carries the plate's sprite.
            var plate = number.Transform.Parent!.GameObject.GetComponent<SpriteRenderer>()!;
            Assert.True(Within(number.Bounds, plate.Bounds), $"\"{number.PlainText}\" {number.Bounds} leaves its plate {plate.Bounds}");
        }
        // Each font pixel covers whole screen pixels: up to three digits at 2×, "10.0K" at 1×.
        foreach (var (number, times) in new[] { (card.attackDisplay!, attackTimes), (card.healthDisplay!, healthTimes) })
            Assert.Equal(times * number.Font.LineHeight * UnitCardKit.Pixel, number.UsedFontSize * UnitCardKit.PlateScale, 4);
    }

    /// <summary>
    /// The hit text is assigned directly, so no abbreviation shortens it: "-999" still fits at
    /// twice the small size, while the six characters of "-10000" only fit at once that size.
    /// </summary>
    [Theory]
    [InlineData("-3", 2)]
    [InlineData("-999", 2)]
    [InlineData("-10000", 1)]
    public void A_hit_stays_inside_its_plate_at_a_whole_pixel_size(string hit, int times)
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 4)));
        var card = fx.At(fx.Player, 1);
        var number = card.DuringHitsAttackDisplay!;
        number.Text = hit;

        var plate = card.DuringHitsAttackDisplayBacking!.Bounds;
        // The vertical edges are compared here as well, without the margin that Within allows
        // horizontally.
        Assert.True(Within(number.Bounds, plate) && number.Bounds.Y >= plate.Y && number.Bounds.YMax <= plate.YMax, $"\"{hit}\" {number.Bounds} leaves its plate {plate}");
        Assert.Equal(times * UnitCardKit.SmallText, number.UsedFontSize, 4);
    }

    [Fact]
    public void Cell_effect_marks_and_the_lock_keep_clear_of_the_name_line()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 4)));
        var card = fx.At(fx.Player, 1);
        // Written straight into the text without UpdateNameLine, so the rule that drops the level
        // cannot shorten the line and the marks have to clear a long one.
        card.NameDisplay!.Text = NameLine("Prophet Guardian", 9);
        var cell = fx.Player.GridSpots[0];

        var marks = new List<SpriteRenderer>();
        // Leaves out each indicator's own renderer and keeps those of its children. Passing true
        // includes inactive objects, which matters because no cell effect is set in this test.
        foreach (var mark in new[] { cell.GoodCellEffectIndicator!, cell.BadCellEffectIndicator! })
            marks.AddRange(mark.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r != mark));
        marks.AddRange(card.LockedInPlaceVisual!.GetComponentsInChildren<SpriteRenderer>(true));
        // Without this check an empty list would let the loop below pass without comparing
        // anything.
        Assert.NotEmpty(marks);
        var name = card.NameDisplay.Bounds;
        foreach (var mark in marks) Assert.False(mark.Bounds.Overlaps(name), $"{mark.GameObject.Name} {mark.Bounds} covers the name {name}");
        // The two cell-effect marks do not cover each other.
        var good = cell.GoodCellEffectIndicator!.GetComponentsInChildren<SpriteRenderer>(true)[1].Bounds;
        // Index 0 is the indicator's own renderer, so index 1 is the first one below it. A
        // renderer inserted ahead of it in the hierarchy would change what is measured here.
        var bad = cell.BadCellEffectIndicator!.GetComponentsInChildren<SpriteRenderer>(true)[1].Bounds;
        Assert.False(good.Overlaps(bad), $"good {good} bad {bad}");
    }
}
