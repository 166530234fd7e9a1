/*
 * Sets up a scene for button tests: the constructor builds the objects and steps one frame, Button
 * places targets in the world, and Hover and Away turn world points into pointer moves through the
 * camera. Tests then let time pass with Run and read HoverSounds, which filters the host's record
 * of played clips. The host has to exist before the game objects are made, and Dispose clears the
 * static instances before it disposes of the host.
 */
using System.Numerics;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.UI;

/// <summary>A headless host with a camera at the origin, an input manager and a small audio controller with a hover clip.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(InputType inputType = InputType.MouseAndKeyboard)
    {
        Host = new HeadlessHost();
        Camera = new GameObject("camera").AddComponent<Camera>();
        Input = new GameObject("input").AddComponent<InputManager>(m => m._inputType = inputType);
        var effects = new GameObject("effects").AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        Audio = new GameObject("audio").AddComponent<AudioController>(a =>
        {
            a.SpecialSFXAudioSource = effects;
            a.ButtonHover = AudioClip.Tone("hover", 440, 0.05f);
            a.LilBoop = AudioClip.Tone("boop", 660, 0.05f);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public InputManager Input { get; }

    public AudioController Audio { get; }

    /// <summary>
    /// Matches on the clip name given to ButtonHover in the constructor, so the two strings must
    /// stay equal; the boop clip is not counted.
    /// </summary>
    public int HoverSounds => Host.Runtime.Audio.Played.Count(p => p.ClipName == "hover");

    /// <summary>A 2×2 button of type <typeparamref name="T"/> at a world point, with a sprite and a collider.</summary>
    public T Button<T>(float x = 0, float y = 0, float scale = 1, Action<T>? configure = null) where T : QMButton, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2, 2));
        // The button goes on last, so its sprite and collider are already on the object when it is
        // added. A null configure leaves the button as constructed.
        return go.AddComponent<T>(b => configure?.Invoke(b));
    }

    /// <summary>A label under the button, as its <see cref="QMPushButton.ButtonText"/>.</summary>
    public static TextRenderer Label(QMButton button)
    {
        var label = new GameObject("label");
        // Parented before the local position is set, so 0.1 is an offset from the button and not
        // from the world origin.
        label.Transform.SetParent(button.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        return label.AddComponent<TextRenderer>(t => t.Text = "Light");
    }

    public Vector2 Screen(float x, float y) => Camera.WorldToScreenPoint(new Vector3(x, y, 0));

    public void Hover(float x = 0, float y = 0) => Host.MovePointer(Screen(x, y));

    /// <summary>
    /// The point (8, 4) lies well outside a default button at the origin, but a button placed near
    /// that point would still be hovered.
    /// </summary>
    public void Away() => Host.MovePointer(Screen(8, 4));

    /// <summary>Steps real-time frames for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60));

    public void Dispose()
    {
        // These instances are static and would outlast the fixture, handing the next test objects
        // of a disposed host. U.tils is cleared too, although the constructor adds no U, because a
        // test may have done so.
        U.tils = null;
        InputManager.Instance = null;
        AudioController.Instance = null;
        Host.Dispose();
    }
}
