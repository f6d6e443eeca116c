using System.Globalization;
using Meadowglass.Game;
using Meadowglass.Game.Tests;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// Every kind of screen at a phone's size and at the game's own: the map, the level-start dialog, a
/// level, and the dialogs a player opens from them. The pictures are kept to be looked at; the test
/// fails on a page error or a picture that does not load. The two sizes are played side by side.
/// </summary>
[LongRoad(38)]
public abstract class ScreensInBrowserTests<TPart> where TPart : ITestPart
{
    private readonly ITestOutputHelper _out;

    protected ScreensInBrowserTests(ITestOutputHelper output) { _out = output; }

    public static IEnumerable<object[]> Sizes() =>
        TestParts.Of<TPart>(new[] { new object[] { 540, 960 }, new object[] { 1080, 1920 } }, parts: 2);

    private static GameApp App => Globals.gGameApp!;

    private static bool Settled() =>
        App.m_dialogs.All(d => d is { m_inShowProccess: false, m_inShowDialogDelay: false }) && !App.IsTransfertTo();

    [SkippableTheory, MemberData(nameof(Sizes))]
    public async Task Each_screen_is_drawn_whole_at_the_size(int width, int height)
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            for (var level = 1; level <= 3; level++) app.m_user.SetFlag($"lr_1_{level}", "3");
            // This version's what's-new notice is seen, so the map opens on itself.
            app.m_user.SetFlag("update_str", Globals.gUpdateString.ToString(CultureInfo.InvariantCulture));
            app.m_user.m_coins = 500;
        }, speed: RoadTests.Speed);
        var page = await session.NewPageAsync(width, height);
        var errors = new List<string>();
        page.PageError += (_, e) => { lock (errors) errors.Add(e); };
        var missing = new List<string>();
        page.Response += (_, r) => { if (r.Status == 404 && !r.Url.EndsWith("/favicon.ico", StringComparison.Ordinal)) lock (missing) missing.Add(r.Url); };
        var player = new RoadPlayer(host, page, _out);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        await player.WaitFor(() => RoadPlayer.Map != null && Settled(), "the map");
        var size = $"{width}x{height}";

        async Task Shot(string what)
        {
            await player.WaitFor(Settled, what + " settled");
            await player.Screenshot($"screen-{what}-{size}.png");
        }

        // Whatever is due on arrival is looked at and left, then the map itself.
        while (await host.Game.InvokeAsync(_ => App.m_dialogs.Count > 0))
        {
            var due = await host.Game.InvokeAsync(_ => App.m_dialogs[^1].m_dialogType.ToString().ToLowerInvariant());
            await Shot("due-" + due);
            await host.Game.InvokeAsync(_ => { App.m_dialogs[^1].Close(1f, 0f); return 0; });
            await player.WaitFor(() => App.m_dialogs.All(d => d.m_dialogType.ToString().ToLowerInvariant() != due), "the due dialog left");
        }
        await Shot("map");

        foreach (var (name, open) in new (string, Func<Dialog?>)[]
                 {
                     ("options", () => App.CreateOptionsDialog(false)),
                     ("shop", () => { App.CreateStoreDialog(); return App.GetDialog(DialogTypes.STORE_DIALOG); }),
                     ("wheel", () => App.CreateRouletteDialog(0f)),
                     ("star-chest", () => App.CreateChestDialog()),
                     ("rate", () => App.CreateRateDialog(0f)),
                 })
        {
            var opened = await host.Game.InvokeAsync(_ => open() != null);
            Assert.True(opened, name + " opened");
            await Shot(name);
            await host.Game.InvokeAsync(_ => { foreach (var d in App.m_dialogs.ToList()) d.Close(1f, 0f); return 0; });
            await player.WaitFor(() => App.m_dialogs.Count == 0, name + " left");
        }

        await player.TapLevelOnMap(2);
        await player.WaitFor(() => RoadPlayer.LevelStartOpen(2), "the start dialog of level 2");
        await Shot("level-start");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the level-start dialog");
        await player.WaitForLevel(1, 2);
        await player.WaitFor(() => RoadPlayer.BoardTakesTaps(), "the level dealt");
        await Shot("level");
        var paused = await host.Game.InvokeAsync(_ => App.CreateOptionsDialog(true) != null);
        Assert.True(paused);
        await Shot("level-options");
        await host.Game.InvokeAsync(_ => { foreach (var d in App.m_dialogs.ToList()) d.Close(1f, 0f); return 0; });
        await player.WaitFor(() => App.m_dialogs.Count == 0 && RoadPlayer.BoardTakesTaps(), "back in the level");
        await player.DrawOutStock();
        await Shot("out-of-moves");

        lock (errors) Assert.Empty(errors);
        lock (missing) Assert.Empty(missing);
    }
}

public sealed class ScreensInBrowserTests1(ITestOutputHelper output) : ScreensInBrowserTests<TestParts.P1>(output);
public sealed class ScreensInBrowserTests2(ITestOutputHelper output) : ScreensInBrowserTests<TestParts.P2>(output);
