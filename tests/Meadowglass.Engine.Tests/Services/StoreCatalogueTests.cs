/*
 * Follows a product catalogue from its JSON text through StoreCatalogue.Parse into the store's
 * product list and the purchase prompt. Entries that cannot be sold are dropped with a log line,
 * and text that is no catalogue gives an empty result instead of an exception.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

public class StoreCatalogueTests
{
    [Fact]
    public void The_store_lists_and_confirms_each_product_by_its_own_title_and_price()
    {
        using var t = new TestRuntime();
        // "broken" has an empty title and "free" a price of 0; both are left out and named in the
        // log, while the two valid entries survive.
        var catalogue = StoreCatalogue.Parse("""
            { "coins200": { "title": "200 Coins", "price": 1.99 },
              "royal": { "title": "Royal Pack", "price": 59.99 },
              "broken": { "title": "", "price": 2 },
              "free": { "title": "Free", "price": 0 } }
            """);
        // Sorted, so the test does not depend on the order of the dictionary's keys.
        Assert.Equal(new[] { "coins200", "royal" }, catalogue.Keys.Order(StringComparer.Ordinal));
        Assert.True(t.Runtime.LogSink.Contains("broken"));
        Assert.True(t.Runtime.LogSink.Contains("free"));

        var s = t.Runtime.Services;
        var store = new LocalPurchaseService(t.DataPath, new ServiceSettings { ReceiptKey = "k", Catalogue = catalogue },
            new ReceiptSigner("k"u8.ToArray()), s.Clock, s.Callbacks, s.Prompts);
        store.Initialize(new ProductDefinition[] { new("coins200"), new("royal"), new("unlisted") }, () => { }, _ => { });
        t.Step();
        Assert.Equal(("200 Coins", "$1.99"), (store.FindProduct("coins200")!.Title, store.FindProduct("coins200")!.PriceText));
        Assert.Equal(("Royal Pack", "$59.99"), (store.FindProduct("royal")!.Title, store.FindProduct("royal")!.PriceText));
        // A product the catalogue leaves out is still sold, by its id at the default price.
        Assert.Equal(("unlisted", "$0.99"), (store.FindProduct("unlisted")!.Title, store.FindProduct("unlisted")!.PriceText));

        // With AskHost the purchase opens a prompt, which must show the catalogue's title and
        // price and not the id.
        store.Outcomes.AskHost = true;
        store.Purchase("royal", _ => { }, _ => { }, () => { });
        t.Step(2);
        var prompt = Assert.Single(s.Prompts.Open);
        Assert.Equal(("Royal Pack", "$59.99"), (prompt.Title, prompt.Text));
    }

    /// <summary>
    /// The second case is valid JSON, but an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_catalogue_that_cannot_be_read_lists_nothing_and_says_so(string json)
    {
        using var t = new TestRuntime();
        Assert.Empty(StoreCatalogue.Parse(json));
        Assert.True(t.Runtime.LogSink.Contains("catalogue"));
    }
}
