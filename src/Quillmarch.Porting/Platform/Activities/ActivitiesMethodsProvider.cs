/*
 * Lets game code start and end activities by identifier through static calls. Each call waits
 * until the facade's hidden instance exists and is injected, resolves the identifier to an
 * ActivityTag through the lookups collection, and hands the tag to ActivitiesSystem, which updates
 * the saved lists. The hidden instance is static per identifier type, so the string facade shares
 * the one of its generic base.
 */
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;
using Vantorel.PortingUtilities;
using Vantorel.Saves;

namespace Vantorel.Platforms;

/// <summary>Registering and unregistering activities by identifier, for game code.</summary>
public class ActivitiesMethodsProvider<TId> : BaseMethodsProvider<ActivitiesMethodsProvider<TId>>, ISceneInjectee
{
    [Inject] private ActivitiesSystem? _activitiesSystem = null;
    [Inject] private LookupsCollection<ActivityTag>? _activitiesLookup = null;

    public static async Task RegisterActivity(TId id)
    {
        await EnsureIsInitialized();
        // An unknown identifier, or a pair whose value is null, ends the call without an
        // exception; the collection logs the former.
        if (Lookups.TryGetValue(id, out var tag) && tag is not null) await System.RegisterActivity(tag);
    }

    public static async Task UnregisterActivity(TId id)
    {
        await EnsureIsInitialized();
        if (Lookups.TryGetValue(id, out var tag) && tag is not null) await System.UnregisterActivity(tag);
    }

    private static ActivitiesSystem System =>
        Instance?._activitiesSystem ?? throw new InvalidOperationException("No ActivitiesSystem is among the lifetime systems.");

    private static LookupsCollection<ActivityTag> Lookups =>
        Instance?._activitiesLookup ?? throw new InvalidOperationException("No activity lookups collection is among the lifetime systems.");
}

/// <summary>The activity facade with string identifiers.</summary>
public class StringActivitiesMethodsProvider : ActivitiesMethodsProvider<string>
{
}
