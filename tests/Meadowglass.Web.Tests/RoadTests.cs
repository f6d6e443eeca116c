using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The roads a player walks through the real game in Chromium, by clicks where things are drawn.</summary>
[LongRoad(53)]
public class RoadTests
{
    private const int Seed = 20240611;
    // The game's time runs this much faster than real time: the roads wait on it, never on the page.
    internal const double Speed = 8;
    private readonly ITestOutputHelper _out;

    public RoadTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    internal static async Task<RoadPlayer> OpenPage(BrowserSession session, WebTestHost host, ITestOutputHelper output)
    {
        var page = await session.NewPageAsync(540, 960);
        var errors = new List<string>();
        page.PageError += (_, e) => { lock (errors) errors.Add(e); };
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("window.meadowglass && window.meadowglass.framesDrawn > 0", null,
            new PageWaitForFunctionOptions { Timeout = 20000 });
        // The page draws its first frame before the game has started: a road reads the controller from here on.
        await RoadPlayer.WaitFor(host, () => Globals.gGameApp != null, "the game's controller");
        return new RoadPlayer(host, page, output);
    }

    /// <summary>Plays from the level-start dialog that is open, until the level's board takes taps.</summary>
    private static async Task PlayFromLevelStart(RoadPlayer player, int location, int level)
    {
        await player.WaitFor(RoadPlayer.LevelStartOpen, $"the start dialog of level {location}-{level}");
        Assert.Equal((location, level), await player.Host.Game.InvokeAsync(_ => (Globals.gMapBackdId, Globals.gGameBoardId)));
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the level-start dialog");
        await player.WaitForLevel(location, level);
    }

    private static async Task WinAndSeeWinDialog(RoadPlayer player, string shot)
    {
        await player.PlayToEnd();
        Assert.Equal(0, await player.Host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_cards.Count));
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.WIN_DIALOG, d => ((WinDialog)d).m_continueButton), "the win dialog");
        await player.Screenshot(shot);
        Assert.Equal(1, await player.Host.Game.InvokeAsync(_ => App.m_dialogs.Count(d => d.Type == DialogTypes.WIN_DIALOG)));
    }

    [SkippableFact]
    public async Task Level_one_started_from_its_dialog_is_lost_on_an_empty_stock_retried_and_won_again()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // A player who has won level 1 before starts on the map; the tutorial offer, the first combo's and the undo's
        // tutorials are behind them.
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            app.m_user.SetFlag("lr_1_1", "1");
            app.m_user.SetFlag("was_combo_tutor", "yes");
            app.m_user.SetFlag("was_undo_tutor", "yes");
        }, Seed, speed: Speed);
        var player = await OpenPage(session, host, _out);
        await RoadPlayer.WaitFor(host, () => RoadPlayer.Map != null, "the map");

        await player.TapLevelOnMap(1);
        await PlayFromLevelStart(player, 1, 1);
        var hearts = await host.Game.InvokeAsync(_ => App.m_user.m_hearts);
        await player.Screenshot("road-level-1-board.png");

        // The first empty stock ever offers five free cards and no way out; the next one can be declined.
        await player.DrawOutStock();
        if (await host.Game.InvokeAsync(_ => RoadPlayer.OffersFreeCards()))
        {
            await player.TakeFreeCards();
            await player.DrawOutStock();
        }
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton,
            () => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inLoseDialogMode: true, m_inBuyAdditionalCardsMode: false },
            "the close button of the out-of-moves dialog");
        Assert.Equal(1, await host.Game.InvokeAsync(_ => App.m_user.GetIntFlag("level_los_row", 0)));

        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => App.m_dialogs.Count == 0,
            "the play button of the lost dialog");
        await player.WaitForLevel(1, 1);
        Assert.Equal(hearts - 1, await host.Game.InvokeAsync(_ => App.m_user.m_hearts));

        await WinAndSeeWinDialog(player, "road-level-1-won.png");
        Assert.True(await host.Game.InvokeAsync(_ => App.m_user.GetLevelResult(1, 1)) >= 1);
    }

    [SkippableFact]
    public async Task A_new_player_wins_level_one_arrives_on_the_map_taps_level_two_and_plays_it()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: Speed);
        var player = await OpenPage(session, host, _out);

        await player.WaitForLevel(1, 1);
        await WinAndSeeWinDialog(player, "road-new-player-level-1-won.png");
        await player.Press<WinDialog>(DialogTypes.WIN_DIALOG, d => d.m_continueButton, () => RoadPlayer.ChangedTo("map"),
            "the continue button of the win dialog");

        // Back on the map the stars fly to the chest and the next level's start dialog is offered; the player
        // puts it away and picks level 2 on the map.
        await player.WaitFor(() => RoadPlayer.Map is { m_maxAvailableLevel: 2 } && RoadPlayer.LevelStartOpen(), "the map offering level 2");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton, () => App.m_dialogs.Count == 0,
            "the close button of the offered start dialog");
        await player.Screenshot("road-map.png");
        await player.TapLevelOnMap(2);
        await PlayFromLevelStart(player, 1, 2);
        await player.Screenshot("road-level-2-board.png");

        await WinAndSeeWinDialog(player, "road-level-2-won.png");
        Assert.True(await host.Game.InvokeAsync(_ => App.m_user.GetLevelResult(1, 2)) >= 1);
    }
}
