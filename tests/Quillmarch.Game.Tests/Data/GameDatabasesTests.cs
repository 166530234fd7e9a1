using Newtonsoft.Json.Linq;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Tests.Data;

public class GameDatabasesTests
{
    private static Dictionary<string, string> FixtureFiles()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.GetFiles(Path.Combine(root, "data"), "*.json")
            .ToDictionary(f => "data/" + Path.GetFileName(f), File.ReadAllText);
    }

    [Fact]
    public void TheAuthoredCatalogueLoadsWithStartingItemsResolved()
    {
        using var host = new HeadlessHost();
        var db = GameDatabases.Load();

        Assert.NotEmpty(db.PlayerCharacters.Characters);
        Assert.NotEmpty(db.EnemyCharacters.Characters);
        Assert.NotEmpty(db.SummonableCharacters.Characters);
        Assert.NotEmpty(db.Items.Items);
        Assert.NotEmpty(db.Indulgences.Indulgences);
        Assert.NotEmpty(db.Curses.Indulgences);
        Assert.NotEmpty(db.CellEffects.CellEffects);
        Assert.Null(db.PlayerCharacters.GetLevel1CharacterDataFromId(CharacterId.None));

        var friar = db.PlayerCharacters.GetLevel1CharacterDataFromId(CharacterId.Friar)!;
        Assert.All(new[] { friar.AbilityTypes.Length, friar.AbilityTargetingStrategies.Length, friar.AbilityValues.Length, friar.AbilityDescriptionReplaceValues.Length },
            n => Assert.Equal(friar.AbilityTriggers.Length, n));
        Assert.Same(db.Items.GetItemDataFromId(ItemId.OrbHealth)!.GetType(), friar.Items[0].GetType());
        var live = friar.ToCharacterData();
        Assert.Equal(ItemId.OrbHealth, Assert.Single(live.Items).Id);
        Assert.Equal("Friar", live.LocalizedUnitDisplayName);

        // Every authored name term has its English text.
        Assert.All(db.PlayerCharacters.Characters.Concat(db.EnemyCharacters.Characters).Concat(db.SummonableCharacters.Characters),
            c => Assert.NotEqual("", c.ToCharacterData().LocalizedUnitDisplayName));
        Assert.All(db.Indulgences.Indulgences.Concat(db.Curses.Indulgences),
            i => Assert.NotEqual("", i.ToSerializableIndulgenceData().LocalizedIndulgenceDisplayName));
    }

    public static TheoryData<string, Action<JObject>, string> BadEntries => new()
    {
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![1]!["Id"] = 99, "data/player-units.json, entry 1 (Id 99): Id 99 is not a known unit kind." },
        { GameDatabases.EnemyUnitsFile, root => ((JArray)root["Characters"]![0]!["AbilityValues"]!).RemoveAt(8), "data/enemy-units.json, entry 0 (Id 16): AbilityValues has 8 entries where the ability rows need 9." },
        { GameDatabases.ItemsFile, root => root["Items"]![2]!["Id"] = 1, "data/items.json, entry 2 (Id 1): duplicated Id 1, first used by entry 0." },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![0]!["Items"] = new JArray(19), "data/player-units.json, entry 0 (Id 1): Items holds item RottenEgg, which has no template in data/items.json." },
        { GameDatabases.CursesFile, root => root["Indulgences"]![0]!["AbilityTypes"] = new JArray(57), "data/curses.json, entry 0 (Id 29): AbilityTypes[0] = 57 is not a known AbilityType." },
        { GameDatabases.IndulgencesFile, root => root["Indulgences"]![0]!["AbilityValues"] = new JArray("two"), "data/indulgences.json, entry 0 (Id 1): AbilityValues[0] = \"two\" is not a number, numbers joined by \"/\" or \",\", or a unit kind and numbers." },
        { GameDatabases.CellEffectsFile, root => root["CellEffects"]![0]!["Id"] = 0, "data/cell-effects.json, entry 0 (Id 0): Id 0 (None) is not a cell effect." },
        { GameDatabases.ItemsFile, root => root["Items"]![0]!["BuyPrice"] = "cheap", "data/items.json, entry 0 (Id 1): " },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AFaultyEntryIsAnErrorNamingTheFileAndTheEntry(string file, Action<JObject> spoil, string expected)
    {
        var files = FixtureFiles();
        var root = JObject.Parse(files[file]);
        spoil(root);
        files[file] = root.ToString();

        var error = Assert.Throws<GameDataException>(() => GameDatabases.Load(path => files.GetValueOrDefault(path)));
        Assert.Contains(error.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void MissingOrMalformedFilesAreErrorsToo()
    {
        var files = FixtureFiles();
        files.Remove(GameDatabases.CursesFile);
        files[GameDatabases.ItemsFile] = "{ \"Items\": [ ";
        var error = Assert.Throws<GameDataException>(() => GameDatabases.Load(path => files.GetValueOrDefault(path)));
        Assert.Contains("data/curses.json: the file is missing.", error.Problems);
        Assert.Contains(error.Problems, p => p.StartsWith("data/items.json: not valid JSON", StringComparison.Ordinal));
    }
}
