using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Audio;

/// <summary>What was played, for tests and diagnostics.</summary>
public sealed class AudioRecord
{
    internal AudioRecord(string clipName, string sourceName, double time, float volume, float pitch, bool oneShot, string group)
    {
        ClipName = clipName;
        SourceName = sourceName;
        Time = time;
        Volume = volume;
        Pitch = pitch;
        OneShot = oneShot;
        Group = group;
    }

    public string ClipName { get; }

    /// <summary>The name of the source's object.</summary>
    public string SourceName { get; }

    /// <summary>Real time (seconds since start) at which it began.</summary>
    public double Time { get; }

    /// <summary>The source's volume times the one-shot scale, when it began.</summary>
    public float Volume { get; }

    /// <summary>The source's pitch when it began.</summary>
    public float Pitch { get; }

    public bool OneShot { get; }

    public string Group { get; }

    /// <summary>Cut short: stopped, restarted, or its source disabled or destroyed.</summary>
    public bool Stopped { get; internal set; }

    /// <summary>Played to its end (never for a looping clip).</summary>
    public bool Finished { get; internal set; }

    public override string ToString() =>
        $"{ClipName} on {SourceName} at {Time:0.###}s vol {Volume:0.##} pitch {Pitch:0.##}{(OneShot ? " one-shot" : "")}{(Stopped ? " stopped" : "")}";
}

/// <summary>
/// Sources, the mixer and the record of what played. Every frame the voices advance by the frame's real time:
/// they are mixed into stereo float frames at <see cref="OutputSampleRate"/> and, when an output is attached,
/// queued for it to read. With no output the mixing still runs, so positions and ends behave the same.
/// </summary>
public sealed class AudioSystem
{
    public const int OutputSampleRate = 44100;

    /// <summary>The most records kept; older ones are dropped first.</summary>
    public const int MaxRecords = 2000;

    private const int MaxFramesPerUpdate = OutputSampleRate;

    private readonly List<Voice> _voices = new();
    private readonly List<AudioRecord> _played = new();
    private double _pendingFrames;
    private float[] _scratch = Array.Empty<float>();
    private float[] _queue = new float[OutputSampleRate * 2];
    private int _queueStart;
    private int _queueCount;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Everything started, oldest first (at most <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<AudioRecord> Played => _played;

    public void ClearPlayed() => _played.Clear();

    /// <summary>Voices currently sounding or paused.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Whether a device reads the mixed output; set by the backend's output.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>
    /// Whether each frame mixes the voices into samples; off for hosts nothing can hear, where voices still advance
    /// and end exactly as when mixed.
    /// </summary>
    public bool Mixes { get; set; } = true;

    /// <summary>Stereo frames queued for the output.</summary>
    public int QueuedFrames => _queueCount / 2;

    internal void Update(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime <= 0) return;
        _pendingFrames += unscaledDeltaTime * (double)OutputSampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        frames = Math.Min(frames, MaxFramesPerUpdate);
        if (frames == 0) return;
        if (!Mixes && !OutputAttached)
        {
            StepVoices(frames, mix: false);
            return;
        }
        if (_scratch.Length < frames * 2) _scratch = new float[frames * 2];
        var span = _scratch.AsSpan(0, frames * 2);
        Render(span);
        if (OutputAttached) Enqueue(span);
    }

    /// <summary>
    /// Mixes every playing voice into <paramref name="stereo"/> (interleaved left/right frames at 44,100 Hz),
    /// advancing them: pitch by resampling, volumes, each group's low-pass, pitch and volume. The result is clamped to [-1, 1].
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var groups = Mixer.LeavesFirst();
        foreach (var g in groups)
        {
            if (g.Buffer.Length < frames * 2) g.Buffer = new float[frames * 2];
            Array.Clear(g.Buffer, 0, frames * 2);
        }

        StepVoices(frames, mix: true);

        foreach (var g in groups)
        {
            var buffer = g.Buffer.AsSpan(0, frames * 2);
            g.Process(buffer, OutputSampleRate);
            var target = g.Parent is null ? stereo : g.Parent.Buffer.AsSpan(0, frames * 2);
            for (int s = 0; s < buffer.Length; s++) target[s] += buffer[s];
        }
        for (int s = 0; s < stereo.Length; s++) stereo[s] = Math.Clamp(stereo[s], -1f, 1f);
    }

    /// <summary>
    /// Moves every playing voice on by <paramref name="frames"/> output frames, mixed into its group's buffer or not,
    /// ending those that reach their end.
    /// </summary>
    private void StepVoices(int frames, bool mix)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Source.IsAlive())
            {
                End(i--, stopped: true);
                continue;
            }
            if (v.Source.IsPaused) continue;
            var group = v.Source.Output;
            if (group.Mixer != Mixer) group = Mixer.Master;
            bool ended = mix ? MixVoice(v, group.Buffer.AsSpan(0, frames * 2), group.EffectivePitch) : AdvanceVoice(v, frames, group.EffectivePitch);
            if (ended) End(i--, stopped: false);
        }
    }

    /// <summary>The steps of <see cref="MixVoice"/> without the samples; true when the voice reached its end.</summary>
    private static bool AdvanceVoice(Voice v, int frames, float groupPitch)
    {
        var clip = v.Clip;
        bool loop = !v.OneShot && v.Source.Loop;
        double step = (double)clip.SampleRate / OutputSampleRate * v.Source.Pitch * groupPitch;
        int last = clip.Frames - 1;
        for (int s = 0; s < frames; s++)
        {
            if (v.Position > last)
            {
                if (!loop || clip.Frames == 0) return true;
                v.Position %= clip.Frames;
            }
            v.Position += step;
        }
        return !loop && v.Position > last;
    }

    /// <summary>Takes up to <paramref name="stereo"/>.Length queued samples for the device; the rest is silence.</summary>
    public int ReadOutput(Span<float> stereo)
    {
        int n = Math.Min(stereo.Length, _queueCount);
        for (int i = 0; i < n; i++) stereo[i] = _queue[(_queueStart + i) % _queue.Length];
        _queueStart = (_queueStart + n) % _queue.Length;
        _queueCount -= n;
        stereo[n..].Clear();
        return n;
    }

    private void Enqueue(ReadOnlySpan<float> samples)
    {
        if (samples.Length > _queue.Length) samples = samples[^_queue.Length..];
        int overflow = _queueCount + samples.Length - _queue.Length;
        if (overflow > 0)
        {
            _queueStart = (_queueStart + overflow) % _queue.Length;
            _queueCount -= overflow;
        }
        for (int i = 0; i < samples.Length; i++) _queue[(_queueStart + _queueCount + i) % _queue.Length] = samples[i];
        _queueCount += samples.Length;
    }

    /// <summary>Mixes one voice into a group buffer; true when it reached its end.</summary>
    private static bool MixVoice(Voice v, Span<float> buffer, float groupPitch)
    {
        var clip = v.Clip;
        var frames = new AudioClip.Reader(clip);
        var source = v.Source;
        bool loop = !v.OneShot && source.Loop;
        double step = (double)clip.SampleRate / OutputSampleRate * source.Pitch * groupPitch;
        float gain = source.Mute ? 0 : source.Volume * v.VolumeScale;
        int last = clip.Frames - 1;
        for (int s = 0; s < buffer.Length; s += 2)
        {
            if (v.Position > last)
            {
                if (!loop || clip.Frames == 0) return true;
                v.Position %= clip.Frames;
            }
            int i0 = (int)v.Position;
            float frac = (float)(v.Position - i0);
            var (l0, r0) = frames.Frame(i0);
            var (l1, r1) = i0 < last ? frames.Frame(i0 + 1) : loop ? frames.Frame(0) : (l0, r0);
            buffer[s] += (l0 + (l1 - l0) * frac) * gain;
            buffer[s + 1] += (r0 + (r1 - r0) * frac) * gain;
            v.Position += step;
        }
        return !loop && v.Position > last;
    }

    private void End(int index, bool stopped)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Clip.RemoveVoice();
        if (stopped) v.Record.Stopped = true;
        else v.Record.Finished = true;
    }

    internal void StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (!clip.AddVoice())
        {
            Log.Warning($"The clip '{clip.Name}' was disposed; '{source.GameObject.Name}' plays nothing.");
            return;
        }
        if (!oneShot)
        {
            int main = _voices.FindIndex(v => v.Source == source && !v.OneShot);
            if (main >= 0) End(main, stopped: true);
        }
        var record = new AudioRecord(clip.Name, source.GameObject.Name, Runtime.Current.Clock.RealTime,
            source.Volume * volumeScale, source.Pitch, oneShot, source.Output.Name);
        if (_played.Count >= MaxRecords) _played.RemoveRange(0, _played.Count - MaxRecords + 1);
        _played.Add(record);
        _voices.Add(new Voice(source, clip, oneShot, volumeScale, record));
    }

    internal void StopVoices(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source)
                End(i, stopped: true);
    }

    internal bool HasVoices(AudioSource source) => _voices.Exists(v => v.Source == source);

    internal bool IsPlaying(AudioSource source) => !source.IsPaused && HasVoices(source);

    internal float MainPosition(AudioSource source)
    {
        var v = _voices.Find(x => x.Source == source && !x.OneShot);
        return v is null ? 0 : (float)(v.Position / v.Clip.SampleRate);
    }

    internal void SetMainPosition(AudioSource source, float seconds)
    {
        var v = _voices.Find(x => x.Source == source && !x.OneShot);
        if (v is not null) v.Position = Math.Clamp(seconds * (double)v.Clip.SampleRate, 0, Math.Max(0, v.Clip.Frames - 1));
    }

    private sealed class Voice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, AudioRecord record)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly bool OneShot = oneShot;
        public readonly float VolumeScale = volumeScale;
        public readonly AudioRecord Record = record;
        public double Position;
    }
}
