/*
 * Checks which sprite a unit card and an item card end up showing, by reading the name of the
 * active renderer's sprite. The test compares a unit and its carried item with the art of their
 * kinds, then sends the selected unit through the distill spot and reads the picture of the item
 * that comes out.
 */
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Tests.Store;

public class PictureTests
{
    private static string? SpriteOf(Engine.Core.GameObject? picture) => picture?.GetComponent<SpriteRenderer>()?.Sprite?.Name;

    [Fact]
    public void Cards_show_the_catalogue_art_and_a_distilled_item_the_distillation_icon_though_it_carries_a_kind()
    {
        using var f = new StoreFixture();
        var unit = f.PlaceOnCell(4, new CharacterData
        {
            Id = CharacterId.Friar, Level = 1,
            AbilityTriggers = [AbilityTrigger.None, AbilityTrigger.None, AbilityTrigger.OnKill],
            Items = [new SerializableItemData { Id = ItemId.OrbAttack }],
        });
        unit.SetCharacterSprite();
        unit.AssignItemImagesAndDescriptions();
        Assert.Equal("unit-Friar", SpriteOf(unit.GetActiveSpriteGameObjectForCharacter()));
        Assert.Equal("item-OrbAttack", SpriteOf(unit.ItemSpotGameObjects[0].Transform.Find("TinyItemSprites")!.Find(nameof(ItemId.OrbAttack))!.GameObject));

        var plain = f.Store.ItemPrefab!.Instantiate().GetComponent<Item>()!;
        // This item has the same Id as the distilled one below but shows its own art, so the
        // distillation icon can't come from the kind alone.
        plain.SetItemData(new SerializableItemData { Id = ItemId.TriggerSpecialAbility }, false);
        Assert.Equal("item-TriggerSpecialAbility", SpriteOf(plain.GetActiveSpriteGameObjectForCharacter()));

        f.Manager.SelectedCharacter = unit;
        f.Store.DistillSpot!.Interact();
        // The distilled item is read from the spot only after these frames have run.
        f.Host.Step(2);
        var distilled = f.Store.DistillSpot.AssignedItem!;
        Assert.Equal(ItemId.TriggerSpecialAbility, distilled.ItemData!.Id);
        Assert.Equal(CatalogueArt.DistillationIcon, SpriteOf(distilled.GetActiveSpriteGameObjectForCharacter()));
    }
}
