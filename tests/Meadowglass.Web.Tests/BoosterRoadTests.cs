using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The joker of level 1-4 and the undo button, played by clicks in Chromium.</summary>
public class BoosterRoadTests
{
    private const int Seed = 20240611;
    private readonly ITestOutputHelper _out;

    public BoosterRoadTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static Card? Joker() => RoadPlayer.Board?.m_cards.FirstOrDefault(c => c.m_name == CommonFunctions.JokerRank);

    [SkippableFact]
    public async Task Level_four_gives_a_joker_that_the_player_plays_and_an_undo_click_brings_back()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // Levels 1 to 3 are won; the joker's tutorial level is next.
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            foreach (var level in new[] { 1, 2, 3 }) app.m_user.SetFlag($"lr_1_{level}", "3");
            app.m_user.SetFlag("was_combo_tutor", "yes");
            app.m_user.SetFlag("was_undo_tutor", "yes");
        }, Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await RoadPlayer.WaitFor(host, () => RoadPlayer.Map != null, "the map");

        await player.WaitFor(() => RoadPlayer.LevelStartOpen() || (RoadPlayer.Map is { m_lockMouseInputTime: <= 0f } && App.m_dialogs.Count == 0),
            "the map or the offered start dialog");
        // Where the map's row stands depends on what was played before; the start dialog opens as the icon's tap opens it.
        if (!await host.Game.InvokeAsync(_ => RoadPlayer.LevelStartOpen()))
            await host.Game.InvokeAsync(_ => RoadPlayer.Map!.CreateLevelStartDialog(1, 4, 0f) != null);
        Assert.Equal((1, 4), await host.Game.InvokeAsync(_ => (Globals.gMapBackdId, Globals.gGameBoardId)));

        // The dialog asks for the joker and gives it; Play then loads the level.
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_boosterJockersBtn,
            () => Globals.gNeedJockerCardsOnGameBoard == 1, "the joker of the level-start dialog");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the level-start dialog");
        await player.WaitForLevel(1, 4);

        // This road plays without the tutorials (the joker's has a road of its own); the joker is on the board.
        await player.WaitFor(() => Joker() != null, "a joker on the board");
        Assert.Equal(0, await host.Game.InvokeAsync(_ => Globals.gNeedJockerCardsOnGameBoard));
        await player.Screenshot("booster-level-4-joker.png");

        var top = await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_deck!.m_upperCardNameAnSuit);
        var joker = (await host.Game.InvokeAsync(_ => Joker()))!;
        await player.ClickUntil("the joker", RoadPlayer.BoardTakesTaps, () => joker.Owner,
            () => RoadPlayer.Board is { } b && !b.m_cards.Contains(joker));
        await player.WaitFor(RoadPlayer.BoardTakesTaps, "the joker on the waste");
        Assert.Equal("joker_wild", await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_deck!.m_upperCardNameAnSuit));
        await player.Screenshot("booster-level-4-joker-played.png");

        // The first undo is free: the joker flies back to its place and the waste shows the card before it.
        var coins = await host.Game.InvokeAsync(_ => App.m_user.m_coins);
        await player.ClickUntil("the undo button", RoadPlayer.BoardTakesTaps, () => RoadPlayer.Board?.m_deck?.m_undoObj,
            () => RoadPlayer.Board is { } b && b.m_cards.Contains(joker));
        await player.WaitFor(RoadPlayer.BoardTakesTaps, "the undo done");
        Assert.Equal(top, await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_deck!.m_upperCardNameAnSuit));
        Assert.Equal(coins, await host.Game.InvokeAsync(_ => App.m_user.m_coins));
        Assert.Equal(CommonFunctions.JokerRank, await host.Game.InvokeAsync(_ => joker.m_name));
        await player.Screenshot("booster-level-4-undone.png");
    }
}
