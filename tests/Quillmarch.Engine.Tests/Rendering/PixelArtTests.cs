/*
 * Checks the text format for pixel art and the atlas that packs the parsed images into texture
 * pages. PixelArt.Parse turns palettes and rows of characters into images, or throws a
 * FormatException naming the source and line; TextureAtlas.AddRange then places the images, and
 * GetSprite finds them by name. Pixels are read back through the sprite's rectangle, because the
 * place on the page is the packer's choice.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Rendering;

public class PixelArtTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so headings start at column zero
    /// and the rows keep the indent that marks them as content.
    /// </summary>
    private const string Candle = """
        # a small candle
        palette
          w = #F4E8C8
          f = #E08A2080
        sprite candle pivot=0.5,0 ppu=16
          .f.
          .w.
          www
        palette
          f = #FF0000
        sprite ember border=1,0,1,0
          f.f
        """;

    [Fact]
    public void Parses_palette_rows_and_options_and_packs_into_the_atlas()
    {
        var images = PixelArt.Parse(Candle);
        Assert.Equal(["candle", "ember"], images.Select(i => i.Name));
        var candle = images[0];
        Assert.Equal((3, 3), (candle.Width, candle.Height));
        Assert.Equal(new Vector2(0.5f, 0), candle.Pivot);
        Assert.Equal(16, candle.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 0, 1, 0), images[1].Border);

        var atlas = new TextureAtlas("test", 64);
        atlas.AddRange(images);
        var sprite = atlas.GetSprite("candle");
        var page = sprite.Texture;
        int x = (int)sprite.Rect.X, y = (int)sprite.Rect.Y;
        // The first text row is the top of the image and has the lowest y on the page: ".f." gives
        // a clear pixel and then 'f', and "www" lies at y + 2.
        Assert.Equal(Color.Clear, page.GetPixel(x, y));
        Assert.Equal(Color.FromHex("#E08A2080"), page.GetPixel(x + 1, y));
        Assert.Equal(Color.FromHex("#F4E8C8"), page.GetPixel(x, y + 2));
        // The later palette block redefines 'f' for the sprites after it.
        var ember = atlas.GetSprite("ember");
        Assert.Equal(Color.Red, ember.Texture.GetPixel((int)ember.Rect.X, (int)ember.Rect.Y));
        Assert.Equal(new Vector2(3f / 16, 3f / 16), sprite.Size);
    }

    [Theory]
    [InlineData("sprite a\n  xy\n", "line 2: 'x' is not in the palette")]
    [InlineData("palette\n  x = #FFF\nsprite a\n  xx\n  x\n", "line 5: row of sprite 'a' is 1 wide, not 2")]
    [InlineData("palette\n  x = red\n", "line 2: 'red' is not a hex colour")]
    [InlineData("palette\n  . = #FFF\n", "line 2: '.' cannot be a palette character")]
    [InlineData("  ..\n", "line 1: pixel rows must follow a 'sprite NAME' line")]
    [InlineData("sprite a ppu=0\n  .\n", "line 1: option 'ppu=0' is not understood")]
    [InlineData("sprite a\nsprite b\n  .\n", "line 1: sprite 'a' has no rows")]
    [InlineData("sprite a\n  .\nsprite a\n  .\n", "line 3: sprite 'a' is defined twice")]
    public void Reports_the_line_of_a_fault(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => PixelArt.Parse(text, "art.txt"));
        Assert.Equal($"art.txt, {message}.", e.Message);
    }

    [Fact]
    public void Atlas_fills_pages_without_overlap_and_gives_big_images_their_own_page()
    {
        var atlas = new TextureAtlas("pack", 32, padding: 1);
        // Widths run from 5 to 7 and heights from 4 to 8, at four bytes a pixel. Together they
        // cover 1,433 pixels, more than the 1,024 of one 32×32 page, so a second page is needed
        // even without the big image.
        var images = Enumerable.Range(0, 40).Select(i => new PixelImage($"i{i}", 5 + i % 3, 4 + i % 5, new byte[(5 + i % 3) * (4 + i % 5) * 4])).ToList();
        images.Add(new PixelImage("big", 40, 10, new byte[40 * 10 * 4]));
        var sprites = atlas.AddRange(images);

        Assert.True(atlas.Pages.Count >= 2);
        Assert.Equal(40, atlas.GetSprite("big").Texture.Width);
        // Rectangles are compared within one texture only, since different pages use the same
        // coordinates.
        foreach (var group in sprites.GroupBy(s => s.Texture))
        {
            var rects = group.Select(s => s.Rect).ToList();
            foreach (var r in rects) Assert.True(r.XMax <= group.Key.Width && r.YMax <= group.Key.Height);
            for (int a = 0; a < rects.Count; a++)
                for (int b = a + 1; b < rects.Count; b++)
                    Assert.False(rects[a].Overlaps(rects[b]), $"{rects[a]} overlaps {rects[b]}");
        }
    }
}
