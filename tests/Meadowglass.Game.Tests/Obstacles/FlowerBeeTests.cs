using Meadowglass.Engine.Animation;
using Meadowglass.Game.Tests.Board;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The bee that leaves its card for a flower, and the kinds whose removal plays at the normal animation speed.</summary>
public class FlowerBeeTests
{
    // Some kinds idle at a random animation speed from their set-up; their end plays at speed 1.
    [Theory]
    [InlineData("leaf_card", 1)]
    [InlineData("flower_bee_card", 1)]
    [InlineData("flower_bee_card", 2)]
    [InlineData("runa", 1)]
    public void A_removal_plays_at_the_normal_animation_speed(string kind, int health)
    {
        using var f = new BoardFixture();
        var locker = f.AddLockerFromTemplate(GameBoard.ObstacleTemplatesFolder + kind, 0, 0);
        locker.m_health = health;
        var animator = locker.Owner.GetComponent<Animator>()!;
        animator.Speed = 1.3f;
        locker.StartLockerDeleteEffect(0.2f, 1.5f, "");
        Assert.Equal(1f, animator.Speed);
        Assert.Contains("remove", locker.m_firedTriggers);
    }

    [Fact]
    public void A_bee_already_flying_runs_nothing_when_asked_to_leave()
    {
        using var f = new BoardFixture();
        var bee = f.AddLocker(FlowerBeeCard.Name, 0, 0);
        bee.m_health = 0;
        bee.StartLockerDeleteEffect(0f, 0f, "");
        f.StepSeconds(2f);
        Assert.Empty(bee.m_firedTriggers);
        Assert.False(bee.m_shouldBeDeleted);
        Assert.True(bee.Owner.ActiveSelf);
        Assert.False(f.Rt.LogContains("No removal for obstacle kind"));
    }

    // It takes off 1.2 s into its end, sets off 0.3 s later and lands 0.5 s after that (at 2 s); its buzz loops until
    // 0.8 s after the landing; 2 s after the landing it is gone from the board.
    [Fact]
    public void A_bee_buzzes_to_the_flower_and_is_gone_two_seconds_after_landing()
    {
        using var level = new ObstacleLevel(Lines(Obj("random_card_flower_bee", 540, 700, 1), Obj("flower", 250, 1250, 1),
            Obj("2_hearts", 830, 1500, 1)), "5_clubs");
        var bee = level.Locker("flower_bee_card");
        level.TakeWithFittingWaste(bee.m_attachedCard!, 0f);
        level.Host.Until(() => bee.m_lockerDeleteEffectStarted, 3f, "the waste card cleared the bee");
        var log = new SoundLog(level.Host.Runtime);
        level.Host.Until(() => bee.m_inMoveToOtherLockerOrEatProccess, 2f, "the bee took off");
        log.Frame(0f);
        Assert.Equal("move", bee.m_firedTriggers[^1]);
        Assert.Equal("flower_bee_flight@0", log.Heard("flower_bee"));
        var buzz = level.Host.Runtime.Audio.Voices.Single(v => v.Clip.Name.EndsWith("flower_bee_flight", StringComparison.Ordinal));
        Assert.True(buzz.Loop);
        log.Play(level.Host, 0.8f + 0.8f - 0.1f);
        Assert.True(buzz.Source.IsPlaying);
        log.Play(level.Host, 0.2f);
        Assert.False(buzz.Source.IsPlaying);
        Assert.Equal("flower_bee_flight@0,holder_card_falling@2", log.Heard("flower_bee", "holder_card")); // a thud 1.2 s after landing
        level.Host.Seconds(2f - 0.8f - 0.2f);
        Assert.True(bee.Owner.ActiveSelf);
        level.Host.Seconds(0.2f);
        Assert.False(bee.Owner.ActiveSelf);
        Assert.DoesNotContain(bee, level.Board.m_cardLockers);
    }
}
