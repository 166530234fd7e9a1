using Vantorel.Saves;

namespace Quillmarch.Game.Prefs;

/// <summary>The progress table as a file of the common save folder, through the save facade.</summary>
public sealed class CommonSaveTableStore : IPrefsTableStore
{
    public Task Save(string[,] table, string name) => SaveMethodsProvider.SaveToCommon(table, name);

    public Task<string[,]?> Load(string name) => SaveMethodsProvider.LoadFromCommon<string[,]>(name);
}
