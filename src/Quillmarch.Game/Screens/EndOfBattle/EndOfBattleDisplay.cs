using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Feedback;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The overlay shown when a battle ends: it darkens the board, shows the outcome with the wins against the wins
/// needed, writes the run's outcome into the run record and records the player's press. A press counts only once the
/// prompt (or, after an honourable victory that ends the run, its text) has shown, and the game-over sequence clears
/// <see cref="clicked"/> when it has used it.
/// </summary>
public partial class EndOfBattleDisplay : Behaviour
{
    public const string FeedbackButtonName = "ReportBugsFeedback_DontRename";
    public static readonly Vector3 BackingScale = new(0.3f, 2.1f, 0);

    public static EndOfBattleDisplay? Instance { get; private set; }

    public GameObject? VictoryText;
    public GameObject? DefeatText;
    public GameObject? DrawText;
    public GameObject? HonorableVictoryText;
    public GameObject? TotalVictoryText;
    public GameObject? TotalDefeatText;
    public GameObject? TotalDefeatDuringEndless;
    public GameObject? InitiationComplete;
    public TextRenderer? WinsText;
    public bool clicked;
    public bool Shown;
    public SpriteRenderer? Backing;
    public float ogBackingAlpha;
    public SpriteRenderer? Darkener;
    public GameObject? SpotlightParent;
    public GameObject? PressAnyButtonText;
    public GameObject? tips;
    public GameObject? RockBacking;
    public SpriteRenderer? RockBackingLeftPart;
    public SpriteRenderer? RockingBackingRightPart;
    public Sprite? totalVictoryLeftRockSprite;
    public Sprite? totalVictoryRightRockSprite;
    public GameObject? DustLeft;
    public GameObject? DustRight;
    public GameObject? Vine;

    /// <summary>The choice after an honourable victory that leaves the run open: go on in endless mode or give up.</summary>
    public GameObject? HonorableVictoryChoice;

    /// <summary>Set once the player may answer: a press from then on sets <see cref="clicked"/>.</summary>
    public bool AcceptsPress { get; private set; }

    private GameObject[] OutcomeTexts =>
        [.. new[] { VictoryText, DefeatText, DrawText, HonorableVictoryText, TotalVictoryText, TotalDefeatText, TotalDefeatDuringEndless, InitiationComplete }
            .Where(static t => t.IsAlive()).Select(static t => t!)];

    protected override void Awake()
    {
        Instance = this;
        clicked = false;
        if (Backing.IsAlive()) ogBackingAlpha = Backing.Color.A;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Shown && AcceptsPress && Input.AnyKeyDown) clicked = true;
    }

    protected override void OnDisable()
    {
        try
        {
            RockBacking.SetActiveIfAlive(false);
            Vine.SetActiveIfAlive(false);
        }
        catch (Exception e)
        {
            Log.Error("QM ERROR not a problem " + e);
        }
    }

    private static int WinsNeeded => GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY;

    /// <summary>Sets up the overlay for the outcome; completes once it is set up, not when the player has pressed.</summary>
    public async Task ShowEndOfBattleDisplay(BattleOutcome _battleOutcome)
    {
        Shown = true;
        AcceptsPress = false;
        clicked = false;
        // The press that answers the display is the pad's or the keys' confirm too: it must not also press the
        // battle control that was selected (toggle autoplay, change the speed).
        EventSystem.Current?.SetSelectedGameObject(null);
        if (GetComponent<Collider2D>() is { } collider) collider.Enabled = true;
        GameObject.Find(FeedbackButtonName).SetActiveIfAlive(false);

        foreach (var text in OutcomeTexts) text.SetActive(false);
        PressAnyButtonText.SetActiveIfAlive(false);
        HonorableVictoryChoice.SetActiveIfAlive(false);
        tips.SetActiveIfAlive(false);
        if (Backing.IsAlive())
        {
            Backing.Color = Backing.Color with { A = 0 };
            Backing.GameObject.SetActive(true);
            _ = Backing.TweenFade(ogBackingAlpha, 4f).SetRealTime();
            _ = Backing.Transform.TweenScale(BackingScale, 4f).SetRealTime();
        }
        SpotlightParent.SetActiveIfAlive(false);
        if (Darkener.IsAlive()) Darkener.Enabled = true;
        // The battle is over and the step control steps nothing more: it leaves rather than show faintly under the shade.
        if (AdvanceButton.Instance is { } step) step.GameObject.SetActive(false);

        var run = GameDataManager.GameData;
        int needed = WinsNeeded;
        int r = GameManager.CurrentRankDegree();
        if (WinsText.IsAlive())
        {
            WinsText.GameObject.SetActive(true);
            WinsText.Text = "WINS: " + run.Wins.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        }

        if (r == 0 && run.Wins == 3)
        {
            // The tutorial ritual is complete: its outcome is the ritual's victory.
            run.BattleOutcome = BattleOutcome.Honorable;
            ShowInitiationComplete();
            return;
        }
        switch (_battleOutcome)
        {
            case BattleOutcome.Win:
                PlaceDust();
                bool honorable = run.Wins == needed && r < U.SERPENTS_ARENA_RANK;
                if (honorable)
                {
                    if (RockBackingLeftPart.IsAlive()) RockBackingLeftPart.Sprite = totalVictoryLeftRockSprite;
                    if (RockingBackingRightPart.IsAlive()) RockingBackingRightPart.Sprite = totalVictoryRightRockSprite;
                }
                RockBacking.SetActiveIfAlive(true);
                await U.TimeScaleWait(150);
                if (honorable)
                {
                    ReportRankEnd("rankWin", r);
                    AudioController.Instance?.StopMusic();
                    run.BattleOutcome = BattleOutcome.Honorable;
                    ShowHonorableVictory();
                }
                else ShowWin();
                break;
            case BattleOutcome.Lose:
                Vine.SetActiveIfAlive(true);
                await U.TimeScaleWait(250);
                if (run.Lives < 1)
                {
                    ReportRankEnd("rankLoss", r);
                    run.BattleOutcome = BattleOutcome.Lose;
                    ShowLoss(TotalDefeatText, 0.8f);
                }
                else
                {
                    run.BattleOutcome = BattleOutcome.NormalDefeat;
                    ShowLoss(DefeatText, 1f);
                    if (r != 0) tips.SetActiveIfAlive(true);
                }
                break;
            case BattleOutcome.Draw when run.Lives < 1:
                Vine.SetActiveIfAlive(true);
                await U.TimeScaleWait(250);
                run.BattleOutcome = BattleOutcome.Lose;
                ShowLoss(TotalDefeatText, 0.8f);
                break;
            case BattleOutcome.Draw when run.Wins != needed:
                Vine.SetActiveIfAlive(true);
                await U.TimeScaleWait(150);
                run.BattleOutcome = BattleOutcome.Draw;
                ShowDraw();
                if (r != 0) tips.SetActiveIfAlive(true);
                break;
            case BattleOutcome.Draw:
                PlaceDust();
                RockBacking.SetActiveIfAlive(true);
                run.BattleOutcome = BattleOutcome.Honorable;
                ShowHonorableVictory();
                break;
        }
    }

    /// <summary>The analytics event of a rank degree's end, sent while its honourable victory is not yet held.</summary>
    private static void ReportRankEnd(string eventName, int r)
    {
        if (!BetterPrefs.HasKey(GridManager.HonorableVictoryKey(r)))
            AnalyticsController.SendAnalyticsEvent(eventName, BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The dust clouds at the view's left and right edges at half height, each moved 0.75 inwards.</summary>
    private void PlaceDust()
    {
        if (Camera.Main is not { } cam) return;
        if (DustLeft.IsAlive()) DustLeft.Transform.Position = cam.ViewportToWorldPoint(new Vector3(0, 0.5f, 10)) + new Vector3(0.75f, 0, 0);
        if (DustRight.IsAlive()) DustRight.Transform.Position = cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 10)) - new Vector3(0.75f, 0, 0);
    }

    /// <summary>Hides every part of the overlay (the end-of-run screens take over); a press no longer counts.</summary>
    public void Hide()
    {
        AcceptsPress = false;
        if (GetComponent<Collider2D>() is { } collider) collider.Enabled = false;
        if (Darkener.IsAlive()) Darkener.Enabled = false;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }
}
