using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>
/// Two boards to fight: the player's and the enemy's snapshots, the seed of the battle's random draws and the level;
/// without <paramref name="Fight"/> the boards are only placed, ready for a battle started later.
/// </summary>
public sealed record BattleRequest(GridCharacterAndIndulgenceData Player, GridCharacterAndIndulgenceData Enemy, int Seed, int Level = 0, bool Fight = true);

/// <summary>
/// Sets a battle up on the scene's two boards and starts it: the run record's seeds, both boards' generators and the
/// engine's random source seeded from the run and the level, the snapshots placed with their indulgences and cell effects,
/// then the battle phase.
/// </summary>
public class BattleDirector : Behaviour
{
    /// <summary>The battle the next load of the scene fights; taken when the scene starts.</summary>
    public static BattleRequest? Pending;

    public BattleRequest? Request;

    /// <summary>Set once both boards are placed.</summary>
    public bool Placed;

    /// <summary>Set once the battle has been started.</summary>
    public bool Started;

    protected override void Start()
    {
        Request ??= Pending;
        Pending = null;
        if (Request is null) return;
        Begin(Request).Forget(this);
    }

    /// <summary>Set when the set-up or the battle start failed (the failure is logged); no battle runs then.</summary>
    public bool Failed;

    private async Task Begin(BattleRequest request)
    {
        try
        {
            await SetUpAndStart(request);
        }
        catch (Exception e)
        {
            Failed = true;
            Log.Error("QMERROR");
            Log.Exception(e, this);
        }
    }

    private async Task SetUpAndStart(BattleRequest request)
    {
        if (GameManager.Instance is not { PlayerGrid: { } player, EnemyGrid: { } enemy } gm)
        {
            throw new InvalidOperationException("The battle scene has no boards.");
        }
        var run = GameDataManager.GameData;
        run.Level = request.Level;
        if (run.Id.Length == 0)
        {
            // A battle outside a run gets a fresh record with the starting candles.
            run.Id = "battle-" + request.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            run.Lives = GameManager.PLAYER_STARTING_LIVES;
        }
        gm.FillEmptyPools(run);
        if (run.EnemyTeamSetId.Length == 0) run.EnemyTeamSetId = "team-" + request.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        player.SetRandom(StableHash.Of(run.Id) + run.Level);
        enemy.SetRandom(StableHash.Of(run.EnemyTeamSetId) + run.Level);
        EngineRandom.InitState(unchecked(request.Seed * 31 + run.Level));

        gm.CurrentPhase = GamePhase.Other;
        player.SetIndulgencesFromData(request.Player);
        enemy.SetIndulgencesFromData(request.Enemy);
        player.LoadCellEffectsFromSaveData(request.Player.PositiveCellEffects, request.Player.NegativeCellEffects);
        enemy.LoadCellEffectsFromSaveData(request.Enemy.PositiveCellEffects, request.Enemy.NegativeCellEffects);
        await player.PopulateGridData(request.Player, false);
        await enemy.PopulateGridData(request.Enemy, GameManager.CurrentRankDegree() < U.SERPENTS_ARENA_RANK);
        gm.CurrentPhase = GamePhase.Battle;
        gm.PlayerUnitsAtBattleStart = player.GetCharacters().Count;
        gm.EnemyUnitsAtBattlerStart = enemy.GetCharacters().Count;
        player.ShowBattleGrid();
        enemy.ShowBattleGrid();
        Placed = true;
        if (!request.Fight) return;
        Started = true;
        await player.StartBattle();
    }
}
