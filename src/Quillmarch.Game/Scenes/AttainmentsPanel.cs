/*
 * Builds the attainments overlay and leaves it inactive; its Close button only deactivates it
 * again. Build lays out a centred grid of seal icons, one per key in Keys, and hands each
 * AchievementIcon the same description box and texts along with its own key and localization
 * terms. The icons and Close are linked for selection movement afterwards, since the links need
 * the finished list. At least one key is required, because the first and last icons are indexed.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.Attainments;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The attainments overlay: a grid of seals, one per attainment that has a platform achievement, gold once held;
/// pointing at or selecting one shows its name and description below the grid.
/// </summary>
public static class AttainmentsPanel
{
    public const string Name = "AttainmentsDisplay";
    public const int Columns = 7;

    public static readonly Color UnheldColor = Color.FromHex("#6E625A");

    /// <summary>The attainments the panel shows, in grid order: the keys of the platform mapping.</summary>
    public static IEnumerable<string> Keys => ComeFromOlderSaveAchievementsGetter.Rows.Select(static r => r.Key);

    public static string NameTerm(string key) => $"attainment/name/{key}";

    public static string DescriptionTerm(string key) => $"attainment/description/{key}";

    /// <summary>Builds the overlay, hidden, under the parent it is instantiated with.</summary>
    public static readonly Prefab Prefab = new(Name, Build);

    private static void Build(GameObject root)
    {
        var focus = MetaKit.Panel(root, new Vector2(3.0f, 1.8f));
        var t = root.Transform;
        MetaKit.Text(t, "Title", new Vector3(0, 0.74f, 0), TextSizes.Large, "attainments/title", MetaKit.Gold);

        var box = MetaKit.Child(t, "Description Box", new Vector3(0, -0.47f, 0));
        MetaKit.Sliced(box, new Vector2(2.7f, 0.4f), 13);
        var name = MetaKit.Text(box.Transform, "Name", new Vector3(0, 0.06f, 0), TextSizes.Medium, null, MetaKit.Gold, order: 14);
        var description = MetaKit.Text(box.Transform, "Description", new Vector3(0, -0.12f, 0), TextSizes.Small, null, SceneKit.Ink, new Vector2(2.5f, 0.24f), order: 14);
        // Right under the name, longer ones going on down the box.
        description.VerticalAlignment = VerticalAlignment.Top;
        // Shares the box's centre but has order 12, below the box's 13 and its texts' 14, so a
        // visible box covers it.
        MetaKit.Text(t, "Prompt", new Vector3(0, -0.47f, 0), TextSizes.Small, "attainments/prompt", MetaKit.Dim, order: 12);

        var keys = Keys.ToArray();
        var icons = new List<Selectable>();
        var grid = MetaKit.Child(t, "Icons", new Vector3(0, 0.44f, 0));
        for (int i = 0; i < keys.Length; i++)
        {
            int row = i / Columns, column = i % Columns;
            // The last row may be short and is centred on its own count. With 10 keys, row 1 holds
            // 3 icons at x −0.34, 0 and 0.34, while a full row of 7 runs from −1.02 to 1.02.
            int inRow = Math.Min(Columns, keys.Length - row * Columns);
            var icon = MetaKit.Child(grid.Transform, $"Attainment {i + 1}", new Vector3((column - (inRow - 1) / 2f) * 0.34f, -row * 0.27f, 0));
            icon.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = UiArt.Get(UiArt.Seal);
                s.Color = UnheldColor;
                s.SortingLayerName = MetaKit.Layer;
                s.SortingOrder = 12;
            });
            icon.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.18f, 0.18f));
            // A local of this pass, so each icon's configuration captures its own key; the loop
            // variable is shared by all passes.
            var key = keys[i];
            icon.AddComponent<AchievementIcon>(a =>
            {
                a.DescriptionBox = box;
                a.NameDisplay = name;
                a.DescriptionDisplay = description;
                a.Name = NameTerm(key);
                a.Description = DescriptionTerm(key);
                a.Key = key;
            });
            icons.Add(icon.AddComponent<Selectable>());
        }

        var close = MetaKit.Selectable(MetaKit.ActionButton(t, "Close", new Vector3(1.13f, -0.77f, 0), new Vector2(0.5f, 0.17f), "meta/close",
            () => root.SetActive(false)));
        MetaKit.LinkGrid(icons, Columns, null, close);
        // Replaces only the upward link, which goes to the last icon. It comes after LinkGrid,
        // which is also given Close.
        close.Navigation = close.Navigation with { SelectOnUp = icons[^1] };
        MetaKit.Hint(t, new Vector3(-0.1f, -0.78f, 0), "meta/hint-mouse", "meta/hint-pad");
        focus.DefaultSelection = icons[0];
        root.AddComponent<AttainmentsInStore>();
        root.SetActive(false);
    }
}
