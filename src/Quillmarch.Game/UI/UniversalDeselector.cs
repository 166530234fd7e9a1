using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI;

/// <summary>A bench slot's own placement of a card that comes back to it.</summary>
public interface IBenchPlacement
{
    void PlaceCharacterHere(CharacterManager unit);

    void PlaceItemHere(Item item);
}

/// <summary>Where a held unit card belongs: its store offer slot, its board cell and its bench slot (each none where it is not).</summary>
public interface IHeldUnitHome
{
    Transform? OfferSpot { get; }

    Transform? Cell { get; }

    IBenchPlacement? BenchSpot { get; }
}

/// <summary>Where a held item card belongs: its store offer slot, its bench slot, or the backing of the distill slot.</summary>
public interface IHeldItemHome
{
    Transform? OfferSpot { get; }

    IBenchPlacement? BenchSpot { get; }

    Transform? DistillBacking { get; }
}

/// <summary>
/// The one place that drops what is held: a right click anywhere, a press or a release on empty space (this
/// component's collider, behind everything else) or a pad's cancel puts the held unit or item back where it belongs and
/// clears the selection.
/// </summary>
public sealed class UniversalDeselector : Behaviour, IPointerDownHandler, IPointerOverHandler
{
    public static UniversalDeselector? instance;

    /// <summary>The boards' information panels, closed when the pointer comes to rest on empty space.</summary>
    public List<IInfoPanel> InfoPanels = [];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(1)) DoDeselection();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) DoDeselection();
    }

    public void OnPointerOver(PointerEventData eventData)
    {
        if (!Input.GetMouseButtonUp(0)) return;
        DoDeselection();
        if (!InputManager.GamepadInUse) HideInfoForGamepad();
    }

    /// <summary>Closes the boards' information panels.</summary>
    public void HideInfoForGamepad()
    {
        foreach (var panel in InfoPanels) panel.HideInfo();
    }

    /// <summary>Drops what is held at the end of this frame, after every other handler of the frame.</summary>
    public void DoDeselectionNextFrame() => NextFrame().Forget(this);

    private async Task NextFrame()
    {
        await Wait.EndOfFrame();
        if (this.IsAlive()) DoDeselection();
    }

    // Weak, so a game scene left behind is not kept alive by its last drop.
    private static (WeakReference<GameManager>? Scene, long Frame) _lastDrop = (null, -1);

    /// <summary>Whether something held was put back in this frame of the current game scene (the Escape key that cancels a held card opens nothing else).</summary>
    public static bool DroppedThisFrame =>
        _lastDrop.Frame == Time.FrameCount && _lastDrop.Scene?.TryGetTarget(out var scene) == true && scene == GameManager.Instance;

    /// <summary>Puts the held item or unit back where it belongs (instantly) and clears the selection.</summary>
    public static void DoDeselection()
    {
        var manager = GameManager.Instance;
        if (!manager.IsAlive()) return;
        if (manager!.HasSelection) _lastDrop = (new WeakReference<GameManager>(manager), Time.FrameCount);

        if (manager!.SelectedItem.IsAlive())
        {
            var item = manager.SelectedItem!;
            if (item is IHeldItemHome home && ReturnItem(item, home))
            {
                item.Release();
                manager.SelectedItem = null;
            }
            U.tils?.SetCursorPointer();
        }

        if (!manager.SelectedCharacter.IsAlive()) return;
        var unit = manager.SelectedCharacter!;
        if (unit is IHeldUnitHome unitHome)
        {
            if (unitHome.OfferSpot.IsAlive()) unit.Transform.Position = unitHome.OfferSpot!.Position;
            if (unitHome.Cell.IsAlive()) unit.Transform.Position = unitHome.Cell!.Position - new Vector3(0, 0, 1);
            unitHome.BenchSpot?.PlaceCharacterHere(unit);
        }
        manager.SelectedCharacter = null;
        U.tils?.SetCursorPointer();
    }

    /// <summary>Returns the item to the first place it has; false when it has none (it stays held).</summary>
    private static bool ReturnItem(Item item, IHeldItemHome home)
    {
        if (home.OfferSpot.IsAlive())
        {
            item.Transform.Position = home.OfferSpot!.Position;
            return true;
        }
        if (home.BenchSpot is { } bench)
        {
            bench.PlaceItemHere(item);
            return true;
        }
        if (home.DistillBacking.IsAlive())
        {
            item.Transform.Position = home.DistillBacking!.Position;
            return true;
        }
        return false;
    }
}
