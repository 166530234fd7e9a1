using System.Numerics;

namespace Quillmarch.Engine.Input;

/// <summary>
/// This frame's keyboard, mouse and gamepad state. "Down" and "Up" mean the key went down or up during this
/// frame. Inside the engine's own namespaces the name <c>Input</c> means the namespace: write
/// <c>using Input = Quillmarch.Engine.Input.Input;</c> inside the namespace declaration there.
/// </summary>
public static class Input
{
    private static InputSystem System => Runtime.Current.Input;

    public static bool GetKey(Key key) => System.GetKeyControl(key).IsPressed;

    public static bool GetKeyDown(Key key) => System.GetKeyControl(key).WasPressedThisFrame;

    public static bool GetKeyUp(Key key) => System.GetKeyControl(key).WasReleasedThisFrame;

    /// <summary>Any key, mouse button or gamepad button is held.</summary>
    public static bool AnyKey => System.AnyKeyHeld;

    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public static bool AnyKeyDown => System.AnyKeyPressedThisFrame;

    /// <summary>0 left, 1 right, 2 middle; other numbers read as not pressed.</summary>
    public static bool GetMouseButton(int button) => Mouse(button)?.IsPressed ?? false;

    public static bool GetMouseButtonDown(int button) => Mouse(button)?.WasPressedThisFrame ?? false;

    public static bool GetMouseButtonUp(int button) => Mouse(button)?.WasReleasedThisFrame ?? false;

    /// <summary>The pointer in game-screen pixels, origin top left.</summary>
    public static Vector2 MousePosition => System.PointerPosition;

    /// <summary>The wheel movement of this frame in notches; y positive scrolls up.</summary>
    public static Vector2 MouseScrollDelta => System.ScrollDelta;

    /// <summary>The characters typed this frame.</summary>
    public static string inputString => System.TypedText;

    /// <summary>The pointer in world space through <c>Camera.Main</c>.</summary>
    public static Vector3 PointerWorldPosition => System.ScreenToWorld(System.PointerPosition);

    private static ButtonControl? Mouse(int button) =>
        button is >= 0 and <= 2 ? System.GetMouseButtonControl((PointerButton)button) : null;
}
