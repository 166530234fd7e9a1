namespace Quillmarch.Engine.Audio;

/// <summary>Sound as sample data: interleaved floats in [-1, 1], one or two channels.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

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
            float v = _samples[frame];
            return (v, v);
        }
        return (_samples[frame * 2], _samples[frame * 2 + 1]);
    }

    public override string ToString() => Name;
}
