using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The slug's sounds and drawing order on its way to a mushroom, and how it sets off again after a meal.</summary>
public class SwampSlugTests
{
    // It sets off 0.8 s after the tap and lands 0.5 s later; a meal with health left and no other mushroom in view
    // ends in applause 2.6 s after the landing.
    [Fact]
    public void A_slug_crawls_munches_and_is_applauded_and_draws_its_mushroom_over_the_cards()
    {
        using var level = new ObstacleLevel(Lines(Obj("swamp_slug", 540, 500, 1), Obj("3_clubs", 540, 500, 2),
            Obj("swamp_mushroom", 250, 1250, 1), Obj("6_hearts", 830, 1500, 1)), "2_clubs");
        var mushroom = level.Locker("swamp_mushroom");
        var log = new SoundLog(level.Host.Runtime);
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        log.Frame(0f);
        Assert.Equal(level.Board.m_deck!.Owner.SiblingIndex - 1, mushroom.Owner.SiblingIndex);
        log.Play(level.Host, 4.5f);
        Assert.Equal("swamp_slug_move@0,swamp_slug_action@1.5,swamp_slug_applause@3.9", log.Heard("swamp_slug"));
        Assert.DoesNotContain("stay", level.Locker("swamp_slug").m_firedTriggers); // it rests only when it has eaten its fill
    }

    [Fact]
    public void A_slug_with_health_left_sets_off_by_itself_to_a_mushroom_uncovered_during_its_meal()
    {
        using var level = new ObstacleLevel(Lines(Obj("swamp_slug", 540, 500, 1), Obj("3_clubs", 540, 500, 2),
            Obj("swamp_mushroom", 250, 1250, 1), Obj("swamp_mushroom", 830, 1250, 1), Obj("4_clubs", 830, 1250, 2)), "2_clubs");
        var slug = level.Locker("swamp_slug");
        var second = level.Locker("swamp_mushroom", 1);
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        level.Host.Seconds(1.5f); // landed on the first
        level.Take(level.Card("4_clubs"), 0.3f);
        Assert.True(slug.m_inMoveToOtherLockerOrEatProccess);
        Assert.Equal(1, second.m_health);
        level.Host.Seconds(1.3f);
        Assert.Equal(1, second.m_health);
        level.Host.Seconds(0.2f); // 2 s after the landing (at 1.3 s) it is free and looks again
        Assert.Equal(0, second.m_health); // the launch took its point
        Assert.True(slug.m_inMoveToOtherLockerOrEatProccess);
    }
}
