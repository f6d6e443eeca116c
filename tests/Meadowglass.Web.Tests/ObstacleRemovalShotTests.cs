using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// Every obstacle kind leaving the board in Chromium: a level of up to nine kinds starts all their
/// removals at once, and the page is shot with the clock held a moment in, while each kind plays its
/// own end, and again later; the caustic light of the water kinds shows in the first shots.
/// </summary>
[LongRoad(65)]
public class ObstacleRemovalShotTests
{
    private const int Seed = 20240611;
    private readonly ITestOutputHelper _out;

    public ObstacleRemovalShotTests(ITestOutputHelper output) { _out = output; }

    private static readonly string[][] Groups =
    {
        ["random_card_stone", "random_card_snow", "random_card_leaf", "random_card_rose_red_1", "random_card_swamp", "random_card_key", "random_card_forge", "random_card_lava", "random_card_ice"],
        ["random_card_crab", "random_card_flashlight", "random_card_exploding_barrel", "mirror_card", "random_card_up", "random_card_lighthouse_fog", "random_card_flower_bee", "random_card_waterfall", "random_card_waterplant_fishing"],
        ["holder_card", "bear_2", "iceberg_1", "lighthouse", "lizzard", "geyser", "crystal", "swamp_mushroom", "flower"],
        ["coral", "float_fishing", "iron_grid", "peacock", "portal", "runa_1", "iceberg_3", "wineskin", "waterfall_card_locker"],
        ["hammer", "phoenix_snowcard_remover", "horn", "liana_sword", "crystal_hammer", "peacock_hammer", "iceberg_remover", "fruit_basket", "broom_leaf_remover"],
    };

    private static string LevelText(string[] tokens)
    {
        var lines = new List<string> { "<Level force_opened_card=\"2_clubs\">" };
        for (var i = 0; i < tokens.Length; i++)
            lines.Add(FormattableString.Invariant($"  <Object image=\"{tokens[i]}\" center_pos=\"{200 + 340 * (i % 3)} {420 + 420 * (i / 3)}\" render_queue=\"1\" />"));
        // A card to keep the level from being won while the obstacles leave.
        lines.Add("  <Object image=\"king_spades\" center_pos=\"540 1700\" render_queue=\"1\" />");
        lines.Add("</Level>");
        return string.Join("\n", lines);
    }

    [SkippableFact]
    public async Task Each_kind_plays_its_own_removal_on_the_page()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        for (var g = 0; g < Groups.Length; g++)
        {
            await player.EnterFixtureLevel(5, 3, LevelText(Groups[g]));
            await player.Screenshot($"obstacle-removal-{g + 1}-before.png");
            var started = await host.Game.InvokeAsync(_ =>
            {
                var board = RoadPlayer.Board!;
                var lockers = board.m_cardLockers.Where(l => !l.m_lockerDeleteEffectStarted).ToList();
                foreach (var l in lockers)
                {
                    if (l.m_attachedCard is { } card && ReferenceEquals(card.m_attachedLocker, l)) board.RemoveLockerFromCard(card);
                    else l.StartLockerDeleteEffect(0.35f, 1.5f, "last");
                }
                return lockers.Count;
            });
            // A group kind (runes, portals) may already have left with the group.
            Assert.True(started > 0, $"group {g + 1} started no removal");
            foreach (var (at, name) in new[] { (0.45f, "early"), (1.9f, "later") })
            {
                await player.WaitGameSeconds(at - (name == "later" ? 0.45f : 0f), $"{name} in the removals of group {g + 1}");
                // The clock is held so the shot shows one moment of every animation.
                var playing = await host.Game.InvokeAsync(rt =>
                {
                    rt.Clock.TimeScale = 0f;
                    return RoadPlayer.Board!.m_cardLockers.Concat(RoadPlayer.Board.m_cardsLayer!.Children.Select(o => o.GetComponent<CardsLocker>()).OfType<CardsLocker>())
                        .Distinct().Where(l => l.Owner.ActiveInHierarchy)
                        .Select(l => $"{l.m_name}:{l.Owner.GetComponent<Animator>()?.CurrentStateName}").ToList();
                });
                _out.WriteLine($"group {g + 1} {name}: {string.Join(", ", playing)}");
                await player.Screenshot($"obstacle-removal-{g + 1}-{name}.png");
                await host.Game.InvokeAsync(rt => { rt.Clock.TimeScale = 1f; return 0; });
            }
        }
    }

    /// <summary>The reactions of the kinds that take hits or turns, in two rounds of triggers, each shot mid-way and in the idle after.</summary>
    private static readonly (string Token, string Kind, string[] Rounds)[] Reacting =
    {
        ("cards_tree", "cards_tree", ["damage_1", "damage_2"]), ("liana", "liana", ["remove1", "remove2"]),
        ("wineskin", "wineskin", ["action_1", "action_2"]), ("geyser", "geyser", ["stay_health_3", "stay_health_1"]),
        ("random_card_exploding_barrel", "exploding_barrel", ["stay_4", "stay_2"]), ("coral", "coral", ["damage", "damage"]),
        ("lizzard", "lizzard", ["remove1", "remove1"]), ("flower", "flower", ["remove1", "remove1"]), ("iron_grid", "iron_grid", ["appearing_left_to_right", "appearing_right_to_left"]),
    };

    [SkippableFact]
    public async Task The_reactions_show_their_stages_on_the_page()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.EnterFixtureLevel(5, 3, LevelText(Reacting.Select(r => r.Token).ToArray()));
        await player.WaitGameSeconds(2f, "the obstacles' appearance");
        for (var round = 0; round < 2; round++)
        {
            var fired = await host.Game.InvokeAsync(_ =>
            {
                var kinds = new List<string>();
                foreach (var (_, kind, rounds) in Reacting)
                    foreach (var l in RoadPlayer.Board!.m_cardLockers.Where(l => l.m_name == kind && !l.m_lockerDeleteEffectStarted))
                    {
                        l.SetAnimTrigger(rounds[round]);
                        kinds.Add(kind);
                    }
                return kinds;
            });
            Assert.Equal(Reacting.Select(r => r.Kind), fired);
            foreach (var (at, name) in new[] { (0.3f, "mid"), (1.5f, "after") })
            {
                await player.WaitGameSeconds(at, $"{name} in reaction round {round + 1}");
                var playing = await host.Game.InvokeAsync(rt =>
                {
                    rt.Clock.TimeScale = 0f;
                    return RoadPlayer.Board!.m_cardLockers.Select(l => $"{l.m_name}:{l.Owner.GetComponent<Animator>()?.CurrentStateName}").ToList();
                });
                _out.WriteLine($"round {round + 1} {name}: {string.Join(", ", playing)}");
                await player.Screenshot($"obstacle-reaction-{round + 1}-{name}.png");
                await host.Game.InvokeAsync(rt => { rt.Clock.TimeScale = 1f; return 0; });
            }
        }
    }

    /// <summary>The first levels whose water obstacles carry the caustic light, as a player meets them.</summary>
    [SkippableFact]
    public async Task The_caustic_light_plays_on_the_levels_with_water_obstacles()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync(probeDraws: false, seed: Seed, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        foreach (var location in new[] { 5, 33, 34 })
        {
            await player.EnterFixtureLevel(location, 1, null);
            var frames = await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_cardLockers
                .Select(l => l.Owner.Find("caustic/caustic_light")?.GetComponent<Meadowglass.Engine.UI.Image>()?.Sprite?.Name).OfType<string>().ToList());
            Assert.NotEmpty(frames);
            _out.WriteLine($"level {location}-1 caustic frames: {string.Join(", ", frames)}");
            await player.Screenshot($"caustic-level-{location}-1.png");
        }
    }
}
