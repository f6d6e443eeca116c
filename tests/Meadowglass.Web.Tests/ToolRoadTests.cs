using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>A hammer strikes a stone and an add-cards obstacle sends its cards to the stock, played by clicks in Chromium.</summary>
public class ToolRoadTests
{
    private const int Seed = 20240612;
    private const int Location = 5;
    private const int Level = 3;
    private readonly ITestOutputHelper _out;

    public ToolRoadTests(ITestOutputHelper output) { _out = output; }

    // Level units, y down. The 6 of clubs hides the hammer, the 7 of clubs the add-cards obstacle; the
    // stone lies on a card of its own, the 2 of hearts keeps the level going.
    private static readonly string LevelText = string.Join("\n",
        "<Level force_opened_card=\"5_clubs\">",
        "  <Object image=\"hammer\" center_pos=\"300 450\" render_queue=\"1\" />",
        "  <Object image=\"6_clubs\" center_pos=\"300 450\" render_queue=\"2\" />",
        "  <Object image=\"add_cards_2\" center_pos=\"780 450\" render_queue=\"1\" />",
        "  <Object image=\"7_clubs\" center_pos=\"780 450\" render_queue=\"2\" />",
        "  <Object image=\"random_card_stone\" center_pos=\"540 850\" render_queue=\"1\" />",
        "  <Object image=\"2_hearts\" center_pos=\"540 1250\" render_queue=\"1\" />",
        "</Level>");

    private static CardsLocker? Locker(string kind) =>
        RoadPlayer.Board?.m_cardsLayer?.Children.Select(o => o.GetComponent<CardsLocker>()).FirstOrDefault(l => l?.m_name == kind);

    [SkippableFact]
    public async Task A_hammer_breaks_the_stone_and_added_cards_fly_to_the_stock()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.EnterFixtureLevel(Location, Level, LevelText);
        var stock = await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_deck!.m_deckCardNames.Count);

        // The hammer and the stone leave the board once struck: both are watched from before the take on.
        await player.AfterWaitFor(
            () => player.AfterWaitFor(() => player.TakeCard("6_clubs"), () => Locker("hammer")?.m_lockerDeleteEffectStarted == true, "the hammer uncovered"),
            () => Locker("stone_card")?.m_lockerDeleteEffectStarted == true, "the stone struck", 10);
        await player.Screenshot("tool-strike-hammer.png");
        await player.WaitFor(() => RoadPlayer.Board!.m_cards.All(c => c.m_attachedLocker?.m_name != "stone_card"), "the stone gone", 10);

        await player.AfterWaitFor(() => player.TakeCard("7_clubs"),
            () => RoadPlayer.Board!.m_overCardsAndHudLayer!.Children.Any(o => o.Name == "add_card_from_locker"), "an added card flying", 10);
        await player.Screenshot("flight-to-stock-add-cards.png");
        await player.WaitFor(() => RoadPlayer.Board!.m_deck!.m_deckCardNames.Count == stock + 2, "two cards more in the stock", 15);
    }
}
