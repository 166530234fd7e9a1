using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Desktop;

/// <summary>Vibrations as rumble of the gamepad in use; nothing while the player plays with mouse and keyboard.</summary>
public sealed class GamepadHaptics : IHaptics
{
    public void Vibrate(long durationMs, int amplitude)
    {
        var pad = Gamepad.Current;
        if (!InputManager.GamepadInUse || pad is null || !pad.IsConnected) return;
        float strength = Math.Clamp(amplitude / 255f, 0f, 1f);
        RL.SetGamepadVibration(pad.Index, strength, strength, durationMs / 1000f);
    }
}
