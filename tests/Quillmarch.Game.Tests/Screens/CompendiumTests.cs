/*
 * Checks how unlock progress is counted, how the compendium pages present their entries, and
 * whether names, pictures and marks fit their tiles. Counting and page states use the small
 * catalogue built here, so the totals can be worked out by hand; the layout tests open the shipped
 * catalogue through OpenShipped and compare renderer bounds entry by entry. A page test builds the
 * panel under a holder, activates it and steps the host before reading anything. Progress lives in
 * preferences, so tests that depend on it open a PrefsScope before the panel. Further tests cover
 * a prompt's closing delay and the English texts.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.CompendiumPages;
using Quillmarch.Game.Tests.UI;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;
using Compendium = Quillmarch.Game.Screens.CompendiumPages.Compendium;

namespace Quillmarch.Game.Tests.Screens;

public class CompendiumTests
{
    /// <summary>The four parallel ability arrays with <paramref name="count"/> rows.</summary>
    private static string Rows(int count)
    {
        string Repeat(string value) => string.Join(", ", Enumerable.Repeat(value, count));
        // AbilityValues holds strings, so its items carry their own quotes: Rows(2) gives [1, 1]
        // for the first three arrays and ["1", "1"] for the last.
        return $"\"AbilityTriggers\": [{Repeat("1")}], \"AbilityTypes\": [{Repeat("1")}], \"AbilityTargetingStrategies\": [{Repeat("1")}], \"AbilityValues\": [{Repeat("\"1\"")}]";
    }

    /// <summary>An item's or indulgence's one ability row.</summary>
    private static readonly string Row = Rows(1);

    /// <summary>A unit's rows, one for each level from 1 to 9, with their description values.</summary>
    private static readonly string UnitRows = Rows(GameDatabases.UnitAbilityRows)
        + $", \"AbilityDescriptionReplaceValues\": [{string.Join(", ", Enumerable.Repeat("\"1\"", GameDatabases.UnitAbilityRows))}]";

    /// <summary>
    /// A small catalogue: units Sentry Droid (open: neither hidden nor goal-locked), Welder (hidden until met) and
    /// Friar (locked behind a goal); enemies with the uncounted golden one and rock; items with the uncounted egg;
    /// one boon without a goal and one curse with one.
    /// </summary>
    private static GameDatabases Catalogue() => GameDatabases.Load(path => path switch
    {
        GameDatabases.PlayerUnitsFile => $$"""
            { "Characters": [
              { "Id": 1, "DisplayName": "unit/name/sentry-droid", "Attack": 2, "Health": 3, {{UnitRows}} },
              { "Id": 2, "DisplayName": "unit/name/welder", "Attack": 1, "Health": 4, "HideUntilEncountered": true, {{UnitRows}} },
              { "Id": 3, "DisplayName": "unit/name/friar", "Attack": 1, "Health": 2, "StartLockedInCompendium": true, "UnlockGoal": "1-1-goal-1", {{UnitRows}} } ] }
            """,
        GameDatabases.EnemyUnitsFile => $$"""
            { "Characters": [ { "Id": 16, "Attack": 1, "Health": 1, {{UnitRows}} }, { "Id": 29, "Attack": 1, "Health": 1, {{UnitRows}} },
              { "Id": 41, "Attack": 0, "Health": 1, {{UnitRows}} } ] }
            """,
        GameDatabases.ItemsFile => $$"""{ "Items": [ { "Id": 1, {{Row}} }, { "Id": 19, {{Row}} } ], "DistilledItem": { "Id": 0, {{Row}} } }""",
        GameDatabases.IndulgencesFile => $$"""{ "Indulgences": [ { "Id": 1, {{Row}} } ] }""",
        GameDatabases.CursesFile => $$"""{ "Indulgences": [ { "Id": 29, "StartLockedInCompendium": true, "UnlockGoal": "goal/get-N-indulgences", {{Row}} } ] }""",
        GameDatabases.SummonableUnitsFile => """{ "Characters": [] }""",
        GameDatabases.CellEffectsFile => """{ "CellEffects": [] }""",
        _ => null,
    });

    [Fact]
    public void TheCountLeavesOutTheUncountedAndTreatsOpenContentAsUnlocked()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        var db = Catalogue();
        // 3 units + 1 enemy + 1 item + 1 boon + 1 curse + 9 good + 9 bad cells; open content counts at once.
        int total = 3 + 1 + 1 + 1 + 1 + 9 + 9;
        // The total is 25. The 22 not yet counted are the welder, the friar, the boon, the curse
        // and the 18 cell effects.
        Assert.Equal((3, total), CompendiumProgress.Calculate(db)); // sentry droid, the enemy and the item are open

        // Meeting a unit and reaching a goal are stored under different keys with different words;
        // the welder needs the first, the friar the second.
        BetterPrefs.SetString("WelderUnitEncountered", "encountered");
        BetterPrefs.SetString("1-1-goal-1", "unlocked");
        // A boon without a goal counts once met; a curse with a goal once the goal is held, met or not.
        BetterPrefs.SetString(db.Indulgences.Indulgences[0].EnounteredString, "encountered");
        BetterPrefs.SetString("goal/get-N-indulgences", "unlocked");
        BetterPrefs.SetString(CompendiumProgress.PositiveCellKey(PositiveCellEffect.CopyHighestDefense), "encountered");
        BetterPrefs.SetString(CompendiumProgress.NegativeCellKey(NegativeCellEffect.ImpCellEffect), "encountered");
        // The 3 open entries plus the welder, the friar, the boon, the curse and one cell effect
        // of each kind make 9. This variant also writes both numbers to preferences, which the
        // next lines read back.
        Assert.Equal((9, total), CompendiumProgress.CalculateAndStore(db));
        Assert.Equal(9, BetterPrefs.GetInt(CompendiumProgress.CountKey));
        Assert.Equal(total, BetterPrefs.GetInt(CompendiumProgress.TotalKey));
        // The key for full completion is absent at 9 of 25 and reads "unlocked" at 25 of 25 below.
        Assert.False(BetterPrefs.HasKey(CompendiumProgress.AllContentKey));

        // The shortcut reaches everything, so full completion can be had.
        CompendiumProgress.UnlockAll(db);
        Assert.Equal((total, total), CompendiumProgress.CalculateAndStore(db));
        Assert.Equal("unlocked", BetterPrefs.GetString(CompendiumProgress.AllContentKey));
    }

    [Fact]
    public void ThePagesShowEachEntryAsKnownLockedOrHiddenAndUnitsAtTheChosenLevel()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        var root = new GameObject("Holder");
        CompendiumPanel.Build(root, Catalogue());
        var compendium = root.GetComponent<Compendium>()!;
        root.SetActive(true);
        fx.Host.Step(2);
        Assert.Equal("3/25", compendium.UnlocksProgress!.Text);

        var units = compendium.CharactersParent!.GameObject.GetComponentsInChildren<CompendiumEntry>();
        // The entries follow the catalogue's order: the droid is open, the welder has not been met
        // and the friar's goal is not reached.
        Assert.Equal([EntryState.Known, EntryState.Hidden, EntryState.Locked], units.Select(u => u.State));
        Assert.Equal("2 / 3", units[0].DetailText!.Text);
        Assert.Equal(CompendiumEntry.HiddenName, units[1].NameText!.Text);
        Assert.True(units[2].Lock!.ActiveSelf);

        // Level 3: attack and health times five.
        var levels = root.GetComponentsInChildren<CompendiumUnitLevelButton>();
        levels.First(l => l.level == 3).OnMouseDown();
        Assert.Equal(3, compendium.LastLevelSelected);
        // The droid's base values 2 and 3 become 2 × 5 = 10 and 3 × 5 = 15. The entry object is
        // the one fetched before the click, so the page is refilled in place.
        Assert.Equal("10 / 15", units[0].DetailText!.Text);
        // Choosing a level must also clear the earlier choice, so exactly one button reports
        // itself chosen.
        Assert.Equal([3], levels.Where(l => l.IsChosen).Select(l => l.level));

        // Pointing at an entry describes it below; a locked one tells its goal.
        units[2].OnPointerEnter(null!);
        Assert.True(compendium.DescriptionBox!.ActiveSelf);
        Assert.Equal(units[2].Description, compendium.DescriptionBody!.Text);
        Assert.NotEqual("", units[2].Description);
        units[2].OnPointerExit(null!);
        Assert.False(compendium.DescriptionBox.ActiveSelf);
        // The enemy page shows the one counted enemy; the golden one and the rock are not there.
        Assert.Single(compendium.EnemiesParent!.GameObject.GetComponentsInChildren<CompendiumEntry>(includeInactive: true));

        // Tabs switch pages; holding I and pressing 9 reveals everything.
        var tabs = root.GetComponentsInChildren<CompendiumTabButton>();
        // Tabs and page parents share one zero-based index: tab 4 opens the fifth page and closes
        // the first.
        tabs[4].OnMouseDown();
        Assert.Equal(4, compendium.CurrentTab);
        Assert.True(compendium.CategoryParentGOs[4].ActiveSelf);
        Assert.False(compendium.CategoryParentGOs[0].ActiveSelf);
        fx.Host.PressKey(Key.I);
        fx.Host.TapKey(Key.Digit9);
        fx.Host.ReleaseKey(Key.I);
        // Revealing everything also goes back to the first tab; tab 4 was open just before.
        Assert.Equal(0, compendium.CurrentTab);
        Assert.Equal("25/25", compendium.UnlocksProgress.Text);
        Assert.All(units, u => Assert.Equal(EntryState.Known, u.State));
    }

    [Fact]
    public void TheNoAnswerClosesThePromptInRealTimeEvenWhilePaused()
    {
        using var fx = new UiFixture();
        var prompt = new GameObject("Prompt");
        var yes = new GameObject("Yes");
        var no = fx.Button<ConsiderButton>(configure: b =>
        {
            b.PanelToHide = prompt;
            b.YesButton = yes;
        });
        // The button counts as the "no" because NoButton is its own object, which exists only once
        // the button has been made.
        no.NoButton = no.GameObject;
        fx.Host.Step();
        // Scaled time stands still from here, so the prompt can close only if its wait runs on
        // real time.
        Engine.Timing.Time.TimeScale = 0;
        no.OnMouseDown();
        // The other answer disappears at once, while the prompt itself waits.
        Assert.False(yes.ActiveSelf);
        fx.Run(1.5f);
        // Still open after 1.5 s and gone after 1.5 + 0.7 = 2.2 s, so the delay must lie between
        // the two.
        Assert.True(prompt.ActiveSelf);
        fx.Run(0.7f);
        Assert.False(prompt.ActiveSelf);
        // The time scale is static and outlives this fixture, so it is put back for later tests.
        Engine.Timing.Time.TimeScale = 1;
    }

    /// <summary>The compendium of the shipped catalogue, opened.</summary>
    private static Compendium OpenShipped(UiFixture fx)
    {
        var root = new GameObject("Holder");
        // Load without a reader function takes the shipped data. The entry states are worked out
        // from preferences, so a caller that wants a fresh profile opens its PrefsScope before
        // calling this.
        CompendiumPanel.Build(root, GameDatabases.Load());
        root.SetActive(true);
        fx.Host.Step(2);
        return root.GetComponent<Compendium>()!;
    }

    [Fact]
    public void Every_locked_entry_of_the_shipped_catalogue_keeps_its_name_inside_its_tile_and_clear_of_its_lock()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        var compendium = OpenShipped(fx);
        // Names as the entries show them; the lock where a locked entry shows it.
        var entries = compendium.CategoryParentGOs.SelectMany(static p => p.GetComponentsInChildren<CompendiumEntry>(includeInactive: true))
            .Where(static e => e.NameText!.PlainText.Length > 0).ToList();
        // Guards the test itself: without a wrapped name among the entries, the checks below would
        // pass without trying the hard case.
        Assert.Contains(entries, static e => e.NameText!.LineCount == 2);
        foreach (var entry in entries)
        {
            var name = entry.NameText!.Bounds;
            var tile = entry.Backing!.Bounds;
            var padlock = entry.Lock!.GetComponent<SpriteRenderer>()!.Bounds;
            // Only the vertical extent is compared here, as a second line makes a name grow in
            // height; the sideways limits are checked in the test of name sizes.
            Assert.True(name.Y >= tile.Y && name.YMax <= tile.YMax, $"{entry.NameText.PlainText}: {name} leaves its tile {tile}");
            Assert.False(name.Overlaps(padlock), $"{entry.NameText.PlainText}: {name} covers the lock {padlock}");
        }
    }

    [Fact]
    public void Every_entry_of_the_shipped_catalogue_shows_its_picture_inside_its_tile_clear_of_its_name_and_marks()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        var compendium = OpenShipped(fx);
        // A fresh profile (hidden, locked and open entries), then everything known (numbers shown).
        foreach (bool everythingKnown in new[] { false, true })
        {
            // The second pass refills the same pages, so it also covers what is left over from the
            // first filling.
            if (everythingKnown) compendium.UnlockAllCheat();
            // includeInactive reaches the pages whose tab is not open. ActiveSelf ignores the
            // parents, so it then drops only entries that are themselves switched off.
            var entries = compendium.CategoryParentGOs.SelectMany(static p => p.GetComponentsInChildren<CompendiumEntry>(includeInactive: true))
                .Where(static e => e.GameObject.ActiveSelf).ToList();
            // Makes sure each pass really contains the state it is meant to cover.
            Assert.Contains(entries, e => e.State == (everythingKnown ? EntryState.Known : EntryState.Hidden));
            foreach (var entry in entries)
            {
                var label = $"{entry.Name} ({entry.State})";
                var picture = entry.ShownPicture;
                Assert.True(picture is not null, $"{label} shows no picture");
                // Filling the page again reuses the entry's picture instead of stacking another one on it.
                Assert.Single(Enumerable.Range(0, entry.Picture!.ChildCount), i => entry.Picture.GetChild(i).GameObject.ActiveSelf);
                // White leaves a picture's colours as drawn, so a known entry must have it and a
                // hidden or locked one must be tinted.
                Assert.Equal(entry.State == EntryState.Known, picture.Color == Color.White);
                var shape = picture.Bounds;
                var tile = entry.Backing!.Bounds;
                Assert.True(shape.X >= tile.X && shape.XMax <= tile.XMax && shape.Y >= tile.Y && shape.YMax <= tile.YMax, $"{label}: {shape} leaves its tile {tile}");
                // Only marks the player can see are collected; an empty text or an inactive lock
                // may share space with the picture.
                var marks = new List<Renderer>();
                if (entry.NameText!.PlainText.Length > 0) marks.Add(entry.NameText);
                if (entry.DetailText!.PlainText.Length > 0) marks.Add(entry.DetailText);
                if (entry.Lock!.ActiveSelf) marks.Add(entry.Lock.GetComponent<SpriteRenderer>()!);
                if (entry.QuestionMark!.ActiveSelf) marks.Add(entry.QuestionMark.GetComponent<TextRenderer>()!);
                foreach (var mark in marks) Assert.False(shape.Overlaps(mark.Bounds), $"{label}: its picture {shape} covers {mark.Name} {mark.Bounds}");
            }
        }
    }

    [Fact]
    public void Every_name_of_the_shipped_catalogue_shows_at_the_fonts_own_size_in_at_most_two_lines_under_its_tiles_rim()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        var compendium = OpenShipped(fx);
        compendium.UnlockAllCheat();
        // Failures are gathered and reported together, so one run lists every name that does not
        // fit.
        var problems = new List<string>();
        for (int page = 0; page < compendium.CategoryParentGOs.Count; page++)
        {
            // Every level of a unit page: the numbers under the name change with it.
            foreach (int level in page < 2 ? new[] { 1, 9 } : new[] { 1 })
            {
                // Pages 0 and 1 hold units, and levels 1 and 9 are the two ends of their range.
                // The other pages have no levels and are read once.
                if (page < 2) compendium.SetAllUnits(level);
                foreach (var entry in compendium.CategoryParentGOs[page].GetComponentsInChildren<CompendiumEntry>(includeInactive: true).Where(static e => e.GameObject.ActiveSelf))
                {
                    var name = entry.NameText!;
                    var tile = entry.Backing!.Bounds;
                    // The capitals start under the backing's rim (its clear row, outline and bevel: three art pixels).
                    float capitals = name.Bounds.YMax - name.Font.GetGlyph('H').Top * name.UsedFontSize / name.Font.LineHeight;
                    // Sprite pixels are turned into world units by dividing by the pixels per
                    // unit: at 16 per unit, three pixels would be 0.1875. Y grows upwards, so the
                    // capitals' top must lie at or below the tile's upper edge less this rim; the
                    // small tolerance in the check absorbs float rounding.
                    float rim = 3f / entry.Backing.Sprite!.PixelsPerUnit;
                    if (name.UsedFontSize != TextSizes.Small || name.LineCount > 2
                        || name.Bounds.X < tile.X || name.Bounds.XMax > tile.XMax || capitals > tile.YMax - rim + 1e-4f)
                        problems.Add($"page {page + 1}: \"{name.PlainText}\" at {name.UsedFontSize / UnitCardKit.Pixel:0.#} px in {name.LineCount} lines, {name.Bounds} in {tile}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_name_that_needs_two_lines_over_a_portrait_keeps_its_size_and_the_portrait_gives_way_at_a_whole_pixel_scale()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        var compendium = OpenShipped(fx);
        var entry = compendium.CategoryParentGOs[0].GetComponentsInChildren<CompendiumEntry>()[0];
        var picture = (entry.Transform.Find("Picture")!.GetChild(0).Name, CatalogueArt.Portrait(CharacterId.ProphetGuardian));
        entry.Show("Prophet Guardian", "1 / 8", EntryState.Known, false, "", picture);
        // The one-line name sets the scale to compare with; the second Show refills the same entry
        // with a name that wraps.
        float oneLineScale = entry.ShownPicture!.Transform.LocalScale.X;
        entry.Show("Prophet Guardian of the Long Vigil", "1 / 8", EntryState.Known, false, "", picture);

        var name = entry.NameText!;
        var portrait = entry.ShownPicture!;
        Assert.Equal((TextSizes.Small, 2), (name.UsedFontSize, name.LineCount));
        Assert.False(name.Bounds.Overlaps(portrait.Bounds), $"{name.Bounds} covers {portrait.Bounds}");
        Assert.False(entry.DetailText!.Bounds.Overlaps(portrait.Bounds), $"{portrait.Bounds} covers the numbers {entry.DetailText.Bounds}");
        // One art pixel stays a whole number of screen pixels, one step smaller than beside a one-line name.
        float onePixel = portrait.Sprite!.PixelsPerUnit * UnitCardKit.Pixel;
        float scale = portrait.Transform.LocalScale.X;
        Assert.Equal(MathF.Round(scale / onePixel), scale / onePixel, 3);
        Assert.True(scale < oneLineScale, $"{scale} against {oneLineScale}");
    }

    [Fact]
    public void EveryUnlockGoalOfTheShippedCatalogueCanBeRead()
    {
        GameDatabases db;
        // The host is needed only while the data loads; the catalogue is used after it has been
        // closed.
        using (new HeadlessHost()) db = GameDatabases.Load();
        var goals = db.AllCharacters.Select(c => c.UnlockGoal)
            .Concat(db.Items.Items.Select(i => i.UnlockGoal))
            .Concat(db.Indulgences.Indulgences.Concat(db.Curses.Indulgences).Select(i => i.UnlockGoal));
        // An empty goal means that the entry has none, and several entries may share a goal, so
        // blanks and repeats are removed first.
        Terms.AllHaveEnglishText(goals.Where(g => g.Length > 0).Distinct());
    }

    /// <summary>
    /// The terms are taken from the lists themselves, so a tab or effect added there is checked
    /// without a change here.
    /// </summary>
    [Fact]
    public void EveryTabAndCellEffectHasItsEnglishName() =>
        Terms.AllHaveEnglishText(CompendiumPanel.TabTerms
            .Concat(CompendiumProgress.PositiveEffects.Select(Compendium.PositiveCellEffectTerm))
            .Concat(CompendiumProgress.NegativeEffects.Select(Compendium.NegativeCellEffectTerm)));
}
