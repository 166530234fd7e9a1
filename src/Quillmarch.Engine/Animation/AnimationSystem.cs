namespace Quillmarch.Engine.Animation;

/// <summary>Advances every animator once a frame.</summary>
public sealed class AnimationSystem
{
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
