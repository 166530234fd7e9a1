namespace Quillmarch.Engine.Audio;

/// <summary>
/// Sound as sample data, one or two channels interleaved: floats in [-1, 1], or 16-bit samples for long clips such as
/// music loops (half the memory).
/// </summary>
public sealed class AudioClip
{
    private const float Pcm16Scale = 1f / 32768f;

    private readonly float[]? _samples;
    private readonly short[]? _pcm16;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples.Length)
    {
        _samples = samples;
    }

    /// <summary>A clip of 16-bit samples (full scale ±32768).</summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, samples.Length)
    {
        _pcm16 = samples;
    }

    private AudioClip(string name, int sampleRate, int channels, int sampleCount)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (sampleCount % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", "samples");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples of all channels together.</summary>
    public int SampleCount { get; }

    /// <summary>Whether the samples are kept as 16-bit values.</summary>
    public bool Is16Bit => _pcm16 is not null;

    /// <summary>Samples per channel.</summary>
    public int Frames => SampleCount / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The float samples of a float clip; a 16-bit clip has none to lend (see <see cref="CopySamples"/>).</summary>
    public ReadOnlySpan<float> Samples => _samples ?? throw new InvalidOperationException($"The clip '{Name}' keeps 16-bit samples; copy them out instead.");

    /// <summary>The samples as floats in [-1, 1], copied.</summary>
    public float[] CopySamples()
    {
        if (_samples is not null) return (float[])_samples.Clone();
        var copy = new float[SampleCount];
        for (int i = 0; i < copy.Length; i++) copy[i] = Sample(i);
        return copy;
    }

    private float Sample(int index) => _samples is not null ? _samples[index] : _pcm16![index] * Pcm16Scale;

    /// <summary>A mono sine tone, handy for generated sounds.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = AudioSystem.OutputSampleRate)
    {
        var data = new float[Math.Max(1, (int)(seconds * sampleRate))];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / sampleRate);
        return new AudioClip(name, sampleRate, 1, data);
    }

    /// <summary>Left and right values of a frame; a mono clip gives the same value twice.</summary>
    internal (float L, float R) Frame(int frame)
    {
        if (Channels == 1)
        {
            float v = Sample(frame);
            return (v, v);
        }
        return (Sample(frame * 2), Sample(frame * 2 + 1));
    }

    public override string ToString() => Name;
}
