using Quillmarch.Engine.Async;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Story;

/// <summary>
/// The start screen's button that replays the story of the rank degree in "currentOrder". It is offered only for a
/// degree whose story was played to its end; otherwise it is not drawn and takes no press (its collider is off) or selection, and it
/// follows a change of rank degree at once. Full opacity while pointed at or selected, two thirds at rest.
/// </summary>
public sealed class PlayStoryButton : QMButton, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public const float RestingAlpha = 2f / 3f;

    public float ogAlpha = RestingAlpha;

    private bool _leaving;
    private bool? _shown;

    /// <summary>Whether the current rank degree has a story the player may replay.</summary>
    public static bool CanReplay(int rank) => StoryController.HasStory(rank) && StoryController.WasPlayed(rank);

    protected override void OnEnable()
    {
        SetAlpha(ogAlpha);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Offers the button exactly when the current rank degree's story can be replayed: its face and label are drawn only then.</summary>
    public void Refresh()
    {
        bool offered = CanReplay(BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0));
        if (_shown == offered) return;
        _shown = offered;
        interactable = offered;
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = offered;
        // Not offered, the menu row lays the others out without it, one of them maybe where it stands.
        foreach (var collider in GetComponents<Collider2D>()) collider.Enabled = offered;
        if (GetComponent<Selectable>() is { } selectable) selectable.Interactable = offered;
    }

    public override void OnMouseEnter()
    {
        if (interactable) SetAlpha(1);
    }

    public override void OnMouseExit() => SetAlpha(ogAlpha);

    public override void OnMouseDown()
    {
        if (interactable) Replay().Forget(this);
    }

    void ISelectHandler.OnSelect(BaseEventData eventData) => OnMouseEnter();

    void IDeselectHandler.OnDeselect(BaseEventData eventData) => OnMouseExit();

    void ISubmitHandler.OnSubmit(BaseEventData eventData) => OnMouseDown();

    private async Task Replay()
    {
        int rank = BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0);
        if (_leaving || !CanReplay(rank)) return;
        _leaving = true;
        BetterPrefs.SetInt(StoryController.ForcePlayStoryKey, rank);
        await StoryNavigation.FadeAndLoad(this, StoryNavigation.StorySceneName);
    }

    private void SetAlpha(float alpha)
    {
        if (sr is not null) sr.Color = sr.Color with { A = alpha };
    }
}
