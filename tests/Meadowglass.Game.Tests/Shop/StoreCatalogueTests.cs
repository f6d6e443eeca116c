using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The local store's catalogue of the game's products: every one listed, priced by what it holds.</summary>
public sealed class StoreCatalogueTests
{
    [Fact]
    public void Every_product_is_listed_and_bigger_packs_cost_more_but_give_more_a_dollar()
    {
        using var rt = new GameTestRuntime();
        GameApp.FillPurchasesInfo();
        var store = (LocalPurchaseService)Runtime.Current.Services.Purchases;
        store.Initialize(Globals.gRealPurchases.Select(p => new ProductDefinition(p.m_sku)).ToList(), () => { }, _ => { });
        rt.Host.StepFrames(1);
        foreach (var p in Globals.gRealPurchases)
        {
            var listed = store.FindProduct(p.m_sku)!;
            Assert.False(listed.Title == p.m_sku, $"{p.m_sku} has no title in the store's catalogue");
        }
        decimal Price(string sku) => store.FindProduct(sku)!.Price;

        var packs = new[] { 200, 450, 850, 2500, 6000 };
        for (var i = 1; i < packs.Length; i++)
        {
            string a = CommonFunctions.CoinsSku(packs[i - 1]), b = CommonFunctions.CoinsSku(packs[i]);
            Assert.True(Price(b) > Price(a), $"{b} costs no more than {a}");
            Assert.True(packs[i] / Price(b) > packs[i - 1] / Price(a), $"{b} gives no more coins a dollar than {a}");
        }
        // The offers in the shop: each costs more than the one before, and the last, marked best value, gives the most coins a dollar.
        var offers = Enumerable.Range(1, GameApp.StoreOffersCount).Select(CommonFunctions.StoreOfferSku).ToList();
        for (var i = 1; i < offers.Count; i++) Assert.True(Price(offers[i]) > Price(offers[i - 1]), $"{offers[i]} costs no more than {offers[i - 1]}");
        decimal CoinsADollar(string sku) => CommonFunctions.GetItemsCountInStoreOffer(sku, "coins") / Price(sku);
        Assert.Equal(offers[^1], offers.MaxBy(CoinsADollar));
    }
}
