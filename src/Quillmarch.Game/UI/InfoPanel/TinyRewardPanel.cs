/*
 * Pointer and selection events share one pair of handlers, which recolour the candle's sprite and
 * ask the player grid's hover panel to show or hide the life-set information.
 * LifeCandle.StopRewardsPanel clears the flag that both handlers check first.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>A candle of a board's lives: pointing at it or selecting it opens the life-set information of the player's board.</summary>
public sealed class TinyRewardPanel : Behaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    public SpriteRenderer? sr;
    public Color ogColor;

    protected override void Awake()
    {
        sr ??= GetComponent<SpriteRenderer>();
        // Taken before any highlight, because Exit restores this colour after Enter has painted
        // the sprite white.
        if (sr.IsAlive()) ogColor = sr!.Color;
    }

    public void OnPointerEnter(PointerEventData eventData) => Enter();

    public void OnPointerExit(PointerEventData eventData) => Exit();

    public void OnSelect(BaseEventData eventData) => Enter();

    public void OnDeselect(BaseEventData eventData) => Exit();

    private void Enter()
    {
        if (!interactable) return;
        Outline(Color.White, 1);
        Panel()?.ShowLifeSetInfo();
    }

    private void Exit()
    {
        if (!interactable) return;
        Outline(ogColor, 0.5f);
        Panel()?.HideLifeSetInfo();
    }

    private void Outline(Color color, float alpha)
    {
        if (!sr.IsAlive()) return;
        sr!.Color = color;
        sr.Material.SetFloat(Material.OutlineAlpha, alpha);
    }

    /// <summary>
    /// Null when the game manager, player grid or hover panel is missing; the callers then change
    /// only the outline.
    /// </summary>
    private static InfoOnHover? Panel() => GameManager.Instance?.PlayerGrid?.InfoOnHover;
}
