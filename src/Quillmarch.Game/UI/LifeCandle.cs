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

    /// <summary>The reward panel stops answering the pointer and the pad.</summary>
    public void StopRewardsPanel()
    {
        if (RewardsPanel?.GetComponent<InfoPanel.TinyRewardPanel>() is { } panel) panel.interactable = false;
        if (RewardsPanel?.GetComponent<Engine.Input.Selectable>() is { } selectable) selectable.Interactable = false;
    }
}
