using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Screens.Ranks;

/// <summary>One overkill target of a rank degree: its number, lit once the total overkill has reached it.</summary>
public sealed class OverkillIcon : Behaviour
{
    public static IReadOnlyDictionary<int, int[]> OverkillTargets => OverkillTargetTable.OverkillTargets;

    public Color OffColor = Color.FromHex("#5A4A44");
    public TextRenderer? TargetNumberTextMesh;

    /// <summary>The icon's sprite; the sprite renderer of its own object when not set.</summary>
    public SpriteRenderer? sr;

    protected override void Awake() => sr ??= GetComponent<SpriteRenderer>();

    /// <summary>The targets of a rank degree; none for a degree without targets (the tutorial, the canon, unlisted numbers).</summary>
    public static int[] TargetsOf(int rankDegree) => OverkillTargets.TryGetValue(rankDegree, out var t) ? t : [];

    /// <summary>
    /// Shows target <paramref name="targetIdxOfThisIcon"/> of the rank degree, lit when <paramref name="totalOverkill"/> has
    /// reached it. A degree without that target hides the icon and shows no number.
    /// </summary>
    public void Setup(int rankDegree, int totalOverkill, int targetIdxOfThisIcon)
    {
        var targets = TargetsOf(rankDegree);
        if (targetIdxOfThisIcon < 0 || targetIdxOfThisIcon >= targets.Length)
        {
            if (TargetNumberTextMesh.IsAlive()) TargetNumberTextMesh!.Text = "";
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        int target = targets[targetIdxOfThisIcon];
        if (TargetNumberTextMesh.IsAlive()) TargetNumberTextMesh!.Text = target.ToString(CultureInfo.InvariantCulture);
        if (sr.IsAlive()) sr!.Color = totalOverkill < target ? OffColor : Color.White;
    }
}
