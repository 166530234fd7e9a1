using Quillmarch.Engine.Async;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Leaving;

/// <summary>A push button whose press (or a pad's submit, through its selectable) runs an awaitable answer.</summary>
public abstract class LeavingButton : QMPushButton
{
    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Press().Forget(this);
    }

    public abstract Task Press();

    /// <summary>Fades the scene out (when it has a transitioner) and opens <paramref name="scene"/>.</summary>
    protected async Task FadeOutAndLoad(bool fadeOut, string scene)
    {
        if (FindObjectOfType<Transitioner>() is { } transitioner) await transitioner.FadeOut(fadeOut);
        SceneManager.LoadScene(scene);
    }
}
