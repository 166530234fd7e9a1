/*
 * Holds the activity data: ActivityTag and ActivityTagList are assets that name activities, while
 * ActivityData is the saved id list that ActivitiesSystem changes and writes.
 */
using Quillmarch.Engine.Core;
using Vantorel.Saves;

namespace Vantorel.Platforms;

/// <summary>Names one activity.</summary>
public sealed class ActivityTag : DataAsset
{
    public string? ActivityId;
    public string? QuestId;
}

public sealed class ActivityTagList : DataAsset
{
    private List<ActivityTag> _activities = new();

    public List<ActivityTag> Activities
    {
        get => _activities;
        // Null becomes an empty list, so callers can loop without a check.
        init => _activities = value ?? new List<ActivityTag>();
    }
}

/// <summary>Activity ids in the order they were added; one list per activities file.</summary>
[SaveModule("Vantorel.Platforms.Runtime.Common.Activities.Common")]
public sealed class ActivityData
{
    private readonly List<string> _activities = new();

    public List<string> Activities => _activities;

    public void AddActivity(string id)
    {
        // Keeps ids unique, which is why removing the first match is enough in RemoveActivity. The
        // comparison is case-sensitive.
        if (!_activities.Contains(id)) _activities.Add(id);
    }

    public void RemoveActivity(string id) => _activities.Remove(id);
}
