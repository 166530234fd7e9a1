using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Story;

/// <summary>
/// The story scene: the book opens and shows the pages of the story of one rank degree (from "forcePlayStory"),
/// one per press of the next button, with a page counter. The book's animations call <see cref="SwitchToNext"/>,
/// <see cref="ShowNextButton"/> and <see cref="HideNextButton"/> through their events. A rank degree without a
/// story sends the player back to the start screen.
/// </summary>
public sealed class StoryController : Behaviour, IAnimationEventReceiver
{
    public const string ForcePlayStoryKey = "forcePlayStory";
    public const string PlayedStoryKeyFormat = "playedStory{0}";
    public const string PlayedValue = "played it";
    public const string BookOpenState = "BookOpen";
    public const string BookPageTurnState = "BookPageTurn";

    /// <summary>The rank degrees that have a story, in the order of the story lists.</summary>
    public static readonly int[] StoryRanks = [18, 19, 20, 27, 28, 29, 36, 37, 38];

    public static StoryController? Instance;

    public GameObject? NextButton;
    public List<GameObject> StoryObjectsForAfter1_1 = new();
    public List<GameObject> StoryObjectsForAfter1_2 = new();
    public List<GameObject> StoryObjectsForAfter1_3 = new();
    public List<GameObject> StoryObjectsForAfter2_1 = new();
    public List<GameObject> StoryObjectsForAfter2_2 = new();
    public List<GameObject> StoryObjectsForAfter2_3 = new();
    public List<GameObject> StoryObjectsForAfter3_1 = new();
    public List<GameObject> StoryObjectsForAfter3_2 = new();
    public List<GameObject> StoryObjectsForAfter3_3 = new();
    public Dictionary<int, List<GameObject>> StoryObjects = new();
    public int StoryIndex;
    public int PageIndex;
    public TextRenderer? ProgressText;

    /// <summary>The book's sprite, shown when the book opens.</summary>
    public Renderer? BookRenderer;

    public static string PlayedStoryKey(int rank) => string.Format(PlayedStoryKeyFormat, rank);

    /// <summary>Whether the story of <paramref name="rank"/> was played to its end.</summary>
    public static bool WasPlayed(int rank) => BetterPrefs.HasKey(PlayedStoryKey(rank));

    public static bool HasStory(int rank) => Array.IndexOf(StoryRanks, rank) >= 0;

    public List<GameObject> Pages => StoryObjects.TryGetValue(StoryIndex, out var pages) ? pages : [];

    private Animator? BookAnimator => GetComponent<Animator>();

    protected override void Start() => Begin().Forget(this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private async Task Begin()
    {
        Instance = this;
        HideNextButton();
        if (BookAnimator is { } animator) animator.Enabled = false;
        StoryIndex = BetterPrefs.GetInt(ForcePlayStoryKey, 0);
        StoryObjects = new Dictionary<int, List<GameObject>>
        {
            [18] = StoryObjectsForAfter1_1, [19] = StoryObjectsForAfter1_2, [20] = StoryObjectsForAfter1_3,
            [27] = StoryObjectsForAfter2_1, [28] = StoryObjectsForAfter2_2, [29] = StoryObjectsForAfter2_3,
            [36] = StoryObjectsForAfter3_1, [37] = StoryObjectsForAfter3_2, [38] = StoryObjectsForAfter3_3,
        };
        TurnOffAllStoryPanels();
        WriteProgress();
        if (ProgressText is not null) ProgressText.GameObject.SetActive(false);

        if (Pages.Count == 0)
        {
            // Nothing to tell for this degree: back to the start screen, and the key does not linger.
            Log.Warning($"There is no story for rank degree {StoryIndex}; the start screen opens instead.", this);
            BetterPrefs.DeleteKey(ForcePlayStoryKey);
            await StoryNavigation.FadeAndLoadStart(this);
            return;
        }

        await U.TimeScaleWait(1200);
        if (!this.IsAlive()) return;
        if (BookAnimator is { } book)
        {
            book.Enabled = true;
            book.Play(BookOpenState);
        }
        if (BookRenderer is not null) BookRenderer.Enabled = true;
        await U.TimeScaleWait(500);
        if (!this.IsAlive()) return;
        ShowPage(PageIndex);
        if (ProgressText is not null) ProgressText.GameObject.SetActive(true);
    }

    /// <summary>Hides every page of every story.</summary>
    public void TurnOffAllStoryPanels()
    {
        foreach (var pages in StoryObjects.Values)
            foreach (var page in pages) page.SetActiveIfAlive(false);
    }

    /// <summary>Turns to the next page: it shows 0.3 s after the old one is hidden; the counter follows at once.</summary>
    public void SwitchToNext() => SwitchToNextRoutine().Forget(this);

    private async Task SwitchToNextRoutine()
    {
        PageIndex++;
        WriteProgress();
        if (PageIndex >= Pages.Count) return;
        TurnOffAllStoryPanels();
        await U.TimeScaleWait(300);
        if (this.IsAlive()) ShowPage(PageIndex);
    }

    /// <summary>Shows the counter and the next button, selected when a gamepad is in use.</summary>
    public void ShowNextButton()
    {
        if (ProgressText is not null) ProgressText.GameObject.SetActive(true);
        if (!NextButton.IsAlive()) return;
        NextButton.SetActive(true);
        if (InputManager.GamepadInUse) NextButton.GetComponent<Engine.Input.Selectable>()?.Select();
    }

    public void HideNextButton() => NextButton.SetActiveIfAlive(false);

    /// <summary>Whether the page shown is the story's last.</summary>
    public bool OnLastPage => PageIndex >= Pages.Count - 1;

    private void ShowPage(int index)
    {
        var pages = Pages;
        if (index >= 0 && index < pages.Count) pages[index].SetActiveIfAlive(true);
    }

    private void WriteProgress()
    {
        if (ProgressText is not null) ProgressText.Text = $"{Math.Min(PageIndex + 1, Math.Max(Pages.Count, 1))}/{Pages.Count}";
    }

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent animationEvent)
    {
        switch (animationEvent.FunctionName)
        {
            case nameof(SwitchToNext): SwitchToNext(); break;
            case nameof(ShowNextButton): ShowNextButton(); break;
            case nameof(HideNextButton): HideNextButton(); break;
        }
    }
}
