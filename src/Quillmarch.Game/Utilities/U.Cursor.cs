using System.Numerics;
using Quillmarch.Engine;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.UI;
using EngineCursor = Quillmarch.Engine.Rendering.Cursor;

namespace Quillmarch.Game.Utilities;

/// <summary>
/// The software cursor: the system cursor is hidden and the engine's cursor draws one of four pictures at the
/// pointer; <see cref="CursorPositioner"/> follows the pointer in the world. With a gamepad there is no cursor.
/// </summary>
public sealed partial class U
{
    /// <summary>Where the pointer was when the gamepad took over; (0, 0) means none.</summary>
    public static Vector2 SavedCursorPosition;

    public Sprite? InvisibleCursorSprite;
    public Sprite? CursorPointer;
    public Sprite? CursorPointerTap;
    public Sprite? CursorOpenHand;
    public Sprite? CursorClosedHand;

    /// <summary>The cursor is in its pointer state rather than a hand.</summary>
    public bool isPointer = true;

    /// <summary>Follows the pointer; shown exactly while the software cursor is on.</summary>
    public GameObject? CursorPositioner;

    /// <summary>Tells whether the run holds a unit or an item, which turns the pressed cursor into the closed hand.</summary>
    public static Func<bool>? IsHoldingSomething;

    private bool _subscribedToControllerChanged;

    /// <summary>Game-screen pixels per cursor picture pixel.</summary>
    public float CursorScale = 2f;

    protected override void Start()
    {
        CursorPointer ??= UiArt.Get(UiArt.CursorPointer);
        CursorPointerTap ??= UiArt.Get(UiArt.CursorPointerTap);
        CursorOpenHand ??= UiArt.Get(UiArt.CursorOpenHand);
        CursorClosedHand ??= UiArt.Get(UiArt.CursorClosedHand);
        EngineCursor.Scale = CursorScale;
        if (!HasMouse)
        {
            EngineCursor.Visible = false;
            CursorPositioner.SetActiveIfAlive(false);
        }
        Runtime.Current.Options.Platform.SetSystemCursorVisible(false);
        SetCursorPointer();
        ToggleCursorEnabled(!InputManager.GamepadInUse);
        InputManager.OnControllerChanged += OnControllerChangedForCursor;
        _subscribedToControllerChanged = true;
    }

    protected override void Update()
    {
        var pointer = Input.MousePosition;
        EngineCursor.ScreenPosition = pointer;
        if (CursorPositioner.IsAlive()) CursorPositioner!.Transform.Position = Input.PointerWorldPosition;

        if (Input.GetMouseButton(0))
        {
            if (isPointer) ShowCursorPicture(CursorPointerTap);
            if (IsHoldingSomething?.Invoke() == true) ShowCursorPicture(CursorClosedHand);
        }
        else if (isPointer)
        {
            ShowCursorPicture(CursorPointer);
        }
    }

    private void CursorOnDestroy()
    {
        if (_subscribedToControllerChanged) InputManager.OnControllerChanged -= OnControllerChangedForCursor;
        _subscribedToControllerChanged = false;
        if (Runtime.HasCurrent && HasMouse) SavedCursorPosition = Input.MousePosition;
    }

    /// <summary>A mobile platform has no mouse.</summary>
    private static bool HasMouse => !Application.IsMobilePlatform;

    private void OnControllerChangedForCursor(InputType type) => ToggleCursorEnabled(type == InputType.MouseAndKeyboard);

    public void SetCursorPointer()
    {
        isPointer = true;
        ShowCursorPicture(CursorPointer);
    }

    public void SetCursorPointerTap()
    {
        if (isPointer) ShowCursorPicture(CursorPointerTap);
    }

    public void SetCursorOpenHand()
    {
        isPointer = false;
        ShowCursorPicture(CursorOpenHand);
    }

    public void SetCursorClosedHand()
    {
        isPointer = false;
        ShowCursorPicture(CursorClosedHand);
    }

    public void SetCursorInvisible() => ShowCursorPicture(InvisibleCursorSprite);

    /// <summary>Draws the cursor at the front of that sorting layer.</summary>
    public void SetCursorSortingLayer(string layerName) => EngineCursor.SortingLayerName = layerName;

    /// <summary>The software cursor for mouse play (true) or no cursor for gamepad play (false); nothing without a mouse.</summary>
    public void ToggleCursorEnabled(bool _enabled)
    {
        if (!HasMouse) return;
        CursorPositioner.SetActiveIfAlive(_enabled);
        EngineCursor.Visible = _enabled;
        if (_enabled)
        {
            // The pointer never leaves its place on the desktop while the pad plays, so it is already back.
            SavedCursorPosition = Vector2.Zero;
            SetCursorPointer();
        }
        else if (SavedCursorPosition == Vector2.Zero)
        {
            SavedCursorPosition = Input.MousePosition;
        }
    }

    // The picture's pivot is its hot spot.
    private static void ShowCursorPicture(Sprite? picture)
    {
        EngineCursor.Sprite = picture;
        if (picture is not null)
            EngineCursor.Hotspot = new Vector2(picture.Pivot.X * picture.Rect.Width, (1 - picture.Pivot.Y) * picture.Rect.Height);
    }
}
