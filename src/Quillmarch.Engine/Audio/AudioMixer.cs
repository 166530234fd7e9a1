namespace Quillmarch.Engine.Audio;

/// <summary>
/// A node of the mixer: the voices routed to it and its child groups are summed, low-pass filtered, scaled by
/// its volume and passed to its parent. Its pitch scales the playback rate of everything under it.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>Cut-offs at or above this leave the filter open.</summary>
    public const float OpenCutoff = 22000;

    private float _cutoff = OpenCutoff;
    private float _pitch = 1;
    private readonly Biquad _left = new();
    private readonly Biquad _right = new();
    private float _coeffCutoff = -1;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels; -80 and below is silence.</summary>
    public float VolumeDb { get; set; }

    public bool Mute { get; set; }

    /// <summary>Playback-rate factor of everything routed through the group (1 = normal).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.01f, 10f);
    }

    /// <summary>Low-pass cut-off in Hz; <see cref="OpenCutoff"/> (22000) and above is open.</summary>
    public float LowpassCutoff
    {
        get => _cutoff;
        set => _cutoff = Math.Clamp(value, 10f, OpenCutoff);
    }

    public float LinearGain => Mute ? 0 : AudioMixer.DbToLinear(VolumeDb);

    /// <summary>The product of the pitches from this group up to the root.</summary>
    public float EffectivePitch => Pitch * (Parent?.EffectivePitch ?? 1);

    internal float[] Buffer = Array.Empty<float>();

    internal void Process(Span<float> stereo, int sampleRate)
    {
        if (_cutoff >= OpenCutoff || _cutoff >= sampleRate * 0.49f)
        {
            _left.Reset();
            _right.Reset();
        }
        else
        {
            if (_coeffCutoff != _cutoff)
            {
                _left.SetLowpass(_cutoff, sampleRate);
                _right.SetLowpass(_cutoff, sampleRate);
                _coeffCutoff = _cutoff;
            }
            for (int i = 0; i < stereo.Length; i += 2)
            {
                stereo[i] = _left.Next(stereo[i]);
                stereo[i + 1] = _right.Next(stereo[i + 1]);
            }
        }
        float gain = LinearGain;
        if (gain != 1)
            for (int i = 0; i < stereo.Length; i++) stereo[i] *= gain;
    }

    public override string ToString() => Name;

    /// <summary>A second-order low-pass (Butterworth, Q = 1/√2), direct form I.</summary>
    private sealed class Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2;
        private float _x1, _x2, _y1, _y2;

        public void SetLowpass(float cutoff, int sampleRate)
        {
            double w0 = 2 * Math.PI * cutoff / sampleRate;
            double alpha = Math.Sin(w0) / (2 * Math.Sqrt(0.5));
            double cos = Math.Cos(w0);
            double a0 = 1 + alpha;
            _b0 = (float)((1 - cos) / 2 / a0);
            _b1 = (float)((1 - cos) / a0);
            _b2 = _b0;
            _a1 = (float)(-2 * cos / a0);
            _a2 = (float)((1 - alpha) / a0);
        }

        public float Next(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }

        public void Reset() => _x1 = _x2 = _y1 = _y2 = 0;
    }
}

/// <summary>
/// The mixer: a tree of groups under "Master" (by default "Music" and "Effects") and named exposed float
/// parameters. Exposed by default: "QMMusicLowpass" (the music group's low-pass cut-off in Hz, 22000 = open),
/// "QMMusicPitch" (the music group's pitch) and "MasterVolume", "MusicVolume", "EffectsVolume" (dB).
/// </summary>
public sealed class AudioMixer
{
    public const string MusicLowpassParameter = "QMMusicLowpass";
    public const string MusicPitchParameter = "QMMusicPitch";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, (Func<float> Get, Action<float> Set)> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "QMMixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
        Music = AddGroup("Music");
        Effects = AddGroup("Effects");
        ExposeParameter(MusicLowpassParameter, () => Music.LowpassCutoff, v => Music.LowpassCutoff = v);
        ExposeParameter(MusicPitchParameter, () => Music.Pitch, v => Music.Pitch = v);
        ExposeParameter("MasterVolume", () => Master.VolumeDb, v => Master.VolumeDb = v);
        ExposeParameter("MusicVolume", () => Music.VolumeDb, v => Music.VolumeDb = v);
        ExposeParameter("EffectsVolume", () => Effects.VolumeDb, v => Effects.VolumeDb = v);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (FindGroup(name) is not null) throw new ArgumentException($"The group '{name}' already exists.", nameof(name));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        _order = null;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.FirstOrDefault(g => g.Name == name);

    public void ExposeParameter(string name, Func<float> get, Action<float> set) => _parameters[name] = (get, set);

    /// <summary>Sets an exposed parameter; false when the mixer exposes no such name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var p)) return false;
        p.Set(value);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0;
        if (!_parameters.TryGetValue(name, out var p)) return false;
        value = p.Get();
        return true;
    }

    /// <summary>The parameter's value; 0 when not exposed.</summary>
    public float GetFloat(string name) => GetFloat(name, out var v) ? v : 0;

    public static float DbToLinear(float db) => db <= -80 ? 0 : MathF.Pow(10, db / 20);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? -80 : 20 * MathF.Log10(linear);

    /// <summary>Groups ordered so that every group comes before its parent.</summary>
    internal AudioMixerGroup[] LeavesFirst()
    {
        if (_order is not null) return _order;
        int Depth(AudioMixerGroup g) => g.Parent is null ? 0 : 1 + Depth(g.Parent);
        return _order = _groups.OrderByDescending(Depth).ToArray();
    }

    private AudioMixerGroup[]? _order;
}
