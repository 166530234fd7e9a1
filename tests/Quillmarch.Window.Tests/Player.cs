using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Run;

namespace Quillmarch.Window.Tests;

/// <summary>
/// A player's moves on top of a <see cref="PadScript"/>, by the pad or by the keys alone: confirm, back, the four
/// directions and the menu button, each tapped and followed by a short pause as a player's would be.
/// </summary>
internal sealed class Player
{
    public const float Pause = 0.35f;

    private readonly bool _pad;

    public Player(bool pad)
    {
        _pad = pad;
        Script = new PadScript();
        if (pad) Script.ConnectPad();
    }

    private Player(bool pad, PadScript script)
    {
        _pad = pad;
        Script = script;
    }

    public PadScript Script { get; }

    /// <summary>Plays what <paramref name="then"/> adds only when <paramref name="condition"/> holds as it is reached.</summary>
    public Player When(string what, Func<bool> condition, Action<Player> then)
    {
        Script.When(what, condition, inner => then(new Player(_pad, inner)));
        return this;
    }

    public string Name => _pad ? "pad" : "keys";

    public Player Confirm(int times = 1) => Tap(GamepadButton.South, Key.Enter, times);

    public Player Back() => Tap(GamepadButton.East, Key.Escape);

    /// <summary>The pad's start button; the Escape key on the keyboard.</summary>
    public Player Menu() => Tap(GamepadButton.Start, Key.Escape);

    public Player Up(int times = 1) => Tap(GamepadButton.DpadUp, Key.UpArrow, times);

    public Player Down(int times = 1) => Tap(GamepadButton.DpadDown, Key.DownArrow, times);

    public Player Left(int times = 1) => Tap(GamepadButton.DpadLeft, Key.LeftArrow, times);

    public Player Right(int times = 1) => Tap(GamepadButton.DpadRight, Key.RightArrow, times);

    /// <summary>Moves right until the control named <paramref name="name"/> is selected.</summary>
    public Player RightTo(string name)
    {
        if (_pad) Script.TapUntil(GamepadButton.DpadRight, $"{name} is selected", () => Scenes.SelectedName == name, 15);
        else Script.TapUntil(Key.RightArrow, $"{name} is selected", () => Scenes.SelectedName == name, 15);
        Script.WaitSeconds(Pause);
        return this;
    }

    /// <summary>Confirms again and again until <paramref name="condition"/> holds.</summary>
    public Player ConfirmUntil(string what, Func<bool> condition, float timeoutSeconds = 90f)
    {
        if (_pad) Script.TapUntil(GamepadButton.South, what, condition, timeoutSeconds);
        else Script.TapUntil(Key.Enter, what, condition, timeoutSeconds);
        return this;
    }

    public Player WaitUntil(string what, Func<bool> condition, float timeoutSeconds = 30f)
    {
        Script.WaitUntil(what, condition, timeoutSeconds);
        return this;
    }

    public Player Wait(float seconds)
    {
        Script.WaitSeconds(seconds);
        return this;
    }

    /// <summary>Fails unless the selection is the control named <paramref name="name"/>.</summary>
    public Player Selected(string name)
    {
        Script.Check($"{name} is selected (not {Scenes.SelectedName})", () => Scenes.SelectedName == name);
        return this;
    }

    /// <summary>Waits until the control named <paramref name="name"/> is selected.</summary>
    public Player WaitSelected(string name, float timeoutSeconds = 10f) =>
        WaitUntil($"{name} is selected", () => Scenes.SelectedName == name, timeoutSeconds);

    public Player Check(string what, Func<bool> condition)
    {
        Script.Check(what, condition);
        return this;
    }

    public Player Do(string what, Action action)
    {
        Script.Do(what, action);
        return this;
    }

    public Player Capture(string name)
    {
        Script.Capture(name);
        return this;
    }

    /// <summary>Writes where the player stands to the test output: scene, selection and the run manager's state.</summary>
    public Player Note(string what) => Do($"note {what}", () =>
    {
        var gm = GameManager.Instance;
        Console.WriteLine($"[{Name}] {what}: scene {SceneManager.ActiveScene.Name}, selected {Scenes.SelectedName}"
            + $" [{Scenes.Selected?.Transform.Parent?.GameObject.Name}]"
            + (gm is null ? "" : $", phase {gm.CurrentPhase}, level {GameDataManager.GameData.Level}, store open {gm.StoreOpen}"));
    });

    private Player Tap(GamepadButton button, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            if (_pad) Script.Tap(button);
            else Script.Tap(key);
            Script.WaitSeconds(Pause);
        }
        return this;
    }
}
