using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Store;

/// <summary>The bind button: binds or unbinds the selected offer so that it survives a draw; costs nothing and logs nothing.</summary>
public class FreezeInStoreButton : QMButton, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public StoreManager? StoreManager;

    /// <summary>What the button shows while nothing is selected (it hides that instead of itself, so it can come back).</summary>
    public GameObject? Visual;

    protected override void Start() => StoreManager ??= GetComponentInParent<StoreManager>();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        bool offerSelected = gm?.SelectedCharacter?.AssignedCharacterBuySpot is not null || gm?.SelectedItem?.AssignedItemBuySpot is not null;
        if (Visual.IsAlive() && Visual.ActiveSelf != offerSelected) Visual.SetActive(offerSelected);
        // Hidden, the gamepad passes over it (once it has moved on).
        if (GetComponent<Selectable>() is { } selectable) selectable.Interactable = offerSelected || selectable.IsSelected;
        if (!offerSelected || StoreManager?.FreezeButtonDisplay is not { } label || !label.IsAlive()) return;
        bool bound = gm?.SelectedCharacter?.CharacterData?.StoreFrozen ?? gm?.SelectedItem?.ItemData?.StoreFrozen ?? false;
        label.Text = bound ? StoreTerms.Unbind : StoreTerms.Bind;
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Press();
    }

    /// <summary>A held offer released over the button binds it too.</summary>
    public override void OnMouseOver()
    {
        if (Input.GetMouseButtonUp(0)) Press();
    }

    /// <summary>
    /// The pad's or the keys' press. The button hides once the offer is put back, so the selection goes with the offer
    /// to its slot, where the player sees what was bound.
    /// </summary>
    public void OnSubmit(BaseEventData eventData)
    {
        var slot = Bind();
        if (slot.IsAlive()) EventSystem.Current?.SetSelectedGameObject(slot.GameObject);
    }

    /// <summary>Inverts the bound flag of the selected offer on its card and in the run record, then clears the selection.</summary>
    public void Press() => Bind();

    /// <summary>The press; returns the slot of the offer it bound or unbound, if any.</summary>
    private StoreSlot? Bind()
    {
        if (GameManager.Instance is not { } gm || StoreManager is not { } store) return null;
        StoreSlot? bound = null;
        AudioController.Instance?.PlayButtonClick();
        var run = GameDataManager.GameData;
        if (gm.SelectedCharacter is { CharacterData: { } unit, AssignedCharacterBuySpot: { } unitSlot } && Array.IndexOf(store.CharacterBuySpots, unitSlot) is var i and >= 0)
        {
            unit.StoreFrozen = !unit.StoreFrozen;
            if (run.StoreCharacters.ElementAtOrDefault(i) is { } saved) saved.StoreFrozen = unit.StoreFrozen;
            Show(unitSlot, unit.StoreFrozen);
            bound = unitSlot;
        }
        else if (gm.SelectedItem is { ItemData: { } item, AssignedItemBuySpot: { } itemSlot } && Array.IndexOf(store.ItemBuySpots, itemSlot) is var j and >= 0)
        {
            item.StoreFrozen = !item.StoreFrozen;
            if (run.StoreItems.ElementAtOrDefault(j) is { } saved) saved.StoreFrozen = item.StoreFrozen;
            Show(itemSlot, item.StoreFrozen);
            bound = itemSlot;
        }
        UniversalDeselector.DoDeselection();
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
        return bound;
    }

    private void Show(StoreSlot slot, bool bound)
    {
        slot.FreezeIndicator.SetActiveIfAlive(bound);
        if (StoreManager?.FreezeButtonDisplay is { } label && label.IsAlive()) label.Text = bound ? StoreTerms.Unbind : StoreTerms.Bind;
    }

    public void OnSelect(BaseEventData eventData) => OnMouseEnter();

    public void OnDeselect(BaseEventData eventData) => OnMouseExit();
}
