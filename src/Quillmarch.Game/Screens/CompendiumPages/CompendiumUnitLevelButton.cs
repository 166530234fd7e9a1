using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>Shows the unit pages at its level (1 to 9); the chosen level's label is red.</summary>
public sealed class CompendiumUnitLevelButton : QMPushButton
{
    public Compendium? compendium;
    public int level = 1;

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        AudioController.Instance?.PlayLilBoop();
        Select(false);
    }

    /// <summary>Shows the units at this level; nothing when it is already shown, unless <paramref name="ignoreLastLevelSelected"/>.</summary>
    public void Select(bool ignoreLastLevelSelected)
    {
        compendium ??= GetComponentInParent<Compendium>(includeInactive: true);
        if (compendium is null || (compendium.LastLevelSelected == level && !ignoreLastLevelSelected)) return;
        compendium.SetAllUnits(level);
    }

    public void ShowChosen(bool chosen)
    {
        if (ButtonText is null) return;
        OriginalTextColor = chosen ? (U.tils?.ColorRed ?? Engine.Core.Color.FromHex("#C4563A")) : Engine.Core.Color.White;
        ButtonText.Color = OriginalTextColor;
    }
}
