using Quillmarch.Engine.App;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Start;

/// <summary>Quits the application. Shown where a desktop build runs; a mobile platform hides it (the system closes apps there).</summary>
public sealed class QuitToDesktopButton : QMPushButton, ISubmitHandler
{
    protected override void Start()
    {
        base.Start();
        if (Application.IsMobilePlatform) GameObject.SetActive(false);
    }

    public override void OnMouseEnter()
    {
        base.OnMouseEnter();
        AudioController.Instance?.PlayButtonHover();
    }

    public override void OnMouseDown()
    {
        Log.Info($"{GameObject.Name}: {nameof(QuitToDesktopButton)}.{nameof(OnMouseDown)} quits the application.", this);
        Application.Quit();
    }

    public void OnSubmit(BaseEventData eventData) => OnMouseDown();
}
