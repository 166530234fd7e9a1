using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Audio;

/// <summary>A device that vibrates: one one-shot vibration per call.</summary>
public interface IHaptics
{
    /// <summary>Vibrates for <paramref name="durationMs"/> milliseconds at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(long durationMs, int amplitude);
}

/// <summary>Haptics of a machine that cannot vibrate: every call does nothing.</summary>
public sealed class SilentHaptics : IHaptics
{
    public static readonly SilentHaptics Shared = new();

    public void Vibrate(long durationMs, int amplitude)
    {
    }
}

/// <summary>The game's two vibration patterns, sent to <see cref="Device"/>.</summary>
public static class MobileHaptics
{
    public const long AttackMs = 60;
    public const int AttackAmplitude = 255;
    public const long ButtonTapMs = 20;
    public const int ButtonTapAmplitude = 80;

    /// <summary>Where vibrations go; silent unless the program sets a device that can vibrate.</summary>
    public static IHaptics Device { get; set; } = SilentHaptics.Shared;

    /// <summary>A unit's attack, an indulgence strike, an unlock.</summary>
    public static void PlayAttack() => VibrateAndroid(AttackMs, AttackAmplitude);

    public static void PlayButtonTap() => VibrateAndroid(ButtonTapMs, ButtonTapAmplitude);

    /// <summary>One vibration; a failure is logged as a warning and play goes on.</summary>
    public static void VibrateAndroid(long durationMs, int amplitude)
    {
        try
        {
            if (durationMs <= 0) throw new ArgumentOutOfRangeException(nameof(durationMs), durationMs, "The duration must be positive.");
            if (amplitude is < 1 or > 255) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "The amplitude must be 1 to 255.");
            Device.Vibrate(durationMs, amplitude);
        }
        catch (Exception e)
        {
            Log.Warning("[MobileHaptics] Failed to vibrate on Android: " + e.Message);
        }
    }
}
