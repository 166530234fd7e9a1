using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>The rules help overlay: four category buttons down the left, the bullet points to their right, a close button.</summary>
public static class RulesHelpPanel
{
    public const string Name = "Wiki";

    public static readonly string[] CategoryButtonTerms = ["wiki/levelling-up", "wiki/attack-order", "wiki/attack-targeting", "wiki/cell-effects"];

    /// <summary>Builds the overlay (hidden, first category prepared) under <paramref name="parent"/>.</summary>
    public static readonly Prefab Prefab = new(Name, Build);

    /// <summary>Top right in the game scene, under the escape button and clear of the enemy's candles.</summary>
    public static readonly Vector3 GameMenuButtonPosition = new(1.62f, 0.69f, 0);

    /// <summary>
    /// The game scene's rules help: the overlay, drawn over the boards and the store, and the menu button that opens
    /// and closes it (pointer, or the selection's submit); cancel or Escape closes it.
    /// </summary>
    public static WikiMenuButton PlaceInGame(Selectable? leftOf)
    {
        var overlay = Prefab.Instantiate();
        MetaKit.RaiseOrders(overlay, 100);
        var button = MetaKit.Button<WikiMenuButton>(null!, "Rules Help Button", GameMenuButtonPosition, new Vector2(0.26f, 0.09f), "start/rules",
            b => b.WikiDisplay = overlay, labelSize: TextSizes.Small);
        // Drawn as the Leave button above it is: on the interface layer, under the end-of-battle darkening and the panels.
        MetaKit.MoveToLayer(button.GameObject, "UI");
        MetaKit.RaiseOrders(button.GameObject, -12);
        // The pad reaches it right of the step control, at the end of the battle controls' row.
        var selectable = MetaKit.Selectable(button);
        if (leftOf is not null)
        {
            leftOf.Navigation = leftOf.Navigation with { SelectOnRight = selectable };
            selectable.Navigation = selectable.Navigation with { Mode = NavigationMode.Explicit, SelectOnLeft = leftOf };
        }
        return button;
    }

    /// <summary>In preparation, when the pace row is away, the pad reaches the rules up from <paramref name="below"/> and goes back down to it.</summary>
    public static void LinkBelow(WikiMenuButton rules, Selectable? below)
    {
        if (below is null || rules.GetComponent<Selectable>() is not { } selectable) return;
        below.Navigation = below.Navigation with { SelectOnUp = selectable };
        selectable.Navigation = selectable.Navigation with { Mode = NavigationMode.Explicit, SelectOnDown = below };
    }

    private static void Build(GameObject root)
    {
        var focus = MetaKit.Panel(root, new Vector2(3.1f, 1.8f));
        var t = root.Transform;
        MetaKit.Text(t, "Title", new Vector3(0, 0.74f, 0), TextSizes.Large, "wiki/title", MetaKit.Gold);

        var buttons = MetaKit.Child(t, "Buttons", new Vector3(-1.08f, 0, 0));
        var selectables = new List<Selectable>();
        for (int i = 0; i < CategoryButtonTerms.Length; i++)
        {
            var button = MetaKit.Button<WikiButton>(buttons.Transform, $"Category {i + 1}", new Vector3(0, 0.42f - i * 0.26f, 0), new Vector2(0.78f, 0.21f),
                CategoryButtonTerms[i], labelSize: TextSizes.Medium);
            selectables.Add(MetaKit.Selectable(button));
        }

        var bullets = MetaKit.Child(t, "Bullet Points", new Vector3(-0.55f + 0.86f, 0.55f, 0));
        var template = MetaKit.Text(t, "Bullet Point Template", Vector3.Zero, TextSizes.Small, null, SceneKit.Ink, new Vector2(1.72f, 0.2f));
        var close = MetaKit.ActionButton(t, "Close", new Vector3(1.18f, -0.7f, 0), new Vector2(0.5f, 0.17f), "meta/close",
            () => root.SetActive(false));
        selectables.Add(MetaKit.Selectable(close));
        ButtonSelectable.Chain(selectables);
        MetaKit.Hint(t, new Vector3(-0.1f, -0.72f, 0), "meta/hint-mouse", "meta/hint-pad");

        focus.DefaultSelection = selectables[0];
        root.AddComponent<Wiki>(w =>
        {
            w.BulletPointTemplate = template;
            w.BulletPointsContainer = bullets.Transform;
            w.ButtonContainer = buttons.Transform;
            w.ButtonUnhighlightedColor = MetaKit.ButtonIdle;
            w.ButtonHighlightedColor = Engine.Core.Color.White;
        });
    }
}
