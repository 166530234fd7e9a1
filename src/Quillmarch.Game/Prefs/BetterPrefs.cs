using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Prefs;

/// <summary>
/// The store of everything the game remembers between starts: typed values (int, float, string, bool, 2- and
/// 3-component vectors) by key, in memory, written as one table of (type name, key, value text) rows.
/// </summary>
public static class BetterPrefs
{
    public const string DefaultSavePath = "default";
    public const string DefaultTableName = "2dArray";
    public const string DateKey = "date";

    private const string Prefix = "BetterPrefs: ";
    private const string NoSaveMessage = Prefix + "No save is loaded, but you are trying to access it";

    private static Dictionary<string, object>? data;
    private static string? currentSave;

    // A load reads into a new table and swaps it in when the read completes; what callers change in memory while
    // it runs is replayed over the file's values, and a save asked for meanwhile is written after the swap.
    private static Task? pendingLoad;
    private static string? pendingLoadName;
    private static Dictionary<string, object?>? changesDuringLoad;
    private static bool deletedAllDuringLoad;
    private static string? saveAfterLoad;
    private static int loadGeneration;
    private static readonly List<Task> writes = new();

    /// <summary>Raised after each completed write of the table.</summary>
    public static event Action? AfterSave;

    /// <summary>Where the table goes; the save facade's common folder unless a test gives another.</summary>
    public static IPrefsTableStore TableStore { get; set; } = new CommonSaveTableStore();

    /// <summary>Whether a store exists (a load has begun or completed, or <see cref="DeleteAll"/> made one).</summary>
    public static bool IsLoaded => data is not null;

    public static bool IsLoading => pendingLoad is not null;

    /// <summary>The name the last completed load read ("" for the default table); none before.</summary>
    public static string? CurrentSave => currentSave;

    public static bool HasKey(string key)
    {
        if (data is null) return NoSave(false);
        return data.ContainsKey(key);
    }

    public static int GetInt(string key, int fallback) => TryGet(key, -1, out var v) ? (int)v! : data is null ? -1 : fallback;

    public static int GetInt(string key) => Get(key, -1, static v => (int)v);

    public static float GetFloat(string key, float fallback) => TryGet(key, -1f, out var v) ? AsFloat(v!) : data is null ? -1f : fallback;

    public static float GetFloat(string key) => Get(key, -1f, AsFloat);

    public static string GetString(string key, string fallback) => TryGet(key, "", out var v) ? (string)v! : data is null ? "" : fallback;

    public static string GetString(string key) => Get(key, "", static v => (string)v);

    public static bool GetBool(string key, bool fallback) => TryGet(key, false, out var v) ? (bool)v! : data is not null && fallback;

    public static bool GetBool(string key) => Get(key, false, static v => (bool)v);

    public static Vector2 GetVector2(string key, Vector2 fallback) => TryGet(key, Vector2.Zero, out var v) ? (Vector2)v! : data is null ? Vector2.Zero : fallback;

    public static Vector2 GetVector2(string key) => Get(key, Vector2.Zero, static v => (Vector2)v);

    public static Vector3 GetVector3(string key, Vector3 fallback) => TryGet(key, Vector3.Zero, out var v) ? (Vector3)v! : data is null ? Vector3.Zero : fallback;

    public static Vector3 GetVector3(string key) => Get(key, Vector3.Zero, static v => (Vector3)v);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static void SetBool(string key, bool value) => Set(key, value);

    public static void SetVector2(string key, Vector2 value) => Set(key, value);

    public static void SetVector3(string key, Vector3 value) => Set(key, value);

    public static void SetFloat(string key, float value)
    {
        if (key == DateKey)
        {
            Log.Error(Prefix + "Key \"date\" is reserved for the date of the save file. Please use a different key.");
            return;
        }
        Set(key, value);
    }

    public static void DeleteKey(string key)
    {
        if (data is null)
        {
            NoSave(false);
            return;
        }
        data.Remove(key);
        if (changesDuringLoad is not null) changesDuringLoad[key] = null;
    }

    /// <summary>Empties the store in memory (creating it when none exists); the file follows at the next save.</summary>
    public static void DeleteAll()
    {
        data ??= new Dictionary<string, object>(StringComparer.Ordinal);
        data.Clear();
        if (pendingLoad is not null)
        {
            deletedAllDuringLoad = true;
            changesDuringLoad = new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        Log.Info(Prefix + "Deleted all data (this can be undone by quitting without saving)");
    }

    public static int GetCount() => data is null ? NoSave(-1) : data.Count;

    /// <summary>The store's own dictionary (not a copy); a new empty one when no store exists.</summary>
    public static Dictionary<string, object> GetData() => data ?? NoSave(new Dictionary<string, object>(StringComparer.Ordinal));

    /// <summary>Writes the store as its table and returns the name used; none when no store exists.</summary>
    public static string? Save(string savePath = DefaultSavePath)
    {
        if (data is null) return NoSave<string?>(null);
        var name = savePath == DefaultSavePath ? currentSave : savePath;
        if (pendingLoad is not null)
        {
            // Writing now would put the half-read state over the file: write once the read has been swapped in.
            saveAfterLoad = savePath;
            return name ?? "";
        }

        data[DateKey] = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var rows = new List<(string Type, string Key, string Value)>(data.Count);
        foreach (var (key, value) in data)
        {
            if (TryFormat(key, value, out var type, out var text)) rows.Add((type, key, text));
            else Log.Error($"{Prefix}Unsupported type {value?.GetType().Name ?? "null"} for key {key}");
        }
        // Sized to the rows written, so an unsupported value leaves no blank row behind.
        var table = new string[rows.Count, 3];
        for (int i = 0; i < rows.Count; i++)
        {
            table[i, 0] = rows[i].Type;
            table[i, 1] = rows[i].Key;
            table[i, 2] = rows[i].Value;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Saving at {0}", GameTimeNow()));
        Write2DArray(table, name);
        return name ?? "";
    }

    /// <summary>
    /// Reads the store. A load already running for the same name is shared, not restarted; the table read replaces
    /// the store only when the read completes, so reads meanwhile see the earlier values.
    /// </summary>
    public static Task Load(string savePath = DefaultSavePath)
    {
        var name = savePath == DefaultSavePath ? "" : savePath;
        if (pendingLoad is not null && pendingLoadName == name) return pendingLoad;
        data ??= new Dictionary<string, object>(StringComparer.Ordinal);
        changesDuringLoad = new Dictionary<string, object?>(StringComparer.Ordinal);
        deletedAllDuringLoad = false;
        pendingLoadName = name;
        var generation = ++loadGeneration;
        var task = LoadRoutine(name, generation);
        if (!task.IsCompleted) pendingLoad = task;
        return task;
    }

    private static async Task LoadRoutine(string name, int generation)
    {
        string[,]? table;
        try
        {
            table = await Read2DArray(name);
        }
        catch
        {
            if (generation == loadGeneration)
            {
                // The file is still there but could not be read: writing now would replace it with less.
                if (saveAfterLoad is not null) Log.Error($"{Prefix}The table \"{name}\" could not be read, so the save asked for during the load was not written");
                EndLoad();
            }
            throw;
        }
        if (generation != loadGeneration) return;

        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        if (table is not null && !deletedAllDuringLoad) ReadRows(table, name, loaded);
        foreach (var (key, value) in changesDuringLoad ?? new Dictionary<string, object?>())
        {
            if (value is null) loaded.Remove(key);
            else loaded[key] = value;
        }
        data = loaded;
        currentSave = name;
        var save = saveAfterLoad;
        EndLoad();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading at {0}", GameTimeNow()));
        if (save is not null) Save(save);
    }

    private static void EndLoad()
    {
        pendingLoad = null;
        pendingLoadName = null;
        changesDuringLoad = null;
        deletedAllDuringLoad = false;
        saveAfterLoad = null;
    }

    /// <summary>The time of a save: "current" is the store in memory, any other name a table read through the facade.</summary>
    public static async Task<DateTime> GetDate(string savePath = "current")
    {
        if (savePath == "current")
        {
            if (data is not null && data.TryGetValue(DateKey, out var value) && TryWholeSeconds(value, out var seconds))
                return FromUnixSeconds(seconds);
            return DateTime.Now;
        }
        var table = await Read2DArray(savePath);
        if (table is null)
        {
            Log.Warning($"{Prefix}The save file \"{savePath}\" does not exist");
            return DateTime.Now;
        }
        for (int row = 0; row < table.GetLength(0); row++)
        {
            if (Cell(table, row, 1) != DateKey || Cell(table, row, 0) != "float") continue;
            if (TryParseSeconds(Cell(table, row, 2), out var seconds)) return FromUnixSeconds(seconds);
            Log.Warning($"{Prefix}Invalid date in save file \"{savePath}\"");
        }
        Log.Error(Prefix + "Could not find the date in the save file");
        return DateTime.MinValue;
    }

    /// <summary>Hands a table to the save facade without waiting; <see cref="AfterSave"/> follows the write.</summary>
    public static void Write2DArray(string[,] array, string? savePath)
    {
        var name = string.IsNullOrWhiteSpace(savePath) ? DefaultTableName : savePath;
        var write = WriteRoutine(array, name);
        writes.RemoveAll(static w => w.IsCompleted);
        if (!write.IsCompleted) writes.Add(write);
        write.Forget();
    }

    /// <summary>The writes handed to the save facade that have not finished (quitting waits for them); failures stay in the log.</summary>
    public static Task PendingWrites()
    {
        // A save asked for during a load is written when the load ends: wait for both.
        if (pendingLoad is { IsCompleted: false } load) return AfterLoad(load);
        writes.RemoveAll(static w => w.IsCompleted);
        return writes.Count == 0 ? Task.CompletedTask : Settled(Task.WhenAll(writes.ToArray()));
    }

    private static async Task AfterLoad(Task load)
    {
        await Settled(load);
        await PendingWrites();
    }

    /// <summary>Completes when the task has ended, however it ended: its failure is heard by its own caller or the log.</summary>
    private static async Task Settled(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception)
        {
            // Only the ending matters here.
        }
    }

    private static async Task WriteRoutine(string[,] array, string name)
    {
        await TableStore.Save(array, name);
        AfterSave?.Invoke();
    }

    public static Task<string[,]?> Read2DArray(string? savePath)
    {
        var name = string.IsNullOrWhiteSpace(savePath) ? DefaultTableName : savePath;
        return TableStore.Load(name);
    }

    /// <summary>Forgets the store and any pending load: the state of a fresh process.</summary>
    internal static void ResetForTests()
    {
        data = null;
        currentSave = null;
        loadGeneration++;
        EndLoad();
        AfterSave = null;
        writes.Clear();
    }

    private static void ReadRows(string[,] table, string name, Dictionary<string, object> into)
    {
        string q = $"\"{name}\"";
        for (int row = 0; row < table.GetLength(0); row++)
        {
            string type = Cell(table, row, 0), key = Cell(table, row, 1), text = Cell(table, row, 2);
            string Tail() => $"{q} for key \"{key}\"";
            object? value = null;
            switch (type)
            {
                case "bool":
                    if (bool.TryParse(text, out var b)) value = b;
                    else Log.Warning($"{Prefix}Invalid bool value in save file {Tail()}");
                    break;
                case "int":
                    if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
                    else Log.Warning($"{Prefix}Invalid int value in save file {Tail()}");
                    break;
                case "float":
                    if (key == DateKey && TryParseSeconds(text, out var seconds)) value = seconds;
                    else if (key != DateKey && TryParseFloat(text, out var f)) value = f;
                    else Log.Warning($"{Prefix}Invalid float value in save file {Tail()}");
                    break;
                case "string":
                    value = text;
                    break;
                case "vector2":
                {
                    var parts = text.Split(',');
                    if (parts.Length != 2) Log.Warning($"{Prefix}Invalid vector2 value in save file {Tail()}");
                    else if (!TryParseFloat(parts[0].Trim(), out var x)) Log.Warning($"{Prefix}Invalid vector2 X value in save file {Tail()}");
                    else if (!TryParseFloat(parts[1].Trim(), out var y)) Log.Warning($"{Prefix}Invalid vector2 Y value in save file {Tail()}");
                    else value = new Vector2(x, y);
                    break;
                }
                case "vector3":
                {
                    var parts = text.Split(',');
                    if (parts.Length != 3) Log.Warning($"{Prefix}Invalid vector3 value in save file {Tail()}");
                    else if (!TryParseFloat(parts[0].Trim(), out var x)) Log.Warning($"{Prefix}Invalid vector3 X value in save file {Tail()}");
                    else if (!TryParseFloat(parts[1].Trim(), out var y)) Log.Warning($"{Prefix}Invalid vector3 Y value in save file {q}. for key \"{key}\"");
                    else if (!TryParseFloat(parts[2].Trim(), out var z)) Log.Warning($"{Prefix}Invalid vector3 Z value in save file {Tail()}");
                    else value = new Vector3(x, y, z);
                    break;
                }
                case "unknown":
                    Log.Warning($"{Prefix}A type of unknown was found in save file {q}. This is caused by BetterPrefs.Save encountering an unsupported type in its data. Please do not manually edit BetterPrefs data from memory without using BetterPrefs methods.");
                    break;
                default:
                    Log.Warning($"{Prefix}Invalid type in save file {Tail()}");
                    break;
            }
            if (value is null) continue;
            if (into.ContainsKey(key)) Log.Warning($"{Prefix}Duplicate key in save file {q} {key}. Using the last one.");
            into[key] = value;
        }
    }

    private static bool TryFormat(string key, object? value, out string type, out string text)
    {
        var inv = CultureInfo.InvariantCulture;
        (type, text) = value switch
        {
            bool b => ("bool", b ? "true" : "false"),
            int i => ("int", i.ToString(inv)),
            long l when key == DateKey => ("float", l.ToString(inv)),
            float f => ("float", f.ToString("R", inv)),
            string s => ("string", s),
            Vector2 v => ("vector2", $"{v.X.ToString("R", inv)},{v.Y.ToString("R", inv)}"),
            Vector3 v => ("vector3", $"{v.X.ToString("R", inv)},{v.Y.ToString("R", inv)},{v.Z.ToString("R", inv)}"),
            _ => ("", ""),
        };
        return type.Length > 0;
    }

    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>Whole Unix seconds: an integer text, or (from older writers) any float text, truncated.</summary>
    private static bool TryParseSeconds(string text, out long seconds)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seconds)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) &&
            d >= long.MinValue && d <= long.MaxValue)
        {
            seconds = (long)d;
            return true;
        }
        return false;
    }

    private static bool TryWholeSeconds(object value, out long seconds)
    {
        switch (value)
        {
            case long l: seconds = l; return true;
            case int i: seconds = i; return true;
            case float f when float.IsFinite(f): seconds = (long)f; return true;
            default: seconds = 0; return false;
        }
    }

    private static DateTime FromUnixSeconds(long seconds)
    {
        seconds = Math.Clamp(seconds, DateTimeOffset.MinValue.ToUnixTimeSeconds(), DateTimeOffset.MaxValue.ToUnixTimeSeconds());
        return DateTimeOffset.FromUnixTimeSeconds(seconds).LocalDateTime;
    }

    private static float AsFloat(object value) => value switch
    {
        float f => f,
        long l => l,
        _ => (float)value,
    };

    private static string Cell(string[,] table, int row, int column) =>
        column < table.GetLength(1) ? table[row, column] ?? "" : "";

    private static void Set(string key, object value)
    {
        if (data is null)
        {
            NoSave(false);
            return;
        }
        data[key] = value;
        if (changesDuringLoad is not null) changesDuringLoad[key] = value;
    }

    private static bool TryGet(string key, object? noStore, out object? value)
    {
        value = noStore;
        if (data is null)
        {
            NoSave(false);
            return false;
        }
        return data.TryGetValue(key, out value);
    }

    private static T Get<T>(string key, T neutral, Func<object, T> cast)
    {
        if (data is null) return NoSave(neutral);
        if (data.TryGetValue(key, out var value)) return cast(value);
        Log.Error($"{Prefix}Key {key} does not exist. You should always use BetterPrefs.HasKey to check if a key exists before trying to access it.");
        return neutral;
    }

    private static T NoSave<T>(T value)
    {
        Log.Error(NoSaveMessage);
        return value;
    }

    private static float GameTimeNow() => Quillmarch.Engine.Runtime.HasCurrent ? Quillmarch.Engine.Timing.Time.GameTime : 0f;
}
