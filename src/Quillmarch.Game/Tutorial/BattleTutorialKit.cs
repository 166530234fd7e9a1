using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The tutorial's battle panels: small panels in the aisle between the round number and the begin button, placed with
/// the battle controls so that they wake when a battle comes in, and a target mark over each enemy cell.
/// </summary>
public static class BattleTutorialKit
{
    public const int PanelCount = 4;
    public const string TermPrefix = TutorialKit.TermPrefix + "battle/";

    public static readonly Vector3 PanelPosition = new(0, 0.22f, 0);
    public static readonly Vector2 PanelSize = new(0.86f, 0.34f);

    public static BattleTutorialController Build(GameObject battleControls, GridManager enemy)
    {
        var art = SceneKit.Art();
        var root = UnitCardKit.Child(battleControls.Transform, "Battle Tutorial", Vector3.Zero);
        var panels = new GameObject?[PanelCount];
        for (int i = 0; i < PanelCount; i++)
        {
            var panel = UnitCardKit.Child(root.Transform, $"Battle Panel {i}", PanelPosition);
            MetaKit.Sliced(panel, PanelSize, 11);
            MetaKit.Text(panel.Transform, "Text", Vector3.Zero, TutorialKit.TextSize, TermPrefix + i, box: PanelSize - new Vector2(0.08f, 0.06f));
            panels[i] = panel;
        }
        var cells = enemy.GridSpots.ToArray();
        var reticles = cells.Select(cell =>
        {
            var mark = UnitCardKit.Sprite(root.Transform, $"Reticle {cell.CellNumber}", art.GetSprite("reticle"), cell.Transform.Position + new Vector3(0, 0, -2));
            mark.SortingLayerName = "UI";
            mark.SortingOrder = 40;
            mark.Transform.LocalScale = new Vector3(2f);
            _ = mark.Transform.TweenScale(new Vector3(2.3f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
            return (GameObject?)mark.GameObject;
        }).ToArray();
        return root.AddComponent<BattleTutorialController>(c =>
        {
            c.Tutorials = panels;
            c.EnemyGridSpots = cells;
            c.DefaultAttackReticles = reticles;
        });
    }
}
