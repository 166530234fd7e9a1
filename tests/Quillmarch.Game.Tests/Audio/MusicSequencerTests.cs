/*
 * Checks the path from written note patterns to a finished music loop. NotePattern turns tokens
 * into note numbers and timed notes, and MusicSequencer renders a song made of such notes into
 * interleaved stereo. The tests cover pitch, timing, loop length, the join between end and start,
 * heap use, and equality between chunked and whole mixing. Most songs come from the Song helper
 * and are varied with record copies, so a change to its instrument or root reaches several tests.
 */
using Quillmarch.Engine.Audio;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.Tests.Audio;

public class MusicSequencerTests
{
    /// <summary>
    /// Semitone offsets from the root for degrees 1 to 7. Degree 8 starts over an octave higher, so
    /// with root 62 it gives 74.
    /// </summary>
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };

    /// <summary>
    /// With root 62, "b7," is 62 + 10 - 1 - 12 = 59 and "#4'" is 62 + 5 + 1 + 12 = 80: the comma
    /// lowers by an octave and the apostrophe raises by one. Named notes such as F#4 ignore root
    /// and scale.
    /// </summary>
    [Theory]
    [InlineData("1", 62)]
    [InlineData("3", 65)]
    [InlineData("8", 74)]
    [InlineData("b7,", 59)]
    [InlineData("#4'", 80)]
    [InlineData("F#4", 66)]
    [InlineData("Bb2", 46)]
    public void Degrees_and_note_names_become_note_numbers(string token, int midi)
    {
        Assert.True(NotePattern.TryParseNote(token, 62, Dorian, out int n));
        Assert.Equal(midi, n);
    }

    [Fact]
    public void Holds_lengthen_notes_across_bars_and_bars_repeat_to_fill_the_song()
    {
        // Tokens share a bar equally: one beat each in the first bar, two in the second. The x at
        // beat 3 lasts its own beat plus the two-beat hold that opens the next bar, hence length
        // 3. The two bars then repeat from beat 8 to fill four.
        var notes = NotePattern.Parse(new[] { "1 - . x", "- 1+3+5" }, songBars: 4, beatsPerBar: 4, root: 62, Dorian);

        Assert.Equal(new[] { 0.0, 3, 6, 8, 11, 14 }, notes.Select(n => n.StartBeat));
        Assert.Equal(new[] { 2.0, 3, 2, 2, 3, 2 }, notes.Select(n => n.LengthBeats));
        // An x takes up time and can be held like a note, but carries no pitch.
        Assert.Empty(notes[1].Midi);
        Assert.Equal(new[] { 62, 65, 69 }, notes[2].Midi);
        var e = Assert.Throws<FormatException>(() => NotePattern.Parse(new[] { "1 q" }, 1, 4, 62, Dorian));
        Assert.Contains("'q'", e.Message);
    }

    [Theory]
    [InlineData(60, 4, 8)]
    [InlineData(100, 4, 12)]
    [InlineData(66, 3, 12)]
    public void The_loop_lasts_bars_times_beats_at_the_tempo(float tempo, int beats, int bars)
    {
        var song = Song(tempo, beats, bars);
        var clip = MusicSequencer.Render(song);
        Assert.Equal(2, clip.Channels);
        // For example, 12 bars of 3 beats at tempo 66 last 36 * 60 / 66 = 32.727 seconds.
        Assert.Equal(bars * beats * 60.0 / tempo, clip.Length, 3);
    }

    [Fact]
    public void Tails_past_the_end_wrap_round_so_the_loop_joins_without_a_click()
    {
        // A long note starting on the last beat rings on past the end of the loop.
        var song = Song(120, 4, 2, bars: new[] { ".", ". . . 1" }) with { Reverb = new ReverbSettings(0.5f, 0.8f, 0.3f) };
        // The note starts at beat 7 of 8, which is 3.5 s into a 4 s loop, and its release alone is
        // 1.5 s. The first bar is a rest, so sound at sample 0 can only be the wrapped tail.
        var s = MusicSequencer.Render(song).CopySamples();

        Assert.True(Math.Abs(s[0]) > 0.01f);
        float largestStep = 0;
        // Left and right samples alternate, so the neighbour in the same channel is two places
        // back. The step across the join may not exceed the largest step inside the loop.
        for (int i = 2; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 2]));
        Assert.True(Math.Abs(s[0] - s[^2]) <= largestStep);
        Assert.True(Math.Abs(s[1] - s[^1]) <= largestStep);
    }

    [Fact]
    public void Making_a_loop_or_an_effect_leaves_little_on_the_heap()
    {
        // A vibrato pad over eight slow bars, with reverb: the work buffers (buses, voices, pitch modulation) are
        // several times the clip's size and must not land on the collected heap, nor the clip's samples.
        var plain = Song(60, 4, 8, bars: new[] { "1+3+5 - 4 -", "5 - - 1" });
        var pad = plain.Instruments["pad"];
        var song = plain with
        {
            Reverb = new ReverbSettings(0.4f, 0.8f, 0.4f),
            Instruments = new Dictionary<string, Instrument> { ["pad"] = pad with { Sound = pad.Sound with { VibratoDepth = 0.1f, VibratoRate = 4 } } },
        };
        var effect = new SoundDefinition { Name = "swell", Duration = 3, VibratoDepth = 0.2f, VibratoRate = 5, Layers = new[] { new SoundLayer { Wave = Waveform.Saw } } };

        foreach (var make in new Func<AudioClip>[] { () => MusicSequencer.Render(song), () => SoundSynth.Render(effect) })
        {
            // The first call pays the one-time costs, such as JIT compilation and static set-up,
            // so that only a repeat call is measured.
            make();
            long before = GC.GetAllocatedBytesForCurrentThread();
            using var clip = make();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= 64 * 1024, $"{clip.Name}: {allocated} bytes on the heap");
        }
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(4097, true)]
    [InlineData(22049, false)]
    public void A_loop_mixed_a_chunk_at_a_time_equals_the_loop_mixed_whole(int chunk, bool loud)
    {
        // One second at 240 bpm: the last note's release rings twice round the loop; a vibrato pad and a reverb
        // whose tail comes from the loop's end; made loud, the peak limit lowers the gain and the loop is mixed again.
        var plain = Song(240, 4, 1, bars: new[] { "1+5 . . 3" });
        var pad = plain.Instruments["pad"];
        var song = plain with
        {
            Volume = loud ? 6 : 0.8f,
            Reverb = new ReverbSettings(0.4f, 0.8f, 0.4f),
            Instruments = new Dictionary<string, Instrument> { ["pad"] = pad with { Sound = pad.Sound with { VibratoDepth = 0.1f, VibratoRate = 4 } } },
        };

        // A chunk size of int.MaxValue mixes the loop in one piece, which is the reference for the
        // chunked run.
        using var whole = MusicSequencer.RenderPcm(song, int.MaxValue);
        using var chunked = MusicSequencer.RenderPcm(song, chunk);

        Assert.Equal(whole.Span.ToArray(), chunked.Span.ToArray());
        // Peak and limit are compared on the 16-bit scale, within one step. Reaching the limit
        // shows that the loud row really was turned down. Widening to int keeps Math.Abs from
        // throwing on -32768.
        if (loud) Assert.Equal(MathF.Round(MusicSequencer.PeakLimit * 32768), whole.Span.ToArray().Max(s => Math.Abs((int)s)), 1f);
    }

    /// <summary>
    /// The patterns are parsed with root 50 and repeat to fill barCount. The 1.5 s release outlasts
    /// a beat at each tempo used here, so tails overlap later notes or the loop's end.
    /// </summary>
    private static SongDefinition Song(float tempo, int beats, int barCount, string[]? bars = null) => new()
    {
        Name = "test",
        Tempo = tempo,
        BeatsPerBar = beats,
        Bars = barCount,
        Instruments = new Dictionary<string, Instrument>
        {
            ["pad"] = new(new SoundDefinition { Envelope = new Envelope(0.01f, 0.1f, 0.8f, 1.5f), Layers = new[] { new SoundLayer { Wave = Waveform.Triangle } } }, 0, 0.5f),
        },
        Tracks = new[] { new SongTrack("pad", 1, NotePattern.Parse(bars ?? new[] { "1 . 5 -" }, barCount, beats, 50, Dorian)) },
    };
}
