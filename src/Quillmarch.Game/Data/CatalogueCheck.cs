using Quillmarch.Engine.Content;
using Quillmarch.Engine.Localization;

namespace Quillmarch.Game.Data;

/// <summary>
/// What the loaded catalogue needs beyond its own files: a text for every name and description term it shows, with
/// the parameters its rows give, and a picture for every entry.
/// </summary>
public static class CatalogueCheck
{
    /// <summary>The highest strength a distillation item is named for: a level-9 unit with three matching items.</summary>
    public const int MaxDistillationStrength = 12;

    public const string DistillationUselessTerm = "item/name/distillation-useless";

    public static string DistillationTerm(int strength) => $"item/name/distillation{strength}";

    /// <summary>
    /// Rows the description table has no text for, yet the board reads them by id or trigger: the retaliation bonus
    /// and the distillation price cut. Their cards show the trigger caption alone.
    /// </summary>
    private static readonly HashSet<(AbilityType, TargetingStrategy)> ReadWithoutDescription =
    [
        (AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.Value),
        (AbilityType.DistillationCostReduction, TargetingStrategy.None),
    ];

    /// <summary>The translation of a term in the current language (English as the fallback), none when it has no text.</summary>
    public static Func<string, string?> CurrentTerms() =>
        static term => LocalizationManager.TryGetTranslation(term, out var text) ? text : null;

    /// <summary>Checks the catalogue against the running application's term tables and art files.</summary>
    public static List<string> Problems(GameDatabases databases)
    {
        var problems = new List<string>();
        var sprites = CatalogueArt.ReadSpriteNames(path => ContentFiles.TryLoadText(path, out var text) ? text : null, problems);
        problems.AddRange(Problems(databases, CurrentTerms(), sprites));
        return problems;
    }

    /// <summary>Every missing term, parameter and picture, by file and entry.</summary>
    public static List<string> Problems(GameDatabases databases, Func<string, string?> terms, IReadOnlySet<string> sprites)
    {
        var problems = new List<string>();
        void Term(string where, string what, string term)
        {
            if (string.IsNullOrEmpty(term)) problems.Add($"{where}: {what} has no term.");
            else if (terms(term) is null) problems.Add($"{where}: {what} term \"{term}\" has no text.");
        }
        void Picture(string where, string sprite)
        {
            if (!sprites.Contains(sprite)) problems.Add($"{where}: no picture \"{sprite}\" in the art files.");
        }
        void Row(string where, AbilityType type, TargetingStrategy strategy, string? parameters)
        {
            if (ReadWithoutDescription.Contains((type, strategy))) return;
            if (!AbilityDescriptionText.abilityDescriptions.TryGetValue(type, out var byStrategy) || !byStrategy.TryGetValue(strategy, out var term))
            {
                problems.Add($"{where}: ({type}, {strategy}) has no description text.");
                return;
            }
            var text = terms(term);
            if (text is null)
            {
                problems.Add($"{where}: description term \"{term}\" has no text.");
                return;
            }
            var given = (parameters ?? "").Split(',');
            for (int i = 0; i < 2; i++)
                if (text.Contains($"{{[amt{i + 1}]}}", StringComparison.Ordinal) && (given.Length <= i || given[i].Trim().Length == 0))
                    problems.Add($"{where}: description \"{term}\" shows amt{i + 1}, which the row does not give.");
        }

        foreach (var (file, database) in new[]
                 {
                     (GameDatabases.PlayerUnitsFile, databases.PlayerCharacters), (GameDatabases.EnemyUnitsFile, databases.EnemyCharacters),
                     (GameDatabases.SummonableUnitsFile, databases.SummonableCharacters),
                 })
            foreach (var unit in database.Characters)
            {
                string where = $"{file}, {unit.Id}";
                Term(where, "DisplayName", unit.DisplayName);
                Picture(where, CatalogueArt.Portrait(unit.Id));
                for (int r = 0; r < unit.AbilityTypes.Length; r++)
                    Row($"{where}, level {r + 1}", unit.AbilityTypes[r], unit.AbilityTargetingStrategies[r], unit.AbilityDescriptionReplaceValues[r]);
            }

        foreach (var item in databases.Items.Items)
        {
            string where = $"{GameDatabases.ItemsFile}, {item.Id}";
            Term(where, "DisplayName", item.DisplayName);
            Picture(where, CatalogueArt.ItemIcon(item.Id));
            Row(where, item.AbilityTypes[0], item.AbilityTargetingStrategies[0], item.DescriptionReplaceValues);
        }
        string distilled = $"{GameDatabases.ItemsFile}, {GameDatabases.DistilledItemField}";
        Picture(distilled, CatalogueArt.ItemIcon(databases.DistilledItem.Id));
        Term(distilled, "name", DistillationUselessTerm);
        for (int strength = 1; strength <= MaxDistillationStrength; strength++) Term(distilled, "name", DistillationTerm(strength));

        foreach (var (file, database) in new[] { (GameDatabases.IndulgencesFile, databases.Indulgences), (GameDatabases.CursesFile, databases.Curses) })
            foreach (var indulgence in database.Indulgences)
            {
                string where = $"{file}, {indulgence.Id}";
                Term(where, "DisplayName", indulgence.DisplayName);
                Picture(where, CatalogueArt.IndulgenceIcon(indulgence.Id));
                Row(where, indulgence.AbilityTypes[0], indulgence.AbilityTargetingStrategies[0], indulgence.DescriptionReplaceValues);
            }

        foreach (var effect in databases.CellEffects.CellEffects)
        {
            string where = $"{GameDatabases.CellEffectsFile}, {effect.Id}";
            Term(where, "Name", effect.Name);
            Term(where, "Description", effect.Description);
        }
        foreach (var effect in Enum.GetValues<PositiveCellEffect>().Where(static e => e != PositiveCellEffect.None))
        {
            if (databases.CellEffects.CellEffects.All(e => e.Id != effect)) problems.Add($"{GameDatabases.CellEffectsFile}: no entry for {effect}.");
            Picture($"{GameDatabases.CellEffectsFile}, {effect}", CatalogueArt.CellEffectIcon(effect));
        }
        foreach (var effect in Enum.GetValues<NegativeCellEffect>().Where(static e => e != NegativeCellEffect.None))
            Picture($"{CatalogueArt.CellEffectsFile}, {effect}", CatalogueArt.CellEffectIcon(effect));
        foreach (var mark in CatalogueArt.LifeCandleMarks) Picture(CatalogueArt.LifeCandlesFile, mark);
        return problems;
    }
}
