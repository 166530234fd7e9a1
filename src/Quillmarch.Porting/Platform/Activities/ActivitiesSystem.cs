/*
 * Tracks which activities are under way and which have ended, and mirrors both lists to the
 * current save slot. Registering adds an id to the current list and writes that file;
 * unregistering moves the id to the completed list and writes both files. Once the lifetime
 * systems are up, RestartActivities replaces the in-memory lists with those of the slot, then ends
 * and re-enables the loaded ids on the platform side. The in-memory lists change before the write,
 * so a failed write leaves them ahead of the files.
 */
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;
using Vantorel.Saves;

namespace Vantorel.Platforms;

/// <summary>Keeps, per save slot, the activities under way and those that have ended, in two files of the current slot.</summary>
public class ActivitiesSystem : InstancedSystem
{
    public const string CURRENT_ACTIVITIES_FILE_NAME = "ActivitiesCurrentData";
    public const string COMPLETED_ACTIVITIES_FILE_NAME = "ActivitiesCompletedData";

    [Inject] private IDependencyInjector? _dependencyInjector = null;
    [Inject] private PlatformManager? _platformManager = null;
    [Inject] private SaveSystem? _saveSystem = null;
    private ActivityTagList? _persistentActivities;
    private ActivityData _currentActivities = new();
    private ActivityData _completedActivities = new();

    public event Action? OnLaunchGameIntentReceivedEvent;

    public ActivityTagList? PersistentActivities
    {
        get => _persistentActivities;
        set => _persistentActivities = value;
    }

    /// <summary>
    /// This is a view of the live list, so it follows later changes, but RestartActivities swaps in
    /// a new object: read the property again after a restart instead of keeping the result.
    /// </summary>
    public IReadOnlyList<string> CurrentActivities => _currentActivities.Activities;

    public IReadOnlyList<string> CompletedActivities => _completedActivities.Activities;

    public PlatformManager? PlatformManager => _platformManager;

    public override async Task Initialize()
    {
        (_dependencyInjector ?? throw new InvalidOperationException("ActivitiesSystem has no dependency container.")).Register<ActivitiesSystem>(this);
        BindToEvents();
        await base.Initialize();
    }

    public override Task OnPreDestroy()
    {
        UnbindFromEvents();
        return base.OnPreDestroy();
    }

    /// <summary>
    /// Initialize only registers the service; reading the slot is left to this later step.
    /// </summary>
    public override Task OnLifetimeSystemsInitialized() => RestartActivities();

    public async Task RegisterActivity(ActivityTag tag)
    {
        var id = tag.ActivityId ?? "";
        await EnableActivity(id);
        // AddActivity skips an id that is already listed, so registering twice keeps one entry,
        // though the file is written both times.
        _currentActivities.AddActivity(id);
        await Saves.WriteToCurrentSlot(_currentActivities, CURRENT_ACTIVITIES_FILE_NAME);
    }

    public async Task UnregisterActivity(ActivityTag tag)
    {
        var id = tag.ActivityId ?? "";
        await DisableActivity(id);
        _currentActivities.RemoveActivity(id);
        // With current [a, b] and completed [], unregistering a gives [b] and [a]. The id is added
        // here even if it was not in the current list.
        _completedActivities.AddActivity(id);
        var saves = Saves;
        // One bracket spans both writes because the two files describe a single move from one list
        // to the other.
        await saves.WithinSaveBracket(async () =>
        {
            await saves.WriteToCurrentSlot(_currentActivities, CURRENT_ACTIVITIES_FILE_NAME);
            await saves.WriteToCurrentSlot(_completedActivities, COMPLETED_ACTIVITIES_FILE_NAME);
        });
    }

    public async Task CompletePersistentActivities()
    {
        if (_persistentActivities is null) return;
        // Unregistering alters the id lists, not this tag list, so the loop stays valid across its
        // awaits; other code must not add or remove tags meanwhile, or the enumeration throws.
        foreach (var tag in _persistentActivities.Activities) await UnregisterActivity(tag);
    }

    public async Task RestartActivities()
    {
        await LoadActivities();
        // Must follow the load, because the ids to end and then to enable are both taken from the
        // freshly loaded current list.
        await TerminateActivities();
        await InitializeLoadedActivities();
    }

    // The platform steps: this platform keeps no activity state of its own, so each completes at once.
    public Task TerminateActivities() => DisableActivities(_currentActivities.Activities.ToArray());

    public Task EnableActivity(string id) => Task.CompletedTask;

    public Task DisableActivity(string id) => Task.CompletedTask;

    public async Task EnableActivities(ActivityTagList tags)
    {
        foreach (var tag in tags.Activities) await EnableActivity(tag.ActivityId ?? "");
    }

    public void NotifyLaunchGameIntentReceived(string activityId) => OnLaunchGameIntentReceivedEvent?.Invoke();

    private async Task LoadActivities()
    {
        var current = await Saves.ReadFromCurrentSlot<ActivityData>(CURRENT_ACTIVITIES_FILE_NAME) ?? new ActivityData();
        var completed = await Saves.ReadFromCurrentSlot<ActivityData>(COMPLETED_ACTIVITIES_FILE_NAME) ?? new ActivityData();
        // Both fields are assigned only after both reads have finished, so a read that throws
        // leaves the old pair of lists in place. A file that yields null gives an empty list.
        _currentActivities = current;
        _completedActivities = completed;
    }

    private Task InitializeLoadedActivities() => EnableActivities(_currentActivities.Activities.ToArray());

    private Task EnableActivities(string[] ids) => Task.CompletedTask;

    private Task DisableActivities(string[] ids) => Task.CompletedTask;

    // This platform raises no activity events.
    private void BindToEvents()
    {
    }

    private void UnbindFromEvents()
    {
    }

    private SaveSystem Saves => _saveSystem ?? throw new InvalidOperationException("ActivitiesSystem has no SaveSystem.");
}
