using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Screens.CompendiumPages;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The compendium overlay: a row of tabs, the page of the chosen tab as a grid of entry tiles (one per template of
/// the content), the level choice on the unit pages, and the progress count.
/// </summary>
public static class CompendiumPanel
{
    public const string Name = "Compendium";

    private const float GridWidth = 2.72f;
    // The grid's top under the level row of the unit pages, and under the tabs elsewhere; its bottom clear of the
    // description box below it.
    private const float UnitGridTop = 0.33f;
    private const float GridTop = 0.46f;
    private const float GridBottom = -0.45f;

    /// <summary>A horizontal band of a tile: its centre and height as fractions of the tile's height.</summary>
    private readonly record struct Band(float Centre, float Height);

    // The tile backing's rim: the "candle-button" sprite's clear row, outline and bevel, three art pixels at 90 a unit.
    private const float TileRim = 3f / 90f;
    private static readonly Band MarkBand = new(-0.36f, 0.2f);

    public static readonly string[] TabTerms =
    [
        "compendium/tab/units", "compendium/tab/enemies", "compendium/tab/items", "compendium/tab/indulgences",
        "compendium/tab/curses", "compendium/tab/good-cells", "compendium/tab/bad-cells",
    ];

    /// <summary>Builds the overlay, hidden, from databases read beforehand (see <see cref="ReadingDatabases"/>), so that reading them and building can fall in different frames.</summary>
    public static Prefab PrefabFor(GameDatabases? db) => new(Name, root => Build(root, db));

    /// <summary>
    /// The content's databases, read a few files a step (see <see cref="GameDatabases.Reading()"/>): the last step
    /// holds them, or none when they cannot be read (the problems are logged).
    /// </summary>
    public static IEnumerable<GameDatabases?> ReadingDatabases()
    {
        using var steps = GameDatabases.Reading().GetEnumerator();
        while (true)
        {
            try
            {
                if (!steps.MoveNext()) yield break;
            }
            catch (GameDataException e)
            {
                foreach (var problem in e.Problems) Log.Error(problem);
                yield break;
            }
            yield return steps.Current;
        }
    }

    internal static void Build(GameObject root, GameDatabases? db)
    {
        var focus = MetaKit.Panel(root, new Vector2(3.1f, 1.85f));
        var t = root.Transform;
        MetaKit.Text(t, "Title", new Vector3(-0.9f, 0.77f, 0), TextSizes.Large, "compendium/title", MetaKit.Gold);
        var progress = MetaKit.Text(t, "Progress", new Vector3(1.2f, 0.77f, 0), TextSizes.Medium, null, SceneKit.Ink);

        var tabs = MetaKit.Child(t, "Tabs", new Vector3(0, 0.6f, 0));
        var pages = MetaKit.Child(t, "Pages", Vector3.Zero);
        var tabButtons = new List<GameObject>();
        var pageObjects = new List<GameObject>();
        var parents = new Transform[TabTerms.Length];
        var tabSelectables = new List<Selectable>();
        float tabWidth = GridWidth / TabTerms.Length;
        for (int i = 0; i < TabTerms.Length; i++)
        {
            var tab = MetaKit.Button<CompendiumTabButton>(tabs.Transform, $"Tab {i + 1}", new Vector3(-GridWidth / 2 + tabWidth * (i + 0.5f), 0, 0),
                new Vector2(tabWidth - 0.03f, 0.13f), TabTerms[i], labelSize: TextSizes.Small);
            tabButtons.Add(tab.GameObject);
            tabSelectables.Add(MetaKit.Selectable(tab));
            var page = MetaKit.Child(pages.Transform, $"Page {i + 1}", Vector3.Zero);
            pageObjects.Add(page);
            parents[i] = MetaKit.Child(page.Transform, "Entries", Vector3.Zero).Transform;
        }
        ButtonSelectable.Chain(tabSelectables, horizontal: true);

        int[] counts = db is null ? new int[TabTerms.Length] :
        [
            db.PlayerCharacters.Characters.Length, CompendiumProgress.CountedEnemies(db).Count(), CompendiumProgress.CountedItems(db).Count(),
            db.Indulgences.Indulgences.Length, db.Curses.Indulgences.Length, CompendiumProgress.PositiveEffects.Count(), CompendiumProgress.NegativeEffects.Count(),
        ];
        var close = MetaKit.Selectable(MetaKit.ActionButton(t, "Close", new Vector3(1.18f, -0.8f, 0), new Vector2(0.5f, 0.17f), "meta/close",
            () => root.SetActive(false)));
        MetaKit.Hint(t, new Vector3(-0.3f, -0.8f, 0), "meta/hint-mouse", "meta/hint-pad");
        for (int i = 0; i < TabTerms.Length; i++)
        {
            var levels = i < 2 ? LevelRow(pageObjects[i].Transform) : null;
            var (tiles, columns) = Tiles(parents[i], counts[i], i < 2 ? UnitGridTop : GridTop);
            MetaKit.LinkGrid(tiles, columns, levels?[0], close);
            if (levels is null) continue;
            foreach (var b in levels) b.Navigation = b.Navigation with { SelectOnDown = tiles.Count > 0 ? tiles[0] : close };
        }
        close.Navigation = new Navigation { SelectOnUp = tabSelectables[0] };
        focus.DefaultSelection = tabSelectables[0];

        var box = MetaKit.Child(t, "Description Box", new Vector3(0, -0.58f, 0));
        MetaKit.Sliced(box, new Vector2(2.72f, 0.24f), 15);
        var boxName = MetaKit.Text(box.Transform, "Name", new Vector3(-0.95f, 0, 0), TextSizes.Small, null, MetaKit.Gold, new Vector2(0.7f, 0.2f), order: 16);
        var boxBody = MetaKit.Text(box.Transform, "Description", new Vector3(0.35f, 0, 0), TextSizes.Small, null, SceneKit.Ink, new Vector2(1.9f, 0.2f),
            HorizontalAlignment.Left, order: 16);
        box.SetActive(false);

        root.AddComponent<Screens.CompendiumPages.Compendium>(c =>
        {
            c.Databases = db;
            c.CategoryButtonGOs = tabButtons;
            c.CategoryParentGOs = pageObjects;
            c.SelectedButtonColor = Color.White;
            c.UnselectedButtonColor = MetaKit.ButtonIdle;
            c.UnlocksProgress = progress;
            c.DescriptionBox = box;
            c.DescriptionName = boxName;
            c.DescriptionBody = boxBody;
            c.CharactersParent = parents[0];
            c.EnemiesParent = parents[1];
            c.ItemsParent = parents[2];
            c.IndulgenceParent = parents[3];
            c.CursesParent = parents[4];
            c.CellEffectsParent = parents[5];
            c.NegativeCellEffectsParent = parents[6];
        });
        root.SetActive(false);
    }

    /// <summary>The nine level buttons above a unit page; level 1 chosen.</summary>
    private static List<Selectable> LevelRow(Transform page)
    {
        var row = MetaKit.Child(page, "Levels", new Vector3(0, 0.42f, 0));
        MetaKit.Text(row.Transform, "Label", new Vector3(-1.08f, 0, 0), TextSizes.Small, "compendium/level", MetaKit.Muted);
        var buttons = new List<Selectable>();
        for (int level = 1; level <= 9; level++)
        {
            int l = level;
            var b = MetaKit.Button<CompendiumUnitLevelButton>(row.Transform, $"Level {level}", new Vector3(-0.8f + (level - 1) * 0.2f, 0, 0),
                new Vector2(0.17f, 0.13f), null, x => x.level = l, labelSize: TextSizes.Small);
            b.ButtonText!.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons.Add(MetaKit.Selectable(b));
        }
        ButtonSelectable.Chain(buttons, horizontal: true);
        return buttons;
    }

    /// <summary>A grid of <paramref name="count"/> entry tiles, sized to fit the page; their selectables and the column count.</summary>
    private static (List<Selectable> Tiles, int Columns) Tiles(Transform parent, int count, float top)
    {
        var selectables = new List<Selectable>();
        if (count == 0) return (selectables, 1);
        var art = SceneKit.Art();
        float height = top - GridBottom;
        int columns = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(count * GridWidth / height)), 3, 10);
        int rows = (count + columns - 1) / columns;
        // As few columns as those rows need: the widest tiles at the same height, so long names keep to fewer lines.
        columns = Math.Max(3, (count + rows - 1) / rows);
        float w = GridWidth / columns, h = MathF.Min(0.34f, height / rows);
        const float text = TextSizes.Small;
        for (int i = 0; i < count; i++)
        {
            int r = i / columns, c = i % columns;
            var tile = MetaKit.Child(parent, $"Entry {i + 1}", new Vector3(-GridWidth / 2 + w * (c + 0.5f), top - h * (r + 0.5f), 0));
            var size = new Vector2(w - 0.015f, h - 0.015f);
            var backing = MetaKit.Sliced(tile, size, 12, "candle-button");
            // Three bands, top to bottom: the name (up to two lines), the picture, the numbers or the lock or question mark.
            // The name's capitals hang just inside the rim (only the rows above them, for accents, reach onto it), always at
            // the font's own size: a name too long for one line takes a second, and the picture gives way to it.
            var name = MetaKit.Text(tile.Transform, "Name", Vector3.Zero, text, null, SceneKit.Ink, new Vector2(size.X - 0.025f, 2 * text));
            name.VerticalAlignment = VerticalAlignment.Top;
            float nameTop = size.Y / 2 - TileRim + name.Font.GetGlyph('H').Top * text / name.Font.LineHeight;
            name.Transform.LocalPosition = new Vector3(0, nameTop - text, 0);
            var picture = MetaKit.Child(tile.Transform, "Picture", Vector3.Zero);
            var detail = MetaKit.Text(tile.Transform, "Detail", new Vector3(0, size.Y * MarkBand.Centre, 0), text, null, MetaKit.Muted,
                new Vector2(size.X - 0.04f, size.Y * MarkBand.Height));
            var lockSprite = art.GetSprite("candle-lock");
            var lockIcon = MetaKit.Child(tile.Transform, "Lock", new Vector3(0, size.Y * MarkBand.Centre, 0));
            lockIcon.Transform.LocalScale = new Vector3(Screens.CompendiumPages.CompendiumEntry.WholePixelScale(lockSprite, new Vector2(size.X, size.Y * MarkBand.Height)));
            lockIcon.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = lockSprite;
                s.SortingLayerName = MetaKit.Layer;
                s.SortingOrder = 14;
            });
            // The picture between the name's first line and the top of the marks (the numbers' line, the lock).
            float pictureTop = nameTop - text;
            float pictureBottom = size.Y * MarkBand.Centre + MathF.Max(text, lockSprite.Size.Y * lockIcon.Transform.LocalScale.Y) / 2;
            var question = MetaKit.Text(tile.Transform, "Question Mark", new Vector3(0, size.Y * MarkBand.Centre, 0), size.Y * MarkBand.Height * 0.8f >= TextSizes.Medium ? TextSizes.Medium : text,
                null, MetaKit.Dim);
            question.Text = "?";
            var fresh = MetaKit.Child(tile.Transform, "Just Unlocked", new Vector3(-size.X / 2 + 0.05f, size.Y / 2 - 0.05f, 0));
            fresh.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = UiArt.Get(UiArt.Mote);
                s.Color = UiColors.Gold;
                s.SortingLayerName = MetaKit.Layer;
                s.SortingOrder = 14;
            });
            tile.AddComponent<CompendiumEntry>(e =>
            {
                e.NameText = name;
                e.DetailText = detail;
                e.Backing = backing;
                e.Lock = lockIcon;
                e.QuestionMark = question.GameObject;
                e.Picture = picture.Transform;
                e.PictureBox = new Vector2(size.X - 0.06f, pictureTop - pictureBottom);
                e.PictureCentre = (pictureTop + pictureBottom) / 2;
                e.PictureLayer = MetaKit.Layer;
                e.JustUnlockedMark = fresh;
                e.KnownColor = Color.White;
                e.DarkColor = Color.FromHex("#5A4A50");
                e.HighlightColor = UiColors.ButtonHover;
            });
            tile.AddComponent<Engine.Physics2D.BoxCollider2D>(b => b.Size = size);
            selectables.Add(tile.AddComponent<Selectable>());
        }
        return (selectables, columns);
    }
}
