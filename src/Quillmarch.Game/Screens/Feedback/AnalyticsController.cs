using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Feedback;

/// <summary>
/// Gives the launch its session id and keeps a count of idle minutes. The screens report named events through
/// <see cref="SendAnalyticsEvent"/>, which sends nothing: no analytic event leaves the device.
/// </summary>
public sealed class AnalyticsController : Behaviour
{
    public const float MinuteSeconds = 60f;

    public static AnalyticsController? Instance;

    /// <summary>This launch's id, a new GUID the first time the class is used.</summary>
    public static readonly string SessionId = Guid.NewGuid().ToString("D");

    public float lastMinuteSentAt;
    public float lastInteraction;
    public int minutesWithoutInteraction;

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref Instance, this)) return;
        lastMinuteSentAt = lastInteraction = Time.GameTime;
        minutesWithoutInteraction = 0;
        MinuteLoop().Forget(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) lastInteraction = Time.GameTime;
    }

    private async Task MinuteLoop()
    {
        await Wait.Until(() => Time.GameTime >= 2f);
        while (this.IsAlive())
        {
            await Wait.Until(() => Time.GameTime - lastMinuteSentAt >= MinuteSeconds);
            if (!this.IsAlive()) return;
            float now = Time.GameTime;
            minutesWithoutInteraction = now - lastInteraction < MinuteSeconds + 1 ? 0 : minutesWithoutInteraction + 1;
            lastMinuteSentAt = now;
        }
    }

    /// <summary>Does nothing: analytic events are named by the screens but never sent.</summary>
    public static void SendAnalyticsEvent(string eventName, string additionalData)
    {
    }
}
