using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The shop in Chromium: opened from the map's "+", a coin pack bought through the purchase face, an ad watched, the row dragged.</summary>
[LongRoad(50)]
public class ShopInBrowserTests
{
    private const int Seed = 20240611;
    private readonly ITestOutputHelper _out;

    public ShopInBrowserTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static StoreDialog? Shop => App.GetDialog(DialogTypes.STORE_DIALOG) as StoreDialog;

    private static bool PromptOpen(Meadowglass.Engine.Services.HostPromptKind kind) =>
        Runtime.Current.Services.Prompts.Open.Any(p => p.Kind == kind);

    private static Task SeeOverlay(RoadPlayer player, string id) =>
        player.Page.Locator(id).WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 20000 });

    private static string CoinsShown() => RoadPlayer.Map?.m_hudTopCoins?.m_textLabel?.Content ?? "";

    private static async Task<RoadPlayer> OnTheMap(BrowserSession session, WebTestHost host, ITestOutputHelper output)
    {
        var player = await RoadTests.OpenPage(session, host, output);
        // A returning player who has won the levels that open the shop's ad prizes; the first level's
        // tutorials are behind them. They come to the map from no level, so no level's start dialog
        // greets them.
        await player.WaitFor(() => Globals.gGameApp?.m_board is GameBoard { IsAlive: true }, "the first level's board");
        await host.Game.InvokeAsync(_ =>
        {
            Globals.gLastLevelInfo.Reset();
            App.m_user.SetFlag("lr_1_1", "1");
            App.m_user.SetFlag("lr_2_7", "1");
            App.m_user.SetFlag("was_combo_tutor", "yes");
            App.m_user.SetFlag("was_undo_tutor", "yes");
            App.StartLoadScene("map");
            return 0;
        });
        await player.WaitFor(() => RoadPlayer.Map != null && App.m_afterTransfertEndDelay <= 0f && !App.m_inFadeAction, "the map");
        await player.WaitFor(RoadPlayer.MapTakesClicks, "the map taking taps");
        return player;
    }

    private static bool ShopShown() => Shop is { m_inShowProccess: false, m_inShowDialogDelay: false };

    /// <summary>The hearts counter's "+" opens the shop.</summary>
    private static Task OpenShopFromHeartsPlus(RoadPlayer player) =>
        player.ClickUntil("the hearts counter's +", RoadPlayer.MapTakesClicks, () => RoadPlayer.Map?.m_buyHeartsButton, ShopShown);

    /// <summary>
    /// The coins counter's "+" opens the shop too. Its plus sign sits under the page's notification bell,
    /// so the click goes to the middle of the counter, which the same press area covers.
    /// </summary>
    private static async Task OpenShopFromCoinsCounter(RoadPlayer player)
    {
        await player.WaitFor(RoadPlayer.MapTakesClicks, "the map taking taps");
        var at = await player.Host.Game.InvokeAsync(_ => RoadPlayer.Map!.m_buyCoinsButton!.Position);
        await RoadPlayer.ClickWorld(player.Host, player.Page, new Vector2(at.X, at.Y));
        await player.WaitFor(ShopShown, "the shop from the coins counter", 10);
    }

    private static async Task DragRow(RoadPlayer player, Vector2 from, float dx)
    {
        var view = await player.Host.Game.InvokeAsync(rt => rt.DrawList.View);
        var box = await RoadPlayer.ScreenBox(player.Page);
        var start = box.PagePoint(view, from);
        await player.Page.Mouse.MoveAsync(start.X, start.Y);
        await player.Page.Mouse.DownAsync();
        for (var i = 1; i <= 12; i++)
        {
            var p = box.PagePoint(view, from + new Vector2(dx * i / 12f, 0f));
            await player.Page.Mouse.MoveAsync(p.X, p.Y);
            await Task.Delay(30);
        }
        await player.Page.Mouse.UpAsync();
    }

    [SkippableFact]
    public async Task The_shop_opens_from_the_map_sells_a_coin_pack_through_the_purchase_face_pays_a_watched_ad_and_scrolls()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await OnTheMap(session, host, _out);

        await OpenShopFromHeartsPlus(player);
        await player.Screenshot("shop-open.png");
        var coins = await host.Game.InvokeAsync(_ => App.m_user.m_coins);
        await player.Press<StoreDialog>(DialogTypes.STORE_DIALOG, d => d.m_buyCoinsButtons[0],
            () => PromptOpen(Meadowglass.Engine.Services.HostPromptKind.Purchase), "the first coin pack's buy button");
        await SeeOverlay(player, "#purchase");
        // The confirm sheet names the product as the store lists it, never by its id.
        Assert.Equal("$1.99", await player.Page.TextContentAsync("#purchase-price"));
        Assert.Equal("200 Coins", await player.Page.TextContentAsync("#purchase-product"));
        await player.Screenshot("shop-purchase-face.png");
        await player.Page.ClickAsync("#purchase-buy");
        var bought = CommonFunctions.SeparateDigits((coins + 200).ToString(Globals.gTryParseCulture));
        await player.WaitFor(() => App.m_user.m_coins == coins + 200 && Shop == null && CoinsShown() == bought,
            "200 coins in the profile and on the counter, the shop closed");
        Assert.True(await host.Game.InvokeAsync(_ => App.m_user.IsWasRealPurchase(CommonFunctions.CoinsSku(200))));
        await player.Screenshot("shop-coins-bought.png");

        await OpenShopFromCoinsCounter(player);
        var ladder = await host.Game.InvokeAsync(_ => (Globals.gStoreAdPanleInfo!.GetPrizeName(1), Globals.gStoreAdPanleInfo.m_activeOfferId));
        Assert.Equal(1, ladder.Item2);
        await player.WaitFor(() => App.IsAdAvailable(false), "a rewarded ad loaded");
        await player.Press<StoreDialog>(DialogTypes.STORE_DIALOG, d => d.m_showAdButtons.Count > 0 ? d.m_showAdButtons[0] : null,
            () => PromptOpen(Meadowglass.Engine.Services.HostPromptKind.Ad), "the ad prize's watch button");
        await SeeOverlay(player, "#ad");
        await player.Screenshot("shop-ad-face.png");
        // The ad face counts down and pays out: the ladder's first prize is the player's and the next step waits.
        await player.WaitFor(() => Globals.gStoreAdPanleInfo!.m_activeOfferId == 2, "the first ad prize paid", 20);
        Assert.True(await player.Page.IsHiddenAsync("#ad"));

        // The shop holds its buttons a moment after paying an ad prize.
        await player.WaitFor(() => Shop is { HoldsPresses: false }, "the shop taking presses again");
        await player.Press<StoreDialog>(DialogTypes.STORE_DIALOG, d => d.m_moreButton, () => Shop is { m_maximized: true }, "the more button");
        await player.WaitFor(() => Shop is { m_moveTilesTween: null } s && MathF.Abs(s.m_tilesRootObj!.LocalPosition.X - 10f) < 1f,
            "the row at rest after its show-off", 10);
        var before = await host.Game.InvokeAsync(_ => Shop!.m_tilesRootObj!.LocalPosition.X);
        await DragRow(player, new Vector2(200f, -150f), -500f);
        await player.WaitFor(() => Shop is { m_moveTilesTween: null, m_inDragMode: false }, "the row at rest after the drag", 10);
        var after = await host.Game.InvokeAsync(_ => Shop!.m_tilesRootObj!.LocalPosition.X);
        _out.WriteLine($"row x {before} -> {after}");
        Assert.True(after < before - 200f, $"the row followed the drag: {before} -> {after}");
        await player.Screenshot("shop-maximised-dragged.png");
    }
}
