using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game.Screens;

/// <summary>
/// Stops game time while its panel is open. Closing it gives back the pace in force when it opened: a battle held on a
/// play-by-play line stays held, a running battle resumes at the chosen speed, anything else at 1.
/// </summary>
public class PauseWhenOpen : Behaviour
{
    public const float HeldScale = 0.01f;

    private float _scaleWhenOpened = 1f;

    protected override void OnEnable()
    {
        _scaleWhenOpened = Time.TimeScale;
        Time.TimeScale = 0;
    }

    protected override void OnDisable() => Time.TimeScale = ScaleOnClose(_scaleWhenOpened);

    /// <summary>The scale to restore for one that was in force when the panel opened.</summary>
    public static float ScaleOnClose(float scaleWhenOpened)
    {
        if (scaleWhenOpened <= HeldScale) return 0;
        return AdvanceButton.Instance is { } advance && advance.GameObject.ActiveSelf ? advance.CurrentSpeed : 1f;
    }
}
