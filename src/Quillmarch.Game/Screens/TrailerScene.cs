/*
 * Plays a frame sequence as soon as its player reports it prepared, then leaves for the candle
 * scene by one of two routes. Reaching the end starts a cancellable countdown, while a key press
 * seen in Update loads the scene at once. Both routes share the token source in _delayedReturn,
 * which is cancelled before a new countdown, a key-press load or destruction.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Screens;

/// <summary>The trailer: plays once prepared; five real seconds after the end, or at any key, it returns to the candle scene.</summary>
public sealed class TrailerScene : Behaviour
{
    public const float ReturnDelaySeconds = 5f;

    public FrameSequencePlayer? videoPlayer;

    private CancellationTokenSource? _delayedReturn;

    /// <summary>Whether the return after the end has been started.</summary>
    public bool ReturnPending => _delayedReturn is not null;

    protected override void Awake()
    {
        // A player that is already assigned wins over the component lookup. With neither, nothing
        // is subscribed, and a key press is the way out.
        videoPlayer ??= GetComponent<FrameSequencePlayer>();
        if (videoPlayer is null) return;
        videoPlayer.PrepareCompleted += OnPrepareCompleted;
        videoPlayer.LoopPointReached += OnEndReached;
    }

    protected override void OnDestroy()
    {
        StopDelayedReturn();
        if (videoPlayer is null) return;
        videoPlayer.PrepareCompleted -= OnPrepareCompleted;
        videoPlayer.LoopPointReached -= OnEndReached;
    }

    private void OnPrepareCompleted(FrameSequencePlayer player)
    {
        Log.Info("Preparation complete. You can now play the video.");
        player.Play();
    }

    private void OnEndReached(FrameSequencePlayer player)
    {
        // Cancelling first means a repeated end restarts the five seconds instead of leaving two
        // countdowns running.
        StopDelayedReturn();
        _delayedReturn = new CancellationTokenSource();
        ReturnAfterDelay(_delayedReturn.Token).Forget(this);
    }

    private async Task ReturnAfterDelay(CancellationToken cancel)
    {
        try
        {
            await Wait.RealSeconds(ReturnDelaySeconds, cancel);
        }
        catch (OperationCanceledException)
        {
            // A cancelled wait ends here, so it never loads the scene.
            return;
        }
        if (this.IsAlive()) SceneManager.LoadScene(TransitionFromCandleScene.CandleSceneName);
    }

    protected override void Update()
    {
        if (!Input.AnyKeyDown) return;
        // Stops the countdown so it cannot load the scene a second time.
        StopDelayedReturn();
        SceneManager.LoadScene(TransitionFromCandleScene.CandleSceneName);
    }

    private void StopDelayedReturn()
    {
        _delayedReturn?.Cancel();
        _delayedReturn?.Dispose();
        _delayedReturn = null;
    }
}
