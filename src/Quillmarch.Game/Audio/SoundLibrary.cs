using System.Text.Json;
using Quillmarch.Engine;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Audio;

/// <summary>
/// Every authored sound of the game: effect definitions and numbered clip lists from "audio/effects/*.json" and
/// song loops from "audio/music/*.json" under the content folder. Definitions are read once at load; clips are
/// rendered on first use and kept. A faulty file or entry is logged (naming the file), kept in
/// <see cref="Errors"/> and left out; the rest of the library still loads.
/// </summary>
public sealed class SoundLibrary
{
    public const string DefaultFolder = "audio";

    /// <summary>The named effects the audio controller plays.</summary>
    public static readonly IReadOnlyList<string> ControllerEffects = new[]
    {
        "ButtonHover", "ButtonClick", "Bell", "LightCandle", "FadeOutSound", "FadeInSound", "ActionPointerHappened",
        "Poof", "Web", "Chain", "Essence", "Shake", "CantMove", "TakeDamage", "FaceSlap", "QueenLaugh", "CrowCaw",
        "LilBoop", "LightClick", "CardTouch", "LevelUp", "ShortShake", "Deny", "ChainSnap", "LockBreakRiser",
        "LockBreakChainSnap", "Gong", "CandleOut", "DenyWithDelay",
    };

    /// <summary>The audio controller's clip lists: the rising unlock sequence, the essence-gain sequence, the bar-fill ticks.</summary>
    public static readonly IReadOnlyList<string> ControllerLists = new[] { "UnlockAudioClips", "NewEssences", "BarFillSounds" };

    /// <summary>The unit card's numbered clip list and the numbers the card's steps play.</summary>
    public const string CardClips = "CardClips";

    public static readonly IReadOnlyList<int> CardClipNumbers = new[] { 2, 3, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 19, 20, 21, 22, 23 };

    /// <summary>The store's numbered clip list and the numbers the store plays.</summary>
    public const string StoreClips = "StoreClips";

    public static readonly IReadOnlyList<int> StoreClipNumbers = new[] { 0 };

    /// <summary>The music loops.</summary>
    public static readonly IReadOnlyList<string> Loops = new[] { "Groove", "Ambient1", "Ambient2", "Unlocks" };

    private readonly Dictionary<string, SoundDefinition> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?[]> _lists = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SongDefinition> _songs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _loops = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<StoredLoop>> _preparing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _stored = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _songHashes = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();
    private readonly LoopStore? _store;

    private SoundLibrary(LoopStore? store) => _store = store;

    /// <summary>Problems met while loading, each naming its file.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public bool IsLoopReady(string name) => _loops.ContainsKey(name);

    public IEnumerable<string> EffectNames => _effects.Keys;

    public IEnumerable<string> ListNames => _lists.Keys;

    /// <summary>Loads from the running engine's content folder; made loops are kept in the data folder's "music" folder.</summary>
    public static SoundLibrary Load() =>
        Load(Runtime.Current.Content, loopFolder: Path.Combine(Runtime.Current.Options.DataPath, LoopStore.FolderName));

    /// <summary>The library of <paramref name="content"/>; with a <paramref name="loopFolder"/>, made loops are kept there and read back.</summary>
    public static SoundLibrary Load(ContentFolder content, string folder = DefaultFolder, string? loopFolder = null)
    {
        var library = new SoundLibrary(loopFolder is null ? null : new LoopStore(loopFolder));
        library.LoadEffects(content, folder + "/effects");
        library.LoadSongs(content, folder + "/music");
        return library;
    }

    public SoundDefinition? FindEffect(string name) => _effects.GetValueOrDefault(name);

    public SongDefinition? FindSong(string name) => _songs.GetValueOrDefault(name);

    public bool HasEffect(string name) => _effects.ContainsKey(name);

    /// <summary>The effect's clip, rendered on first use; null (with a warning) when no such effect is defined.</summary>
    public AudioClip? Effect(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (!_effects.TryGetValue(name, out var def))
        {
            Log.Warning($"No sound effect named '{name}'.");
            return null;
        }
        return _clips[name] = SoundSynth.Render(def);
    }

    /// <summary>The clips of a list in order; an entry left empty in the file (or naming a missing effect) is null.</summary>
    public IReadOnlyList<AudioClip?> List(string name)
    {
        if (!_lists.TryGetValue(name, out var entries))
        {
            Log.Warning($"No sound list named '{name}'.");
            return Array.Empty<AudioClip?>();
        }
        return entries.Select(e => e is null ? null : Effect(e)).ToArray();
    }

    /// <summary>
    /// A music loop, read back from its kept file or rendered (a second or so of work) on first use; null when no
    /// such song.
    /// </summary>
    public AudioClip? Loop(string name)
    {
        if (_loops.TryGetValue(name, out var clip)) return clip;
        if (SongOrWarn(name) is not { } song) return null;
        return Keep(name, Make(song));
    }

    /// <summary>
    /// Makes a loop ready without stalling play: it is read back or rendered on the sample worker while frames go
    /// on, and kept; a loop already made comes back at once. Null when no such song.
    /// </summary>
    public async Task<AudioClip?> PrepareLoopAsync(string name)
    {
        if (_loops.TryGetValue(name, out var clip)) return clip;
        if (SongOrWarn(name) is not { } song) return null;
        if (!_preparing.TryGetValue(name, out var pending)) _preparing[name] = pending = SampleWorker.Run(() => Make(song));
        StoredLoop made;
        try
        {
            made = await pending;
        }
        finally
        {
            _preparing.Remove(name);
        }
        if (!_loops.TryGetValue(name, out clip)) return Keep(name, made);
        // A loop asked for at once while this one was being made is the one kept; this one's samples go at once.
        if (clip != made.Clip) made.Clip.Dispose();
        return clip;
    }

    /// <summary>
    /// Lets go of a loop no longer played, when it is this library's and is kept in a file to read back from; true
    /// when it was let go: its samples are handed back (once no voice plays them) and it plays nothing more. A loop
    /// that could not be kept stays, so that it is not rendered all over again.
    /// </summary>
    public bool ReleaseLoop(AudioClip clip)
    {
        if (!_stored.Contains(clip.Name) || !_loops.TryGetValue(clip.Name, out var kept) || kept != clip) return false;
        _loops.Remove(clip.Name);
        clip.Dispose();
        return true;
    }

    private StoredLoop Make(SongDefinition song)
    {
        if (_store is null) return new StoredLoop(MusicSequencer.Render(song), false, null);
        _store.RemoveStaleOnce(_songs.Values);
        return _store.Load(song, _songHashes[song.Name], static s => MusicSequencer.RenderPcm(s));
    }

    private AudioClip Keep(string name, StoredLoop made)
    {
        if (made.Problem is { } problem) Log.Warning(problem);
        if (made.Stored) _stored.Add(name);
        else _stored.Remove(name);
        _loops[name] = made.Clip;
        return made.Clip;
    }

    private SongDefinition? SongOrWarn(string name)
    {
        if (_songs.TryGetValue(name, out var song)) return song;
        Log.Warning($"No music loop named '{name}'.");
        return null;
    }

    /// <summary>Renders every effect now, so that none is rendered in the middle of play.</summary>
    public void RenderEffects()
    {
        foreach (var name in _effects.Keys) Effect(name);
    }

    /// <summary>
    /// Renders every effect not yet made on the sample worker, one after another, keeping each as it comes back;
    /// an effect asked for at once in the meantime is rendered then and that clip is the one kept.
    /// </summary>
    public async Task PrepareEffectsAsync()
    {
        foreach (var (name, definition) in _effects.ToArray())
        {
            if (_clips.ContainsKey(name)) continue;
            var clip = await SampleWorker.Run(() => SoundSynth.Render(definition));
            _clips.TryAdd(name, clip);
        }
    }

    private void Fail(string message)
    {
        _errors.Add(message);
        Log.Error(message);
    }

    private (JsonElement Root, string Text)? ReadRoot(ContentFolder content, string file)
    {
        var text = content.LoadText(file);
        if (text is null)
        {
            Fail($"Sound file '{file}': it cannot be read.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, SoundFormat.DocumentOptions);
            return (doc.RootElement.Clone(), text);
        }
        catch (JsonException e)
        {
            Fail($"Sound file '{file}': not valid JSON ({e.Message})");
            return null;
        }
    }

    private void LoadEffects(ContentFolder content, string folder)
    {
        var raw = new Dictionary<string, (string File, Dictionary<string, JsonElement> Fields)>(StringComparer.Ordinal);
        var listFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in content.ListFiles(folder, "*.json"))
        {
            if (ReadRoot(content, file) is not ({ } root, _)) continue;
            try
            {
                var top = SoundFormat.Fields(file, "the file", root);
                foreach (var key in top.Keys)
                    if (key is not ("effects" or "lists"))
                        throw new SoundFormatException(file, $"unknown field '{key}' (a file holds \"effects\" and \"lists\")");
                if (top.TryGetValue("effects", out var effects))
                    foreach (var (name, fields) in SoundFormat.Fields(file, "'effects'", effects))
                    {
                        if (raw.TryGetValue(name, out var first))
                            Fail($"Sound file '{file}': effect '{name}' is already defined in '{first.File}'; the first is kept.");
                        else
                            raw[name] = (file, SoundFormat.Fields(file, $"effect '{name}'", fields));
                    }
                if (top.TryGetValue("lists", out var lists))
                    foreach (var (name, entries) in SoundFormat.Fields(file, "'lists'", lists))
                    {
                        if (entries.ValueKind != JsonValueKind.Array)
                            throw new SoundFormatException(file, $"list '{name}' must be a list [ ... ] of effect names");
                        if (_lists.ContainsKey(name))
                        {
                            Fail($"Sound file '{file}': list '{name}' is already defined in '{listFiles[name]}'; the first is kept.");
                            continue;
                        }
                        _lists[name] = entries.EnumerateArray().Select((e, i) => e.ValueKind switch
                        {
                            JsonValueKind.Null => null,
                            JsonValueKind.String => e.GetString(),
                            _ => throw new SoundFormatException(file, $"list '{name}': entry {i} must be an effect name or null"),
                        }).ToArray();
                        listFiles[name] = file;
                    }
            }
            catch (SoundFormatException e)
            {
                Fail(e.Message);
            }
        }

        foreach (var name in raw.Keys)
        {
            var (file, _) = raw[name];
            try
            {
                _effects[name] = SoundFormat.ParseEffect(file, name, Merged(name, raw, new List<string>()));
            }
            catch (SoundFormatException e)
            {
                Fail(e.Message);
            }
        }

        foreach (var (name, entries) in _lists)
            for (int i = 0; i < entries.Length; i++)
                if (entries[i] is { } effect && !_effects.ContainsKey(effect))
                {
                    Fail($"Sound file '{listFiles[name]}': list '{name}' entry {i} names '{effect}', which is not a working effect.");
                    entries[i] = null;
                }
    }

    /// <summary>An effect's fields with those of its "base" chain underneath.</summary>
    private static Dictionary<string, JsonElement> Merged(string name,
        Dictionary<string, (string File, Dictionary<string, JsonElement> Fields)> raw, List<string> chain)
    {
        var (file, fields) = raw[name];
        if (!fields.TryGetValue("base", out var baseElement)) return fields;
        if (baseElement.ValueKind != JsonValueKind.String)
            throw new SoundFormatException(file, $"effect '{name}': 'base' must be the name of another effect");
        var baseName = baseElement.GetString()!;
        chain.Add(name);
        if (chain.Contains(baseName))
            throw new SoundFormatException(file, $"effect '{name}': 'base' goes round in a circle ({string.Join(" → ", chain)} → {baseName})");
        if (!raw.ContainsKey(baseName))
            throw new SoundFormatException(file, $"effect '{name}': 'base' names '{baseName}', which is not defined");
        var merged = new Dictionary<string, JsonElement>(Merged(baseName, raw, chain), StringComparer.Ordinal);
        merged.Remove("base");
        foreach (var (k, v) in fields) merged[k] = v;
        return merged;
    }

    private void LoadSongs(ContentFolder content, string folder)
    {
        foreach (var file in content.ListFiles(folder, "*.json"))
        {
            if (ReadRoot(content, file) is not ({ } root, { } text)) continue;
            try
            {
                var song = SoundFormat.ParseSong(file, root);
                if (_songs.ContainsKey(song.Name))
                    Fail($"Sound file '{file}': song '{song.Name}' is already defined; the first is kept.");
                else
                {
                    _songs[song.Name] = song;
                    // A song's file holds all it is made from, its instruments' sounds included.
                    _songHashes[song.Name] = LoopStore.HashOf(text);
                }
            }
            catch (SoundFormatException e)
            {
                Fail(e.Message);
            }
        }
    }
}
