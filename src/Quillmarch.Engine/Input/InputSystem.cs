using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Input;

/// <summary>
/// Turns queued input events into this frame's device state and pointer events. At the start of each frame
/// it applies the queue in order, updates the enabled input actions, sends pointer events to the topmost
/// collider under the pointer, then runs the current event system's navigation. The state depends only on
/// the events queued, so a frame replays the same way headless and in the window.
/// Hover and selection are one: while the pointer leads (it moved or pressed since the last pad or navigation
/// input), the selection follows it onto the selectable it points at, or to none; once a pad or the navigation keys
/// take over, the hover holds where it was until the pointer moves again, so nothing shows a hover beside the
/// selection the pad moves.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Two clicks on the same object within this many real seconds count as a double click.</summary>
    public const double MultiClickSeconds = 0.3;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Queue<InputEvent> _queue = new();
    private readonly ButtonControl[] _keys;
    private readonly ButtonControl[] _mouseButtons = { new(), new(), new() };
    private readonly List<Gamepad> _gamepads = new();
    private readonly List<InputAction> _enabledActions = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<InputAction> _actionSnapshot = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<PointerStep> _pointerSteps = new();
    private readonly GameObject?[] _pressed = new GameObject?[3];
    private readonly GameObject?[] _lastClickObject = new GameObject?[3];
    private readonly double[] _lastClickTime = new double[3];
    private readonly int[] _clickCount = new int[3];
    private GameObject? _hovered;
    private GameObject? _hoverExitTarget;
    private bool _pointerKnown;
    private bool _pointerMoved;
    private Lead _lead;

    public InputSystem()
    {
        _keys = new ButtonControl[KeyCount];
        for (int i = 0; i < KeyCount; i++) _keys[i] = new ButtonControl();
    }

    /// <summary>The pointer in game-screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The object whose collider is under the pointer (the one that last got the pointer-enter), if any.</summary>
    public GameObject? HoveredObject => _hovered.IsAlive() ? _hovered : null;

    public IReadOnlyList<Gamepad> Gamepads => _gamepads;

    public Gamepad? CurrentGamepad { get; private set; }

    internal EventSystem? CurrentEventSystem
    {
        get
        {
            for (int i = _eventSystems.Count - 1; i >= 0; i--)
                if (_eventSystems[i].IsActiveAndEnabled) return _eventSystems[i];
            return null;
        }
    }

    /// <summary>Queues an event; it takes effect at the start of the next frame.</summary>
    public void Enqueue(InputEvent inputEvent)
    {
        ArgumentNullException.ThrowIfNull(inputEvent);
        _queue.Enqueue(inputEvent);
    }

    public ButtonControl GetKeyControl(Key key) => _keys[(int)key];

    public ButtonControl GetMouseButtonControl(PointerButton button) => _mouseButtons[(int)button];

    internal bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i].IsPressed) return true;
            foreach (var b in _mouseButtons) if (b.IsPressed) return true;
            foreach (var g in _gamepads) if (g.AnyButtonPressed) return true;
            return false;
        }
    }

    internal bool AnyKeyPressedThisFrame
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i].WasPressedThisFrame) return true;
            foreach (var b in _mouseButtons) if (b.WasPressedThisFrame) return true;
            foreach (var g in _gamepads) if (g.AnyButtonPressedThisFrame) return true;
            return false;
        }
    }

    internal void BeginFrame()
    {
        foreach (var k in _keys) k.BeginFrame();
        foreach (var b in _mouseButtons) b.BeginFrame();
        foreach (var g in _gamepads) g.BeginFrame();
        ScrollDelta = Vector2.Zero;
        TypedText = "";
        _pointerSteps.Clear();
        _pointerMoved = false;

        while (_queue.Count > 0) Apply(_queue.Dequeue());

        // A snapshot, since a performed callback may enable or disable actions.
        _actionSnapshot.Clear();
        _actionSnapshot.AddRange(_enabledActions);
        foreach (var action in _actionSnapshot) action.Update(this);

        DispatchPointer();

        var eventSystem = CurrentEventSystem;
        if (eventSystem is not null && eventSystem.Started) eventSystem.Process(this);
    }

    private void Apply(InputEvent e)
    {
        switch (e)
        {
            case KeyEvent k:
                if (k.Key != Key.None && (int)k.Key < _keys.Length) _keys[(int)k.Key].Set(k.IsDown);
                break;
            case PointerMoveEvent m:
                // The first position a backend reports is where the pointer already was, not a move.
                if (_pointerKnown && m.Position != PointerPosition)
                {
                    _pointerMoved = true;
                    _lead = Lead.Pointer;
                }
                PointerPosition = m.Position;
                _pointerKnown = true;
                break;
            case PointerButtonEvent b:
                if ((int)b.Button is < 0 or > 2) break;
                var control = _mouseButtons[(int)b.Button];
                if (control.IsPressed == b.IsDown) break;
                control.Set(b.IsDown);
                if (b.IsDown) _lead = Lead.Pointer;
                _pointerSteps.Add(new PointerStep(b.Button, b.IsDown, PointerPosition));
                break;
            case WheelEvent w:
                ScrollDelta += w.Delta;
                break;
            case TextInputEvent t:
                TypedText += t.Text;
                break;
            case GamepadConnectedEvent c:
                Connect(c.Index, c.Name);
                break;
            case GamepadDisconnectedEvent d:
                Disconnect(d.Index);
                break;
            case GamepadButtonEvent gb:
            {
                var pad = PadFor(gb.Index);
                pad.SetButton(gb.Button, gb.IsDown);
                if (gb.IsDown)
                {
                    CurrentGamepad = pad;
                    _lead = Lead.Navigation;
                }
                break;
            }
            case GamepadAxisEvent ga:
            {
                var pad = PadFor(ga.Index);
                pad.SetAxis(ga.Axis, ga.Value);
                if (MathF.Abs(ga.Value) >= Gamepad.DeadZoneMin)
                {
                    CurrentGamepad = pad;
                    _lead = Lead.Navigation;
                }
                break;
            }
        }
    }

    private Gamepad Connect(int index, string name)
    {
        Disconnect(index);
        var pad = new Gamepad(index, name ?? "");
        int at = _gamepads.FindIndex(g => g.Index > index);
        if (at < 0) _gamepads.Add(pad);
        else _gamepads.Insert(at, pad);
        CurrentGamepad = pad;
        return pad;
    }

    private void Disconnect(int index)
    {
        var pad = _gamepads.Find(g => g.Index == index);
        if (pad is null) return;
        pad.ReleaseAll();
        pad.IsConnected = false;
        _gamepads.Remove(pad);
        if (CurrentGamepad == pad) CurrentGamepad = _gamepads.Count > 0 ? _gamepads[^1] : null;
    }

    // Input from a pad that was never announced connects it as a generic pad.
    private Gamepad PadFor(int index) => _gamepads.Find(g => g.Index == index) ?? Connect(index, "");

    /// <summary>The event system sent a move, submit or cancel: the navigation leads until the pointer moves or presses.</summary>
    internal void NavigationUsed() => _lead = Lead.Navigation;

    internal void Register(InputAction action)
    {
        if (!_enabledActions.Contains(action)) _enabledActions.Add(action);
    }

    internal void Unregister(InputAction action) => _enabledActions.Remove(action);

    internal void Register(EventSystem eventSystem)
    {
        _eventSystems.Remove(eventSystem);
        _eventSystems.Add(eventSystem);
    }

    internal void Unregister(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    /// <summary>Colliders, event systems and enabled actions registered with the input.</summary>
    internal int ListenerCount => _colliders.Count + _eventSystems.Count + _enabledActions.Count;

    internal void AddCollider(Collider2D collider) => _colliders.Add(collider);

    internal void RemoveCollider(Collider2D collider) => _colliders.Remove(collider);

    /// <summary>The pointer through the main camera; the screen position itself when there is no camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var camera = Camera.Main;
        return camera is null ? new Vector3(screen, 0) : camera.ScreenToWorldPoint(screen);
    }

    /// <summary>The object of the topmost enabled collider at a screen point, by the draw order of its renderer
    /// (sorting layer, then order, then later in the hierarchy); null when nothing is there or there is no camera.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var w = camera.ScreenToWorldPoint(screen);
        var world = new Vector2(w.X, w.Y);
        GameObject? best = null;
        (int Overlay, int Layer, int Order) bestKey = default;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(world)) continue;
            // A disabled canvas hides its objects from the pointer as well as from the eye, and so does a mask.
            var renderer = RenderOrder.RendererOf(c.GameObject);
            if (Canvas.HidesObject(c.GameObject) || MaskedAway(c.GameObject, renderer, world)) continue;
            var key = SortKey(c.GameObject, renderer);
            // Ties go to the object later in the hierarchy, which is drawn on top.
            int order = best is null ? 1 : key.CompareTo(bestKey);
            if (order > 0 || (order == 0 && HierarchyOrder.Compare(c.GameObject, best!) > 0))
            {
                best = c.GameObject;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>Whether a mask over the object (a rectangle mask that clipped its renderer, or a sprite mask above the
    /// renderer that asks for one) leaves the point undrawn.</summary>
    private static bool MaskedAway(GameObject go, Renderer? renderer, Vector2 world)
    {
        // Rectangle masks, by subtree or by sorting range, as the last draw list clipped the renderer; an object
        // drawn by nothing (or not drawn yet) answers to the rectangle masks above it.
        if (renderer is null || renderer.HierarchySequence < 0)
        {
            for (var t = go.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<RectMask>() is { Enabled: true, Mode: RectMaskMode.Subtree } rect && !rect.WorldRect.Contains(world)) return true;
            if (renderer is null) return false;
        }
        else if (renderer.LastClip is { } clip && !clip.Contains(world)) return true;
        var interaction = renderer.MaskInteraction;
        if (interaction == SpriteMaskInteraction.None) return false;
        bool insideSome = false, anySpriteMask = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var sprite = t.GameObject.GetComponent<SpriteMask>();
            if (sprite is not { Enabled: true, Mode: SpriteMaskMode.Subtree }) continue;
            anySpriteMask = true;
            insideSome |= sprite.ContainsPoint(world);
        }
        if (!anySpriteMask) return false;
        return interaction == SpriteMaskInteraction.VisibleInsideMask ? !insideSome : insideSome;
    }

    /// <summary>The draw order of the object's renderer (its own or its nearest parent's; screen canvases above the
    /// world); objects without one sort lowest within their canvas.</summary>
    private static (int Overlay, int Layer, int Order) SortKey(GameObject go, Renderer? renderer)
    {
        int overlay = Canvas.OverlayRankOf(go);
        return renderer is null ? (overlay, int.MinValue, int.MinValue) : (overlay, renderer.SortingLayerIndex, renderer.SortingOrder);
    }

    private void DispatchPointer()
    {
        foreach (var step in _pointerSteps)
        {
            UpdateHover(step.Position, step.Button);
            int b = (int)step.Button;
            var hit = _hovered.IsAlive() ? _hovered : null;
            if (step.IsDown)
            {
                _pressed[b] = hit;
                var data = NewData(step.Button, step.Position, hit, hit);
                ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
            }
            else
            {
                var pressed = _pressed[b];
                _pressed[b] = null;
                if (!pressed.IsAlive()) continue;
                var data = NewData(step.Button, step.Position, pressed, hit);
                ExecuteEvents.ExecuteHierarchy<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
                if (hit != pressed || !pressed.IsAlive()) continue;
                double now = Runtime.Current.Clock.RealTime;
                bool again = _lastClickObject[b] == pressed && now - _lastClickTime[b] <= MultiClickSeconds;
                _clickCount[b] = again ? _clickCount[b] + 1 : 1;
                _lastClickObject[b] = pressed;
                _lastClickTime[b] = now;
                data.ClickCount = _clickCount[b];
                ExecuteEvents.ExecuteHierarchy<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
            }
        }

        UpdateHover(PointerPosition, PointerButton.Left);
        // A pointer left resting while the navigation leads is not over anything it would show.
        if (_lead != Lead.Navigation && _hovered.IsAlive())
        {
            var data = NewData(PointerButton.Left, PointerPosition, _pressed[0], _hovered);
            ExecuteEvents.ExecuteHierarchy<IPointerOverHandler>(_hovered, h => h.OnPointerOver(data));
        }
    }

    private void UpdateHover(Vector2 position, PointerButton button)
    {
        // A pointer left resting while the pad or the keys move the selection hovers nothing new.
        if (_lead == Lead.Navigation) return;
        var hit = _pointerKnown ? Raycast(position) : null;
        bool changed = hit != _hovered || !_hovered.IsAlive();
        // Before the exit and enter, so a look the selection gave ends and starts with the hover.
        if (_lead == Lead.Pointer && (changed || _pointerMoved)) FollowPointer(hit);
        if (!changed) return;

        var exitTarget = _hoverExitTarget;
        _hovered = hit;
        _hoverExitTarget = ExecuteEvents.GetEventHandler<IPointerExitHandler>(hit);
        if (exitTarget.IsAlive())
        {
            var data = NewData(button, position, _pressed[(int)button], hit);
            ExecuteEvents.Execute<IPointerExitHandler>(exitTarget, h => h.OnPointerExit(data));
        }
        if (hit is not null)
        {
            var data = NewData(button, position, _pressed[(int)button], hit);
            ExecuteEvents.ExecuteHierarchy<IPointerEnterHandler>(hit, h => h.OnPointerEnter(data));
        }
    }

    /// <summary>Moves the selection onto the selectable the pointer points at, or to none; a control that takes typed
    /// text keeps the selection (a click moves it).</summary>
    private void FollowPointer(GameObject? hit)
    {
        var system = CurrentEventSystem;
        if (system is null || !system.Started || system.AlreadySelecting) return;
        var current = system.CurrentSelectedGameObject;
        if (current?.GetComponent<Selectable>() is { TakesTypedText: true }) return;
        var target = PointedSelectable(hit)?.GameObject;
        if (target != current) system.SetSelectedGameObject(target);
    }

    /// <summary>The selectable on the object under the pointer, or on a parent up to the one that takes its
    /// pointer-enter; null when that is none, or cannot be selected by pointing.</summary>
    private static Selectable? PointedSelectable(GameObject? hit)
    {
        if (!hit.IsAlive()) return null;
        var handler = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hit) ?? hit;
        for (var t = hit!.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Selectable>() is { IsDestroyed: false } selectable)
                return selectable.IsInteractable() && !selectable.TakesTypedText ? selectable : null;
            if (t.GameObject == handler) break;
        }
        return null;
    }

    private PointerEventData NewData(PointerButton button, Vector2 position, GameObject? pressed, GameObject? hovered) =>
        new(button, position, ScreenToWorld(position))
        {
            PressedObject = pressed.IsAlive() ? pressed : null,
            HoveredObject = hovered.IsAlive() ? hovered : null,
        };

    /// <summary>Which input last drove the interface; none until the pointer moves or presses, or navigation is used.</summary>
    private enum Lead
    {
        None,
        Pointer,
        Navigation,
    }

    private readonly record struct PointerStep(PointerButton Button, bool IsDown, Vector2 Position);
}
