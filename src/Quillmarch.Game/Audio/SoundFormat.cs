/*
 * Turns already parsed JSON into SoundDefinition and SongDefinition records, filling in defaults
 * for what the author left out. ParseEffect and ParseSong wrap each JSON object in a Reader, whose
 * typed methods check kind and range and carry the place name used in errors. Both go through
 * ParseSound for the synthesis settings; a song then hands the bar texts of its tracks to
 * NotePattern. A Reader notes each field name it is asked for, so EndOfFields has to come after
 * the last read of that object, or a valid field is refused as unknown. The first problem found
 * ends the reading with a SoundFormatException.
 */
using System.Globalization;
using System.Text.Json;

namespace Quillmarch.Game.Audio;

/// <summary>A sound or song file that cannot be read; the message names the file and what is wrong in it.</summary>
public sealed class SoundFormatException(string file, string message)
    : Exception($"Sound file '{file}': {message}")
{
    public string File { get; } = file;
}

/// <summary>
/// Reads the hand-written JSON of effects and songs (see content/audio/README.md). Strict: an unknown field,
/// a value of the wrong kind or out of range is an error, so that a typo never goes unheard.
/// </summary>
internal static class SoundFormat
{
    /// <summary>
    /// For whoever parses the text into a JsonDocument: the methods here start from a JsonElement,
    /// so comments and trailing commas have to be let through before they are called.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Naming any one of these in a layer gives that layer its own envelope. The list has to match
    /// the names ReadEnvelope reads: a field missing here would, on its own in a layer, stay unread
    /// and be refused as unknown.
    /// </summary>
    private static readonly string[] EnvelopeFields = { "attack", "decay", "sustain", "release" };

    /// <summary>The fields of a JSON object by name; an error when it is not an object.</summary>
    public static Dictionary<string, JsonElement> Fields(string file, string where, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new SoundFormatException(file, $"{where} must be an object {{ ... }}");
        // Names are case-sensitive, so "Volume" does not count as "volume" and ends up among the
        // unknown fields.
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Assigning by index lets the last of two fields with the same name win, where Add would
        // throw an ArgumentException that names no file.
        foreach (var p in element.EnumerateObject()) fields[p.Name] = p.Value;
        return fields;
    }

    /// <summary>An effect from its fields (a "base" already merged in by the caller).</summary>
    public static SoundDefinition ParseEffect(string file, string name, IReadOnlyDictionary<string, JsonElement> fields)
    {
        var r = new Reader(file, $"effect '{name}'", fields);
        // Marks "base" as used without reading it; otherwise EndOfFields would refuse each effect
        // that still carries it.
        r.Skip("base");
        var def = ParseSound(r, name, instrument: false);
        r.EndOfFields();
        return def;
    }

    /// <summary>
    /// Shared by effects and song instruments. It leaves EndOfFields to the caller, because an
    /// instrument's object also holds fields that are not part of the sound. For an instrument
    /// "duration" is never asked for, so writing one there is an unknown field.
    /// </summary>
    private static SoundDefinition ParseSound(Reader r, string name, bool instrument)
    {
        // Read before the layers, which take from it the envelope fields they don't set
        // themselves.
        var envelope = ReadEnvelope(r, Envelope.Default);
        var layers = new List<SoundLayer>();
        // Has is also true for a field written as null, which Array then reports as missing. Only
        // leaving "layers" out altogether gives the single default layer.
        if (r.Has("layers"))
        {
            var array = r.Array("layers");
            if (array.Count == 0) throw r.Error("'layers' needs at least one layer");
            for (int i = 0; i < array.Count; i++)
            {
                var lr = new Reader(r.File, $"{r.Where}, layer {i + 1}", Fields(r.File, $"{r.Where}, layer {i + 1}", array[i]));
                layers.Add(ParseLayer(lr, envelope));
                lr.EndOfFields();
            }
        }
        else
        {
            layers.Add(new SoundLayer());
        }

        var def = new SoundDefinition
        {
            Name = name,
            Duration = instrument ? 30 : r.Float("duration", 0.2f, 0.005f, 30),
            Delay = r.Float("delay", 0, 0, 10),
            Volume = r.Float("volume", 0.7f, 0, 1),
            Seed = r.Int("seed", 1, int.MinValue, int.MaxValue),
            Transpose = r.Float("transpose", 0, -48, 48),
            Envelope = envelope,
            Layers = layers,
            Lowpass = r.OptionalFloat("lowpass", 20, 22000),
            LowpassEnd = r.OptionalFloat("lowpassEnd", 20, 22000),
            Resonance = r.Float("resonance", 0.707f, 0.3f, 20),
            Highpass = r.OptionalFloat("highpass", 10, 20000),
            Bits = r.OptionalInt("bits", 2, 16),
            Downsample = r.Int("downsample", 1, 1, 64),
        };
        // Writing the object is what turns the effect on: an empty "vibrato" gives a depth of 0.3
        // semitones, while leaving it out keeps the record's depth of 0. Tremolo works the same
        // way, with 0.5.
        if (r.Has("vibrato"))
        {
            var v = r.Object("vibrato");
            def = def with
            {
                VibratoDepth = v.Float("depth", 0.3f, 0, 24),
                VibratoRate = v.Float("rate", 6, 0.01f, 100),
                VibratoDelay = v.Float("delay", 0, 0, 30),
            };
            v.EndOfFields();
        }
        if (r.Has("tremolo"))
        {
            var t = r.Object("tremolo");
            def = def with { TremoloDepth = t.Float("depth", 0.5f, 0, 1), TremoloRate = t.Float("rate", 8, 0.01f, 100) };
            t.EndOfFields();
        }
        if (r.Has("arpeggio"))
        {
            var a = r.Object("arpeggio");
            // ToArray runs the checks at once, so a bad step is reported here and the steps can be
            // counted below.
            var steps = a.Array("steps").Select((e, i) => a.Number(e, $"'steps' entry {i + 1}", -48, 48)).ToArray();
            if (steps.Length == 0) throw a.Error("'steps' needs at least one step");
            def = def with { Arpeggio = steps, ArpeggioStep = a.Float("step", 0.06f, 0.001f, 10), ArpeggioLoop = a.Bool("loop", false) };
            a.EndOfFields();
        }
        // Checked once the record is built, since it concerns two fields together and the range
        // checks see only one at a time.
        if (def.LowpassEnd.HasValue && !def.Lowpass.HasValue)
            throw r.Error("'lowpassEnd' needs a 'lowpass' to start from");
        // With the default release of 0.08 s and duration of 0.2 s, a layer delay of 0.1 s fits
        // (0.18) and one of 0.15 s is refused (0.23). The small tolerance keeps float rounding
        // from refusing a sum that exactly fills the duration. Instruments skip the check, as
        // their duration is a fixed 30 s that the author can't change.
        if (!instrument)
            foreach (var layer in def.Layers)
                if ((layer.Envelope ?? def.Envelope).Release + layer.Delay > def.Duration + 1e-4f)
                    throw r.Error($"a layer's delay and release ({layer.Delay + (layer.Envelope ?? def.Envelope).Release:0.###} s) do not fit in 'duration' ({def.Duration:0.###} s)");
        return def;
    }

    /// <summary>
    /// Each field falls back on its own. In a sound with a release of 0.2, a layer that sets only
    /// "attack": 0.01 gets that attack and keeps the release of 0.2, along with the sound's decay
    /// and sustain.
    /// </summary>
    private static Envelope ReadEnvelope(Reader r, Envelope fallback) => new(
        r.Float("attack", fallback.Attack, 0, 30),
        r.Float("decay", fallback.Decay, 0, 30),
        r.Float("sustain", fallback.Sustain, 0, 1),
        r.Float("release", fallback.Release, 0, 30));

    /// <summary>
    /// Envelope stays null when the layer names no envelope field, which means that the sound's
    /// envelope applies.
    /// </summary>
    private static SoundLayer ParseLayer(Reader r, Envelope soundEnvelope)
    {
        var wave = r.Enum("wave", Waveform.Sine);
        var layer = new SoundLayer
        {
            Wave = wave,
            Pitch = r.Float("pitch", 440, 1, 22000),
            PitchEnd = r.OptionalFloat("pitchEnd", 1, 22000),
            SlideTime = r.OptionalFloat("slideTime", 0.001f, 30),
            Slide = r.Enum("slide", SlideCurve.Exponential),
            Duty = r.Float("duty", 0.5f, 0.05f, 0.95f),
            DutyEnd = r.OptionalFloat("dutyEnd", 0.05f, 0.95f),
            Detune = r.Float("detune", 0, -2400, 2400),
            Volume = r.Float("volume", 1, 0, 4),
            Delay = r.Float("delay", 0, 0, 30),
            Envelope = EnvelopeFields.Any(r.Has) ? ReadEnvelope(r, soundEnvelope) : null,
        };
        return layer;
    }

    /// <summary>A song file's root object.</summary>
    public static SongDefinition ParseSong(string file, JsonElement root)
    {
        var r = new Reader(file, "the song", Fields(file, "the song", root));
        // Read first so that the errors after it can say which song they are about.
        string name = r.String("name", null) ?? throw r.Error("'name' is missing");
        // The renamed reader takes over the names used so far; a fresh one would refuse "name" at
        // the end.
        r = r.Renamed($"song '{name}'");
        float tempo = r.Float("tempo", 90, 20, 300);
        int beats = r.Int("beatsPerBar", 4, 1, 16);
        int bars = r.Int("bars", 8, 1, 128);
        string key = r.String("key", "C")!;
        // The key becomes a pitch class from 0 to 11, so "Bb" gives 10 and "Cb" wraps round to 11.
        if (!NotePattern.TryParseKey(key, out int pitchClass)) throw r.Error($"'key' \"{key}\" is not a note name (C, C#, Db ... B)");
        float volume = r.Float("volume", 0.8f, 0, 1);
        string modeName = r.String("mode", "aeolian")!;
        if (!NotePattern.TryGetMode(modeName, out var mode))
            throw r.Error($"'mode' \"{modeName}\" is not one of {string.Join(", ", NotePattern.ModeNames)}");

        ReverbSettings? reverb = null;
        if (r.Has("reverb"))
        {
            var rv = r.Object("reverb");
            reverb = new ReverbSettings(rv.Float("mix", 0.2f, 0, 2), rv.Float("size", 0.8f, 0, 0.95f), rv.Float("damping", 0.4f, 0, 1));
            rv.EndOfFields();
        }

        // Filled before the tracks are read, because each track is checked against these names,
        // upper and lower case counting as different.
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        var instrumentFields = r.Object("instruments");
        // The field names are the author's own here, so none can be unknown: All marks each as
        // used, and no EndOfFields is needed for this object.
        foreach (var (instrumentName, element) in instrumentFields.All())
        {
            var ir = new Reader(file, $"song '{name}', instrument '{instrumentName}'", Fields(file, $"instrument '{instrumentName}'", element));
            float pan = ir.Float("pan", 0, -1, 1);
            // In an instrument "reverb" is a number, the share sent to the reverb; at the song's
            // root it is an object with the room's settings.
            float send = ir.Float("reverb", 0, 0, 1);
            var sound = ParseSound(ir, instrumentName, instrument: true);
            ir.EndOfFields();
            instruments[instrumentName] = new Instrument(sound, pan, send);
        }

        var tracks = new List<SongTrack>();
        var trackArray = r.Array("tracks");
        for (int i = 0; i < trackArray.Count; i++)
        {
            var tr = new Reader(file, $"song '{name}', track {i + 1}", Fields(file, $"track {i + 1}", trackArray[i]));
            string instrument = tr.String("instrument", null) ?? throw tr.Error("'instrument' is missing");
            if (!instruments.ContainsKey(instrument)) throw tr.Error($"no instrument named '{instrument}'");
            int octave = tr.Int("octave", 4, 0, 8);
            float trackVolume = tr.Float("volume", 1, 0, 4);
            // The texts may be fewer than the song's bars, as Parse repeats them in turn; an empty
            // list gives a track without notes.
            var barTexts = tr.Array("bars").Select((e, b) =>
                e.ValueKind == JsonValueKind.String ? e.GetString()! : throw tr.Error($"'bars' entry {b + 1} must be a text")).ToArray();
            List<SongNote> notes;
            try
            {
                // The root is the key's note in the track's octave. For key D and octave 4 it is
                // 12 * 5 + 2 = 62; degree 5 in aeolian adds 7, giving note 69, which is 440 Hz.
                notes = NotePattern.Parse(barTexts, bars, beats, 12 * (octave + 1) + pitchClass, mode);
            }
            catch (FormatException e)
            {
                // Parse knows only the bar and the token, so its message is wrapped to add the
                // file, song and track.
                throw tr.Error(e.Message);
            }
            tr.EndOfFields();
            tracks.Add(new SongTrack(instrument, trackVolume, notes));
        }
        r.EndOfFields();

        return new SongDefinition
        {
            Name = name,
            Tempo = tempo,
            BeatsPerBar = beats,
            Bars = bars,
            Volume = volume,
            Reverb = reverb,
            Instruments = instruments,
            Tracks = tracks,
        };
    }

    /// <summary>Reads typed fields of one object and remembers which were used, to refuse the rest.</summary>
    internal sealed class Reader(string file, string where, IReadOnlyDictionary<string, JsonElement> fields)
    {
        /// <summary>
        /// Names that were asked for, whether or not the object has them.
        /// </summary>
        private readonly HashSet<string> _used = new(StringComparer.Ordinal);

        public string File => file;

        public string Where => where;

        public Reader Renamed(string newWhere)
        {
            var r = new Reader(file, newWhere, fields);
            r._used.UnionWith(_used);
            return r;
        }

        /// <summary>
        /// Only builds the exception. Callers throw it themselves, which lets it stand in throw
        /// expressions after ?? and in switch arms.
        /// </summary>
        public SoundFormatException Error(string message) => new(file, $"{where}: {message}");

        /// <summary>
        /// Unlike TryGet, this does not mark the field as used and counts a null value as present.
        /// A field that is only tested here still has to be read or skipped before EndOfFields.
        /// </summary>
        public bool Has(string name) => fields.ContainsKey(name);

        public void Skip(string name) => _used.Add(name);

        /// <summary>
        /// A JSON null is treated like a missing field, so the optional readers give their fallback
        /// and the required ones report it as missing.
        /// </summary>
        private bool TryGet(string name, out JsonElement value)
        {
            _used.Add(name);
            return fields.TryGetValue(name, out value) && value.ValueKind != JsonValueKind.Null;
        }

        public float Number(JsonElement e, string what, float min, float max)
        {
            // The kind is tested first because TryGetSingle throws on anything but a number. A
            // value too large for a float, such as 1e99, can come back as infinity, which IsFinite
            // turns away.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
                throw Error($"{what} must be a number");
            // Both bounds are allowed values. The invariant culture writes the decimal point as
            // the JSON does, whatever the system's language.
            if (v < min || v > max)
                throw Error($"{what} is {v.ToString(CultureInfo.InvariantCulture)}; it must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return v;
        }

        public float Float(string name, float fallback, float min, float max) =>
            TryGet(name, out var e) ? Number(e, $"'{name}'", min, max) : fallback;

        public float? OptionalFloat(string name, float min, float max) =>
            TryGet(name, out var e) ? Number(e, $"'{name}'", min, max) : null;

        /// <summary>
        /// The fallback is returned without a range check, so it is up to the caller to pass one
        /// that fits.
        /// </summary>
        public int Int(string name, int fallback, int min, int max) => OptionalInt(name, min, max) ?? fallback;

        public int? OptionalInt(string name, int min, int max)
        {
            if (!TryGet(name, out var e)) return null;
            // Fractions such as 1.5 and numbers beyond the int range fail here, before the range
            // check.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Error($"'{name}' must be a whole number");
            if (v < min || v > max) throw Error($"'{name}' is {v}; it must be from {min} to {max}");
            return v;
        }

        public bool Bool(string name, bool fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error($"'{name}' must be true or false"),
            };
        }

        /// <summary>
        /// Passing null as the fallback lets the caller tell a missing text from a given one, as
        /// "name" and "instrument" do to make themselves required.
        /// </summary>
        public string? String(string name, string? fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Error($"'{name}' must be a text");
        }

        public T Enum<T>(string name, T fallback) where T : struct, System.Enum
        {
            var text = String(name, null);
            if (text is null) return fallback;
            // TryParse also accepts numbers, so "2" would pass as Triangle; the digit test refuses
            // it. An empty text already fails in TryParse, so text[0] is never reached for it.
            if (System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && !char.IsAsciiDigit(text[0])) return value;
            throw Error($"'{name}' \"{text}\" is not one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
        }

        /// <summary>
        /// The list is required but may be empty; callers that need an entry, such as "layers" and
        /// "steps", check the count themselves.
        /// </summary>
        public IReadOnlyList<JsonElement> Array(string name)
        {
            if (!TryGet(name, out var e)) throw Error($"'{name}' is missing");
            if (e.ValueKind != JsonValueKind.Array) throw Error($"'{name}' must be a list [ ... ]");
            return e.EnumerateArray().ToArray();
        }

        /// <summary>
        /// The new reader keeps its own record of used names. The caller has to call EndOfFields on
        /// it too, since the outer reader only checks the object's own name.
        /// </summary>
        public Reader Object(string name)
        {
            if (!TryGet(name, out var e)) throw Error($"'{name}' is missing");
            return new Reader(file, $"{where}, '{name}'", Fields(file, $"{where}: '{name}'", e));
        }

        public IEnumerable<(string Name, JsonElement Value)> All()
        {
            foreach (var (k, v) in fields)
            {
                // Runs lazily: a name is marked only when the caller's loop reaches it, so a loop
                // left early leaves the rest unmarked.
                _used.Add(k);
                yield return (k, v);
            }
        }

        public void EndOfFields()
        {
            // Gathers the unread names first, so that one error lists all of this object's unknown
            // fields at once.
            var unknown = fields.Keys.Where(k => !_used.Contains(k)).ToArray();
            if (unknown.Length > 0) throw Error($"unknown field{(unknown.Length > 1 ? "s" : "")} {string.Join(", ", unknown.Select(u => $"'{u}'"))}");
        }
    }
}
