using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>
/// Sets a pad adapter beside a board cell, bench slot or store slot: the spot's select, deselect and cancel events
/// reach the adapter (and its submit, where it has one), and a gold frame over the spot is its highlight.
/// </summary>
public static class GamepadSpotBinding
{
    public static readonly Color HighlightColor = new(1f, 0.82f, 0.48f, 0.9f);

    public static T Attach<T>(Component spot, Sprite frame, Vector2 size, Action<T> configure) where T : GamepadSpot, new()
    {
        var go = spot.GameObject;
        var highlight = UnitCardKit.Sprite(go.Transform, "Pad Selection", frame, new Vector3(0, 0, -0.5f), size, HighlightColor);
        highlight.SortingLayerName = "UI";
        highlight.GameObject.SetActive(false);
        var adapter = go.AddComponent<T>(a =>
        {
            a._selection = highlight.GameObject;
            configure(a);
        });
        var trigger = go.GetComponent<EventTrigger>() ?? go.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.Select, _ => adapter.OnSelect());
        trigger.Add(EventTriggerType.Deselect, _ => adapter.OnDeselect());
        trigger.Add(EventTriggerType.Cancel, _ => adapter.OnCancel());
        if (adapter is IGamepadSubmit submit) trigger.Add(EventTriggerType.Submit, _ => submit.OnSubmit());
        return adapter;
    }
}
