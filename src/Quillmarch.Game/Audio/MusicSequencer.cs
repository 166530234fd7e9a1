using System.Runtime.CompilerServices;
using Quillmarch.Engine.Audio;

namespace Quillmarch.Game.Audio;

/// <summary>
/// Renders a <see cref="SongDefinition"/> to a stereo clip exactly one loop long, kept as 16-bit samples. Whatever
/// rings past the end (release tails, reverb) wraps round to the start, so the clip repeats without a seam.
/// </summary>
public static class MusicSequencer
{
    /// <summary>Loops are rendered at half the output rate: half the work, and the music is kept warm below 11 kHz anyway.</summary>
    public const int SampleRate = SoundSynth.SampleRate / 2;

    /// <summary>Highest peak of a rendered loop (about -1 dBFS).</summary>
    public const float PeakLimit = 0.89f;

    /// <summary>Seconds of the loop's end run through the reverb first, so that its tail is in place at the start.</summary>
    private const float ReverbWarmUpSeconds = 5;

    public static int LoopFrames(SongDefinition song) => Math.Max(1, (int)Math.Round(song.LoopSeconds * SampleRate));

    /// <summary>
    /// The loop; a second or so of pure computation, so play hands it to the sample worker. Its buses and each note's
    /// voice are work buffers freed as it returns: only the clip stays on the heap.
    /// </summary>
    public static AudioClip Render(SongDefinition song) => new(song.Name, SampleRate, 2, RenderPcm(song));

    /// <summary>The loop's interleaved stereo 16-bit samples.</summary>
    internal static NativeSamples<short> RenderPcm(SongDefinition song)
    {
        int frames = LoopFrames(song);
        using var left = new NativeSamples<float>(frames);
        using var right = new NativeSamples<float>(frames);
        using var send = new NativeSamples<float>(frames);
        var buses = new Buses(left, right, send);
        NativeSamples<float>? voice = null, modulation = null;
        try
        {
            foreach (var track in song.Tracks)
            {
                if (!song.Instruments.TryGetValue(track.Instrument, out var instrument))
                    throw new InvalidOperationException($"Song '{song.Name}': no instrument '{track.Instrument}'.");
                foreach (var note in track.Notes) MixNote(song, track, instrument, note, buses, ref voice, ref modulation);
            }
        }
        finally
        {
            voice?.Dispose();
            modulation?.Dispose();
        }

        var l = left.Span;
        var r = right.Span;
        if (song.Reverb is { } reverb) AddReverb(reverb, send.Span, l, r);
        // Gone before the clip is made, so that the two are never held at once.
        send.Dispose();

        float peak = Math.Max(SoundSynth.Peak(l), SoundSynth.Peak(r));
        // The song's volume, lowered where the loudest sample would pass the limit.
        float gain = song.Volume;
        if (peak * Math.Abs(gain) > PeakLimit) gain *= PeakLimit / (peak * Math.Abs(gain));
        var samples = new NativeSamples<short>(frames * 2);
        var pcm = samples.Span;
        for (int i = 0; i < frames; i++)
        {
            pcm[2 * i] = SoundSynth.ToPcm16(l[i] * gain);
            pcm[2 * i + 1] = SoundSynth.ToPcm16(r[i] * gain);
        }
        return samples;
    }

    /// <summary>The loop's dry left and right buses and the reverb's send bus.</summary>
    private sealed record Buses(NativeSamples<float> Left, NativeSamples<float> Right, NativeSamples<float> Send);

    /// <summary>One note (each of its tones, or one unpitched hit) mixed into the buses; the work buffers grow as needed.</summary>
    private static void MixNote(SongDefinition song, SongTrack track, Instrument instrument, SongNote note, Buses buses, ref NativeSamples<float>? voice, ref NativeSamples<float>? modulation)
    {
        const float centre = 1.41421356f;
        double spb = song.SecondsPerBeat;
        float angle = (Math.Clamp(instrument.Pan, -1, 1) + 1) * MathF.PI / 4;
        float gate = (float)(note.LengthBeats * spb);
        int start = (int)Math.Round(note.StartBeat * spb * SampleRate);
        int length = SoundSynth.NoteFrames(instrument.Sound, gate, SampleRate);
        voice = NativeSamples<float>.AtLeast(voice, length);
        var factor = Span<float>.Empty;
        if (SoundSynth.Modulated(instrument.Sound))
        {
            modulation = NativeSamples<float>.AtLeast(modulation, length);
            factor = modulation.Span[..length];
            SoundSynth.PitchModulation(instrument.Sound, factor, SampleRate);
        }
        var mix = new VoiceMix(instrument, gate, note.Velocity * track.Volume, start, MathF.Cos(angle) * centre, MathF.Sin(angle) * centre);
        var target = voice.Span[..length];
        if (note.Midi.Count == 0) mix.Add(1, factor, target, buses);
        foreach (int midi in note.Midi) mix.Add(NotePattern.MidiToHz(midi) / 440, factor, target, buses);
    }

    /// <summary>One note's voice mixed into the loop's buses, wrapping past the end to the start.</summary>
    private readonly record struct VoiceMix(Instrument Instrument, float Gate, float Velocity, int Start, float GainL, float GainR)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(double pitchScale, ReadOnlySpan<float> modulation, Span<float> voice, Buses buses)
        {
            SoundSynth.RenderVoice(Instrument.Sound, pitchScale, Gate, Velocity, modulation, voice, SampleRate);
            float reverbSend = Instrument.ReverbSend;
            var left = buses.Left.Span;
            var right = buses.Right.Span;
            var send = buses.Send.Span;
            int frames = left.Length;
            int at = Start % frames;
            for (int i = 0; i < voice.Length; i++)
            {
                float s = voice[i];
                left[at] += s * GainL;
                right[at] += s * GainR;
                send[at] += s * reverbSend;
                if (++at == frames) at = 0;
            }
        }
    }

    /// <summary>A small comb-and-all-pass room on the send bus, run circularly over the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddReverb(ReverbSettings settings, ReadOnlySpan<float> send, Span<float> left, Span<float> right)
    {
        int frames = send.Length;
        var roomL = new Room(0, settings);
        var roomR = new Room(23, settings);
        int warm = Math.Min(frames, (int)(ReverbWarmUpSeconds * SampleRate));
        for (int i = frames - warm; i < frames; i++)
        {
            roomL.Next(send[i]);
            roomR.Next(send[i]);
        }
        float mix = settings.Mix;
        for (int i = 0; i < frames; i++)
        {
            left[i] += roomL.Next(send[i]) * mix;
            right[i] += roomR.Next(send[i]) * mix;
        }
    }

    private sealed class Room
    {
        private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491 };
        private static readonly int[] AllpassLengths = { 556, 441, 341 };
        private readonly float[][] _combs;
        private readonly int[] _combPos;
        private readonly float[] _combLow;
        private readonly float[][] _allpasses;
        private readonly int[] _allpassPos;
        private readonly float _feedback;
        private readonly float _damp;

        public Room(int spread, ReverbSettings s)
        {
            _combs = CombLengths.Select(l => new float[Scaled(l + spread)]).ToArray();
            _combPos = new int[_combs.Length];
            _combLow = new float[_combs.Length];
            _allpasses = AllpassLengths.Select(l => new float[Scaled(l + spread)]).ToArray();
            _allpassPos = new int[_allpasses.Length];
            _feedback = Math.Clamp(s.Size, 0, 0.95f);
            _damp = Math.Clamp(s.Damping, 0, 1);
        }

        /// <summary>The delay lengths are tuned for 44.1 kHz.</summary>
        private static int Scaled(int frames) => Math.Max(1, frames * SampleRate / 44100);

        public float Next(float input)
        {
            float x = input * 0.1f;
            float sum = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                int p = _combPos[c];
                float y = line[p];
                _combLow[c] = y * (1 - _damp) + _combLow[c] * _damp;
                line[p] = x + _combLow[c] * _feedback;
                _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            for (int a = 0; a < _allpasses.Length; a++)
            {
                var line = _allpasses[a];
                int p = _allpassPos[a];
                float b = line[p];
                line[p] = sum + b * 0.5f;
                sum = b - sum;
                _allpassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            }
            return sum;
        }
    }
}
