using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>When the dealt cards have landed: which trigger each kind plays, how long after, and whether it fades in or shows at once.</summary>
public class KindAppearanceTests
{
    private const float Never = 3f;

    /// <summary>The seconds until <paramref name="trigger"/> fires (0: during the call), or <see cref="Never"/>.</summary>
    private static float FiredAfter(BoardFixture f, CardsLocker locker, string trigger)
    {
        if (locker.m_firedTriggers.Contains(trigger)) return 0f;
        for (var t = BoardFixture.Dt; t < Never; t += BoardFixture.Dt)
        {
            f.Step();
            if (locker.m_firedTriggers.Contains(trigger)) return t;
        }
        return Never;
    }

    // The third of three of its kind where the delay grows with the place in the list (i = 2).
    [Theory]
    [InlineData("stone_card", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("fruit_basket", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("horn", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("iceberg_2", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("ice_card", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("lava_card", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("flower", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("runa", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("liana", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("snow_card", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("swamp_mushroom", 0, "", "", 0f, "appearing", 0f, false)]
    [InlineData("swamp_slug", 0, "", "", 0f, "appearing", 0f, true)]
    [InlineData("holder_card", 0, "", "", 0f, "appearing", 0f, true)]
    [InlineData("cards_tree", 0, "", "", 0f, "appearing", 0f, true)]
    [InlineData("butterfly_red", 0, "", "", 0f, "appearing", 0.2f, false)]
    [InlineData("exploding_barrel", 0, "", "", 0f, "appearing", 1.1f, false)]
    [InlineData("portal", 0, "", "", 0f, "appearing", 0.5f, false)]
    [InlineData("flower_bee_card", 0, "", "", 0f, "appearing", 0.5f, false)]
    [InlineData("file", 0, "", "", 0f, "appearing", 0.1f, false)]
    [InlineData("geyser", 3, "", "", 0f, "appearing", BoardFixture.Dt, false)] // on the next frame
    [InlineData("crab", 2, "", "", 0f, "appearing", 1.1f, false)]               // 0.8 + 0.15 i
    [InlineData("geyser_stone", 2, "", "", 0f, "appearing", 0.7f, false)]       // 0.4 + 0.15 i
    [InlineData("forge_card", 2, "", "", 0f, "appearing", 0.7f, false)]         // 0.4 + 0.15 i
    [InlineData("crystal", 2, "", "", 0f, "appearing", 1.4f, false)]            // 0.7 i
    [InlineData("rose_card", 2, "black", "", 0f, "black_appearing_2", 0.1f, false)]
    [InlineData("up_down_card", 0, "", "", 0f, "appearing_down", 0f, false)]
    [InlineData("up_down_card", 1, "", "", 0f, "appearing_up", 0f, false)]
    [InlineData("lizzard", 2, "", "", 0f, "appearing_small", 0f, false)]
    [InlineData("lizzard", 1, "", "", 0f, "appearing", 0f, false)]
    [InlineData("lizzard", 3, "", "", 0f, "appearing", 0f, false)]
    [InlineData("iron_grid", 0, "", "", 0f, "appearing", 0.1f, false)]
    [InlineData("iron_grid", 0, "", "appearing_left_to_right", 0.6f, "appearing_left_to_right", 0.6f, false)]
    [InlineData("iron_grid", 0, "", "appearing_right_to_left", 0f, "appearing_right_to_left", 0.1f, false)]
    [InlineData("iron_grid", 0, "", "", 0.6f, "appearing", 0.6f, false)]
    public void Each_kind_plays_its_trigger_after_its_delay_and_fades_in_or_shows_at_once(
        string kind, int healthOrIndex, string param, string forceTrigger, float forceDelay, string trigger, float after, bool fade)
    {
        using var f = new BoardFixture();
        var indexed = kind is "crab" or "geyser_stone" or "forge_card" or "crystal";
        CardsLocker locker = null!;
        for (var i = 0; i <= (indexed ? healthOrIndex : 0); i++) locker = f.AddLocker(kind, 300 * i, 0);
        if (!indexed) locker.m_health = healthOrIndex;
        locker.m_additionalLockerParam = param;
        var group = locker.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        locker.AllCardsEndFlyOnStartBoard(forceTrigger, forceDelay);

        Assert.Equal(fade ? 0f : 1f, group.Alpha);
        Assert.Equal(after, FiredAfter(f, locker, trigger), 0.02f);
        Assert.Equal(trigger, locker.m_firedTriggers[0]);
        if (fade)
        {
            f.StepSeconds(CardsLocker.AppearFadeTime);
            Assert.Equal(1f, group.Alpha, 3);
        }
    }

    // A random delay within 0.9 s, its card here uncovered (0.6 s on), and no fade.
    [Theory]
    [InlineData("candle_card")]
    [InlineData("swamp_card")]
    public void A_candle_or_swamp_on_an_open_card_shows_at_once_and_plays_within_its_random_delay(string kind)
    {
        using var f = new BoardFixture();
        var locker = f.AddLocker(kind, 0, 0, f.AddCard("5_clubs", 0, 0));
        var group = locker.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        locker.AllCardsEndFlyOnStartBoard("", 0f);
        Assert.Equal(1f, group.Alpha);
        Assert.InRange(FiredAfter(f, locker, "appearing"), 0.6f, 1.52f);
    }

    [Fact]
    public void A_mirror_comes_in_after_1_1_seconds_on_a_covered_card_and_plays_nothing_on_an_uncovered_one()
    {
        using var f = new BoardFixture();
        var covered = f.AddCard("5_clubs", 0, 0);
        var mirror = f.AddLocker(Mirror.Name, 0, 0, covered);
        f.AddCard("9_hearts", 0, -60);
        var open = f.AddCard("2_clubs", 600, 0);
        var openMirror = f.AddLocker(Mirror.Name, 0, 0, open);
        var groups = new[] { mirror, openMirror }.Select(m => m.Owner.AddComponent<CanvasGroup>()).ToList();
        groups.ForEach(g => g.Alpha = 0f);
        f.Step();

        mirror.AllCardsEndFlyOnStartBoard("", 0f);
        openMirror.AllCardsEndFlyOnStartBoard("", 0f);

        Assert.All(groups, g => Assert.Equal(1f, g.Alpha)); // shown at once either way
        Assert.Equal(1.1f, FiredAfter(f, mirror, "appearing"), 0.02f);
        Assert.Empty(openMirror.m_firedTriggers);
    }

    [Fact]
    public void A_free_mirror_plays_nothing()
    {
        using var f = new BoardFixture();
        var mirror = f.AddLocker(Mirror.Name, 0, 0);
        mirror.AllCardsEndFlyOnStartBoard("", 0f);
        f.StepSeconds(2f);
        Assert.Empty(mirror.m_firedTriggers);
    }

    // A draw from [0, 100) above 50 picks the second leaf picture; the leaf fades in and plays on the next frame.
    [Fact]
    public void A_leaf_takes_its_second_picture_on_a_draw_above_50()
    {
        var draws = Enumerable.Range(0, 1500).Select(seed => (Seed: seed, Draw: new RandomSource(seed).Range(0, 100))).ToList();
        Assert.Subset(draws.Select(d => d.Draw).ToHashSet(), new HashSet<int> { 0, 50, 51, 99 });
        foreach (var r in new[] { 0, 50, 51, 99 })
        {
            using var f = new BoardFixture();
            var leaf = f.AddLocker(LeafCard.Name, 0, 0);
            var group = leaf.Owner.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            Rng.Seed(draws.First(d => d.Draw == r).Seed);
            leaf.AllCardsEndFlyOnStartBoard("", 0f);
            Assert.Empty(leaf.m_firedTriggers);
            Assert.Equal(0f, group.Alpha);
            f.Step();
            Assert.Equal(new[] { r > 50 ? "appearing2" : "appearing" }, leaf.m_firedTriggers);
        }
    }

    [Fact]
    public void A_stone_switches_on_and_plays_its_dust()
    {
        using var f = new BoardFixture();
        var stone = f.AddLocker(StoneCard.Name, 0, 0);
        var show = new SceneObject("stones_particles_show");
        show.SetParent(stone.Owner, false);
        var ps = KindTestParts.Particles(show, "dust", play: false);
        show.SetActive(false);

        stone.AllCardsEndFlyOnStartBoard("", 0f);

        Assert.True(show.ActiveSelf);
        Assert.True(ps.IsPlaying);
    }
}
