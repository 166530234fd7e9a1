/*
 * Drives simulated pads, mouse and keyboard through a UiFixture host and checks which device
 * InputManager reports as in use, and what cursor U shows for it. The usual pattern is to send
 * input, step the host so that the components react, then read the result. The cursor, the
 * controller event, InputManager.Instance and U.SavedCursorPosition are static, so they are read
 * through their types. The hand and press sprites depend both on the state of U's cursor and on
 * what GameManager holds as selected.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;
using EngineCursor = Quillmarch.Engine.Rendering.Cursor;

namespace Quillmarch.Game.Tests.UI;

public class InputTypeTests
{
    /// <summary>
    /// The pad type comes from the device name. A name without a known brand, such as USB Gamepad,
    /// has to come out as Xbox.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", InputType.Xbox)]
    [InlineData("DualSense Wireless Controller", InputType.PS)]
    [InlineData("Nintendo Switch Pro Controller", InputType.Nintendo)]
    [InlineData("USB Gamepad", InputType.Xbox)]
    public void TheTypeFollowsTheDeviceInUseAndEachChangeIsAnnouncedOnce(string padName, InputType padType)
    {
        using var ui = new UiFixture();
        var announced = new List<InputType>();
        void Record(InputType t) => announced.Add(t);
        InputManager.OnControllerChanged += Record;
        // OnControllerChanged is static, so Record is unhooked even when an assertion throws;
        // otherwise it would go on filling this list during later tests.
        try
        {
            ui.Host.ConnectGamepad(0, padName);
            ui.Host.Step(3);
            Assert.Empty(announced); // plugging a pad in is not using it

            ui.Host.TapGamepadButton(GamepadButton.South);
            ui.Host.SetGamepadStick(true, new Vector2(1, 0));
            ui.Host.Step(5);
            Assert.Equal((padType, InputType.MouseAndKeyboard, true), (ui.Input.InputType, ui.Input.PreviousInputType, ui.Input.IsGamepad));
            ui.Host.SetGamepadStick(true, Vector2.Zero);

            ui.Host.MovePointer(new Vector2(1, 1)); // jitter
            ui.Host.Step();
            Assert.True(ui.Input.IsGamepad);
            ui.Host.MovePointer(new Vector2(200, 200));
            ui.Host.Step(3);
            // The long move and this key belong to the same type, so together they may add only
            // one entry to announced, just as the button and the stick did for the pad.
            ui.Host.TapKey(Key.A);
            ui.Host.Step();
            Assert.Equal((InputType.MouseAndKeyboard, padType), (ui.Input.InputType, ui.Input.PreviousInputType));
            Assert.Equal([padType, InputType.MouseAndKeyboard], announced);
        }
        finally
        {
            InputManager.OnControllerChanged -= Record;
        }
    }

    [Fact]
    public void UnpluggingTheLastPadGivesThePointerBackAndADuplicateRemovesItself()
    {
        using var ui = new UiFixture();
        ui.Host.ConnectGamepad();
        ui.Host.TapGamepadButton(GamepadButton.North);
        ui.Host.Step();
        Assert.True(ui.Input.IsGamepad);
        // Nothing but the disconnection happens here: the type leaves the pad without any mouse or
        // keyboard input.
        ui.Host.Inject(new GamepadDisconnectedEvent(0));
        ui.Host.Step();
        Assert.False(ui.Input.IsGamepad);

        var duplicate = new GameObject("input 2").AddComponent<InputManager>();
        // The step lets the second InputManager take itself away, whole game object included,
        // while Instance stays with the first.
        ui.Host.Step();
        Assert.False(duplicate.GameObject.IsAlive());
        Assert.Same(ui.Input, InputManager.Instance);
    }

    [Fact]
    public void SwappingTheFaceButtonsRebindsOnlyThePadBindings()
    {
        using var ui = new UiFixture();
        var submit = new InputAction("Submit", InputActionType.Button, "<Gamepad>/buttonSouth", "<Keyboard>/enter");
        var cancel = new InputAction("Cancel", InputActionType.Button, "<Gamepad>/buttonEast", "<Keyboard>/escape");
        // SwapButton works on the actions held in these fields, so the test's own pair goes in
        // first. The pad paths trade places, Submit going from buttonSouth to buttonEast, and the
        // keyboard paths stay.
        ui.Input._submitAction = submit;
        ui.Input._cancelAction = cancel;
        ui.Input.SwapButton();
        Assert.Equal(["<Gamepad>/buttonEast", "<Keyboard>/enter"], submit.Bindings.Select(b => b.EffectivePath));
        Assert.Equal(["<Gamepad>/buttonSouth", "<Keyboard>/escape"], cancel.Bindings.Select(b => b.EffectivePath));
    }

    [Fact]
    public void TheCursorFollowsThePointerAndGoesAwayForGamepadPlay()
    {
        using var ui = new UiFixture();
        var positioner = new GameObject("cursor");
        var u = new GameObject("utilities").AddComponent<U>(x => x.CursorPositioner = positioner);
        // Screen turns the world point (2, 1) into screen pixels, so the positioner must come back
        // to (2, 1) in the world while EngineCursor keeps the screen value.
        ui.Host.MovePointer(ui.Screen(2, 1));
        ui.Host.Step(2);
        Assert.False(ui.Host.Platform.SystemCursorVisible);
        Assert.True(EngineCursor.Visible);
        Assert.Same(u.CursorPointer, EngineCursor.Sprite);
        Assert.Equal(ui.Screen(2, 1), EngineCursor.ScreenPosition);
        Assert.Equal(2f, positioner.Transform.Position.X, 3);
        Assert.Equal(1f, positioner.Transform.Position.Y, 3);
        Assert.True(ui.Host.DrawList.Cursor.Visible);

        ui.Host.PressPointer(ui.Screen(2, 1));
        ui.Host.Step();
        Assert.Same(u.CursorPointerTap, EngineCursor.Sprite);
        ui.Host.ReleasePointer();
        ui.Host.Step();
        Assert.Same(u.CursorPointer, EngineCursor.Sprite);

        ui.Host.ConnectGamepad();
        ui.Host.TapGamepadButton(GamepadButton.South);
        ui.Host.Step();
        Assert.False(EngineCursor.Visible);
        Assert.False(positioner.ActiveSelf);
        // Going over to the pad stores the last pointer position; coming back to the mouse resets
        // it to zero, as the end of the test checks.
        Assert.Equal(ui.Screen(2, 1), U.SavedCursorPosition);
        Assert.False(ui.Host.DrawList.Cursor.Visible);

        ui.Host.MovePointer(ui.Screen(-2, 0));
        ui.Host.Step();
        Assert.True(EngineCursor.Visible);
        Assert.True(positioner.ActiveSelf);
        Assert.Equal(Vector2.Zero, U.SavedCursorPosition);
    }

    [Fact]
    public void TheHandsLeaveThePointerStateAndTheSortingLayerIsPassedOn()
    {
        using var ui = new UiFixture();
        var u = new GameObject("utilities").AddComponent<U>();
        ui.Host.Step();
        u.SetCursorOpenHand();
        ui.Host.Step();
        Assert.Same(u.CursorOpenHand, EngineCursor.Sprite);
        u.SetCursorPointerTap(); // only in the pointer state
        Assert.Same(u.CursorOpenHand, EngineCursor.Sprite);
        Assert.Equal(new Vector2(8, 8), EngineCursor.Hotspot);
        u.SetCursorSortingLayer("Default");
        Assert.Equal("Default", EngineCursor.SortingLayerName);
        u.SetCursorPointer();
        // The open hand has a hotspot of (8, 8), the pointer one of zero. SetCursorPointer works
        // from the hand state, where the tap call above had no effect.
        Assert.Equal(Vector2.Zero, EngineCursor.Hotspot);
    }

    [Fact]
    public void PressingWhileTheRunHoldsACardShowsTheClosedHand()
    {
        using var ui = new UiFixture();
        using var prefs = new PrefsScope();
        var u = new GameObject("utilities").AddComponent<U>();
        var manager = new GameObject("manager").AddComponent<GameManager>();
        ui.Host.PressPointer(ui.Screen(0, 0));
        ui.Host.Step();
        Assert.Same(u.CursorPointerTap, EngineCursor.Sprite);

        manager.SelectedItem = new GameObject("item").AddComponent<Item>();
        ui.Host.Step();
        Assert.Same(u.CursorClosedHand, EngineCursor.Sprite);

        // The test does not clear SelectedItem, so a destroyed item must count as nothing held.
        EngineObject.Destroy(manager.SelectedItem.GameObject);
        ui.Host.Step();
        Assert.Same(u.CursorPointerTap, EngineCursor.Sprite);

        // The character is selected and the manager destroyed before the next step, so a selection
        // left on a dead manager must not bring up the closed hand.
        manager.SelectedCharacter = new GameObject("unit").AddComponent<CharacterManager>();
        EngineObject.Destroy(manager.GameObject);
        ui.Host.Step(2);
        Assert.Same(u.CursorPointerTap, EngineCursor.Sprite);
    }
}
