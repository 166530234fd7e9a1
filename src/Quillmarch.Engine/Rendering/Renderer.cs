using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>Something drawn: a sorting layer and an order within it decide what lies on top.</summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The shared material; <see cref="Material"/> gives this renderer its own copy on first use.</summary>
    public Material? SharedMaterial { get; set; }

    public Material Material
    {
        get
        {
            if (_ownMaterial is null)
            {
                _ownMaterial = SharedMaterial?.Clone() ?? new Material();
                SharedMaterial = _ownMaterial;
            }
            return _ownMaterial;
        }
        set
        {
            _ownMaterial = value;
            SharedMaterial = value;
        }
    }

    private Material? _ownMaterial;
}
