/*
 * Checks SoundLibrary both against the game's own authored content and against small files written
 * for one test. Load reads effects, lists and songs and gathers faults in Errors, while clips are
 * made when asked for, or ahead of time through RenderEffects and the Prepare methods. Whichever
 * way a clip is first made, later requests must return that same object. Malformed files must each
 * give one error that names the file, without stopping the others from loading.
 */
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.Tests.Audio;

public class SoundLibraryTests
{
    /// <summary>
    /// Reads the content folder beside the test assembly, so the tests that use it fail when a
    /// promised sound is missing from the authored files.
    /// </summary>
    private static ContentFolder GameContent => new(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void Every_promised_effect_list_entry_and_loop_is_authored_and_sounds()
    {
        var library = SoundLibrary.Load(GameContent);
        Assert.Empty(library.Errors);

        foreach (var name in SoundLibrary.ControllerEffects) AssertSounds(library.Effect(name), name);
        foreach (var list in SoundLibrary.ControllerLists)
        {
            var clips = library.List(list);
            // A list needs at least two entries, and no clip may stand in it twice.
            Assert.True(clips.Count >= 2, list);
            Assert.All(clips, c => AssertSounds(c, list));
            Assert.Equal(clips.Count, clips.Distinct().Count());
        }
        var card = library.List(SoundLibrary.CardClips);
        // The promised numbers are used directly as list indexes, so shortening or reordering the
        // list changes which clip a number means, and a number past the end throws.
        foreach (int n in SoundLibrary.CardClipNumbers) AssertSounds(card[n], $"card clip {n}");
        var store = library.List(SoundLibrary.StoreClips);
        foreach (int n in SoundLibrary.StoreClipNumbers) AssertSounds(store[n], $"store clip {n}");

        foreach (var name in SoundLibrary.Loops)
        {
            var loop = library.Loop(name);
            AssertSounds(loop, name);
            // Authored loops must last from 20 to 40 seconds, which follows from bars, beats and
            // tempo in the song file.
            Assert.InRange(loop!.Length, 20, 40);
        }
    }

    [Fact]
    public void Rendering_up_front_renders_every_effect_once()
    {
        var library = SoundLibrary.Load(GameContent);
        library.RenderEffects();
        var names = library.EffectNames.ToList();
        Assert.Contains("Gong", names);
        // Holds the clip objects from the first pass. The second RenderEffects must leave these
        // same objects in place, so rendering again would be caught even if the samples were
        // equal.
        var rendered = names.ToDictionary(n => n, n => library.Effect(n));
        Assert.All(rendered, pair => AssertSounds(pair.Value, pair.Key));

        library.RenderEffects();
        Assert.All(names, n => Assert.Same(rendered[n], library.Effect(n)));
    }

    [Fact]
    public void Loops_and_effects_made_off_the_frame_loop_match_those_made_at_once_and_are_kept()
    {
        // The host supplies the frames: RunUntil steps it until both tasks have completed, or
        // gives up at the time limit.
        using var host = new Quillmarch.Engine.Hosting.HeadlessHost();
        var library = SoundLibrary.Load(GameContent);
        // Asked for at once before the worker reaches it: this clip is the one kept.
        var gong = library.Effect("Gong");
        var loop = library.PrepareLoopAsync("Ambient1");
        var effects = library.PrepareEffectsAsync();
        // Must come before the host is stepped: it shows that the call returned without rendering
        // the loop first.
        Assert.False(loop.IsCompleted);
        Assert.True(host.RunUntil(() => loop.IsCompleted && effects.IsCompleted, TimeSpan.FromSeconds(300)));

        Assert.True(loop.IsCompletedSuccessfully && effects.IsCompletedSuccessfully && library.IsLoopReady("Ambient1"));
        var clip = library.Loop("Ambient1")!;
        Assert.True(clip.Is16Bit);
        // Compares with a fresh render made directly from the definition, so the background path
        // may not differ by even one sample.
        Assert.Equal(MusicSequencer.Render(library.FindSong("Ambient1")!).CopySamples(), clip.CopySamples());
        // The background pass covers Gong too, but must not replace the clip already handed out.
        Assert.Same(gong, library.Effect("Gong"));
        Assert.Equal(SoundSynth.Render(library.FindEffect("Bell")!).CopySamples(), library.Effect("Bell")!.CopySamples());
    }

    [Fact]
    public void A_base_effect_lends_its_fields_and_the_file_overrides_them()
    {
        // Late takes its delay from itself, transpose from High, and duration, volume and layer
        // from Low, so the values pass through two levels of base.
        using var content = new TempContent(("audio/effects/a.json", """
            { "effects": {
                "Low": { "duration": 0.3, "volume": 0.5, "layers": [ { "wave": "square", "pitch": 200 } ] },
                "High": { "base": "Low", "transpose": 12 },
                "Late": { "base": "High", "delay": 0.2 }
            } }
            """));
        var library = SoundLibrary.Load(new ContentFolder(content.Root));

        Assert.Empty(library.Errors);
        var late = library.FindEffect("Late")!;
        Assert.Equal((0.3f, 0.5f, 12f, 0.2f, Waveform.Square), (late.Duration, late.Volume, late.Transpose, late.Delay, late.Layers[0].Wave));
        var low = library.Effect("Low")!.CopySamples();
        var high = library.Effect("High")!.CopySamples();
        // Transposing by 12 semitones doubles the frequency, so the zero crossings should double
        // as well. The cast avoids integer division, which would round 1.95 down to 1.
        Assert.InRange((float)SoundSynthTests.Crossings(high) / SoundSynthTests.Crossings(low), 1.9f, 2.1f);
    }

    /// <summary>
    /// Each row holds one fault, from a misspelt value or field to JSON that breaks off. The list
    /// row defines no effect at all, so there the error concerns the missing name Nowhere.
    /// </summary>
    [Theory]
    [InlineData("""{ "effects": { "Bad": { "duration": 0.2, "layers": [ { "wave": "sqare" } ] } } }""", "effect 'Bad', layer 1: 'wave' \"sqare\" is not one of")]
    [InlineData("""{ "effects": { "Bad": { "duraton": 0.2 } } }""", "effect 'Bad': unknown field 'duraton'")]
    [InlineData("""{ "effects": { "Bad": { "volume": 3 } } }""", "effect 'Bad': 'volume' is 3; it must be from 0 to 1")]
    [InlineData("""{ "effects": { "Bad": { "base": "Bad" } } }""", "'base' goes round in a circle")]
    [InlineData("""{ "effects": { "Bad": { "duration": 0.1, "release": 0.5 } } }""", "do not fit in 'duration'")]
    [InlineData("""{ "lists": { "L": ["Nowhere"] } }""", "list 'L' entry 0 names 'Nowhere'")]
    [InlineData("""{ "effects": { "Bad": { "duration": 0.2, } """, "not valid JSON")]
    public void A_malformed_effect_is_an_error_naming_the_file_and_the_rest_still_loads(string json, string expected)
    {
        using var content = new TempContent(
            ("audio/effects/broken.json", json),
            ("audio/effects/good.json", """{ "effects": { "Fine": { "duration": 0.1 } } }"""));
        // The sink has to be open before Load, because that is when the errors are logged.
        using var log = new CaptureLogSink();
        var library = SoundLibrary.Load(new ContentFolder(content.Root));

        var error = Assert.Single(library.Errors);
        Assert.StartsWith("Sound file 'audio/effects/broken.json'", error);
        Assert.Contains(expected, error);
        Assert.Contains(log.Errors, e => e.Message == error);
        Assert.False(library.HasEffect("Bad"));
        Assert.NotNull(library.Effect("Fine"));
    }

    [Theory]
    [InlineData("\"tempo\": 500", "'tempo' is 500")]
    [InlineData("\"mode\": \"blues\"", "'mode' \"blues\" is not one of")]
    [InlineData("\"tracks\": [ { \"instrument\": \"organ\", \"bars\": [\"1\"] } ]", "track 1: no instrument named 'organ'")]
    [InlineData("\"tracks\": [ { \"instrument\": \"pad\", \"bars\": [\"1 . 9z\"] } ]", "track 1: bar 1: '9z' is not a note")]
    public void A_malformed_song_is_an_error_naming_the_file(string field, string expected)
    {
        // The field is added to a song that is valid without it. Rows that bring their own tracks
        // would leave two "tracks" keys, so the Replace removes the default one; for the tempo and
        // mode rows it finds nothing and changes nothing.
        string song = $$"""
            { "name": "S", "instruments": { "pad": { "layers": [ { "wave": "sine" } ] } },
              "tracks": [ { "instrument": "pad", "bars": ["1"] } ], {{field}} }
            """.Replace("\"tracks\": [ { \"instrument\": \"pad\", \"bars\": [\"1\"] } ], \"tracks\"", "\"tracks\"");
        using var content = new TempContent(("audio/music/S.json", song));
        using var log = new CaptureLogSink();
        var library = SoundLibrary.Load(new ContentFolder(content.Root));

        var error = Assert.Single(library.Errors);
        Assert.StartsWith("Sound file 'audio/music/S.json'", error);
        Assert.Contains(expected, error);
        Assert.Null(library.FindSong("S"));
    }

    /// <summary>
    /// Requires a clip that exists and whose peak lies above 0.05 and at most 1. A silent clip has
    /// peak 0 and fails, and so does one that goes beyond full scale.
    /// </summary>
    private static void AssertSounds(Quillmarch.Engine.Audio.AudioClip? clip, string what)
    {
        Assert.True(clip is not null, $"{what} is missing");
        var s = clip!.CopySamples();
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        Assert.True(peak is > 0.05f and <= 1f, $"{what} peaks at {peak}");
    }
}
