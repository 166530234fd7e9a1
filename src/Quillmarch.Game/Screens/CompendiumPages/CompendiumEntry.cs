using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>How an entry of the compendium is shown.</summary>
public enum EntryState
{
    Known,
    Locked,
    Hidden,
}

/// <summary>
/// One tile of a compendium page: the entry's name and numbers, dimmed with a lock while locked, a question mark
/// while hidden. Pointing at it or selecting it shows its description in the compendium's description box.
/// </summary>
public sealed class CompendiumEntry : Behaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>A hidden entry shows no name, only its question mark.</summary>
    public const string HiddenName = "";

    public TextRenderer? NameText;
    public TextRenderer? DetailText;
    public SpriteRenderer? Backing;
    public GameObject? Lock;
    public GameObject? QuestionMark;
    public GameObject? JustUnlockedMark;
    public Color KnownColor = Color.White;
    public Color DarkColor = Color.White;
    public Color HighlightColor = Color.White;

    public EntryState State { get; private set; }

    /// <summary>The name shown in the description box (none while hidden).</summary>
    public string Title { get; private set; } = "";

    /// <summary>What the description box says of the entry.</summary>
    public string Description { get; private set; } = "";

    public void Show(string name, string detail, EntryState state, bool justUnlocked, string description = "")
    {
        State = state;
        Title = state == EntryState.Hidden ? HiddenName : name;
        Description = description;
        if (NameText is not null) NameText.Text = state == EntryState.Hidden ? HiddenName : name;
        if (DetailText is not null) DetailText.Text = state == EntryState.Hidden ? "" : detail;
        Tint(false);
        Lock.SetActiveIfAlive(state == EntryState.Locked);
        QuestionMark.SetActiveIfAlive(state == EntryState.Hidden);
        JustUnlockedMark.SetActiveIfAlive(justUnlocked);
    }

    public void OnPointerEnter(PointerEventData eventData) => Point(true);

    public void OnPointerExit(PointerEventData eventData) => Point(false);

    public void OnSelect(BaseEventData eventData) => Point(true);

    public void OnDeselect(BaseEventData eventData) => Point(false);

    private void Point(bool at)
    {
        Tint(at);
        if (at) Owner?.ShowEntryDescription(this);
        else Owner?.HideEntryDescription(this);
    }

    private void Tint(bool pointedAt)
    {
        if (Backing is not null) Backing.Color = pointedAt ? HighlightColor : State == EntryState.Known ? KnownColor : DarkColor;
    }

    private Compendium? Owner => GetComponentInParent<Compendium>(includeInactive: true);
}
