using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Movers fly to their targets with their start delays and flight times, and what their landing does.</summary>
public class MoverTests
{
    [Fact]
    public void A_slug_eats_two_mushrooms_one_after_the_other_and_then_leaves()
    {
        // The slug lies under the 3 of clubs; the mushrooms stand free at the bottom.
        using var level = new ObstacleLevel(Lines(Obj("swamp_slug", 540, 500, 1), Obj("3_clubs", 540, 500, 2),
            Obj("swamp_mushroom", 250, 1250, 1), Obj("swamp_mushroom", 830, 1250, 1)), "2_clubs");
        var slug = level.Locker("swamp_slug");
        var first = level.Locker("swamp_mushroom", 0);
        var second = level.Locker("swamp_mushroom", 1);
        Assert.Equal(2, slug.m_health);

        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Assert.True(slug.m_inMoveToOtherLockerOrEatProccess);
        Assert.Equal((1, 0), (slug.m_health, first.m_health)); // both lose a point at launch
        Assert.Contains("move", slug.m_firedTriggers);

        level.Host.Seconds(0.8f + 0.5f - 0.1f); // start delay 0.8 s, flight 0.5 s
        Assert.False(first.m_lockerDeleteEffectStarted);
        level.Host.Seconds(0.2f);
        Assert.True(first.m_lockerDeleteEffectStarted);
        Assert.Contains("action", slug.m_firedTriggers);
        Assert.Equal(first.Owner.LocalPosition, slug.Owner.LocalPosition);

        level.Host.Seconds(2f + 0.8f + 0.5f - 0.2f); // 2 s after landing it takes off again
        Assert.False(second.m_lockerDeleteEffectStarted);
        level.Host.Seconds(0.2f);
        Assert.True(second.m_lockerDeleteEffectStarted);
        Assert.Equal(0, slug.m_health);
        Assert.False(slug.m_lockerDeleteEffectStarted);

        level.Host.Seconds(2.1f); // at health 0 it stays and leaves 2 s after its last meal
        Assert.Contains("stay", slug.m_firedTriggers);
        Assert.True(slug.m_lockerDeleteEffectStarted);
        Assert.Contains(slug, level.Board.m_cardLockers); // it stops counting 0.3 s into its removal
        level.Host.Seconds(0.3f);
        Assert.DoesNotContain(slug, level.Board.m_cardLockers);
    }

    [Fact]
    public void A_slug_with_health_left_and_no_other_mushroom_is_free_again_two_seconds_after_its_meal()
    {
        using var level = new ObstacleLevel(Lines(Obj("swamp_slug", 540, 500, 1), Obj("3_clubs", 540, 500, 2),
            Obj("swamp_mushroom", 250, 1250, 1)), "2_clubs");
        var slug = level.Locker("swamp_slug");
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        level.Host.Seconds(1.4f);
        Assert.True(slug.m_inMoveToOtherLockerOrEatProccess);
        level.Host.Seconds(2f);
        Assert.False(slug.m_inMoveToOtherLockerOrEatProccess);
        Assert.Equal(1, slug.m_health);
        Assert.False(slug.m_lockerDeleteEffectStarted);
    }

    [Fact]
    public void Three_geyser_stones_launch_together_two_hit_the_geyser_and_the_first_landing_ends_it()
    {
        using var level = new ObstacleLevel(Lines(Obj("geyser", 540, 1400, 1),
            Obj("geyser_stone", 400, 400, 1), Obj("geyser_stone", 540, 400, 1), Obj("geyser_stone", 680, 400, 1),
            Obj("3_clubs", 540, 400, 2)), "2_clubs");
        var geyser = level.Locker("geyser");
        Assert.Equal(3, geyser.m_health);
        Assert.Equal("geyser_3_4", geyser.m_lockerLoopedSoundName);
        level.Host.Seconds(1f); // its appearance shows its health

        var middle = level.Locker("geyser_stone", 1);
        var flight = MathF.Max(System.Numerics.Vector3.Distance(middle.Owner.LocalPosition, geyser.Owner.LocalPosition + new System.Numerics.Vector3(0f, 85f, 0f)) / 700f, 0.35f);
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(level.Locker("geyser_stone", i).m_inMoveToOtherLockerOrEatProccess));
        Assert.Equal(0, geyser.m_health);
        var hits = geyser.m_firedTriggers.Where(t => t.StartsWith("stay_health_", StringComparison.Ordinal)).ToList();
        Assert.True(new[] { "stay_health_3", "stay_health_2", "stay_health_1" }.SequenceEqual(hits), string.Join(",", geyser.m_firedTriggers)); // its appearance, then two hits
        Assert.Equal("geyser_1_2", geyser.m_lockerLoopedSoundName);
        Assert.False(geyser.m_lockerDeleteEffectStarted);

        level.Host.Seconds(0.5f + flight - 0.1f); // 0.5 s, then a curve of its length / 700 s
        Assert.False(geyser.m_lockerDeleteEffectStarted);
        level.Host.Seconds(0.2f);
        Assert.True(geyser.m_lockerDeleteEffectStarted);
    }

    [Fact]
    public void A_cleared_bee_takes_off_for_the_flower_1_2_seconds_into_its_end_and_not_before()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_flower_bee", 540, 700, 1), Obj("flower", 250, 1250, 1),
            Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var bee = level.Locker("flower_bee_card");
        level.TakeWithFittingWaste(bee.m_attachedCard!, 0f);
        level.Host.Until(() => bee.m_lockerDeleteEffectStarted, 3f, "the waste card cleared the bee");
        // The board looks for movers meanwhile: a bee still taking off stays.
        level.Board.CheckIfLockerShouldStartMoveToOtherLocker();
        level.Host.Seconds(1.1f);
        Assert.False(bee.m_inMoveToOtherLockerOrEatProccess);
        level.Host.Seconds(0.15f);
        Assert.True(bee.m_inMoveToOtherLockerOrEatProccess);
    }

    [Fact]
    public void The_iceberg_remover_heads_for_the_first_iceberg_while_it_lives_covered_or_not()
    {
        using var level = new ObstacleLevel(Lines(Obj("iceberg_3", 200, 1200, 1), Obj("iceberg_2", 540, 1200, 1),
            Obj("iceberg_1", 880, 1200, 1), Obj("5_clubs", 880, 1200, 2), Obj("3_clubs", 200, 400, 1)), "2_clubs");
        var board = level.Board;
        Assert.Same(level.Locker("iceberg_1"), board.GetCardLockerToMoveOtherLocker("iceberg_3"));
        level.Locker("iceberg_1").m_health = 0;
        Assert.Same(level.Locker("iceberg_2"), board.GetCardLockerToMoveOtherLocker("iceberg_3"));
        level.Locker("iceberg_2").m_lockerDeleteEffectShedulled = true;
        Assert.Same(level.Locker("iceberg_3"), board.GetCardLockerToMoveOtherLocker("iceberg_3"));
    }

    // Two corals below cards; on one side a card over the coral's card touches a coral fish (or another obstacle).
    private static string Corals(string left, string right, bool fishRight, string near)
    {
        var x = fishRight ? 800 : 200;
        return Lines(Obj(left, 200, 1000, 0), Obj(right, 800, 1000, 0),
            Obj("random_card", 200, 1000, 1), Obj("random_card", 800, 1000, 1), Obj("random_card", x, 860, 2),
            Obj(near, x, 720, 1), Obj("coral_fish_must", 540, 300, 1), Obj("coral_fish_must", 540, 300, 1),
            Obj("3_clubs", 540, 300, 3));
    }

    [Theory]
    [InlineData("coral", "coral", true, 1)]         // equal health: the one whose cards reach a fish
    [InlineData("coral", "coral", false, 0)]
    [InlineData("coral", "coral_big", true, 1)]     // no later one is lower: near a fish wins, whatever its health
    [InlineData("coral_big", "coral", false, 1)]    // a later one is lower: the lowest, fish or not
    [InlineData("coral", "coral", true, 0, "lizzard")] // only a fish counts
    public void A_coral_fish_picks_the_weakest_coral_or_failing_that_the_one_its_cards_reach(string left, string right, bool fishRight, int chosen,
        string near = "coral_fish_must")
    {
        using var level = new ObstacleLevel(Corals(left, right, fishRight, near), "2_clubs");
        var corals = level.Board.m_cardLockers.Where(l => l.m_name == "coral").OrderBy(l => l.Owner.LocalPosition.X).ToList();
        Assert.Same(corals[chosen], level.Board.GetCardLockerToMoveOtherLocker("coral"));
    }

    // The health a target has left when its mover lands (both lost a point at launch) and the stage it shows then.
    [Theory]
    [InlineData("coral", 1, "damage")]          // a big coral after its first shoal
    [InlineData("lizzard", 1, "remove1")]       // a small lizard after its first meal
    [InlineData("flower", 1, "remove1")]        // a flower after its first bee
    [InlineData("geyser", 3, "stay_health_3")]  // a geyser of four after its first stone
    public void A_mover_landing_on_a_target_with_health_left_shows_its_stage_and_leaves_it_standing(string kind, int health, string trigger)
    {
        using var f = new Board.BoardFixture();
        var target = f.AddLocker(kind, 0, 0);
        target.m_health = health;
        Assert.False(target.Damage());
        Assert.Equal(trigger, target.m_firedTriggers.LastOrDefault());
        Assert.Equal(health, target.m_health);
    }

    [Theory]
    [InlineData("swamp_slug", "swamp_mushroom", 1f, 0.8f, 0.5f)]
    [InlineData("flower_bee_card", "flower", 1f, 0.3f, 0.5f)]
    [InlineData("coral_fish", "coral", 1f, 0.45f, 1f)]
    [InlineData("iceberg_remover", "iceberg_1", 1f, 0.2f, 0.5f)]
    [InlineData("lizzard_food", "lizzard", 1f, 0.3f, 0.5f)]
    [InlineData("swamp_slug", "swamp_mushroom", 2f, 0.8f, 0.25f)]
    [InlineData("coral_fish", "coral", 2f, 0.45f, 0.5f)]
    public void Flights_take_their_start_delay_whatever_the_speed_and_a_flight_time_divided_by_it(
        string mover, string target, float speed, float delay, float time)
    {
        using var rt = new GameTestRuntime();
        CardsLocker Make(string kind) => new Meadowglass.Engine.SceneObject(kind).AddComponent<CardsLocker>() is var l ? Named(l, kind) : null!;
        static CardsLocker Named(CardsLocker l, string kind) { l.m_name = kind; return l; }
        Globals.gGamePlaySpeedMult = speed;
        try
        {
            var flight = Make(mover).GetMoverFlight(Make(target));
            Assert.Equal((delay, time), (flight.StartDelay, flight.FlightTime));
        }
        finally
        {
            Globals.gGamePlaySpeedMult = 1f;
        }
    }
}
