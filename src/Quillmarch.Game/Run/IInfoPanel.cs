using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Run;

/// <summary>What the run uses of the information panel: a unit's or an item's information, or none.</summary>
public interface IInfoPanel
{
    void ShowCharacterInfo(CharacterManager unit);

    void ShowItemInfo(Item item);

    void HideInfo();
}

/// <summary>The information panel the run uses; until it is built in, nothing is shown.</summary>
public static class InfoPanels
{
    public static IInfoPanel Current { get; set; } = new NoPanel();

    private sealed class NoPanel : IInfoPanel
    {
        public void ShowCharacterInfo(CharacterManager unit)
        {
        }

        public void ShowItemInfo(Item item)
        {
        }

        public void HideInfo()
        {
        }
    }
}
