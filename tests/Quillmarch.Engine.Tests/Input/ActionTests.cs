/*
 * Tests input actions, which turn device controls named by binding paths into started, performed
 * and canceled callbacks and per-frame state. Submit builds a small asset with one button action
 * and a list that records its phases; the tests then drive a headless host's keyboard and gamepad
 * and compare that list. The host must exist before input is sent, and the asset must be enabled
 * for the action to respond. Overrides, their JSON form and a two-dimensional value action are
 * covered as well.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Tests.Inputs;

public class ActionTests
{
    /// <summary>
    /// Binding 0 is the keyboard and binding 1 the gamepad; the override tests refer to them by
    /// these indexes. The callbacks are attached before the asset is enabled, so no phase is
    /// missed. Calling it twice gives two independent assets.
    /// </summary>
    private static (InputActionAsset Asset, InputAction Submit, List<string> Phases) Submit()
    {
        var asset = new InputActionAsset();
        var submit = asset.AddActionMap("UI").AddAction("Submit", InputActionType.Button, "<Keyboard>/space", "<Gamepad>/buttonSouth");
        var phases = new List<string>();
        submit.Started += c => phases.Add("started");
        submit.Performed += c => phases.Add("performed");
        submit.Canceled += c => phases.Add("canceled");
        asset.Enable();
        return (asset, submit, phases);
    }

    [Fact]
    public void A_button_action_fires_from_a_keyboard_and_a_gamepad_binding()
    {
        using var host = new HeadlessHost();
        var (_, submit, phases) = Submit();

        host.PressKey(Key.Space);
        // PressKey has already run a frame, so the press can be read without another step.
        Assert.True(submit.WasPressedThisFrame);
        Assert.True(submit.IsPressed);
        host.Step();
        // The press flag lasts for one frame, while IsPressed stays true until the release.
        Assert.False(submit.WasPressedThisFrame);
        Assert.True(submit.IsPressed);
        host.ReleaseKey(Key.Space);
        Assert.True(submit.WasReleasedThisFrame);
        Assert.False(submit.IsPressed);
        Assert.Equal(new[] { "started", "performed", "canceled" }, phases);

        phases.Clear();
        host.TapGamepadButton(GamepadButton.South);
        Assert.Equal(new[] { "started", "performed", "canceled" }, phases);

        phases.Clear();
        host.Inject(new KeyEvent(Key.Space, true));
        host.Inject(new KeyEvent(Key.Space, false));
        host.Step();
        // Both events fall into one frame, yet neither is lost: both flags are set and the three
        // phases still come in order.
        Assert.True(submit.WasPressedThisFrame && submit.WasReleasedThisFrame);
        Assert.Equal(new[] { "started", "performed", "canceled" }, phases);
    }

    [Fact]
    public void An_override_rebinds_until_removed_and_a_disabled_action_stays_silent()
    {
        using var host = new HeadlessHost();
        var (asset, submit, phases) = Submit();

        submit.ApplyBindingOverride(1, "<Gamepad>/buttonEast");
        host.TapGamepadButton(GamepadButton.South);
        // An override replaces the binding's own path instead of adding to it, so the south button
        // does nothing while east is set.
        Assert.Empty(phases);
        host.PressGamepadButton(GamepadButton.East);
        Assert.True(submit.WasPressedThisFrame);
        host.ReleaseGamepadButton(GamepadButton.East);

        asset.RemoveAllBindingOverrides();
        phases.Clear();
        host.PressGamepadButton(GamepadButton.South);
        Assert.True(submit.WasPressedThisFrame);
        host.ReleaseGamepadButton(GamepadButton.South);

        submit.Disable();
        // Cleared after disabling, so the check below looks only at what the key tap causes.
        phases.Clear();
        host.TapKey(Key.Space);
        Assert.Empty(phases);
        Assert.False(submit.IsPressed);
    }

    [Fact]
    public void Overrides_survive_a_trip_through_json_and_bad_json_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (asset, submit, _) = Submit();
        submit.ApplyBindingOverride(0, "<Keyboard>/enter");
        var json = asset.SaveBindingOverridesAsJson();

        var (other, otherSubmit, _) = Submit();
        Assert.True(other.LoadBindingOverridesFromJson(json));
        Assert.Equal("<Keyboard>/enter", otherSubmit.Bindings[0].EffectivePath);
        // Binding 1 was not overridden, so it must come through the JSON without an override.
        Assert.Null(otherSubmit.Bindings[1].OverridePath);

        using var log = new CaptureLogSink();
        Assert.False(other.LoadBindingOverridesFromJson("{ not json"));
        // Readable JSON counts as loaded even if no entry fits: index 9 lies beyond the two
        // bindings and "UI/Nope" names no action. Binding 0 has no override afterwards.
        Assert.True(other.LoadBindingOverridesFromJson("""{"bindings":[{"action":"UI/Submit","index":9,"path":"<Keyboard>/a"},{"action":"UI/Nope","index":0,"path":"<Keyboard>/a"}]}"""));
        Assert.Null(otherSubmit.Bindings[0].OverridePath);
        // One entry for the unreadable text and one for each of the two entries that fit nothing.
        Assert.Equal(3, log.Entries.Count);

        // With the override gone the action answers to its original space key again and no longer
        // to enter.
        host.PressKey(Key.Enter);
        Assert.False(otherSubmit.IsPressed);
        host.PressKey(Key.Space);
        Assert.True(otherSubmit.IsPressed);
    }

    [Fact]
    public void A_value_action_reads_the_strongest_stick_or_dpad_and_reports_changes()
    {
        using var host = new HeadlessHost();
        var asset = new InputActionAsset();
        var move = asset.AddActionMap("Play").AddAction("Move", InputActionType.Value, "<Gamepad>/leftStick", "<Gamepad>/dpad");
        var phases = new List<string>();
        move.Started += _ => phases.Add("started");
        move.Performed += c => phases.Add($"performed {c.ReadValue<Vector2>().X:0.0}");
        move.Canceled += _ => phases.Add("canceled");
        // An action is found by "map/action" without regard to case, or by its bare name.
        Assert.Same(move, asset.FindAction("play/move"));
        Assert.Same(move, asset.FindAction("Move"));
        asset.Enable();

        // A tilt of 0.05 lies within the dead zone, so the action does not start.
        host.SetGamepadStick(left: true, new Vector2(0.05f, 0));
        Assert.Empty(phases);
        host.SetGamepadStick(left: true, new Vector2(1, 0));
        host.PressGamepadButton(GamepadButton.DpadLeft);
        // Letting go of the stick leaves the d-pad's left, so the value jumps from 1 to -1 as
        // another "performed". The action is canceled only when the d-pad is released too.
        host.SetGamepadStick(left: true, Vector2.Zero);
        host.ReleaseGamepadButton(GamepadButton.DpadLeft);

        // While both are at full tilt the stick (first binding) keeps the value; the d-pad takes over when it lets go.
        Assert.Equal(new[] { "started", "performed 1.0", "performed -1.0", "canceled" }, phases);
        // Asking for a type that does not suit the value throws instead of returning a default.
        Assert.Throws<InvalidOperationException>(() => move.ReadValue<int>());
    }
}
