using System.Runtime.CompilerServices;
using Quillmarch.Engine.Audio;

namespace Quillmarch.Game.Audio;

/// <summary>Turns a <see cref="SoundDefinition"/> into samples. Pure and deterministic: noise comes from the definition's seed.</summary>
public static class SoundSynth
{
    public const int SampleRate = AudioSystem.OutputSampleRate;

    /// <summary>Highest peak a rendered sound keeps; louder results are scaled down to it.</summary>
    public const float PeakLimit = 0.98f;

    private const int FadeOutFrames = 88;

    /// <summary>A mono clip of the sound, named after it, at the output rate, kept as 16-bit samples.</summary>
    public static AudioClip Render(SoundDefinition definition)
    {
        using var samples = new NativeSamples<float>(SampleCount(definition));
        var span = samples.Span;
        RenderSamples(definition, span);
        var clip = new NativeSamples<short>(span.Length);
        var pcm = clip.Span;
        for (int i = 0; i < span.Length; i++) pcm[i] = ToPcm16(span[i]);
        return new AudioClip(definition.Name, SampleRate, 1, clip);
    }

    /// <summary>A sample in [-1, 1] as a 16-bit one (full scale 32768, clipped).</summary>
    internal static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * 32768f), short.MinValue, short.MaxValue);

    /// <summary>The sound's samples: its delay as silence, then the sound, ending in a short fade so it never clicks.</summary>
    public static float[] RenderSamples(SoundDefinition definition)
    {
        var samples = new float[SampleCount(definition)];
        RenderSamples(definition, samples);
        return samples;
    }

    private static int SampleCount(SoundDefinition definition) => Frames(definition.Delay) + Body(definition);

    private static int Body(SoundDefinition definition) => Math.Max(1, Frames(definition.Duration));

    /// <summary>Renders the sound into <paramref name="samples"/>, zeroed and <see cref="SampleCount"/> long.</summary>
    private static void RenderSamples(SoundDefinition definition, Span<float> samples)
    {
        int body = Body(definition);
        using var modulation = Modulated(definition) ? new NativeSamples<float>(body) : null;
        var factor = modulation is null ? Span<float>.Empty : modulation.Span;
        PitchModulation(definition, factor, SampleRate);
        RenderVoice(definition, 1, null, 1, factor, samples[^body..], SampleRate);

        int fade = Math.Min(FadeOutFrames, body);
        for (int i = 0; i < fade; i++) samples[^(i + 1)] *= (float)i / fade;
        LimitPeak(samples, PeakLimit);
    }

    /// <summary>Frames a note of the sound takes when held for <paramref name="gate"/> seconds, release included.</summary>
    internal static int NoteFrames(SoundDefinition definition, float gate, int rate)
    {
        float longest = 0;
        foreach (var layer in definition.Layers)
            longest = Math.Max(longest, layer.Delay + Math.Max(0, gate - layer.Delay) + (layer.Envelope ?? definition.Envelope).Release);
        return Math.Max(1, (int)Math.Round(longest * rate));
    }

    /// <summary>
    /// Renders the sound into <paramref name="target"/> (cleared first): every pitch scaled by
    /// <paramref name="pitchScale"/>, each layer held for <paramref name="gate"/> seconds before its release
    /// (null: released so that it ends with the buffer) and scaled by <paramref name="gain"/> and the sound's volume.
    /// <paramref name="modulation"/> is <see cref="PitchModulation"/> for the target's length, or empty when the sound
    /// has none; it does not depend on the pitch, so the tones of one chord share it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void RenderVoice(SoundDefinition d, double pitchScale, float? gate, float gain, ReadOnlySpan<float> modulation, Span<float> target, int rate)
    {
        target.Clear();
        bool modulated = !modulation.IsEmpty;
        int n = target.Length;
        float length = (float)n / rate;
        double transpose = Math.Pow(2, d.Transpose / 12.0) * pitchScale;

        for (int li = 0; li < d.Layers.Count; li++)
        {
            var layer = d.Layers[li];
            var env = layer.Envelope ?? d.Envelope;
            int start = (int)Math.Round(layer.Delay * rate);
            if (start >= n) continue;
            float layerGate = gate.HasValue ? gate.Value - layer.Delay : length - layer.Delay - env.Release;
            layerGate = Math.Max(0, layerGate);
            double detune = Math.Pow(2, layer.Detune / 1200.0);
            double p0 = Math.Max(0.01, layer.Pitch) * transpose * detune;
            double p1 = layer.PitchEnd.HasValue ? Math.Max(0.01, layer.PitchEnd.Value) * transpose * detune : p0;
            int slideFrames = Math.Max(1, (int)Math.Round((layer.SlideTime ?? length) * rate));
            // Exponential slides multiply by a constant each frame, linear ones add one.
            double slideMul = Math.Pow(p1 / p0, 1.0 / slideFrames);
            double slideAdd = (p1 - p0) / slideFrames;
            bool exponential = layer.Slide == SlideCurve.Exponential;
            float duty0 = Math.Clamp(layer.Duty, 0.05f, 0.95f);
            float duty1 = Math.Clamp(layer.DutyEnd ?? layer.Duty, 0.05f, 0.95f);
            uint rng = (uint)(d.Seed * 747796405 + li * 2891336453u) | 1u;
            float noise = NextNoise(ref rng);
            double phase = 0;
            int lastHalf = 0;
            double slid = start >= slideFrames ? p1 : exponential ? p0 * Math.Pow(slideMul, start) : p0 + slideAdd * start;

            for (int i = start; i < n; i++)
            {
                double freq = modulated ? slid * modulation[i] : slid;
                if (i + 1 >= slideFrames) slid = p1;
                else if (exponential) slid *= slideMul;
                else slid += slideAdd;
                double dt = Math.Min(0.5, freq / rate);
                float v;
                switch (layer.Wave)
                {
                    case Waveform.Sine:
                        v = Sine(phase);
                        break;
                    case Waveform.Square:
                    {
                        double duty = duty0 == duty1 ? duty0 : duty0 + (duty1 - duty0) * ((double)i / n);
                        v = (float)((phase < duty ? 1 : -1) + Blep(phase, dt) - Blep((phase + 1 - duty) % 1, dt));
                        break;
                    }
                    case Waveform.Triangle:
                        v = (float)(phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4);
                        break;
                    case Waveform.Saw:
                        v = (float)(2 * phase - 1 - Blep(phase, dt));
                        break;
                    default:
                    {
                        int half = phase < 0.5 ? 0 : 1;
                        if (half != lastHalf || dt >= 0.5)
                        {
                            noise = NextNoise(ref rng);
                            lastHalf = half;
                        }
                        v = noise;
                        break;
                    }
                }
                phase += dt;
                if (phase >= 1) phase -= 1;
                target[i] += v * layer.Volume * env.Level((float)(i - start) / rate, layerGate);
            }
        }

        PostProcess(d, target, gain * d.Volume, rate);
    }

    /// <summary>Whether the sound has vibrato or an arpeggio, and so a <see cref="PitchModulation"/>.</summary>
    internal static bool Modulated(SoundDefinition d) => (d.VibratoDepth != 0 && d.VibratoRate > 0) || d.Arpeggio.Count > 0;

    /// <summary>The vibrato and arpeggio as a pitch factor for each frame of <paramref name="factor"/>; nothing is written when the sound has neither.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PitchModulation(SoundDefinition d, Span<float> factor, int rate)
    {
        if (!Modulated(d)) return;
        bool vibrato = d.VibratoDepth != 0 && d.VibratoRate > 0;
        int n = factor.Length;
        var arpeggio = d.Arpeggio.Select(s => (float)Math.Pow(2, s / 12.0)).ToArray();
        double arpStep = Math.Max(0.001, d.ArpeggioStep);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            float f = 1;
            if (arpeggio.Length > 0)
            {
                int step = (int)(t / arpStep);
                step = d.ArpeggioLoop ? step % arpeggio.Length : Math.Min(step, arpeggio.Length - 1);
                f = arpeggio[step];
            }
            if (vibrato && t > d.VibratoDelay)
            {
                double cycles = d.VibratoRate * (t - d.VibratoDelay);
                f *= MathF.Exp(d.VibratoDepth * (MathF.Log(2) / 12) * Sine(cycles - Math.Floor(cycles)));
            }
            factor[i] = f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PostProcess(SoundDefinition d, Span<float> buffer, float gain, int rate)
    {
        int n = buffer.Length;
        if (d.TremoloDepth > 0 && d.TremoloRate > 0)
        {
            float depth = Math.Clamp(d.TremoloDepth, 0, 1);
            for (int i = 0; i < n; i++)
            {
                double cycles = (double)d.TremoloRate * i / rate + 0.25;
                buffer[i] *= 1 - depth * (0.5f - 0.5f * Sine(cycles - Math.Floor(cycles)));
            }
        }
        if (d.Highpass is { } hp)
        {
            var f = new StateVariableFilter(d.Resonance, rate);
            f.SetCutoff(hp);
            for (int i = 0; i < n; i++) buffer[i] = f.High(buffer[i]);
        }
        if (d.Lowpass is { } lp)
        {
            var f = new StateVariableFilter(d.Resonance, rate);
            float lpEnd = d.LowpassEnd ?? lp;
            float sweep = lpEnd / lp;
            for (int i = 0; i < n; i++)
            {
                if ((i & 31) == 0) f.SetCutoff(sweep == 1 ? lp : lp * MathF.Pow(sweep, (float)i / n));
                buffer[i] = f.Low(buffer[i]);
            }
        }
        if (d.Downsample > 1)
            for (int i = 0; i < n; i++)
                buffer[i] = buffer[i - i % d.Downsample];
        if (d.Bits is { } bits)
        {
            float levels = MathF.Pow(2, Math.Clamp(bits, 2, 16) - 1);
            for (int i = 0; i < n; i++) buffer[i] = MathF.Round(buffer[i] * levels) / levels;
        }
        for (int i = 0; i < n; i++) buffer[i] *= gain;
    }

    /// <summary>The largest magnitude among the samples.</summary>
    internal static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Scales the samples down so that no magnitude exceeds <paramref name="limit"/>.</summary>
    internal static void LimitPeak(Span<float> samples, float limit)
    {
        float peak = Peak(samples);
        if (peak <= limit) return;
        float scale = limit / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    private static int Frames(float seconds) => (int)Math.Round(Math.Max(0, seconds) * SampleRate);

    private const int SineSize = 4096;

    private static readonly float[] SineTable = Enumerable.Range(0, SineSize + 1).Select(i => (float)Math.Sin(2 * Math.PI * i / SineSize)).ToArray();

    /// <summary>sin(2π·<paramref name="phase"/>) for a phase in [0, 1), from a table (the library sine is slow per sample).</summary>
    internal static float Sine(double phase)
    {
        double x = phase * SineSize;
        int i = (int)x;
        if ((uint)i >= SineSize) i = ((i % SineSize) + SineSize) % SineSize;
        float frac = (float)(x - Math.Floor(x));
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>Band-limited step correction that takes the harsh edges off saw and square waves.</summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 8388607.5f - 1;
    }

    /// <summary>A two-pole state-variable filter (trapezoidal), stable while its cut-off moves.</summary>
    internal sealed class StateVariableFilter(float q, int rate)
    {
        private readonly float _k = 1 / Math.Max(0.3f, q);
        private float _a1, _a2, _a3, _ic1, _ic2;

        public void SetCutoff(float hz)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10, rate * 0.45f) / rate);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        private (float Band, float Low) Step(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            return (v1, v2);
        }

        public float Low(float x) => Step(x).Low;

        public float High(float x)
        {
            var (band, low) = Step(x);
            return x - _k * band - low;
        }
    }
}
