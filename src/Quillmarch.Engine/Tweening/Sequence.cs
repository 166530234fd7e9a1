namespace Quillmarch.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it before its first update: appended tweens run one
/// after another, joined ones beside the last added, inserted ones at a time. A nested tween's own delay shifts it
/// within the sequence, its real-time setting is ignored (the sequence's counts), and endless loops play once.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastStart;
    private float _lastTime = -1;

    internal Sequence()
        : base(null, 0, Ease.Linear)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween or callback added last, so they run together.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException("The tween has already been killed.");
        if (tween.HasStarted) throw new InvalidOperationException("The tween has already started playing on its own.");
        for (var s = Parent; s is not null; s = s.Parent)
            if (s == tween) throw new ArgumentException("A sequence cannot contain one of its own parents.", nameof(tween));
        time = Math.Max(time, 0);
        tween.Parent = this;
        _items.Add(new Item(time, tween, null));
        _lastStart = time;
        Duration = Math.Max(Duration, time + tween.Span);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        Duration += Math.Max(seconds, 0);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        seconds = Math.Max(seconds, 0);
        for (int i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Start = _items[i].Start + seconds };
        _lastStart += seconds;
        Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="time"/> playing forwards.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        time = Math.Max(time, 0);
        _items.Add(new Item(time, null, callback));
        _lastStart = time;
        Duration = Math.Max(Duration, time);
        return this;
    }

    private void EnsureEditable()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started or been killed.");
    }

    private protected override void Startup()
    {
        // Stable by insertion among equal times, so a callback added before a tween at the same time runs first.
        var ordered = new Item[_items.Count];
        for (int i = 0; i < ordered.Length; i++) ordered[i] = _items[i] with { Order = i };
        Array.Sort(ordered, static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        _items.Clear();
        _items.AddRange(ordered);
        // Settings changed on a nested tween after it was added (a delay, loops) still count.
        foreach (var item in _items)
            if (item.Tween is { } tween) Duration = Math.Max(Duration, item.Start + tween.Span);
    }

    private protected override void Apply(float eased, float linear)
    {
        float time = eased * Duration;
        if (time >= _lastTime)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is { } tween) tween.RenderNested(time - item.Start);
                else if (item.Start > _lastTime && item.Start <= time) Invoke(item.Callback);
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (_items[i].Tween is { } tween) tween.RenderNested(time - _items[i].Start);
                if (!IsActive) return;
            }
        }
        _lastTime = time;
    }

    private protected override void OnRestartPass()
    {
        // Rewind every nested tween to its start, then let the callbacks fire again.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.RenderNested(-1);
            if (!IsActive) return;
        }
        _lastTime = -1;
    }

    private protected override void OnEnded()
    {
        foreach (var item in _items) item.Tween?.Kill();
    }

    internal bool ContainsMatch(object target)
    {
        foreach (var item in _items)
        {
            if (item.Tween is not { IsActive: true } tween) continue;
            if (tween.Matches(target)) return true;
            if (tween is Sequence nested && nested.ContainsMatch(target)) return true;
        }
        return false;
    }

    internal int KillMatches(object target, bool complete)
    {
        int killed = 0;
        foreach (var item in _items)
        {
            if (item.Tween is not { IsActive: true } tween) continue;
            if (tween.Matches(target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence nested)
            {
                killed += nested.KillMatches(target, complete);
            }
        }
        return killed;
    }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback, int Order = 0);
}
