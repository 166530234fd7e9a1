using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.UI;

/// <summary>The small component on each candle of a board's lives display; its users read its fields.</summary>
public class LifeCandle : Behaviour
{
    public GameObject? RewardsPanel;
    public Sprite? LockSprite;
    public SpriteRenderer? IndulgenceMarker;
    public SpriteRenderer? CurseMarker;
    public List<GameObject?> Relights = new();
}
