using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>What the deselection and the gamepad's show-information action use of an information panel.</summary>
public interface IInfoPanel
{
    void ShowCharacterInfo(CharacterManager unit);

    void ShowItemInfo(Item item);

    void HideInfo();
}
