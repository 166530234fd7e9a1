/*
 * Checks how selection moves between controls when a pad or the arrow keys are used: links within
 * a grid, a panel's default control, proxies that hand the selection on, and links that are cut or
 * replaced for a while. Control builds a bare Selectable, and the outcome is mostly read from the
 * selected object of EventSystem.Current, so an EventSystem has to exist before anything selects.
 * Components get their fields in the AddComponent callback, ahead of the first Step. Tests that
 * depend on the device in use take a UiFixture, whose constructor or SetInputType fixes it.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Counts selection events on a card placed under a control. The control itself is what gets
    /// selected, so a count above zero means the event was passed down to its child.
    /// </summary>
    private sealed class Shown : Behaviour, ISelectHandler, IDeselectHandler
    {
        public int Selects;
        public int Deselects;

        public void OnSelect(BaseEventData eventData) => Selects++;

        public void OnDeselect(BaseEventData eventData) => Deselects++;
    }

    private static GameObject Control(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Selectable>();
        return go;
    }

    [Fact]
    public void AGridLinksItsRowsAndColumnsAndShowsWhatAnElementHolds()
    {
        using var host = new HeadlessHost();
        new GameObject("events").AddComponent<EventSystem>();
        var top = new[] { Control("a"), Control("b"), Control("c") };
        var bottom = new[] { Control("d"), Control("e") };
        var card = new GameObject("card");
        card.Transform.SetParent(bottom[1].Transform, false);
        var shown = card.AddComponent<Shown>();
        BaseEventData? cancelled = null;
        var grid = new GameObject("grid").AddComponent<GamepadGridUI>(g =>
        {
            g._grid = [new GamepadGridUIRow { elements = [.. top] }, new GamepadGridUIRow { elements = [.. bottom] }];
            g._onCancelAction = e => cancelled = e;
        });
        Selectable S(GameObject go) => go.GetComponent<Selectable>()!;
        host.Step();

        // Down from the third column of the long row lands on the last of the short row.
        Assert.Same(S(bottom[1]), S(top[2]).Navigation.SelectOnDown);
        // Up goes by column, so e leads to b and not back to c, from which Down also reaches it.
        Assert.Same(S(top[1]), S(bottom[1]).Navigation.SelectOnUp);
        Assert.Null(S(top[0]).Navigation.SelectOnLeft);
        Assert.Null(S(top[2]).Navigation.SelectOnRight);
        Assert.Null(S(bottom[0]).Navigation.SelectOnDown);
        Assert.False(S(top[0]).Navigation.WrapAround);
        // No default was given, so the first control of the first row becomes it.
        Assert.Same(S(top[0]), grid._currentDefaultSelectable);

        grid._currentDefaultSelectable = S(bottom[1]);
        grid.SelectCurrentDefaultSelectable();
        EventSystem.Current!.SetSelectedGameObject(top[0]);
        Assert.Equal((1, 1), (shown.Selects, shown.Deselects));

        EventSystem.Current.SetSelectedGameObject(bottom[0]);
        // Escape is pressed with d selected, a control other than the default, and the grid's
        // action still receives the cancel event. TapKey runs the frames it needs, since no Step
        // follows.
        host.TapKey(Key.Escape);
        Assert.NotNull(cancelled);
    }

    private static GamepadPanelUI Panel(Selectable defaultControl) =>
        new GameObject("panel").AddComponent<GamepadPanelUI>(p => p._defaultSelectable = defaultControl);

    [Fact]
    public void WithThePointerAPanelSelectsNothingUntilAnArrowIsPressed()
    {
        using var fx = new UiFixture();
        new GameObject("events").AddComponent<EventSystem>();
        var first = Control("first").GetComponent<Selectable>()!;
        Panel(first);
        fx.Host.Step(2);
        Assert.Null(EventSystem.Current!.CurrentSelectedGameObject);

        // The first arrow press only selects the default control; it does not move on from it. It
        // also turns KeyboardNavigating on, and moving the pointer turns it off again.
        fx.Host.TapKey(Key.DownArrow);
        Assert.Same(first.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.True(fx.Input.KeyboardNavigating);
        fx.Host.MovePointer(new System.Numerics.Vector2(300, 300));
        fx.Host.Step();
        Assert.False(fx.Input.KeyboardNavigating);
    }

    [Fact]
    public void WithAPadAPanelSelectsItsDefaultAndReselectsWhenShownAgainOrWhenThePadIsPickedUp()
    {
        using var fx = new UiFixture(InputType.Xbox);
        new GameObject("events").AddComponent<EventSystem>();
        var first = Control("first").GetComponent<Selectable>()!;
        var other = Control("other").GetComponent<Selectable>()!;
        var panel = Panel(first);
        fx.Host.Step(2);
        Assert.Same(first.GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        panel.SetNewCurrentDefaultSelectable(other);
        // Showing the panel again selects the default of that moment, at once and without a frame
        // in between.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        Assert.Same(other.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        fx.Input.SetInputType(InputType.MouseAndKeyboard);
        // Cleared while the mouse is in use, because a selection still resting on other would
        // prove nothing about the change to PS.
        EventSystem.Current.SetSelectedGameObject(null);
        fx.Input.SetInputType(InputType.PS);
        Assert.Same(other.GameObject, EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void TheDegreeProxyPassesTheSelectionToTheChosenDegreeOrItsFallback()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        new GameObject("events").AddComponent<EventSystem>();
        var degrees = new[] { 18, 19, 20 }.Select(d =>
        {
            var go = Control($"degree {d}");
            go.AddComponent<ChooseSetButton>(b => b.ButtonForOrder = d);
            return go.GetComponent<Selectable>()!;
        }).ToList();
        var fallback = Control("play").GetComponent<Selectable>()!;
        var proxy = new GameObject("proxy").AddComponent<GamepadNavigationProxyDegreeButtons>(p =>
        {
            p.objectsToSelectInstead = degrees;
            p.fallbackSelectable = fallback;
        });
        host.Step();

        // The chosen degree is read when PassSelect runs: it is stored after the proxy's first
        // frame and still decides the target. 19 matches ButtonForOrder of the second button.
        BetterPrefs.SetInt("currentOrder", 19);
        host.RunTask(proxy.PassSelect());
        Assert.Same(degrees[1].GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        // A chosen degree whose button is hidden, or one with no button, leads to the fallback.
        degrees[1].GameObject.SetActive(false);
        // 19 is still the stored choice, but its button is inactive and so must not take the
        // selection.
        host.RunTask(proxy.PassSelect());
        Assert.Same(fallback.GameObject, EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void NeighboursCanBeUnlinkedFromAControlAndLinkedBack()
    {
        using var host = new HeadlessHost();
        var up = Control("up").GetComponent<Selectable>()!;
        var left = Control("left").GetComponent<Selectable>()!;
        var self = Control("self");
        var keep = Control("keep").GetComponent<Selectable>()!;
        // The link from up to self is the one to be cut; the link to keep lies on the other side
        // and has to survive.
        up.Navigation = up.Navigation with { SelectOnDown = self.GetComponent<Selectable>(), SelectOnUp = keep };
        var unlink = self.AddComponent<GamepadDisableNavigation>(d =>
        {
            d.upNeighbour = up;
            d.leftNeighbour = left;
        });

        unlink.DisableNavigationOnNeighbours();
        Assert.Null(up.Navigation.SelectOnDown);
        Assert.Same(keep, up.Navigation.SelectOnUp);
        unlink.EnableNavigationOnNeighbours();
        Assert.Same(self.GetComponent<Selectable>(), up.Navigation.SelectOnDown);
        // left did not point at self before, so enabling writes the link according to the
        // neighbour's place, here on left's right side, and does not merely restore an earlier
        // value.
        Assert.Same(self.GetComponent<Selectable>(), left.Navigation.SelectOnRight);
    }

    [Fact]
    public void AHintShowsThePictureOfThePadInUseAndRunsItsActionUnlessBlocked()
    {
        using var fx = new UiFixture();
        var sprites = new[] { "x", "p", "s" }.Select(n => new Sprite(new Texture2D(n, 1, 1), new Engine.Core.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f), 1, name: n)).ToArray();
        var action = new InputAction("Back", InputActionType.Button, "<Keyboard>/backspace");
        int runs = 0;
        var blocker = new GameObject("blocker");
        blocker.SetActive(false);
        var hint = new GameObject("hint").AddComponent<GamepadInputHint>(h =>
        {
            h.hintRenderer = h.GameObject.AddComponent<SpriteRenderer>();
            h.xboxHint = sprites[0];
            h.psHint = sprites[1];
            h.switchHint = sprites[2];
            h.inputAction = action;
            h.inputEvent = () => runs++;
            h.IgnoreIfTheseObjectsActive = [blocker];
        });
        fx.Host.Step();
        Assert.False(hint.hintRenderer!.Enabled);

        foreach (var (type, sprite) in new[] { (InputType.Xbox, sprites[0]), (InputType.PS, sprites[1]), (InputType.Nintendo, sprites[2]) })
        {
            // No Step follows: the hint has to react to the change itself, not on its next frame.
            fx.Input.SetInputType(type);
            Assert.True(hint.hintRenderer.Enabled);
            Assert.Same(sprite, hint.hintRenderer.Sprite);
        }

        // The first press finds the blocker inactive and counts; the second finds it active and
        // must be ignored, so runs ends at 1.
        fx.Host.TapKey(Key.Backspace);
        blocker.SetActive(true);
        fx.Host.TapKey(Key.Backspace);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ATutorialStepGivesItsNavigationAndLaterItsSelectionAndTheGameAreaGetsItsOwnBack()
    {
        using var fx = new UiFixture(InputType.Xbox);
        new GameObject("events").AddComponent<EventSystem>();
        var a = Control("a").GetComponent<Selectable>()!;
        var b = Control("b").GetComponent<Selectable>()!;
        var elsewhere = Control("elsewhere").GetComponent<Selectable>()!;
        a.Navigation = a.Navigation with { SelectOnRight = b };
        var panel = Panel(a);
        fx.Host.Step(2);
        var controller = new GameObject("tutorial").AddComponent<GamepadTutorialController>(c =>
        {
            c._gamepadPanel = panel;
            c.allSelectables = [a, b];
            c.defaultSelectable = a;
        });
        // Setup has to run before a step rewrites the links, as SetDefaultNavigation at the end
        // must bring back a's link to b.
        controller.Setup();
        var step = new GameObject("step").AddComponent<GamepadTutorialStep>(t =>
        {
            t.gamepadPanelUI = panel;
            // A blank Navigation takes the place of a's links, which removes the one to b for the
            // length of the step.
            t.navigationDuringStep = [new GamepadObjectNavigationSetup { Selectable = a, Navigation = new Engine.Input.Navigation() }];
            t.defaultSelectable = b;
            t.delay = 0.5f;
        });

        step.SetupTutorialStep();
        Assert.Null(a.Navigation.SelectOnRight);
        // The panel had selected a for the pad, so an empty selection here is the step's doing.
        // The new links apply at once, while b is selected only when the Selecting task has run.
        Assert.Null(EventSystem.Current!.CurrentSelectedGameObject);
        fx.Host.RunTask(step.Selecting!);
        Assert.Same(b.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        // A step bound to other selections leaves the selection where it is.
        step.defaultSelectIfTheseSelected = [elsewhere];
        step.SetupTutorialStep();
        // elsewhere is not selected, so the step's condition fails. The first setup cleared the
        // selection straight away; this one must leave b alone.
        Assert.Same(b.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        controller.SetDefaultNavigation();
        Assert.Same(b, a.Navigation.SelectOnRight);
        // The controller puts back the links and also selects its own default, with no task or
        // frame to wait for.
        Assert.Same(a.GameObject, EventSystem.Current.CurrentSelectedGameObject);
    }

    /// <summary>
    /// The least a slot needs for the proxy: an object whose active state tells whether an
    /// indulgence is showing.
    /// </summary>
    private sealed class Slot : Behaviour, IIndulgenceSlot
    {
        public GameObject? IndulgenceSprites { get; set; }
    }

    [Fact]
    public void TheIndulgenceProxyPassesToASlotShowingAnIndulgenceWhileNothingIsHeld()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        new GameObject("events").AddComponent<EventSystem>();
        var manager = new GameObject("manager").AddComponent<Quillmarch.Game.Run.GameManager>();
        // The empty slot comes first, so the proxy cannot pass by simply taking the first entry in
        // the list.
        var slots = new[] { false, true }.Select(shows =>
        {
            var go = Control(shows ? "full" : "empty");
            var sprites = new GameObject("sprites");
            sprites.SetActive(shows);
            go.AddComponent<Slot>(s => s.IndulgenceSprites = sprites);
            return go.GetComponent<Selectable>()!;
        }).ToList();
        var fallback = Control("fallback").GetComponent<Selectable>()!;
        var proxy = new GameObject("proxy").AddComponent<GamepadNavigationProxyIndulgenceSpot>(p =>
        {
            p.objectsToSelectInstead = slots;
            p.fallbackSelectable = fallback;
        });
        fx.Host.Step();

        fx.Host.RunTask(proxy.PassSelect());
        Assert.Equal("full", EventSystem.Current!.CurrentSelectedGameObject?.Name);
        // The full slot still shows its indulgence; holding a character is what changes, and that
        // sends the selection to the fallback.
        manager.SelectedCharacter = new GameObject("held").AddComponent<Quillmarch.Game.Units.CharacterManager>();
        fx.Host.RunTask(proxy.PassSelect());
        Assert.Equal("fallback", EventSystem.Current.CurrentSelectedGameObject?.Name);
    }
}
