namespace Quillmarch.Engine.Rendering;

/// <summary>Draws a sprite (a texture region) tinted by its colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}
