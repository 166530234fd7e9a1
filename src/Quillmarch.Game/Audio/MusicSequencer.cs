using System.Runtime.CompilerServices;
using Quillmarch.Engine.Audio;

namespace Quillmarch.Game.Audio;

/// <summary>
/// Renders a <see cref="SongDefinition"/> to a stereo clip exactly one loop long, kept as 16-bit samples. Whatever
/// rings past the end (release tails, reverb) wraps round to the start, so the clip repeats without a seam.
/// </summary>
public static partial class MusicSequencer
{
    /// <summary>Loops are rendered at half the output rate: half the work, and the music is kept warm below 11 kHz anyway.</summary>
    public const int SampleRate = SoundSynth.SampleRate / 2;

    /// <summary>Highest peak of a rendered loop (about -1 dBFS).</summary>
    public const float PeakLimit = 0.89f;

    /// <summary>
    /// Frames of a loop mixed at a time (about six seconds): its buses are this long, not the loop's length, so that
    /// making a loop holds little more than the clip it makes. A note that sounds in several chunks is rendered for each.
    /// </summary>
    internal const int ChunkFrames = 1 << 17;

    /// <summary>Seconds of the loop's end run through the reverb first, so that its tail is in place at the start.</summary>
    private const float ReverbWarmUpSeconds = 5;

    public static int LoopFrames(SongDefinition song) => Math.Max(1, (int)Math.Round(song.LoopSeconds * SampleRate));

    /// <summary>The loop; a second or more of pure computation, so play hands it to the sample worker.</summary>
    public static AudioClip Render(SongDefinition song) => new(song.Name, SampleRate, 2, RenderPcm(song));

    /// <summary>
    /// The loop's interleaved stereo 16-bit samples, mixed a chunk at a time (<paramref name="chunkFrames"/> long):
    /// each chunk gets every note sounding in it, in the song's order, then the reverb, then goes into the clip. The
    /// song's volume is lowered where the loudest sample would pass the limit: the loop is then mixed again at that gain.
    /// </summary>
    internal static NativeSamples<short> RenderPcm(SongDefinition song, int chunkFrames = ChunkFrames)
    {
        int frames = LoopFrames(song);
        var pcm = new NativeSamples<short>(frames * 2);
        try
        {
            using var mixer = new ChunkMixer(song, Notes(song, frames), frames, Math.Clamp(chunkFrames, 1, frames));
            float gain = song.Volume;
            float peak = mixer.Mix(gain, pcm.Span);
            if (peak * Math.Abs(gain) > PeakLimit) mixer.Mix(gain * (PeakLimit / (peak * Math.Abs(gain))), pcm.Span);
        }
        catch
        {
            pcm.Dispose();
            throw;
        }
        return pcm;
    }

    /// <summary>One note of a track: where it sounds, how long, and the pitch of each of its tones (1 for an unpitched hit).</summary>
    private sealed record Note(Instrument Instrument, VoiceMix Mix, int Length, double[] Pitches);

    /// <summary>The notes of every track, in the song's order (the order their samples are summed in).</summary>
    private static List<Note> Notes(SongDefinition song, int frames)
    {
        const float centre = 1.41421356f;
        double spb = song.SecondsPerBeat;
        var notes = new List<Note>();
        foreach (var track in song.Tracks)
        {
            if (!song.Instruments.TryGetValue(track.Instrument, out var instrument))
                throw new InvalidOperationException($"Song '{song.Name}': no instrument '{track.Instrument}'.");
            float angle = (Math.Clamp(instrument.Pan, -1, 1) + 1) * MathF.PI / 4;
            foreach (var note in track.Notes)
            {
                float gate = (float)(note.LengthBeats * spb);
                int start = (int)Math.Round(note.StartBeat * spb * SampleRate);
                var mix = new VoiceMix(gate, note.Velocity * track.Volume, start % frames, MathF.Cos(angle) * centre, MathF.Sin(angle) * centre);
                var pitches = note.Midi.Count == 0 ? [1.0] : note.Midi.Select(m => NotePattern.MidiToHz(m) / 440).ToArray();
                notes.Add(new Note(instrument, mix, SoundSynth.NoteFrames(instrument.Sound, gate, SampleRate), pitches));
            }
        }
        return notes;
    }

    /// <summary>How a note's voice goes into the buses: held for <c>Gate</c> seconds, from frame <c>At</c> of the loop.</summary>
    private readonly record struct VoiceMix(float Gate, float Velocity, int At, float GainL, float GainR);

    /// <summary>Mixes the loop a chunk at a time into buses of one chunk, with its voice and pitch-modulation work buffers.</summary>
    private sealed class ChunkMixer(SongDefinition song, List<Note> notes, int frames, int chunk) : IDisposable
    {
        private readonly NativeSamples<float> _left = new(chunk);
        private readonly NativeSamples<float> _right = new(chunk);
        private readonly NativeSamples<float> _send = new(chunk);
        private NativeSamples<float>? _voice;
        private NativeSamples<float>? _modulation;
        private readonly Reverb? _reverb = song.Reverb is { } settings ? new Reverb(settings) : null;

        /// <summary>The whole loop at <paramref name="gain"/> into <paramref name="pcm"/>; the loudest sample before the gain.</summary>
        public float Mix(float gain, Span<short> pcm)
        {
            if (_reverb is { } reverb)
            {
                reverb.Reset();
                int warm = Math.Min(frames, (int)(ReverbWarmUpSeconds * SampleRate));
                for (int c0 = frames - warm; c0 < frames; c0 += chunk)
                    reverb.WarmUp(MixChunk(c0, Math.Min(frames, c0 + chunk)).Send);
            }
            float peak = 0;
            for (int c0 = 0; c0 < frames; c0 += chunk)
            {
                var buses = MixChunk(c0, Math.Min(frames, c0 + chunk));
                Span<float> l = buses.Left, r = buses.Right;
                _reverb?.Add(buses.Send, l, r);
                peak = Math.Max(peak, Math.Max(SoundSynth.Peak(l), SoundSynth.Peak(r)));
                var target = pcm.Slice(2 * c0, 2 * l.Length);
                for (int i = 0; i < l.Length; i++)
                {
                    target[2 * i] = SoundSynth.ToPcm16(l[i] * gain);
                    target[2 * i + 1] = SoundSynth.ToPcm16(r[i] * gain);
                }
            }
            return peak;
        }

        private readonly ref struct Buses(Span<float> left, Span<float> right, Span<float> send)
        {
            public readonly Span<float> Left = left, Right = right, Send = send;
        }

        /// <summary>Frames <paramref name="c0"/> to <paramref name="c1"/> of the dry buses and the reverb's send: every note sounding there.</summary>
        private Buses MixChunk(int c0, int c1)
        {
            var buses = new Buses(_left.Span[..(c1 - c0)], _right.Span[..(c1 - c0)], _send.Span[..(c1 - c0)]);
            buses.Left.Clear();
            buses.Right.Clear();
            buses.Send.Clear();
            foreach (var note in notes)
            {
                // The note's frames run from At on, round the loop as many times as its length takes it.
                int w = c1 > note.Mix.At ? 0 : 1;
                if ((long)c0 + (long)w * frames - note.Mix.At >= note.Length) continue;
                var sound = note.Instrument.Sound;
                var modulation = Span<float>.Empty;
                if (SoundSynth.Modulated(sound))
                {
                    _modulation = NativeSamples<float>.AtLeast(_modulation, note.Length);
                    modulation = _modulation.Span[..note.Length];
                    SoundSynth.PitchModulation(sound, modulation, SampleRate);
                }
                _voice = NativeSamples<float>.AtLeast(_voice, note.Length);
                var voice = _voice.Span[..note.Length];
                foreach (double pitch in note.Pitches)
                {
                    SoundSynth.RenderVoice(sound, pitch, note.Mix.Gate, note.Mix.Velocity, modulation, voice, SampleRate);
                    for (long from = (long)c0 + (long)w * frames - note.Mix.At; from < note.Length; from += frames)
                        Add(note, voice, (int)Math.Max(0, from), (int)Math.Min(note.Length, from + (c1 - c0)), from, buses);
                }
            }
            return buses;
        }

        /// <summary>The voice's samples <paramref name="j0"/> to <paramref name="j1"/> into the buses, sample j at chunk frame j − <paramref name="from"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void Add(Note note, ReadOnlySpan<float> voice, int j0, int j1, long from, Buses buses)
        {
            float gainL = note.Mix.GainL, gainR = note.Mix.GainR, reverbSend = note.Instrument.ReverbSend;
            var left = buses.Left;
            var right = buses.Right;
            var send = buses.Send;
            for (int j = j0, at = (int)(j0 - from); j < j1; j++, at++)
            {
                float s = voice[j];
                left[at] += s * gainL;
                right[at] += s * gainR;
                send[at] += s * reverbSend;
            }
        }

        public void Dispose()
        {
            _left.Dispose();
            _right.Dispose();
            _send.Dispose();
            _voice?.Dispose();
            _modulation?.Dispose();
        }
    }
}
