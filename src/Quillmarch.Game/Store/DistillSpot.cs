/*
 * Turns the selected unit or item into a distillation when the left button is released over the
 * slot or a submit arrives. Both inputs go through Interact, which starts InteractWrapped without
 * waiting for it; that hands the selection to the store's Distill, then fires the Poof trigger and
 * saves the board. Separately, Update derives the collider, price and label each frame from
 * AssignedItem, ThingBeingDestroyed and the current selection.
 */
using System.Globalization;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Store;

/// <summary>The distill slot: a held unit or item released over it becomes a distillation item that waits here.</summary>
public class DistillSpot : QMButton, ISubmitHandler
{
    public GridManager? Grid;
    public StoreManager? AssociatedStore;

    /// <summary>
    /// Read through AssignedItem, not directly: the property turns a destroyed card into null,
    /// which is what makes the slot count as empty again.
    /// </summary>
    private Item? _assignedItem;
    private GameObject? _thingBeingDestroyed;

    /// <summary>The distillation item, at most one.</summary>
    public Item? AssignedItem { get => _assignedItem.IsAlive() ? _assignedItem : null; set => _assignedItem = value; }

    public TextRenderer? PriceTextMeshPro;
    public GameObject? LockedDisplay;
    public TextRenderer? LabelText;

    /// <summary>The unit or item being distilled; none once it is destroyed.</summary>
    public GameObject? ThingBeingDestroyed { get => _thingBeingDestroyed.IsAlive() ? _thingBeingDestroyed : null; set => _thingBeingDestroyed = value; }

    public BoxCollider2D? collider2D;
    public Animator? Poof;
    public Transform? UnitBacking;

    protected override void Start()
    {
        Grid = AssociatedStore?.Grid;
        collider2D ??= GetComponent<BoxCollider2D>();
        StoreManager.SetAlpha(LabelText, 0.3f);
    }

    /// <summary>
    /// Overridden empty, like the mouse handlers below, so that none of the base button's handling
    /// runs for this slot.
    /// </summary>
    protected override void OnEnable()
    {
    }

    public override void OnMouseEnter()
    {
    }

    public override void OnMouseExit()
    {
    }

    public override void OnMouseDown()
    {
    }

    public override void OnMouseOver()
    {
        if (Input.GetMouseButtonUp(0)) Interact();
    }

    public void ShowPrice(int price)
    {
        if (!PriceTextMeshPro.IsAlive()) return;
        PriceTextMeshPro.Transform.Parent?.GameObject.SetActive(true);
        PriceTextMeshPro.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        var held = AssignedItem;
        // The collider is on only while the slot is empty, so an occupied slot leaves the pointer
        // to the card lying in it.
        if (collider2D.IsAlive()) collider2D.Enabled = held is null;
        if (held?.ItemData is { } data) ShowPrice(data.BuyPrice);
        // The price stays up while a unit is selected or something is still being distilled; it is
        // hidden only when the slot is idle.
        if (held is null && ThingBeingDestroyed is null && GameManager.Instance is { SelectedCharacter: null })
        {
            StoreManager.SetAlpha(LabelText, 0.3f);
            // ShowPrice activates the text's parent, so the parent is what gets hidden here;
            // without a parent the text itself is hidden.
            if (PriceTextMeshPro.IsAlive()) (PriceTextMeshPro.Transform.Parent?.GameObject ?? PriceTextMeshPro.GameObject).SetActive(false);
        }
    }

    /// <summary>Distils the selected unit, then the selected item.</summary>
    public void Interact() => InteractWrapped().Forget(this);

    private async Task InteractWrapped()
    {
        if (AssociatedStore is not { } store || GameManager.Instance is not { } gm) return;
        if (gm.SelectedCharacter is { } unit)
        {
            AudioController.Instance?.PlayButtonClick();
            // Awaited, so the trigger and the save come only after the store has finished
            // distilling.
            await store.Distill(unit);
            Poof?.SetTrigger("Play");
            store.SaveBoard();
        }
        if (gm.SelectedItem is { } item)
        {
            AudioController.Instance?.PlayButtonClick();
            await store.Distill(item);
            Poof?.SetTrigger("Play");
            store.SaveBoard();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Interact();
}
