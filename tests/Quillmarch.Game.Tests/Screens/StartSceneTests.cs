using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Screens;

/// <summary>The start scene loaded in a host, with the store scene absent as in this build.</summary>
public sealed class StartFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly PrefsScope Prefs = new();
    public readonly CaptureLogSink Log = new();
    public readonly List<string> Loads = new();

    public StartFixture(Action? before = null, InputType input = InputType.MouseAndKeyboard)
    {
        before?.Invoke();
        GameScenes.Register();
        SceneManager.SceneLoaded += (s, _) => Loads.Add(s.Name);
        Host.Start("Boot");
        Host.Step(2);
        InputManager.Instance!._inputType = input;
        SceneManager.LoadScene("start");
        Host.Step(90);
    }

    public static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    public GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;

    public void Press(Component c)
    {
        Host.PressPointer(Camera.Main!.WorldToScreenPoint(c.Transform.Position));
        Host.Step();
        Host.ReleasePointer();
        Host.Step(3);
    }

    public void Tap(Key key, int frames = 3)
    {
        Host.TapKey(key);
        Host.Step(frames);
    }

    public void Dispose()
    {
        Log.Dispose();
        Prefs.Dispose();
        Host.Dispose();
    }
}

public class StartSceneTests
{
    [Fact]
    public void TheStartSceneOpensCleanly()
    {
        using var fx = new StartFixture();
        Assert.DoesNotContain(fx.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(GameObject.Find("ChooseRank")!.ActiveInHierarchy);
    }
}
