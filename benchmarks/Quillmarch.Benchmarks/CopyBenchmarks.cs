/*
 * Measures what copying game data costs, for a single unit and for a large run record. Setup
 * builds a template, a unit made from it and a record filled with copies of that unit; the
 * benchmarks only read these, so each invocation has the same input. Each returns its result,
 * which keeps the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Benchmarks;

/// <summary>Live copies by JSON round trip: one unit, and one run record late in a run.</summary>
[MemoryDiagnoser]
public class CopyBenchmarks
{
    private CharacterData _unit = null!;
    private Level1CharacterData _template = null!;
    private SerializedGameData _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The ability arrays all hold nine entries, one per ability, so keep their lengths equal
        // when changing one.
        _template = new Level1CharacterData
        {
            Id = CharacterId.Friar, Attack = 2, Health = 3, BuyPrice = 3,
            AbilityTriggers = Enumerable.Repeat(AbilityTrigger.BeforeBattle, 9).ToArray(),
            AbilityTypes = Enumerable.Repeat(AbilityType.BuffAttackAndDefenseEqually, 9).ToArray(),
            AbilityTargetingStrategies = Enumerable.Repeat(TargetingStrategy.Random, 9).ToArray(),
            AbilityValues = Enumerable.Range(1, 9).Select(i => i.ToString()).ToArray(),
            AbilityDescriptionReplaceValues = Enumerable.Range(1, 9).Select(i => i.ToString()).ToArray(),
        };
        _unit = _template.ToCharacterData();
        // The item is added after the conversion, so UnitCopy carries it while UnitFromTemplate
        // does not.
        _unit.Items = [new SerializableItemData { Id = ItemId.OrbAttack, AbilityTriggers = [AbilityTrigger.Immediate], AbilityTypes = [AbilityType.BuffAttack], AbilityTargetingStrategies = [TargetingStrategy.Self], AbilityValues = ["2"] }];

        // Ten levels in: a full board snapshot and a dozen store actions per level.
        _run = new SerializedGameData { Id = Guid.NewGuid().ToString("N"), Level = 9 };
        // Each pass adds one board and one action log, so both lists end with ten entries, and
        // index 9 matches the record's Level.
        for (int level = 0; level < 10; level++)
        {
            var board = new GridCharacterAndIndulgenceData
            {
                Indulgences = [new SerializableIndulgenceData { Id = IndulgenceId.SellBonus }],
                NegativeCellEffects = Enumerable.Repeat(NegativeCellEffect.None, 9).ToList(),
                PositiveCellEffects = Enumerable.Repeat(PositiveCellEffect.None, 9).ToList(),
            };
            // Each cell gets a unit of its own, not one shared object.
            for (int cell = 0; cell < 9; cell++) board.CharacterDatas[cell] = GameJson.Copy(_unit);
            _run.FinalGridCharacterAndIndulgenceDatasByLevel.Add(board);
            var actions = new StoreActionsForLevel();
            // Two units in each of 12 actions and nine on the board make 33 a level, 330 over ten
            // levels; the null stands for an empty slot among the offers.
            for (int a = 0; a < 12; a++)
                actions.StoreActions.Add(new StoreAction { StoreActionType = StoreActionType.Roll, StoreCharacters = [GameJson.Copy(_unit), null, GameJson.Copy(_unit)] });
            _run.StoreActionsByLevel.Add(actions);
        }
        _run.StoreCharacters = [GameJson.Copy(_unit), GameJson.Copy(_unit), null];
    }

    [Benchmark]
    public CharacterData UnitCopy() => GameJson.Copy(_unit);

    [Benchmark]
    public CharacterData UnitFromTemplate() => _template.ToCharacterData();

    [Benchmark]
    public SerializedGameData RunRecordCopy() => GameJson.Copy(_run);

    /// <summary>
    /// Only writes the text and builds no second record, so the gap to RunRecordCopy shows roughly
    /// what reading it back costs.
    /// </summary>
    [Benchmark]
    public string RunRecordToText() => GameJson.ToJson(_run);
}
