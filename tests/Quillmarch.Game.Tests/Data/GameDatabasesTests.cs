/*
 * Checks that the game's data files load into databases, that the shipped catalogue is complete
 * and consistent, and that faulty data is refused with precise messages. FixtureFiles() reads the
 * data files into a dictionary and LoadFixture() loads from it, so a test can spoil an entry in
 * memory and leave the disk alone. Tests of the shipped catalogue call GameDatabases.Load()
 * without a reader, under a host. Structural faults surface as a GameDataException holding a list
 * of problems, while missing texts and pictures come back from CatalogueCheck.Problems for a
 * database that has already loaded.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Data;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Data;

public class GameDatabasesTests
{
    /// <summary>
    /// Keys are "data/" plus the file name, the form in which the loader asks for paths. Each call
    /// builds a new dictionary, so a test may change or remove entries without affecting another.
    /// </summary>
    private static Dictionary<string, string> FixtureFiles()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.GetFiles(Path.Combine(root, "data"), "*.json")
            .ToDictionary(f => "data/" + Path.GetFileName(f), File.ReadAllText);
    }

    /// <summary>
    /// A path absent from the dictionary yields null, which the loader treats as a missing file.
    /// </summary>
    private static GameDatabases LoadFixture(Dictionary<string, string> files) => GameDatabases.Load(path => files.GetValueOrDefault(path));

    [Fact]
    public void ReadingInStepsSpreadsTheFilesOverStepsAndOnlyTheLastHoldsTheDatabases()
    {
        var files = FixtureFiles();
        // The last list collects the paths read since the previous step, and it must exist before
        // the first read.
        var readByStep = new List<List<string>> { new() };
        var steps = new List<GameDatabases?>();
        // Reading runs lazily: the files of a step are read while the loop asks for that step.
        // Opening a new list after each one therefore separates the reads by step, and leaves a
        // list for anything read after the final step.
        foreach (var step in GameDatabases.Reading(path => { readByStep[^1].Add(path); return files.GetValueOrDefault(path); }))
        {
            steps.Add(step);
            readByStep.Add(new List<string>());
        }

        // Without this, a loader that did everything in one step could satisfy the null check
        // below, as there would be no earlier steps to examine.
        Assert.True(steps.Count > 2);
        Assert.All(steps.SkipLast(1), Assert.Null);
        // The last step must hold the same units as a load done in one go. Comparing JSON compares
        // contents, since the two loads create separate objects.
        Assert.Equal(GameJson.ToJson(LoadFixture(files).AllCharacters), GameJson.ToJson(steps[^1]!.AllCharacters));
        // No step may read more than three files, which bounds the work done between two steps.
        // The joined paths name the offenders on failure.
        Assert.All(readByStep, paths => Assert.True(paths.Count <= 3, string.Join(", ", paths)));
        // Distinct guards the total against a file being read twice: the seven data files must all
        // be asked for.
        Assert.Equal(7, readByStep.SelectMany(static p => p).Distinct().Count());
    }

    [Fact]
    public void TheShippedCatalogueHoldsEveryKindOnceAndChecksClean()
    {
        using var host = new HeadlessHost();
        var db = GameDatabases.Load(); // throws with every problem listed, terms and art included

        var units = db.AllCharacters.Select(c => c.Id).ToList();
        // Skip(1) drops the lowest enum value, which stands for no kind. Both sides are sorted
        // lists and not sets, so a missing kind and a duplicated one both fail.
        Assert.Equal(Enum.GetValues<CharacterId>().Skip(1).Order(), units.Order());
        Assert.Equal(Enum.GetValues<ItemId>().Skip(1).Order(), db.Items.Items.Select(i => i.Id).Order());
        // Indulgences and curses share one id enum but live in two databases, so only the two
        // together cover it.
        Assert.Equal(Enum.GetValues<IndulgenceId>().Skip(1).Order(), db.Indulgences.Indulgences.Concat(db.Curses.Indulgences).Select(i => i.Id).Order());
        // Neither side is sorted here, so the cell effects must also stand in the data in enum
        // order.
        Assert.Equal(Enum.GetValues<PositiveCellEffect>().Skip(1), db.CellEffects.CellEffects.Select(e => e.Id));
        Assert.All(db.AllCharacters, c => Assert.Equal(GameDatabases.UnitAbilityRows, c.AbilityTriggers.Length));

        // Kinds the rules name: where they live and what they must carry.
        Assert.All(new[] { CharacterId.EnemyJester, CharacterId.EnemyQueen, CharacterId.EnemyGoldenOne, CharacterId.EnemyShapeShifter },
            id => Assert.NotNull(db.EnemyCharacters.GetLevel1CharacterDataFromId(id)));
        Assert.All(new[] { CharacterId.EnemyGoat, CharacterId.EnemyKnight, CharacterId.JustARock, CharacterId.LittleImp },
            id => Assert.NotNull(db.SummonableCharacters.GetLevel1CharacterDataFromId(id)));
        // The values are stored as text, so each must parse as a whole number as well as exceed 0.
        Assert.All(db.SummonableCharacters.GetLevel1CharacterDataFromId(CharacterId.JustARock)!.AbilityValues, v => Assert.True(int.Parse(v) > 0));
        // Some unit must carry each of these summoning abilities. Which unit it is does not
        // matter.
        Assert.Contains(db.AllCharacters, c => c.AbilityTypes.Contains(AbilityType.SummonNGoats));
        Assert.Contains(db.AllCharacters, c => c.AbilityTypes.Contains(AbilityType.SummonNKnights));
        Assert.All(new[] { CharacterId.Hermit, CharacterId.BloodKeeper, CharacterId.DroidAssassin, CharacterId.Fish },
            id => Assert.False(db.PlayerCharacters.GetLevel1CharacterDataFromId(id)!.StartLockedInCompendium));
        Assert.All(new[] { ItemId.OrbAttack, ItemId.OrbHealth, ItemId.MovementAllower },
            id => Assert.False(db.Items.GetItemDataFromId(id)!.StartLockedInCompendium));
        Assert.Equal(0, db.Items.GetItemDataFromId(ItemId.RottenEgg)!.RandomWeight);
        // The curse refers to its item by enum name in a text value, so renaming the item kind
        // would break the link without a compile error.
        Assert.Equal("RottenEgg", db.Curses.GetIndulgenceDataFromId(IndulgenceId.CurseRottenEgg)!.AbilityValues[0]);
        Assert.All(new[] { IndulgenceId.CurseNegativeCellEffect, IndulgenceId.CurseLock, IndulgenceId.CurseRottenEgg, IndulgenceId.CurseRocks,
                IndulgenceId.CurseDrawingAgain, IndulgenceId.CurseOneLessUnitToBuy },
            id => Assert.NotNull(db.Curses.GetIndulgenceDataFromId(id)));
        Assert.NotNull(db.Indulgences.GetIndulgenceDataFromId(IndulgenceId.DistillationCostReduction));
        Assert.Equal(AbilityType.Distillation_TriggerSpecialAbility, db.DistilledItem.AbilityTypes[0]);

        // The compendium counts a unit or item once its goal is reached, or once it is met while hidden until met;
        // an indulgence no draw offers can only count through its goal.
        Assert.All(db.AllCharacters.Where(c => c.Id != CharacterId.JustARock),
            c => Assert.True(c.HideUntilEncountered != (c.UnlockGoal.Length > 0), c.Id.ToString()));
        // The != between two booleans means exactly one holds: an item that is hidden until met
        // and also has a goal fails, as does an item with neither.
        Assert.All(db.Items.Items.Where(i => i.Id != ItemId.RottenEgg), i => Assert.True(i.HideUntilEncountered != (i.UnlockGoal.Length > 0), i.Id.ToString()));
        Assert.All(db.Indulgences.Indulgences.Concat(db.Curses.Indulgences).Where(i => i.RandomWeight == 0), i => Assert.NotEqual("", i.UnlockGoal));

        var friar = db.PlayerCharacters.GetLevel1CharacterDataFromId(CharacterId.Friar)!;
        // The starting item id is resolved to a copy of the whole item template.
        var orb = db.Items.GetItemDataFromId(ItemId.OrbHealth)!;
        Assert.Equal(ItemId.OrbHealth, friar.Items[0].Id);
        // The unit has its own copy, so changing its item leaves the item database untouched.
        Assert.NotSame(orb, friar.Items[0]);
        // Equal JSON proves that the whole template was copied and not only the id. The next
        // assertion rules out two equally empty items.
        Assert.Equal(JsonConvert.SerializeObject(orb), JsonConvert.SerializeObject(friar.Items[0]));
        Assert.NotEmpty(orb.AbilityTypes);
        // The conversion to a live unit must keep exactly one starting item and turn the name term
        // into text.
        var live = friar.ToCharacterData();
        Assert.Equal(ItemId.OrbHealth, Assert.Single(live.Items).Id);
        Assert.Equal("Friar", live.LocalizedUnitDisplayName);
    }

    [Fact]
    public void EveryTermFieldOfTheTemplatesHasItsEnglishText()
    {
        using var host = new HeadlessHost();
        var db = GameDatabases.Load();
        // Every term an authored template holds in a field marked as a term has its English text.
        var templates = db.PlayerCharacters.Characters.Concat(db.EnemyCharacters.Characters).Concat(db.SummonableCharacters.Characters)
            .Cast<object>().Concat(db.Items.Items).Concat(db.Indulgences.Indulgences).Concat(db.Curses.Indulgences).ToList();
        // Reflection picks up newly marked fields without a change here. GetFields returns only
        // public fields, and the cast to string would throw on a marked field of another type. An
        // empty term counts as missing, just like a term that translates to empty text.
        var missing = (from template in templates
                       from field in template.GetType().GetFields()
                       where field.IsDefined(typeof(LocIDAttribute), inherit: true)
                       let term = (string?)field.GetValue(template)
                       where string.IsNullOrEmpty(term) || GameText.Translate(term) == ""
                       select $"{template.GetType().Name} {field.Name} \"{term}\"").ToList();
        Assert.Empty(missing);
        // Guards against an empty pass: if the attribute were no longer found, the query above
        // would have nothing to check and would still succeed.
        Assert.Contains(typeof(ItemData).GetFields(), f => f.IsDefined(typeof(LocIDAttribute), inherit: true));
    }

    [Fact]
    public void EnumerationsReadTheSameByNameAndByNumber()
    {
        var files = FixtureFiles();
        // Loaded before the loop, because the loop overwrites the same dictionary with the numeric
        // form.
        var byName = LoadFixture(files);
        foreach (var file in files.Keys.ToList())
        {
            var root = JObject.Parse(files[file]);
            // ToList takes a snapshot first, since replacing a value while walking the tree would
            // disturb the enumeration. Only strings in enum positions are converted. Other
            // strings, such as the entries of AbilityValues, stay as they are even when they spell
            // an enum name.
            foreach (var value in root.Descendants().OfType<JValue>().Where(v => v.Type == JTokenType.String).ToList())
                if (value.Parent is JProperty { Name: "Id" or "TargetingStrategy" } || value.Parent is JArray { Parent: JProperty { Name: "AbilityTriggers" or "AbilityTypes" or "AbilityTargetingStrategies" or "Items" } })
                    value.Replace(new JValue(ToNumber(value)));
            files[file] = root.ToString();
        }
        // Proves that the rewrite took place; otherwise the comparisons below would set two
        // identical inputs against each other.
        Assert.DoesNotContain("\"SentryDroid\"", files[GameDatabases.PlayerUnitsFile]);
        var byNumber = LoadFixture(files);

        Assert.Equal(GameJson.ToJson(byName.PlayerCharacters), GameJson.ToJson(byNumber.PlayerCharacters));
        Assert.Equal(GameJson.ToJson(byName.Items), GameJson.ToJson(byNumber.Items));
        Assert.Equal(GameJson.ToJson(byName.Curses), GameJson.ToJson(byNumber.Curses));
        // Serialised units write the id as a number whichever form was read.
        Assert.Contains("\"Id\":1,", GameJson.ToJson(byName.PlayerCharacters.Characters[0]));

        // Finds the number for an enum name from both its spelling and its place in the document,
        // since a name alone could belong to more than one enum. A name that fits none throws, so
        // an unexpected value fails the test instead of staying unconverted.
        static int ToNumber(JValue value)
        {
            var name = (string)value!;
            foreach (var type in new[] { typeof(CharacterId), typeof(ItemId), typeof(IndulgenceId), typeof(PositiveCellEffect), typeof(AbilityTrigger), typeof(AbilityType), typeof(TargetingStrategy) })
                if (Enum.GetNames(type).Contains(name) && IsFieldOf(type, value)) return (int)Enum.Parse(type, name);
            throw new InvalidOperationException(name);
        }

        // Decides the enum from the surrounding JSON. A string inside an AbilityTypes array has
        // that array as parent and the AbilityTypes property as grandparent, so only AbilityType
        // fits. The Items arm covers a unit's list of item names; an Id inside an item object has
        // a property as its parent and falls through to IdType.
        static bool IsFieldOf(Type type, JValue value) => (value.Parent, value.Parent?.Parent) switch
        {
            (JProperty { Name: "TargetingStrategy" }, _) => type == typeof(TargetingStrategy),
            (JArray, JProperty { Name: "AbilityTriggers" }) => type == typeof(AbilityTrigger),
            (JArray, JProperty { Name: "AbilityTypes" }) => type == typeof(AbilityType),
            (JArray, JProperty { Name: "AbilityTargetingStrategies" }) => type == typeof(TargetingStrategy),
            (JArray, JProperty { Name: "Items" }) => type == typeof(ItemId),
            _ => IdType(value) == type,
        };

        // Ancestors run from the nearest outwards, so the last property is the top-level key of
        // the file. For the Id of the first item the properties met are Id and then Items, which
        // gives ItemId. Any key not named here is taken to hold cell effects.
        static Type IdType(JToken value) => value.Ancestors().OfType<JProperty>().Last().Name switch
        {
            "Characters" => typeof(CharacterId),
            "Items" or "DistilledItem" => typeof(ItemId),
            "Indulgences" => typeof(IndulgenceId),
            _ => typeof(PositiveCellEffect),
        };
    }

    /// <summary>
    /// Each row names a file, a change that spoils it, and the beginning of the problem it must
    /// cause. Entries are counted from 0 and addressed by position, so reordering the data files
    /// breaks these rows. A message labels the entry by its kind when the id is readable, as in
    /// "entry 2 (Friar)", and by the raw id when it is not, as in "entry 1 (Id 99)".
    /// </summary>
    public static TheoryData<string, Action<JObject>, string> BadEntries => new()
    {
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![1]!["Id"] = 99, "data/player-units.json, entry 1 (Id 99): Id 99 is not a known unit kind." },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![1]!["Id"] = "Dragon", "data/player-units.json, entry 1 (Id Dragon): Id \"Dragon\" is not a known unit kind." },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![0]!["AbilityTypes"]![3] = "Fly", "data/player-units.json, entry 0 (SentryDroid): AbilityTypes[3] = \"Fly\" is not a known AbilityType." },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![0]!["AbilityTriggers"]![0] = "onattacked", "data/player-units.json, entry 0 (SentryDroid): AbilityTriggers[0] = \"onattacked\" is not a known AbilityTrigger." },
        { GameDatabases.EnemyUnitsFile, root => ((JArray)root["Characters"]![0]!["AbilityValues"]!).RemoveAt(8), "data/enemy-units.json, entry 0 (Grunt1): AbilityValues has 8 entries where the ability rows need 9." },
        {
            GameDatabases.SummonableUnitsFile, root =>
            {
                // Removes the ninth element from all five parallel arrays so that their lengths
                // still agree. Shortening just one would raise the unequal length problem of the
                // row above and not the missing level.
                foreach (var name in new[] { "AbilityTriggers", "AbilityTypes", "AbilityTargetingStrategies", "AbilityValues", "AbilityDescriptionReplaceValues" })
                    ((JArray)root["Characters"]![0]![name]!).RemoveAt(8);
            },
            "data/summonable-units.json, entry 0 (EnemyGoat): has 8 ability row(s); levels 1 to 9 need one row each."
        },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![2]!["Level"] = 10, "data/player-units.json, entry 2 (Friar): Level 10 is beyond its 9 ability row(s)." },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![2]!["BuyPrice"] = -1, "data/player-units.json, entry 2 (Friar): BuyPrice -1 is below 0." },
        { GameDatabases.ItemsFile, root => root["Items"]![1]!["RandomWeight"] = -5, "data/items.json, entry 1 (OrbAttack): RandomWeight -5 is below 0." },
        { GameDatabases.CellEffectsFile, root => root["CellEffects"]![2]!["RandomWeight"] = -1, "data/cell-effects.json, entry 2 (StartOfBattlePlusHealth): RandomWeight -1 is below 0." },
        { GameDatabases.ItemsFile, root => root["Items"]![2]!["Id"] = "OrbHealth", "data/items.json, entry 2 (OrbHealth): duplicated Id OrbHealth, first used by entry 0." },
        { GameDatabases.PlayerUnitsFile, root => root["Characters"]![0]!["Items"] = new JArray("RottenEgg", "Sword"), "data/player-units.json, entry 0 (SentryDroid): Items holds \"Sword\", which is not an item kind." },
        { GameDatabases.CursesFile, root => root["Indulgences"]![0]!["AbilityTypes"] = new JArray(57), "data/curses.json, entry 0 (CurseNegativeCellEffect): AbilityTypes[0] = 57 is not a known AbilityType." },
        { GameDatabases.IndulgencesFile, root => root["Indulgences"]![0]!["AbilityValues"] = new JArray("two"), "data/indulgences.json, entry 0 (SummonPlusOne): AbilityValues[0] = \"two\" is not a number" },
        { GameDatabases.CellEffectsFile, root => root["CellEffects"]![0]!["Id"] = 0, "data/cell-effects.json, entry 0 (None): Id 0 (None) is not a cell effect." },
        { GameDatabases.ItemsFile, root => root["Items"]![0]!["BuyPrice"] = "cheap", "data/items.json, entry 0 (OrbHealth): " },
        { GameDatabases.ItemsFile, root => root.Remove(GameDatabases.DistilledItemField), "data/items.json, DistilledItem: expected an object" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AFaultyEntryIsAnErrorNamingTheFileAndTheEntry(string file, Action<JObject> spoil, string expected)
    {
        var files = FixtureFiles();
        // Parsing again gives the change a private tree, which is then written back as text so
        // that the loader meets the fault as it would in a real file.
        var root = JObject.Parse(files[file]);
        spoil(root);
        files[file] = root.ToString();

        var error = Assert.Throws<GameDataException>(() => LoadFixture(files));
        // Only the beginning is compared, because some messages go on with further detail. Other
        // problems may stand beside the expected one.
        Assert.Contains(error.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryProblemOfEveryFileIsListedAtOnce()
    {
        var files = FixtureFiles();
        // Three files are spoilt in three ways: one is absent, one is cut off in the middle of its
        // JSON, and one parses but has two faulty entries. An unreadable file must not keep the
        // others from being checked.
        files.Remove(GameDatabases.CursesFile);
        files[GameDatabases.ItemsFile] = "{ \"Items\": [ ";
        var units = JObject.Parse(files[GameDatabases.PlayerUnitsFile]);
        units["Characters"]![0]!["RandomWeight"] = -1;
        units["Characters"]![5]!["TargetingStrategy"] = "Sideways";
        files[GameDatabases.PlayerUnitsFile] = units.ToString();

        // One exception has to carry all the problems, so the assertions below search a single
        // list.
        var error = Assert.Throws<GameDataException>(() => LoadFixture(files));
        Assert.Contains("data/curses.json: the file is missing.", error.Problems);
        Assert.Contains(error.Problems, p => p.StartsWith("data/items.json: not valid JSON", StringComparison.Ordinal));
        Assert.Contains("data/player-units.json, entry 0 (SentryDroid): RandomWeight -1 is below 0.", error.Problems);
        Assert.Contains("data/player-units.json, entry 5 (HunchedPriest): TargetingStrategy \"Sideways\" is not a known TargetingStrategy.", error.Problems);
    }

    [Fact]
    public void MissingTermsParametersAndPicturesAreListedByEntry()
    {
        using var host = new HeadlessHost();
        var db = LoadFixture(FixtureFiles());
        var terms = CatalogueCheck.CurrentTerms();
        // The art files are read only for the names of their pictures, which gives a collection
        // this test can remove from.
        var sprites = CatalogueArt.ReadSpriteNames(path => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", path)), []);
        // The unspoilt catalogue must come out clean first, so that the problems listed later stem
        // from the changes below alone.
        Assert.Empty(CatalogueCheck.Problems(db, terms, sprites));

        sprites.Remove(CatalogueArt.Portrait(CharacterId.Cat));
        sprites.Remove(CatalogueArt.CellEffectIcon(NegativeCellEffect.ImpCellEffect));
        // The template is changed in place inside the loaded database, after loading has accepted
        // it, so the faults reach only the catalogue check.
        var welder = db.PlayerCharacters.GetLevel1CharacterDataFromId(CharacterId.Welder)!;
        // Ability rows are indexed from 0 and levels count from 1, so index 4 is reported as level
        // 5 and index 5 as level 6.
        welder.AbilityDescriptionReplaceValues[4] = "";
        welder.AbilityTypes[5] = AbilityType.SwapSpots;
        // Wrapping the lookup hides one name by returning null for it and passes other terms
        // through, so no localization file has to change.
        var problems = CatalogueCheck.Problems(db, term => term == "unit/name/hermit" ? null : terms(term), sprites);

        // The list is compared whole and in order. Problems follow the catalogue and not the order
        // of the changes: the Cat picture was removed first, yet it comes after the Welder and
        // Hermit entries, and the cell effect picture comes last.
        Assert.Equal(
        [
            "data/player-units.json, Welder, level 5: description \"ability/description/buff-random-ally-attack-and-defense-equally\" shows amt1, which the row does not give.",
            "data/player-units.json, Welder, level 6: (SwapSpots, Random) has no description text.",
            "data/player-units.json, Hermit: DisplayName term \"unit/name/hermit\" has no text.",
            "data/player-units.json, Cat: no picture \"unit-Cat\" in the art files.",
            "art/cell-effects.px, ImpCellEffect: no picture \"negcell-ImpCellEffect\" in the art files.",
        ], problems);
    }
}
