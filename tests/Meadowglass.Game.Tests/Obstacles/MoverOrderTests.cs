using System.Numerics;
using static Meadowglass.Game.Tests.Obstacles.ObstacleLevel;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Which movers set off first and for which target, and the fall sound of a mushroom a slug heads for.</summary>
public class MoverOrderTests
{
    [Fact]
    public void Movers_set_off_weakest_first_keeping_list_order_on_ties_and_a_target_brought_to_nothing_is_passed_over()
    {
        // Three slugs in view; two mushrooms side by side under one card.
        using var level = new ObstacleLevel(Lines(Obj("swamp_slug", 200, 300, 1), Obj("swamp_slug", 540, 300, 1), Obj("swamp_slug", 880, 300, 1),
            Obj("swamp_mushroom", 500, 1250, 1), Obj("swamp_mushroom", 580, 1250, 1), Obj("3_clubs", 540, 1250, 2)), "2_clubs");
        var slugs = Enumerable.Range(0, 3).Select(i => level.Locker("swamp_slug", i)).ToList();
        var mushrooms = Enumerable.Range(0, 2).Select(i => level.Locker("swamp_mushroom", i)).ToList();
        Assert.All(mushrooms, m => Assert.Equal(1, m.m_health));
        (slugs[0].m_health, slugs[1].m_health, slugs[2].m_health) = (2, 1, 1);
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        Assert.Equal(new[] { false, true, true }, slugs.Select(s => s.m_inMoveToOtherLockerOrEatProccess));
        Assert.Equal(2, slugs[0].m_health);
        level.Host.Seconds(1.4f);
        // The second slug, first of the two weakest, took the first mushroom.
        Assert.True(Vector3.Distance(slugs[1].Owner.LocalPosition, mushrooms[0].Owner.LocalPosition) < Vector3.Distance(slugs[1].Owner.LocalPosition, mushrooms[1].Owner.LocalPosition));
        Assert.True(Vector3.Distance(slugs[2].Owner.LocalPosition, mushrooms[1].Owner.LocalPosition) < Vector3.Distance(slugs[2].Owner.LocalPosition, mushrooms[0].Owner.LocalPosition));
    }

    // A mushroom uncovered for the first time sounds its fall on the next frame, unless a slug already heads for it.
    [Theory]
    [InlineData(false, "holder_card_falling@0")]
    [InlineData(true, "")]
    public void A_mushroom_first_uncovered_sounds_its_fall_unless_a_slug_sets_off_for_it(bool slug, string heard)
    {
        using var level = new ObstacleLevel(Lines(slug ? Obj("swamp_slug", 540, 500, 1) : "", Obj("swamp_mushroom", 560, 520, 1),
            Obj("3_clubs", 540, 500, 2), Obj("6_hearts", 830, 1500, 1)), "2_clubs");
        var log = new SoundLog(level.Host.Runtime);
        level.Host.Host.Press(level.Card("3_clubs").Owner);
        log.Frame(0f);
        log.Play(level.Host, 0.1f);
        Assert.Equal(heard, log.Heard("holder_card_falling"));
    }

    // The remover heads for the first live iceberg of 1, 2 and 3. The level's two icebergs, whether the first of them
    // is spent, and the one it heads for: no middle one with the first spent, or no first one.
    [Theory]
    [InlineData("iceberg_1", "iceberg_3", true, "iceberg_3")]
    [InlineData("iceberg_2", "iceberg_3", false, "iceberg_2")]
    public void The_iceberg_remover_heads_for_the_first_live_iceberg_in_order(string first, string second, bool firstSpent, string target)
    {
        using var level = new ObstacleLevel(Lines(Obj(first, 200, 1200, 1), Obj(second, 880, 1200, 1), Obj("3_clubs", 540, 400, 1)), "2_clubs");
        if (firstSpent) level.Locker(first).m_health = 0;
        Assert.Same(level.Locker(target), level.Board.GetCardLockerToMoveOtherLocker("iceberg_3"));
    }

    // Two corals of one health; only the right one's cards reach a fish, each time by another way.
    [Theory]
    [InlineData("the left coral touches no card")]
    [InlineData("through a free obstacle between two cards")]
    [InlineData("through a card drawn below the coral's first card")]
    public void A_coral_fish_takes_the_coral_whose_cards_reach_a_fish(string way)
    {
        var right = way switch
        {
            // The coral that touches no card is passed over.
            "the left coral touches no card" => Lines(Obj("coral", 200, 1500, 0), Obj("coral", 800, 1000, 0),
                Obj("random_card", 800, 1000, 1), Obj("random_card", 800, 860, 2), Obj("coral_fish_must", 800, 720, 1)),
            "through a free obstacle between two cards" => Lines(Obj("coral", 200, 1000, 0), Obj("coral", 800, 1000, 0),
                Obj("random_card", 200, 1000, 1), Obj("random_card", 800, 1000, 1), Obj("lizzard", 800, 860, 2),
                Obj("random_card", 800, 720, 3), Obj("coral_fish_must", 800, 560, 1)),
            _ => Lines(Obj("coral", 200, 1100, 0), Obj("coral", 800, 1100, 0), Obj("random_card", 200, 1000, 2),
                Obj("random_card", 800, 1000, 2), Obj("random_card", 800, 800, 1), Obj("coral_fish_must", 800, 640, 1)),
        };
        using var level = new ObstacleLevel(Lines(right, Obj("coral_fish_must", 540, 300, 1), Obj("3_clubs", 540, 300, 3)), "2_clubs");
        var corals = level.Board.m_cardLockers.Where(l => l.m_name == "coral").OrderBy(l => l.Owner.LocalPosition.X).ToList();
        Assert.Same(corals[1], level.Board.GetCardLockerToMoveOtherLocker("coral"));
        // A coral that touches no card is the level's fault.
        Assert.Equal(way == "the left coral touches no card", level.LogContains("A coral touches no card"));
    }
}
