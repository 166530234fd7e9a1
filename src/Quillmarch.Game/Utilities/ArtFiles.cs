using Quillmarch.Engine.Content;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Utilities;

/// <summary>Pixel-art files of content/art packed into the shared atlas the first time one of their sprites is asked for.</summary>
public static class ArtFiles
{
    /// <summary>The sprite <paramref name="name"/> from the shared atlas, packing each of <paramref name="files"/> not yet in it.</summary>
    public static Sprite Get(string name, IReadOnlyList<string> files)
    {
        var atlas = TextureAtlas.Shared;
        if (atlas.TryGetSprite(name, out var sprite)) return sprite;
        foreach (var file in files)
        {
            var images = PixelArt.Parse(ContentFiles.LoadText(file) ?? throw new FileNotFoundException("Missing art file.", file), file);
            if (images.Count > 0 && !atlas.TryGetSprite(images[0].Name, out _)) atlas.AddRange(images);
        }
        return atlas.GetSprite(name);
    }
}
