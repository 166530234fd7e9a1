using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The announcement at the start of a level when the player, the enemy or both are down to their last candle: the
/// message for 2 s of game time, then a fade; the last candle keeps pulsing afterwards.
/// </summary>
public class FinalAnnouncement : Behaviour
{
    public const float CandlePulseSeconds = 0.3f;

    public static FinalAnnouncement? Instance { get; private set; }

    public GameObject? ClickBlocker;
    public GameObject? Parent;
    public GameObject? OneEnemyCandleMessage;
    public GameObject? OnePlayerCandleMessage;
    public GameObject? BothOneCandleMessage;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Whether the player (P) and the enemy (E) are on their last candle; the enemy's are counted in its current life set.</summary>
    public static (bool Player, bool Enemy) LastCandles()
    {
        var run = GameDataManager.GameData;
        return (run.Lives == 1, GameManager.EnemyCandlesLit(run.Wins, GameManager.ENEMY_STARTING_LIVES) == 1);
    }

    public async Task DoFinalAnnouncement()
    {
        foreach (var message in new[] { OneEnemyCandleMessage, OnePlayerCandleMessage, BothOneCandleMessage }) message.SetActiveIfAlive(false);
        var (p, e) = LastCandles();
        if (!p && !e) return;
        var chosen = p && e ? BothOneCandleMessage : e ? OneEnemyCandleMessage : OnePlayerCandleMessage;
        if (e && GameManager.CurrentRankDegree() == U.SERPENTS_ARENA_RANK) return;
        var gm = GameManager.Instance;
        if (e) PulseFirstCandle(gm?.EnemyGrid);
        if (p) PulseFirstCandle(gm?.PlayerGrid);

        FindObjectOfType<Transitioner>()?.ChangeBackgroundToBattleColor();
        ClickBlocker.SetActiveIfAlive(true);
        Parent.SetActiveIfAlive(true);
        AudioController.Instance?.DuckMusic(1000);
        chosen.SetActiveIfAlive(true);
        await U.TimeScaleWait(2000);

        Parent?.GetComponent<SpriteRenderer>()?.TweenFade(0, 1f);
        if (chosen.IsAlive())
        {
            foreach (var text in chosen.GetComponentsInChildren<TextRenderer>())
                if (text.GameObject != chosen) _ = text.TweenFade(0, 1f);
            if (chosen.GetComponent<TextRenderer>() is { } own) await own.TweenFade(0, 1f);
        }
        Parent.SetActiveIfAlive(false);
        ClickBlocker.SetActiveIfAlive(false);
    }

    /// <summary>The board's first candle pulses its outline from 0.8 to 0.3 and back for ever, in real time.</summary>
    private static void PulseFirstCandle(GridManager? board)
    {
        if (board?.LivesParent is not { ChildCount: > 0 } candles) return;
        if (candles.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is not { } renderer) return;
        QMPushButton.PulseOutline(renderer.Material, CandlePulseSeconds).SetRealTime();
    }
}
