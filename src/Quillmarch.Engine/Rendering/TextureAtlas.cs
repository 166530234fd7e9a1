using System.Numerics;

namespace Quillmarch.Engine.Rendering;

/// <summary>An image to pack: RGBA32 pixels, row 0 at the top, plus the sprite settings it is packed with.</summary>
public sealed record PixelImage(string Name, int Width, int Height, byte[] Rgba)
{
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
}

/// <summary>
/// Packs many small images into a few large page textures (shelves, left to right, top to bottom, with
/// transparent padding between regions) so that the backend switches textures rarely. Each packed image
/// becomes a <see cref="Sprite"/> on its page. Adding a name again packs the new pixels and replaces the sprite.
/// </summary>
public sealed class TextureAtlas
{
    private readonly List<Texture2D> _pages = new();
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private Texture2D? _current;
    private int _shelfX, _shelfY, _shelfHeight;

    public TextureAtlas(string name = "Atlas", int pageSize = 1024, int padding = 1)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize));
        Name = name;
        PageSize = pageSize;
        Padding = Math.Max(0, padding);
    }

    /// <summary>
    /// The process-wide atlas that the engine's fonts and the game's authored art share. Pages are 512 square: a page
    /// is kept twice (its pixels here and the uploaded copy), and all the art and the glyphs of a whole run fill half of
    /// one (a 1024 page held 6 MB more, empty).
    /// </summary>
    public static TextureAtlas Shared { get; } = new("Shared", 512);

    public string Name { get; }

    public int PageSize { get; }

    public int Padding { get; }

    public IReadOnlyList<Texture2D> Pages => _pages;

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public Sprite GetSprite(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"Atlas '{Name}' has no sprite '{name}'.");

    /// <summary>Packs the images tallest first, which fills shelves better than arrival order.</summary>
    public IReadOnlyList<Sprite> AddRange(IEnumerable<PixelImage> images)
    {
        var sorted = images.OrderByDescending(static i => i.Height).ThenByDescending(static i => i.Width).ToList();
        var sprites = new List<Sprite>(sorted.Count);
        foreach (var image in sorted) sprites.Add(Add(image));
        return sprites;
    }

    public Sprite Add(PixelImage image)
    {
        if (image.Width <= 0 || image.Height <= 0) throw new ArgumentException($"Image '{image.Name}' is empty.", nameof(image));
        if (image.Rgba.Length != image.Width * image.Height * 4)
            throw new ArgumentException($"Image '{image.Name}' needs {image.Width * image.Height * 4} bytes of RGBA, not {image.Rgba.Length}.", nameof(image));

        var (page, x, y) = Place(image.Width, image.Height);
        for (int row = 0; row < image.Height; row++)
            Buffer.BlockCopy(image.Rgba, row * image.Width * 4, page.Pixels, ((y + row) * page.Width + x) * 4, image.Width * 4);
        page.Apply();

        var sprite = new Sprite(page, new Core.Rect(x, y, image.Width, image.Height), image.Pivot, image.PixelsPerUnit, image.Border, image.Name);
        _sprites[image.Name] = sprite;
        return sprite;
    }

    private (Texture2D Page, int X, int Y) Place(int width, int height)
    {
        // An image larger than a page gets a page of its own.
        if (width + Padding > PageSize || height + Padding > PageSize)
        {
            var own = new Texture2D($"{Name} page {_pages.Count}", width, height);
            _pages.Add(own);
            return (own, 0, 0);
        }
        if (_current is null) NewPage();
        if (_shelfX + width + Padding > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + height + Padding > PageSize) NewPage();
        int x = _shelfX + Padding, y = _shelfY + Padding;
        _shelfX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height + Padding);
        return (_current!, x, y);
    }

    private void NewPage()
    {
        _current = new Texture2D($"{Name} page {_pages.Count}", PageSize, PageSize);
        _pages.Add(_current);
        _shelfX = _shelfY = _shelfHeight = 0;
    }
}
