using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Knowledge;

/// <summary>
/// Sells one permanent upgrade (the bool key <see cref="UnlockKey"/>) for as many knowledge as it has price pips;
/// pressing an owned upgrade gives it back for the full price. The balance and the key change together at the
/// moment of the press, before any mote flies, so quitting half-way loses or doubles nothing.
/// </summary>
public sealed class KnowledgeUnlockButton : QMPushButton
{
    public const float BuyJumpSeconds = 0.3f;
    public const float RefundJumpSeconds = 0.15f;
    public const float JumpPower = 0.1f;

    public MetacurrencyShop? Shop;
    public string UnlockKey = "";
    public List<SpriteRenderer> PricePips = new();
    public int Price;

    private bool _busy;

    public bool IsOwned => UnlockKey.Length > 0 && BetterPrefs.GetBool(UnlockKey, false);

    protected override void Awake()
    {
        base.Awake();
        Shop = GetComponentInParent<MetacurrencyShop>(includeInactive: true);
        Price = PricePips.Count;
        if (Price == 0) interactable = false;
        if (IsOwned) SetPips(Color.White);
    }

    public override void OnMouseEnter()
    {
        if (!interactable) return;
        base.OnMouseEnter();
        AudioController.Instance?.PlayButtonHover();
    }

    public override void OnMouseDown()
    {
        if (!interactable || Shop is null) return;
        if (IsOwned)
        {
            Refund().Forget(this);
            return;
        }
        if (!Shop.TrySpend(Price))
        {
            base.OnMouseDown();
            return;
        }
        BetterPrefs.SetBool(UnlockKey, true);
        base.OnMouseDown();
        Buy().Forget(this);
    }

    /// <summary>The motes fly from the count to the pips; the purchase is already written.</summary>
    private async Task Buy()
    {
        interactable = false;
        _busy = true;
        try
        {
            foreach (var pip in PricePips)
            {
                await FlyMote(Shop!.CurrencyCount!.Transform.Position, pip.Transform.Position, BuyJumpSeconds);
                if (!this.IsAlive()) return;
                pip.Color = Color.White;
                AudioController.Instance?.PlayLevelUp();
            }
        }
        finally
        {
            _busy = false;
            if (this.IsAlive()) interactable = true;
        }
    }

    /// <summary>
    /// Gives the upgrade back: the key turns false and the whole price is credited at once, then the motes fly home
    /// one by one. Finishes at once when the upgrade is not owned or its purchase is still flying, so it never pays twice.
    /// </summary>
    public async Task Refund()
    {
        if (!IsOwned || Shop is null || _busy) return;
        interactable = false;
        _busy = true;
        BetterPrefs.SetBool(UnlockKey, false);
        Shop.Refund(Price);
        // The count rises as the motes land.
        int shown = MetacurrencyShop.GetCurrencyCount() - Price;
        Shop.ShowBalance(shown);
        try
        {
            foreach (var pip in PricePips)
            {
                var from = pip.Transform.Position;
                pip.Color = Color.Black;
                await FlyMote(from, Shop.CurrencyCount!.Transform.Position, RefundJumpSeconds);
                if (!this.IsAlive() || !Shop.IsAlive()) return;
                Shop.ShowBalance(++shown);
                AudioController.Instance?.PlayNewEssences(CosmeticRandom.Range(0, 4));
            }
        }
        finally
        {
            _busy = false;
            if (this.IsAlive()) interactable = true;
        }
    }

    private async Task FlyMote(System.Numerics.Vector3 from, System.Numerics.Vector3 to, float seconds)
    {
        if (Shop?.CurrencyTemplate is not { } template)
        {
            await Wait.Seconds(seconds);
            return;
        }
        var mote = template.Instantiate(from, Shop.Transform);
        try
        {
            await mote.Transform.TweenJump(to, JumpPower, 1, seconds);
        }
        finally
        {
            Destroy(mote);
        }
    }

    private void SetPips(Color c)
    {
        foreach (var pip in PricePips) pip.Color = c;
    }
}
