namespace Quillmarch.Engine.Rendering;

/// <summary>Draws a text with simple rich-text colour tags.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
}
