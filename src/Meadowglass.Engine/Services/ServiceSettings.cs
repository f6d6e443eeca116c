namespace Meadowglass.Engine.Services;

/// <summary>Settings of the local services; a host fills them from its configuration.</summary>
public sealed record ServiceSettings
{
    /// <summary>
    /// Key of the HMAC that signs purchase receipts. Empty: a random key for this run only, so a
    /// receipt from an earlier run no longer verifies.
    /// </summary>
    public string ReceiptKey { get; init; } = "";
    /// <summary>ISO code of the local store's currency.</summary>
    public string Currency { get; init; } = "USD";
    /// <summary>Culture the store's price texts are written in.</summary>
    public string PriceCulture { get; init; } = "en-US";
    public decimal DefaultPrice { get; init; } = 0.99m;
    /// <summary>Prices by product id; others cost <see cref="DefaultPrice"/>.</summary>
    public IReadOnlyDictionary<string, decimal> ProductPrices { get; init; } = new Dictionary<string, decimal>();
    /// <summary>The store's own listing by product id: the title and the price it shows; it wins over <see cref="ProductPrices"/>.</summary>
    public IReadOnlyDictionary<string, CatalogueEntry> Catalogue { get; init; } = new Dictionary<string, CatalogueEntry>();
    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(15);
    public long MaxHttpReplyBytes { get; init; } = 4 * 1024 * 1024;
}

/// <summary>How the store lists one product.</summary>
public sealed record CatalogueEntry(string Title, decimal Price);
