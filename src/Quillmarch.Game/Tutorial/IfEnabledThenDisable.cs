using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tutorial;

/// <summary>A step's adjustments to the scene when it shows: objects hidden, and one object moved to a place.</summary>
public sealed class IfEnabledThenDisable : Behaviour
{
    public GameObject?[] ObjectsToDisable = [];
    public GameObject? ThingToMove;
    public GameObject? PlaceToMoveItTo;

    public void Apply()
    {
        foreach (var o in ObjectsToDisable) o.SetActiveIfAlive(false);
        if (ThingToMove.IsAlive() && PlaceToMoveItTo.IsAlive()) ThingToMove.Transform.Position = PlaceToMoveItTo.Transform.Position;
    }
}
