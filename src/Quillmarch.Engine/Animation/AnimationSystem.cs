/*
 * Keeps the list of enabled animators and advances them from a cached array, which is rebuilt only
 * at the first update after the list has changed.
 */
namespace Quillmarch.Engine.Animation;

/// <summary>Advances every enabled animator once a frame, in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();
    private bool _dirty;

    /// <summary>Animators enabled.</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (_animators.Contains(animator)) return;
        _animators.Add(animator);
        _dirty = true;
    }

    internal void Unregister(Animator animator)
    {
        if (_animators.Remove(animator)) _dirty = true;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_dirty)
        {
            _snapshot = _animators.ToArray();
            _dirty = false;
        }
        // Code run by Advance may enable or disable animators; walking the array keeps that legal.
        // One disabled meanwhile is skipped by the check, one enabled waits for the next update.
        foreach (var animator in _snapshot)
            if (animator.IsActiveAndEnabled)
                animator.Advance(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
    }
}
