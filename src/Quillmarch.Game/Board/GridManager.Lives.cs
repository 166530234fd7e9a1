using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>A board's candles: lit at the start of a level, put out after a lost battle, relit after a win or a draw.</summary>
public partial class GridManager
{
    public const string CandleLit = "candlelit";
    public const string CandleLighting = "lightcandle";
    public const string CandleGoingOut = "extinguishcandle";
    public const string CandleOut = "unlitcandle";

    /// <summary>
    /// The candle this board put out last. The relight reads it rather than scanning for a candle still in its
    /// going-out state, which a short animation or a fast game speed would already have left.
    /// </summary>
    public Transform? LastCandleOut;

    private IEnumerable<Transform> Candles()
    {
        if (!LivesParent.IsAlive()) yield break;
        for (int i = 0; i < LivesParent.ChildCount; i++) yield return LivesParent.GetChild(i);
    }

    private static bool Visible(Transform candle) => candle.GameObject.GetComponent<SpriteRenderer>() is { Enabled: true } && candle.GameObject.ActiveSelf;

    private static bool InState(Transform candle, string state) => candle.GameObject.GetComponent<Animator>()?.IsInState(state) ?? false;

    private static void Play(Transform candle, string state) => candle.GameObject.GetComponent<Animator>()?.Play(state);

    private void ShowCandles(int count)
    {
        int i = 0;
        foreach (var candle in Candles())
        {
            if (i++ >= count) break;
            ShowCandle(candle, true);
        }
    }

    /// <summary>A candle shows or hides with its flame.</summary>
    private static void ShowCandle(Transform candle, bool shown)
    {
        foreach (var r in candle.GameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.Enabled = shown;
    }

    public void HideLives()
    {
        foreach (var candle in Candles()) ShowCandle(candle, false);
    }

    /// <summary>Lights the first <paramref name="lives"/> candles; with animation, those from <paramref name="fromLife"/> on one by one.</summary>
    public async Task SetLives(int lives, bool shouldAnimate, int fromLife)
    {
        var candles = Candles().ToList();
        for (int i = 0; i < lives && i < candles.Count; i++)
        {
            ShowCandle(candles[i], true);
            if (shouldAnimate && i >= fromLife)
            {
                Play(candles[i], CandleLighting);
                if (i < lives - 1) candles[i].GameObject.GetComponent<Engine.Audio.AudioSource>()?.Play();
                await U.TimeScaleWait(150);
            }
            else Play(candles[i], CandleLit);
        }
        for (int i = Math.Max(lives, 0); i < candles.Count; i++)
            if (candles[i].GameObject.ActiveSelf && InState(candles[i], CandleOut) && candles[i].GameObject.GetComponent<LifeCandle>() is { IndulgenceMarker: { } marker })
                marker.GameObject.SetActiveIfAlive(false);
    }

    /// <summary>The last lit candle: the one before the first hidden or out candle; none when the first already is.</summary>
    private Transform? LastLitCandle()
    {
        Transform? last = null;
        foreach (var candle in Candles())
        {
            if (!Visible(candle) || InState(candle, CandleOut)) break;
            last = candle;
        }
        return last;
    }

    /// <summary>The last lit candle goes out in a short spotlighted sequence; nothing when no candle is lit.</summary>
    public async Task ExplodeLastHeart()
    {
        const float D = 1.5f;
        if (LastLitCandle() is not { } candle) return;
        LastCandleOut = candle;
        if (candle.GameObject.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder++;
        var sound = LivesParent?.GameObject.GetComponent<Engine.Audio.AudioSource>();
        sound?.Play();
        if (PostProcessing.Instance?.Volume is { } effects && effects.IsAlive())
        {
            effects.ChromaticAberration = PostProcessing.StartingChromaticAberrationValue;
            _ = Tweens.To(() => effects.ChromaticAberration, v => effects.ChromaticAberration = v, 0.25f, D).SetTarget(effects);
        }
        if (SpotLight.IsAlive())
        {
            SpotLight.SetActive(true);
            SpotLight.Transform.Parent?.GameObject.SetActive(true);
            SpotLight.Transform.Position = candle.Position + new Vector3(0, 0.05f, 0);
            _ = SpotLight.Transform.TweenScale(Vector3.One, D);
        }
        var scale = candle.LocalScale;
        FindObjectOfType<Transitioner>()?.ChangeBackgroundToLostLifeBackground();
        _ = candle.TweenScale(scale + new Vector3(0.05f), D);
        await candle.TweenShakePosition(D, 0.01f, 20, 90, false).SetEase(Ease.InCubic);
        if (!candle.IsAlive()) return;
        candle.LocalScale = scale;
        if (PostProcessing.Instance?.Volume is { } after && after.IsAlive())
            _ = Tweens.To(() => after.ChromaticAberration, v => after.ChromaticAberration = v, 0f, 2 * D).SetTarget(after);
        Play(candle, CandleGoingOut);
        sound?.Stop();
        AudioController.Instance?.PlayCandleOut();
    }

    public const string CandleRelitTerm = "candle-relit";
    public const string PicksAwardedTerm = "indulgence-curse-picks-awarded";

    /// <summary>On the player's board: the enemy candle that has just gone out relights the player's first unlit candle (two with the upgrade).</summary>
    public async Task DoRelight()
    {
        var e = Enemy;
        int n = BetterPrefs.GetBool("Meta_Relight", false) ? 2 : 1;
        int r = GameManager.CurrentRankDegree();
        var lost = e.LastCandleOut ?? e.LastLitCandle();
        var lostCandle = lost?.GameObject.GetComponent<LifeCandle>();
        if (r >= 19 && lostCandle is { RewardsPanel: not null }) MarkAwarded(lostCandle);
        for (int i = 0; i < n; i++)
        {
            lost = e.LastCandleOut ?? e.LastLitCandle();
            var marks = lost?.GameObject.GetComponent<LifeCandle>()?.Relights;
            if (GameDataManager.GameData.Lives >= GameManager.PLAYER_STARTING_LIVES || marks?.ElementAtOrDefault(i) is not { ActiveSelf: true } mark) continue;
            var unlit = Candles().FirstOrDefault(c => Visible(c) && !InState(c, CandleLit) && !InState(c, CandleLighting));
            if (unlit is null) continue;
            EndOfBattleDisplay?.SpotlightParent.SetActiveIfAlive(false);
            _ = mark.Transform.TweenPunchScale(new Vector3(0.5f), 1f, 0, 0);
            if (mark.GetComponent<SpriteRenderer>() is { } markSprite) markSprite.SortingOrder = 200;
            mark.Transform.LocalScale *= 3;
            await mark.Transform.TweenJump(unlit.Position, 0.1f, 1, 0.3f);
            mark.SetActiveIfAlive(false);
            AudioController.Instance?.PlayLightCandle();
            Play(unlit, CandleLighting);
            GameManager.Instance?.DoInfoPopup(GameText.Translate(CandleRelitTerm), unlit.Position);
            GameDataManager.GameData.Lives++;
            await U.TimeScaleWait(100);
        }
        if (r >= 19 && lostCandle?.RewardsPanel is { ActiveSelf: true } shown && shown.GetComponent<SpriteRenderer>() is not null)
        {
            await U.TimeScaleWait(100);
            EndOfBattleDisplay?.SpotlightParent.SetActiveIfAlive(false);
            MarkAwarded(lostCandle);
            await U.TimeScaleWait(100);
            _ = shown.Transform.TweenPunchScale(new Vector3(0.5f), 0.3f, 0, 0);
            AudioController.Instance?.PlayLevelUp();
            var at = lostCandle.IndulgenceMarker.IsAlive() ? lostCandle.IndulgenceMarker!.Transform.Position : shown.Transform.Position;
            GameManager.Instance?.DoInfoPopup(GameText.Translate(PicksAwardedTerm), at);
            await U.TimeScaleWait(1000);
        }
    }

    /// <summary>An awarded reward panel answers no more hovers and keeps its full outline.</summary>
    private static void MarkAwarded(LifeCandle candle)
    {
        candle.StopRewardsPanel();
        candle.RewardsPanel?.GetComponent<SpriteRenderer>()?.Material.SetFloat(Material.OutlineAlpha, 1);
    }
}
