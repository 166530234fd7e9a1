namespace Quillmarch.Game.Prefs;

/// <summary>Where the progress table is written and read: the common save folder of the save facade.</summary>
public interface IPrefsTableStore
{
    Task Save(string[,] table, string name);

    /// <summary>The table stored under the name; none when no such file exists.</summary>
    Task<string[,]?> Load(string name);
}
