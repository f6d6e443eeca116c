using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The lighthouse lights one fog at a time, moves on after each move, back after an undo, and goes with the last fog.</summary>
public class LighthouseTests
{
    // Fogs A, B, C from left to right; the lighthouse below them; a row of free cards to play.
    private static string Level() => string.Join("\n",
        Obj("random_card_lighthouse_fog", 200, 700), Obj("random_card_lighthouse_fog", 540, 700), Obj("random_card_lighthouse_fog", 880, 700),
        Obj("lighthouse", 540, 1250), Obj("3_clubs", 200, 300), Obj("4_clubs", 540, 300), Obj("5_clubs", 880, 300));

    private static float LightAngle(CardsLocker lighthouse) => lighthouse.Owner.FindChild("light_root")!.LocalAngle;

    [Fact]
    public void The_opening_lights_the_first_fog_at_once_a_move_turns_to_the_next_and_an_undo_turns_back()
    {
        using var level = new ObstacleLevel(Level(), "2_clubs");
        var lighthouse = level.Locker("lighthouse");
        var fogs = Enumerable.Range(0, 3).Select(i => level.Locker("lighthouse_fog", i)).ToList();
        Assert.Same(fogs[0], lighthouse.m_cardLockerTarget);
        Assert.Contains("disappearing", fogs[0].m_firedTriggers);
        Assert.True(LightAngle(lighthouse) > 0f); // A lies to the left: a counter-clockwise turn
        Assert.True(level.Board.IsCardPlayable(fogs[0].m_attachedCard!));
        Assert.False(level.Board.IsCardPlayable(fogs[1].m_attachedCard!));

        level.Host.Host.Press(level.Card("3_clubs").Owner);
        level.Host.Frames(2);
        Assert.Same(fogs[1], lighthouse.m_cardLockerTarget);
        Assert.Contains("appearing", fogs[0].m_firedTriggers);
        Assert.NotNull(lighthouse.m_rotatingLighthouseTween);
        level.Host.Seconds(0.45f);
        Assert.Null(lighthouse.m_rotatingLighthouseTween);
        Assert.Equal(0f, LightAngle(lighthouse), 1); // B lies straight above the light

        level.Board.ChangeForgeCardOpenClosedState(true); // an undo
        level.Host.Frames(3);
        Assert.Same(fogs[0], lighthouse.m_cardLockerTarget);
        level.Take(level.Card("4_clubs"));
        Assert.Same(fogs[1], lighthouse.m_cardLockerTarget); // forwards again
    }

    [Fact]
    public void A_move_while_the_light_turns_cuts_the_turn_short_and_the_next_one_waits()
    {
        using var level = new ObstacleLevel(Level(), "2_clubs");
        var lighthouse = level.Locker("lighthouse");
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        level.Host.Frames(2);
        var first = lighthouse.m_rotatingLighthouseTween!.Value;
        level.Host.Host.Press(level.Card("4_clubs").Owner);
        level.Host.Frames(2);
        var second = lighthouse.m_rotatingLighthouseTween!.Value;
        Assert.NotEqual(first, second);
        Assert.Equal(0.15f, second.Delay, 3);
        Assert.True(first.Duration < CardsLocker.LightTurnTime);
        level.Host.Seconds(0.12f);
        Assert.False(first.IsActive);
        Assert.Same(level.Locker("lighthouse_fog", 2), lighthouse.m_cardLockerTarget);
    }

    [Fact]
    public void Taken_fogs_are_skipped_and_the_lighthouse_goes_with_the_last_one()
    {
        using var level = new ObstacleLevel(Level(), "2_clubs");
        var lighthouse = level.Locker("lighthouse");
        var fogs = Enumerable.Range(0, 3).Select(i => level.Locker("lighthouse_fog", i)).ToList();
        foreach (var fog in fogs)
        {
            var card = fog.m_attachedCard!;
            Assert.Same(fog, lighthouse.m_cardLockerTarget);
            level.TakeWithFittingWaste(card, 1.2f);
            Assert.DoesNotContain(card, level.Board.m_cards);
        }
        Assert.True(lighthouse.m_lockerDeleteEffectStarted);
        Assert.DoesNotContain(lighthouse, level.Board.m_cardLockers);
    }

    [Theory]
    [InlineData(-100f, 100f, 45f)]
    [InlineData(100f, 100f, -45f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-100f, 0f, 90f)]
    public void The_light_turns_counter_clockwise_to_the_left_and_clockwise_to_the_right(float x, float y, float angle) =>
        Assert.Equal(angle, CardsLocker.LightAngleTo(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(x, y, 0f)), 3);
}
