using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>
/// A shop template that lacks a part it should hold says which part in the log and opens without it;
/// the player can still close it. An intact template says nothing.
/// </summary>
public sealed class ShopBrokenTemplateTests
{
    private static readonly string[] ShopFiles = { "(StoreDialog.cs", "(StoreDialog.Tiles.cs", "(StoreDialog.Blink.cs" };

    private static List<string> ShopAssertions(ShopScene s) => s.Host.Runtime.LogSink.Lines.Select(l => l.Message)
        .Where(m => m.StartsWith("Assertion failed", StringComparison.Ordinal) && ShopFiles.Any(f => m.Contains(f, StringComparison.Ordinal)))
        .ToList();

    // The part is renamed in this run's copy of the template, so the shop cannot find it.
    private static void Lose(ShopScene s, string path)
    {
        var template = GameResources.LoadTemplate(GameApp.DialogsFolder + "store_dialog")!;
        var part = template.Find(path);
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
        if (lost.Length > 0) Lose(s, lost);
        if (offer) CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var shop = s.OpenShop();
        s.Seconds(1.5f);
        var said = ShopAssertions(s);
        if (logged == null) Assert.Empty(said);
        else Assert.Contains(said, m => m.EndsWith(": " + logged, StringComparison.Ordinal));
        s.Tap(shop.m_closeButton);
        Assert.True(shop.IsOnClose);
        s.Seconds(2f);
        Assert.Null(s.App.GetDialog(DialogTypes.STORE_DIALOG));
    }
}
