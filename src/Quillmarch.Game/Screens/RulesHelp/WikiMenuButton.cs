using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.RulesHelp;

/// <summary>
/// The menu button that opens and closes the rules help; opening it hides the attainments overlay, and Escape
/// closes the rules help. Others read <see cref="Instance"/> to know whether the rules help is open.
/// </summary>
public sealed class WikiMenuButton : QMPushButton
{
    public static WikiMenuButton? Instance;

    public GameObject? WikiDisplay;
    public GameObject? AttainmentsDisplay;

    /// <summary>True while the rules help is shown.</summary>
    public bool IsWikiOpen => WikiDisplay.IsAlive() && WikiDisplay.ActiveInHierarchy;

    protected override void Start()
    {
        base.Start();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Toggle();
    }

    /// <summary>Shows the rules help when it is hidden and hides it when shown; the attainments overlay is hidden either way.</summary>
    public void Toggle()
    {
        AudioController.Instance?.PlayButtonClick();
        if (WikiDisplay.IsAlive()) WikiDisplay.SetActive(!WikiDisplay.ActiveInHierarchy);
        AttainmentsDisplay.SetActiveIfAlive(false);
    }

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) WikiDisplay.SetActiveIfAlive(false);
    }
}
