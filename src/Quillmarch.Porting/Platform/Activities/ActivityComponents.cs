/*
 * Connects scenes and launch intents to ActivitiesSystem. AbstractActivityStarter supplies start
 * and end steps gated by a shared switch, and ActivityStarterOnSceneActive drives them from scene
 * readiness and teardown. ActivityEnabler goes straight to the platform steps, while
 * ActivityInitializer holds a launch intent until the scene is ready.
 * ActivityStarterEnableProvider and QuillmarchActivities are systems that put themselves in the
 * dependency container, the first under its interface, so that injected fields can receive them.
 */
using Quillmarch.Engine.Core;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance;
using Vantorel.GameInstance.SceneObjects;
using Vantorel.GameInstance.Systems;
using Vantorel.PortingUtilities;

namespace Vantorel.Platforms;

/// <summary>The switch that allows activity starters to act.</summary>
public interface IActivityStarterEnableProvider
{
    bool IsEnabled { get; }
}

public class ActivityStarterEnableProvider : InstancedSystem, IActivityStarterEnableProvider
{
    [Inject] private IDependencyInjector? _dependencyInjector = null;
    /// <summary>
    /// Starts as false, so once this provider is registered, the starters injected with it do
    /// nothing until IsEnabled is set.
    /// </summary>
    private bool _isEnabled;

    public bool IsEnabled
    {
        get => _isEnabled;
        set => _isEnabled = value;
    }

    public override async Task Initialize()
    {
        (_dependencyInjector ?? throw new InvalidOperationException("ActivityStarterEnableProvider has no dependency container."))
            .Register<IActivityStarterEnableProvider>(this);
        await base.Initialize();
    }
}

/// <summary>A scene component that starts and ends its activities through the activities service.</summary>
public abstract class AbstractActivityStarter : Behaviour, ISceneInjectee, IPreSceneTearDownListener
{
    [Inject] private ActivitiesSystem? _activitiesSystem = null;
    [Inject] private IActivityStarterEnableProvider? _enableProvider = null;
    private ActivityTagList? _activityTags;

    public ActivityTagList? ActivityTags
    {
        get => _activityTags;
        set => _activityTags = value;
    }

    /// <summary>
    /// Without a provider the starters are enabled. The three cases are: no provider gives true, an
    /// untouched ActivityStarterEnableProvider gives false, and one switched on gives true.
    /// </summary>
    public bool IsEnabled => _enableProvider?.IsEnabled ?? true;

    protected IReadOnlyList<ActivityTag> Tags => _activityTags?.Activities ?? (IReadOnlyList<ActivityTag>)Array.Empty<ActivityTag>();

    public virtual void OnInjected() => Initialize();

    /// <summary>
    /// OnDestroy also calls Uninitialize, so an override has to tolerate running twice for one
    /// object.
    /// </summary>
    public virtual void PreSceneTearDown() => Uninitialize();

    protected virtual void Initialize()
    {
    }

    protected virtual void Uninitialize()
    {
    }

    protected override void OnDestroy() => Uninitialize();

    protected async Task StartActivity(ActivityTag tag)
    {
        // The switch is read on each call and not remembered. While it is off, the call finishes
        // without touching the lists or the files.
        if (IsEnabled) await Activities.RegisterActivity(tag);
    }

    protected async Task EndActivity(ActivityTag tag)
    {
        // An activity registered earlier stays in the current list if the switch is off at this
        // moment.
        if (IsEnabled) await Activities.UnregisterActivity(tag);
    }

    private ActivitiesSystem Activities => _activitiesSystem ?? throw new InvalidOperationException($"{GetType().Name} has no ActivitiesSystem.");
}

/// <summary>Registers its activities when its scene is ready and ends them when the scene is torn down.</summary>
public class ActivityStarterOnSceneActive : AbstractActivityStarter, ISceneReadyListener
{
    /// <summary>
    /// Pairs each start with one end: it is set before the tags are registered and cleared before
    /// they are unregistered.
    /// </summary>
    private bool _activityStarted;

    public bool ActivityStarted => _activityStarted;

    public void OnSceneReady()
    {
        // The active state is checked only at this moment; an object that is activated later is
        // not started by this class until OnSceneReady is called again.
        if (GameObject.ActiveInHierarchy) StartActivities().Forget();
    }

    protected override void Uninitialize() => EndActivities().Forget();

    private async Task StartActivities()
    {
        if (_activityStarted) return;
        // Set before the first await, so a second ready call that arrives while tags are still
        // being registered returns at the check above. It is set even when the enable switch is
        // off.
        _activityStarted = true;
        foreach (var tag in Tags.ToArray()) await StartActivity(tag);
    }

    private async Task EndActivities()
    {
        if (!_activityStarted) return;
        // Cleared before awaiting, so when PreSceneTearDown is followed by OnDestroy, the second
        // call finds false and does not end the activities again.
        _activityStarted = false;
        // The copy lets the tag list change while an unregistration is awaited without breaking
        // the loop.
        foreach (var tag in Tags.ToArray()) await EndActivity(tag);
    }
}

/// <summary>Offers enable and disable steps for its activities, for interface events to bind to.</summary>
public class ActivityEnabler : Behaviour, ISceneInjectee
{
    [Inject] private ActivitiesSystem? _activitiesSystem = null;
    private ActivityTagList? _activityTags;

    public ActivityTagList? ActivityTags
    {
        get => _activityTags;
        set => _activityTags = value;
    }

    public void OnInjected()
    {
    }

    /// <summary>
    /// Calls only the platform step for each tag: the current and completed lists and their files
    /// stay as they are, and the starters' enable switch is not consulted.
    /// </summary>
    public async Task EnableActivities()
    {
        foreach (var tag in Tags) await Activities.EnableActivity(tag.ActivityId ?? "");
    }

    public async Task DisableActivities()
    {
        foreach (var tag in Tags) await Activities.DisableActivity(tag.ActivityId ?? "");
    }

    private IReadOnlyList<ActivityTag> Tags => _activityTags?.Activities ?? (IReadOnlyList<ActivityTag>)Array.Empty<ActivityTag>();

    private ActivitiesSystem Activities => _activitiesSystem ?? throw new InvalidOperationException("ActivityEnabler has no ActivitiesSystem.");
}

/// <summary>Passes a launch intent that named an activity on to the activities service once the scene is ready.</summary>
public class ActivityInitializer : Behaviour, ISceneReadyListener, ISceneInjectee
{
    [Inject] private ActivitiesSystem? _activitiesSystem = null;
    private bool _launchGameIntentReceived;
    private string? _launchGameIntentActivityId;

    public void OnInjected()
    {
    }

    public void OnLaunchGameIntentReceived(string activityId)
    {
        // Only the latest id is kept, and nothing is forwarded here. The intent has to arrive
        // before OnSceneReady to be passed on by that call.
        _launchGameIntentActivityId = activityId;
        _launchGameIntentReceived = true;
    }

    public void OnSceneReady()
    {
        // If no ActivitiesSystem was injected, the intent is dropped without an exception, unlike
        // in the starters and the enabler.
        if (_launchGameIntentReceived) _activitiesSystem?.NotifyLaunchGameIntentReceived(_launchGameIntentActivityId ?? "");
    }
}

/// <summary>The game's activity tags for the first three ranks.</summary>
public class QuillmarchActivities : InstancedSystem
{
    [Inject] private IDependencyInjector? _dependencyInjector = null;

    public ActivityTag? Rank1ActivityTag;
    public ActivityTag? Rank2ActivityTag;
    public ActivityTag? Rank3ActivityTag;

    public override async Task Initialize()
    {
        // The base step completes first, so other code can obtain this object from the container
        // only after that.
        await base.Initialize();
        (_dependencyInjector ?? throw new InvalidOperationException("QuillmarchActivities has no dependency container.")).Register<QuillmarchActivities>(this);
    }
}
