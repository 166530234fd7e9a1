using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>Placing unit and item offers in the offer slots and on the bench, template lookup, and refilling the offers.</summary>
public partial class StoreManager
{
    private static readonly Vector3 InFront = new(0, 0, -1);

    /// <summary>The template of a kind: the player's, then the summonable, then the enemy's database; none for None.</summary>
    public Level1CharacterData? GetLevel1CharacterDataFromId(CharacterId id)
    {
        if (id == CharacterId.None || GameManager.Instance is not { } gm) return null;
        return gm.PlayerCharacterDatabase.GetLevel1CharacterDataFromId(id)
            ?? gm.SummonableCharacterDatabase.GetLevel1CharacterDataFromId(id)
            ?? gm.EnemyCharacterDatabase.GetLevel1CharacterDataFromId(id);
    }

    /// <summary>A fresh live copy of the kind's template.</summary>
    public CharacterData? GetCharacterDataFromId(CharacterId id) => GetLevel1CharacterDataFromId(id)?.ToCharacterData();

    /// <summary>A new unit card in front of <paramref name="position"/>.</summary>
    public CharacterManager InstantiateCharacter(CharacterData? characterData, Vector3 position, bool enemy)
    {
        var template = CharacterPrefab ?? Grid?.CharacterTemplate ?? throw new InvalidOperationException($"{Name} has no unit card template.");
        return template.Instantiate<CharacterManager>(position);
    }

    private int RestingOrder => (Grid?.GridSprite?.SortingOrder ?? 0) + 2;

    private Vector3 BoardScale => Grid?.Transform.LocalScale ?? Vector3.One;

    /// <summary>Puts a copy of the record into unit offer slot i; the player's store writes the record into its offers.</summary>
    public void PlaceCharacterInBuySpot(CharacterData characterData, int buySpotIndex, bool enemy)
    {
        if (buySpotIndex < 0 || buySpotIndex >= CharacterBuySpots.Length) return;
        var slot = CharacterBuySpots[buySpotIndex];
        var card = InstantiateCharacter(characterData, slot.Transform.Position + InFront, enemy);
        card.Transform.LocalScale = BoardScale;
        SetCharacterDataInBuySpot(card, GameJson.Copy(characterData), buySpotIndex);
        card.UpdateDisplayNumbers();
        card.UpdateLevelPips();
        card.SetSortingOrderOfEverything(RestingOrder);
        if (IsPlayerStore) WriteOffer(GameDataManager.GameData.StoreCharacters, buySpotIndex, characterData);
        card.Transform.SetParent(slot.Transform, true);
        card.Transform.LocalPosition = InFront;
    }

    public void SetCharacterDataInBuySpot(CharacterManager character, CharacterData characterData, int spotIndex)
    {
        var slot = CharacterBuySpots[spotIndex];
        BindUnitCard(character, characterData);
        slot.AssignedCharacter = character;
        character.AssignedCharacterBuySpot = slot;
        slot.ShowPrice(characterData.BuyPrice);
        slot.FreezeIndicator.SetActiveIfAlive(characterData.StoreFrozen);
    }

    /// <summary>Puts the record itself into item offer slot i; the player's store writes it into its offers.</summary>
    public void PlaceItemInBuySpot(SerializableItemData itemData, int itemSpotIndex, bool enemy)
    {
        if (itemSpotIndex < 0 || itemSpotIndex >= ItemBuySpots.Length) return;
        var slot = ItemBuySpots[itemSpotIndex];
        var card = NewItemCard(slot.Transform.Position + InFront, enemy);
        SetItemDataInBuySpot(card, itemData, itemSpotIndex);
        if (IsPlayerStore) WriteOffer(GameDataManager.GameData.StoreItems, itemSpotIndex, itemData);
        card.Transform.SetParent(slot.Transform, true);
        card.Transform.LocalPosition = InFront;
        if (!slot.GameObject.ActiveInHierarchy) card.Transform.Position += new Vector3(100, 0, 0);
    }

    public void SetItemDataInBuySpot(Item item, SerializableItemData itemData, int spotIndex)
    {
        var slot = ItemBuySpots[spotIndex];
        item.SetItemData(itemData, false);
        slot.AssignedItem = item;
        item.AssignedItemBuySpot = slot;
        slot.ShowPrice(itemData.BuyPrice);
        slot.FreezeIndicator.SetActiveIfAlive(itemData.StoreFrozen);
    }

    /// <summary>Puts a copy of the record onto bench slot i; the run record is not written.</summary>
    public CharacterManager? PlaceCharacterInHoldSpot(CharacterData characterData, int buySpotIndex, bool enemy)
    {
        if (buySpotIndex < 0 || buySpotIndex >= HoldSpots.Length) return null;
        var slot = HoldSpots[buySpotIndex];
        var card = InstantiateCharacter(characterData, slot.Transform.Position + InFront, enemy);
        card.Transform.LocalScale = BoardScale;
        SetCharacterDataInHoldSpot(card, GameJson.Copy(characterData), buySpotIndex);
        SetAlpha(slot.LabelText, 1);
        card.Transform.SetParent(slot.Transform, true);
        card.SetSortingOrderOfEverything(RestingOrder);
        return card;
    }

    public void SetCharacterDataInHoldSpot(CharacterManager character, CharacterData characterData, int spotIndex)
    {
        var slot = HoldSpots[spotIndex];
        BindUnitCard(character, characterData);
        slot.AssignedCharacter = character;
        character.AssignedHoldSpot = slot;
        ShowBenchPrice(slot, characterData.BuyPrice);
    }

    /// <summary>Puts the record itself onto bench slot i; the run record is not written.</summary>
    public void PlaceItemInHoldSpot(SerializableItemData itemData, int itemSpotIndex, bool enemy)
    {
        if (itemSpotIndex < 0 || itemSpotIndex >= HoldSpots.Length) return;
        var slot = HoldSpots[itemSpotIndex];
        var card = NewItemCard(slot.Transform.Position + InFront, enemy);
        SetAlpha(slot.LabelText, 1);
        SetItemDataHoldSpot(card, itemData, itemSpotIndex);
        card.Transform.SetParent(slot.Transform, true);
    }

    public void SetItemDataHoldSpot(Item item, SerializableItemData itemData, int spotIndex)
    {
        var slot = HoldSpots[spotIndex];
        item.SetItemData(itemData, false);
        slot.AssignedItem = item;
        item.AssignedHoldSpot = slot;
        ShowBenchPrice(slot, itemData.BuyPrice);
    }

    /// <summary>Destroys every card in the unit and item offer slots.</summary>
    public void DestroyCharactersAndItemsInStore()
    {
        foreach (var slot in CharacterBuySpots)
        {
            if (slot.AssignedCharacter is { } card) Destroy(card.GameObject);
            slot.AssignedCharacter = null;
        }
        foreach (var slot in ItemBuySpots)
        {
            if (slot.AssignedItem is { } card) Destroy(card.GameObject);
            slot.AssignedItem = null;
        }
    }

    /// <summary>Refills the offer slots from the lists; entries that are absent or of kind None leave their slot empty.</summary>
    public async Task SetStoreStuff(IReadOnlyList<CharacterData?>? characterDatas, IReadOnlyList<SerializableItemData?>? itemDatas, bool faceLeft, bool lvl1)
    {
        DestroyCharactersAndItemsInStore();
        var units = characterDatas ?? [];
        for (int i = 0; i < units.Count && i < CharacterBuySpots.Length; i++)
        {
            if (units[i] is not { Id: not CharacterId.None } unit) continue;
            CharacterBuySpots[i].Poof?.SetTrigger("Play");
            var offer = lvl1 ? GetCharacterDataFromId(unit.Id) : unit;
            if (offer is not null) PlaceCharacterInBuySpot(offer, i, faceLeft);
            await U.TimeScaleWait(100);
        }
        var items = itemDatas ?? [];
        for (int i = 0; i < items.Count && i < ItemBuySpots.Length; i++)
        {
            if (items[i] is not { Id: not ItemId.None } item) continue;
            ItemBuySpots[i].Poof?.SetTrigger("Play");
            PlaceItemInBuySpot(item, i, faceLeft);
            await U.TimeScaleWait(100);
        }
    }

    /// <summary>Refills the offers from the run record.</summary>
    public Task LoadStoreAlliesAndItemsFromGameData() =>
        SetStoreStuff(GameDataManager.GameData.StoreCharacters.ToList(), GameDataManager.GameData.StoreItems.ToList(), false, false);

    /// <summary>Refills the offers from a recorded draw, units at level 1 (the enemy side's replay of a recorded draw).</summary>
    public Task SetStoreCharactersAndItemsFromRollAction(StoreAction rollAction, bool faceLeft) =>
        SetStoreStuff(rollAction.StoreCharacters?.Select(static c => c is null ? null : GameJson.Copy(c)).ToList(),
            rollAction.StoreItems?.Select(static c => c is null ? null : GameJson.Copy(c)).ToList(), faceLeft, true);

    /// <summary>
    /// Writes the record of an offered card back into the run record's offers and stores the run, after something
    /// changed the card's unit (a buff of the store's offers).
    /// </summary>
    public void WriteBackOffer(CharacterManager offer)
    {
        if (!IsPlayerStore || offer.AssignedCharacterBuySpot is not { } slot || offer.CharacterData is not { } data) return;
        int index = Array.IndexOf(CharacterBuySpots, slot);
        if (index < 0) return;
        WriteOffer(GameDataManager.GameData.StoreCharacters, index, GameJson.Copy(data));
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
    }

    private static void WriteOffer<T>(List<T?> offers, int index, T record) where T : class
    {
        while (offers.Count <= index) offers.Add(null);
        offers[index] = record;
    }

    private Item NewItemCard(Vector3 position, bool enemy)
    {
        var template = ItemPrefab ?? throw new InvalidOperationException($"{Name} has no item card template.");
        var card = template.Instantiate<Item>(position);
        card.Transform.LocalScale = BoardScale;
        if (enemy && card.GetComponent<Collider2D>() is { } collider) collider.Enabled = false;
        return card;
    }

    internal static void BindUnitCard(CharacterManager character, CharacterData characterData)
    {
        character.SetCharacterData(characterData, false);
        character.UpdateDisplayNumbers();
        character.ShowNameAndLevel();
        character.SetCharacterSprite();
    }

    private static void ShowBenchPrice(HoldSpot slot, int price)
    {
        if (!slot.PriceTextMeshPro.IsAlive()) return;
        (slot.PriceTextMeshPro.Transform.Parent?.GameObject ?? slot.PriceTextMeshPro.GameObject).SetActive(true);
        slot.PriceTextMeshPro.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    internal static void SetAlpha(TextRenderer? text, float alpha)
    {
        if (text.IsAlive()) text.Color = text.Color with { A = alpha };
    }
}
