/*
 * Supplies a small set of databases from JSON text held in constants, so battle tests do not
 * depend on the authored content. Load hands GameDatabases a lookup that answers file paths from
 * the Files table. Use installs the result in the static StoreSceneBuilder.Databases and returns a
 * handle whose disposal switches back to the authored databases. It has to be called before the
 * scene or battle that should see the templates is built.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Scenes;

namespace Quillmarch.Game.Tests.Board;

/// <summary>
/// Small unit and item templates for the battle tests, independent of the authored catalogue; every unit has a row per
/// level (of no trigger) so that the tests' scripted abilities are offered their triggers.
/// </summary>
internal static class FixtureTemplates
{
    /// <summary>
    /// Within a unit, entry i of each ability list belongs to the same row, so the lists must keep
    /// equal lengths. These ids, 1 to 3, are the ones tests pass as plain numbers when they build a
    /// player team.
    /// </summary>
    private const string Player = """
        { "Characters": [
          { "Id": 1, "DisplayName": "unit/name/sentry-droid", "Attack": 2, "Health": 3, "BuyPrice": 3, "AbilityTriggers": [0,0,0,0,0,0,0,0,0], "AbilityTypes": [0,0,0,0,0,0,0,0,0], "AbilityTargetingStrategies": [0,0,0,0,0,0,0,0,0], "AbilityValues": ["","","","","","","","",""], "AbilityDescriptionReplaceValues": ["","","","","","","","",""] },
          { "Id": 2, "DisplayName": "unit/name/welder", "Attack": 1, "Health": 4, "BuyPrice": 3, "AbilityTriggers": [0,0,0,0,0,0,0,0,0], "AbilityTypes": [0,0,0,0,0,0,0,0,0], "AbilityTargetingStrategies": [0,0,0,0,0,0,0,0,0], "AbilityValues": ["","","","","","","","",""], "AbilityDescriptionReplaceValues": ["","","","","","","","",""] },
          { "Id": 3, "DisplayName": "unit/name/friar", "Attack": 1, "Health": 2, "BuyPrice": 3, "AbilityTriggers": [0,0,0,0,0,0,0,0,0], "AbilityTypes": [0,0,0,0,0,0,0,0,0], "AbilityTargetingStrategies": [0,0,0,0,0,0,0,0,0], "AbilityValues": ["","","","","","","","",""], "AbilityDescriptionReplaceValues": ["","","","","","","","",""] }
        ] }
        """;

    private const string Enemy = """
        { "Characters": [ { "Id": 20, "DisplayName": "unit/name/enemy-priest", "Attack": 1, "Health": 5, "BuyPrice": 3, "AbilityTriggers": [0,0,0,0,0,0,0,0,0], "AbilityTypes": [0,0,0,0,0,0,0,0,0], "AbilityTargetingStrategies": [0,0,0,0,0,0,0,0,0], "AbilityValues": ["","","","","","","","",""], "AbilityDescriptionReplaceValues": ["","","","","","","","",""] } ] }
        """;

    /// <summary>
    /// The goat is the one summonable kind here, so a test that needs another, such as the imp, has
    /// to run with the authored catalogue.
    /// </summary>
    private const string Summonable = """
        { "Characters": [ { "Id": 19, "DisplayName": "unit/name/goat", "Attack": 1, "Health": 1, "AbilityTriggers": [0,0,0,0,0,0,0,0,0], "AbilityTypes": [0,0,0,0,0,0,0,0,0], "AbilityTargetingStrategies": [0,0,0,0,0,0,0,0,0], "AbilityValues": ["","","","","","","","",""], "AbilityDescriptionReplaceValues": ["","","","","","","","",""] } ] }
        """;

    /// <summary>
    /// Enum values may be written as numbers or as names, and the distilled item uses both.
    /// </summary>
    private const string Items = """
        { "Items": [ { "Id": 6, "DisplayName": "item/name/movement-allower", "AbilityTriggers": [0], "AbilityTypes": [0], "AbilityTargetingStrategies": [0], "AbilityValues": [""] } ],
          "DistilledItem": { "Id": 0, "DisplayName": "item/name/distillation-useless", "AbilityTriggers": [0], "AbilityTypes": ["Distillation_TriggerSpecialAbility"], "AbilityTargetingStrategies": ["Self"], "AbilityValues": ["1"] } }
        """;

    /// <summary>
    /// Paths are matched exactly, by ordinal comparison. Indulgences, curses and cell effects are
    /// present but empty, so a test that needs templates of those kinds has to add them itself.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new(StringComparer.Ordinal)
    {
        [GameDatabases.PlayerUnitsFile] = Player,
        [GameDatabases.EnemyUnitsFile] = Enemy,
        [GameDatabases.SummonableUnitsFile] = Summonable,
        [GameDatabases.ItemsFile] = Items,
        [GameDatabases.IndulgencesFile] = """{ "Indulgences": [] }""",
        [GameDatabases.CursesFile] = """{ "Indulgences": [] }""",
        [GameDatabases.CellEffectsFile] = """{ "CellEffects": [] }""",
    };

    /// <summary>
    /// A path missing from the table yields null instead of an exception, so a database file that
    /// tests rely on needs its own entry above.
    /// </summary>
    public static GameDatabases Load() => GameDatabases.Load(path => Files.GetValueOrDefault(path));

    /// <summary>Gives the game scene these templates until disposed (a runtime must be current).</summary>
    public static IDisposable Use()
    {
        // The databases are static and shared by whatever builds the scene next, so the returned
        // handle must be disposed for later tests to see the authored ones.
        StoreSceneBuilder.Databases = Load();
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        /// <summary>
        /// Goes back to the authored databases and not to those set before Use, so an inner scope
        /// also ends the effect of an outer one.
        /// </summary>
        public void Dispose() => StoreSceneBuilder.UseAuthoredDatabases();
    }
}
