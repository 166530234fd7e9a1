using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Board;

/// <summary>An ability dispatch for tests: a step per trigger, which reports whether the row fired.</summary>
internal sealed class ScriptedAbilities : IAbilityDispatch
{
    public readonly Dictionary<AbilityTrigger, Func<CharacterManager, Task<bool>>> Steps = new();
    public readonly List<(string Unit, AbilityTrigger Trigger)> Offers = new();

    public Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
        List<CharacterManager>? _targetCharacters)
    {
        Offers.Add((unit.CharacterData?.Id.ToString() ?? "", _triggerToMatch));
        return Steps.TryGetValue(_triggerToMatch, out var step) ? step(unit) : Task.FromResult(false);
    }

    public Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager unit, SerializableItemData? _itemData, AbilityTrigger _triggerToMatch, int _itemIndex) =>
        Task.FromResult(false);

    public Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack) => Task.CompletedTask;
}

/// <summary>What follows a battle, counted instead of done: the next level's load and the end of the run.</summary>
internal sealed class RecordedScreens : IRunEndScreens
{
    public int NextLevels, RunEnds;

    public void LoadNextLevel() => NextLevels++;

    public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats)
    {
        RunEnds++;
        return Task.CompletedTask;
    }
}

/// <summary>
/// The game scene with both boards, nothing placed; autoplay on and a fast game clock unless said otherwise; what
/// follows a battle is recorded in <see cref="Screens"/>.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    private readonly PrefsScope _prefs;
    private readonly IDisposable? _templates;
    private readonly IAbilityDispatch _abilities = AbilityDispatch.Current;
    private readonly IRunEndScreens _screens = RunEndScreens.Current;

    /// <param name="authored">Fight with the authored catalogue instead of the small fixture templates.</param>
    public BattleFixture(bool autoplay = true, int rank = 18, float timeScale = 20, bool authored = false)
    {
        Host = new HeadlessHost();
        _prefs = new PrefsScope();
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, rank);
        if (autoplay) BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        GameDataManager.GameData = new SerializedGameData { Lives = 3 };
        GameScenes.Register();
        _templates = authored ? null : FixtureTemplates.Use();
        RunEndScreens.Current = Screens;
        BattleDirector.Pending = new BattleRequest(new GridCharacterAndIndulgenceData(), new GridCharacterAndIndulgenceData(), 1, Fight: false);
        Host.Start(StoreSceneBuilder.Name);
        Host.RunUntil(() => EngineObject.FindObjectOfType<BattleDirector>() is { Placed: true }, 100);
        Manager.CurrentPhase = GamePhase.Battle;
        Time.TimeScale = timeScale;
    }

    public HeadlessHost Host { get; }

    public ScriptedAbilities Abilities { get; } = new();

    public RecordedScreens Screens { get; } = new();

    public GameManager Manager => GameManager.Instance!;

    public GridManager Player => Manager.PlayerGrid!;

    public GridManager Enemy => Manager.EnemyGrid!;

    /// <summary>Routes the unit cards' ability checks to <see cref="Abilities"/>.</summary>
    public ScriptedAbilities Script()
    {
        AbilityDispatch.Current = Abilities;
        return Abilities;
    }

    public static CharacterData Unit(CharacterId id, int attack, int health, int level = 1) =>
        new() { Id = id, Level = level, Attack = attack, Health = health };

    /// <summary>Places units on a board by cell number.</summary>
    public void Place(GridManager board, params (int Cell, CharacterData Unit)[] units)
    {
        var snapshot = new GridCharacterAndIndulgenceData();
        foreach (var (cell, unit) in units) snapshot.CharacterDatas[cell - 1] = unit;
        Host.RunTask(board.PopulateGridData(snapshot, false), 600);
    }

    public CharacterManager At(GridManager board, int cell) => board.GridSpots[cell - 1].AssignedCharacter!;

    public void Run(Task task, int frames = 5_000) => Host.RunTask(task, frames);

    public T Run<T>(Task<T> task, int frames = 5_000) => Host.RunTask(task, frames);

    public void Dispose()
    {
        AbilityDispatch.Current = _abilities;
        RunEndScreens.Current = _screens;
        _templates?.Dispose();
        _prefs.Dispose();
        Host.Dispose();
    }
}
