/*
 * Checks timings and geometry in two ways. Pure calculations such as flight times, landing points,
 * tilt angles and mesh skew are called directly and compared with worked numbers. Board sequences
 * are played in an ObstacleLevel built from a few placed objects: a test takes a card, advances
 * the host's clock to just before or after a deadline, and reads the board's state. The order of
 * those steps matters, because starting counts, positions and object references must be captured
 * before the action changes them.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The timings and shapes the tools' sequences and the obstacle decorations work out.</summary>
public class ToolSequenceTests
{
    /// <summary>
    /// The three cases fit a departure at the later of 0.9 s and a quarter second after the turn
    /// ends. A half turn takes 180 / 252 = 0.714 s, so it leaves at 0.964 s; a quarter turn ends at
    /// 0.357 s, and 0.607 s is still under 0.9 s.
    /// </summary>
    [Theory]
    // Facing its column: no turn, flying from 0.9 s.
    [InlineData(0f, 100f, 0f, 0f, 0.9f)]
    // Behind it: a half turn of 0.714 s, flying from 0.964 s.
    [InlineData(0f, -100f, 180f, 180f / 252f, 180f / 252f + 0.25f)]
    // To its right the angle is negative.
    [InlineData(100f, 0f, -90f, 90f / 252f, 0.9f)]
    public void A_scarab_turns_at_252_degrees_a_second_and_flies_after_the_turn(float x, float y, float angle, float turn, float moveDelay)
    {
        var f = CardsLocker.GetScarabFlight(Vector3.Zero, new Vector3(x, y, 0f));
        Assert.Equal(angle, f.Angle, 3);
        Assert.Equal(turn, f.TurnTime, 4);
        Assert.Equal(moveDelay, f.MoveDelay, 4);
    }

    [Fact]
    public void A_scarab_840_units_from_its_column_flies_one_second()
    {
        // The target is straight ahead, so there is no turn and the total is 1 s of flight plus
        // the 0.9 s minimum delay.
        var f = CardsLocker.GetScarabFlight(Vector3.Zero, new Vector3(0f, CardsLocker.ScarabFlyRate, 0f));
        Assert.Equal(1f, f.FlyTime);
        Assert.Equal(1.9f, f.FlyTime + f.MoveDelay, 5);
    }

    [Fact]
    public void The_water_of_the_last_hit_still_plays_the_emptied_wineskin_its_third_splash()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_wineskin", 540, 700, 1), Obj("wineskin", 250, 1200, 1),
            Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var wineskin = level.Locker("wineskin");
        // Health is forced to 1 so that a single water card is the emptying hit.
        wineskin.m_health = 1;
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "wineskin_card");
        level.TakeWithFittingWaste(card, 0f);
        // Health and the delete flag change at once, while the third splash is looked for 1.2 s
        // later. The wineskin must therefore stay active although its removal has already begun.
        Assert.Equal(0, wineskin.m_health);
        Assert.True(wineskin.m_lockerDeleteEffectStarted);
        level.Host.Seconds(0.3f + 0.8f + 0.1f);
        Assert.Contains("action_3", wineskin.m_firedTriggers);
        Assert.True(wineskin.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_wineskin_cards_water_with_no_wineskin_left_is_asserted_and_hidden_without_flying(float speed)
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_wineskin", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "wineskin_card");
        var water = card.m_attachedLocker!;
        Globals.gGamePlaySpeedMult = speed;
        // Counts logged assertions, so comparing with the earlier count proves that taking the
        // card raised exactly one more.
        int Assertions() => level.Host.Runtime.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal));
        var assertions = Assertions();
        level.TakeWithFittingWaste(card, 0f);
        Assert.True(level.LogContains("Assertion failed in GetCardLockerByNameWithMinimalHealth"));
        Assert.Equal(assertions + 1, Assertions());
        Assert.True(water.m_shouldBeDeleted);
        var position = water.Owner.LocalPosition;
        // The hiding delay is 4 s divided by the play speed. At speed 2 the water is still active
        // and unmoved at 1.9 s, and hidden by 2.1 s.
        level.Host.Seconds(4f / speed - 0.1f);
        Assert.True(water.Owner.ActiveSelf);
        Assert.Equal(position, water.Owner.LocalPosition);
        level.Host.Seconds(0.2f);
        Assert.False(water.Owner.ActiveSelf);
    }

    [Fact]
    public void The_crystal_hammer_lands_below_a_last_crystal_near_the_centre_and_at_the_origin_otherwise()
    {
        using var near = new ObstacleLevel(Lines(Obj("crystal_hammer", 540, 300, 1), Obj("crystal", 540, 860, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var y = near.Locker("crystal").Owner.LocalPosition.Y;
        // Guards the layout: the crystal has to lie a little above the centre for the lowered
        // landing point to be the expected case.
        Assert.InRange(y, 0.001f, 319f);
        Assert.Equal(new Vector3(0f, -(Globals.gGameHeight / 9), 0f), near.Locker("crystal_hammer").GetCrystalHammerLandingPoint());

        // A second crystal at the same height means neither is the last one, so the landing point
        // goes back to the origin.
        using var two = new ObstacleLevel(Lines(Obj("crystal_hammer", 540, 300, 1), Obj("crystal", 540, 860, 1), Obj("crystal", 300, 860, 1),
            Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        Assert.Equal(Vector3.Zero, two.Locker("crystal_hammer").GetCrystalHammerLandingPoint());
    }

    [Fact]
    public void A_mirror_stone_flies_at_least_0_7_seconds_and_is_gone_five_seconds_after_landing()
    {
        // Ten units would take far less than 0.7 s, so the minimum applies; half the game height
        // takes exactly 1 s.
        Assert.Equal(0.7f, GameBoard.MirrorStoneFlyTime(Vector3.Zero, new Vector3(10f, 0f, 0f)));
        Assert.Equal(1f, GameBoard.MirrorStoneFlyTime(Vector3.Zero, new Vector3(0f, Globals.gGameHeight / 2f, 0f)), 5);

        using var level = new ObstacleLevel(Lines(Obj("mirror_card", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "mirror");
        level.Take(card, 0.1f);
        SceneObject Stone() => level.Board.m_overCardsAndHudLayer!.Children.Single(o => o.Name.StartsWith("mirror_action", StringComparison.Ordinal));
        // The reference is kept because Stone() uses Single, which would throw once the stone has
        // left the layer.
        var stone = Stone();
        var t = GameBoard.MirrorStoneFlyTime(level.Board.m_deck!.m_upperCardObj!.Position, card.Owner.Position);
        level.Host.Seconds(t);
        Assert.Equal(card.Owner.Position.X, stone.Position.X, 1);
        Assert.Equal(card.Owner.Position.Y, stone.Position.Y, 1);
        level.Host.Seconds(5f);
        Assert.False(stone.IsAlive);
    }

    [Fact]
    public void A_mirror_brought_back_by_undo_before_it_was_hidden_stays_drawn_and_can_be_broken_again()
    {
        using var level = new ObstacleLevel(Lines(Obj("mirror_card", 540, 700, 1), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var card = level.Board.m_cards.Single(c => c.m_attachedLocker?.m_name == "mirror");
        var mirror = card.m_attachedLocker!;
        level.Take(card, 1f);
        Assert.Null(card.m_attachedLocker);
        level.Board.MakeUndoAction();
        // Waits long enough for a hiding left over from the undone removal to have struck. The
        // same mirror instance must still be attached, active and listed on the board.
        level.Host.Seconds(6f);
        Assert.Same(mirror, card.m_attachedLocker);
        Assert.True(mirror.Owner.ActiveSelf);
        Assert.Contains(mirror, level.Board.m_cardLockers);

        level.Take(card, 6f);
        Assert.Null(card.m_attachedLocker);
        Assert.False(mirror.Owner.ActiveSelf);
    }

    [Fact]
    public void An_add_cards_card_flies_at_least_0_8_seconds_and_joins_the_stock()
    {
        using var level = new ObstacleLevel(Lines(Obj("add_cards_1", 540, 700, 1), Obj("6_clubs", 540, 700, 2), Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var stock = level.Board.m_deck!.m_deckCardNames.Count;
        level.Take(level.Card("6_clubs"), 0.1f);
        // Timing starts from the take-off rather than from the take. The stock must be unchanged
        // 0.7 s into the flight and one card larger 2 s after that.
        level.Host.Until(() => level.Board.m_overCardsAndHudLayer!.Children.Any(o => o.Name == "add_card_from_locker"), 3f, "the card took off");
        level.Host.Seconds(0.7f);
        Assert.Equal(stock, level.Board.m_deck.m_deckCardNames.Count);
        level.Host.Seconds(2f);
        Assert.Equal(stock + 1, level.Board.m_deck.m_deckCardNames.Count);
    }

    [Fact]
    public void A_skew_of_1_lifts_the_right_edge_of_a_100_wide_image_by_100()
    {
        using var rt = new GameTestRuntime();
        var skew = new SceneObject("skewed").AddComponent<SkewImages>();
        var verts = new List<Vector2> { new(0f, 0f), new(100f, 0f), new(100f, 50f), new(0f, 50f) };
        // Vertices are changed in place, each raised by its x times the skew: (100, 50) becomes
        // (100, 150), while those at x = 0 stay put.
        skew.ModifyMesh(verts);
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(100f, 150f), new Vector2(0f, 50f) }, verts);
    }

    [Fact]
    public void The_caustic_frames_stop_at_the_first_missing_number()
    {
        // Number 13 is left out and 14 kept, so skipping over the gap would give 13 frames instead
        // of 12. The sprites are null, so collecting must rely on the names alone.
        var atlas = Enumerable.Range(1, 12).Append(14)
            .ToDictionary(n => "caustic_" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture), _ => (Sprite)null!);
        Assert.Equal(12, Caustic.CollectFrames(atlas).Count);
    }

    /// <summary>
    /// The tilt is the slope against the horizontal distance, limited to 45 degrees: (0.2, 1) would
    /// be about 78.7 but gives 45. Flying left reverses the sign, so a descent of 0.5 over 1 gives
    /// +26.565 leftwards and -26.565 rightwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0.2f, 1f, 45f)]
    [InlineData(-1f, -0.5f, 26.565f)]
    [InlineData(1f, -0.5f, -26.565f)]
    public void A_coral_fish_tilts_towards_its_flight_by_at_most_45_degrees(float x, float y, float tilt) =>
        Assert.Equal(tilt, CoralFishVis.TiltAngle(new Vector3(x, y, 0f)), 2);

    [Fact]
    public void A_fishing_fish_sent_across_its_way_of_travel_circles_the_other_way()
    {
        using var rt = new GameTestRuntime();
        var fish = new SceneObject("fish_fishing").AddComponent<FishFishingVis>();
        fish.m_rotateDirection = 1f;
        fish.m_prevFrameMoveDir = Vector3.UnitX;
        fish.StartMoveToPos(new Vector3(-300f, 0f, 0f), false, 0f);
        Assert.Equal(-1f, fish.m_rotateDirection);
        Assert.True(fish.m_inMoveProccess);
        // Now the fish already travels towards its target, so the direction of -1 left by the
        // first call must be kept; a flip on each call would return it to 1.
        fish.m_prevFrameMoveDir = -Vector3.UnitX;
        fish.StartMoveToPos(new Vector3(-600f, 0f, 0f), false, 0f);
        Assert.Equal(-1f, fish.m_rotateDirection);
    }
}
