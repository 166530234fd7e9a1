/*
 * Sets how fast the battle runs from the speed, autoplay and skip buttons, and shows a selection
 * on such a button as a hover. The buttons share three things: the preferences, which keep the
 * chosen speed and the autoplay key; the advance button's CurrentSpeed and autoPlayOn; and the
 * engine's Time.TimeScale. A speed press writes the first two at once but touches the time scale
 * only when the battle is not waiting for a step or autoplay is on. Each speed button then works
 * out its own check mark again on every update, so marks follow the speed in force and not just
 * the last press.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>Speed comparisons of the pace controls: x matches y when y − 0.1 &lt; x &lt; y + 0.1.</summary>
public static class Speeds
{
    public static bool Match(float x, float y) => y - 0.1f < x && x < y + 0.1f;

    /// <summary>
    /// Autoplay is on while this key exists, whatever number is stored under it, so switching it
    /// off has to delete the key; writing 0 would leave it on.
    /// </summary>
    public const string AutoplayKey = "autoplay";
}

/// <summary>One offered battle speed; its check mark shows while its speed is the current one.</summary>
public class SpeedButton : QMButton, ISubmitHandler, UI.Navigation.ISpeedButton
{
    public float SpeedMultiplier = 1f;
    public GameObject? CheckMark;
    public bool isMouseOver;
    public bool IsAnimatingIn;

    protected override void Start()
    {
        // Only the button matching the saved speed goes on; it clears the whole group before
        // marking itself, so the order in which the buttons start does not matter.
        if (!Speeds.Match(SpeedMultiplier, AdvanceButton.SavedSpeed) || AdvanceButton.Instance is not { } advance) return;
        foreach (var b in advance.SpeedButtons) b.SetDeselected();
        SetSelected();
        advance.CurrentSpeed = SpeedMultiplier;
    }

    public void SetSelected()
    {
        // Once the run has ended the marks stay as they are, here and in SetDeselected.
        if (AdvanceButton.Instance is not { RunEnded: true }) CheckMark.SetActiveIfAlive(true);
    }

    public void SetDeselected()
    {
        if (AdvanceButton.Instance is not { RunEnded: true }) CheckMark.SetActiveIfAlive(false);
    }

    /// <summary>
    /// While the advance button can be pressed or a freeze frame runs, the time scale need not hold
    /// the chosen speed, so CurrentSpeed is compared instead (1 without an advance button). With a
    /// chosen speed of 2 and a time scale of 0, the 2 button keeps its mark. Otherwise the live
    /// scale decides, so a skip at 12 unmarks it.
    /// </summary>
    public bool thisSpeedIsHappening()
    {
        var advance = AdvanceButton.Instance;
        if (advance is { interactable: true } || U.tils is { IsFreezeFraming: true })
            return Speeds.Match(SpeedMultiplier, advance?.CurrentSpeed ?? 1f);
        return Speeds.Match(Time.TimeScale, SpeedMultiplier);
    }

    protected override void Update()
    {
        // Hovering never adds a mark; it only delays the clearing of one already shown.
        if (thisSpeedIsHappening()) SetSelected();
        else if (!isMouseOver) SetDeselected();
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Press();
    }

    public void OnSubmit(BaseEventData eventData) => Press();

    public void Press()
    {
        if (AdvanceButton.Instance is not { } advance || advance.RunEnded) return;
        BetterPrefs.SetFloat(AdvanceButton.SAVED_TIME_SCALE_PREF_STRING, SpeedMultiplier);
        advance.CurrentSpeed = SpeedMultiplier;
        // Without autoplay, a press during a wait must not set the scale, or it would restart the
        // stopped battle; the speed is only remembered in CurrentSpeed.
        if (BetterPrefs.HasKey(Speeds.AutoplayKey) || !advance.interactable) Time.TimeScale = SpeedMultiplier;
        foreach (var b in advance.SpeedButtons) b.SetDeselected();
        Audio.AudioController.Instance?.PlayLightClick();
        SetSelected();
    }

    public override void OnMouseOver()
    {
        if (IsAnimatingIn) return;
        isMouseOver = true;
    }

    public override void OnMouseExit()
    {
        if (IsAnimatingIn) return;
        isMouseOver = false;
        base.OnMouseExit();
    }

    public override void OnMouseEnter()
    {
        if (IsAnimatingIn) return;
        StopPlacementTweens();
        // The target is computed from ogScale and not from the present scale, so repeated entries
        // do not widen the button further.
        Transform.TweenScale(new Vector3(ogScale.X + 0.01f, ogScale.Y, ogScale.Z), HoverSeconds).SetRealTime();
    }
}

/// <summary>The autoplay switch: with it on, play-by-play lines no longer pause the battle.</summary>
public class AutoplayToggleButton : QMButton, ISubmitHandler
{
    public GameObject? CheckMark;
    public bool IsAnimatingIn;

    protected override void Start()
    {
        bool on = BetterPrefs.HasKey(Speeds.AutoplayKey);
        float speed = AdvanceButton.SavedSpeed;
        // The saved speed is applied whether autoplay is on or off.
        Time.TimeScale = speed;
        if (AdvanceButton.Instance is { } advance)
        {
            advance.CurrentSpeed = speed;
            advance.autoPlayOn = on;
        }
        CheckMark.SetActiveIfAlive(on);
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Toggle();
    }

    public void OnSubmit(BaseEventData eventData) => Toggle();

    public void Toggle()
    {
        Audio.AudioController.Instance?.PlayLightClick();
        var advance = AdvanceButton.Instance;
        if (BetterPrefs.HasKey(Speeds.AutoplayKey))
        {
            // Switching off leaves the time scale and the saved speed untouched.
            BetterPrefs.DeleteKey(Speeds.AutoplayKey);
            if (advance.IsAlive()) advance.autoPlayOn = false;
            CheckMark.SetActiveIfAlive(false);
            return;
        }
        float speed = AdvanceButton.SavedSpeed;
        BetterPrefs.SetFloat(Speeds.AutoplayKey, speed);
        if (advance.IsAlive())
        {
            advance.autoPlayOn = true;
            // A scale of 0 means the battle is already stopped, so it is set going here at the
            // saved speed and the step button is disabled; any other scale, such as a skip's 12,
            // is kept.
            if (Time.TimeScale == 0)
            {
                Time.TimeScale = speed;
                advance.interactable = false;
            }
            if (advance.ClickHereToStepThroughBattleText is { ActiveSelf: true } hint)
            {
                hint.SetActive(false);
                BetterPrefs.SetString(AdvanceButton.SawHintKey, "clicked");
            }
        }
        CheckMark.SetActiveIfAlive(true);
    }
}

/// <summary>Runs the battle at scale 12 until the next pause, step press, speed press or speed key.</summary>
public class SkipEnemyTurnButton : QMButton, ISubmitHandler
{
    /// <summary>
    /// Written to the time scale alone, never to the preference or CurrentSpeed, so the chosen
    /// speed outlasts a skip.
    /// </summary>
    public const float SkipScale = 12f;

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Time.TimeScale = SkipScale;
    }

    public void OnSubmit(BaseEventData eventData) => Time.TimeScale = SkipScale;
}

/// <summary>
/// Shows the pad's or the keys' selection of a battle control as the pointer's hover of it, with the selection
/// outline pulsing round its backing (the hover alone barely shows on these small buttons).
/// </summary>
public class SelectionHover : Behaviour, ISelectHandler, IDeselectHandler
{
    public void OnSelect(BaseEventData eventData)
    {
        GetComponent<QMButton>()?.OnMouseEnter();
        if (!UI.Navigation.GamepadPanelUI.Navigating || Backing() is not { } backing) return;
        // Ends an earlier pulse first, so that two never drive the same material.
        Tweens.Kill(backing.Material);
        QMPushButton.PulseOutline(backing.Material).SetRealTime();
    }

    public void OnDeselect(BaseEventData eventData)
    {
        GetComponent<QMButton>()?.OnMouseExit();
        if (Backing() is not { } backing) return;
        // The pulse has to stop before the alpha is cleared, or its next step would show the
        // outline again.
        Tweens.Kill(backing.Material);
        backing.Material.SetFloat(Engine.Rendering.Material.OutlineAlpha, 0f);
    }

    /// <summary>The button's sprite, or its first child sprite (the backing) when the button has none of its own.</summary>
    public Engine.Rendering.SpriteRenderer? Backing() =>
        GetComponent<QMButton>()?.sr ?? GetComponentInChildren<Engine.Rendering.SpriteRenderer>();
}
