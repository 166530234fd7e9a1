using Quillmarch.Engine;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Prefs;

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

    /// <summary>The live controller.</summary>
    public static AudioController? Instance;

    public AudioMixer? QMMixer;

    public AudioSource? IntroAudioSource;
    public AudioSource? AudioSource;
    public AudioClip? Intro;
    public AudioClip? EEE;
    public AudioClip? Groove;
    public AudioClip? Ambient1;
    public AudioClip? Ambient2;
    public AudioClip? Unlocks;

    public AudioSource? SpecialSFXAudioSource;
    public AudioClip? ButtonHover;
    public AudioClip? ButtonClick;
    public AudioClip? Bell;

    public AudioSource? TransitionAudioSource;
    public AudioClip? LightCandle;
    public AudioClip? FadeOutSound;
    public AudioClip? FadeInSound;
    public AudioClip? ActionPointerHappened;
    public AudioClip? Poof;
    public AudioClip? Web;
    public AudioClip? Chain;
    public AudioClip? Essence;
    public AudioClip? Shake;

    public List<AudioClip?> UnlockAudioClips = new();

    public AudioClip? CantMove;
    public AudioClip? TakeDamage;
    public AudioClip? FaceSlap;
    public AudioClip? QueenLaugh;
    public AudioClip? CrowCaw;
    public AudioClip? LilBoop;
    public AudioClip? LightClick;
    public AudioClip? CardTouch;
    public AudioClip? LevelUp;
    public AudioClip? ShortShake;
    public AudioClip? Deny;
    public AudioClip? ChainSnap;

    public List<AudioClip?> NewEssences = new();
    public List<AudioClip?> BarFillSounds = new();

    public AudioClip? LockBreakRiser;
    public AudioClip? LockBreakChainSnap;
    public AudioClip? Gong;
    public AudioClip? CandleOut;
    public AudioClip? DenyWithDelay;

    /// <summary>Game time at which the last bar-fill tick started.</summary>
    public float latestTimePlayedBarFill;

    public float minSoundDelayForBarFill = 0.15f;

    // Keys of the running mixer tweens: a new request on a parameter replaces the one still running.
    private readonly object _lowpassTweenKey = new();
    private readonly object _pitchTweenKey = new();
    private bool _subscribed;

    public const string PrefabName = "AudioController";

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
        AudioClip? E(string name) => library.HasEffect(name) ? library.Effect(name) : null;
        List<AudioClip?> L(string name) => library.List(name).ToList();
        AudioClip? M(string name) => library.FindSong(name) is null ? null : library.Loop(name);

        root.AddComponent<AudioController>(c =>
        {
            c.QMMixer = mixer;
            c.AudioSource = music;
            c.IntroAudioSource = intro;
            c.SpecialSFXAudioSource = effects;
            c.TransitionAudioSource = transition;
            c.Intro = E("Intro");
            c.EEE = E("EEE");
            c.Groove = M("Groove");
            c.Ambient1 = M("Ambient1");
            c.Ambient2 = M("Ambient2");
            c.Unlocks = M("Unlocks");
            c.ButtonHover = E("ButtonHover");
            c.ButtonClick = E("ButtonClick");
            c.Bell = E("Bell");
            c.LightCandle = E("LightCandle");
            c.FadeOutSound = E("FadeOutSound");
            c.FadeInSound = E("FadeInSound");
            c.ActionPointerHappened = E("ActionPointerHappened");
            c.Poof = E("Poof");
            c.Web = E("Web");
            c.Chain = E("Chain");
            c.Essence = E("Essence");
            c.Shake = E("Shake");
            c.UnlockAudioClips = L("UnlockAudioClips");
            c.CantMove = E("CantMove");
            c.TakeDamage = E("TakeDamage");
            c.FaceSlap = E("FaceSlap");
            c.QueenLaugh = E("QueenLaugh");
            c.CrowCaw = E("CrowCaw");
            c.LilBoop = E("LilBoop");
            c.LightClick = E("LightClick");
            c.CardTouch = E("CardTouch");
            c.LevelUp = E("LevelUp");
            c.ShortShake = E("ShortShake");
            c.Deny = E("Deny");
            c.ChainSnap = E("ChainSnap");
            c.NewEssences = L("NewEssences");
            c.BarFillSounds = L("BarFillSounds");
            c.LockBreakRiser = E("LockBreakRiser");
            c.LockBreakChainSnap = E("LockBreakChainSnap");
            c.Gong = E("Gong");
            c.CandleOut = E("CandleOut");
            c.DenyWithDelay = E("DenyWithDelay");
        });
    }

    protected override void OnEnable()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        if (!_subscribed)
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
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
            case "Candle":
            case "start":
                if (!IsPlayingAny(Ambient1, Ambient2)) PlayMusic(Ambient1);
                break;
            case "Store":
                if (!IsPlayingAny(Groove)) PlayMusic(Groove);
                break;
            case "Story":
                if (BetterPrefs.GetInt("currentOrder", 0) == UnlocksStoryOrder)
                    PlayMusic(Unlocks);
                else if (!IsPlayingAny(Ambient1, Ambient2))
                    PlayMusic(Ambient2);
                break;
            case "trailer":
                StopMusic();
                break;
        }
    }

    // The running music is kept only while it sounds: a source stopped on the wanted clip starts it again.
    private bool IsPlayingAny(AudioClip? a, AudioClip? b = null)
    {
        if (AudioSource is null || AudioSource.Clip is null || !AudioSource.IsPlaying) return false;
        return AudioSource.Clip == a || (b is not null && AudioSource.Clip == b);
    }

    private void PlayMusic(AudioClip? clip)
    {
        if (AudioSource is null) return;
        AudioSource.Clip = clip;
        AudioSource.Play();
    }

    private static void SetCursorSortingLayer(string layer)
    {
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

    public void PlayUnlocks() => PlayMusic(Unlocks);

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
        PlayEffect(BarFillSounds[EngineRandom.Range(0, BarFillSounds.Count)]);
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
