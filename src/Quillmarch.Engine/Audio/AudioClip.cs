namespace Quillmarch.Engine.Audio;

/// <summary>
/// Sound as sample data, one or two channels interleaved: floats in [-1, 1], or 16-bit samples for long clips such as
/// music loops (half the memory), kept outside the collected heap. Disposing a clip lets go of its samples: at once
/// when nothing plays it, else when the last voice playing it ends; a disposed clip plays nothing more. Voices start
/// and end on the frame loop; a clip may be made on any thread.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private const float Pcm16Scale = 1f / 32768f;

    private readonly float[]? _samples;
    private readonly NativeSamples<short>? _pcm16;
    private readonly Lock _gate = new();
    private int _voices;
    private bool _disposed;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples.Length)
    {
        _samples = samples;
    }

    /// <summary>A clip of 16-bit samples (full scale ±32768) that takes <paramref name="samples"/> as its own: the clip frees them.</summary>
    public AudioClip(string name, int sampleRate, int channels, NativeSamples<short> samples)
        : this(name, sampleRate, channels, samples.Length)
    {
        ObjectDisposedException.ThrowIf(samples.IsDisposed, samples);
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

    /// <summary>Whether the clip was disposed (its samples may still be held by a voice finishing it).</summary>
    public bool IsDisposed
    {
        get
        {
            lock (_gate) return _disposed;
        }
    }

    /// <summary>Whether the 16-bit samples were handed back; false while any voice still plays them.</summary>
    internal bool SamplesFreed => _pcm16 is { IsDisposed: true };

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
        var reader = new Reader(this);
        var copy = new float[SampleCount];
        for (int i = 0; i < copy.Length; i++) copy[i] = reader.Sample(i);
        return copy;
    }

    /// <summary>A mono sine tone, handy for generated sounds.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = AudioSystem.OutputSampleRate)
    {
        var data = new float[Math.Max(1, (int)(seconds * sampleRate))];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / sampleRate);
        return new AudioClip(name, sampleRate, 1, data);
    }

    /// <summary>Lets go of the samples once no voice plays them; the clip plays nothing from now on. Safe to call again.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            if (_voices == 0) _pcm16?.Dispose();
        }
    }

    /// <summary>A voice starts playing the clip; false (nothing to play) once it was disposed.</summary>
    internal bool AddVoice()
    {
        lock (_gate)
        {
            if (_disposed) return false;
            _voices++;
            return true;
        }
    }

    /// <summary>A voice of the clip ended: the last one frees the samples of a disposed clip.</summary>
    internal void RemoveVoice()
    {
        lock (_gate)
        {
            if (--_voices == 0 && _disposed) _pcm16?.Dispose();
        }
    }

    /// <summary>Reads a clip's frames; taken once per mixing pass, valid while a voice holds the clip.</summary>
    internal readonly ref struct Reader(AudioClip clip)
    {
        private readonly ReadOnlySpan<float> _floats = clip._samples;
        private readonly ReadOnlySpan<short> _pcm16 = clip._pcm16 is { } pcm ? pcm.Span : default;
        private readonly bool _is16Bit = clip.Is16Bit;
        private readonly bool _stereo = clip.Channels == 2;

        public float Sample(int index) => _is16Bit ? _pcm16[index] * Pcm16Scale : _floats[index];

        /// <summary>Left and right values of a frame; a mono clip gives the same value twice.</summary>
        public (float L, float R) Frame(int frame)
        {
            if (!_stereo)
            {
                float v = Sample(frame);
                return (v, v);
            }
            return (Sample(frame * 2), Sample(frame * 2 + 1));
        }
    }

    public override string ToString() => Name;
}
