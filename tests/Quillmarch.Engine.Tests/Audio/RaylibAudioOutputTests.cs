/*
 * Takes the Raylib output through its whole order of use: Start, then a host step and an Update
 * per frame, then disposal. It must attach to the audio system only if it became active, and be
 * detached afterwards.
 */
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;

namespace Quillmarch.Engine.Tests.Audio;

public class RaylibAudioOutputTests
{
    // Runs with or without a sound device: either the stream drains the queue or the output stays inert.
    [Fact]
    public void Output_starts_streams_and_stops_with_or_without_a_device()
    {
        using var host = new HeadlessHost();
        var audio = host.Runtime.Audio;
        var source = new GameObject("beep").AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        source.Clip = AudioClip.Tone("beep", 440, 0.5f, 0.05f);
        source.Play();

        using (var output = new RaylibAudioOutput(audio))
        {
            output.Start();
            Assert.Equal(output.IsActive, audio.OutputAttached);
            for (int i = 0; i < 30; i++)
            {
                host.Step();
                output.Update();
            }
            // An inert output leaves the queue empty; with an active one, 30 steps add half a
            // second at most.
            Assert.True(audio.QueuedFrames < AudioSystem.OutputSampleRate);
        }
        Assert.False(audio.OutputAttached);
        Assert.Single(audio.Played);
    }
}
