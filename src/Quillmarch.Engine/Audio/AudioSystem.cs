namespace Quillmarch.Engine.Audio;

/// <summary>Sources, mixer and the record of what played.</summary>
public sealed class AudioSystem
{
    internal void Update(float unscaledDeltaTime)
    {
    }
}
