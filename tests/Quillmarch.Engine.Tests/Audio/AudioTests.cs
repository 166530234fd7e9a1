/*
 * Checks the audio system without a sound device. The tests that play something open a
 * HeadlessHost, build sources with Source, then either step the host or pull interleaved stereo
 * through Render and compare it with values worked out from clip, volume, group and pitch. Render
 * goes through Runtime.Current, so a host must be open first. Rendering moves playing voices on,
 * so later checks depend on how much was rendered before them.
 */
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;

namespace Quillmarch.Engine.Tests.Audio;

public class AudioTests
{
    private const int Rate = AudioSystem.OutputSampleRate;

    /// <summary>
    /// A mono clip holding one value throughout, so the expected mix is plain arithmetic. The
    /// length is cut down to whole frames.
    /// </summary>
    private static AudioClip Constant(string name, float value, float seconds) =>
        new(name, Rate, 1, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>
    /// The samples are interleaved, so the clip has pcm.Length / channels frames. The native buffer
    /// passes to the clip, whose disposal decides when it is freed.
    /// </summary>
    private static AudioClip Pcm16(string name, int channels, short[] pcm)
    {
        var samples = new NativeSamples<short>(pcm.Length);
        pcm.CopyTo(samples.Span);
        return new AudioClip(name, Rate, channels, samples);
    }

    /// <summary>
    /// PlayOnAwake is cleared in the configure callback, which runs before Awake, so nothing sounds
    /// until a test calls Play.
    /// </summary>
    private static AudioSource Source(string name, AudioMixerGroup? group = null) =>
        new GameObject(name).AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.OutputAudioMixerGroup = group;
        });

    /// <summary>
    /// Two floats per frame: index 2n is the left sample of frame n and 2n + 1 the right.
    /// </summary>
    private static float[] Render(float seconds)
    {
        var buffer = new float[(int)(seconds * Rate) * 2];
        Runtime.Current.Audio.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// Takes the left channel only, hence the step of 2 and the division by the frame count.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> stereo)
    {
        double sum = 0;
        for (int i = 0; i < stereo.Length; i += 2) sum += stereo[i] * stereo[i];
        return Math.Sqrt(sum / (stereo.Length / 2));
    }

    /// <summary>
    /// Counts sign changes in the left channel, with zero taken as positive. A tone crosses twice
    /// per cycle, so one second of 440 Hz gives about 880.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> stereo)
    {
        int n = 0;
        for (int i = 2; i < stereo.Length; i += 2)
            if ((stereo[i - 2] < 0) != (stereo[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Plays_are_recorded_and_end_without_a_device_mixed_or_not(bool mixes)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { MixesAudio = mixes });
        var audio = host.Runtime.Audio;
        var music = Source("MusicSource", audio.Mixer.Music);
        var sfx = Source("SFX", audio.Mixer.Effects);
        music.Clip = Constant("Groove", 0.1f, 10);
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        sfx.Clip = Constant("Deny", 0.1f, 0.1f);
        sfx.Play();
        // Twelve steps of 1/60 s make 0.2 s: past the end of the 0.1 s Deny clip, but well inside
        // the looping Groove.
        host.Step(12);

        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.2f, music.Time, 2);
        // Playing a new clip on the same source cuts Groove off, so its record reads stopped, not
        // finished. Deny ran out by itself and reads the other way round.
        music.Clip = Constant("Ambient1", 0.1f, 10);
        music.Play();
        music.Stop();

        var played = audio.Played.Select(r => (r.ClipName, r.SourceName, r.Group, r.Volume, r.Stopped, r.Finished)).ToArray();
        Assert.Equal(new[]
        {
            ("Groove", "MusicSource", "Music", 0.5f, true, false),
            ("Deny", "SFX", "Effects", 1f, false, true),
            ("Ambient1", "MusicSource", "Music", 0.5f, true, false),
        }, played);
        Assert.False(music.IsPlaying);
        // With no output attached nothing is queued, even when the host mixes.
        Assert.Equal(0, audio.QueuedFrames);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_stop_stops_them_all()
    {
        using var host = new HeadlessHost();
        var source = Source("Portrait");
        source.Clip = Constant("Hum", 0.1f, 1);
        source.Play();
        // The one-shot's own volume scales it: 0.2 * 0.5 = 0.1. With the clip's 0.1 and the second
        // one-shot's 0.2 the mix comes to 0.4.
        source.PlayOneShot(Constant("Hit", 0.2f, 1), 0.5f);
        source.PlayOneShot(Constant("Hit", 0.2f, 1));

        var mix = Render(0.1f);
        Assert.Equal(0.1f + 0.1f + 0.2f, mix[100], 4);
        Assert.Equal(mix[100], mix[101]);
        Assert.Equal(3, host.Runtime.Audio.VoiceCount);
        Assert.Equal(2, host.Runtime.Audio.Played.Count(r => r.OneShot));

        source.Pause();
        Assert.False(source.IsPlaying);
        // Pausing the source silences its one-shots along with its clip.
        Assert.All(Render(0.01f), v => Assert.Equal(0, v));
        source.UnPause();
        source.Stop();
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        Assert.All(host.Runtime.Audio.Played, r => Assert.True(r.Stopped));
    }

    [Fact]
    public void Music_lowpass_attenuates_a_high_tone_but_passes_a_low_one()
    {
        using var host = new HeadlessHost();
        var mixer = host.Runtime.Audio.Mixer;
        var source = Source("Music", mixer.Music);
        source.Loop = true;

        double Level(float frequency, float cutoff)
        {
            Assert.True(mixer.SetFloat(AudioMixer.MusicLowpassParameter, cutoff));
            source.Clip = AudioClip.Tone("tone", frequency, 1);
            source.Play();
            // The buffer holds Rate floats for 0.5 s, so the slice drops the first 0.25 s and
            // measures only after the change of tone and cutoff has settled.
            return Rms(Render(0.5f).AsSpan(Rate / 2));
        }

        // The nearly open filter gives the reference level. The calls share one source and mixer,
        // so the last call leaves the cutoff at the 500 read back below.
        double openHigh = Level(8000, 22000);
        double cutHigh = Level(8000, 500);
        double cutLow = Level(100, 500);
        Assert.True(cutHigh < openHigh * 0.01, $"8 kHz through a 500 Hz low-pass: {cutHigh} vs {openHigh}");
        Assert.True(cutLow > openHigh * 0.9, $"100 Hz through a 500 Hz low-pass: {cutLow} vs {openHigh}");
        Assert.Equal(500, mixer.GetFloat(AudioMixer.MusicLowpassParameter));
    }

    [Theory]
    [InlineData(1f, 1f, 440)]
    [InlineData(2f, 1f, 880)]
    [InlineData(0.5f, 1f, 220)]
    [InlineData(1f, 1.5f, 660)]
    public void Music_pitch_and_source_pitch_change_the_played_rate(float groupPitch, float sourcePitch, int expectedHz)
    {
        using var host = new HeadlessHost();
        var mixer = host.Runtime.Audio.Mixer;
        var music = Source("Music", mixer.Music);
        var other = Source("Other", mixer.Effects);
        music.Pitch = sourcePitch;
        mixer.SetFloat(AudioMixer.MusicPitchParameter, groupPitch);
        music.Clip = AudioClip.Tone("tone", 440, 4);
        music.Play();
        other.Clip = AudioClip.Tone("tone", 440, 4);

        int crossings = ZeroCrossings(Render(1));
        // Two crossings make one cycle. With pitch 1.5 a 440 Hz tone should give about 1320
        // crossings, or 660 Hz; the margin of 3 covers the cut at the edges.
        Assert.InRange(crossings / 2.0, expectedHz - 3, expectedHz + 3);
        // Time counts seconds of the clip, not of the output: one rendered second at a combined
        // pitch of 2 reads as 2.
        Assert.Equal(groupPitch * sourcePitch, music.Time / 1f, 2);
        Assert.False(mixer.SetFloat("NoSuchParameter", 1));
    }

    [Fact]
    public void Group_volume_in_db_and_the_output_queue()
    {
        using var host = new HeadlessHost();
        var audio = host.Runtime.Audio;
        // Attaching an output is what makes stepping the host fill the queue.
        audio.OutputAttached = true;
        // -6.0206 dB is a gain of 10^(-6.0206 / 20) = 0.5, so the 0.5 clip comes out at 0.25.
        audio.Mixer.SetFloat("EffectsVolume", -6.0206f);
        var source = Source("SFX", audio.Mixer.Effects);
        source.Clip = Constant("Tick", 0.5f, 2);
        source.Play();
        host.Step(6);

        Assert.Equal(Rate / 10, audio.QueuedFrames);
        // Ten floats more than the queue holds: ReadOutput returns the number of floats it
        // delivered, not frames, and the tail reads as silence.
        var read = new float[audio.QueuedFrames * 2 + 10];
        Assert.Equal(read.Length - 10, audio.ReadOutput(read));
        Assert.Equal(0.25f, read[500], 3);
        Assert.Equal(0f, read[^1]);
    }

    [Fact]
    public void A_16_bit_stereo_clip_plays_its_two_channels_at_full_scale()
    {
        using var host = new HeadlessHost();
        var pcm = new short[Rate * 2];
        // Samples scale by 1 / 32768, so 16384 becomes 0.5 and short.MinValue exactly -1.
        // Different values per channel would show a swap.
        for (int i = 0; i < pcm.Length; i += 2) (pcm[i], pcm[i + 1]) = (16384, short.MinValue);
        var clip = Pcm16("Pcm", 2, pcm);
        Assert.Equal((Rate, true), (clip.Frames, clip.Is16Bit));
        Assert.Equal(new[] { 0.5f, -1f }, clip.CopySamples()[..2]);
        // Samples gives no view of 16-bit data; CopySamples converts it instead.
        Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);

        var source = Source("Music");
        source.Clip = clip;
        source.Play();
        var played = Render(0.1f);
        Assert.Equal((0.5f, -1f), (played[1000], played[1001]));
    }

    /// <summary>
    /// The clip lasts 0.2 s and 0.5 s is rendered. Pitch 1 runs off the end into silence, 0.73
    /// covers 0.365 s of clip and so wraps once, and 1.9 ends after about 0.105 s.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(2, true, 0.73f)]
    [InlineData(2, false, 1.9f)]
    public void A_16_bit_clip_mixes_exactly_as_the_same_samples_held_as_floats(int channels, bool loop, float pitch)
    {
        using var host = new HeadlessHost();
        var pcm = new short[Rate / 5 * channels];
        // The fixed seed repeats the same noise on each run. Next excludes its upper bound, so the
        // + 1 lets short.MaxValue occur.
        var random = new Random(7);
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)random.Next(short.MinValue, short.MaxValue + 1);
        var native = Pcm16("Native", channels, pcm);
        var floats = new AudioClip("Floats", Rate, channels, pcm.Select(s => s / 32768f).ToArray());
        Assert.Equal(floats.CopySamples(), native.CopySamples());

        float[] Played(AudioClip clip)
        {
            var source = Source(clip.Name);
            (source.Clip, source.Loop, source.Pitch) = (clip, loop, pitch);
            source.Play();
            var played = Render(0.5f);
            // Without this a looping first clip would still sound in the second render and spoil
            // the comparison.
            source.Stop();
            return played;
        }
        Assert.Equal(Played(floats), Played(native));
    }

    [Fact]
    public void A_disposed_clip_keeps_its_samples_until_the_last_voice_playing_it_ends_and_plays_nothing_more()
    {
        using var host = new HeadlessHost();
        var pcm = Enumerable.Repeat((short)16384, Rate).ToArray();
        var clip = Pcm16("Loop", 1, pcm);
        var music = Source("Music");
        (music.Clip, music.Loop) = (clip, true);
        music.Play();
        var effects = Source("Effects");
        effects.PlayOneShot(clip);

        // Two voices hold the clip here, so disposal only marks it. Both play on, 0.5 + 0.5 = 1,
        // and the samples must outlive the later of the two.
        clip.Dispose();
        Assert.True(clip.IsDisposed);
        Assert.False(clip.SamplesFreed);
        Assert.Equal(1f, Render(0.1f)[100]);

        music.Stop();
        Assert.False(clip.SamplesFreed);
        Assert.Equal(0.5f, Render(0.1f)[100]);
        // The one-shot has played 0.2 s of its 1 s, so another second runs it out, and the end of
        // this last voice frees the samples.
        Render(1f);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        Assert.True(clip.SamplesFreed);

        // A disposed clip starts no voice, and disposing it again does nothing.
        music.Play();
        effects.PlayOneShot(clip);
        clip.Dispose();
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        Assert.Equal(0f, Render(0.1f).Max());
        Assert.Throws<ObjectDisposedException>(() => clip.CopySamples());
    }

    [Fact]
    public void A_clip_nothing_plays_frees_its_samples_when_disposed_and_native_samples_free_once()
    {
        var clip = Pcm16("Idle", 2, new short[64]);
        clip.Dispose();
        Assert.True(clip.SamplesFreed);
        clip.Dispose();

        var samples = new NativeSamples<short>(1 << 16);
        // Eight racing calls must free the buffer without an error; Parallel.For would rethrow one
        // and fail the test.
        Parallel.For(0, 8, _ => samples.Dispose());
        Assert.True(samples.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => samples.Span.Length);
        Assert.Throws<ObjectDisposedException>(() => new AudioClip("Late", Rate, 1, samples));
    }
}
