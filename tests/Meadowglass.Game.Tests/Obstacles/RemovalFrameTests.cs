using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>How a finished obstacle hands over to the board.</summary>
public class RemovalFrameTests
{
    // A holder over the 7 of clubs, the 6 of clubs over the holder; the waste top is the 5 of clubs.
    private static readonly string HolderLevel = string.Join("\n",
        Obj("7_clubs", 540, 700, 1, closed: true), Obj("holder_card", 540, 700, 2), Obj("6_clubs", 540, 560, 3), Obj("2_hearts", 200, 1200, 1));

    [Fact]
    public void A_holder_uncovered_by_a_tap_leaves_in_that_frame_and_the_card_under_it_opens()
    {
        using var level = new ObstacleLevel(HolderLevel, "5_clubs");
        var holder = level.Locker("holder_card");
        var under = level.Card("7_clubs");
        Assert.False(under.m_opened);
        Assert.False(holder.m_lockerDeleteEffectStarted);

        level.Host.Host.Press(level.Card("6_clubs").Owner);
        Assert.True(holder.m_lockerDeleteEffectStarted);
        Assert.DoesNotContain(holder, level.Board.m_cardLockers);
        Assert.All(holder.m_boxColliders, c => Assert.False(c.Enabled));
        Assert.True(under.m_inOpenProccess);

        level.Host.Seconds(1f);
        Assert.True(under.m_opened);
        Assert.True(holder.Owner.ActiveSelf); // still falling
        level.Host.Seconds(0.6f);
        Assert.False(holder.Owner.ActiveSelf); // hidden, not destroyed
        Assert.True(holder.IsAlive);
    }

    [Fact]
    public void An_obstacle_marked_between_frames_leaves_the_list_on_the_next_frame()
    {
        using var level = new ObstacleLevel(HolderLevel, "5_clubs");
        var holder = level.Locker("holder_card");
        holder.StartLockerDeleteEffect(0f, 0f, "");
        Assert.True(holder.m_shouldBeDeleted);
        Assert.Contains(holder, level.Board.m_cardLockers);
        Assert.False(level.Board.IsUpperCard(level.Card("7_clubs"), null));
        level.Host.Frames(1);
        Assert.DoesNotContain(holder, level.Board.m_cardLockers);
        Assert.True(level.Card("7_clubs").m_inOpenProccess == false && !level.Card("7_clubs").m_opened); // still under the 6
    }

    [Fact]
    public void A_second_removal_call_is_a_soft_assertion_and_changes_nothing()
    {
        using var level = new ObstacleLevel(HolderLevel, "5_clubs");
        var holder = level.Locker("holder_card");
        holder.StartLockerDeleteEffect(0f, 0f, "");
        level.Host.Frames(1);
        var dropped = level.Board.m_cardLockers.Count;
        holder.StartLockerDeleteEffect(0f, 0f, "");
        Assert.Equal(1, holder.m_refusedRemovalCalls);
        Assert.True(level.Host.LogContains("Removal of 'holder_card' asked again"));
        level.Host.Frames(2);
        Assert.Equal(dropped, level.Board.m_cardLockers.Count);
    }

    [Fact]
    public void A_freed_card_is_taken_by_a_tap_on_its_centre_where_the_obstacle_stood()
    {
        using var level = new ObstacleLevel(HolderLevel, "5_clubs");
        level.Take(level.Card("6_clubs"), 1.5f);
        var freed = level.Card("7_clubs");
        Assert.True(freed.m_opened);
        level.Host.Host.TapWorld(new System.Numerics.Vector2(freed.Owner.Position.X, freed.Owner.Position.Y));
        level.Host.Seconds(0.8f);
        Assert.DoesNotContain(freed, level.Board.m_cards);
        Assert.Equal("7_clubs", level.Board.m_deck!.m_upperCardNameAnSuit);
    }

    [Fact]
    public void A_hidden_obstacle_is_shown_when_its_removal_starts_and_leaves_like_any_other()
    {
        using var level = new ObstacleLevel(Lines(Obj("lizzard_food_must", 540, 700, 1), Obj("9_hearts", 540, 700, 2, closed: true), Obj("7_hearts", 540, 600, 3)), "8_hearts");
        var food = level.Locker("lizzard_food");
        Assert.True(food.m_hided);
        food.StartLockerDeleteEffect(0f, 0f, "");
        Assert.False(food.m_hided);
        level.Host.Frames(1);
        Assert.DoesNotContain(food, level.Board.m_cardLockers);
        level.Host.Seconds(2.1f);
        Assert.False(food.Owner.ActiveSelf);
    }
}
