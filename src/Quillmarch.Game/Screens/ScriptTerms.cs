// The groups are named after the term folders, as written in the term keys.
#pragma warning disable CS8981

namespace Quillmarch.Game.Screens;

/// <summary>Term keys read in code, as text constants grouped by the key's folder; <c>All</c> lists a group in order.</summary>
public static class ScriptTerms
{
    public static class tips_levellingup
    {
        public const string _01 = "tips/levellingup/01";
        public const string _02 = "tips/levellingup/02";
        public const string _03 = "tips/levellingup/03";
        public const string _04 = "tips/levellingup/04";
        public static readonly string[] All = [_01, _02, _03, _04];
    }

    public static class tips_attackorder
    {
        public const string _01 = "tips/attackorder/01";
        public const string _02 = "tips/attackorder/02";
        public const string _03 = "tips/attackorder/03";
        public const string _04 = "tips/attackorder/04";
        public static readonly string[] All = [_01, _02, _03, _04];
    }

    public static class tips_attacktargeting
    {
        public const string _01 = "tips/attacktargeting/01";
        public const string _02 = "tips/attacktargeting/02";
        public const string _03 = "tips/attacktargeting/03";
        public const string _04 = "tips/attacktargeting/04";
        public static readonly string[] All = [_01, _02, _03, _04];
    }

    public static class tips_celleffects
    {
        public const string _01 = "tips/celleffects/01";
        public const string _02 = "tips/celleffects/02";
        public const string _03 = "tips/celleffects/03";
        public const string _04 = "tips/celleffects/04";
        public static readonly string[] All = [_01, _02, _03, _04];
    }
}
