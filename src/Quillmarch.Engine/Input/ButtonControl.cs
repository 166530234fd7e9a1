namespace Quillmarch.Engine.Input;

/// <summary>A two-state control: held now, and whether it went down or up during this frame.
/// A press and release inside one frame reads as pressed and released this frame, not held.</summary>
public sealed class ButtonControl
{
    public bool IsPressed { get; private set; }

    public bool WasPressedThisFrame { get; private set; }

    public bool WasReleasedThisFrame { get; private set; }

    internal void BeginFrame()
    {
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
    }

    internal void Set(bool down)
    {
        if (down == IsPressed) return;
        IsPressed = down;
        if (down) WasPressedThisFrame = true;
        else WasReleasedThisFrame = true;
    }
}
