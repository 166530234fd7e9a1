using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Game.Store;

/// <summary>
/// What the unit and item offer slots share: the price object, the bound mark, the highlight, the hover flag, and
/// the drop of a held card when the primary button is released over the slot (its collider is on only while empty).
/// </summary>
public abstract class StoreSlot : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerOverHandler
{
    public Collider2D? Collider;
    public SpriteRenderer? UnderDinger;
    public TextRenderer? PriceDisplay;
    public GameObject? FreezeIndicator;
    public bool hovering;
    public StoreManager? StoreManager;
    public Animator? Poof;

    protected abstract bool Occupied { get; }

    protected override void Start()
    {
        Collider ??= GetComponent<Collider2D>();
        StoreManager ??= GetComponentInParent<StoreManager>();
    }

    public void ShowPrice(int price)
    {
        if (!PriceDisplay.IsAlive()) return;
        PriceDisplay.Transform.Parent?.GameObject.SetActive(true);
        PriceDisplay.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPriceObject(bool shown)
    {
        if (PriceDisplay.IsAlive()) (PriceDisplay.Transform.Parent?.GameObject ?? PriceDisplay.GameObject).SetActive(shown);
    }

    protected override void Update()
    {
        if (Collider.IsAlive()) Collider.Enabled = !Occupied;
        if (!Occupied) ShowPriceObject(false);
    }

    /// <summary>Puts the held card into the slot.</summary>
    public abstract void Interact();

    public void OnPointerEnter(PointerEventData eventData) => hovering = true;

    public void OnPointerExit(PointerEventData eventData) => hovering = false;

    public void OnPointerOver(PointerEventData eventData)
    {
        if (Input.GetMouseButtonUp(0)) Interact();
    }

    /// <summary>Puts a card into this slot at once, just in front of it.</summary>
    protected void Seat(Transform card)
    {
        card.SetParent(Transform, true);
        card.Position = Transform.Position + new Vector3(0, 0, -1);
    }

    /// <summary>Slides a card swapped out of this slot to its new place.</summary>
    protected static void SlideTo(Transform card, Transform place)
    {
        card.SetParent(place, true);
        card.TweenPosition(place.Position + new Vector3(0, 0, -1), 0.1f);
    }
}
