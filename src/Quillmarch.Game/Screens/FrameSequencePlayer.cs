using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game.Screens;

/// <summary>
/// Plays a sequence of sprites on a renderer at a fixed rate in real time, the way a video player plays a clip:
/// it prepares on start, announces when it is prepared and when the end is reached, and then holds the last frame.
/// </summary>
public sealed class FrameSequencePlayer : Behaviour
{
    public SpriteRenderer? Target;
    public Sprite[] Frames = [];
    public float FrameRate = 8f;

    public event Action<FrameSequencePlayer>? PrepareCompleted;
    public event Action<FrameSequencePlayer>? LoopPointReached;

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public float PlayTime { get; private set; }

    /// <summary>Seconds of the whole sequence.</summary>
    public float Length => FrameRate <= 0 ? 0 : Frames.Length / FrameRate;

    private bool _preparing;

    protected override void Start() => Prepare();

    /// <summary>Readies the first frame; <see cref="PrepareCompleted"/> follows on the next update.</summary>
    public void Prepare()
    {
        if (IsPrepared || _preparing) return;
        _preparing = true;
        if (Target is not null && Frames.Length > 0) Target.Sprite = Frames[0];
    }

    public void Play()
    {
        if (!IsPrepared) return;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (_preparing)
        {
            _preparing = false;
            IsPrepared = true;
            PrepareCompleted?.Invoke(this);
            return;
        }
        if (!IsPlaying) return;
        PlayTime += Time.UnscaledDeltaTime;
        int frame = Math.Min((int)(PlayTime * FrameRate), Frames.Length - 1);
        if (Target is not null && frame >= 0) Target.Sprite = Frames[frame];
        if (PlayTime < Length) return;
        IsPlaying = false;
        LoopPointReached?.Invoke(this);
    }
}
