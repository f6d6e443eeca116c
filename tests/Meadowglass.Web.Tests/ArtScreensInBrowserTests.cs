using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// The pictures to look at when the art changes: a board of each world, a tutorial, the win dialog, the
/// map, the shop and the location picker, at a phone's width. The test fails on a page error or a
/// sprite the page cannot load.
/// </summary>
[LongRoad(42)]
public class ArtScreensInBrowserTests(ITestOutputHelper output)
{
    private const int Seed = 20240619;
    private static readonly int[] s_worlds = [1, 5, 12, 19, 26, 33];

    // Two cards: taking the open three of clubs on the two wins the level.
    private static readonly string WinText = string.Join("\n",
        "<Level force_opened_card=\"2_clubs\">",
        "  <Object image=\"3_clubs\" center_pos=\"540 900\" render_queue=\"1\" />",
        "</Level>");

    private static GameApp App => RoadPlayer.App;

    // A picture is taken once the page has every sprite it asked for: a new one loads over a few frames.
    private static async Task Shot(RoadPlayer player, string name)
    {
        await player.WaitGameSeconds(1f, name + " at rest");
        await player.Page.WaitForFunctionAsync("window.meadowglass.imagesPending === 0", null,
            new Microsoft.Playwright.PageWaitForFunctionOptions { Timeout = 20000 });
        await player.Screenshot(name);
    }

    private static bool Settled() =>
        App.m_dialogs.All(d => d is { m_inShowProccess: false, m_inShowDialogDelay: false }) && !App.IsTransfertTo();

    [SkippableFact]
    public async Task A_board_of_each_world_a_tutorial_the_win_dialog_the_map_the_shop_and_the_picker_are_drawn()
    {
        await using var session = await BrowserSession.StartAsync(output);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, output);
        var missing = new List<string>();
        var errors = new List<string>();
        player.Page.PageError += (_, e) => { lock (errors) errors.Add(e); };
        player.Page.Response += (_, r) => { if (r.Status == 404 && !r.Url.EndsWith("/favicon.ico", StringComparison.Ordinal)) lock (missing) missing.Add(r.Url); };
        await player.WaitFor(() => RoadPlayer.Board is { m_cardsUnfoldfinished: true } && RoadPlayer.ScreenClear(), "the first level");

        foreach (var location in s_worlds)
        {
            await player.EnterFixtureLevel(location, 2, null);
            await Shot(player, $"art-board-{location:00}.png");
        }

        await host.Game.InvokeAsync(_ => Globals.gTutorialsOff = false);
        await player.EnterFixtureLevel(9, 1, null, untilItTakesTaps: false);
        await player.WaitFor(() => RoadPlayer.Tutorial is { m_inShowProccess: false }, "the location's tutorial");
        await Shot(player, "art-tutorial.png");
        await host.Game.InvokeAsync(_ =>
        {
            Globals.gTutorialsOff = true;
            foreach (var d in App.m_dialogs.ToList()) d.Close(1f, 0f);
            return 0;
        });
        await player.WaitFor(() => App.m_dialogs.Count == 0, "the tutorial closed");

        await player.EnterFixtureLevel(1, 3, WinText);
        await player.TakeCard("3_clubs");
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.WIN_DIALOG, d => ((WinDialog)d).m_continueButton), "the win dialog");
        await Shot(player, "art-win.png");
        await player.Press<WinDialog>(DialogTypes.WIN_DIALOG, d => d.m_continueButton, () => RoadPlayer.ChangedTo("map"), "the win dialog's continue");
        await player.WaitFor(() => RoadPlayer.Map != null && Settled(), "the map");
        await host.Game.InvokeAsync(_ => { foreach (var d in App.m_dialogs.ToList()) d.Close(1f, 0f); return 0; });
        await player.WaitFor(() => App.m_dialogs.Count == 0 && Settled(), "the map's dialogs closed");
        await Shot(player, "art-map.png");

        await host.Game.InvokeAsync(_ => { App.CreateStoreDialog(); return 0; });
        await player.WaitFor(() => App.GetDialog(DialogTypes.STORE_DIALOG) != null && Settled(), "the shop");
        await Shot(player, "art-shop.png");
        await host.Game.InvokeAsync(_ => { foreach (var d in App.m_dialogs.ToList()) d.Close(1f, 0f); return 0; });
        await player.WaitFor(() => App.m_dialogs.Count == 0 && Settled(), "the shop closed");

        // The location picker, whose cards show each location's own scene.
        await player.ClickUntil("the map button", () => RoadPlayer.Map?.m_mapButton, () => RoadPlayer.Map is { m_inSelectMapBackMode: true });
        await Shot(player, "art-picker.png");

        lock (missing) Assert.Empty(missing);
        lock (errors) Assert.Empty(errors);
    }
}
