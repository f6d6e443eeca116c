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

        int Comebacks() => fogs[0].m_firedTriggers.Count(t => t == "appearing");
        var comebacks = Comebacks();
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        level.Host.Frames(1);
        Assert.Same(fogs[0], lighthouse.m_cardLockerTarget); // the turn waits two frames
        level.Host.Frames(1);
        Assert.Same(fogs[1], lighthouse.m_cardLockerTarget);
        Assert.Equal(comebacks + 1, Comebacks());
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

    // A fog is out of the light's cycle as soon as its card is taken, not only once it has gone half a second on: an
    // undo straight after turns the light back past it.
    [Fact]
    public void A_fog_leaving_with_its_card_is_passed_over_by_a_turn_back_within_its_half_second()
    {
        using var level = new ObstacleLevel(Level(), "2_clubs");
        var lighthouse = level.Locker("lighthouse");
        var fogs = Enumerable.Range(0, 3).Select(i => level.Locker("lighthouse_fog", i)).ToList();
        level.TakeWithFittingWaste(fogs[0].m_attachedCard!, 0.1f);
        Assert.Same(fogs[1], lighthouse.m_cardLockerTarget);
        Assert.False(fogs[0].m_lockerDeleteEffectStarted);

        level.Board.ChangeForgeCardOpenClosedState(true); // an undo
        level.Host.Frames(3);
        Assert.Same(fogs[2], lighthouse.m_cardLockerTarget);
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
        level.Host.Seconds(0.05f);
        Assert.True(first.IsActive);
        level.Host.Seconds(0.07f);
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

    // from, to, angle: the light is wherever its lighthouse stands; a fog straight below is turned to by +180.
    [Theory]
    [InlineData(0f, 0f, -100f, 100f, 45f)]
    [InlineData(0f, 0f, 100f, 100f, -45f)]
    [InlineData(0f, 0f, 0f, 100f, 0f)]
    [InlineData(0f, 0f, -100f, 0f, 90f)]
    [InlineData(540f, 1250f, 200f, 910f, 135f)]
    [InlineData(540f, 1250f, 880f, 1590f, -45f)]
    [InlineData(540f, 1250f, 540f, 700f, 180f)]
    public void The_light_turns_counter_clockwise_to_the_left_and_clockwise_to_the_right(float fx, float fy, float x, float y, float angle) =>
        Assert.Equal(angle, CardsLocker.LightAngleTo(new System.Numerics.Vector3(fx, fy, 0f), new System.Numerics.Vector3(x, y, 0f)), 3);

    [Fact]
    public void A_fog_taken_with_its_card_clears_the_light_only_if_it_was_lit_and_goes_3_s_after_its_removal()
    {
        using var f = new Meadowglass.Game.Tests.Board.BoardFixture();
        var lighthouse = f.AddLocker(Lighthouse.Name, 0, 0);
        var lit = f.AddLocker(LighthouseFog.Name, 0, 0, f.AddCard("5_clubs", 300, 0));
        var other = f.AddLocker(LighthouseFog.Name, 0, 0, f.AddCard("6_clubs", -300, 0));
        // Before its first turn it has no cycle to peek in; only a lighthouse turns.
        Assert.Null(lighthouse.GetLighthouseNextTarget(1, false));
        lit.ChangeTargetToNextLocker(1, true);
        Assert.Equal((null, null), (lit.m_cardLockerTarget, lit.m_cardLockerPossibleTargets));
        lighthouse.m_cardLockerTarget = lit;
        f.Board.RemoveLockerWhenClickOnCard(other.m_attachedCard!);
        Assert.Same(lit, lighthouse.m_cardLockerTarget);
        f.Board.RemoveLockerWhenClickOnCard(lit.m_attachedCard!);
        Assert.Null(lighthouse.m_cardLockerTarget);

        var fog = f.AddLocker(LighthouseFog.Name, 0, 0, f.AddCard("7_clubs", 0, 600));
        fog.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal((true, "disappearing"), (fog.IsShouldBeDeleted(), fog.m_firedTriggers[^1]));
        f.StepSeconds(2.9f);
        Assert.True(fog.Owner.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.False(fog.Owner.ActiveSelf);
    }

    // It stops counting at once; its sparks stop and the live ones die out within a second; it is hidden 3 s on.
    [Fact]
    public void A_leaving_lighthouse_lets_its_sparks_die_out_within_a_second()
    {
        using var f = new Meadowglass.Game.Tests.Board.BoardFixture();
        var lighthouse = f.AddLocker(Lighthouse.Name, 0, 0);
        var ps = lighthouse.Owner.AddComponent<Meadowglass.Engine.Animation.ParticleSystem>();
        ps.RateOverTime = 50f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 3f;
        ps.Play();
        ps.Simulate(0.5f, true, false);
        lighthouse.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal((true, false, "action"), (lighthouse.IsShouldBeDeleted(), ps.IsPlaying, lighthouse.m_firedTriggers[^1]));
        Assert.True(ps.ParticleCount > 0);
        f.StepSeconds(1.05f);
        Assert.Equal(0, ps.ParticleCount);
        f.StepSeconds(1.9f);
        Assert.True(lighthouse.Owner.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.False(lighthouse.Owner.ActiveSelf);
    }

    // A fog leaving with its card is gone already: the lighthouse leaves once, however often it is told.
    [Fact]
    public void The_lighthouse_leaves_once_when_the_only_fog_left_is_leaving_with_its_card()
    {
        using var f = new Meadowglass.Game.Tests.Board.BoardFixture();
        var lighthouse = f.AddLocker(Lighthouse.Name, 0, 0);
        var gone = f.AddLocker(LighthouseFog.Name, 0, 0, f.AddCard("5_clubs", 300, 0));
        var leaving = f.AddLocker(LighthouseFog.Name, 0, 0, f.AddCard("6_clubs", -300, 0));
        leaving.m_wasMakedRemoveLockerWhenClickOnCard = true;
        f.Board.m_cardLockers.Remove(gone);
        lighthouse.LockerWasDeleted(gone);
        Assert.True(lighthouse.m_lockerDeleteEffectStarted);
        lighthouse.LockerWasDeleted(gone);
        Assert.False(f.Rt.LogContains("asked again"));
    }

    [Fact]
    public void A_peek_leaves_the_cycle_where_it_is_and_a_fog_due_to_go_is_skipped()
    {
        using var level = new ObstacleLevel(Level(), "2_clubs");
        var lighthouse = level.Locker("lighthouse");
        var fogs = Enumerable.Range(0, 3).Select(i => level.Locker("lighthouse_fog", i)).ToList();
        Assert.Same(fogs[1], lighthouse.GetLighthouseNextTarget(1, false));
        Assert.Same(fogs[1], lighthouse.GetLighthouseNextTarget(1, false));
        Assert.Same(fogs[2], lighthouse.GetLighthouseNextTarget(-1, false));
        fogs[1].m_lockerDeleteEffectShedulled = true;
        Assert.Same(fogs[2], lighthouse.GetLighthouseNextTarget(1, true));
        Assert.Same(fogs[0], lighthouse.GetLighthouseNextTarget(1, true));
    }

    [Fact]
    public void With_one_fog_left_and_lit_moves_leave_the_light_and_the_last_fog_takes_only_the_lighthouse_along()
    {
        using var level = new ObstacleLevel(Lines(Level(), Obj("random_card_stone", 1000, 1250)), "2_clubs");
        var lighthouse = level.Locker("lighthouse");
        var stone = level.Locker("stone_card");
        var fogs = Enumerable.Range(0, 3).Select(i => level.Locker("lighthouse_fog", i)).ToList();
        level.TakeWithFittingWaste(fogs[0].m_attachedCard!, 1.2f);
        level.TakeWithFittingWaste(fogs[1].m_attachedCard!, 1.2f);
        Assert.Same(fogs[2], lighthouse.m_cardLockerTarget);
        var fired = fogs[2].m_firedTriggers.Count;
        var angle = LightAngle(lighthouse);
        level.TakeWithFittingWaste(level.Card("3_clubs"), 1.2f);
        Assert.Equal(fired, fogs[2].m_firedTriggers.Count);
        Assert.Equal(angle, LightAngle(lighthouse));
        level.TakeWithFittingWaste(fogs[2].m_attachedCard!, 1.2f);
        Assert.True(lighthouse.m_lockerDeleteEffectStarted);
        Assert.False(stone.m_lockerDeleteEffectStarted);
        Assert.False(level.LogContains("asked again"));
    }

    // Every move asks the lighthouse to turn; on a level without one the countdown ends quietly.
    [Fact]
    public void A_level_without_a_lighthouse_lets_its_turns_count_down_without_a_complaint()
    {
        using var level = new ObstacleLevel(Lines(Obj("3_clubs", 200, 300), Obj("9_hearts", 880, 300)), "2_clubs");
        level.Take(level.Card("3_clubs"));
        Assert.True(level.Board.m_needUpdatesToChangeLighthouseTarget <= 0);
        Assert.False(level.LogContains("No obstacle 'lighthouse'"));
    }
}
