using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The page around the game in Chromium: its own controls stay off the game, and an ended game says so.</summary>
public class PageTests
{
    private readonly ITestOutputHelper _out;

    public PageTests(ITestOutputHelper output) { _out = output; }

    private static async Task<IPage> Open(BrowserSession session, WebTestHost host, int width, int height)
    {
        var page = await session.NewPageAsync(width, height);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        return page;
    }

    private static bool Overlap(LocatorBoundingBoxResult a, LocatorBoundingBoxResult b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 800)]
    public async Task The_notifications_bell_and_the_warning_never_cover_the_game(int width, int height)
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync();
        var page = await Open(session, host, width, height);
        var bell = page.Locator("#notes-button");
        await bell.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 20000 });
        await page.EvaluateAsync("() => { const w = document.getElementById('warning'); w.textContent = 'x'; w.hidden = false; }");
        var screen = (await page.Locator("#screen").BoundingBoxAsync())!;
        foreach (var control in new[] { bell, page.Locator("#warning") })
        {
            var box = (await control.BoundingBoxAsync())!;
            Assert.False(Overlap(box, screen), $"{box.X},{box.Y} {box.Width}x{box.Height} lies on the game at {screen.X},{screen.Y} {screen.Width}x{screen.Height}");
        }
        // The game still gets the most of the window it can.
        Assert.True(screen.Height >= height - 40 || screen.Width >= width - 2, $"{screen.Width}x{screen.Height}");
    }

    [SkippableFact]
    public async Task Exit_in_the_quit_dialog_shows_the_player_that_the_game_has_ended()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app => app.m_user.SetFlag("lr_1_1", "3"), speed: RoadTests.Speed);
        var page = await Open(session, host, 540, 960);
        var player = new RoadPlayer(host, page, _out);
        await player.WaitFor(() => RoadPlayer.Map != null && RoadPlayer.App.m_dialogs.Count == 0, "the map with no dialog");

        await page.Keyboard.PressAsync("Escape");
        await player.Press<AndroidExitDialog>(DialogTypes.ANDROID_EXIT_DIALOG, d => d.m_exitButton, () => host.Game.Ended,
            "the exit button of the quit dialog");
        await page.WaitForFunctionAsync("() => document.getElementById('status').textContent.includes('ended') && !document.getElementById('status').hidden",
            null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserTests.Artifact("game-ended.png") });
        Assert.False(await page.EvaluateAsync<bool>("window.meadowglass.connected"));
    }

    [SkippableFact]
    public async Task The_notice_of_a_blocked_link_goes_by_itself_or_on_a_tap()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync();
        var page = await session.NewPageAsync(540, 960);
        // A browser that blocks pop-ups hands back no window.
        await page.AddInitScriptAsync("window.open = () => null;");
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        const string shown = "() => !document.getElementById('status').hidden && document.getElementById('status').textContent.includes('wanted to open')";
        const string gone = "() => document.getElementById('status').hidden";

        async Task OpenLink() => await host.Game.InvokeAsync(rt => rt.Services.Urls.Open("https://example.com/"));
        await OpenLink();
        await page.WaitForFunctionAsync(shown, null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await page.WaitForFunctionAsync(gone, null, new PageWaitForFunctionOptions { Timeout = 20000 });

        await OpenLink();
        await page.WaitForFunctionAsync(shown, null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await page.Mouse.ClickAsync(270, 100);
        Assert.True(await page.EvaluateAsync<bool>(gone), "the notice is still over the game after a tap");
    }
}
