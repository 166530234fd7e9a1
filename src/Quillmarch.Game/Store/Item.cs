using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Store;

/// <summary>An item card: stands for one item in an offer slot, the distillation slot or on the bench.</summary>
public class Item : Behaviour
{
    /// <summary>The item's live record.</summary>
    public SerializableItemData? ItemData;
}
