using Quillmarch.Game.Audio;

namespace Quillmarch.Game.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Three layers at volume 3 with a resonant filter go far past full scale, which gives the
    /// limit test something to limit. The noise layer makes the seed matter.
    /// </summary>
    private static readonly SoundDefinition Noisy = new()
    {
        Name = "noisy",
        Duration = 0.3f,
        Volume = 1,
        Seed = 7,
        Lowpass = 3000,
        LowpassEnd = 500,
        Resonance = 6,
        VibratoDepth = 2,
        Arpeggio = new[] { 0f, 7, 12 },
        Layers = new[]
        {
            new SoundLayer { Wave = Waveform.Noise, Pitch = 9000, Volume = 3 },
            new SoundLayer { Wave = Waveform.Square, Pitch = 200, PitchEnd = 900, Volume = 3 },
            new SoundLayer { Wave = Waveform.Saw, Pitch = 120, Volume = 3 },
        },
    };

    [Fact]
    public void Same_parameters_give_the_same_samples_and_the_seed_changes_the_noise()
    {
        var a = SoundSynth.RenderSamples(Noisy);
        Assert.Equal(a, SoundSynth.RenderSamples(Noisy));
        Assert.NotEqual(a, SoundSynth.RenderSamples(Noisy with { Seed = 8 }));
    }

    [Fact]
    public void Loud_resonant_layers_stay_within_the_peak_limit()
    {
        var samples = SoundSynth.RenderSamples(Noisy);
        Assert.All(samples, s => Assert.InRange(s, -SoundSynth.PeakLimit, SoundSynth.PeakLimit));
        // The lower bound matters too: a limiter that turned the sound down too far would pass the
        // range check alone.
        Assert.True(samples.Max(Math.Abs) > 0.9f);
    }

    [Fact]
    public void Attack_ramps_up_and_release_ends_in_silence()
    {
        var def = new SoundDefinition
        {
            Duration = 1,
            Volume = 1,
            Envelope = new Envelope(Attack: 0.2f, Decay: 0, Sustain: 1, Release: 0.3f),
            Layers = new[] { new SoundLayer { Wave = Waveform.Square, Pitch = 441 } },
        };
        var s = SoundSynth.RenderSamples(def);
        float Peak(float from, float to) =>
            s.Skip((int)(from * SoundSynth.SampleRate)).Take((int)((to - from) * SoundSynth.SampleRate)).Max(Math.Abs);

        // At 0.05 s a 0.2 s attack has reached 0.05 / 0.2 = 0.25, just under the bound.
        Assert.True(Peak(0, 0.05f) < 0.3f);
        Assert.True(Peak(0.05f, 0.1f) < Peak(0.15f, 0.2f));
        Assert.InRange(Peak(0.3f, 0.6f), 0.95f, 1.05f);
        Assert.True(Peak(0.8f, 0.9f) < Peak(0.7f, 0.8f));
        // The release runs from 0.7 to 1 s. A straight fall would still stand at 0.02 / 0.3 =
        // 0.067 here, so the curve has to drop faster than that.
        Assert.True(Peak(0.98f, 1f) < 0.01f);
        Assert.Equal(0, s[^1]);
    }

    [Theory]
    [InlineData(0.1f, 0.01f, 0.05f, 0)]
    [InlineData(0.1f, 0.01f, 0.05f, 0.3f)]
    [InlineData(0.01f, 0.5f, 0.2f, 0.9f)]
    public void Envelope_levels_rise_hold_and_fall_to_zero(float attack, float decay, float release, float sustain)
    {
        var env = new Envelope(attack, decay, sustain, release);
        // The time at which the release begins. In every row attack + decay + 0.01 stays below it,
        // at most 0.52, so the sustain check falls before the release.
        const float gate = 0.6f;
        Assert.Equal(0, env.Level(0, gate));
        Assert.Equal(1, env.Level(attack, gate), 3);
        Assert.Equal(sustain, env.Level(attack + decay + 0.01f, gate), 3);
        Assert.Equal(0, env.Level(gate + release, gate), 5);
        Assert.Equal(0, env.Level(gate + release + 0.01f, gate));
        Assert.True(env.Level(gate + release / 2, gate) <= env.Level(gate, gate));
    }

    [Fact]
    public void A_rising_slide_crosses_zero_faster_at_the_end()
    {
        var def = new SoundDefinition
        {
            Duration = 0.5f,
            Volume = 1,
            Envelope = new Envelope(0.001f, 0, 1, 0.001f),
            Layers = new[] { new SoundLayer { Wave = Waveform.Sine, Pitch = 200, PitchEnd = 800 } },
        };
        var s = SoundSynth.RenderSamples(def);
        int quarter = s.Length / 4;
        // A straight slide from 200 to 800 averages 275 in the first quarter and 725 in the last,
        // a ratio of about 2.6. A geometric slide gives about 2.8, so both fit the range.
        int first = Crossings(s.AsSpan(0, quarter)), last = Crossings(s.AsSpan(3 * quarter, quarter));
        Assert.InRange((float)last / first, 2.5f, 4.5f);

        var flat = SoundSynth.RenderSamples(def with { Layers = new[] { new SoundLayer { Pitch = 200 } } });
        Assert.InRange(Crossings(flat.AsSpan(0, quarter)) - Crossings(flat.AsSpan(3 * quarter, quarter)), -2, 2);
    }

    [Fact]
    public void Delay_adds_leading_silence()
    {
        // No layers are given, yet sound is expected after the delay, so this also relies on the
        // default definition being audible.
        var def = new SoundDefinition { Duration = 0.1f, Delay = 0.25f };
        var s = SoundSynth.RenderSamples(def);
        int lead = (int)(0.25f * SoundSynth.SampleRate);
        Assert.Equal(lead + (int)(0.1f * SoundSynth.SampleRate), s.Length);
        Assert.All(s.Take(lead), v => Assert.Equal(0, v));
        Assert.True(s.Skip(lead).Max(Math.Abs) > 0.1f);
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples. Zero counts as positive, so silence adds
    /// nothing: 0.5, 0, -0.5, 0.5 gives 2. Spans of fewer than two samples give 0.
    /// </summary>
    internal static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0))
                n++;
        return n;
    }
}
