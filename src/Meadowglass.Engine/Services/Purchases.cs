using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Meadowglass.Engine.Storage;

namespace Meadowglass.Engine.Services;

public enum ProductKind { Consumable, NonConsumable }

public sealed record ProductDefinition(string Id, ProductKind Kind = ProductKind.Consumable);

/// <summary>A product as the store lists it, with its localized price and its title (the id when the store has none).</summary>
public sealed record StoreProduct(string Id, ProductKind Kind, string PriceText, string CurrencyCode, decimal Price,
    bool AvailableToPurchase, string Title = "")
{
    public string Title { get; init; } = Title.Length > 0 ? Title : Id;
}

/// <summary>Proof of one purchase. <see cref="Signature"/> covers every other field.</summary>
public sealed record PurchaseReceipt(string ProductId, string TransactionId, long PurchasedAtMs, string Signature)
{
    /// <summary>The text the signature is made over.</summary>
    public string SignedText => JsonSerializer.Serialize(new object[] { ProductId, TransactionId, PurchasedAtMs });
}

/// <summary>How the player answers a purchase request.</summary>
public enum PurchaseOutcome { Confirm, Cancel, Fail }

public interface IPurchaseService
{
    bool IsInitialized { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? FindProduct(string id);
    /// <summary>Registers the catalogue; one of the callbacks runs on the runtime's thread.</summary>
    void Initialize(IReadOnlyList<ProductDefinition> catalogue, Action onReady, Action<string> onFailed);
    /// <summary>Buys a product; exactly one of the callbacks runs on the runtime's thread.</summary>
    void Purchase(string productId, Action<PurchaseReceipt> onSuccess, Action<string> onFailed, Action onCancelled);
    /// <summary>True when the receipt was signed by this store and not changed since.</summary>
    bool VerifyReceipt(PurchaseReceipt receipt);
    /// <summary>
    /// Hears the purchases that were paid but never finished (the app ended before it delivered
    /// them); each is handed over on the runtime's thread right after a successful initialisation.
    /// </summary>
    Action<PurchaseReceipt>? UnfinishedPurchase { get; set; }
    /// <summary>The game has delivered the goods of this transaction: the store stops handing it over.</summary>
    void FinishTransaction(string transactionId);
}

/// <summary>Signs and checks receipts with an HMAC whose key comes from the settings.</summary>
public sealed class ReceiptSigner
{
    private readonly byte[] _key;

    public ReceiptSigner(byte[] key)
    {
        if (key.Length == 0) throw new ArgumentException("A receipt key cannot be empty.", nameof(key));
        _key = key.ToArray();
    }

    public PurchaseReceipt Sign(string productId, string transactionId, long purchasedAtMs)
    {
        var unsigned = new PurchaseReceipt(productId, transactionId, purchasedAtMs, "");
        return unsigned with { Signature = Mac(unsigned.SignedText) };
    }

    public bool Verify(PurchaseReceipt receipt)
    {
        byte[] given;
        try { given = Convert.FromHexString(receipt.Signature); }
        catch (FormatException) { return false; }
        var expected = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(receipt.SignedText));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    private string Mac(string text) => Convert.ToHexStringLower(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text)));
}

/// <summary>
/// A store that charges nothing. Prices come from the settings; a purchase follows the lined-up
/// outcomes, or, with <see cref="OutcomeScript{T}.AskHost"/> set, waits for the host to confirm or
/// cancel. Owned non-consumables and paid transactions that the game has not finished yet are kept
/// in the data folder; the unfinished ones are handed over again after the next initialisation.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    private readonly CallbackQueue _queue;
    private readonly HostPrompts _prompts;
    private readonly ISecureClock _clock;
    private readonly ReceiptSigner _signer;
    private readonly ServiceSettings _settings;
    private readonly string _ownedPath;
    private readonly string _unfinishedPath;
    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly List<UnfinishedRecord> _unfinished = new();
    private readonly List<StoreProduct> _products = new();
    private readonly List<PurchaseReceipt> _receipts = new();
    private bool _busy;

    public LocalPurchaseService(string dataPath, ServiceSettings settings, ReceiptSigner signer, ISecureClock clock,
        CallbackQueue queue, HostPrompts prompts)
    {
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _queue = queue;
        _prompts = prompts;
        _ownedPath = Path.Combine(dataPath, "store_owned.json");
        _unfinishedPath = Path.Combine(dataPath, "store_unfinished.json");
        LoadOwned();
        LoadUnfinished();
    }

    // The store's own ledger of paid transactions. The receipt is signed again when it is handed
    // over, so a ledger from a run with another (per-run) key still delivers what was paid for.
    private sealed record UnfinishedRecord(string ProductId, string TransactionId, long PurchasedAtMs);

    public OutcomeScript<PurchaseOutcome> Outcomes { get; } = new(PurchaseOutcome.Confirm);
    /// <summary>When set, initialisation fails with this reason.</summary>
    public string? InitializationFailure { get; set; }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;
    public IReadOnlyList<PurchaseReceipt> Receipts => _receipts;
    public bool Owns(string productId) => _owned.Contains(productId);
    /// <summary>Transactions paid for and not finished by the game yet.</summary>
    public IReadOnlyList<string> UnfinishedTransactions => _unfinished.Select(u => u.TransactionId).ToArray();
    public Action<PurchaseReceipt>? UnfinishedPurchase { get; set; }

    public StoreProduct? FindProduct(string id) => _products.Find(p => p.Id == id);

    public void Initialize(IReadOnlyList<ProductDefinition> catalogue, Action onReady, Action<string> onFailed)
    {
        var failure = InitializationFailure;
        var products = catalogue.Select(MakeProduct).ToList();
        _queue.Post(() =>
        {
            if (failure != null)
            {
                onFailed(failure);
                return;
            }
            _products.Clear();
            _products.AddRange(products);
            IsInitialized = true;
            onReady();
            foreach (var u in _unfinished.ToArray())
                UnfinishedPurchase?.Invoke(_signer.Sign(u.ProductId, u.TransactionId, u.PurchasedAtMs));
        });
    }

    public void FinishTransaction(string transactionId)
    {
        if (_unfinished.RemoveAll(u => u.TransactionId == transactionId) > 0) SaveUnfinished();
    }

    public void Purchase(string productId, Action<PurchaseReceipt> onSuccess, Action<string> onFailed, Action onCancelled)
    {
        var product = FindProduct(productId);
        string? refusal = !IsInitialized ? "The store is not initialized"
            : product is not { AvailableToPurchase: true } ? $"Product {productId} is not available"
            : product.Kind == ProductKind.NonConsumable && _owned.Contains(productId) ? $"Product {productId} is already owned"
            : _busy ? "Another purchase is in progress"
            : null;
        if (refusal != null)
        {
            _queue.Post(() => onFailed(refusal));
            return;
        }
        _busy = true;
        void Finish(PurchaseOutcome outcome)
        {
            _busy = false;
            switch (outcome)
            {
                case PurchaseOutcome.Confirm:
                    onSuccess(Deliver(product!));
                    break;
                case PurchaseOutcome.Cancel:
                    onCancelled();
                    break;
                default:
                    onFailed("The payment was declined");
                    break;
            }
        }
        // What the host shows: the product's title, and its price.
        _prompts.Answer(Outcomes, HostPromptKind.Purchase, product!.Title, product.PriceText, Finish);
    }

    public bool VerifyReceipt(PurchaseReceipt receipt) => _signer.Verify(receipt);

    private PurchaseReceipt Deliver(StoreProduct product)
    {
        var receipt = _signer.Sign(product.Id, "local-" + Guid.NewGuid().ToString("N"), _clock.NowMilliseconds);
        _receipts.Add(receipt);
        // Paid: kept until the game says it delivered, so an app that ends now gets it next time.
        _unfinished.Add(new UnfinishedRecord(receipt.ProductId, receipt.TransactionId, receipt.PurchasedAtMs));
        SaveUnfinished();
        if (product.Kind == ProductKind.NonConsumable && _owned.Add(product.Id)) SaveOwned();
        return receipt;
    }

    private StoreProduct MakeProduct(ProductDefinition d)
    {
        if (_settings.Catalogue.TryGetValue(d.Id, out var listed))
            return new StoreProduct(d.Id, d.Kind, FormatPrice(listed.Price), _settings.Currency, listed.Price, AvailableToPurchase: true, listed.Title);
        if (_settings.Catalogue.Count > 0) Log.Warning($"The store's catalogue has no entry for {d.Id}; it costs the default price.");
        var price = _settings.ProductPrices.TryGetValue(d.Id, out var p) ? p : _settings.DefaultPrice;
        return new StoreProduct(d.Id, d.Kind, FormatPrice(price), _settings.Currency, price, AvailableToPurchase: true);
    }

    private string FormatPrice(decimal price)
    {
        CultureInfo culture;
        try { culture = CultureInfo.GetCultureInfo(_settings.PriceCulture); }
        catch (CultureNotFoundException)
        {
            Log.Warning($"Price culture \"{_settings.PriceCulture}\" is unknown; prices use the invariant format.");
            culture = CultureInfo.InvariantCulture;
        }
        return price.ToString("C", culture);
    }

    private void LoadOwned()
    {
        if (!File.Exists(_ownedPath)) return;
        try
        {
            foreach (var id in JsonSerializer.Deserialize<string[]>(File.ReadAllText(_ownedPath)) ?? [])
                if (!string.IsNullOrEmpty(id)) _owned.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Owned products in {_ownedPath} could not be read ({e.Message}); starting with none.");
        }
    }

    private void LoadUnfinished()
    {
        if (!File.Exists(_unfinishedPath)) return;
        try
        {
            foreach (var u in JsonSerializer.Deserialize<UnfinishedRecord[]>(File.ReadAllText(_unfinishedPath)) ?? [])
                if (u is { ProductId.Length: > 0, TransactionId.Length: > 0 }) _unfinished.Add(u);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Unfinished purchases in {_unfinishedPath} could not be read ({e.Message}); starting with none.");
        }
    }

    private void SaveUnfinished()
    {
        try { AtomicFile.WriteAllText(_unfinishedPath, JsonSerializer.Serialize(_unfinished)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unfinished purchases could not be written to {_unfinishedPath}: {e.Message}");
        }
    }

    private void SaveOwned()
    {
        try { AtomicFile.WriteAllText(_ownedPath, JsonSerializer.Serialize(_owned.Order(StringComparer.Ordinal).ToArray())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Owned products could not be written to {_ownedPath}: {e.Message}");
        }
    }
}
