using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>A tab of the compendium: shows its page when pressed; its label takes the selected colour while it is the shown tab or pointed at.</summary>
public sealed class CompendiumTabButton : QMPushButton
{
    public Compendium? compendium;
    public int TabIdx;

    private bool IsCurrent => compendium is not null && compendium.CurrentTab == TabIdx;

    protected override void OnEnable()
    {
        compendium ??= GetComponentInParent<Compendium>(includeInactive: true);
        if (compendium is not null) TabIdx = compendium.CategoryButtonGOs.IndexOf(GameObject);
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        if (compendium is null || IsCurrent) return;
        AudioController.Instance?.PlayLilBoop();
        compendium.ShowTab(TabIdx);
    }

    /// <summary>Shows the tab as the current one or not.</summary>
    public void ShowSelected(bool selected)
    {
        if (sr is not null && compendium is not null) sr.Color = selected ? compendium.SelectedButtonColor : compendium.UnselectedButtonColor;
    }
}
