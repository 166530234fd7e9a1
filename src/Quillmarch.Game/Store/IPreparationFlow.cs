using Quillmarch.Game.Run;

namespace Quillmarch.Game.Store;

/// <summary>What the battle buttons start in the run's store phase: the end of preparation and the battle itself.</summary>
public interface IPreparationFlow
{
    void EndPreparation();

    void StartBattle();
}

/// <summary>The store phase the battle buttons call: the game scene's run manager.</summary>
public static class PreparationFlow
{
    public static IPreparationFlow Current { get; set; } = new GameManager.StorePhaseFlow();
}
