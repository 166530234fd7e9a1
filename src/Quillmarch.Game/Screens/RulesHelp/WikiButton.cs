using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.RulesHelp;

/// <summary>A category button of the rules help; its index is set by the wiki when the wiki is created.</summary>
public sealed class WikiButton : QMPushButton
{
    public int CategoryIndex;

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Click();
    }

    public void Click()
    {
        AudioController.Instance?.PlayLilBoop();
        Wiki.Instance?.ShowCategory(CategoryIndex);
    }
}
