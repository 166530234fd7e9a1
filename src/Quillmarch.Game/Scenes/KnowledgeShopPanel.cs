/*
 * Builds the knowledge shop overlay from the Upgrades table when its prefab is instantiated. Each
 * entry becomes a button with its name, description and price pips, placed by its index in the
 * table. The shop component is then added to the root, the foot buttons are made, and LinkColumns
 * ties everything together for directional focus. Layout and links both assume exactly eight
 * entries in two columns of four, so changing the length of the table means changing both. The
 * overlay is left inactive, and Close merely deactivates it.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.Knowledge;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The knowledge shop overlay: the balance in the top corner, the eight upgrades in two columns (name, what it does,
/// one pip per unit of price), a button that gives every upgrade back, and a close button.
/// </summary>
public static class KnowledgeShopPanel
{
    public const string Name = "MetacurrencyShop";

    /// <summary>The upgrades on sale, in layout order (down the left column, then the right), with their prices.</summary>
    public static readonly IReadOnlyList<(string Key, int Price)> Upgrades =
    [
        ("Meta_FirstRerollFree", 2),
        ("Meta_PlusEssenceOnDiscard", 2),
        ("Meta_CellEffectButton", 3),
        ("Meta_FirstCellEffectFree", 3),
        (U.METAPROGRESSION_UNLINK_INDULGENCE_PICKS_KEY, 3),
        ("Meta_PlusEssenceOnLevel", 4),
        ("Meta_PlusOneEssencePerPrep", 4),
        ("Meta_Relight", 5),
    ];

    /// <summary>
    /// The key goes into the term unchanged, so "Meta_Relight" looks up
    /// "knowledge/name/Meta_Relight". A new upgrade needs such an entry, and one under the
    /// description path too.
    /// </summary>
    public static string NameTerm(string key) => $"knowledge/name/{key}";

    public static string DescriptionTerm(string key) => $"knowledge/description/{key}";

    /// <summary>One flying mote of knowledge.</summary>
    public static readonly Prefab Mote = new("Knowledge Mote", root => root.AddComponent<SpriteRenderer>(s =>
    {
        s.Sprite = UiArt.Get(UiArt.Mote);
        s.Color = UiColors.Gold;
        s.SortingLayerName = MetaKit.Layer;
        // Above the balance icon at 12 and the pips at 14, so a mote in flight passes over them.
        s.SortingOrder = 20;
    }));

    /// <summary>Builds the overlay, hidden, under the parent it is instantiated with.</summary>
    public static readonly Prefab Prefab = new(Name, Build);

    private static void Build(GameObject root)
    {
        var focus = MetaKit.Panel(root, new Vector2(3.1f, 1.85f));
        var t = root.Transform;
        MetaKit.Text(t, "Title", new Vector3(0, 0.76f, 0), TextSizes.Large, "knowledge/title", MetaKit.Gold);
        MetaKit.Text(t, "Subtitle", new Vector3(0, 0.62f, 0), TextSizes.Small, "gain-understanding-and-spend-it-for-knowledge", MetaKit.Muted);

        var balance = MetaKit.Child(t, "Balance", new Vector3(1.12f, 0.76f, 0));
        balance.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = UiArt.Get(UiArt.Mote);
            s.Color = Color.White;
            s.SortingLayerName = MetaKit.Layer;
            s.SortingOrder = 12;
        });
        var count = MetaKit.Text(balance.Transform, "Count", new Vector3(0.16f, 0, 0), TextSizes.Medium, null, SceneKit.Ink, align: HorizontalAlignment.Left);
        count.RectSize = new Vector2(0.16f, 0.1f);

        var buttons = new List<Selectable>();
        for (int i = 0; i < Upgrades.Count; i++)
        {
            var (key, price) = Upgrades[i];
            // The index fills the left column first: 5 gives column 1, row 1, which is placed at
            // (0.74, 0.06). A ninth entry would get column 2, row 0 and land on top of the fifth
            // button.
            int column = i / 4, row = i % 4;
            var button = MetaKit.Button<KnowledgeUnlockButton>(t, $"Upgrade {key}", new Vector3(column == 0 ? -0.74f : 0.74f, 0.36f - row * 0.3f, 0),
                new Vector2(1.42f, 0.27f), NameTerm(key), b =>
                {
                    b.UnlockKey = key;
                    // Pips are aligned to the right: the last sits at 0.61 and the earlier ones
                    // step left by 0.065. A price of 3 puts them at 0.48, 0.545 and 0.61. They
                    // join PricePips from left to right.
                    for (int p = 0; p < price; p++)
                    {
                        var pip = MetaKit.Child(b.Transform, $"Pip {p + 1}", new Vector3(0.61f - (price - 1 - p) * 0.065f, 0, 0));
                        pip.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
                        b.PricePips.Add(pip.AddComponent<SpriteRenderer>(s =>
                        {
                            s.Sprite = UiArt.Get(UiArt.Pip);
                            s.Color = UiColors.PushButtonFaded;
                            s.SortingLayerName = MetaKit.Layer;
                            s.SortingOrder = 14;
                        }));
                    }
                }, labelSize: TextSizes.Medium);
            var label = button.ButtonText!;
            // Moves the label up and left of centre, making room for the description under it and
            // the pips to its right.
            label.Transform.LocalPosition = new Vector3(-0.22f, 0.055f, 0);
            MetaKit.Text(button.Transform, "Description", new Vector3(-0.22f, -0.05f, 0), TextSizes.Small, DescriptionTerm(key), Color.FromHex("#E0CDB0"),
                new Vector2(0.9f, 0.12f), order: 14);
            buttons.Add(MetaKit.Selectable(button));
        }

        // Must exist before the refund button, whose callback is a method of this very instance.
        var shop = root.AddComponent<MetacurrencyShop>(s =>
        {
            s.CurrencyCount = count;
            s.CurrencyTemplate = Mote;
        });
        var refundAll = MetaKit.Selectable(MetaKit.ActionButton(t, "Refund All", new Vector3(0.3f, -0.78f, 0), new Vector2(0.7f, 0.17f), "knowledge/refund-all",
            shop.RefundAll));
        var close = MetaKit.Selectable(MetaKit.ActionButton(t, "Close", new Vector3(1.12f, -0.78f, 0), new Vector2(0.5f, 0.17f), "meta/close",
            () => root.SetActive(false)));
        MetaKit.Hint(t, new Vector3(-0.82f, -0.78f, 0), "meta/hint-mouse", "meta/hint-pad");
        LinkColumns(buttons, refundAll, close);
        focus.DefaultSelection = buttons[0];
        root.SetActive(false);
    }

    /// <summary>Two columns of four, left and right across, the foot buttons below both.</summary>
    private static void LinkColumns(List<Selectable> b, Selectable refundAll, Selectable close)
    {
        // Neighbours follow from the index: one away is the same column, four away is the same row
        // in the other. Button 6 (column 1, row 2) gets 5 above, 7 below, 2 to the left and
        // nothing to the right. With fewer than eight buttons, the b[i + 4] lookup would run past
        // the end and throw.
        for (int i = 0; i < b.Count; i++)
        {
            int column = i / 4, row = i % 4;
            b[i].Navigation = new Navigation
            {
                SelectOnUp = row > 0 ? b[i - 1] : null,
                SelectOnDown = row < 3 ? b[i + 1] : column == 0 ? refundAll : close,
                SelectOnLeft = column == 1 ? b[i - 4] : null,
                SelectOnRight = column == 0 ? b[i + 4] : null,
            };
        }
        // Mirrors the downward links: 3 and 7 are the bottom buttons of the left and right
        // columns, so Up returns to the column above.
        refundAll.Navigation = new Navigation { SelectOnUp = b[3], SelectOnRight = close };
        close.Navigation = new Navigation { SelectOnUp = b[7], SelectOnLeft = refundAll };
    }
}
