using System.Globalization;
using Meadowglass.Game;
using Meadowglass.Game.Tests;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// The screens whose texts run longest, in a left-to-right, a Japanese and a right-to-left table: the map
/// with an offer and a task running, the shop, the options dialog of a logged-in player and the quit
/// dialog of a level. The pictures are kept to be looked at; the page must break each text shown where the
/// engine measured it, and the game's tests check that the texts fit. The languages are played side by side.
/// </summary>
[LongRoad(27)]
public abstract class LanguageScreensInBrowserTests<TPart> where TPart : ITestPart
{
    private readonly ITestOutputHelper _out;

    protected LanguageScreensInBrowserTests(ITestOutputHelper output) { _out = output; }

    public static IEnumerable<object[]> Languages() =>
        TestParts.Of<TPart>(new[] { "English", "Japanese", "Arabic" }.Select(l => new object[] { l }), parts: 3);

    private static GameApp App => Globals.gGameApp!;

    private static bool Settled() =>
        App.m_dialogs.All(d => d is { m_inShowProccess: false, m_inShowDialogDelay: false }) && !App.IsTransfertTo();

    [SkippableTheory, MemberData(nameof(Languages))]
    public async Task The_map_shop_options_and_quit_dialog_are_drawn_in_the_language(string language)
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            for (var level = 1; level <= 20; level++) app.m_user.SetFlag($"lr_1_{level}", "3");
            for (var level = 1; level <= 10; level++) app.m_user.SetFlag($"lr_2_{level}", "3");
            app.m_user.SetFlag("update_str", Globals.gUpdateString.ToString(CultureInfo.InvariantCulture));
            app.m_user.m_coins = 500;
            CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
            Globals.gActiveOffer!.m_needShowOfferDialog = false;
        }, settings: new Dictionary<string, string?> { ["Meadowglass:SystemLanguage"] = language }, speed: RoadTests.Speed);
        var page = await session.NewPageAsync(540, 960);
        var errors = new List<string>();
        page.PageError += (_, e) => { lock (errors) errors.Add(e); };
        var player = new RoadPlayer(host, page, _out);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        await player.WaitFor(() => RoadPlayer.Map != null && Settled(), "the map");
        var lang = language.ToLowerInvariant();

        async Task Shot(string what)
        {
            await player.WaitFor(Settled, what + " settled");
            var from = await host.Game.InvokeAsync(_ => Meadowglass.Engine.Time.FrameCount);
            await player.WaitFor(() => Meadowglass.Engine.Time.FrameCount > from + 60, what + " at rest");
            await page.WaitForFunctionAsync("window.meadowglass.facesPending === 0", null, new PageWaitForFunctionOptions { Timeout = 20000 });
            await player.Screenshot($"lang-{what}-{lang}.png");
            // The page breaks every text shown where the engine measured it would.
            await PageLineCheck.SameLinesAsDrawn(host, page, _out);
        }

        async Task CloseAll(string what)
        {
            await host.Game.InvokeAsync(_ => { foreach (var d in App.m_dialogs.ToList()) d.Close(1f, 0f); return 0; });
            await player.WaitFor(() => App.m_dialogs.Count == 0, what + " left");
        }

        while (await host.Game.InvokeAsync(_ => App.m_dialogs.Count > 0)) await CloseAll("the due dialogs");
        await player.WaitFor(() => RoadPlayer.Map is { m_taskButton: not null, m_activeOfferButton: not null }, "the offer and task buttons");
        await Shot("map");

        await host.Game.InvokeAsync(_ => { App.CreateStoreDialog(); return 0; });
        await Shot("shop");
        await player.Press<StoreDialog>(DialogTypes.STORE_DIALOG, d => d.m_moreButton, () => App.GetDialog(DialogTypes.STORE_DIALOG) is StoreDialog { m_maximized: true },
            "the shop's more offers");
        var pressed = await host.Game.InvokeAsync(_ => Meadowglass.Engine.Time.FrameCount);
        // The row slides past its end and bounces back in about three seconds.
        await player.WaitFor(() => Meadowglass.Engine.Time.FrameCount > pressed + 300, "the row at rest");
        await Shot("shop-more");
        await CloseAll("the shop");

        await host.Game.InvokeAsync(_ => App.CreateRateDialog(0f) != null);
        await Shot("rate");
        await CloseAll("the rate dialog");

        await host.Game.InvokeAsync(_ => { App.FacebookLogin(); return 0; });
        await player.WaitFor(() => App.IsFBLoged(), "the login");
        while (await host.Game.InvokeAsync(_ => App.m_dialogs.Count > 0)) await CloseAll("what the login opened");
        await host.Game.InvokeAsync(_ => App.CreateOptionsDialog(false) != null);
        await Shot("options");
        await CloseAll("the options");

        // The map shows location 2, whose level 11 is next.
        await player.TapLevelOnMap(11);
        await player.WaitFor(() => RoadPlayer.LevelStartOpen(11), "the start dialog of level 11");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the level-start dialog");
        await player.WaitFor(() => RoadPlayer.BoardTakesTaps(), "the level dealt");
        await host.Game.InvokeAsync(_ => App.CreateOptionsDialog(true) != null);
        await Shot("level-options");
        await CloseAll("the level's options");
        await host.Game.InvokeAsync(_ => App.CreateExitFromLevelDialog(0f) != null);
        await Shot("quit");

        lock (errors) Assert.Empty(errors);
    }
}

public sealed class LanguageScreensInBrowserTests1(ITestOutputHelper output) : LanguageScreensInBrowserTests<TestParts.P1>(output);
public sealed class LanguageScreensInBrowserTests2(ITestOutputHelper output) : LanguageScreensInBrowserTests<TestParts.P2>(output);
public sealed class LanguageScreensInBrowserTests3(ITestOutputHelper output) : LanguageScreensInBrowserTests<TestParts.P3>(output);
