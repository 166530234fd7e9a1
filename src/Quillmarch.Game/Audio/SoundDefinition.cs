namespace Quillmarch.Game.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

public enum SlideCurve
{
    /// <summary>Even steps in musical pitch (the frequency ratio changes evenly).</summary>
    Exponential,

    /// <summary>Even steps in Hz.</summary>
    Linear,
}

/// <summary>An attack-decay-sustain-release envelope; times in seconds, sustain a level from 0 to 1.</summary>
public sealed record Envelope(float Attack = 0.005f, float Decay = 0.05f, float Sustain = 0.7f, float Release = 0.08f)
{
    public static readonly Envelope Default = new();

    /// <summary>
    /// The level <paramref name="t"/> seconds after the start of a note held for <paramref name="gate"/> seconds:
    /// a linear rise over the attack, an eased fall to the sustain level over the decay, held until the gate,
    /// then an eased fall from wherever it stands to silence over the release.
    /// </summary>
    public float Level(float t, float gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        if (Release <= 0) return 0;
        float u = (t - gate) / Release;
        if (u >= 1) return 0;
        float from = Held(gate);
        return from * (1 - u) * (1 - u);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float u = 1 - t / Decay;
            return Sustain + (1 - Sustain) * u * u;
        }
        return Sustain;
    }
}

/// <summary>One oscillator of a sound.</summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Start frequency in Hz (for noise: how often a new random value is drawn, twice per cycle).</summary>
    public float Pitch { get; init; } = 440;

    /// <summary>End frequency of the slide in Hz; null keeps the pitch.</summary>
    public float? PitchEnd { get; init; }

    /// <summary>Seconds the slide takes from the start of the sound; null spans the whole sound.</summary>
    public float? SlideTime { get; init; }

    public SlideCurve Slide { get; init; } = SlideCurve.Exponential;

    /// <summary>Pulse width of a square wave, 0.05 to 0.95.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Pulse width at the end of the sound; null keeps <see cref="Duty"/>.</summary>
    public float? DutyEnd { get; init; }

    /// <summary>Offset in cents (hundredths of a semitone).</summary>
    public float Detune { get; init; }

    public float Volume { get; init; } = 1;

    /// <summary>Seconds of silence before this layer starts.</summary>
    public float Delay { get; init; }

    /// <summary>The layer's own envelope; null uses the sound's.</summary>
    public Envelope? Envelope { get; init; }
}

/// <summary>
/// A synthesized sound as parameters: layered oscillators with pitch slides, an envelope, vibrato, tremolo,
/// arpeggio, low- and high-pass filters, bit crushing and a volume. The same parameters always give the same samples.
/// </summary>
public sealed record SoundDefinition
{
    public string Name { get; init; } = "";

    /// <summary>Length in seconds, release included, after <see cref="Delay"/>.</summary>
    public float Duration { get; init; } = 0.2f;

    /// <summary>Seconds of silence before the sound.</summary>
    public float Delay { get; init; }

    /// <summary>Peak gain, 0 to 1.</summary>
    public float Volume { get; init; } = 0.7f;

    /// <summary>Seeds the noise.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Semitones added to every layer's pitch.</summary>
    public float Transpose { get; init; }

    public Envelope Envelope { get; init; } = Envelope.Default;

    public IReadOnlyList<SoundLayer> Layers { get; init; } = new[] { new SoundLayer() };

    /// <summary>Vibrato depth in semitones (0 = none), rate in Hz, and the delay before it starts.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 6;

    public float VibratoDelay { get; init; }

    /// <summary>Tremolo depth 0 to 1 (0 = none) and rate in Hz.</summary>
    public float TremoloDepth { get; init; }

    public float TremoloRate { get; init; } = 8;

    /// <summary>Semitone offsets stepped through one after another; empty for none.</summary>
    public IReadOnlyList<float> Arpeggio { get; init; } = Array.Empty<float>();

    /// <summary>Seconds per arpeggio step.</summary>
    public float ArpeggioStep { get; init; } = 0.06f;

    /// <summary>Whether the arpeggio starts over after its last step (otherwise it stays on the last).</summary>
    public bool ArpeggioLoop { get; init; }

    /// <summary>Low-pass cut-off in Hz at the start (null = open) and at the end (null = unchanged).</summary>
    public float? Lowpass { get; init; }

    public float? LowpassEnd { get; init; }

    /// <summary>Filter resonance (Q); 0.707 is flat.</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>High-pass cut-off in Hz; null = none.</summary>
    public float? Highpass { get; init; }

    /// <summary>Amplitude resolution in bits (2 to 16); null = no crushing.</summary>
    public int? Bits { get; init; }

    /// <summary>Holds each sample this many times (1 = off), for a gritty lower rate.</summary>
    public int Downsample { get; init; } = 1;
}
