/*
 * Fixes the generic lookup and collection to Achievement values; all behaviour comes from the
 * bases.
 */
using Vantorel.PortingUtilities;

namespace Vantorel.Achievements;

public class AchievementLookup<I> : Vantorel.PortingUtilities.Lookup<I, Achievement>
{
}

public class StringAchievementLookup : AchievementLookup<string>
{
}

public class AchievementLookupsCollection : LookupsCollection<Achievement>
{
}
