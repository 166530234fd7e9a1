using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Story;

/// <summary>
/// The story's next button: turns the page, or on the last page marks the story as played and returns to the
/// start screen. It hides itself on release; the page-turn animation shows it again.
/// </summary>
public sealed class NextButton : QMPushButton
{
    public Animator? BookAnimator;

    private bool _leaving;

    public override void OnMouseDown()
    {
        if (!interactable) return;
        base.OnMouseDown();
        AudioController.Instance?.PlayButtonClick();
        var story = StoryController.Instance;
        if (story is null) return;
        if (!story.OnLastPage) BookAnimator?.Play(StoryController.BookPageTurnState);
        else ExitAndTransitionToStartScene().Forget(this);
    }

    /// <summary>
    /// Enter, Space, the right arrow or a pad's confirm press the button too while it is not selected (a pad picked up
    /// after the button showed finds nothing selected).
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (GetComponent<Selectable>() is { IsSelected: true }) return;
        bool padConfirm = Gamepad.Current is { } pad && pad.ButtonSouth.WasPressedThisFrame;
        if (!padConfirm && !Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space) && !Input.GetKeyDown(Key.RightArrow)) return;
        OnMouseDown();
        if (this.IsAlive()) OnMouseUp();
    }

    public override void OnMouseUp()
    {
        base.OnMouseUp();
        GameObject.SetActive(false);
    }

    public async Task ExitAndTransitionToStartScene()
    {
        if (_leaving) return;
        _leaving = true;
        var story = StoryController.Instance;
        if (story is not null)
        {
            story.ProgressText?.GameObject.SetActive(false);
            if (BookAnimator is not null) BookAnimator.Enabled = false;
            BetterPrefs.SetString(StoryController.PlayedStoryKey(story.StoryIndex), StoryController.PlayedValue);
        }
        BetterPrefs.DeleteKey(StoryController.ForcePlayStoryKey);
        await StoryNavigation.FadeAndLoadStart(this);
    }
}
