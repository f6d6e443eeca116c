using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// In Chromium: the developer build's level auto-tester, switched on by the host's setting and
/// started by its button, plays a level to its end; and the page's bell lists the notifications
/// that leaving the game schedules, until the game has the focus again.
/// </summary>
public class DeveloperBuildBrowserTests
{
    private const int Seed = 20261218;
    private readonly ITestOutputHelper _out;

    public DeveloperBuildBrowserTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    [SkippableFact]
    public async Task The_test_level_button_of_the_developer_build_plays_the_level_to_its_end()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            foreach (var level in new[] { 1, 2 }) app.m_user.SetFlag($"lr_1_{level}", "3");
            app.m_user.SetFlag("was_combo_tutor", "yes");
        }, Seed, new Dictionary<string, string?> { ["Meadowglass:DeveloperBuild"] = "true" }, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.WaitFor(() => RoadPlayer.LevelStartOpen() || (RoadPlayer.Map is { m_lockMouseInputTime: <= 0f } && App.m_dialogs.Count == 0),
            "the map or the offered start dialog");
        if (!await host.Game.InvokeAsync(_ => RoadPlayer.LevelStartOpen()))
            await host.Game.InvokeAsync(_ => RoadPlayer.Map!.CreateLevelStartDialog(1, 3, 0f) != null);
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the level-start dialog");
        await player.WaitForLevel(1, 3);
        Assert.True(await host.Game.InvokeAsync(_ => Globals.gNeedCheatButtons));

        // Two runs of this level alone, so that the test sees its end.
        var results = new List<string>();
        await host.Game.InvokeAsync(_ =>
        {
            LevelTesterInfo.m_iterationsCount = 2;
            Globals.gLevelTesterInfo.SetLevelList(Array.Empty<(int, int)>());
            Globals.gLevelTesterInfo.m_onLevelResult = line => { lock (results) results.Add(line); };
            return 0;
        });
        // The options press brings the developer buttons in and opens the options dialog, which Escape closes.
        await player.ClickUntil("the options button", RoadPlayer.BoardTakesTaps, () => RoadPlayer.Board!.m_optionsButton,
            () => App.GetDialog(DialogTypes.OPTIONS_DIALOG) != null);
        await player.WaitFor(() => App.GetDialog(DialogTypes.OPTIONS_DIALOG) is { m_inShowProccess: false }, "the options dialog shown");
        await player.Page.Keyboard.PressAsync("Escape");
        await player.ClickUntil("test Level super speed", RoadPlayer.BoardTakesTaps, () => RoadPlayer.Board!.m_testLevelSuperSpeedButton,
            () => Globals.gLevelTesterInfo.m_active);
        await player.WaitFor(() => RoadPlayer.Board?.m_overCardsAndHudLayer?.FindChild(GameBoard.TestLevelInfoName) != null, "the tester's totals");
        await player.Screenshot("developer-build-tester.png");
        await player.WaitFor(() => !Globals.gLevelTesterInfo.m_active, "the tester's two runs of the level", 120);
        string line;
        lock (results) line = Assert.Single(results);
        Assert.Matches(@"^Level - 1 3 lose - \d+ win - \d+ ", line);
        // What the board and the tester show when the speed is not given back, and what the game logged last.
        var (timeScale, state) = await host.Game.InvokeAsync(rt => (Meadowglass.Engine.Time.TimeScale,
            $"tester active {Globals.gLevelTesterInfo.m_active}, cards {RoadPlayer.Board?.m_cards.Count}, stock {RoadPlayer.Board?.m_deck?.m_deckCardNames.Count}, "
            + $"unfolded {RoadPlayer.Board?.m_cardsUnfoldfinished}; log: " + string.Join(" | ", rt.LogSink.Lines.TakeLast(12).Select(l => l.Message))));
        Assert.True(timeScale == 1f, $"time scale {timeScale} after the tester's end: {state}");
        Assert.True(File.Exists(Path.Combine(host.DataPath, LevelTesterInfo.ResultFileName)));
    }

    [SkippableFact]
    public async Task Leaving_the_game_lists_its_notifications_in_the_bell_and_coming_back_clears_them()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.WaitFor(() => Globals.gGameApp?.m_user != null && RoadPlayer.Board != null, "the first level");
        var page = player.Page;

        await page.EvaluateAsync("() => window.dispatchEvent(new Event('blur'))");
        await player.WaitFor(() => Globals.gGameApp!.m_user != null && host.Game.Settings != null
            && Meadowglass.Engine.Runtime.Current.Services.Notifications.Scheduled.Count > 0, "the notifications scheduled");
        var scheduled = await host.Game.InvokeAsync(rt => rt.Services.Notifications.Scheduled
            .Select(n => (n.Notification.Title, n.Notification.Text, Seconds: (n.FireAtMs - rt.Services.Clock.NowMilliseconds) / 1000)).ToList());
        Assert.True(scheduled.Count >= 4, $"{scheduled.Count} scheduled");
        await page.WaitForFunctionAsync($"() => document.getElementById('notes-count').textContent === '{scheduled.Count}'",
            null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await page.ClickAsync("#notes-button");
        var items = await page.Locator("#notes-list li").AllTextContentsAsync();
        Assert.Equal(scheduled.Count, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var (title, text, seconds) = scheduled[i];
            Assert.StartsWith($"{title}: {text} (in ", items[i]);
            var shown = long.Parse(items[i][(items[i].LastIndexOf("(in ", StringComparison.Ordinal) + 4)..^3], System.Globalization.CultureInfo.InvariantCulture);
            // The page's list was sent before the times above were read, so it shows as much time left or a little more.
            Assert.InRange(shown, seconds, seconds + 5);
        }
        var reminderTexts = await host.Game.InvokeAsync(_ => Enumerable.Range(GameApp.ReminderFirstTextId, GameApp.ReminderLastTextId - GameApp.ReminderFirstTextId + 1)
            .Select(id => App.GetGameText(id)).ToList());
        // The four reminders: after 120, 180, 240 and 300 times 22 minutes.
        var reminders = scheduled.Where(n => reminderTexts.Contains(n.Text)).Select(n => n.Seconds).Order().ToList();
        Assert.Equal(new[] { 120, 180, 240, 300 }, reminders.Select(s => (int)Math.Round(s / (22 * 60.0))));
        await player.Screenshot("notifications-bell.png");

        await page.EvaluateAsync("() => window.dispatchEvent(new Event('focus'))");
        await page.WaitForFunctionAsync("() => document.getElementById('notes-count').textContent === '0'",
            null, new PageWaitForFunctionOptions { Timeout = 20000 });
        Assert.Empty(await host.Game.InvokeAsync(rt => rt.Services.Notifications.Scheduled.ToList()));
        Assert.Empty(await page.Locator("#notes-list li").AllTextContentsAsync());
    }
}
