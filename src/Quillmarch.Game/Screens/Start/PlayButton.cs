using Quillmarch.Engine.Async;
using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Start;

/// <summary>
/// Starts the run at the chosen rank degree, continuing the saved run when it is of that degree; once the player has
/// earned knowledge it opens the knowledge shop instead (when it may).
/// </summary>
public sealed class PlayButton : QMPushButton, ISubmitHandler
{
    public const string MetaHasGottenCurrencyKey = "Meta_HasGottenCurrency";

    /// <summary>The name of the knowledge shop's panel, looked up when <see cref="KnowledgePanel"/> is not set.</summary>
    public const string KnowledgePanelName = "MetacurrencyShop";

    public List<GameObject> HideThings = [];
    public bool CanGoToKnowledge;
    public GameObject? KnowledgePanel;
    public List<GameObject> HideForKnowledge = [];

    /// <summary>The sequence of the last press; none before.</summary>
    public Task? Pressing { get; private set; }

    /// <summary>Whether the stored run record is one of rank degree <paramref name="order"/> (it would continue).</summary>
    public static bool SavedRunMatches(int order) => TransitionFromCandleScene.SavedRunRank() is { } rank && rank == order;

    public override void OnMouseDown()
    {
        if (Pressing is { IsCompleted: false }) return;
        Pressing = Press();
        Pressing.Forget(this);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        OnMouseDown();
        OnMouseUp();
    }

    public override void OnMouseEnter()
    {
        base.OnMouseEnter();
        AudioController.Instance?.PlayButtonHover();
    }

    private async Task Press()
    {
        if (!interactable) return;
        base.OnMouseDown();
        AudioController.Instance?.PlayButtonClick();

        if (CanGoToKnowledge && BetterPrefs.HasKey(MetaHasGottenCurrencyKey))
        {
            if (FindKnowledgePanel() is { } panel)
            {
                foreach (var go in HideForKnowledge) go.SetActiveIfAlive(false);
                panel.SetActive(true);
                return;
            }
            // Without the shop in this build the button starts the run as it does before any knowledge is earned.
            Log.Error($"The knowledge shop \"{KnowledgePanelName}\" is not part of this build yet; the run starts instead.", this);
        }

        interactable = false;
        AudioController.Instance?.PlayBell();
        AudioController.Instance?.StopMusic();
        foreach (var go in HideThings) go.SetActiveIfAlive(false);
        int order = GameManager.CurrentRankDegree();
        ScreenAnalytics.Send("clickedPlayButton", order.ToString(CultureInfo.InvariantCulture));
        var transitioner = Engine.Rendering.Camera.Main?.GetComponent<Transitioner>();
        if (transitioner is not null) await transitioner.FadeOut(true);
        if (!this.IsAlive()) return;

        if (!SavedRunMatches(order)) BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        SceneLoads.LoadOrReturn(RankInfoController.GameSceneName, StartScreen.SceneName, this);
    }

    private GameObject? FindKnowledgePanel() => KnowledgePanel.IsAlive() ? KnowledgePanel : KnowledgePanel = StartScreen.FindPanel(KnowledgePanelName);
}
