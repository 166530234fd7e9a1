// The groups are named after the term folders, as written in the term keys.
#pragma warning disable CS8981

namespace Quillmarch.Game.Screens;

/// <summary>Term keys as constants, grouped by the key's folder like <see cref="ScriptLocalization"/>: the rules-help tips.</summary>
public static class ScriptTerms
{
    public static class tips_levellingup
    {
        public const string _01 = "tips/levellingup/01";
    }

    public static class tips_attackorder
    {
        public const string _01 = "tips/attackorder/01";
    }

    public static class tips_attacktargeting
    {
        public const string _01 = "tips/attacktargeting/01";
    }

    public static class tips_celleffects
    {
        public const string _01 = "tips/celleffects/01";
    }
}
