/*
 * Plays several runs of the app as separate stores on one data folder, so that only the files
 * carry a purchase from one run to the next. Start collects the receipts a store hands over while
 * it initialises. A purchase leaves the ledger through FinishTransaction, and a cancelled one
 * never enters it.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

/// <summary>A paid purchase the game has not finished is handed over again after a restart, until it is finished.</summary>
public class UnfinishedPurchaseTests
{
    private static readonly ProductDefinition[] Catalogue = { new("coins200") };

    private static LocalPurchaseService Store(TestRuntime t, string key)
    {
        var s = t.Runtime.Services;
        return new LocalPurchaseService(t.DataPath, new ServiceSettings { ReceiptKey = key },
            new ReceiptSigner(System.Text.Encoding.UTF8.GetBytes(key)), s.Clock, s.Callbacks, s.Prompts);
    }

    private static List<PurchaseReceipt> Start(TestRuntime t, LocalPurchaseService store)
    {
        var handed = new List<PurchaseReceipt>();
        // Set before Initialize, so that nothing handed over during the start-up frame is missed.
        store.UnfinishedPurchase = handed.Add;
        store.Initialize(Catalogue, () => { }, _ => { });
        t.Step();
        return handed;
    }

    /// <summary>
    /// The second case changes the key between runs, so a receipt signed in the first run would not
    /// verify in the next.
    /// </summary>
    [Theory]
    [InlineData("same-key")]
    [InlineData("key-of-the-next-run")]
    public void A_paid_purchase_comes_back_signed_by_the_running_store_until_it_is_finished(string nextKey)
    {
        using var t = new TestRuntime();
        var store = Store(t, "same-key");
        Assert.Empty(Start(t, store));
        PurchaseReceipt? paid = null;
        store.Purchase("coins200", r => paid = r, _ => { }, () => { });
        t.Step();
        Assert.NotNull(paid);

        // The app ended before it delivered: the next run hears of the purchase again.
        var next = Store(t, nextKey);
        var handed = Assert.Single(Start(t, next));
        // Only product and transaction are compared, because the signature may differ under the
        // new key.
        Assert.Equal((paid!.ProductId, paid.TransactionId), (handed.ProductId, handed.TransactionId));
        Assert.True(next.VerifyReceipt(handed));

        next.FinishTransaction(handed.TransactionId);
        // A third run proves that finishing was written to disk and not just noted in memory.
        Assert.Empty(Start(t, Store(t, nextKey)));
    }

    [Fact]
    public void A_cancelled_purchase_leaves_nothing_to_hand_over_and_a_broken_ledger_is_ignored()
    {
        using var t = new TestRuntime();
        var store = Store(t, "k");
        Start(t, store);
        store.Outcomes.Enqueue(PurchaseOutcome.Cancel);
        store.Purchase("coins200", _ => { }, _ => { }, () => { });
        t.Step();
        Assert.Empty(store.UnfinishedTransactions);

        // Overwrites the ledger with text that does not parse; the next start must hand over
        // nothing and log the problem.
        File.WriteAllText(Path.Combine(t.DataPath, "store_unfinished.json"), "{ not json");
        Assert.Empty(Start(t, Store(t, "k")));
        Assert.True(t.Runtime.LogSink.Contains("could not be read"));
    }
}
