using Quillmarch.Engine.Core;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Knowledge;
using Quillmarch.Game.Tests.UI;

namespace Quillmarch.Game.Tests.Screens;

public class KnowledgeShopTests
{
    private const string Key = "Meta_CellEffectButton";

    /// <summary>The shop panel, shown, with a balance.</summary>
    private sealed class ShopFixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly PrefsScope Prefs = new();
        public readonly GameObject Root;

        public ShopFixture(int balance, Action? before = null)
        {
            BetterPrefs.SetInt(MetacurrencyShop.CurrencyKey, balance);
            before?.Invoke();
            Root = KnowledgeShopPanel.Prefab.Instantiate();
            Root.SetActive(true);
            Ui.Host.Step();
        }

        public MetacurrencyShop Shop => Root.GetComponent<MetacurrencyShop>()!;

        public KnowledgeUnlockButton Button(string key) =>
            Root.GetComponentsInChildren<KnowledgeUnlockButton>(includeInactive: true).Single(b => b.UnlockKey == key);

        public int Balance => BetterPrefs.GetInt(MetacurrencyShop.CurrencyKey);

        public string Shown => Shop.CurrencyCount!.Text;

        public void Dispose()
        {
            Prefs.Dispose();
            Ui.Dispose();
        }
    }

    [Fact]
    public void TooLittleKnowledgeIsRefusedAndChangesNothing()
    {
        using var fx = new ShopFixture(2);
        var button = fx.Button(Key);
        Assert.Equal(3, button.Price);
        Assert.Equal("x2", fx.Shown);

        button.OnMouseDown();
        Assert.Equal(2, fx.Balance);
        Assert.False(BetterPrefs.HasKey(Key));
        fx.Ui.Run(0.1f);
        Assert.NotEqual(Color.White, fx.Shop.CurrencyCount!.Color);
        fx.Ui.Run(0.6f);
        Assert.Equal(Color.White, fx.Shop.CurrencyCount.Color);
        Assert.Equal(fx.Shop.ogCurrencyPos, fx.Shop.CurrencyCount.Transform.Parent!.Position);
    }

    [Fact]
    public void ABuyWritesTheBalanceAndTheKeyAtOnceAndARefundPaysBackOnce()
    {
        using var fx = new ShopFixture(5);
        var button = fx.Button(Key);
        button.OnMouseDown();

        // Both are written before any mote flies, so a quit now loses nothing.
        Assert.Equal(2, fx.Balance);
        Assert.True(BetterPrefs.GetBool(Key));
        Assert.Equal("x2", fx.Shown);
        Assert.False(button.interactable);
        button.OnMouseDown();
        Assert.Equal(2, fx.Balance);

        fx.Ui.Run(0.95f);
        Assert.True(button.interactable);
        Assert.All(button.PricePips, p => Assert.Equal(Color.White, p.Color));

        // The refund credits the whole price at once; pressing again while it flies pays nothing more.
        button.OnMouseDown();
        Assert.Equal(5, fx.Balance);
        Assert.False(BetterPrefs.GetBool(Key));
        Assert.True(BetterPrefs.HasKey(Key));
        button.OnMouseDown();
        _ = button.Refund();
        fx.Shop.RefundAll();
        Assert.Equal(5, fx.Balance);
        Assert.Equal("x2", fx.Shown);
        fx.Ui.Run(0.6f);
        Assert.Equal("x5", fx.Shown);
        Assert.All(button.PricePips, p => Assert.Equal(Color.Black, p.Color));
        Assert.Equal(5, fx.Balance);
    }

    [Fact]
    public void RefundAllGivesEachOwnedUpgradeBackOnce()
    {
        using var fx = new ShopFixture(1, () =>
        {
            BetterPrefs.SetBool("Meta_Relight", true);
            BetterPrefs.SetBool("Meta_FirstRerollFree", true);
            BetterPrefs.SetBool("Meta_PlusEssenceOnLevel", false);
        });
        Assert.All(fx.Button("Meta_Relight").PricePips, p => Assert.Equal(Color.White, p.Color));

        fx.Shop.RefundAll();
        fx.Shop.RefundAll();
        Assert.True(fx.Shop.refundingAll);
        Assert.Equal(1 + 5 + 2, fx.Balance);
        fx.Ui.Run(1.2f);
        Assert.False(fx.Shop.refundingAll);
        Assert.Equal(8, fx.Balance);
        Assert.Equal("x8", fx.Shown);
        Assert.False(BetterPrefs.GetBool("Meta_Relight"));
        Assert.False(BetterPrefs.GetBool("Meta_FirstRerollFree"));

        // Once all is back, another refund-all changes nothing.
        fx.Shop.RefundAll();
        fx.Ui.Run(0.2f);
        Assert.Equal(8, fx.Balance);
    }

    [Fact]
    public void AButtonWithoutPipsIsNeverInteractable()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt(MetacurrencyShop.CurrencyKey, 9);
        var shop = new GameObject("Shop").AddComponent<MetacurrencyShop>();
        var button = fx.Button<KnowledgeUnlockButton>(configure: b =>
        {
            b.UnlockKey = Key;
            b.Transform.SetParent(shop.Transform, true);
        });
        fx.Host.Step();
        Assert.Same(shop, button.Shop);
        Assert.False(button.interactable);
        button.OnMouseDown();
        Assert.Equal(9, BetterPrefs.GetInt(MetacurrencyShop.CurrencyKey));
        Assert.False(BetterPrefs.HasKey(Key));
    }

    [Fact]
    public void EveryUpgradeHasItsEnglishNameAndDescription()
    {
        var terms = KnowledgeShopPanel.Upgrades.SelectMany(u => new[] { KnowledgeShopPanel.NameTerm(u.Key), KnowledgeShopPanel.DescriptionTerm(u.Key) })
            .Append("knowledge/title").Append("knowledge/refund-all");
        Terms.AllHaveEnglishText(terms);
    }
}
