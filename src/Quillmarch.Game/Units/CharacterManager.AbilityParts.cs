using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Units;

/// <summary>The card parts abilities show: the exclamation pops, the eye lines aimed at targets and the broken lock.</summary>
public partial class CharacterManager
{
    public Prefab? LittleAbilityExclamationPrefab;
    public Prefab? LittleItemAbilityExclamationPrefab;
    public Prefab? NormalAttackExclamationPrefab;

    /// <summary>Each list's first line's parent is the group shown and hidden as one.</summary>
    public List<LineRenderer> QueenEyeLines = [];
    public List<LineRenderer> ShapeShifterEyeLines = [];
    public List<LineRenderer> CatEyeLines = [];

    public GameObject? BrokenLock;

    /// <summary>Shows the group of <paramref name="lines"/> and aims every line's end at <paramref name="worldTarget"/>.</summary>
    public static void AimEyeLines(List<LineRenderer> lines, Vector3 worldTarget)
    {
        if (lines.Count == 0 || !lines[0].IsAlive()) return;
        lines[0].Transform.Parent?.GameObject.SetActive(true);
        foreach (var line in lines)
        {
            if (!line.IsAlive() || line.PositionCount < 2) continue;
            line.SetPosition(1, line.UseWorldSpace ? worldTarget : line.Transform.InverseTransformPoint(worldTarget));
        }
    }

    public static void HideEyeLines(List<LineRenderer> lines)
    {
        if (lines.Count > 0 && lines[0].IsAlive()) lines[0].Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Hides the eye-line groups of every unit of the unit's board.</summary>
    public void ClearAllEyelines()
    {
        var units = ParentGrid?.GetCharacters() ?? [this];
        foreach (var unit in units)
        {
            HideEyeLines(unit.QueenEyeLines);
            HideEyeLines(unit.ShapeShifterEyeLines);
            HideEyeLines(unit.CatEyeLines);
        }
    }
}
