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

    public bool IsChosen { get; private set; }

    public void ShowChosen(bool chosen) => IsChosen = chosen;

    /// <summary>The push button colours the label by state; the chosen level's label stays red.</summary>
    protected override void Update()
    {
        base.Update();
        if (IsChosen && ButtonText is not null) ButtonText.Color = U.tils?.ColorRed ?? Engine.Core.Color.FromHex("#C4563A");
    }
}
