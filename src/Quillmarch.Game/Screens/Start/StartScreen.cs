using Quillmarch.Engine.Async;
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.Utilities;
using Vantorel.Achievements;

namespace Quillmarch.Game.Screens.Start;

/// <summary>
/// The start screen: the completion percentage, the hidden ending once the game is complete, the understanding
/// balance, the rank-unlock message, and the ways on from here (the rank cards, the panels of the menu, the candles).
/// </summary>
public sealed class StartScreen : Behaviour
{
    public const string SceneName = "start";
    public const string CandleSceneName = "Candle";
    public const string HiddenEndingSceneName = "alien";
    public const string SawAlienKey = "sawAlien";
    public const string HundredPercentKey = "100-percent";
    public const string ShownUnderstandingKey = "understandingCount";
    public const string AttainmentA0Key = "A0";
    public const int AttainmentA0Threshold = 32;
    public const string AttainmentCompletedPrefix = "<color=#D17B33>ATTAINMENT COMPLETED</color>\n\n";

    public static StartScreen? Instance;

    public GameObject? Title;
    public GameObject? RankSetButtons;
    public GameObject? LinkButtons;
    public GameObject? RightPanel;
    public TextRenderer? UnderstandingCount;
    public List<IAttainmentIcon> AchievementIcons = [];
    public TextRenderer? PercentageCompleteText;
    public Engine.Localization.Localize? Rank2UnlockMessage;
    public Engine.Localization.Localize? Rank3UnlockMessage;
    public GameObject? NewRankUnlockedMessage;
    public List<string> totalVictoryNames = [];

    /// <summary>The compendium panel of the start screen, when the build has one.</summary>
    public GameObject? Compendium;

    private int _balanceShown;

    /// <summary>The enable sequence (the hidden ending, when it plays); none before.</summary>
    public Task? Enabling { get; private set; }

    protected override void Awake()
    {
        totalVictoryNames = [.. HonorableVictoryDegrees.Select(RankInfoController.HonorableVictoryKey)];
        if (Rank2UnlockMessage.IsAlive()) Rank2UnlockMessage!.Term = "unlock-rank-message";
        if (Rank3UnlockMessage.IsAlive()) Rank3UnlockMessage!.Term = "unlock-rank-message";
        for (int i = 0; i < totalVictoryNames.Count; i++)
        {
            if (!BetterPrefs.HasKey(totalVictoryNames[i])) continue;
            string sent = string.Format(CultureInfo.InvariantCulture, "SentAnalyticEventFor-TotalVictory{0}", i);
            if (BetterPrefs.HasKey(sent)) continue;
            ScreenAnalytics.Send("totalVictory", i.ToString(CultureInfo.InvariantCulture));
            BetterPrefs.SetString(sent, "sent analytic");
        }
    }

    /// <summary>The nine rank degrees whose honourable victories count toward completion.</summary>
    public static readonly int[] HonorableVictoryDegrees = [18, 19, 20, 27, 28, 29, 36, 37, 38];

    protected override void OnEnable()
    {
        Enabling = EnableSequence();
        Enabling.Forget(this);
    }

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private async Task EnableSequence()
    {
        ShowBalance();
        if (!Application.IsMobilePlatform) U.tils?.SetCursorPointer();
        if (U.CalculatePercentComplete() >= 100f && !BetterPrefs.HasKey(SawAlienKey)) await PlayHiddenEnding();
    }

    private async Task PlayHiddenEnding()
    {
        AchievementsMethodsProvider<string>.UnlockAchievement(HundredPercentKey).Forget(this);
        BetterPrefs.SetBool(HundredPercentKey, true);
        await U.TimeScaleWait(150);
        if (!this.IsAlive()) return;
        BetterPrefs.SetString(SawAlienKey, "true");
        BetterPrefs.Save(BetterPrefs.DefaultSavePath);
        GameObject.Find("XButtonCanvas")?.SetActive(false);
        GameObject.Find("ChooseRank")?.SetActive(false);
        if (FindObjectOfType<ScreenEffects>() is { } effects) effects.Glitch = 1f;

        if (PercentageCompleteText.IsAlive())
        {
            var text = PercentageCompleteText!;
            _ = text.TweenColor(U.tils.IsAlive() ? U.tils!.ColorRed : Color.FromHex("#C4563A"), 3f);
            text.GameObject.SetActive(true);
            var camera = Camera.Main;
            float x = camera.IsAlive() ? camera!.Transform.Position.X : 0;
            _ = text.Transform.TweenPosition(new Vector3(x, 0, text.Transform.Position.Z), 5f);
            await text.Transform.TweenScale(new Vector3(3f), 5f);
            if (!this.IsAlive()) return;
        }

        var transitioner = Camera.Main?.GetComponent<Transitioner>();
        if (transitioner is not null) await transitioner.FadeOut(false);
        if (!this.IsAlive()) return;
        AudioController.Instance?.StopMusic();
        SceneLoads.LoadOrReturn(HiddenEndingSceneName, CandleSceneName, this);
    }

    /// <summary>The knowledge balance, shown as the knowledge shop shows it.</summary>
    private void ShowBalance()
    {
        _balanceShown = MetacurrencyBalance.Get();
        if (UnderstandingCount.IsAlive()) UnderstandingCount!.Text = FormatBalance(_balanceShown);
    }

    /// <summary>Follows the balance while the screen is open: knowledge bought or given back in the shop shows here at once.</summary>
    protected override void Update()
    {
        if (MetacurrencyBalance.Get() != _balanceShown) ShowBalance();
    }

    public static string FormatBalance(int balance) => "x" + balance.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the understanding earned since this screen last showed the balance: the shown number rises to the balance
    /// one by one, and a balance above 32 holds the first attainment.
    /// </summary>
    public async Task AwardUnderstanding()
    {
        int balance = MetacurrencyBalance.Get();
        int shown = Math.Min(BetterPrefs.GetInt(ShownUnderstandingKey, balance), balance);
        if (balance > AttainmentA0Threshold) BetterPrefs.SetString(AttainmentA0Key, "achievement index 0 unlocked");
        for (int n = shown; n <= balance; n++)
        {
            if (UnderstandingCount.IsAlive()) UnderstandingCount!.Text = FormatBalance(n);
            if (n < balance) await U.TimeScaleWait(60);
            if (!this.IsAlive()) return;
        }
        BetterPrefs.SetInt(ShownUnderstandingKey, balance);
    }

    /// <summary>Moves the title and panels off screen, one group after another.</summary>
    public async Task AnimateAway()
    {
        _ = MoveBy(Title, -3f);
        _ = MoveBy(RightPanel, 3f);
        await U.TimeScaleWait(100);
        _ = MoveBy(RankSetButtons, -3f);
        await U.TimeScaleWait(100);
        if (MoveBy(LinkButtons, -3f) is { } last) await last;
    }

    private static ValueTween<float>? MoveBy(GameObject? go, float dx) =>
        go.IsAlive() ? go!.Transform.TweenPositionX(go.Transform.Position.X + dx, 0.5f) : null;

    /// <summary>Shows attainment <paramref name="_index"/> as held.</summary>
    public void UnlockAchievement(int _index)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Unlocking Achievement {0}", _index), this);
        if (_index < 0 || _index >= AchievementIcons.Count) return;
        var color = U.tils.IsAlive() ? U.tils!.ColorGold : U.DefaultColorGold;
        AchievementIcons[_index].ShowHeld(color, AttainmentCompletedPrefix);
    }

    /// <summary>Announces a newly unlocked rank degree in place of the completion text.</summary>
    public void AnimateNewRankUnlockedMessage()
    {
        PercentageCompleteText?.GameObject.SetActive(false);
        if (!NewRankUnlockedMessage.IsAlive()) return;
        NewRankUnlockedMessage!.SetActive(true);
        var t = NewRankUnlockedMessage.Transform;
        t.TweenScale(t.LocalScale * 1.2f, 1.5f);
        if (NewRankUnlockedMessage.GetComponent<TextRenderer>() is not { } text) return;
        text.TweenColor(Color.White, 1.6f).OnComplete(() =>
        {
            if (text.IsAlive()) text.TweenColor(new Color(0, 0, 0, 0), 0.4f);
        });
    }

    /// <summary>Closes the compendium when it is open; otherwise goes back to the candles.</summary>
    public void LoadCandleScene()
    {
        if (Compendium.IsAlive() && Compendium!.ActiveInHierarchy)
        {
            Compendium.SetActive(false);
            return;
        }
        SceneLoads.LoadOrReturn(CandleSceneName, SceneName, this);
    }

    /// <summary>The object of that name in the loaded scenes, shown or hidden; none when the build has no such panel.</summary>
    public static GameObject? FindPanel(string name)
    {
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: true))
            if (t.GameObject.Name == name && t.IsAlive()) return t.GameObject;
        return null;
    }

    /// <summary>
    /// Opens what a menu button leads to: the panel of that name in this scene, else the scene of that name. A target
    /// this build lacks is logged and the start screen stays as it is.
    /// </summary>
    public static bool OpenPanelOrScene(string name, EngineObject? context = null)
    {
        if (FindPanel(name) is { } panel)
        {
            panel.SetActive(true);
            return true;
        }
        if (SceneManager.Exists(name))
        {
            SceneManager.LoadScene(name);
            return true;
        }
        Log.Error($"\"{name}\" is not part of this build yet; the start screen stays.", context);
        return false;
    }
}
