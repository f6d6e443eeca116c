using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>
/// A store whose answer to each purchase the test lines up: a receipt (made by <see cref="Signed"/>,
/// <see cref="Forged"/> or by hand), a failure or a cancel. It verifies with its own key.
/// </summary>
public sealed class ScriptedStore : IPurchaseService
{
    private readonly CallbackQueue _queue;
    private readonly ReceiptSigner _ours = new("our-store-key"u8.ToArray());
    private readonly List<StoreProduct> _products = new();
    private int _nextTx;

    public ScriptedStore(CallbackQueue queue) { _queue = queue; }

    /// <summary>The answer to a purchase of a product id; by default a good receipt for it.</summary>
    public Func<string, Answer> Answers { get; set; } = id => Answer.Pay(id);
    /// <summary>The price the store lists for a product id, in US dollars.</summary>
    public Func<string, decimal> Prices { get; set; } = _ => 1.99m;
    public List<string> Finished { get; } = new();
    public List<string> Asked { get; } = new();
    public List<PurchaseReceipt> Unfinished { get; } = new();

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;
    public Action<PurchaseReceipt>? UnfinishedPurchase { get; set; }

    public StoreProduct? FindProduct(string id) => _products.Find(p => p.Id == id);

    /// <summary>Whether the store offers a product id for sale.</summary>
    public Func<string, bool> Available { get; set; } = _ => true;
    /// <summary>Products the store lists beyond the game's catalogue.</summary>
    public List<string> AlsoListed { get; } = new();
    /// <summary>When set, the store starts only at <see cref="StartNow"/>.</summary>
    public bool StartsLate { get; set; }
    private Action? _start;

    /// <summary>When set, the store fails to start with this reason.</summary>
    public string? StartFailure { get; set; }

    public void Initialize(IReadOnlyList<ProductDefinition> catalogue, Action onReady, Action<string> onFailed)
    {
        if (StartFailure is { } reason)
        {
            _queue.Post(() => onFailed(reason));
            return;
        }
        _start = () =>
        {
            var ids = catalogue.Select(d => d.Id).Concat(AlsoListed);
            _products.AddRange(ids.Select(id => new StoreProduct(id, ProductKind.Consumable,
                "$" + Prices(id).ToString(System.Globalization.CultureInfo.InvariantCulture), "USD", Prices(id), Available(id))));
            IsInitialized = true;
            onReady();
            foreach (var r in Unfinished) UnfinishedPurchase?.Invoke(r);
        };
        if (!StartsLate) StartNow();
    }

    public void StartNow()
    {
        if (_start is { } start) _queue.Post(start);
        _start = null;
    }

    public void Purchase(string productId, Action<PurchaseReceipt> onSuccess, Action<string> onFailed, Action onCancelled)
    {
        Asked.Add(productId);
        var answer = Answers(productId);
        _queue.Post(() =>
        {
            if (answer.Receipts != null) foreach (var r in answer.Receipts(this)) onSuccess(r);
            else if (answer.Cancel) onCancelled();
            else onFailed("declined");
        });
    }

    public bool VerifyReceipt(PurchaseReceipt receipt) => _ours.Verify(receipt);

    /// <summary>Called as the game tells the store a transaction is finished, before it is listed.</summary>
    public Action<string>? Finishing { get; set; }

    public void FinishTransaction(string transactionId)
    {
        Finishing?.Invoke(transactionId);
        Finished.Add(transactionId);
    }

    public PurchaseReceipt Signed(string productId) => _ours.Sign(productId, "tx-" + ++_nextTx, 1000);

    public static PurchaseReceipt Forged(string productId) => new ReceiptSigner("not-our-key"u8.ToArray()).Sign(productId, "tx-forged", 1000);

    public sealed record Answer(Func<ScriptedStore, IEnumerable<PurchaseReceipt>>? Receipts, bool Cancel)
    {
        public static Answer Pay(string id) => new(s => new[] { s.Signed(id) }, false);
        public static Answer With(Func<ScriptedStore, IEnumerable<PurchaseReceipt>> receipts) => new(receipts, false);
        public static readonly Answer Cancelled = new(null, true);
        public static readonly Answer Failed = new(null, false);
    }
}
