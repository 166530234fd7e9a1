/*
 * Gives input tests a ready scene: a headless host, a camera, boxes that can be hit by the
 * pointer, and components that log what reaches them. InputFixture hands its own Events list to
 * the recorders it adds, so events from different objects end up in one list in the order they
 * arrived. Dispose must run after each use, because the sorting layers it changes are static.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Inputs;

/// <summary>Records every pointer and navigation event its object receives as "name:event".</summary>
public sealed class Recorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    ISubmitHandler, ICancelHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Replaceable, so that several recorders can share one list; a recorder added on its own keeps
    /// a private one.
    /// </summary>
    public List<string> Events { get; set; } = new();

    public List<PointerEventData> Data { get; } = new();

    /// <summary>
    /// Navigation events add to Events but not to Data, so the two lists line up by index only
    /// while pointer events alone arrive.
    /// </summary>
    private void Add(string what, BaseEventData data)
    {
        Events.Add($"{Name}:{what}");
        if (data is PointerEventData p) Data.Add(p);
    }

    public void OnPointerEnter(PointerEventData eventData) => Add("enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Add("exit", eventData);
    public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);
    public void OnSubmit(BaseEventData eventData) => Add("submit", eventData);
    public void OnCancel(BaseEventData eventData) => Add("cancel", eventData);
    public void OnSelect(BaseEventData eventData) => Add("select", eventData);
    public void OnDeselect(BaseEventData eventData) => Add("deselect", eventData);
}

/// <summary>A headless host with a camera at the origin (ortho size 5 on a 1280×720 screen) and a shared event log.</summary>
public sealed class InputFixture : IDisposable
{
    public InputFixture()
    {
        Host = new HeadlessHost();
        // From back to front as listed, with these names available to Box.
        SortingLayers.Define("Default", "Back", "Front");
        Camera = new GameObject("camera").AddComponent<Camera>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public List<string> Events { get; } = new();

    /// <summary>A 2×2 box at a world point, optionally drawn on a sorting layer and order, recording into <see cref="Events"/>.</summary>
    public GameObject Box(string name, float x, float y, string? layer = null, int order = 0, bool record = true, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        // Set after parenting, as a world position, so x and y mean the same point with or without
        // a parent.
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2, 2));
        // Without a layer the box gets no renderer, only its collider, and the order argument has
        // no effect.
        if (layer is not null) go.AddComponent<SpriteRenderer>(r => { r.SortingLayerName = layer; r.SortingOrder = order; });
        if (record) go.AddComponent<Recorder>(r => r.Events = Events);
        return go;
    }

    /// <summary>
    /// For objects not made by Box, or made with recording turned off.
    /// </summary>
    public Recorder Record(GameObject go) => go.AddComponent<Recorder>(r => r.Events = Events);

    /// <summary>
    /// Turns a world point into the pixel a pointer event needs. Ten world units fill the 720
    /// pixels of height, so one unit is 72 pixels and x = 1 lies at 640 + 72 = 712.
    /// </summary>
    public Vector2 Screen(float x, float y) => Camera.WorldToScreenPoint(new Vector3(x, y, 0));

    public void Dispose()
    {
        // Puts back the single default layer so that the names defined here do not reach later
        // tests.
        SortingLayers.Define("Default");
        Host.Dispose();
    }
}
