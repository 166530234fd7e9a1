using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>A store offer slot of units, as the pad reaches it.</summary>
public interface IUnitOfferSlot
{
    CharacterManager? AssignedCharacter { get; }

    /// <summary>Moves the held unit into this slot.</summary>
    void Interact();
}

/// <summary>A store offer slot of items, as the pad reaches it.</summary>
public interface IItemOfferSlot
{
    Item? AssignedItem { get; }

    /// <summary>Moves the held item into this slot.</summary>
    void Interact();
}

/// <summary>A board cell, as the pad reaches it (its hover display is its own select and deselect).</summary>
public interface IBoardCell
{
    CharacterManager? AssignedCharacter { get; }

    /// <summary>The press on the cell while a unit is held: buys, moves or swaps it.</summary>
    void Interact();
}

/// <summary>A bench slot, as the pad reaches it.</summary>
public interface IBenchSlot
{
    CharacterManager? AssignedCharacter { get; }

    Item? AssignedItem { get; }

    /// <summary>Moves the held unit or item here; with <paramref name="swap"/> a held store offer trades places with the occupant.</summary>
    void Interact(bool swap);
}

/// <summary>A pad adapter that answers the spot's submit.</summary>
public interface IGamepadSubmit
{
    void OnSubmit();
}

/// <summary>Where the pad's selection last stood on the board, the bench or the store.</summary>
public static class GamepadGameplayManager
{
    public static Vector3 LastGridPosition;
}

/// <summary>
/// Turns a pad's selection of a board, bench or store spot into what the pointer does there: showing what it holds,
/// pressing and dropping. The highlight shows while an empty spot is selected.
/// </summary>
public abstract class GamepadSpot : Behaviour
{
    public GameObject? _selection;

    protected static GameManager? Manager => GameManager.Instance.IsAlive() ? GameManager.Instance : null;

    protected static CharacterManager? HeldUnit => Manager?.SelectedCharacter.IsAlive() == true ? Manager.SelectedCharacter : null;

    protected static Item? HeldItem => Manager?.SelectedItem.IsAlive() == true ? Manager.SelectedItem : null;

    protected static bool Holding => HeldUnit is not null || HeldItem is not null;

    protected void Highlight(bool on) => _selection.SetActiveIfAlive(on);

    protected void MarkPosition() => GamepadGameplayManager.LastGridPosition = Transform.Position;

    protected static void Select(Component? shown) => (shown as ISelectHandler)?.OnSelect(new BaseEventData(EventSystem.Current));

    protected static void Deselect(Component? shown) => (shown as IDeselectHandler)?.OnDeselect(new BaseEventData(EventSystem.Current));

    protected static void Submit(Component? shown) => (shown as ISubmitHandler)?.OnSubmit(new BaseEventData(EventSystem.Current));

    /// <summary>A unit held from a board cell.</summary>
    protected static bool FromCell(CharacterManager unit) => unit is IHeldUnitHome home && home.Cell.IsAlive();

    /// <summary>A unit held from the store's offers.</summary>
    protected static bool IsOffer(CharacterManager unit) => unit is IHeldUnitHome home && home.OfferSpot.IsAlive();

    /// <summary>An item held from the store's offers.</summary>
    protected static bool IsOffer(Item item) => item is IHeldItemHome home && home.OfferSpot.IsAlive();

    /// <summary>The spot holds a card, which then shows the selection itself.</summary>
    protected virtual bool Occupied => false;

    public abstract void OnSelect();

    private bool _wasOccupied;

    /// <summary>
    /// When a card arrives on or leaves the selected spot (the spot's own press may finish a few frames later), the
    /// selection is shown again: the card shows itself, an emptied spot its highlight.
    /// </summary>
    protected override void Update()
    {
        bool occupied = Occupied;
        if (occupied == _wasOccupied) return;
        _wasOccupied = occupied;
        if (EventSystem.Current?.CurrentSelectedGameObject == GameObject) OnSelect();
        else if (occupied) Highlight(false);
    }

    public virtual void OnDeselect() => Highlight(false);

    /// <summary>Cancel drops what is held; a card put back on this selected spot shows the selection again.</summary>
    public void OnCancel()
    {
        if (!UniversalDeselector.instance.IsAlive()) return;
        bool held = Holding;
        UniversalDeselector.DoDeselection();
        if (held && EventSystem.Current?.CurrentSelectedGameObject == GameObject) OnSelect();
    }
}

/// <summary>The pad on a store offer slot: the offer shows when selected, an empty slot shows the highlight.</summary>
public abstract class GamepadOfferSpot : GamepadSpot
{
    protected abstract Component? ShownOffer { get; }

    protected override bool Occupied => ShownOffer is not null;

    public override void OnSelect()
    {
        if (!GamepadPanelUI.Navigating) return;
        if (ShownOffer is { } offer)
        {
            Highlight(false);
            MarkPosition();
            Select(offer);
        }
        else
        {
            Highlight(true);
        }
        if (Holding) MarkPosition();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Deselect(ShownOffer);
    }
}

/// <summary>The pad on a store slot of units.</summary>
public sealed class GamepadCharacterBuySpot : GamepadOfferSpot, IGamepadSubmit
{
    public IUnitOfferSlot? _buySpot;

    private CharacterManager? Offer => _buySpot?.AssignedCharacter.IsAlive() == true ? _buySpot.AssignedCharacter : null;

    protected override Component? ShownOffer => Offer;

    public void OnSubmit()
    {
        if (HeldUnit is { } held)
        {
            if (FromCell(held) && Offer is not null) return;
            _buySpot?.Interact();
            Select(Offer);
            return;
        }
        Submit(Offer);
    }
}

/// <summary>The pad on a store slot of items.</summary>
public sealed class GamepadItemBuySpot : GamepadOfferSpot, IGamepadSubmit
{
    public IItemOfferSlot? _buySpot;

    private Item? Offer => _buySpot?.AssignedItem.IsAlive() == true ? _buySpot.AssignedItem : null;

    protected override Component? ShownOffer => Offer;

    public void OnSubmit()
    {
        if (HeldItem is not null) _buySpot?.Interact();
        else Submit(Offer);
    }
}

/// <summary>The pad on a board cell.</summary>
public sealed class GamepadGridSpot : GamepadSpot, IGamepadSubmit
{
    public IBoardCell? _gridSpot;

    private CharacterManager? Unit => _gridSpot?.AssignedCharacter.IsAlive() == true ? _gridSpot.AssignedCharacter : null;

    protected override bool Occupied => Unit is not null;

    public override void OnSelect()
    {
        if (!GamepadPanelUI.Navigating) return;
        if (Unit is { } unit)
        {
            Highlight(false);
            Select(unit);
        }
        else
        {
            Select(_gridSpot as Component);
            Highlight(true);
        }
        MarkPosition();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (Unit is { } unit) Deselect(unit);
        else Deselect(_gridSpot as Component);
    }

    public void OnSubmit()
    {
        if (Unit is { } unit) Submit(unit);
        else _gridSpot?.Interact();
        Select(Unit);
    }
}

/// <summary>The pad on a bench slot.</summary>
public sealed class GamepadHoldSpot : GamepadSpot, IGamepadSubmit
{
    public IBenchSlot? _holdSpot;

    private CharacterManager? Unit => _holdSpot?.AssignedCharacter.IsAlive() == true ? _holdSpot.AssignedCharacter : null;

    private Item? BenchItem => _holdSpot?.AssignedItem.IsAlive() == true ? _holdSpot.AssignedItem : null;

    protected override bool Occupied => Unit is not null || BenchItem is not null;

    public override void OnSelect()
    {
        if (!GamepadPanelUI.Navigating) return;
        if (Unit is { } unit)
        {
            Highlight(false);
            Select(unit);
        }
        else if (BenchItem is { } item)
        {
            Highlight(false);
            Select(item);
        }
        else
        {
            Highlight(true);
        }
        MarkPosition();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Deselect(Unit);
        Deselect(BenchItem);
    }

    /// <summary>Submit on the bench, by what is held and what the slot holds (first matching case).</summary>
    public void OnSubmit()
    {
        if (HeldUnit is { } held)
        {
            if (Unit is null) Place(() => Select(Unit));
            else if (IsOffer(held)) _holdSpot?.Interact(true);
            else OnCancel();
            return;
        }
        if (HeldItem is { } item)
        {
            if (BenchItem is null && Unit is { } unit) Submit(unit);
            else if (BenchItem is null) Place(() => Select(BenchItem));
            else if (IsOffer(item)) _holdSpot?.Interact(true);
            else OnCancel();
            return;
        }
        Submit(Unit);
        Submit(BenchItem);
    }

    private void Place(Action showPlaced)
    {
        _holdSpot?.Interact(false);
        showPlaced();
    }
}

/// <summary>The pad on the discard area (and the other controls a held card is taken to).</summary>
public sealed class GamepadCharacterSellSpot : GamepadSpot
{
    /// <summary>The frame follows whether a unit is held, also when one is picked up or let go while the area stays selected.</summary>
    protected override bool Occupied => HeldUnit is not null;

    public override void OnSelect()
    {
        if (!GamepadPanelUI.Navigating) return;
        Highlight(HeldUnit is null);
        MarkPosition();
        // The held card stands on top of the button, its lower edge at the button's upper one, so that the label stays readable.
        GamepadGameplayManager.LastGridPosition += new Vector3(0, (StoreKit.ButtonHeight + UnitCardKit.Height) / 2, 0);
    }
}
