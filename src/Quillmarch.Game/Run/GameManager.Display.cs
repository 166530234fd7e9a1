using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>What frames a level: the entrance, the header message, the candles with the life-set counter, pop-ups and the tutorial skip.</summary>
public partial class GameManager
{
    public const string CommenceText = "Commence the Quillmarch";

    public GameObject? PreparationHeader;
    public GameObject? BattleHeader;
    public TextRenderer? BattleNumber;
    public TextRenderer? MessageTextDisplay;
    public GameObject? MessageText;
    public TextRenderer? EnemyLifeSetCounter;
    public Prefab? InfoPopUp;
    public GameObject? SkipTutorialButton;

    /// <summary>The entrance of a level: header and footer slide in, the candles light, then the opening message.</summary>
    public async Task AnimateIn(bool isNewRun)
    {
        if (HeaderObject.IsAlive()) HeaderObject.Transform.Position = originalHeaderPosition + new Vector3(0, 3, 0);
        if (FooterBackingObject.IsAlive()) FooterBackingObject.Transform.Position = originalFooterBackingPosition - new Vector3(0, 3, 0);
        await U.TimeScaleWait(300);
        await ShowCorrectNumberOfLives(isNewRun && !IsMakingEnemyTeams);
        if (HeaderObject.IsAlive())
        {
            var header = HeaderObject.Transform;
            header.GameObject.GetComponent<Engine.Audio.AudioSource>()?.Play();
            _ = header.TweenPosition(originalHeaderPosition - new Vector3(0, 0.03f, 0), 0.4f)
                .OnComplete(() => header.TweenPosition(originalHeaderPosition, 0.1f));
        }
        if (FooterBackingObject.IsAlive()) await FooterBackingObject.Transform.TweenPosition(originalFooterBackingPosition, 0.5f);
        await U.TimeScaleWait(300);
        HeaderTextAnimation(CommenceText, 1000, false).Forget(this);
    }

    /// <summary>Shows the header message with a punch; after <paramref name="deactivationTime"/> ms hides it when asked.</summary>
    public async Task HeaderTextAnimation(string headerTextString, float deactivationTime, bool hide)
    {
        if (MessageTextDisplay.IsAlive()) MessageTextDisplay.Text = headerTextString;
        MessageText.SetActiveIfAlive(true);
        if (MessageText.IsAlive()) await MessageText.Transform.TweenPunchScale(new Vector3(0.01f), 0.3f, 0, 1);
        await U.TimeScaleWait(deactivationTime);
        if (hide) MessageText.SetActiveIfAlive(false);
    }

    /// <summary>The enemy's lit candles for the wins so far (starting over every set), its life-set counter, and both boards' candles.</summary>
    public async Task ShowCorrectNumberOfLives(bool shouldAnimate)
    {
        var run = GameDataManager.GameData;
        int w = run.Wins, l = ENEMY_STARTING_LIVES, s = ENEMY_LIFE_SETS, n = LIFE_SETS_FOR_NORMAL_VICTORY;
        int r = CurrentRankDegree();
        int lit = EnemyCandlesLit(w, l);
        int sets = (s * l - w - 1) / l + 1;
        int counter = sets - s + n;
        int animateFrom = 0;
        if (sets != run.RemainingEnemyLifeSets && counter >= 1)
        {
            shouldAnimate = true;
            animateFrom = run.Lives;
            run.Lives = PLAYER_STARTING_LIVES;
            run.RemainingEnemyLifeSets = sets;
            GameDataManager.SaveGameData(_important: false);
        }
        if (EnemyGrid?.LivesParent is { } candles)
        {
            bool relightOwned = BetterPrefs.GetBool("Meta_Relight", false);
            for (int i = 0; i < candles.ChildCount; i++)
                if (candles.GetChild(i).GameObject.GetComponent<LifeCandle>() is { } candle) SetUpRewards(candle, i, lit, w, r, relightOwned);
        }
        if (EnemyLifeSetCounter.IsAlive()) EnemyLifeSetCounter.Text = LifeSetCounterText(counter);
        if (PlayerGrid is { } player)
        {
            await player.SetLives(run.Lives, shouldAnimate, animateFrom);
            PutOutCandlesFrom(player, run.Lives);
        }
        if (EnemyGrid is { } enemy)
        {
            await enemy.SetLives(lit, shouldAnimate, 0);
            PutOutCandlesFrom(enemy, lit);
        }
        await U.TimeScaleWait(500);
    }

    /// <summary>
    /// An enemy candle's reward panel and marks at the level's start: the panel from degree 18 (not on the first candle
    /// below 45), the boon and curse marks only where the candle's going out makes that pick fall due (locked below 19),
    /// nothing on a candle already out, the second relight mark only with the upgrade.
    /// </summary>
    public static void SetUpRewards(LifeCandle candle, int index, int lit, int wins, int rank, bool relightOwned)
    {
        if (rank <= 17 || (index == 0 && rank < U.SERPENTS_ARENA_RANK)) candle.RewardsPanel.SetActiveIfAlive(false);
        if (rank < START_INDULGENCES_ON_LEVEL && candle.LockSprite is { } locked)
        {
            if (candle.IndulgenceMarker.IsAlive()) candle.IndulgenceMarker.Sprite = locked;
            if (candle.CurseMarker.IsAlive()) candle.CurseMarker.Sprite = locked;
        }
        // The candle goes out at this win of the run; the picks of the next level fall due by it.
        int outAt = wins + lit - index;
        bool boonDue = outAt % 3 == 0, curseDue = boonDue && (rank < U.SERPENTS_ARENA_RANK || outAt > 8);
        if (index >= lit)
        {
            candle.StopRewardsPanel();
            boonDue = curseDue = false;
            foreach (var relight in candle.Relights) relight.SetActiveIfAlive(false);
        }
        candle.IndulgenceMarker?.GameObject.SetActiveIfAlive(boonDue);
        candle.CurseMarker?.GameObject.SetActiveIfAlive(curseDue);
        if (!relightOwned) candle.Relights.ElementAtOrDefault(1).SetActiveIfAlive(false);
        CandleRewardKit.Arrange(candle);
    }

    /// <summary>The board's candles from <paramref name="lit"/> on, where shown, stand unlit: a candle lost earlier in the run stays out.</summary>
    private static void PutOutCandlesFrom(GridManager board, int lit)
    {
        if (board.LivesParent is not { } candles) return;
        for (int i = Math.Max(lit, 0); i < candles.ChildCount; i++)
            candles.GetChild(i).GameObject.GetComponent<Engine.Animation.Animator>()?.Play(GridManager.CandleOut);
    }

    /// <summary>The enemy's lit candles after <paramref name="wins"/> wins against sets of <paramref name="perSet"/>.</summary>
    public static int EnemyCandlesLit(int wins, int perSet) => perSet <= 0 ? 0 : wins < perSet ? perSet - wins : perSet - wins % perSet;

    /// <summary>"x" and the count of life sets left, shown only above one.</summary>
    public static string LifeSetCounterText(int counter) => counter <= 1 ? "" : "x" + counter.ToString(CultureInfo.InvariantCulture);

    /// <summary>A small text that rises and fades out at the position, then is removed.</summary>
    public void DoInfoPopup(string popupText, Vector3 position)
    {
        if (InfoPopUp is null) return;
        var popup = InfoPopUp.Instantiate(position);
        var text = popup.GetComponentInChildren<TextRenderer>();
        if (text is not null) text.Text = popupText;
        popup.Transform.TweenPosition(position + new Vector3(0, 0.1f, 0), 1.2f);
        if (text is not null) text.TweenFade(0, 1.2f).SetDelay(0.5f).OnComplete(() => Destroy(popup));
        else Destroy(popup, 1.7f);
    }

    public void SkipTutorial()
    {
        AudioController.Instance?.PlayLilBoop();
        SkipTutorialButton.SetActiveIfAlive(false);
        AsyncSkipTutorial().Forget(this);
    }

    /// <summary>Drops the run in progress, moves on to the first initiate rank degree and opens the start screen.</summary>
    public async Task AsyncSkipTutorial()
    {
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, U.FIRST_INITIATE_RANK);
        if (FindObjectOfType<Transitioner>() is { } transitioner) await transitioner.FadeOut(true);
        SceneManager.LoadScene("Start");
    }

    /// <summary>The rank degree's display text, "1-1" to "3-3" within each of its three tiers.</summary>
    public static string GetRankString(int rankNum)
    {
        int r = rankNum < 9 ? rankNum : rankNum < 27 ? rankNum - 9 : rankNum - 27;
        return r <= 2 ? "1-" + (r + 1).ToString(CultureInfo.InvariantCulture)
            : r <= 5 ? "2-" + (r - 2).ToString(CultureInfo.InvariantCulture)
            : "3-" + (r - 5).ToString(CultureInfo.InvariantCulture);
    }

    public void LoadCandleScene() => SceneManager.LoadScene("candle");

    public void PlayLightClick() => AudioController.Instance?.PlayLightClick();

    public void PlayLilBoop() => AudioController.Instance?.PlayLilBoop();

    /// <summary>In the store phase, now and then one unit on the boards plays its special animation.</summary>
    public void DoRandomUnitAnimation()
    {
        if (CurrentPhase != GamePhase.Store) return;
        var units = (PlayerGrid?.GetCharacters() ?? []).Concat(EnemyGrid?.GetCharacters() ?? []).ToList();
        if (units.Count == 0) return;
        var unit = units[CosmeticRandom.Range(0, units.Count)];
        if (CosmeticRandom.Range(0, 10) > 5) unit.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Engine.Animation.Animator>()?.Play("special");
    }
}
