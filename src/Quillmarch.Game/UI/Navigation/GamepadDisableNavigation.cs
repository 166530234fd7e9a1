/*
 * Rewrites the one link by which each neighbour leads to this control, either clearing it with
 * null or pointing it at this object's own Selectable; this control's own links are not touched.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>Unlinks its neighbours' moves onto this control, and links them back.</summary>
public sealed class GamepadDisableNavigation : Behaviour
{
    public Selectable? upNeighbour;
    public Selectable? leftNeighbour;
    public Selectable? rightNeighbour;
    public Selectable? downNeighbour;

    public void DisableNavigationOnNeighbours() => Link(null);

    public void EnableNavigationOnNeighbours() => Link(GetComponent<Selectable>());

    private void Link(Selectable? target)
    {
        // Sides are mirrored: the upper neighbour reaches this control by moving down, so its
        // SelectOnDown changes. The with expression keeps its other links.
        if (upNeighbour.IsAlive()) upNeighbour!.Navigation = upNeighbour.Navigation with { SelectOnDown = target };
        if (leftNeighbour.IsAlive()) leftNeighbour!.Navigation = leftNeighbour.Navigation with { SelectOnRight = target };
        if (rightNeighbour.IsAlive()) rightNeighbour!.Navigation = rightNeighbour.Navigation with { SelectOnLeft = target };
        if (downNeighbour.IsAlive()) downNeighbour!.Navigation = downNeighbour.Navigation with { SelectOnUp = target };
    }
}
