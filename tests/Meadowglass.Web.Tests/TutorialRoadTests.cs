using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>A new player's first level in Chromium, guided by the tutorial, with a picture of each step.</summary>
public class TutorialRoadTests
{
    private const int Seed = 20240611;
    private readonly ITestOutputHelper _out;

    public TutorialRoadTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static int Phrase() => RoadPlayer.Tutorial?.m_phraseId ?? -1;

    private static string Marker() => RoadPlayer.Tutorial?.CurrentPhrase?.m_specialMarker ?? "";

    [SkippableFact]
    public async Task A_new_player_declines_the_skip_and_the_tutorial_points_at_the_playable_cards_until_level_one_is_won()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, tutorials: true);
        var player = await RoadTests.OpenPage(session, host, _out);

        // The offer to skip: the first tap shows its answers.
        await player.WaitFor(() => App.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) is { m_inShowProccess: false }, "the skip offer");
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
            var cards = await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_cards.Count);
            await player.TapForTutorial($"playable card {n + 1}", () => RoadPlayer.Tutorial?.CurrentPhrase?.m_tutorialCard1?.Owner,
                () => RoadPlayer.Board!.m_cards.Count < cards);
            await player.WaitFor(() => Marker() != "hightlight_possible_turns" || RoadPlayer.TutorialTakesTaps(), "the next playable cards");
        }

        // Nothing fits: the stock is asked for.
        Assert.Equal("no_possible_moves", await host.Game.InvokeAsync(_ => Marker()));
        await player.Screenshot("tutorial-5-draw.png");
        await player.TapForTutorial("the stock", () => RoadPlayer.Board!.m_deck!.m_deckCardsColliderObj, () => Marker() == "finish_level");

        // The player finishes the level through the tutorial.
        await player.Screenshot("tutorial-6-finish.png");
        for (var n = 0; await host.Game.InvokeAsync(_ => RoadPlayer.Board is { m_cards.Count: > 0 } && RoadPlayer.Tutorial != null); n++)
        {
            Assert.True(n < 200, "the level is not finished through the tutorial");
            // A draw or a flight still under way would drop the tap, as it would the player's.
            await player.WaitFor(() => RoadPlayer.Board is not { m_deck: { } d } || (d.m_activeDeckCardOnOpenProcces == null && d.m_flayedToDeckCards.Count == 0),
                "the piles at rest");
            var before = await host.Game.InvokeAsync(_ => (RoadPlayer.Board!.m_cards.Count, RoadPlayer.Board.m_deck!.m_deckCardNames.Count));
            await player.TapForTutorial($"move {n + 1}", () => RoadPlayer.Board is { } b
                    ? b.GetPossibleTurnCards(b.m_deck!.m_upperCardNameAnSuit).FirstOrDefault()?.Owner ?? b.m_deck.m_deckCardsColliderObj
                    : null,
                () => RoadPlayer.Tutorial == null || RoadPlayer.Board is not { } b
                      || (b.m_cards.Count, b.m_deck!.m_deckCardNames.Count) != before);
        }
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.WIN_DIALOG, d => ((WinDialog)d).m_continueButton), "the win dialog", 60);
        await player.Screenshot("tutorial-7-won.png");
        Assert.Null(await host.Game.InvokeAsync(_ => RoadPlayer.Tutorial));
    }
}
