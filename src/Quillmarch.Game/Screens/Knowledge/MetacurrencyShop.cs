using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Screens.Knowledge;

/// <summary>
/// The knowledge shop: shows the balance of knowledge ("Meta_CurrencyCount") as "x{0}" and is the parent of the
/// knowledge buttons. The balance is always written at once; the flying motes that follow are only a display.
/// </summary>
public sealed class MetacurrencyShop : Behaviour
{
    public const string CurrencyKey = "Meta_CurrencyCount";

    public static readonly Color RefusalColor = new(1, 0, 0, 0.35f);

    public TextRenderer? CurrencyCount;
    public Vector3 ogCurrencyPos;

    /// <summary>One flying mote of knowledge, made for each pip that fills or empties.</summary>
    public Prefab? CurrencyTemplate;
    public bool refundingAll;

    public static int GetCurrencyCount() => BetterPrefs.GetInt(CurrencyKey, 0);

    protected override void OnEnable()
    {
        ShowBalance(GetCurrencyCount());
        if (CountParent is { } parent) ogCurrencyPos = parent.Position;
        refundingAll = false;
    }

    private Transform? CountParent => CurrencyCount?.Transform.Parent;

    private SpriteRenderer? Backing => CountParent?.GameObject.GetComponent<SpriteRenderer>();

    /// <summary>Shows <paramref name="balance"/> on the count without touching the store.</summary>
    public void ShowBalance(int balance)
    {
        if (CurrencyCount is not null) CurrencyCount.Text = "x" + balance;
    }

    /// <summary>Debits <paramref name="amt"/> when the balance covers it; otherwise shakes the count red and refuses.</summary>
    public bool TrySpend(int amt)
    {
        int balance = GetCurrencyCount();
        if (amt >= 0 && balance >= amt)
        {
            BetterPrefs.SetInt(CurrencyKey, balance - amt);
            ShowBalance(balance - amt);
            return true;
        }
        Refuse();
        return false;
    }

    /// <summary>Credits <paramref name="amt"/> and shows the new balance.</summary>
    public void Refund(int amt)
    {
        int balance = checked(GetCurrencyCount() + amt);
        BetterPrefs.SetInt(CurrencyKey, balance);
        ShowBalance(balance);
    }

    /// <summary>Gives back every owned upgrade of the shop at once; does nothing while a refund-all runs.</summary>
    public void RefundAll()
    {
        if (refundingAll) return;
        refundingAll = true;
        RefundAllRoutine().Forget(this);
    }

    private async Task RefundAllRoutine()
    {
        try
        {
            var refunds = GetComponentsInChildren<KnowledgeUnlockButton>().Select(static b => b.Refund()).ToArray();
            await Wait.All(refunds);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        finally
        {
            // A failed refund must not lock the button for good.
            refundingAll = false;
        }
    }

    private void Refuse()
    {
        var parent = CountParent;
        var backing = Backing;
        if (CurrencyCount is not null) Tweens.Kill(CurrencyCount);
        if (backing is not null) Tweens.Kill(backing);
        if (parent is not null)
        {
            Tweens.Kill(parent);
            parent.Position = ogCurrencyPos;
            parent.TweenShakePosition(0.5f, new Vector3(0.01f, 0, 0), vibrato: 20, randomness: 90, fadeOut: true);
        }
        foreach (Renderer? r in new Renderer?[] { CurrencyCount, backing })
        {
            if (r is null) continue;
            SetColor(r, Color.White);
            r.TweenColor(RefusalColor, 0.2f).SetLoops(2, LoopType.Yoyo).SetRealTime();
        }
        AudioController.Instance?.PlayDeny();
    }

    private static void SetColor(Renderer r, Color c)
    {
        if (r is TextRenderer t) t.Color = c;
        else if (r is SpriteRenderer s) s.Color = c;
    }
}
