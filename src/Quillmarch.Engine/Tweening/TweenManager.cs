using Quillmarch.Engine.Async;

namespace Quillmarch.Engine.Tweening;

/// <summary>Runs every live tween once a frame, on game time or on real time as each tween asks.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new(256);

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Tweens added and not yet removed.</summary>
    public int Count => _tweens.Count;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens made during this pass (by callbacks or resumed awaits) first advance next frame.
        int count = _tweens.Count;
        // Each tween's callbacks run as work of the scene that made it.
        var owners = new WaitOwner.Walk();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsActive || tween.Parent is not null) continue;
                owners.Enter(tween.Owner);
                tween.Advance(tween.IsRealTime ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            owners.End();
        }
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        // Up to the first finished tween nothing moves.
        int kept = 0;
        while (kept < _tweens.Count && Stays(_tweens[kept])) kept++;
        for (int i = kept + 1; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (Stays(tween)) _tweens[kept++] = tween;
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private static bool Stays(Tween tween) => tween.IsActive && tween.Parent is null;

    /// <summary>True when a playing tween (or a tween nested in a playing sequence) has this target or id.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var tween in _tweens)
        {
            if (!tween.IsActive || tween.Parent is not null) continue;
            if (tween.Matches(target)) return true;
            if (tween is Sequence sequence && sequence.ContainsMatch(target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Kills the tweens with this target or id, including those nested in sequences (their sequence plays on without
    /// them); with <paramref name="complete"/> each first jumps to its end and completes. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Callbacks run by kills may add tweens: only those present now are considered.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Parent is not null) continue;
            if (tween.Matches(target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillMatches(target, complete);
            }
        }
        return killed;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and completes.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Parent is not null) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }
}
