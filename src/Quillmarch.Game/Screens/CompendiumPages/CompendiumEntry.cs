using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>How an entry of the compendium is shown.</summary>
public enum EntryState
{
    Known,
    Locked,
    Hidden,
}

/// <summary>One tile of a compendium page: the entry's name and numbers, dimmed with a lock while locked, a question mark while hidden.</summary>
public sealed class CompendiumEntry : Behaviour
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

    public EntryState State { get; private set; }

    public void Show(string name, string detail, EntryState state, bool justUnlocked)
    {
        State = state;
        if (NameText is not null) NameText.Text = state == EntryState.Hidden ? HiddenName : name;
        if (DetailText is not null) DetailText.Text = state == EntryState.Hidden ? "" : detail;
        if (Backing is not null) Backing.Color = state == EntryState.Known ? KnownColor : DarkColor;
        Lock.SetActiveIfAlive(state == EntryState.Locked);
        QuestionMark.SetActiveIfAlive(state == EntryState.Hidden);
        JustUnlockedMark.SetActiveIfAlive(justUnlocked);
    }
}
