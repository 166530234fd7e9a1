using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>One held item in the information panel: its name, picture and ability line.</summary>
public sealed class EquippedItemInfoBox : Behaviour
{
    public TextRenderer? ItemName;

    /// <summary>One picture child per item icon name; only the shown item's is active.</summary>
    public Transform? ItemSprites;
    public Func<string, GameObject>? ItemSpriteFactory;

    public Localize? ItemAbilityText;
    public LocalizationParams? ItemAbilityTriggerAndDescription;

    public void Show(SerializableItemData item)
    {
        if (ItemName.IsAlive()) ItemName.Text = item.LocalizedItemDisplayName;
        InfoOnHover.ShowOnlyPicture(ItemSprites, CatalogueArt.ItemIcon(item), ItemSpriteFactory);
        InfoOnHover.SetAbilityLine(ItemAbilityText, ItemAbilityTriggerAndDescription, item.GetAbilityData());
    }
}
