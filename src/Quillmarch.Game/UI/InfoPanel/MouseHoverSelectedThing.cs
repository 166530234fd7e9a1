using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>
/// The picture of the held unit or item: at the pad's or keys' last selected spot, else at the pointer. A held item
/// follows the pointer by itself, so with the mouse only a held unit is shown here.
/// </summary>
public sealed class MouseHoverSelectedThing : Behaviour
{
    public const int UnitRenderOrder = 10;

    /// <summary>In front of the boards, where a held item lies.</summary>
    public const float Depth = -2f;

    public CharacterManager? CharacterManager;
    public Item? Item;

    /// <summary>The follower with inert copies of the two cards.</summary>
    public static MouseHoverSelectedThing Build(Prefab unitCard, Prefab itemCard)
    {
        var root = new GameObject("Mouse Hover Selected Thing");
        var unit = unitCard.Instantiate(root.Transform).GetComponent<CharacterManager>()!;
        InfoPanelKit.Inert(unit.GameObject);
        unit.interactable = false;
        var item = itemCard.Instantiate(root.Transform).GetComponent<Item>()!;
        InfoPanelKit.Inert(item.GameObject);
        return root.AddComponent<MouseHoverSelectedThing>(f =>
        {
            f.CharacterManager = unit;
            f.Item = item;
        });
    }

    protected override void Update()
    {
        bool keys = GamepadPanelUI.Navigating;
        var at = keys ? GamepadGameplayManager.LastGridPosition : Input.PointerWorldPosition;
        Transform.Position = new Vector3(at.X, at.Y, Depth);

        var gm = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        var unit = gm?.SelectedCharacter.IsAlive() == true ? gm.SelectedCharacter : null;
        var item = keys && gm?.SelectedItem.IsAlive() == true ? gm.SelectedItem : null;
        if (unit?.CharacterData is { } record) Show(CharacterManager, card => BindUnit(card, record));
        else Hide(CharacterManager);
        if (item?.ItemData is { } itemRecord) Show(Item, card => BindItem(card, itemRecord));
        else Hide(Item);
    }

    private static void Hide(Component? card)
    {
        if (card.IsAlive()) card!.GameObject.SetActive(false);
    }

    /// <summary>A hidden card is bound and shown; a visible one is not bound again.</summary>
    private static void Show<T>(T? card, Action<T> bind) where T : Component
    {
        if (!card.IsAlive() || card!.GameObject.ActiveSelf) return;
        bind(card);
        card.GameObject.SetActive(true);
    }

    private static void BindUnit(CharacterManager card, CharacterData record)
    {
        StoreManager.BindUnitCard(card, record);
        if (card.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Engine.Animation.Animator>() is { } animator) animator.Speed = 0;
        card.SetSortingOrderOfEverything(UnitRenderOrder);
    }

    private static void BindItem(Item card, SerializableItemData record)
    {
        card.SetItemData(record, false);
        card.SetSortingOrderOfEverything(Item.HeldSortingOrder);
    }
}
