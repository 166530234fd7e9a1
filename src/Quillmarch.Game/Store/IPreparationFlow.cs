using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Store;

/// <summary>What the battle buttons start in the run's store phase: the end of preparation and the battle itself.</summary>
public interface IPreparationFlow
{
    void EndPreparation();

    void StartBattle();
}

/// <summary>The store phase the battle buttons call; until the run's store phase is built in, a press is logged and changes nothing.</summary>
public static class PreparationFlow
{
    public static IPreparationFlow Current { get; set; } = new NoStorePhase();

    private sealed class NoStorePhase : IPreparationFlow
    {
        public void EndPreparation() => Log.Warning("The end of preparation was asked for, but this scene runs no store phase.");

        public void StartBattle() => Log.Warning("A battle was asked for, but this scene runs no store phase.");
    }
}
