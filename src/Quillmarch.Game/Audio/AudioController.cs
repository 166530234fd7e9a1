using Quillmarch.Engine;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Audio;

/// <summary>
/// The one persistent player of music and named sound effects. It picks the music when a scene has loaded,
/// muffles it with the mixer's low-pass and bends its pitch on request, and spaces out bar-fill ticks.
/// Every effect plays on one source, so a new effect cuts off the one before it on that source.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const float OpenLowpass = AudioMixerGroup.OpenCutoff;
    public const float MixerTweenSeconds = 1f;
    public const float HoverGuardSeconds = 0.5f;
    public const float QuietClickGuardSeconds = 1f;

    /// <summary>The saved rank degree at which the story scene plays the unlocks music.</summary>
    public const int UnlocksStoryOrder = 38;

    public const string PrefabName = "AudioController";

    /// <summary>The live controller.</summary>
    public static AudioController? Instance;

    public AudioMixer? QMMixer;

    public AudioSource? IntroAudioSource;
    public AudioSource? AudioSource;
    public AudioClip? Intro { get => Clip(nameof(Intro)); set => _clips[nameof(Intro)] = value; }
    public AudioClip? EEE { get => Clip(nameof(EEE)); set => _clips[nameof(EEE)] = value; }
    public AudioClip? Groove { get => Clip(nameof(Groove)); set => _clips[nameof(Groove)] = value; }
    public AudioClip? Ambient1 { get => Clip(nameof(Ambient1)); set => _clips[nameof(Ambient1)] = value; }
    public AudioClip? Ambient2 { get => Clip(nameof(Ambient2)); set => _clips[nameof(Ambient2)] = value; }
    public AudioClip? Unlocks { get => Clip(nameof(Unlocks)); set => _clips[nameof(Unlocks)] = value; }

    public AudioSource? SpecialSFXAudioSource;
    public AudioClip? ButtonHover { get => Clip(nameof(ButtonHover)); set => _clips[nameof(ButtonHover)] = value; }
    public AudioClip? ButtonClick { get => Clip(nameof(ButtonClick)); set => _clips[nameof(ButtonClick)] = value; }
    public AudioClip? Bell { get => Clip(nameof(Bell)); set => _clips[nameof(Bell)] = value; }

    public AudioSource? TransitionAudioSource;
    public AudioClip? LightCandle { get => Clip(nameof(LightCandle)); set => _clips[nameof(LightCandle)] = value; }
    public AudioClip? FadeOutSound { get => Clip(nameof(FadeOutSound)); set => _clips[nameof(FadeOutSound)] = value; }
    public AudioClip? FadeInSound { get => Clip(nameof(FadeInSound)); set => _clips[nameof(FadeInSound)] = value; }
    public AudioClip? ActionPointerHappened { get => Clip(nameof(ActionPointerHappened)); set => _clips[nameof(ActionPointerHappened)] = value; }
    public AudioClip? Poof { get => Clip(nameof(Poof)); set => _clips[nameof(Poof)] = value; }
    public AudioClip? Web { get => Clip(nameof(Web)); set => _clips[nameof(Web)] = value; }
    public AudioClip? Chain { get => Clip(nameof(Chain)); set => _clips[nameof(Chain)] = value; }
    public AudioClip? Essence { get => Clip(nameof(Essence)); set => _clips[nameof(Essence)] = value; }
    public AudioClip? Shake { get => Clip(nameof(Shake)); set => _clips[nameof(Shake)] = value; }

    public List<AudioClip?> UnlockAudioClips { get => ClipList(nameof(UnlockAudioClips)); set => _lists[nameof(UnlockAudioClips)] = value; }

    public AudioClip? CantMove { get => Clip(nameof(CantMove)); set => _clips[nameof(CantMove)] = value; }
    public AudioClip? TakeDamage { get => Clip(nameof(TakeDamage)); set => _clips[nameof(TakeDamage)] = value; }
    public AudioClip? FaceSlap { get => Clip(nameof(FaceSlap)); set => _clips[nameof(FaceSlap)] = value; }
    public AudioClip? QueenLaugh { get => Clip(nameof(QueenLaugh)); set => _clips[nameof(QueenLaugh)] = value; }
    public AudioClip? CrowCaw { get => Clip(nameof(CrowCaw)); set => _clips[nameof(CrowCaw)] = value; }
    public AudioClip? LilBoop { get => Clip(nameof(LilBoop)); set => _clips[nameof(LilBoop)] = value; }
    public AudioClip? LightClick { get => Clip(nameof(LightClick)); set => _clips[nameof(LightClick)] = value; }
    public AudioClip? CardTouch { get => Clip(nameof(CardTouch)); set => _clips[nameof(CardTouch)] = value; }
    public AudioClip? LevelUp { get => Clip(nameof(LevelUp)); set => _clips[nameof(LevelUp)] = value; }
    public AudioClip? ShortShake { get => Clip(nameof(ShortShake)); set => _clips[nameof(ShortShake)] = value; }
    public AudioClip? Deny { get => Clip(nameof(Deny)); set => _clips[nameof(Deny)] = value; }
    public AudioClip? ChainSnap { get => Clip(nameof(ChainSnap)); set => _clips[nameof(ChainSnap)] = value; }

    public List<AudioClip?> NewEssences { get => ClipList(nameof(NewEssences)); set => _lists[nameof(NewEssences)] = value; }
    public List<AudioClip?> BarFillSounds { get => ClipList(nameof(BarFillSounds)); set => _lists[nameof(BarFillSounds)] = value; }

    public AudioClip? LockBreakRiser { get => Clip(nameof(LockBreakRiser)); set => _clips[nameof(LockBreakRiser)] = value; }
    public AudioClip? LockBreakChainSnap { get => Clip(nameof(LockBreakChainSnap)); set => _clips[nameof(LockBreakChainSnap)] = value; }
    public AudioClip? Gong { get => Clip(nameof(Gong)); set => _clips[nameof(Gong)] = value; }
    public AudioClip? CandleOut { get => Clip(nameof(CandleOut)); set => _clips[nameof(CandleOut)] = value; }
    public AudioClip? DenyWithDelay { get => Clip(nameof(DenyWithDelay)); set => _clips[nameof(DenyWithDelay)] = value; }

    /// <summary>Game time at which the last bar-fill tick started.</summary>
    public float latestTimePlayedBarFill;

    public float minSoundDelayForBarFill = 0.15f;

    // Keys of the running mixer tweens: a new request on a parameter replaces the one still running.
    private readonly object _lowpassTweenKey = new();
    private readonly object _pitchTweenKey = new();
    private bool _subscribed;

    /// <summary>
    /// The controller's object: the controller with its music, effects, transition and intro sources routed to the
    /// mixer's music and effects groups, and every clip taken from <paramref name="library"/> (loaded from the
    /// content folder when the prefab is instantiated, when none is given).
    /// </summary>
    public static Prefab CreatePrefab(SoundLibrary? library = null) => new(PrefabName, root => Build(root, library ?? SoundLibrary.Load()));

    private static void Build(GameObject root, SoundLibrary library)
    {
        var mixer = Runtime.Current.Audio.Mixer;
        AudioSource Source(string name, AudioMixerGroup group, bool loop)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            return go.AddComponent<AudioSource>(s =>
            {
                s.OutputAudioMixerGroup = group;
                s.Loop = loop;
                s.PlayOnAwake = false;
            });
        }

        var music = Source("MusicSource", mixer.Music, loop: true);
        var intro = Source("IntroSource", mixer.Music, loop: false);
        var effects = Source("EffectsSource", mixer.Effects, loop: false);
        var transition = Source("TransitionSource", mixer.Effects, loop: false);
        root.AddComponent<AudioController>(c =>
        {
            c.QMMixer = mixer;
            c.AudioSource = music;
            c.IntroAudioSource = intro;
            c.SpecialSFXAudioSource = effects;
            c.TransitionAudioSource = transition;
            c.Library = library;
        });
    }

    /// <summary>
    /// Where clips not set directly come from: a member's clip is the library's music loop or effect (or list)
    /// of the member's name, rendered the first time it is needed and kept.
    /// </summary>
    public SoundLibrary? Library;

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AudioClip?>> _lists = new(StringComparer.Ordinal);
    private string? _preparingMusic;

    private AudioClip? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (Library is null) return null;
        if (Library.FindSong(name) is not null) clip = Library.Loop(name);
        else if (Library.HasEffect(name)) clip = Library.Effect(name);
        return _clips[name] = clip;
    }

    private List<AudioClip?> ClipList(string name)
    {
        if (_lists.TryGetValue(name, out var list)) return list;
        list = Library is not null && Library.ListNames.Contains(name) ? Library.List(name).ToList() : new List<AudioClip?>();
        return _lists[name] = list;
    }

    /// <summary>The effects, rendered off the frame loop after start so that none waits for its first play.</summary>
    private async Task PrewarmEffects()
    {
        if (Library is not null) await Library.PrepareEffectsAsync();
    }

    protected override void OnEnable()
    {
        if (!PersistentInstance.Claim(ref Instance, this)) return;
        if (!_subscribed)
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    protected override void Start()
    {
        PrewarmEffects().Forget(this);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Runtime.HasCurrent) SceneManager.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
        if (Instance == this) Instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!this.IsAlive()) return;
        if (AudioSource is not null) AudioSource.Volume = 1;
        UnDuckMusic();
        SetPitch(1);
        SetCursorSortingLayer("Default");
        ChooseMusic(scene.Name);
    }

    private void ChooseMusic(string sceneName)
    {
        switch (sceneName)
        {
            case CandleScene.Name:
            case "start":
                if (!IsPlayingAny(nameof(Ambient1), nameof(Ambient2))) PlayMusic(nameof(Ambient1));
                break;
            case "Store":
                if (!IsPlayingAny(nameof(Groove))) PlayMusic(nameof(Groove));
                break;
            case "Story":
                if (GameManager.CurrentRankDegree() == UnlocksStoryOrder)
                    PlayMusic(nameof(Unlocks));
                else if (!IsPlayingAny(nameof(Ambient1), nameof(Ambient2)))
                    PlayMusic(nameof(Ambient2));
                break;
            case TrailerSceneBuilder.Name:
                StopMusic();
                break;
        }
    }

    // The running music is kept only while it sounds (or is still being made): a source stopped on the wanted
    // clip starts it again. Only clips already taken can be the current one, so the test renders nothing.
    private bool IsPlayingAny(params string[] names)
    {
        if (_preparingMusic is not null && names.Contains(_preparingMusic)) return true;
        if (AudioSource is null || AudioSource.Clip is null || !AudioSource.IsPlaying) return false;
        foreach (var name in names)
            if (_clips.TryGetValue(name, out var clip) && clip is not null && clip == AudioSource.Clip) return true;
        return false;
    }

    /// <summary>Plays a loop by name; a loop not yet made is rendered over the next frames and starts when ready.</summary>
    private void PlayMusic(string name)
    {
        if (AudioSource is null) return;
        var previous = AudioSource.Clip;
        if (_clips.ContainsKey(name) || Library is null || Library.FindSong(name) is null || Library.IsLoopReady(name))
        {
            _preparingMusic = null;
            AudioSource.Clip = Clip(name);
            AudioSource.Play();
        }
        else
        {
            AudioSource.Stop();
            AudioSource.Clip = null;
            _preparingMusic = name;
            PlayWhenReady(name).Forget(this);
        }
        ReleaseReplaced(previous);
    }

    /// <summary>A loop another has taken the place of is let go (the library reads it back when it is wanted again).</summary>
    private void ReleaseReplaced(AudioClip? previous)
    {
        if (previous is null || previous == AudioSource?.Clip || Library is null) return;
        if (_clips.TryGetValue(previous.Name, out var held) && held == previous && Library.ReleaseLoop(previous))
            _clips.Remove(previous.Name);
    }

    private async Task PlayWhenReady(string name)
    {
        AudioClip? clip;
        try
        {
            clip = await Library!.PrepareLoopAsync(name);
        }
        catch
        {
            // Let a later scene ask again.
            if (_preparingMusic == name) _preparingMusic = null;
            throw;
        }
        if (!this.IsAlive() || _preparingMusic != name) return;
        _clips[name] = clip;
        PlayMusic(name);
    }

    private static void SetCursorSortingLayer(string layer)
    {
        if (U.tils.IsAlive()) U.tils.SetCursorSortingLayer(layer);
    }

    public void UnDuckMusic() => TweenMixer(AudioMixer.MusicLowpassParameter, OpenLowpass, _lowpassTweenKey);

    /// <summary>Muffles the music: tweens the low-pass cut-off to <paramref name="val"/> Hz.</summary>
    public void DuckMusic(float val) => TweenMixer(AudioMixer.MusicLowpassParameter, val, _lowpassTweenKey);

    /// <summary>Tweens the music's pitch to <paramref name="percentage"/> (1 is normal).</summary>
    public void SetPitch(float percentage) => TweenMixer(AudioMixer.MusicPitchParameter, percentage, _pitchTweenKey);

    private void TweenMixer(string parameter, float end, object key)
    {
        var mixer = QMMixer;
        if (mixer is null) return;
        Tweens.Kill(key);
        Tweens.To(() => mixer.GetFloat(parameter), v => mixer.SetFloat(parameter, v), end, MixerTweenSeconds)
            .SetTarget(this)
            .SetId(key);
    }

    public void PlayUnlocks() => PlayMusic(nameof(Unlocks));

    public void StopMusic() => AudioSource?.Stop();

    public void PlayButtonClick() => PlayEffect(ButtonClick);

    public void PlayButtonHover()
    {
        if (Time.TimeSinceSceneLoad < HoverGuardSeconds) return;
        PlayEffect(ButtonHover);
    }

    public void PlayLightCandle() => PlayEffect(LightCandle);

    public void PlayBell() => PlayEffect(Bell);

    public void PlayFadeOutSound() => Play(TransitionAudioSource, FadeOutSound);

    public void PlayFadeInSound() => Play(TransitionAudioSource, FadeInSound);

    public void PlayPointerSound() => PlayEffect(ActionPointerHappened);

    public void PlayPoof() => PlayEffect(Poof);

    public void PlayWeb() => PlayEffect(Web);

    public void PlayChain() => PlayEffect(Chain);

    public void PlayEssence() => PlayEffect(Essence);

    public void PlayShake() => PlayEffect(Shake);

    public void PlayShortShake() => PlayEffect(ShortShake);

    /// <summary>Plays step <paramref name="num"/> of the rising unlock sequence (walking back down past its end).</summary>
    public void PlayUnlockThing(int num) => PlayEffect(PingPongEntry(UnlockAudioClips, num));

    public void PlayCantMove() => PlayEffect(CantMove);

    public void PlayTakeDamage() => PlayEffect(TakeDamage);

    public void PlayFaceSlap() => PlayEffect(FaceSlap);

    public void PlayQueenLaugh() => PlayEffect(QueenLaugh);

    public void PlayCrowCaw() => PlayEffect(CrowCaw);

    public void PlayLilBoop()
    {
        if (Time.TimeSinceSceneLoad < QuietClickGuardSeconds) return;
        PlayEffect(LilBoop);
    }

    public void PlayLightClick()
    {
        if (Time.TimeSinceSceneLoad < QuietClickGuardSeconds) return;
        PlayEffect(LightClick);
    }

    public void PlayCardTouch() => PlayEffect(CardTouch);

    public void PlayLevelUp() => PlayEffect(LevelUp);

    public void PlayDeny() => PlayEffect(Deny);

    public void PlayChainSnap() => PlayEffect(ChainSnap);

    /// <summary>Plays step <paramref name="num"/> of the essence-gain sequence (walking back down past its end).</summary>
    public void PlayNewEssences(int num) => PlayEffect(PingPongEntry(NewEssences, num));

    /// <summary>Plays a random bar-fill tick, at most one per <see cref="minSoundDelayForBarFill"/> of game time.</summary>
    public void PlayBarFillSound()
    {
        float now = Time.GameTime;
        if (now - latestTimePlayedBarFill <= minSoundDelayForBarFill) return;
        if (BarFillSounds.Count == 0) return;
        PlayEffect(BarFillSounds[CosmeticRandom.Range(0, BarFillSounds.Count)]);
        latestTimePlayedBarFill = now;
    }

    public void PlayLockBreakRiser() => PlayEffect(LockBreakRiser);

    public void PlayLockBreakChainSnap() => PlayEffect(LockBreakChainSnap);

    public void PlayGong() => PlayEffect(Gong);

    public void PlayCandleOut() => PlayEffect(CandleOut);

    public void PlayDenyWithDelay() => PlayEffect(DenyWithDelay);

    /// <summary>
    /// The list index of step <paramref name="num"/> of a walk up the list and back down: 0 to count − 1, then back
    /// towards 0, then capped at the last entry. −1 for an empty list.
    /// </summary>
    public static int PingPongIndex(int num, int count)
    {
        if (count <= 0) return -1;
        int i = num < count ? num : 2 * count - num - 2;
        if (i < 0) i = -i;
        return Math.Min(i, count - 1);
    }

    private static AudioClip? PingPongEntry(List<AudioClip?> clips, int num)
    {
        int i = PingPongIndex(num, clips.Count);
        return i < 0 ? null : clips[i];
    }

    private void PlayEffect(AudioClip? clip) => Play(SpecialSFXAudioSource, clip);

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Play();
    }
}
