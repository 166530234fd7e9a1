using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI;

/// <summary>Drops whatever is picked up: the card goes back to the place it was taken from and the selection is cleared.</summary>
public class UniversalDeselector : Behaviour
{
    public static UniversalDeselector? instance;

    private bool _pending;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void DoDeselection()
    {
        if (GameManager.Instance is not { } gm) return;
        if (gm.SelectedItem is { } item)
        {
            var home = item.AssignedItemBuySpot?.Transform ?? item.AssignedHoldSpot?.Transform ?? item.AssignedDistillSpot?.UnitBacking ?? item.AssignedDistillSpot?.Transform;
            if (home is not null) item.Transform.Position = home.Position + new Vector3(0, 0, -1);
            item.Release();
        }
        if (gm.SelectedCharacter is { } unit)
        {
            var home = unit.AssignedCharacterBuySpot?.Transform ?? unit.AssignedGridSpot?.Transform ?? unit.AssignedHoldSpot?.Transform;
            if (home is not null) unit.Transform.Position = home.Position + new Vector3(0, 0, -1);
        }
        gm.SelectedItem = null;
        gm.SelectedCharacter = null;
        U.tils?.SetCursorPointer();
    }

    /// <summary>Runs <see cref="DoDeselection"/> at the end of this frame, once, after the place under the pointer took its drop.</summary>
    public void DoDeselectionNextFrame()
    {
        if (_pending) return;
        _pending = true;
        Later().Forget(this);
    }

    private async Task Later()
    {
        await Wait.EndOfFrame();
        _pending = false;
        DoDeselection();
    }
}
