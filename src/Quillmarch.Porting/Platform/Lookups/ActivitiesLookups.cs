/*
 * Fixes the generic lookup and collection to ActivityTag values, which the activities facade
 * queries.
 */
using Vantorel.PortingUtilities;

namespace Vantorel.Platforms;

public class ActivitiesLookup<I> : Vantorel.PortingUtilities.Lookup<I, ActivityTag>
{
}

public class StringActivitiesLookup : ActivitiesLookup<string>
{
}

public class ActivietiesLookupsCollection : LookupsCollection<ActivityTag>
{
}
