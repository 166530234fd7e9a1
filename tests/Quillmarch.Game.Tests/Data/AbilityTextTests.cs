/*
 * Checks the texts that describe abilities and triggers, both through the lookup methods and
 * against the shipped localization files. The first tests pin the output for chosen rows,
 * including absent parameters and absent texts. The later ones sweep the lookup tables and the
 * catalogue, gather each mismatch in a list and assert that the list is empty, so one failing run
 * shows them together. Parameter() finds the placeholders for both sweeps, and CatalogueTerms()
 * supplies the terms that come from data and not from the tables.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Tests.Data;

public partial class AbilityTextTests
{
    [Fact]
    public void DescriptionsFillAmt1AndAmt2FromTheParameterText()
    {
        using var host = new HeadlessHost();
        var row = new AbilityData { Type = AbilityType.Attack, TargetingStrategy = TargetingStrategy.Random, DescriptionReplaceValue = "3" };
        Assert.Equal("deal 3 damage to a random enemy.", AbilityDescriptionText.Get(row));
        Assert.Equal("Deal 3 damage to a random enemy.", AbilityDescriptionText.GetCapitalized(row));

        // The parameter text is split at commas: 4 fills amt1, 2 fills amt2, and the surplus 9 is
        // ignored.
        row = new AbilityData { Type = AbilityType.AttackNUnits, TargetingStrategy = TargetingStrategy.Random, DescriptionReplaceValue = "4,2,9" };
        Assert.Equal("deal 4 damage to 2 random enemies.", AbilityDescriptionText.Get(row));
        // With a single value amt2 becomes empty text, which leaves two spaces in the sentence.
        // Null empties both parameters in the same way, and neither case throws.
        row.DescriptionReplaceValue = "4";
        Assert.Equal("deal 4 damage to  random enemies.", AbilityDescriptionText.Get(row));
        row.DescriptionReplaceValue = null;
        Assert.Equal("deal  damage to  random enemies.", AbilityDescriptionText.Get(row));
    }

    [Fact]
    public void MissingTextsAreEmptyAndOnlyTheCapitalisedFormAndTriggersWarn()
    {
        using var host = new HeadlessHost();
        // The sink has to exist before the lookups, since the test judges them by what they log.
        using var log = new CaptureLogSink();
        var row = new AbilityData { Type = AbilityType.Attack, TargetingStrategy = TargetingStrategy.Self };
        Assert.Equal("", AbilityDescriptionText.Get(row));
        // This covers a lookup with the strategy left at its default, where the row above names a
        // strategy that has no text for Attack.
        Assert.Equal("", AbilityDescriptionText.Get(new AbilityData { Type = AbilityType.AbilityBlock }));
        // Checked before the capitalised call, because that call logs a warning for the very row
        // Get passed over silently.
        Assert.Empty(log.Entries);

        Assert.Equal("", AbilityDescriptionText.GetCapitalized(row));
        Assert.Equal("", AbilityTriggerText.Get(AbilityTrigger.OnRetaliation));
        // The whole list is compared in order, so an extra warning fails as well. The bracketed
        // numbers are the enum values, which makes renumbering an enum visible here.
        Assert.Equal(
            ["No ability description loc set up for Attack (1) Self (6)", "No ability trigger loc set up for OnRetaliation (17)"],
            log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void TriggerCaptionsAreShared()
    {
        using var host = new HeadlessHost();
        Assert.Equal("Start of round", AbilityTriggerText.Get(AbilityTrigger.StartOfRound));
        Assert.Equal("On entering the store", AbilityTriggerText.Get(AbilityTrigger.EnterStore));
        // Two triggers may map to one caption, so a caption cannot be used to tell triggers apart.
        Assert.Equal(AbilityTriggerText.Get(AbilityTrigger.StartOfRound), AbilityTriggerText.Get(AbilityTrigger.StartOfRoundIfInCell5));
        Assert.Equal(38, AbilityTriggerText.activationMessages.Count);
        // Descriptions are nested by ability type and then by targeting strategy, so the sum
        // counts pairs. Adding or removing a table entry means updating this total or the one
        // above.
        Assert.Equal(124, AbilityDescriptionText.abilityDescriptions.Values.Sum(m => m.Count));
    }

    /// <summary>The name and description terms the shipped catalogue names.</summary>
    private static IEnumerable<string> CatalogueTerms()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "content");
        // The reader returns null for a file that does not exist, which leaves it to the loader to
        // report the gap.
        var db = GameDatabases.Load(path => File.Exists(Path.Combine(data, path)) ? File.ReadAllText(Path.Combine(data, path)) : null);
        // Distillation terms are built from a strength number, so they are generated from 1 up to
        // the maximum and are not read from a template.
        return db.AllCharacters.Select(c => c.DisplayName)
            .Concat(db.Items.Items.Select(i => i.DisplayName))
            .Concat(db.Indulgences.Indulgences.Concat(db.Curses.Indulgences).Select(i => i.DisplayName))
            .Concat(db.CellEffects.CellEffects.SelectMany(e => new[] { e.Name, e.Description }))
            .Concat(Enumerable.Range(1, CatalogueCheck.MaxDistillationStrength).Select(CatalogueCheck.DistillationTerm))
            .Append(CatalogueCheck.DistillationUselessTerm);
    }

    /// <summary>
    /// Matches a placeholder such as {[amt1]} and captures the bare name, amt1, in group 1.
    /// </summary>
    [GeneratedRegex(@"\{\[(\w+)\]\}")]
    private static partial Regex Parameter();

    [Fact]
    public void EveryTableTermHasATextInEveryLanguageWithTheSameParameters()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "localization");
        var languages = new Dictionary<string, Dictionary<string, string>>();
        var twice = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var doc = JObject.Parse(File.ReadAllText(file), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
            var name = (string)doc["language"]!;
            // Files that state the same language are merged into one dictionary, so a language may
            // be spread over several files.
            if (!languages.TryGetValue(name, out var terms)) languages[name] = terms = new();
            foreach (var p in ((JObject)doc["terms"]!).Properties())
                if (!terms.TryAdd(p.Name, (string)p.Value!)) twice.Add($"{Path.GetFileName(file)}: {p.Name}");
        }
        // English is the reference indexed below, where its absence would end the test with a bare
        // key error.
        Assert.Contains("English", languages.Keys);
        // A term written in two files of one language keeps only the first text: every term lives in one file.
        Assert.Empty(twice);

        // The three letter terms are listed by hand because neither the tables nor the catalogue
        // supplies them. Distinct keeps a shared term from being reported repeatedly.
        var tableTerms = AbilityTriggerText.activationMessages.Values
            .Concat(AbilityDescriptionText.abilityDescriptions.Values.SelectMany(m => m.Values))
            .Concat(["thousands-letter", "millions-letter", "billions-letter"])
            .Concat(CatalogueTerms())
            .Distinct().ToList();
        // A set ignores order and repetition, so a translation may move a parameter or use it
        // twice.
        HashSet<string> Params(string text) => Parameter().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();

        var problems = new List<string>();
        foreach (var term in tableTerms)
        {
            if (!languages["English"].TryGetValue(term, out var english))
            {
                problems.Add($"English lacks {term}");
                // Without the English text there are no parameters to compare the other languages
                // with.
                continue;
            }
            if (!Params(english).IsSubsetOf(["amt1", "amt2"])) problems.Add($"{term} uses parameters the code never fills");
            foreach (var (language, terms) in languages)
            {
                if (!terms.TryGetValue(term, out var text)) problems.Add($"{language} lacks {term}");
                else if (!Params(text).SetEquals(Params(english))) problems.Add($"{language} {term} has other parameters than English");
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>The line records a cell effect's enactment builds: type and description parameters, strategy UnitInCell.</summary>
    private static readonly (AbilityType Type, string Parameters)[] CellEffectLines =
    [
        (AbilityType.InstantKill, ""), (AbilityType.SuppressSpecialAbility, ""), (AbilityType.PullUnitsToSide, ""),
        (AbilityType.TakeAttack, ""), (AbilityType.DestroyItems, ""), (AbilityType.LockUnit, ""),
        (AbilityType.DoubleIncomingDamage, ""), (AbilityType.SupressBuffs, ""), (AbilityType.ChangeTypeOfUnit, ""),
        (AbilityType.BuffAttackAndDefenseEqually, "3,3"), (AbilityType.BuffAttack, "6"), (AbilityType.BuffHealth, "6"),
        (AbilityType.TriggerSpecialAbility, ""), (AbilityType.GainLevel, ""), (AbilityType.GetRandomItems, ""),
        (AbilityType.TriggerItem, ""), (AbilityType.CopyAttack, "2"), (AbilityType.CopyHealth, "2"),
    ];

    [Fact]
    public void NoTextUsesAParameterItsCallersLeaveEmpty()
    {
        using var host = new HeadlessHost();
        var db = GameDatabases.Load();
        var rows = new List<(string Owner, AbilityData Row)>();
        // A unit's ability rows lie in parallel arrays read with the same index. A missing
        // parameter entry is taken as empty text, so it is judged below and does not throw here.
        foreach (var unit in db.PlayerCharacters.Characters.Concat(db.EnemyCharacters.Characters).Concat(db.SummonableCharacters.Characters))
            for (int i = 0; i < unit.AbilityTypes.Length; i++)
                rows.Add(($"unit {unit.Id} row {i}", new AbilityData
                {
                    Type = unit.AbilityTypes[i],
                    TargetingStrategy = unit.AbilityTargetingStrategies[i],
                    DescriptionReplaceValue = unit.AbilityDescriptionReplaceValues.ElementAtOrDefault(i) ?? "",
                }));
        rows.AddRange(db.Items.Items.Select(item => ($"item {item.Id}", item.ToSerializableItemData().GetAbilityData())));
        rows.AddRange(db.Indulgences.Indulgences.Concat(db.Curses.Indulgences).Select(i => ($"indulgence {i.Id}", i.ToSerializableIndulgenceData().GetAbilityData())));
        rows.AddRange(CellEffectLines.Select(line => ($"cell effect {line.Type}",
            new AbilityData { Type = line.Type, TargetingStrategy = TargetingStrategy.UnitInCell, DescriptionReplaceValue = line.Parameters })));

        var problems = new List<string>();
        foreach (var (owner, row) in rows)
        {
            // Pairs without a text are skipped, as this test judges only the parameters of texts
            // that exist.
            if (!AbilityDescriptionText.abilityDescriptions.TryGetValue(row.Type, out var byStrategy)
                || !byStrategy.TryGetValue(row.TargetingStrategy, out var term)) continue;
            // Splitting empty text gives one empty element, so a row without parameters still
            // fails a text that uses amt1.
            var filled = (Convert.ToString(row.DescriptionReplaceValue) ?? "").Split(',');
            foreach (Match use in Parameter().Matches(Quillmarch.Game.Utilities.GameText.Translate(term)))
            {
                int index = use.Groups[1].Value == "amt2" ? 1 : 0;
                // For example, "4" splits into one element. A text that uses amt2 asks for index
                // 1, gets null and is reported. The pattern rejects both null and empty text.
                if (filled.ElementAtOrDefault(index) is not { Length: > 0 }) problems.Add($"{owner}: {term} uses {use.Value}, left empty");
            }
        }
        Assert.Empty(problems);
    }
}
