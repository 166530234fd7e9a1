using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game.Screens.Attainments;

/// <summary>
/// The attainments panel: when shown it hides the two consider panels and the camera's click blocker and marks the
/// held attainments; it remembers the frame it was last closed on, so the click that closed it cannot reopen it.
/// </summary>
public sealed class AttainmentsInStore : Behaviour
{
    public static AttainmentsInStore? Instance;

    public GameObject? ConsiderPanel1;
    public GameObject? ConsiderPanel2;
    public long FrameLastClosed = long.MinValue / 2;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        ConsiderPanel2.SetActiveIfAlive(false);
        ConsiderPanel1.SetActiveIfAlive(false);
        Camera.Main?.Transform.Find(RulesHelp.Wiki.ClickBlockerName)?.GameObject.SetActive(false);
        foreach (var icon in GetComponentsInChildren<AchievementIcon>(includeInactive: true)) icon.Refresh();
    }

    protected override void OnDisable() => FrameLastClosed = Time.FrameCount;
}
