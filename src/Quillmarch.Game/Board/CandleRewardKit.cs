using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Board;

/// <summary>
/// Under each enemy candle: a small reward panel (hovered or selected, it opens the life-set information), the marks
/// where a boon and a curse come, and two relight marks. Positions are in the candle's own units.
/// </summary>
public static class CandleRewardKit
{
    /// <summary>The enemy's candles stand this much higher than the player's, on their reward panels.</summary>
    private const float RowLift = 0.02f;
    private static readonly Vector2 PanelSize = new(0.165f, 0.235f);
    private const float PanelY = -0.12f;
    private const float MarkScale = 0.7f;
    private static readonly Vector3 BoonAt = new(0, -0.05f, 0);
    private static readonly Vector3 CurseAt = new(0, -0.12f, 0);
    private static readonly Vector3[] RelightAt = [new(-0.036f, -0.192f, 0), new(0.036f, -0.192f, 0)];
    private const float RelightScale = 0.5f;

    public static void Build(GridManager board, TextureAtlas art)
    {
        if (board.LivesParent is not { } candles) return;
        candles.LocalPosition += new Vector3(0, RowLift, 0);
        for (int i = 0; i < candles.ChildCount; i++)
        {
            var candle = candles.GetChild(i);
            if (candle.GameObject.GetComponent<LifeCandle>() is not { } life) continue;
            var panel = UnitCardKit.Sprite(candle, "Rewards Panel", art.GetSprite("candle-panel"), new Vector3(0, PanelY, 0), PanelSize);
            panel.SortingLayerName = "UI";
            panel.GameObject.AddComponent<BoxCollider2D>(c => c.Size = PanelSize);
            panel.GameObject.AddComponent<Selectable>();
            panel.GameObject.AddComponent<TinyRewardPanel>(p => p.sr = panel);
            life.RewardsPanel = panel.GameObject;
            life.LockSprite = art.GetSprite("candle-lock");
            life.IndulgenceMarker = Mark(candle, "Indulgence Marker", CatalogueArt.LifeCandleBoonMark, BoonAt, MarkScale);
            life.CurseMarker = Mark(candle, "Curse Marker", CatalogueArt.LifeCandleCurseMark, CurseAt, MarkScale);
            life.Relights = [.. RelightAt.Select((at, k) => (GameObject?)Mark(candle, $"Relight {k + 1}", CatalogueArt.LifeCandleRelight, at, RelightScale).GameObject)];
        }
    }

    /// <summary>
    /// The pad reaches the reward panels up from the enemy's top row (each cell passes the selection to the nearest
    /// panel that can be chosen, or keeps it), moves along them left and right, and comes down to the nearest top cell.
    /// </summary>
    public static void LinkForPad(GridManager board)
    {
        var panels = board.GetComponentsInChildren<LifeCandle>(true).Select(static l => l.RewardsPanel?.GetComponent<Selectable>())
            .OfType<Selectable>().OrderBy(static p => p.Transform.Position.X).ToList();
        float top = board.GridSpots.Max(static c => c.Transform.Position.Y);
        var topRow = board.GridSpots.Where(c => MathF.Abs(c.Transform.Position.Y - top) < 0.01f)
            .Select(static c => c.GetComponent<Selectable>()).OfType<Selectable>().ToList();
        if (panels.Count == 0 || topRow.Count == 0) return;
        for (int i = 0; i < panels.Count; i++)
        {
            float x = panels[i].Transform.Position.X;
            panels[i].Navigation = new Navigation(NavigationMode.Explicit, false, null,
                topRow.MinBy(c => MathF.Abs(c.Transform.Position.X - x)), i > 0 ? panels[i - 1] : null, i + 1 < panels.Count ? panels[i + 1] : null);
        }
        foreach (var cell in topRow)
        {
            var proxyObject = new GameObject("Rewards Panel Proxy");
            proxyObject.Transform.SetParent(board.Transform, false);
            proxyObject.AddComponent<Selectable>(s => s.Navigation = new Navigation(NavigationMode.None, false, null, null, null, null));
            var proxy = proxyObject.AddComponent<GamepadNavigationProxyRewardPanel>(p =>
            {
                p.objectsToSelectInstead = [.. panels.OrderBy(panel => MathF.Abs(panel.Transform.Position.X - cell.Transform.Position.X))];
                p.fallbackSelectable = cell;
            });
            proxyObject.AddComponent<EventTrigger>().Add(EventTriggerType.Select, _ => proxy.OnPassSelect());
            cell.Navigation = cell.Navigation with { SelectOnUp = proxyObject.GetComponent<Selectable>() };
        }
    }

    private static SpriteRenderer Mark(Transform candle, string name, string sprite, Vector3 at, float scale)
    {
        var mark = UnitCardKit.Sprite(candle, name, CatalogueArt.Get(sprite), at);
        mark.Transform.LocalScale = new Vector3(scale);
        mark.SortingLayerName = "UI";
        mark.SortingOrder = 1;
        return mark;
    }
}
