/*
 * Checks how the game's buttons look, sound and act when they are hovered, pressed, released,
 * disabled or submitted by gamepad. A test builds buttons in a UiFixture, usually steps a frame so
 * they are set up, and then either moves the host's pointer or calls the mouse handlers directly.
 * Scale and shine change over time, so the fixture must run for a while before end values are
 * read, while punches are sampled within a few frames. Direct calls matter in the gamepad tests,
 * since moving the pointer would change the input type.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Compares the X scale alone, with both values rounded to three decimals, so the tiny
    /// remainder of a finished tween does not fail a test.
    /// </summary>
    private static void AssertScale(float expected, QMButton button) =>
        Assert.Equal(expected, button.Transform.LocalScale.X, 3);

    [Fact]
    public void AButtonTintsAndGrowsByAnAbsoluteAmountWhileHoveredAndRestoresOnExit()
    {
        using var ui = new UiFixture();
        var button = ui.Button<QMButton>(scale: 0.5f);
        ui.Host.Step();
        Assert.Equal(U.DefaultColorNormalButton, button.sr!.Color);

        ui.Hover();
        ui.Run(0.3f);
        // Hover adds 0.04 whatever the button's own scale: 0.5 becomes 0.54, where growing by a
        // factor of 1.04 would give 0.52.
        AssertScale(0.54f, button);
        Assert.Equal(U.DefaultColorButtonHover, button.sr.Color);

        ui.Away();
        ui.Run(0.3f);
        AssertScale(0.5f, button);
        Assert.Equal(U.DefaultColorNormalButton, button.sr.Color);
    }

    /// <summary>
    /// The punch is feedback for the press itself, so it does not depend on interactable, and it
    /// has to end at the scale it started from.
    /// </summary>
    [Fact]
    public void AButtonPunchesWhenPressedEvenWhenNotInteractable()
    {
        using var ui = new UiFixture();
        var button = ui.Button<QMButton>(configure: b => b.interactable = false);
        ui.Host.Step();
        ui.Host.PressPointer(ui.Screen(0, 0));
        // Three frames land inside the punch; read much later, the scale would already be back at
        // 1.
        ui.Host.Step(3);
        Assert.True(button.Transform.LocalScale.X > 1.01f);
        ui.Run(0.3f);
        AssertScale(1f, button);
    }

    [Fact]
    public void APushButtonGrowsSweepsItsShineAndColoursItsLabelGold()
    {
        using var ui = new UiFixture();
        var button = ui.Button<QMPushButton>();
        var label = UiFixture.Label(button);
        button.ButtonText = label;
        ui.Host.Step();
        Assert.Equal(Color.White, button.sr!.Color);

        ui.Hover();
        ui.Run(0.3f);
        AssertScale(1.03f, button);
        Assert.True(button.isMouseOver);
        Assert.Equal(U.DefaultColorGold, label.Color);
        // The material is kept in a local so that the values after the hover are read from the
        // same one.
        var material = button.sr.Material;
        float shine = material.GetFloat(QMPushButton.ShineLocation);
        // The shine is checked against a range, so the test holds the sweep to having moved well
        // across and not to an exact end value.
        Assert.InRange(shine, 0.3f, 0.9f);
        // The outline belongs to gamepad hovering, so under the mouse its alpha stays 0.
        Assert.Equal(0f, material.GetFloat(Material.OutlineAlpha));
        // Push buttons are not tinted.
        Assert.Equal(Color.White, button.sr.Color);

        ui.Away();
        ui.Run(0.3f);
        AssertScale(1f, button);
        Assert.Equal(QMPushButton.ShineRest, material.GetFloat(QMPushButton.ShineLocation));
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void APressSwapsTheSpriteAndSinksTheLabelUntilTheRelease()
    {
        using var ui = new UiFixture();
        var normal = UiArt.Get(UiArt.Button);
        var pressed = UiArt.Get(UiArt.ButtonPressed);
        var button = ui.Button<QMPushButton>(configure: b => { b.SpriteNormal = normal; b.SpritePressed = pressed; });
        // The button starts on its normal sprite, so the swap on the press and the return on the
        // release are both visible.
        button.sr!.Sprite = normal;
        var label = UiFixture.Label(button);
        button.ButtonText = label;
        ui.Host.Step();

        ui.Host.PressPointer(ui.Screen(0, 0));
        ui.Host.Step();
        Assert.Same(pressed, button.sr.Sprite);
        // The label sinks by 0.0088 from its resting height of 0.1, to 0.0912.
        Assert.Equal(0.1f - 0.0088f, label.Transform.LocalPosition.Y, 5);

        ui.Host.ReleasePointer();
        ui.Host.Step();
        Assert.Same(normal, button.sr.Sprite);
        // The release must give back the exact height; a remainder would let the label creep with
        // repeated presses.
        Assert.Equal(0.1f, label.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void ANotInteractablePushButtonNeitherSwapsNorSinksAndShowsAFadedLabel()
    {
        using var ui = new UiFixture();
        var normal = UiArt.Get(UiArt.Button);
        // A pressed sprite is supplied on purpose, so an unchanged sprite is due to interactable
        // being false and not to having nothing to swap to.
        var button = ui.Button<QMPushButton>(configure: b => { b.interactable = false; b.SpritePressed = UiArt.Get(UiArt.ButtonPressed); });
        button.sr!.Sprite = normal;
        var label = UiFixture.Label(button);
        button.ButtonText = label;
        ui.Host.Step();

        ui.Host.PressPointer(ui.Screen(0, 0));
        ui.Host.Step();
        Assert.Same(normal, button.sr.Sprite);
        Assert.Equal(0.1f, label.Transform.LocalPosition.Y, 5);
        Assert.Equal(U.DefaultColorPushButtonFaded, label.Color);
    }

    /// <summary>
    /// Growing runs even at time scale 0, so buttons still answer while play is paused; shrinking
    /// runs on game time and waits.
    /// </summary>
    [Fact]
    public void WhilePlayIsPausedAPushButtonGrowsButOnlyShrinksOnceGameTimeRuns()
    {
        using var ui = new UiFixture();
        var button = ui.Button<QMPushButton>();
        ui.Host.Step();
        Time.TimeScale = 0;
        ui.Hover();
        ui.Run(0.3f);
        AssertScale(1.03f, button);
        ui.Away();
        ui.Run(0.5f);
        // Half a second without game time leaves the button at its hovered size, although the
        // pointer has gone.
        AssertScale(1.03f, button);
        // No second exit is sent: the shrink begun during the pause finishes once time runs again.
        Time.TimeScale = 1;
        ui.Run(0.3f);
        AssertScale(1f, button);
    }

    [Fact]
    public void TheOutlinePulsesOnlyWithAGamepad()
    {
        using var ui = new UiFixture(InputType.Xbox);
        var button = ui.Button<QMPushButton>();
        ui.Host.Step();
        // The pointer stands still, so the input type stays on the pad.
        button.OnMouseEnter();
        var material = button.sr!.Material;
        // The pulse starts from 0.8 as soon as the button is entered, before a frame has passed.
        Assert.Equal(0.8f, material.GetFloat(Material.OutlineAlpha));
        Assert.True(material.GetColor(Material.OutlineColor).A > 0.5f, "the pulsing outline has a colour to show");
        var seen = new List<float>();
        // The alpha is sampled on each of 100 frames, because a single reading could not show how
        // far the pulse swings.
        for (int i = 0; i < 100; i++)
        {
            ui.Host.Step();
            seen.Add(material.GetFloat(Material.OutlineAlpha));
        }
        // The pulse dips to about 0.3 and not to 0, so the outline never vanishes during the
        // sampled frames.
        Assert.InRange(seen.Min(), 0.29f, 0.35f);
        Assert.True(seen.Max() > 0.75f, "the pulse comes back up");

        button.OnMouseExit();
        ui.Host.Step(5);
        // Leaving must stop the pulse as well as clear the alpha; a pulse still running would have
        // raised it again within these frames.
        Assert.Equal(0f, material.GetFloat(Material.OutlineAlpha));
    }

    [Fact]
    public void AnOutlineColourTheSceneGivesIsKeptByThePulse()
    {
        using var ui = new UiFixture(InputType.Xbox);
        var button = ui.Button<QMPushButton>();
        ui.Host.Step();
        var given = new Color(0.2f, 0.4f, 1f, 1f);
        // The colour is set before the hover, because entering is the moment at which a button
        // could put its own outline colour over it.
        button.sr!.Material.SetColor(Material.OutlineColor, given);
        button.OnMouseEnter();
        Assert.Equal(given, button.sr.Material.GetColor(Material.OutlineColor));
    }

    [Fact]
    public void HoverSoundsAreHeldBackForHalfASecondAfterTheSceneLoad()
    {
        using var ui = new UiFixture();
        // Starting a scene restarts the span in which hover sounds are held back, so the first
        // enter falls inside it.
        ui.Host.Start("empty-ui-scene-for-sounds");
        var button = ui.Button<QMPushButton>();
        ui.Host.Step();
        button.OnMouseEnter();
        Assert.Equal(0, ui.HoverSounds);
        // 0.6 seconds is just past the half second of silence.
        ui.Run(0.6f);
        button.OnMouseEnter();
        Assert.Equal(1, ui.HoverSounds);

        // With the flag off a further enter adds nothing, so the count stays at 1.
        button.shouldPlayButtonHoverSFX = false;
        button.OnMouseEnter();
        Assert.Equal(1, ui.HoverSounds);
    }

    /// <summary>
    /// The two classes differ when disabled under the pointer. A push button goes back to rest in
    /// scale, shine and hover flag, while a simple button keeps its hover state and only gets its
    /// text colour back.
    /// </summary>
    [Fact]
    public void DisablingAHoveredPushButtonRunsItsLeaveStepButASimpleButtonOnlyRestoresItsText()
    {
        using var ui = new UiFixture();
        var push = ui.Button<QMPushButton>(x: -3);
        var simple = ui.Button<SimpleButton>(x: 3, configure: b =>
        {
            b.shouldHighlightText = true;
            b.buttonText = new GameObject("text").AddComponent<TextRenderer>(t => t.Color = Color.Red);
        });
        ui.Host.Step();
        foreach (var b in new QMPushButton[] { push, simple }) b.OnMouseEnter();
        // Yellow is neither the text's starting colour nor one set by the button, so finding red
        // later proves a real restore.
        simple.buttonText!.Color = Color.Yellow;
        ui.Run(0.3f);

        push.GameObject.SetActive(false);
        simple.GameObject.SetActive(false);
        ui.Run(0.3f);
        AssertScale(1f, push);
        Assert.False(push.isMouseOver);
        Assert.Equal(QMPushButton.ShineRest, push.sr!.Material.GetFloat(QMPushButton.ShineLocation));
        // Still at the hovered scale of 1.03, because disabling a simple button does not run the
        // leave step.
        AssertScale(1.03f, simple);
        Assert.True(simple.isMouseOver);
        Assert.Equal(Color.Red, simple.buttonText.Color);
    }

    [Fact]
    public void ASimpleButtonIsBlackAndFiresItsActionsInOrderOnlyWhenInteractable()
    {
        using var ui = new UiFixture();
        var fired = new List<string>();
        var button = ui.Button<SimpleButton>(configure: b => b.OnClick = [() => fired.Add("a"), () => fired.Add("b")]);
        // KeepColor opts out of the black that a simple button otherwise takes on.
        var kept = ui.Button<SimpleButton>(x: 3, configure: b => b.KeepColor = true);
        ui.Host.Step();
        Assert.Equal(Color.Black, button.sr!.Color);
        Assert.Equal(Color.White, kept.sr!.Color);

        ui.Host.Click(ui.Screen(0, 0));
        ui.Host.Step();
        Assert.Equal(["a", "b"], fired);

        button.interactable = false;
        ui.Host.Click(ui.Screen(0, 0));
        ui.Host.Step();
        // The list is unchanged, so the second click ran neither action.
        Assert.Equal(["a", "b"], fired);
    }

    [Fact]
    public void AFailingActionStopsTheRestAndReachesTheCaller()
    {
        using var ui = new UiFixture();
        var fired = new List<string>();
        var button = ui.Button<SimpleButton>(configure: b =>
            b.OnClick = [() => fired.Add("a"), () => throw new InvalidOperationException("boom"), () => fired.Add("c")]);
        ui.Host.Step();
        // The handler is called directly so that the exception comes straight back to the assert
        // and does not pass through the host's input handling.
        Assert.Throws<InvalidOperationException>(button.OnMouseDown);
        // What ran before the failure stays done, and "c" after it is not reached.
        Assert.Equal(["a"], fired);
    }

    [Fact]
    public void ASimpleButtonSoundsOnHoverEvenWithItsHoverSoundOff()
    {
        using var ui = new UiFixture();
        // Waits out the silence after a scene load, so that only the button's own flag could still
        // hold the sound back.
        ui.Run(0.6f);
        var button = ui.Button<SimpleButton>(configure: b => b.shouldPlayButtonHoverSFX = false);
        ui.Host.Step();
        button.OnMouseEnter();
        Assert.Equal(1, ui.HoverSounds);
    }

    /// <summary>
    /// Turns a gamepad submit into the same call as a mouse press, so both take one path through
    /// the button.
    /// </summary>
    public sealed class SubmitButton : QMPushButton, ISubmitHandler
    {
        public void OnSubmit(BaseEventData eventData) => OnMouseDown();
    }

    [Fact]
    public void TheBasesIgnoreTheGamepadSelectionWhileASubclassCanSubmitThePress()
    {
        using var ui = new UiFixture(InputType.Xbox);
        var events = new GameObject("events").AddComponent<EventSystem>();
        var pressed = UiArt.Get(UiArt.ButtonPressed);
        var plain = ui.Button<QMPushButton>(x: -3);
        var submit = ui.Button<SubmitButton>(x: 3, configure: b => b.SpritePressed = pressed);
        // The Selectable makes each object a target for the event system's selection; the button
        // classes are not selectable by themselves here.
        plain.GameObject.AddComponent<Selectable>();
        submit.GameObject.AddComponent<Selectable>();
        ui.Host.ConnectGamepad();
        ui.Host.Step();

        events.SetSelectedGameObject(plain.GameObject);
        ui.Host.TapGamepadButton(GamepadButton.South);
        ui.Run(0.3f);
        // Being selected and confirmed is not a hover or a press for the base class, so neither
        // scale nor flag changes.
        AssertScale(1f, plain);
        Assert.False(plain.isMouseOver);

        events.SetSelectedGameObject(submit.GameObject);
        ui.Host.TapGamepadButton(GamepadButton.South);
        ui.Host.Step();
        // Submit sends a press without a release, so the pressed sprite is still up a frame later.
        Assert.Same(pressed, submit.sr!.Sprite);
    }

    [Fact]
    public void SmallButtonsShowAndHideWithoutPunching()
    {
        using var ui = new UiFixture();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // One object starts hidden and the other shown, so a single click has to change both.
        a.SetActive(false);
        var showHide = ui.Button<ShowHideObjectButton>(x: -3, configure: s => { s.ToShow = a; s.ToHide = b; });
        var hide = ui.Button<HideAnObjectButton>(x: 3, configure: h => h.ObjectToHide = a);
        ui.Host.Step();

        ui.Host.Click(ui.Screen(-3, 0));
        ui.Run(0.3f);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // Only the hover growth is left, as the pointer is still over the button.
        Assert.Equal(1.04f, showHide.Transform.LocalScale.X, 2);

        ui.Host.MovePointer(ui.Screen(3, 0));
        ui.Run(0.5f);
        // Taken after half a second of hovering, when the growth is over, so a later change could
        // only come from the click.
        var before = hide.Transform.LocalScale;
        ui.Host.Click(ui.Screen(3, 0));
        var scales = new List<float>();
        // A punch returns to where it began, so checking only the end would miss it; each frame is
        // recorded instead.
        for (int frame = 0; frame < 10; frame++)
        {
            ui.Host.Step();
            scales.Add(hide.Transform.LocalScale.X);
        }
        Assert.False(a.ActiveSelf);
        Assert.All(scales, x => Assert.Equal(before.X, x, 3));
    }

    [Fact]
    public void EnemyPreviewButtonTogglesThePanelAndDropsTheSelectionEachPress()
    {
        using var ui = new UiFixture();
        // The clip gets a known name so that its plays can be counted at the end.
        ui.Audio.ButtonClick = AudioClip.Tone("click", 520, 0.05f);
        using var prefs = new PrefsScope();
        var manager = new GameObject("manager").AddComponent<GameManager>();
        var panel = new GameObject("enemy preview");
        panel.SetActive(false);
        var toggle = ui.Button<ToggleEnemyPreviewButton>(configure: t => t.EnemyPreviewPanel = panel);
        ui.Host.Step();

        foreach (bool shown in new[] { true, false })
        {
            // A fresh unit and item are selected before each press, so the nulls below show that
            // hiding the panel drops the selection just as showing it does.
            manager.SelectedCharacter = new GameObject("unit").AddComponent<CharacterManager>();
            manager.SelectedItem = new GameObject("item").AddComponent<Item>();
            ui.Host.Click(ui.Screen(0, 0));
            ui.Run(0.3f);
            Assert.Equal(shown, panel.ActiveSelf);
            Assert.Null(manager.SelectedCharacter);
            Assert.Null(manager.SelectedItem);
            Assert.Equal(1.04f, toggle.Transform.LocalScale.X, 2);
        }
        // Two presses give two clicks: one sound each, whichever way the panel goes.
        Assert.Equal(2, ui.Host.Runtime.Audio.Played.Count(p => p.ClipName == "click"));
    }
}
