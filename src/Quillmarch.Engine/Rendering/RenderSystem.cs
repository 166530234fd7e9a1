namespace Quillmarch.Engine.Rendering;

/// <summary>Builds the frame's ordered draw list from the loaded scenes.</summary>
public sealed class RenderSystem
{
    public DrawList LastDrawList { get; private set; } = new();

    internal void BuildDrawList()
    {
        LastDrawList = new DrawList();
    }
}

/// <summary>Everything one frame draws, in order.</summary>
public sealed class DrawList
{
}
