/*
 * Checks the local store from initialisation through purchase to receipt verification. Results
 * come through callbacks that run in a later frame, so a test calls the store, steps the runtime
 * and then looks at what was recorded. MakeStore builds a store on the runtime's data folder and
 * ReadyStore also initialises it; calling ReadyStore twice on one runtime stands for a restart.
 * Buyer turns the three purchase callbacks into one list of texts, which shows both which callback
 * ran and how often.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

public class PurchaseTests
{
    /// <summary>
    /// Only coins200 has a price here, so the other products show the default of $0.99.
    /// </summary>
    private static readonly ServiceSettings Settings = new()
    {
        ReceiptKey = "test-receipt-key",
        ProductPrices = new Dictionary<string, decimal> { ["coins200"] = 1.99m },
    };

    private static readonly ProductDefinition[] Catalogue =
    {
        new("coins200"), new("hearts"), new("no_ads", ProductKind.NonConsumable),
    };

    private sealed class Buyer
    {
        /// <summary>
        /// Each callback adds an entry, so comparing the whole list also proves that no second
        /// callback ran.
        /// </summary>
        public readonly List<string> Results = new();
        public PurchaseReceipt? Receipt;

        public void Buy(IPurchaseService store, string id) => store.Purchase(id,
            r => { Receipt = r; Results.Add("success " + r.ProductId); },
            reason => Results.Add("failed: " + reason),
            () => Results.Add("cancelled"));
    }

    /// <summary>
    /// Leaves the store uninitialised, for tests that look at the time before or set a failure
    /// first. The signer takes its key from the same settings as the store.
    /// </summary>
    private static LocalPurchaseService MakeStore(TestRuntime t, ServiceSettings? settings = null)
    {
        var s = t.Runtime.Services;
        var store = new LocalPurchaseService(t.DataPath, settings ?? Settings,
            new ReceiptSigner(System.Text.Encoding.UTF8.GetBytes((settings ?? Settings).ReceiptKey)),
            s.Clock, s.Callbacks, s.Prompts);
        s.Purchases = store;
        return store;
    }

    private static LocalPurchaseService ReadyStore(TestRuntime t, ServiceSettings? settings = null)
    {
        var store = MakeStore(t, settings);
        store.Initialize(Catalogue, () => { }, _ => { });
        // Initialisation completes in a frame; without this step a purchase would meet a store
        // that is not ready.
        t.Step();
        return store;
    }

    [Fact]
    public void Initialisation_lists_the_catalogue_with_localized_prices()
    {
        using var t = new TestRuntime();
        var store = MakeStore(t);
        var ready = false;
        store.Initialize(Catalogue, () => ready = true, _ => { });
        Assert.False(store.IsInitialized);
        t.Step();

        Assert.True(ready);
        Assert.Equal(new[] { "coins200", "hearts", "no_ads" }, store.Products.Select(p => p.Id));
        var coins = store.FindProduct("coins200")!;
        Assert.Equal("$1.99", coins.PriceText);
        Assert.Equal(1.99m, coins.Price);
        Assert.Equal("USD", coins.CurrencyCode);
        Assert.Equal("$0.99", store.FindProduct("hearts")!.PriceText);
        Assert.Equal(ProductKind.NonConsumable, store.FindProduct("no_ads")!.Kind);
    }

    [Fact]
    public void Prices_follow_the_configured_culture_and_currency()
    {
        using var t = new TestRuntime();
        // The with expression makes a changed copy, so the settings shared by the other tests stay
        // as they are.
        var store = ReadyStore(t, Settings with { PriceCulture = "de-DE", Currency = "EUR" });
        Assert.Equal("1,99 €", store.FindProduct("coins200")!.PriceText);
        Assert.Equal("EUR", store.FindProduct("coins200")!.CurrencyCode);
    }

    [Fact]
    public void A_failed_initialisation_reports_its_reason_and_purchases_then_fail()
    {
        using var t = new TestRuntime();
        var store = MakeStore(t);
        // Has to be set before Initialize, whose outcome it decides.
        store.InitializationFailure = "NoProductsAvailable";
        string? reason = null;
        store.Initialize(Catalogue, () => { }, r => reason = r);
        t.Step();
        Assert.Equal("NoProductsAvailable", reason);
        Assert.False(store.IsInitialized);

        var buyer = new Buyer();
        buyer.Buy(store, "coins200");
        t.Step();
        Assert.StartsWith("failed: ", Assert.Single(buyer.Results));
    }

    [Theory]
    [InlineData(PurchaseOutcome.Confirm, "success coins200")]
    [InlineData(PurchaseOutcome.Cancel, "cancelled")]
    [InlineData(PurchaseOutcome.Fail, "failed: The payment was declined")]
    public void A_scripted_answer_picks_the_callback(PurchaseOutcome outcome, string expected)
    {
        using var t = new TestRuntime();
        var store = ReadyStore(t);
        // The queued outcome answers the next purchase, so no prompt is needed.
        store.Outcomes.Enqueue(outcome);
        var buyer = new Buyer();
        buyer.Buy(store, "coins200");
        Assert.Empty(buyer.Results);
        t.Step();
        Assert.Equal(new[] { expected }, buyer.Results);
        // Only a confirmed purchase leaves a receipt; cancelled and declined ones leave none.
        Assert.Equal(outcome == PurchaseOutcome.Confirm ? 1 : 0, store.Receipts.Count);
    }

    /// <summary>
    /// The answers differ in letter case on purpose: "cancel" and "FAIL" must be understood like
    /// "Confirm".
    /// </summary>
    [Theory]
    [InlineData("Confirm", "success hearts")]
    [InlineData("cancel", "cancelled")]
    [InlineData("FAIL", "failed: The payment was declined")]
    public void A_host_confirmation_waits_for_the_players_answer(string answer, string expected)
    {
        using var t = new TestRuntime();
        var store = ReadyStore(t);
        store.Outcomes.AskHost = true;
        var buyer = new Buyer();
        buyer.Buy(store, "hearts");
        // Two frames pass without a result, which shows that the purchase waits for the prompt and
        // does not settle by itself.
        t.Step(2);
        Assert.Empty(buyer.Results);
        var prompt = Assert.Single(t.Runtime.Services.Prompts.Open);
        Assert.Equal(HostPromptKind.Purchase, prompt.Kind);
        Assert.Contains("$0.99", prompt.Text);

        // Only one purchase runs at a time.
        var second = new Buyer();
        second.Buy(store, "coins200");
        t.Step();
        Assert.Equal(new[] { "failed: Another purchase is in progress" }, second.Results);

        // An unknown answer is refused and leaves the prompt open, so the valid answer after it is
        // still accepted.
        Assert.False(prompt.Resolve("maybe"));
        Assert.True(prompt.Resolve(answer));
        t.Step();
        Assert.Equal(new[] { expected }, buyer.Results);
    }

    [Theory]
    [InlineData("not_in_catalogue")]
    [InlineData("")]
    public void Buying_a_product_the_store_does_not_list_fails(string id)
    {
        using var t = new TestRuntime();
        var store = ReadyStore(t);
        var buyer = new Buyer();
        buyer.Buy(store, id);
        t.Step();
        // For the empty id the expected text has two spaces in a row, since nothing stands between
        // "Product " and " is not available".
        Assert.Equal(new[] { $"failed: Product {id} is not available" }, buyer.Results);
    }

    [Fact]
    public void A_non_consumable_is_owned_once_also_after_a_restart()
    {
        using var t = new TestRuntime();
        var store = ReadyStore(t);
        var buyer = new Buyer();
        buyer.Buy(store, "no_ads");
        t.Step();
        buyer.Buy(store, "no_ads");
        // Bought in the same frame as the refused no_ads: a refusal must not count as a purchase
        // in progress, or this one would fail too.
        buyer.Buy(store, "coins200");
        t.Step();
        buyer.Buy(store, "coins200");
        t.Step();
        Assert.Equal(new[] { "success no_ads", "failed: Product no_ads is already owned", "success coins200", "success coins200" },
            buyer.Results);

        // A second store on the same data folder has only the files to go by. It must find no_ads
        // there, while coins200, bought twice, is never owned.
        var restarted = ReadyStore(t);
        Assert.True(restarted.Owns("no_ads"));
        Assert.False(restarted.Owns("coins200"));
    }

    /// <summary>
    /// Each entry alters one part of a genuine receipt, so a failure points at the part the
    /// signature check missed. The name only serves as the assertion's message.
    /// </summary>
    public static TheoryData<string, Func<PurchaseReceipt, PurchaseReceipt>> Tampering => new()
    {
        { "other product", r => r with { ProductId = "coins6000" } },
        { "other transaction", r => r with { TransactionId = r.TransactionId + "0" } },
        { "other time", r => r with { PurchasedAtMs = r.PurchasedAtMs + 1 } },
        { "flipped signature", r => r with { Signature = (r.Signature[0] == 'a' ? "b" : "a") + r.Signature[1..] } },
        { "signature not hex", r => r with { Signature = "zz" + r.Signature[2..] } },
        { "no signature", r => r with { Signature = "" } },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_receipt_verifies_only_as_the_store_signed_it(string change, Func<PurchaseReceipt, PurchaseReceipt> tamper)
    {
        using var t = new TestRuntime();
        var store = ReadyStore(t);
        var buyer = new Buyer();
        buyer.Buy(store, "coins200");
        t.Step();
        var receipt = buyer.Receipt!;

        // The untouched receipt must pass first; otherwise the refusal below would prove nothing
        // about the change.
        Assert.True(store.VerifyReceipt(receipt));
        Assert.False(store.VerifyReceipt(tamper(receipt)), change);
    }

    [Fact]
    public void A_receipt_signed_with_another_key_does_not_verify()
    {
        // Both signers get the same product, transaction and time, so the key alone makes the
        // difference.
        var theirs = new ReceiptSigner("another-key"u8.ToArray()).Sign("coins200", "tx", 5);
        var ours = new ReceiptSigner("test-receipt-key"u8.ToArray());
        Assert.False(ours.Verify(theirs));
        Assert.True(ours.Verify(ours.Sign("coins200", "tx", 5)));
    }
}
