namespace Quillmarch.Engine.Input;

/// <summary>Turns queued input events into this frame's device state and pointer events.</summary>
public sealed class InputSystem
{
    internal void BeginFrame()
    {
    }
}
