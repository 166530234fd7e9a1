using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Run;

public sealed class GameAreaNavigationTests
{
    [Fact]
    public void With_a_pad_the_game_area_gives_the_selection_to_the_first_unit_offer()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var manager = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        // The input manager lives in the boot scene, which this scene was opened without.
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.ConnectGamepad();
        run.Host.TapGamepadButton(GamepadButton.LeftShoulder);
        run.Host.Step(5);
        EventSystem.Current!.SetSelectedGameObject(null);
        manager.gamepadMaimGameAreaNavigationManager!.DefaultNavigationSetup();
        var first = manager.PlayerGrid!.AssociatedStore!.CharacterBuySpots[0].GameObject;
        Assert.Same(first, EventSystem.Current.CurrentSelectedGameObject);
    }
}
