using System.Text.Json;

namespace Meadowglass.Engine.Services;

/// <summary>
/// The local store's listing, as a real store's console holds it: a JSON object of product ids, each
/// with its "title" and "price". A broken file or entry is logged and left out; the store then
/// lists the product by its id at the default price.
/// </summary>
public static class StoreCatalogue
{
    /// <summary>Where the resource folder keeps the catalogue.</summary>
    public const string ResourcePath = "data/store_catalogue";

    public static IReadOnlyDictionary<string, CatalogueEntry> Parse(string? json)
    {
        var catalogue = new Dictionary<string, CatalogueEntry>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return catalogue;
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            Log.Error($"The store's catalogue could not be read ({e.Message}); every product costs the default price.");
            return catalogue;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("The store's catalogue is not an object of product ids; every product costs the default price.");
                return catalogue;
            }
            foreach (var product in document.RootElement.EnumerateObject())
            {
                var v = product.Value;
                if (v.ValueKind == JsonValueKind.Object
                    && v.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String && title.GetString() is { Length: > 0 } t
                    && v.TryGetProperty("price", out var price) && price.ValueKind == JsonValueKind.Number
                    && price.TryGetDecimal(out var p) && p > 0m)
                    catalogue[product.Name] = new CatalogueEntry(t, p);
                else
                    Log.Error($"The store's catalogue entry {product.Name} needs a title and a price above 0; it is left out.");
            }
        }
        return catalogue;
    }
}
