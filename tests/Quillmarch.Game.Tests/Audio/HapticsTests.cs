/*
 * Checks how MobileHaptics passes vibrations to whichever IHaptics is set in its static Device
 * property. Each test first sets a RecordingHaptics there, then calls a play method or
 * VibrateAndroid, and reads back the recorded calls or the captured log. The device is shared
 * state, so the class puts the previous one back in Dispose.
 */
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.Tests.Audio;

/// <summary>Keeps every vibration asked of it; throws instead when given a failure.</summary>
internal sealed class RecordingHaptics(Exception? failure = null) : IHaptics
{
    public List<(long Ms, int Amplitude)> Calls { get; } = new();

    public void Vibrate(long durationMs, int amplitude)
    {
        if (failure is not null) throw failure;
        Calls.Add((durationMs, amplitude));
    }
}

public sealed class HapticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this is read before the test body replaces the
    /// device.
    /// </summary>
    private readonly IHaptics _previous = MobileHaptics.Device;

    public void Dispose() => MobileHaptics.Device = _previous;

    [Fact]
    public void The_two_patterns_reach_the_device()
    {
        var device = new RecordingHaptics();
        MobileHaptics.Device = device;
        MobileHaptics.PlayAttack();
        MobileHaptics.PlayButtonTap();
        Assert.Equal([(60L, 255), (20L, 80)], device.Calls);
    }

    /// <summary>
    /// Amplitudes 0 and 256 lie just outside 1 to 255, and the last row has a good amplitude but no
    /// duration, so each row breaks one limit only.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(60, 256)]
    [InlineData(0, 80)]
    public void A_request_the_device_would_refuse_is_logged_and_not_sent(long ms, int amplitude)
    {
        var device = new RecordingHaptics();
        MobileHaptics.Device = device;
        using var log = new CaptureLogSink();
        MobileHaptics.VibrateAndroid(ms, amplitude);
        Assert.Empty(device.Calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[MobileHaptics] Failed to vibrate on Android: "));
    }

    [Fact]
    public void A_failing_device_is_logged_as_a_warning_and_play_goes_on()
    {
        MobileHaptics.Device = new RecordingHaptics(new InvalidOperationException("no vibrator service"));
        using var log = new CaptureLogSink();
        MobileHaptics.PlayAttack();
        Assert.Contains("[MobileHaptics] Failed to vibrate on Android: no vibrator service", log.Messages);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
