using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.UI;

/// <summary>Shows one object and hides another when pressed.</summary>
public class ShowHideObjectButton : QMButton
{
    public GameObject? ToShow;
    public GameObject? ToHide;

    public override void OnMouseDown()
    {
        ToShow.SetActiveIfAlive(true);
        ToHide.SetActiveIfAlive(false);
    }
}

/// <summary>Hides an object when pressed.</summary>
public class HideAnObjectButton : QMButton
{
    public GameObject? ObjectToHide;

    public override void OnMouseDown()
    {
        ObjectToHide.SetActiveIfAlive(false);
    }
}

/// <summary>An interface element that hides an object when clicked.</summary>
public class CloseOnClickForUI : Behaviour, IPointerClickHandler
{
    public GameObject? ObjectToClose;

    public void OnPointerClick(PointerEventData eventData)
    {
        ObjectToClose.SetActiveIfAlive(false);
    }
}

/// <summary>A scene object with a collider that hides an object when the pointer presses on it.</summary>
public class CloseOnClickNonUI : Behaviour, IPointerDownHandler
{
    public GameObject? ObjectToClose;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) ObjectToClose.SetActiveIfAlive(false);
    }
}

/// <summary>The settings menu's control sounds, bound to its controls' events.</summary>
public class SettingsButtonSounds : Behaviour
{
    public void PlayHover() => AudioController.Instance?.PlayLilBoop();

    public void PlayClick() => AudioController.Instance?.PlayLilBoop();
}

/// <summary>Shows or hides the enemy's preview panel, dropping whatever unit or item was picked up.</summary>
public class ToggleEnemyPreviewButton : QMButton
{
    public GameObject? EnemyPreviewPanel;

    public override void OnMouseDown()
    {
        AudioController.Instance?.PlayButtonClick();
        if (GameManager.Instance.IsAlive())
        {
            GameManager.Instance.SelectedCharacter = null;
            GameManager.Instance.SelectedItem = null;
        }
        if (EnemyPreviewPanel.IsAlive()) EnemyPreviewPanel.SetActive(!EnemyPreviewPanel.ActiveSelf);
    }
}
