using Vantorel.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;

namespace Vantorel.Saves;

/// <summary>
/// Saving, loading and deleting save files of the common folder and of numbered slots, for game code.
/// Writes are bracketed by the platform's save steps; loading a missing file yields no value.
/// </summary>
public sealed class SaveMethodsProvider : BaseMethodsProvider<SaveMethodsProvider>, ISceneInjectee
{
    [Inject] private SaveSystem? _saveSystem = null;

    public static async Task SaveToCommon<T>(T toSave, string path)
    {
        await EnsureIsInitialized();
        var saves = Saves;
        await saves.WithinSaveBracket(() => saves.WriteToCommon(toSave, path));
    }

    public static async Task<T?> LoadFromCommon<T>(string path)
    {
        await EnsureIsInitialized();
        return await Saves.ReadFromCommon<T>(path);
    }

    public static async Task SaveToSlot<T>(int slot, T toSave, string path)
    {
        await EnsureIsInitialized();
        var saves = Saves;
        await saves.WithinSaveBracket(() => saves.WriteToSlot(slot, toSave, path));
    }

    public static async Task<T?> LoadFromSlot<T>(int slot, string path)
    {
        await EnsureIsInitialized();
        return await Saves.ReadFromSlot<T>(slot, path);
    }

    public static async Task DeleteSlot(int slot)
    {
        await EnsureIsInitialized();
        await Saves.DeleteSlot(slot);
    }

    public static async Task DeleteCommon()
    {
        await EnsureIsInitialized();
        await Saves.DeleteCommon();
    }

    /// <summary>
    /// Once start-up has finished, hands the listener every save file problem reported so far and each later one,
    /// until the result is disposed.
    /// </summary>
    public static async Task<IDisposable> ListenForProblems(Action<SaveProblem> listener)
    {
        await EnsureIsInitialized();
        return Saves.ListenForProblems(listener);
    }

    public async Task<SaveSystem?> GetSaveSystem()
    {
        await EnsureIsInitialized();
        return _saveSystem;
    }

    private static SaveSystem Saves =>
        Instance?._saveSystem ?? throw new InvalidOperationException("No SaveSystem is among the lifetime systems; nothing was saved or loaded.");
}
