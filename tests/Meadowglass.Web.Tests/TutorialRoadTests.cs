using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>A new player's first level in Chromium, guided by the tutorial, with a picture of each step.</summary>
[LongRoad(60)]
public class TutorialRoadTests
{
    private const int Seed = 20240611;
    private readonly ITestOutputHelper _out;

    public TutorialRoadTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static int Phrase() => RoadPlayer.Tutorial?.m_phraseId ?? -1;

    /// <summary>
    /// The map's tutorial of the shop's free coins, opened by name (the map's chain of due dialogs that
    /// would open it is not built): a click beside the coins button does nothing, a click on it opens the shop.
    /// </summary>
    [SkippableFact]
    public async Task The_maps_shop_tutorial_points_at_the_coins_button_and_its_click_opens_the_shop()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app => app.m_user.SetFlag("lr_1_1", "3"), Seed, tutorials: true, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.WaitFor(() => RoadPlayer.Map is { m_lockMouseInputTime: <= 0f } && RoadPlayer.ScreenClear(), "the map");
        // An offered start dialog goes first.
        if (await host.Game.InvokeAsync(_ => RoadPlayer.LevelStartOpen()))
            await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton, () => App.m_dialogs.Count == 0,
                "the close button of the offered start dialog");
        await player.WaitFor(() => App.m_dialogs.Count == 0, "no dialog on the map");
        await host.Game.InvokeAsync(_ => App.CreateTutorialDialog("store_ad_tutor", 0f) != null);
        await player.WaitFor(RoadPlayer.TutorialTakesTaps, "the shop tutorial");
        await player.Screenshot("tutorial-map-shop.png");
        Assert.Equal("yes", await host.Game.InvokeAsync(_ => App.m_user.GetFlag("was_store_ad_tutor")));
        await player.TapNothingForTutorial("the coins button");
        Assert.Equal("store_ad_tutor", await player.AnswerTutorialPhrase());
        await player.WaitFor(() => App.GetDialog(DialogTypes.STORE_DIALOG) is { m_inShowProccess: false }, "the shop");
        await player.Screenshot("tutorial-map-shop-opened.png");
    }

    [SkippableFact]
    public async Task Level_four_brings_the_jokers_tutorial_and_play_brings_the_undo_tutorial_and_the_combos_when_it_comes()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            foreach (var level in new[] { 1, 2, 3 }) app.m_user.SetFlag($"lr_1_{level}", "3");
        }, Seed, tutorials: true, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await RoadPlayer.WaitFor(host, () => RoadPlayer.Map != null, "the map");

        // Level 4 gives its joker free and will not start without it; its start dialog may be offered already.
        await player.WaitFor(() => RoadPlayer.LevelStartOpen() || (RoadPlayer.Map is { m_lockMouseInputTime: <= 0f } && App.m_dialogs.Count == 0),
            "the map or the offered start dialog");
        if (!await host.Game.InvokeAsync(_ => RoadPlayer.LevelStartOpen(4))) await player.TapLevelOnMap(4);
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_boosterJockersBtn,
            () => Globals.gNeedJockerCardsOnGameBoard == 1, "the joker of the level-start dialog");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the level-start dialog");

        await player.WaitFor(() => RoadPlayer.Tutorial is { m_tutorialName: "joker_tutor", m_inShowProccess: false }, "the joker's tutorial", 40);
        await player.Screenshot("tutorial-joker-1.png");
        Assert.Equal("joker_tutor_step_1", await player.AnswerTutorialPhrase());
        await player.WaitFor(() => RoadPlayer.Tutorial == null || RoadPlayer.TutorialTakesTaps(), "the joker's second phrase");
        await player.Screenshot("tutorial-joker-2.png");
        await player.AnswerTutorial("joker_tutor");

        // A draw while a card still fits brings the undo's tutorial, which takes the draw back.
        await player.WaitFor(() => RoadPlayer.BoardTakesTaps(), "play after the joker");
        Assert.NotEmpty(await host.Game.InvokeAsync(_ => RoadPlayer.Board!.GetPossibleTurnCards(RoadPlayer.Board.m_deck!.m_upperCardNameAnSuit)));
        await player.DrawFromStock();
        await player.WaitFor(() => RoadPlayer.Tutorial is { m_tutorialName: "undo", m_inShowProccess: false }, "the undo's tutorial");
        await player.Screenshot("tutorial-undo.png");
        var stock = await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_deck!.m_deckCardNames.Count);
        await player.AnswerTutorial("undo");
        await player.WaitFor(() => RoadPlayer.Board!.m_deck!.m_deckCardNames.Count == stock + 1, "the draw taken back");

        var seen = new List<string>();
        await player.PlayToEnd(tutorials: seen);
        _out.WriteLine("tutorials during play: " + string.Join(", ", seen));
        // The first combo of five comes only when the play makes one; when it did, its tutorial ran.
        if (await host.Game.InvokeAsync(_ => App.m_user.GetFlag("was_combo_tutor")) == "yes") Assert.Contains("first_combo", seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Equal("yes", await host.Game.InvokeAsync(_ => App.m_user.GetFlag("was_joker_tutor")));
    }

    private static string Marker() => RoadPlayer.Tutorial?.CurrentPhrase?.m_specialMarker ?? "";

    [SkippableFact]
    public async Task A_new_player_declines_the_skip_and_the_tutorial_points_at_the_playable_cards_until_level_one_is_won()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, tutorials: true, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);

        // The offer to skip: the first tap shows its answers.
        await player.WaitFor(() => App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) is { m_inShowProccess: false }, "the skip offer");
        await player.WaitFor(() => App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG)?.Owner.FindChild("bubble_root")
            ?.GetComponent<Meadowglass.Engine.UI.CanvasGroup>() is { Alpha: >= 0.99f }, "the fairy's question");
        await player.Screenshot("tutorial-1-skip-offer.png");
        await RoadPlayer.ClickWorld(host, player.Page, RoadPlayer.FreeSpot);
        await player.WaitFor(() => App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) is SkipTutorAndLevelsDialog { m_noButton.ActiveSelf: true },
            "the skip offer's answers");
        await player.Press<SkipTutorAndLevelsDialog>(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG, d => d.m_noButton,
            () => RoadPlayer.Tutorial is { m_tutorialName: "level_1" }, "No on the skip offer");

        // The first two phrases go on with any tap.
        await player.WaitFor(RoadPlayer.TutorialTakesTaps, "the first phrase");
        await player.Screenshot("tutorial-2-all-cards.png");
        await player.TapForTutorial("the first phrase", null, () => Phrase() == 1);
        await player.WaitFor(RoadPlayer.TutorialTakesTaps, "the second phrase");
        await player.Screenshot("tutorial-3-open-card.png");
        await player.TapForTutorial("the second phrase", null, () => Phrase() == 2);

        // The two playable cards are lifted and wait for the tap; a tap beside them does nothing.
        await player.WaitFor(RoadPlayer.TutorialTakesTaps, "the playable cards");
        Assert.True(await host.Game.InvokeAsync(_ => RoadPlayer.Tutorial!.CurrentPhrase is { m_tutorialCard1: not null, m_tutorialCard2: not null }));
        await player.Screenshot("tutorial-4-playable-cards.png");
        await player.TapNothingForTutorial("the playable cards");
        for (var n = 0; await host.Game.InvokeAsync(_ => Marker()) == "hightlight_possible_turns"; n++)
        {
            Assert.True(n < 20, "the playable cards never run out");
            await player.AnswerTutorialPhrase();
        }

        // Nothing fits: the stock is asked for.
        Assert.Equal("no_possible_moves", await host.Game.InvokeAsync(_ => Marker()));
        await player.Screenshot("tutorial-5-draw.png");
        Assert.Equal("no_possible_moves", await player.AnswerTutorialPhrase());
        Assert.Equal("finish_level", await host.Game.InvokeAsync(_ => Marker()));

        // The player finishes the level through the tutorial.
        await player.Screenshot("tutorial-6-finish.png");
        for (var n = 0; await host.Game.InvokeAsync(_ => RoadPlayer.Board is { m_cards.Count: > 0 } && RoadPlayer.Tutorial != null); n++)
        {
            Assert.True(n < 200, "the level is not finished through the tutorial");
            // A draw or a flight still under way would drop the tap, as it would the player's.
            await player.WaitFor(() => RoadPlayer.Board is not { m_deck: { } d } || (d.m_activeDeckCardOnOpenProcces == null && d.m_flayedToDeckCards.Count == 0),
                "the piles at rest");
            await player.AnswerTutorialPhrase();
        }
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.WIN_DIALOG, d => ((WinDialog)d).m_continueButton), "the win dialog", 60);
        await player.Screenshot("tutorial-7-won.png");
        Assert.Null(await host.Game.InvokeAsync(_ => App.GetDialog(DialogTypes.TUTORIAL_DIALOG)));
    }
}
