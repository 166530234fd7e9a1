using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.Screens.Start;

/// <summary>
/// Lays its object's offered children out in one centred row, <see cref="Spacing"/> apart, so a button that is hidden
/// or not offered (a replay without a story played, knowledge before the rank rituals) leaves no gap. A child is
/// offered while it is active and its control, when it has one, is interactable.
/// </summary>
public sealed class MenuRow : Behaviour
{
    public float Spacing;

    private readonly List<bool> _offered = [];

    protected override void LateUpdate()
    {
        int count = Transform.ChildCount;
        bool changed = _offered.Count != count;
        if (changed) _offered.Clear();
        int shown = 0;
        for (int i = 0; i < count; i++)
        {
            bool offered = Offered(Transform.GetChild(i));
            if (changed) _offered.Add(offered);
            else if (_offered[i] != offered)
            {
                _offered[i] = offered;
                changed = true;
            }
            if (offered) shown++;
        }
        if (!changed) return;
        int slot = 0;
        for (int i = 0; i < count; i++)
        {
            if (!_offered[i]) continue;
            var child = Transform.GetChild(i);
            child.LocalPosition = child.LocalPosition with { X = (slot++ - (shown - 1) / 2f) * Spacing };
        }
    }

    private static bool Offered(Transform child) =>
        child.GameObject.ActiveSelf && child.GameObject.GetComponent<Selectable>() is not { Interactable: false };
}
