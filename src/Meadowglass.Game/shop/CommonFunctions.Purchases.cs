using Meadowglass.Engine;

namespace Meadowglass.Game;

// The catalogue's products and their goods, and the delivery of a bought product to the profile.
public static partial class CommonFunctions
{
    public const string ProductPrefix = "com.kestrelworks.meadowglass";
    public const string CoinsProductPrefix = ProductPrefix + "coins";
    public const string StoreOfferPrefix = ProductPrefix + "storeoffer";
    public const string StarterSku = ProductPrefix + "starter";
    public const string CoinsOfferPrefix = ProductPrefix + "coinsoffer";
    public const string UnlimitedHeartsSku = ProductPrefix + "unlimitedhearts";

    /// <summary>A hearts count from here up is seconds of unlimited hearts.</summary>
    public const int UnlimitedHeartsFromCount = 50;

    public static readonly string[] ToolNames = { "show_cards", "replace_cards", "remove_cards", "mix_cards" };
    public static readonly string[] BoosterNames = { "booster_jokers", "booster_bomb", "booster_rocket" };

    public static string StoreOfferSku(int n) => StoreOfferPrefix + n.ToString(Globals.gTryParseCulture);
    public static string CoinsOfferSku(int n) => CoinsOfferPrefix + n.ToString(Globals.gTryParseCulture);
    public static string CoinsSku(int coins) => CoinsProductPrefix + coins.ToString(Globals.gTryParseCulture);

    // Coins, hearts (seconds of unlimited hearts from 50 up), each booster, each card tool.
    private static readonly Dictionary<string, (int Coins, int Hearts, int Boosters, int Items)> OfferGoods = new()
    {
        [StarterSku] = (100, 5, 2, 2),
        [CoinsOfferSku(1)] = (200, 5, 2, 2),
        [CoinsOfferSku(2)] = (250, 5, 2, 2),
        [CoinsOfferSku(3)] = (300, 5, 2, 2),
        [StoreOfferSku(1)] = (150, 3, 3, 3),
        [StoreOfferSku(2)] = (200, 5, 4, 4),
        [StoreOfferSku(3)] = (500, 10, 7, 7),
        [StoreOfferSku(4)] = (2000, 21600, 10, 10),
        [StoreOfferSku(5)] = (5000, 43200, 15, 15),
        [StoreOfferSku(6)] = (15000, 86400, 25, 25),
        [UnlimitedHeartsSku] = (0, 3600, 0, 0),
    };

    /// <summary>The first catalogue entry of that exact product id, or null (logged).</summary>
    public static RealPurchase? GetRealPurchaseBySKU(string skuName)
    {
        var found = Globals.gRealPurchases.Find(p => p.m_sku == skuName);
        myassert(found != null, $"No product '{skuName}' in the catalogue");
        return found;
    }

    /// <summary>What an offer product holds of "coins", "hearts", "boosters" (each booster) or "items" (each card tool).</summary>
    public static int GetItemsCountInStoreOffer(string offerSKU, string itemName)
    {
        if (!OfferGoods.TryGetValue(offerSKU, out var goods))
        {
            myassert(false, $"No offer goods for '{offerSKU}'");
            return 0;
        }
        switch (itemName)
        {
            case "coins": return goods.Coins;
            case "hearts": return goods.Hearts;
            case "boosters": return goods.Boosters;
            case "items": return goods.Items;
            default:
                myassert(false, $"No offer item '{itemName}'");
                return 0;
        }
    }

    /// <summary>Hands the goods of one bought product to the profile and records the purchase.</summary>
    public static void WasRealPurchase(string purchaseName, string transactionId, int additionalCoinsOffer)
    {
        if (Globals.gGameApp is not { } app)
        {
            myassert(false, $"No profile to deliver '{purchaseName}' to");
            return;
        }
        var user = app.m_user;
        var product = GetRealPurchaseBySKU(purchaseName);
        if (product != null)
        {
            GrantPurchase(app, user, product, additionalCoinsOffer);
            if (app.GetDialog(DialogTypes.STORE_DIALOG) is { } shop)
            {
                if (shop is StoreDialog store) store.UpdateCoinsCountText();
                else myassert(false, "A shop dialog that is not a StoreDialog");
                shop.Close(StoreDialog.CloseAfterPurchaseTime, 0f);
            }
        }
        user.AddRealPurchaseInfo(purchaseName);
    }

    private static void GrantPurchase(GameApp app, User user, RealPurchase product, int additionalCoinsOffer)
    {
        switch (product.m_name)
        {
            case "coins":
                user.AddCoins(product.m_count);
                break;
            case "unlimited_hearts":
                user.AddUnlimitedHeartsHours(product.m_count);
                app.GetDialog(DialogTypes.BUY_ITEM_DIALOG)?.Close(1f, 0f);
                break;
            case "store_offer":
            case "offer":
                GrantOffer(app, user, product, additionalCoinsOffer);
                break;
            default:
                myassert(false, $"Product '{product.m_sku}' has an unknown kind '{product.m_name}'");
                break;
        }
    }

    private static void GrantOffer(GameApp app, User user, RealPurchase product, int additionalCoinsOffer)
    {
        var sku = product.m_sku;
        if (product.m_name == "offer" || additionalCoinsOffer > 0)
        {
            DevToDevRealization.CustomEventWithParams("offer_purchased", "offer_name", sku);
            Globals.gActiveOffer = null;
        }
        var hearts = GetItemsCountInStoreOffer(sku, "hearts");
        if (hearts is > 0 and < UnlimitedHeartsFromCount) user.AddHearts(hearts);
        else if (hearts >= UnlimitedHeartsFromCount) user.AddUnlimitedHeartsHours(hearts / 3600);
        var coins = GetItemsCountInStoreOffer(sku, "coins") + additionalCoinsOffer;
        if (coins > 0) user.AddCoins(coins);
        var items = GetItemsCountInStoreOffer(sku, "items");
        if (items > 0) foreach (var tool in ToolNames) user.ChangeAbilitiesCount(tool, items);
        var boosters = GetItemsCountInStoreOffer(sku, "boosters");
        if (boosters > 0) foreach (var booster in BoosterNames) user.ChangeAbilitiesCount(booster, boosters);

        if (app.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog buyCards) buyCards.UpdateBoostersCountText();
        if (app.m_board is GameBoard { IsAlive: true } board) board.UpdateAbilitiesCountText();
        // Under the shop the others wait for the shop's own close to come back; with no shop open
        // nothing else would bring them back, so they come back now.
        if (app.GetDialog(DialogTypes.BUY_ITEM_DIALOG) is { } item) app.RemoveDialog(item, app.GetDialog(DialogTypes.STORE_DIALOG) == null);
    }
}
