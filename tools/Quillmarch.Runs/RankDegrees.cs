using System.Globalization;

namespace Quillmarch.Runs;

/// <summary>The rank degrees a run can be played at, and the order `--rank all` goes round them.</summary>
public static class RankDegrees
{
    /// <summary>Stands for every degree in <see cref="Offered"/>, one run after another.</summary>
    public const int All = -1;

    public static readonly IReadOnlyList<int> Offered = [0, 9, 18, 19, 20, 27, 28, 29, 36, 37, 38, 45];

    /// <summary>The degree run <paramref name="index"/> is played at.</summary>
    public static int ForRun(int rank, int index) => rank == All ? Offered[index % Offered.Count] : rank;
}

/// <summary>Frame steps written as seconds ("0.02") or a fraction of one ("1/30").</summary>
public static class FrameSteps
{
    /// <summary>The seconds of <paramref name="text"/>; null unless above 0 and at most 1.</summary>
    public static float? Parse(string text)
    {
        double seconds;
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var top)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var bottom) && bottom != 0) seconds = top / bottom;
        else if (parts.Length != 1 || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)) return null;
        return seconds is > 0 and <= 1 ? (float)seconds : null;
    }
}
