using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>
/// A shop, prize wheel or item dialog template that lacks a part it should hold says which part in
/// the log and opens without it; the player can still close the dialog. An intact template says nothing.
/// </summary>
public sealed class ShopBrokenTemplateTests
{
    private static readonly string[] ShopFiles = { "(StoreDialog.cs", "(StoreDialog.Tiles.cs", "(StoreDialog.Blink.cs" };

    private static List<string> Assertions(ShopScene s, params string[] files) => s.Host.Runtime.LogSink.Lines.Select(l => l.Message)
        .Where(m => m.StartsWith("Assertion failed", StringComparison.Ordinal) && files.Any(f => m.Contains(f, StringComparison.Ordinal)))
        .ToList();

    private static SceneObject Template(string name) => GameResources.LoadTemplate(GameApp.DialogsFolder + name)!;

    // The part is renamed in this run's copy of the template, so the dialog cannot find it.
    private static void Lose(string template, string path)
    {
        var part = Template(template).Find(path);
        Assert.NotNull(part);
        part!.Name = "lost_" + part.Name;
    }

    public static TheoryData<string, bool, string?> Rows => new()
    {
        // the part lost, whether an offer runs, what the log says
        { "", false, null },
        { "", true, null },
        { "tiles_root", false, "The shop has no tiles_root" },
        { "tiles_root/store_dialog_tile_coins_2", false, "The shop has no tile 'store_dialog_tile_coins_2'" },
        { "tiles_root/store_dialog_tile_2/marker", false, "Shop tile 'store_dialog_tile_2' has no 'marker'" },
        { "tiles_root/store_dialog_tile_coins_1/button_buy/mask_root", false, "Buy button 'button_buy' has no mask_root" },
        // Found only when the first blink comes, 1.5 s after opening.
        { "tiles_root/store_dialog_tile_coins_1/button_buy/mask_root/blink_image", false, "Buy button 'button_buy' has no blink_image" },
        // Found only when the offer's timer is first rewritten.
        { "tiles_root/store_dialog_tile_1/timer_text", true, "The shop's offer tile has no timer text" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void A_missing_part_is_named_in_the_log_and_the_shop_still_opens_and_closes(string lost, bool offer, string? logged)
    {
        using var s = new ShopScene();
        if (lost.Length > 0) Lose("store_dialog", lost);
        if (offer) CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var shop = s.OpenShop();
        s.Seconds(1.5f);
        var said = Assertions(s, ShopFiles);
        if (logged == null) Assert.Empty(said);
        else Assert.Contains(said, m => m.EndsWith(": " + logged, StringComparison.Ordinal));
        s.Tap(shop.m_closeButton);
        Assert.True(shop.IsOnClose);
        s.Seconds(2f);
        Assert.Null(s.App.GetDialog(DialogTypes.STORE_DIALOG));
    }

    public static TheoryData<string, string[]> WheelRows => new()
    {
        // the part lost, where the wheel says so and what it says
        { "", Array.Empty<string>() },
        { "back_ad", new[] { "Init (RouletteDialog.cs:*): The prize wheel has no ad panel",
            "WasStartedShowMovement (RouletteDialog.cs:*): The prize wheel has no ad panel",
            "WasStartedHideMovement (RouletteDialog.cs:*): The prize wheel has no ad panel" } },
        { "circle_root/circle/heart_2", new[] { "Init (RouletteDialog.cs:*): The wheel has no prize 'heart_2'" } },
    };

    // "Assertion failed in Caller (File.cs:12): text" with the line left out.
    private static string WithoutLine(string message)
    {
        var open = message.IndexOf(".cs:", StringComparison.Ordinal);
        var close = message.IndexOf(')', open);
        return message["Assertion failed in ".Length..(open + 4)] + "*" + message[close..];
    }

    [Theory, MemberData(nameof(WheelRows))]
    public void The_prize_wheel_names_a_missing_part_where_it_misses_it_and_still_opens_and_closes(string lost, string[] logged)
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["update_str"] = "503" });
        if (lost.Length > 0) Lose("roulette_dialog", lost);
        var wheel = s.App.CreateRouletteDialog(0f)!;
        s.Host.Until(() => !wheel.m_inShowProccess, 4f, "the wheel shown");
        s.Tap(wheel.m_closeButton);
        s.Seconds(2.5f);
        Assert.Null(s.App.GetDialog(DialogTypes.ROULETTE_DIALOG));
        Assert.Equal(logged, Assertions(s, "(RouletteDialog.cs").Select(WithoutLine).Distinct());
    }

    [Theory]
    [InlineData("hearts", false, null)]
    [InlineData("gold_bars", false, "The item dialog has no texts for 'gold_bars'")]
    [InlineData("hearts", true, "The item dialog has no unlimited-hearts panel")]
    public void The_item_dialog_names_an_item_or_a_panel_it_lacks_and_falls_back_on_the_hearts_texts(string item, bool noPanel, string? logged)
    {
        using var s = new ShopScene();
        if (noPanel) Template("buy_item_dialog").GetComponent<BuyItemDialog>()!.m_buyHeartsPanel = null;
        var d = s.App.CreateBuyItemDialog(item)!;
        Assert.Equal(s.App.GetGameText(740), d.Owner.Find("bubble_root/bubble_text")!.GetComponent<Engine.UI.Text>()!.Content);
        var said = Assertions(s, "(BuyItemDialog.cs");
        if (logged == null) Assert.Empty(said);
        else Assert.Contains(said, m => m.EndsWith(": " + logged, StringComparison.Ordinal));
        s.Host.Until(() => !d.m_inShowProccess, 4f, "the item dialog shown");
        s.Tap(d.m_closeButton);
        Assert.True(d.IsOnClose);
    }

    [Fact]
    public void A_saved_offer_of_a_product_the_catalogue_lacks_is_named_and_its_tile_left_as_it_is()
    {
        using var s = new ShopScene();
        // What a damaged "active_offer" flag gives at the start-up.
        Globals.gActiveOffer = new OfferInfo { m_sku = "com.example.junk", m_workTimeLeft = 600f };
        var shop = s.OpenShop();
        Assert.True(s.LogContains("): No product 'com.example.junk' in the catalogue"));
        // Tile 1 keeps the template's texts; the tiles after it are filled as usual.
        var header = (SceneObject t) => t.FindChild("pack_header")!.GetComponent<Engine.UI.Text>()!.Content;
        var template = Template("store_dialog").Find("tiles_root/store_dialog_tile_1")!;
        Assert.Equal(header(template), header(shop.m_buyOfferTiles[0]));
        Assert.Equal(s.App.GetGameText(StoreDialog.StoreOfferHeaderBase + 2), header(shop.m_buyOfferTiles[1]));
        Assert.Empty(Assertions(s, "(StoreDialog.Tiles.cs"));
        s.Tap(shop.m_closeButton);
        Assert.True(shop.IsOnClose);
    }
}
