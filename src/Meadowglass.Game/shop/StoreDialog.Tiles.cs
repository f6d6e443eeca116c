using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The shop's coin and offer tiles: their products, contents, headers, markers and prices.
public partial class StoreDialog
{
    public const int CoinTilesCount = 5;
    public const int OfferTilesCount = 6;
    public const int VisibleOfferTiles = 3;
    public const int HoursTextId = 723;
    public const int StoreOfferHeaderBase = 749;
    public const int StoreOffer3MarkerTextId = 761;
    public const int BestValueMarkerTextId = 762;
    public const int ExtraCoinsMarkerTextId = 767;
    public const float ExtraCoinsCountDelay = 1f;
    public const float ExtraCoinsCountTime = 1f;
    public const float HeaderFadeTime = 1f;

    private static readonly int[] CoinPackCounts = { 200, 450, 850, 2500, 6000 };

    // Header and marker text of each timed offer's product.
    private static readonly Dictionary<string, (int Header, int Marker)> OfferTexts = new()
    {
        [CommonFunctions.StarterSku] = (520, 763),
        [CommonFunctions.CoinsOfferSku(1)] = (521, 764),
        [CommonFunctions.CoinsOfferSku(2)] = (532, 765),
        [CommonFunctions.CoinsOfferSku(3)] = (533, 766),
    };

    private SceneObject? Tile(string name)
    {
        var tile = m_tilesRootObj?.FindChild(name);
        CommonFunctions.myassert(tile != null, $"The shop has no tile '{name}'");
        return tile;
    }

    private static SceneObject? Part(SceneObject tile, string name)
    {
        var part = tile.FindChild(name);
        CommonFunctions.myassert(part != null, $"Shop tile '{tile.Name}' has no '{name}'");
        return part;
    }

    private static Text? PartText(SceneObject tile, string name) => Part(tile, name)?.GetComponent<Text>();

    public void InitBuyCoinsTiles()
    {
        for (var k = 1; k <= CoinTilesCount; k++)
        {
            if (Tile("store_dialog_tile_coins_" + k.ToString(Globals.gTryParseCulture)) is not { } tile) continue;
            m_buyCoinsTiles.Add(tile);
            m_buyCoinsSKU.Add(CommonFunctions.CoinsSku(CoinPackCounts[k - 1]));
            if (BindButton(Part(tile, "button_buy")) is { } button) m_buyCoinsButtons.Add(button);
        }
    }

    public void SetBuyCoinsTilesTextAndImages(bool smooth)
    {
        for (var k = 0; k < m_buyCoinsTiles.Count && k < m_buyCoinsSKU.Count; k++)
        {
            if (CommonFunctions.GetRealPurchaseBySKU(m_buyCoinsSKU[k]) is not { } product) continue;
            if (PartText(m_buyCoinsTiles[k], "count_text") is { } text)
                text.Content = CommonFunctions.SeparateDigits(product.m_count.ToString(Globals.gTryParseCulture));
        }
    }

    public void InitBuyOfferTiles()
    {
        for (var i = 1; i <= OfferTilesCount; i++)
        {
            if (Tile("store_dialog_tile_" + i.ToString(Globals.gTryParseCulture)) is not { } tile) continue;
            var n = i + m_offerIdShift;
            if (n > OfferTilesCount) n -= OfferTilesCount;
            var sku = CommonFunctions.StoreOfferSku(n);
            if (i == 1)
            {
                m_offerTimeLeftText = PartText(tile, "timer_text");
                m_offerParticelObj = Part(tile, "particle_glow");
                if (m_activeOffer != null)
                {
                    sku = m_activeOffer.m_sku;
                    Part(tile, "image_header")?.SetActive(false);
                }
                else
                {
                    foreach (var name in new[] { "timer_text", "particle_glow", "ramka_left_top", "ramka_right_top",
                                 "ramka_right_bottom", "ramka_left_bottom", "timer_podl", "offer_header" })
                        Part(tile, name)?.SetActive(false);
                }
            }
            m_buyOfferTiles.Add(tile);
            if (Part(tile, "marker") is { } marker) m_markerBackObjects.Add(marker);
            if (Part(tile, "marker_text") is { } markerText) m_markerTextObjects.Add(markerText);
            if (Part(tile, "infinity_symbol") is { } infinity) m_heartInfinityObjects.Add(infinity);
            m_buyOfferSKU.Add(sku);
            if (BindButton(Part(tile, "button_buy_1")) is { } button) m_buyOfferButtons.Add(button);
            if (i > VisibleOfferTiles) tile.SetActive(false);
        }
    }

    public void SetBuyOfferTilesTextAndImages(bool smooth, bool onStartBoard)
    {
        for (var t = 0; t < m_buyOfferSKU.Count && t < m_buyOfferTiles.Count; t++)
        {
            var sku = m_buyOfferSKU[t];
            if (CommonFunctions.GetRealPurchaseBySKU(sku) == null) continue;
            var tile = m_buyOfferTiles[t];
            var coins = CommonFunctions.GetItemsCountInStoreOffer(sku, "coins");
            if (PartText(tile, "coins_count_text") is { } coinsText)
                coinsText.Content = CommonFunctions.SeparateDigits(coins.ToString(Globals.gTryParseCulture));
            var hearts = CommonFunctions.GetItemsCountInStoreOffer(sku, "hearts");
            var unlimited = hearts >= 30;
            if (t < m_heartInfinityObjects.Count) m_heartInfinityObjects[t].SetActive(unlimited);
            if (PartText(tile, "hearts_count_text") is { } heartsText)
                heartsText.Content = unlimited
                    ? (hearts / 3600).ToString(Globals.gTryParseCulture) + " " + GameText(HoursTextId)
                    : "x" + hearts.ToString(Globals.gTryParseCulture);
            if (PartText(tile, "boostest_count_text") is { } boosters)
                boosters.Content = "x" + CommonFunctions.GetItemsCountInStoreOffer(sku, "boosters").ToString(Globals.gTryParseCulture);
            if (PartText(tile, "items_count_text") is { } items)
                items.Content = "x" + CommonFunctions.GetItemsCountInStoreOffer(sku, "items").ToString(Globals.gTryParseCulture);

            var (header, marker) = OfferTileTexts(sku);
            if (sku == CommonFunctions.StoreOfferSku(3)) marker = StoreOffer3MarkerTextId;
            else if (sku == CommonFunctions.StoreOfferSku(6)) marker = BestValueMarkerTextId;
            else if (t == 1 && onStartBoard && marker < 0) marker = BestValueMarkerTextId;
            var markerString = marker >= 0 ? GameText(marker) : null;
            if (PartText(tile, "pack_header") is { } headerText)
            {
                if (smooth) CommonFunctions.SmoothChangeTextComponentText(headerText, GameText(header), HeaderFadeTime);
                else headerText.Content = GameText(header);
            }
            if (t == 0 && m_activeOffer is { } offer && offer.IsAdditionalCoinsOffer())
            {
                var extra = offer.GetAdditionalCoinsCount();
                markerString = "+" + extra.ToString(Globals.gTryParseCulture) + " " + GameText(ExtraCoinsMarkerTextId);
                if (PartText(tile, "coins_count_text") is { } countUp) CountUpCoins(countUp, coins, extra);
            }
            var hasMarker = markerString != null;
            if (t < m_markerTextObjects.Count)
            {
                m_markerTextObjects[t].SetActive(hasMarker);
                if (hasMarker && m_markerTextObjects[t].GetComponent<Text>() is { } m) m.Content = markerString!;
            }
            if (t < m_markerBackObjects.Count) m_markerBackObjects[t].SetActive(hasMarker);
        }
    }

    private static (int Header, int Marker) OfferTileTexts(string sku)
    {
        if (OfferTexts.TryGetValue(sku, out var texts)) return texts;
        if (sku.StartsWith(CommonFunctions.StoreOfferPrefix, StringComparison.Ordinal)
            && int.TryParse(sku[^1..], System.Globalization.NumberStyles.Integer, Globals.gTryParseCulture, out var n))
            return (StoreOfferHeaderBase + n, -1);
        CommonFunctions.myassert(false, $"No shop header for '{sku}'");
        return (StoreOfferHeaderBase + 1, -1);
    }

    // The extra coins of an additional-coins offer count onto the tile's coins.
    private void CountUpCoins(Text text, int coins, int extra)
    {
        Tween.Value(coins, coins + extra, ExtraCoinsCountTime, v =>
        {
            text.Content = CommonFunctions.SeparateDigits(((int)v).ToString(Globals.gTryParseCulture));
        }).SetDelay(ExtraCoinsCountDelay).SetTarget(Owner).OnComplete(() =>
            text.Content = CommonFunctions.SeparateDigits((coins + extra).ToString(Globals.gTryParseCulture)));
    }

    public void SetCostTextOnButtons()
    {
        SetPrices(m_buyCoinsButtons, m_buyCoinsSKU);
        SetPrices(m_buyOfferButtons, m_buyOfferSKU);
    }

    private static void SetPrices(List<SceneObject> buttons, List<string> skus)
    {
        for (var k = 0; k < buttons.Count; k++)
        {
            if (k >= skus.Count)
            {
                CommonFunctions.myassert(false, $"The shop has {buttons.Count} buy buttons for {skus.Count} products");
                return;
            }
            if (CommonFunctions.GetRealPurchaseBySKU(skus[k]) is { } product)
                CommonFunctions.SetButtonText(buttons[k], product.m_priceStr, 0);
        }
    }
}
