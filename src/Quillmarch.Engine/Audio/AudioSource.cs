using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Audio;

/// <summary>
/// Plays clips into a mixer group: one clip at a time by <see cref="Play"/> (restarting it cuts the previous
/// one), any number of overlapping <see cref="PlayOneShot"/>s. Audio runs in real time, whatever the time scale.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1;
    private float _pitch = 1;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; applies at once to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0, 1);
    }

    /// <summary>Playback rate, 0 to 3 (1 = normal); applies at once to everything the source plays.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0, 3);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The mixer group played into; null means the mixer's master group.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    private static AudioSystem Audio => Runtime.Current.Audio;

    /// <summary>True while the clip or any one-shot is sounding (not paused).</summary>
    public bool IsPlaying => Audio.IsPlaying(this);

    public bool IsPaused { get; private set; }

    /// <summary>Position of the clip played by <see cref="Play"/>, in seconds of the clip.</summary>
    public float Time
    {
        get => Audio.MainPosition(this);
        set => Audio.SetMainPosition(this, value);
    }

    /// <summary>Starts <see cref="Clip"/> from its start, cutting the clip this source was playing.</summary>
    public void Play()
    {
        IsPaused = false;
        if (!IsActiveAndEnabled || Clip is null) return;
        Audio.StartVoice(this, Clip, oneShot: false, volumeScale: 1);
    }

    /// <summary>Plays a clip over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (!IsActiveAndEnabled || clip is null) return;
        Audio.StartVoice(this, clip, oneShot: true, volumeScale: Math.Max(0, volumeScale));
    }

    /// <summary>Stops the clip and every one-shot of the source.</summary>
    public void Stop()
    {
        IsPaused = false;
        Audio.StopVoices(this);
    }

    public void Pause()
    {
        if (Audio.HasVoices(this)) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (Runtime.HasCurrent) Audio.StopVoices(this);
    }

    internal AudioMixerGroup Output => OutputAudioMixerGroup ?? Audio.Mixer.Master;
}
