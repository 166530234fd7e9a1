namespace Quillmarch.Game.Audio;

/// <summary>A voice of a song: a synthesized sound played at each note's pitch, placed left or right, sent to the reverb.</summary>
public sealed record Instrument(SoundDefinition Sound, float Pan = 0, float ReverbSend = 0);

/// <summary>
/// One note (or drum hit) of a track. <see cref="Midi"/> holds the note numbers sounding together (60 = middle C);
/// empty for a hit, which plays the instrument at its own pitch.
/// </summary>
public sealed record SongNote(double StartBeat, double LengthBeats, IReadOnlyList<int> Midi, float Velocity);

/// <summary>The notes one instrument plays over the whole loop.</summary>
public sealed record SongTrack(string Instrument, float Volume, IReadOnlyList<SongNote> Notes);

/// <summary>Room reverb of a song: wet level, room size (feedback, 0 to 0.95) and high damping (0 to 1).</summary>
public sealed record ReverbSettings(float Mix = 0.2f, float Size = 0.8f, float Damping = 0.4f);

/// <summary>A sequenced loop: tracks of notes for named instruments, at a tempo, in a key and mode.</summary>
public sealed record SongDefinition
{
    public string Name { get; init; } = "";

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 90;

    public int BeatsPerBar { get; init; } = 4;

    public int Bars { get; init; } = 8;

    public float Volume { get; init; } = 0.8f;

    public ReverbSettings? Reverb { get; init; }

    public IReadOnlyDictionary<string, Instrument> Instruments { get; init; } = new Dictionary<string, Instrument>();

    public IReadOnlyList<SongTrack> Tracks { get; init; } = Array.Empty<SongTrack>();

    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>Length of one pass of the loop: bars × beats per bar at the tempo.</summary>
    public double LoopSeconds => Bars * BeatsPerBar * SecondsPerBeat;
}

/// <summary>
/// Reads the text of a track's bars. A bar is a row of tokens split by spaces, all of equal length:
/// "." a rest, "-" holds the note before, "x" a hit and "X" an accented hit, a scale degree ("1" to "14",
/// with "b" or "#" in front and "'" or "," after for an octave up or down) or a note name ("D3", "F#4", "Bb2");
/// "+" joins notes of a chord ("1+3+5"). "|" may be written between groups and is skipped.
/// </summary>
public static class NotePattern
{
    private static readonly Dictionary<string, int[]> Modes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ionian"] = new[] { 0, 2, 4, 5, 7, 9, 11 },
        ["major"] = new[] { 0, 2, 4, 5, 7, 9, 11 },
        ["dorian"] = new[] { 0, 2, 3, 5, 7, 9, 10 },
        ["phrygian"] = new[] { 0, 1, 3, 5, 7, 8, 10 },
        ["lydian"] = new[] { 0, 2, 4, 6, 7, 9, 11 },
        ["mixolydian"] = new[] { 0, 2, 4, 5, 7, 9, 10 },
        ["aeolian"] = new[] { 0, 2, 3, 5, 7, 8, 10 },
        ["minor"] = new[] { 0, 2, 3, 5, 7, 8, 10 },
        ["locrian"] = new[] { 0, 1, 3, 5, 6, 8, 10 },
    };

    public static IEnumerable<string> ModeNames => Modes.Keys;

    public const float HitVelocity = 0.7f;
    public const float AccentVelocity = 1f;
    public const float NoteVelocity = 0.8f;

    public static bool TryGetMode(string name, out int[] intervals) => Modes.TryGetValue(name, out intervals!);

    /// <summary>Pitch class of a key name such as "D", "F#" or "Bb" (C = 0); false when it is not one.</summary>
    public static bool TryParseKey(string key, out int pitchClass)
    {
        pitchClass = 0;
        if (key.Length is < 1 or > 2) return false;
        int? letter = char.ToUpperInvariant(key[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => null,
        };
        if (letter is null) return false;
        int accidental = 0;
        if (key.Length == 2)
        {
            if (key[1] == '#') accidental = 1;
            else if (key[1] == 'b') accidental = -1;
            else return false;
        }
        pitchClass = (letter.Value + accidental + 12) % 12;
        return true;
    }

    public static double MidiToHz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// The notes of <paramref name="bars"/>, repeated in turn to fill <paramref name="songBars"/> bars.
    /// Degrees count from <paramref name="root"/> (a note number) in <paramref name="mode"/>.
    /// Throws <see cref="FormatException"/> naming the bar and token that cannot be read.
    /// </summary>
    public static List<SongNote> Parse(IReadOnlyList<string> bars, int songBars, int beatsPerBar, int root, int[] mode)
    {
        var notes = new List<SongNote>();
        if (bars.Count == 0) return notes;
        int? open = null;
        for (int bar = 0; bar < songBars; bar++)
        {
            int source = bar % bars.Count;
            var tokens = bars[source].Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
            if (tokens.Length == 0) tokens = new[] { "." };
            double step = (double)beatsPerBar / tokens.Length;
            for (int i = 0; i < tokens.Length; i++)
            {
                string token = tokens[i];
                double start = bar * beatsPerBar + i * step;
                if (token == "-")
                {
                    if (open is { } o) notes[o] = notes[o] with { LengthBeats = notes[o].LengthBeats + step };
                    continue;
                }
                open = null;
                if (token == ".") continue;
                if (token is "x" or "X")
                {
                    notes.Add(new SongNote(start, step, Array.Empty<int>(), token == "X" ? AccentVelocity : HitVelocity));
                }
                else
                {
                    var chord = new List<int>();
                    foreach (var part in token.Split('+'))
                    {
                        if (!TryParseNote(part, root, mode, out int midi))
                            throw new FormatException($"bar {source + 1}: '{token}' is not a note, a rest (.), a hold (-) or a hit (x, X)");
                        chord.Add(midi);
                    }
                    notes.Add(new SongNote(start, step, chord, NoteVelocity));
                }
                open = notes.Count - 1;
            }
        }
        return notes;
    }

    /// <summary>A scale degree ("b7,", "3'", "5") or a note name ("D3", "F#4", "Bb2") as a note number.</summary>
    public static bool TryParseNote(string text, int root, int[] mode, out int midi)
    {
        midi = 0;
        if (text.Length == 0) return false;
        if (text[0] is >= 'A' and <= 'G')
        {
            int i = 1;
            string key = text[..1];
            if (i < text.Length && text[i] is '#' or 'b') key += text[i++];
            if (!TryParseKey(key, out int pc) || i >= text.Length) return false;
            if (!int.TryParse(text.AsSpan(i), out int octave) || octave is < 0 or > 9) return false;
            midi = 12 * (octave + 1) + pc;
            return true;
        }

        int pos = 0;
        int accidental = 0;
        if (text[pos] is 'b' or '#')
        {
            accidental = text[pos] == '#' ? 1 : -1;
            pos++;
        }
        int digits = pos;
        while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        if (pos == digits || !int.TryParse(text.AsSpan(digits, pos - digits), out int degree) || degree is < 1 or > 14) return false;
        int octaves = 0;
        for (; pos < text.Length; pos++)
        {
            if (text[pos] == '\'') octaves++;
            else if (text[pos] == ',') octaves--;
            else return false;
        }
        int d = degree - 1;
        midi = root + mode[d % 7] + 12 * (d / 7) + accidental + 12 * octaves;
        return midi is >= 0 and <= 127;
    }
}
