using Meadowglass.Engine;
using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>A small level with a holder, a bear and a swamp slug, played to a win in Chromium by clicks.</summary>
public class ObstacleRoadTests
{
    private const int Seed = 20240611;
    private const int Location = 5;
    private const int Level = 3;
    private readonly ITestOutputHelper _out;

    public ObstacleRoadTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    // Level units, y down. The 3 of clubs hides the slug; the 4 of diamonds lies over the holder, which
    // holds the face-down 5 of spades; the mushrooms and the bear stand apart from the cards.
    private static readonly string LevelText = string.Join("\n",
        "<Level force_opened_card=\"2_clubs\">",
        "  <Object image=\"swamp_slug\" center_pos=\"200 420\" render_queue=\"1\" />",
        "  <Object image=\"3_clubs\" center_pos=\"200 420\" render_queue=\"2\" />",
        "  <Object image=\"5_spades\" center_pos=\"540 470\" render_queue=\"1\" command_2=\"closed\" />",
        "  <Object image=\"holder_card\" center_pos=\"540 450\" render_queue=\"2\" />",
        "  <Object image=\"4_diamonds\" center_pos=\"540 400\" render_queue=\"3\" />",
        "  <Object image=\"6_hearts\" center_pos=\"880 420\" render_queue=\"1\" />",
        "  <Object image=\"7_clubs\" center_pos=\"330 800\" render_queue=\"1\" />",
        "  <Object image=\"8_diamonds\" center_pos=\"750 800\" render_queue=\"1\" />",
        "  <Object image=\"swamp_mushroom\" center_pos=\"150 1230\" render_queue=\"1\" />",
        "  <Object image=\"swamp_mushroom\" center_pos=\"420 1230\" render_queue=\"1\" />",
        "  <Object image=\"bear_2\" center_pos=\"800 1180\" render_queue=\"1\" />",
        "</Level>");

    public static CardsLocker? Locker(string kind) =>
        RoadPlayer.Board?.m_cardsLayer?.Children.Select(o => o.GetComponent<CardsLocker>()).FirstOrDefault(l => l?.m_name == kind);

    // A hammer under the 3 of clubs; three face-down cards under stones, spread over the layout.
    private static readonly string StoneWaveText = string.Join("\n",
        "<Level force_opened_card=\"2_clubs\">",
        "  <Object image=\"hammer\" center_pos=\"540 420\" render_queue=\"1\" />",
        "  <Object image=\"3_clubs\" center_pos=\"540 420\" render_queue=\"2\" />",
        "  <Object image=\"random_card_stone\" center_pos=\"200 800\" render_queue=\"1\" />",
        "  <Object image=\"random_card_stone\" center_pos=\"880 800\" render_queue=\"1\" />",
        "  <Object image=\"random_card_stone\" center_pos=\"540 1200\" render_queue=\"1\" />",
        "</Level>");

    [SkippableFact]
    public async Task A_hammer_uncovered_by_a_click_breaks_every_stone_in_one_wave()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.EnterFixtureLevel(Location, Level, StoneWaveText);
        Func<int> stones = () => RoadPlayer.Board!.m_cards.Count(c => c.m_attachedLocker?.m_name == "stone_card");
        Assert.Equal(3, await host.Game.InvokeAsync(_ => stones()));
        await player.TakeCard("3_clubs");
        await player.WaitFor(() => Locker("hammer")?.m_lockerDeleteEffectStarted == true, "the hammer struck", 10);
        await player.WaitFor(() => stones() < 3, "the wave reached a stone", 10);
        await player.Screenshot("obstacles-stone-wave.png");
        await player.WaitFor(() => stones() == 0 && RoadPlayer.Board!.m_cards.All(c => c.m_opened), "every stone broken and its card open", 15);
        await player.Screenshot("obstacles-stone-wave-cleared.png");
    }

    [SkippableFact]
    public async Task A_level_with_a_holder_a_bear_and_a_swamp_slug_is_won_by_clicks()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        // A new player starts on level 1-1; from there the fixture level is entered the way the level tools enter one.
        await player.EnterFixtureLevel(Location, Level, LevelText);
        Assert.True(await host.Game.InvokeAsync(_ => Locker("bear")?.m_bearTask?.m_values.Count == 2), "the bear shows two wishes");
        await player.Screenshot("obstacles-appeared.png");

        var shotLeaving = false;
        await player.PlayToEnd(afterMove: async _ =>
        {
            if (shotLeaving || !await host.Game.InvokeAsync(_ => Locker("holder_card")?.m_lockerDeleteEffectStarted == true)) return;
            shotLeaving = true;
            await player.Screenshot("obstacles-leaving.png");
        });

        Assert.Equal(0, await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_cards.Count));
        await player.WaitFor(() => Locker("swamp_slug")?.m_lockerDeleteEffectStarted == true
                                   && Locker("bear")?.m_lockerDeleteEffectStarted == true, "the slug and the bear gone", 15);
        // Leaving is an animation of its own: the last locker goes from the board's list when it ends.
        await player.WaitFor(() => RoadPlayer.Board!.m_cardLockers.Count == 0, "every obstacle has left", 15);
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.WIN_DIALOG, d => ((WinDialog)d).m_continueButton), "the win dialog");
        await player.Screenshot("obstacles-won.png");
        Assert.True(shotLeaving);
        Assert.True(await host.Game.InvokeAsync(_ => App.m_user.GetLevelResult(Location, Level)) >= 1);
    }
}
