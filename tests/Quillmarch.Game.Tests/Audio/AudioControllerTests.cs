/*
 * Checks which music and effects the AudioController plays, on which source, and how scene loads,
 * game time and mixer tweens steer it. Most tests build an AudioFixture, load a scene, step frames
 * and then read the list of played records, where a new start of a clip appears as a new record.
 * Tests of the real prefab or of a left-over controller build their own HeadlessHost instead. The
 * controller is reached through the static AudioController.Instance, so tests without a fixture
 * clear it themselves. Times are counted in frames, 60 to the second, which keeps the results
 * repeatable.
 */
using Quillmarch.Engine;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;
using Cursor = Quillmarch.Engine.Rendering.Cursor;

namespace Quillmarch.Game.Tests.Audio;

public class AudioControllerTests
{
    // (music playing before, scene loaded, saved "currentOrder", music after, whether it was started anew)
    public static TheoryData<string?, string, int, string?, bool> MusicRules => new()
    {
        { null, "Candle", 0, "Ambient1", true },
        { null, "start", 0, "Ambient1", true },
        { "Groove", "Candle", 0, "Ambient1", true },
        { "Ambient2", "start", 0, "Ambient2", false },
        { "Ambient1", "Candle", 0, "Ambient1", false },
        { "Ambient1", "Store", 0, "Groove", true },
        { "Groove", "Store", 0, "Groove", false },
        { "Groove", "Story", 0, "Ambient2", true },
        { "Ambient1", "Story", 0, "Ambient1", false },
        { "Ambient2", "Story", 37, "Ambient2", false },
        { "Groove", "Story", 38, "Unlocks", true },
        { "Unlocks", "Story", 38, "Unlocks", true },
        { "Groove", "trailer", 0, null, false },
        { "Groove", "Compendium", 0, "Groove", false },
        { null, "Compendium", 0, null, false },
    };

    /// <summary>
    /// Puts the music source into the "before" state, loads the scene and compares the result with
    /// the table. Some rows differ just in whether the clip is started anew: at order 38 "Unlocks"
    /// starts again even when it is already playing, while "Groove" simply runs on in the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(MusicRules))]
    public void The_loaded_scene_chooses_the_music(string? before, string scene, int order, string? after, bool restarted)
    {
        using var audio = new AudioFixture();
        var music = audio.Controller.AudioSource!;
        if (before is not null)
        {
            music.Clip = ClipNamed(audio.Controller, before);
            music.Play();
        }
        // The saved order must be in place before the load, since the choice for "Story" is made
        // then: 37 still keeps "Ambient2", 38 switches to "Unlocks".
        BetterPrefs.SetInt("currentOrder", order);
        // Counted after the Play call above, so that the test's own start is not mistaken for a
        // restart by the scene.
        int recordsBefore = audio.On("MusicSource").Count();

        audio.Load(scene);

        // A stopped source may still hold a clip, so its name counts only while the source is
        // playing.
        Assert.Equal(after, music.IsPlaying ? music.Clip?.Name : null);
        Assert.Equal(restarted, audio.On("MusicSource").Count() > recordsBefore);
    }

    /// <summary>
    /// Uses the prefab rather than the fixture, whose ready-made tones would leave nothing to
    /// render. One step loads the scene and must end with the music still silent; later frames then
    /// bring the loop in without a further scene load.
    /// </summary>
    [Fact]
    public void A_loop_not_yet_made_is_rendered_while_frames_go_on_and_starts_when_ready()
    {
        AudioController.Instance = null;
        using var prefs = new PrefsScope();
        using var host = new HeadlessHost();
        SceneManager.Register("Boot", _ => AudioController.CreatePrefab().Instantiate());
        SceneManager.Register("Candle", _ => { });
        host.Start("Boot");
        var music = AudioController.Instance!.AudioSource!;

        SceneManager.LoadScene("Candle");
        host.Step();
        Assert.False(music.IsPlaying);
        Assert.True(host.RunUntil(() => music.IsPlaying, TimeSpan.FromSeconds(300)));
        Assert.Equal("Ambient1", music.Clip!.Name);
    }

    /// <summary>
    /// Holding on to the first record and finding the same one last proves that no new start took
    /// place. The play position backs this up: after 0.5 s and three loads of one frame each it
    /// stands near 0.55 s, whereas a restart by the last load would leave it close to 0.
    /// </summary>
    [Fact]
    public void Music_kept_across_loads_runs_on_without_a_break()
    {
        using var audio = new AudioFixture();
        audio.Load("Store");
        var groove = audio.LastMusic!;
        audio.StepSeconds(0.5f);
        audio.Load("Store");
        audio.Load("Compendium");
        audio.Load("Store");
        Assert.Same(groove, audio.LastMusic);
        Assert.False(groove.Stopped);
        Assert.True(audio.Controller.AudioSource!.Time > 0.4f);
    }

    /// <summary>
    /// Guards against comparing clip names alone: after a stop, the next scene may want the clip
    /// that was playing before, and it must still be started. The rows with "trailer" call
    /// StopMusic on music that the scene has already stopped, which must do no harm.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Store" }, "Store", "Groove")]
    [InlineData(new[] { "Candle" }, "start", "Ambient1")]
    [InlineData(new[] { "Candle", "trailer" }, "Candle", "Ambient1")]
    [InlineData(new[] { "Story", "trailer" }, "Story", "Ambient2")]
    public void Stopped_music_starts_again_when_a_scene_wants_it(string[] before, string next, string expected)
    {
        using var audio = new AudioFixture();
        foreach (var scene in before) audio.Load(scene);
        audio.Controller.StopMusic();
        Assert.False(audio.Controller.AudioSource!.IsPlaying);

        audio.Load(next);

        Assert.True(audio.Controller.AudioSource.IsPlaying);
        Assert.Equal(expected, audio.LastMusic!.ClipName);
    }

    /// <summary>
    /// Starting "Unlocks" by hand replaces the store's loop on the music source and keeps the
    /// "Music" group, so StopMusic ends that record too.
    /// </summary>
    [Fact]
    public void Play_unlocks_and_stop_music_drive_the_music_source()
    {
        using var audio = new AudioFixture();
        audio.Load("Store");
        audio.Controller.PlayUnlocks();
        Assert.Equal(("Unlocks", "Music"), (audio.LastMusic!.ClipName, audio.LastMusic.Group));
        audio.Controller.StopMusic();
        Assert.True(audio.LastMusic.Stopped);
        Assert.False(audio.Controller.AudioSource!.IsPlaying);
    }

    // (operation, seconds after the scene load, whether it sounds)
    public static TheoryData<string, float, bool> Guards => new()
    {
        { "ButtonHover", 0.3f, false },
        { "ButtonHover", 0.6f, true },
        { "LilBoop", 0.6f, false },
        { "LilBoop", 1.1f, true },
        { "LightClick", 0.9f, false },
        { "LightClick", 1.1f, true },
        { "ButtonClick", 0f, true },
    };

    /// <summary>
    /// The delays bracket each guard: hover is silent at 0.3 s and sounds at 0.6 s, LilBoop turns
    /// between 0.6 and 1.1 s, LightClick between 0.9 and 1.1 s. ButtonClick has no wait and sounds
    /// at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guards))]
    public void Quiet_sounds_wait_after_a_scene_load(string clip, float seconds, bool sounds)
    {
        using var audio = new AudioFixture();
        // Two seconds pass before the load, so a guard that measured from the start of the engine
        // instead of from the scene load would let the early sounds through and fail the test.
        audio.StepSeconds(2);
        audio.Load("Candle");
        audio.StepSeconds(seconds);
        // Drops earlier records, leaving just what the call below adds.
        audio.Runtime().Audio.ClearPlayed();

        var c = audio.Controller;
        Action play = clip switch
        {
            "ButtonHover" => c.PlayButtonHover,
            "LilBoop" => c.PlayLilBoop,
            "LightClick" => c.PlayLightClick,
            _ => c.PlayButtonClick,
        };
        play();

        Assert.Equal(sounds, audio.Played.Any(p => p.ClipName == clip));
    }

    [Fact]
    public void The_hover_guard_counts_game_time_so_a_paused_scene_stays_quiet()
    {
        using var audio = new AudioFixture();
        audio.Load("Store");
        audio.StepSeconds(0.2f);
        // Only 0.2 s of game time has passed when the scale drops to 0. The following second of
        // frames adds none, so the hover sound is still inside its guard.
        Time.TimeScale = 0;
        audio.StepSeconds(1);
        audio.Controller.PlayButtonHover();
        Assert.DoesNotContain(audio.Played, p => p.ClipName == "ButtonHover");
    }

    [Fact]
    public void A_scene_load_puts_the_cursor_back_on_the_default_layer()
    {
        using var audio = new AudioFixture();
        // The layer is changed while the scene is being built, so the reset has to come after that
        // step; a reset made before it would leave "Spotlight" in place.
        SceneManager.Register("WithUtilities", _ =>
        {
            new GameObject("utilities").AddComponent<U>();
            Cursor.SortingLayerName = "Spotlight";
        });
        audio.Load("WithUtilities");
        Assert.Equal("Default", Cursor.SortingLayerName);
    }

    [Fact]
    public void Ducking_tweens_the_lowpass_over_a_second_and_a_scene_load_opens_it_again()
    {
        using var audio = new AudioFixture();
        // Lets a second pass first, so that a tween begun by the boot scene cannot mix with the
        // values measured below.
        audio.StepSeconds(1.1f);
        Assert.Equal(AudioController.OpenLowpass, audio.Mixer.GetFloat(AudioMixer.MusicLowpassParameter));

        audio.Controller.DuckMusic(500);
        audio.StepSeconds(0.5f);
        float half = audio.Mixer.GetFloat(AudioMixer.MusicLowpassParameter);
        // Halfway through, the cutoff must lie clearly between the open value and 500, which rules
        // out both a jump and a tween that has not begun. The next 0.6 s take it past the
        // one-second mark to its target.
        Assert.InRange(half, 600, 21000);
        audio.StepSeconds(0.6f);
        Assert.Equal(500, audio.Mixer.Music.LowpassCutoff, 0.01f);

        audio.Controller.SetPitch(0.7f);
        audio.StepSeconds(1.1f);
        Assert.Equal(0.7f, audio.Mixer.Music.Pitch, 0.001f);

        // "Compendium" leaves the music alone, so the return of cutoff and pitch comes from the
        // load itself and not from a change of clip.
        audio.Load("Compendium");
        audio.StepSeconds(1.1f);
        Assert.Equal(AudioController.OpenLowpass, audio.Mixer.Music.LowpassCutoff, 0.01f);
        Assert.Equal(1f, audio.Mixer.Music.Pitch, 0.001f);
    }

    /// <summary>
    /// Counting from the duck, the undo comes at 0.5 s and the checks at 1.1 s and 1.6 s. At 1.1 s
    /// a duck still running would have pulled the cutoff down to 500; by 1.6 s the undo has had its
    /// full second and the filter is open.
    /// </summary>
    [Fact]
    public void A_new_mixer_request_replaces_the_one_still_running()
    {
        using var audio = new AudioFixture();
        audio.StepSeconds(1.1f);
        audio.Controller.DuckMusic(500);
        audio.StepSeconds(0.5f);
        audio.Controller.UnDuckMusic();
        audio.StepSeconds(0.6f);
        // The duck would have ended here; the undo keeps rising instead.
        Assert.True(audio.Mixer.Music.LowpassCutoff > 5000);
        audio.StepSeconds(0.5f);
        Assert.Equal(AudioController.OpenLowpass, audio.Mixer.Music.LowpassCutoff, 0.01f);
    }

    /// <summary>
    /// The second controller is made while the first is live, so it must give way: its object is
    /// gone after a further frame, and Instance, the music and the enabled state of the first are
    /// unchanged. The first sits in the persistent scene, which is why it outlasts the load.
    /// </summary>
    [Fact]
    public void A_later_duplicate_destroys_its_own_object_and_the_first_plays_on()
    {
        using var audio = new AudioFixture();
        SceneManager.Register("WithDuplicate", _ => AudioFixture.ToneController(new GameObject("Duplicate")));
        audio.Load("Store");
        var groove = audio.LastMusic!;

        audio.Load("WithDuplicate");
        audio.Host.Step();

        Assert.Same(audio.Controller, AudioController.Instance);
        Assert.Null(GameObject.Find("Duplicate"));
        Assert.False(groove.Stopped);
        Assert.True(audio.Controller.IsActiveAndEnabled);
        Assert.Same(audio.Runtime().Scenes.Persistent, audio.Controller.GameObject.Scene);
    }

    [Fact]
    public void A_controller_left_by_an_ended_engine_does_not_count_as_live()
    {
        using (var first = new AudioFixture())
        {
            first.Host.Quit();
        }
        // An instance still set from an engine that has gone (its object destroyed) does not block the next one.
        using var host = new HeadlessHost();
        var stale = new GameObject("stale").AddComponent<AudioController>();
        EngineObject.Destroy(stale.GameObject);
        host.Step();
        // Put back by hand, since the field must point at a destroyed object for the case to
        // arise. The new controller has to ask whether the old one is alive; a plain null test
        // would make it treat itself as the duplicate.
        AudioController.Instance = stale;
        var live = new GameObject("live").AddComponent<AudioController>();
        Assert.Same(live, AudioController.Instance);
        Assert.True(live.IsAlive());
        AudioController.Instance = null;
    }

    /// <summary>
    /// With 5 entries the index rises to 4, falls back to 0 at 8, rises again to 4 at 12 and stays
    /// there, so 13 and 40 both give 4. With 4 entries, 7 is one step into the second rise and
    /// gives 1, and -2 gives 2. A single entry always gives 0, and an empty list gives -1, meaning
    /// no entry.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 40 }, new[] { 0, 1, 2, 3, 4, 3, 2, 1, 0, 1, 2, 3, 4, 4, 4 })]
    [InlineData(4, new[] { 7, -2 }, new[] { 1, 2 })]
    [InlineData(1, new[] { 0, 1, 2, 3 }, new[] { 0, 0, 0, 0 })]
    [InlineData(0, new[] { 0, 3 }, new[] { -1, -1 })]
    public void Sequences_walk_up_and_back_down(int count, int[] nums, int[] expected)
    {
        Assert.Equal(expected, nums.Select(n => AudioController.PingPongIndex(n, count)));
    }

    [Fact]
    public void Sequence_operations_play_the_walked_entry_and_an_empty_list_plays_nothing()
    {
        // Four entries make the walk visible: number 7 has gone up to 3, down to 0 at 6 and up
        // again to entry 1, while number 2 is still on the first rise.
        using var audio = new AudioFixture(listLength: 4);
        audio.Controller.PlayNewEssences(7);
        audio.Controller.PlayUnlockThing(2);
        Assert.Equal(["NewEssences[1]", "UnlockAudioClips[2]"], audio.On("EffectsSource").Select(p => p.ClipName));

        // With the list empty the index is -1, so the call must neither throw nor add a third
        // record.
        audio.Controller.UnlockAudioClips.Clear();
        audio.Controller.PlayUnlockThing(3);
        Assert.Equal(2, audio.On("EffectsSource").Count());
    }

    /// <summary>
    /// The gap is measured from the last tick that sounded, not from the last call. The call 0.1 s
    /// after a tick is refused; the one at 0.2 s sounds, though it comes just 0.1 s after the
    /// refused call.
    /// </summary>
    [Fact]
    public void Bar_fill_ticks_are_spaced_by_game_time()
    {
        using var audio = new AudioFixture();
        var c = audio.Controller;
        c.PlayBarFillSound(); // within the first 0.15 s of game time
        Assert.Empty(audio.On("EffectsSource"));

        audio.StepSeconds(1);
        c.PlayBarFillSound();
        audio.StepSeconds(0.1f);
        c.PlayBarFillSound();
        Assert.Single(audio.On("EffectsSource"));

        audio.StepSeconds(0.1f);
        c.PlayBarFillSound();
        Assert.Equal(2, audio.On("EffectsSource").Count());
        Assert.All(audio.On("EffectsSource"), p => Assert.StartsWith("BarFillSounds[", p.ClipName));
        Assert.Equal(Time.GameTime, c.latestTimePlayedBarFill);
    }

    /// <summary>
    /// Gong and Deny share the effects source, so the later one stops the earlier. The fade sound
    /// between them has a source of its own and plays on, as does the store's music. No frames pass
    /// between the calls, so no clip can have ended by itself.
    /// </summary>
    [Fact]
    public void One_effect_cuts_off_the_one_before_on_the_same_source_only()
    {
        using var audio = new AudioFixture();
        audio.StepSeconds(1.1f);
        audio.Load("Store");
        audio.Controller.PlayGong();
        audio.Controller.PlayFadeInSound();
        audio.Controller.PlayDeny();
        var gong = audio.Played.Single(p => p.ClipName == "Gong");
        var fade = audio.Played.Single(p => p.ClipName == "FadeInSound");
        Assert.True(gong.Stopped);
        Assert.False(fade.Stopped);
        Assert.Equal("TransitionSource", fade.SourceName);
        Assert.False(audio.LastMusic!.Stopped);
    }

    /// <summary>
    /// Pairs a play method with the name of the clip it must sound. The names do not always match,
    /// as PlayPointerSound shows. The methods are called by reflection without arguments, so those
    /// that take a number do not belong here.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(AudioController.PlayButtonClick), "ButtonClick" },
        { nameof(AudioController.PlayButtonHover), "ButtonHover" },
        { nameof(AudioController.PlayLightCandle), "LightCandle" },
        { nameof(AudioController.PlayBell), "Bell" },
        { nameof(AudioController.PlayFadeOutSound), "FadeOutSound" },
        { nameof(AudioController.PlayFadeInSound), "FadeInSound" },
        { nameof(AudioController.PlayPointerSound), "ActionPointerHappened" },
        { nameof(AudioController.PlayPoof), "Poof" },
        { nameof(AudioController.PlayWeb), "Web" },
        { nameof(AudioController.PlayChain), "Chain" },
        { nameof(AudioController.PlayEssence), "Essence" },
        { nameof(AudioController.PlayShake), "Shake" },
        { nameof(AudioController.PlayShortShake), "ShortShake" },
        { nameof(AudioController.PlayCantMove), "CantMove" },
        { nameof(AudioController.PlayTakeDamage), "TakeDamage" },
        { nameof(AudioController.PlayFaceSlap), "FaceSlap" },
        { nameof(AudioController.PlayQueenLaugh), "QueenLaugh" },
        { nameof(AudioController.PlayCrowCaw), "CrowCaw" },
        { nameof(AudioController.PlayLilBoop), "LilBoop" },
        { nameof(AudioController.PlayLightClick), "LightClick" },
        { nameof(AudioController.PlayCardTouch), "CardTouch" },
        { nameof(AudioController.PlayLevelUp), "LevelUp" },
        { nameof(AudioController.PlayDeny), "Deny" },
        { nameof(AudioController.PlayChainSnap), "ChainSnap" },
        { nameof(AudioController.PlayLockBreakRiser), "LockBreakRiser" },
        { nameof(AudioController.PlayLockBreakChainSnap), "LockBreakChainSnap" },
        { nameof(AudioController.PlayGong), "Gong" },
        { nameof(AudioController.PlayCandleOut), "CandleOut" },
        { nameof(AudioController.PlayDenyWithDelay), "DenyWithDelay" },
    };

    [Fact]
    public void The_prefab_plays_the_library_sounds_on_its_own_sources()
    {
        using var prefs = new PrefsScope();
        // Cleared before the boot scene runs, because a live controller left in the field would
        // make the new one destroy itself as a duplicate.
        AudioController.Instance = null;
        using var host = new HeadlessHost();
        var library = SoundLibrary.Load();
        SceneManager.Register("Boot", _ => AudioController.CreatePrefab(library).Instantiate());
        SceneManager.Register("Candle", _ => { });
        host.Start("Boot");
        var c = AudioController.Instance!;
        Assert.Equal(AudioController.PrefabName, c.GameObject.Name);
        Assert.Same(host.Runtime.Scenes.Persistent, c.GameObject.Scene);

        SceneManager.LoadScene("Candle");
        // The loop is made over the frames after the scene loads and starts once it is ready.
        Assert.True(host.RunUntil(() => c.AudioSource!.IsPlaying, TimeSpan.FromSeconds(300)), "the candle scene's music never started");
        Assert.Equal(("Ambient1", "Music"), (c.AudioSource!.Clip!.Name, host.Runtime.Audio.Played.Last().Group));
        Assert.True(c.AudioSource.Loop);
        Assert.Same(library.Loop("Ambient1"), c.Ambient1);
        Assert.Same(library.Effect("Gong"), c.Gong);

        // ButtonHover, LilBoop and LightClick stay silent shortly after a load, so these calls
        // count on the wait for the music having run past their guards. The clip names differ from
        // row to row, so a method that plays nothing leaves the previous record last and fails the
        // name check.
        foreach (var (operation, clip) in Operations.Select(row => ((string)row[0], (string)row[1])))
        {
            typeof(AudioController).GetMethod(operation)!.Invoke(c, null);
            var played = host.Runtime.Audio.Played.Last();
            Assert.Equal(clip, played.ClipName);
            Assert.Equal("Effects", played.Group);
        }
        foreach (var list in new[] { c.UnlockAudioClips, c.NewEssences, c.BarFillSounds })
            Assert.All(list, Assert.NotNull);
        // Needed beside the loop above, since Assert.All passes on an empty list.
        Assert.NotEmpty(c.BarFillSounds);
        AudioController.Instance = null;
    }

    /// <summary>
    /// Looks up the public property that bears the clip's name. This works because the fixture
    /// names its tones after those properties; a name without a property fails here.
    /// </summary>
    private static AudioClip ClipNamed(AudioController c, string name) =>
        (AudioClip)typeof(AudioController).GetProperty(name)!.GetValue(c)!;
}

internal static class AudioFixtureExtensions
{
    public static Runtime Runtime(this AudioFixture fixture) => fixture.Host.Runtime;
}
