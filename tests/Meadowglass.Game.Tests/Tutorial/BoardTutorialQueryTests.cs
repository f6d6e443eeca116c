using Meadowglass.Engine;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>What the tutorial asks of the board: the objects an obstacle tutorial lifts, and the forced tap on one named card.</summary>
public sealed class BoardTutorialQueryTests
{
    [Fact]
    public void A_forced_tap_takes_the_one_card_it_names_and_no_other_number_of_objects()
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -200, 300);
        var five = f.AddCard("5_hearts", 200, 300);
        f.AddDeck("2_clubs", "9_spades");
        var asserts = f.Rt.AssertionCount;
        Assert.False(f.Board.CheckClickOnCard(GameBoard.ForcedTapPosition, new List<SceneObject> { three.Owner, five.Owner }));
        Assert.False(f.Board.CheckClickOnCard(GameBoard.ForcedTapPosition, null));
        Assert.Equal(asserts + 2, f.Rt.AssertionCount);
        Assert.Equal(2, f.Board.m_cards.Count);
        // The named card is taken wherever the position would have pointed.
        Assert.True(f.Board.CheckClickOnCard(GameBoard.ForcedTapPosition, new List<SceneObject> { three.Owner }));
        Assert.DoesNotContain(three, f.Board.m_cards);
        Assert.Equal("3_hearts", f.Deck.m_upperCardNameAnSuit);
    }

    [Fact]
    public void The_obstacle_queries_list_cards_with_their_obstacles_and_free_obstacles_apart()
    {
        using var f = new BoardFixture();
        var free = f.AddLocker("coral_fish", 400, -300);
        var carrier = f.AddCard("7_hearts", -300, 300);
        var swamp = f.AddLocker("swamp_card", 0, 0, carrier);
        var plain = f.AddCard("9_clubs", 300, 300);
        f.AddDeck("2_clubs", "9_spades");
        var b = f.Board;

        Assert.Equal(new[] { free.Owner }, b.GetAllNotAttachedToCardLockers(false, false, "", ""));
        Assert.Empty(b.GetAllNotAttachedToCardLockers(false, false, "coral_fish", ""));
        Assert.Equal(new[] { carrier.Owner, swamp.Owner }, b.GetLockedAllCardObjectForTutor(false));
        // The first obstacle of the board sits on no card: nothing, with the soft assertion.
        var asserts = f.Rt.AssertionCount;
        Assert.Empty(b.GetLockedCardObjectForTutor());
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
        b.m_cardLockers.Remove(free);
        Assert.Equal(new[] { carrier.Owner, swamp.Owner }, b.GetLockedCardObjectForTutor());
        Assert.Equal(new[] { swamp.Owner, carrier.Owner }, b.GetLockerAndUpperIntersectedCardsForTutor("swamp_card"));
        Assert.Empty(b.GetLockerAndUpperIntersectedCardsForTutor("geyser"));
        Assert.True(b.IsGameObjectCardWithAttachedLockerOrLocker(carrier.Owner));
        Assert.True(b.IsGameObjectCardWithAttachedLockerOrLocker(swamp.Owner));
        Assert.False(b.IsGameObjectCardWithAttachedLockerOrLocker(plain.Owner));
    }

    /// <summary>
    /// The cards with obstacles the level placed, each followed by its obstacle (a bomb laid before the
    /// level is left out), and with the covering cards asked for, the card's whole touching group, below
    /// it as well as above, with no card of a group twice.
    /// </summary>
    [Fact]
    public void The_cards_with_level_obstacles_come_with_their_whole_group_once_and_no_pre_level_booster()
    {
        using var f = new BoardFixture();
        var below = f.AddCard("2_clubs", -100, 0);
        var first = f.AddCard("3_clubs", 0, 0);
        var swamp = f.AddLocker("swamp_card", 0, 0, first);
        var second = f.AddCard("4_clubs", 100, 0);
        var stone = f.AddLocker("stone_card", 100, 0, second);
        var bombed = f.AddCard("5_clubs", 600, 0);
        var bomb = f.AddLockerFromTemplate("prefabs/GameBoard/booster_bomb_fx", 600, 0, bombed);
        Assert.True(bomb.m_preLevelBooster && bomb.m_attachedCard == bombed);
        var apart = f.AddCard("6_clubs", -600, 0);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Assert.True(below.IsCardsIntersect(first) && first.IsCardsIntersect(second) && !below.IsCardsIntersect(second));

        Assert.Equal(new[] { first.Owner, swamp.Owner, second.Owner, stone.Owner }, f.Board.GetLockedAllCardObjectForTutor(false));
        var grouped = f.Board.GetLockedAllCardObjectForTutor(true);
        // The group of the first card holds the second already; a card with its obstacle is listed anyway.
        Assert.Equal(new[] { first.Owner, swamp.Owner, below.Owner, second.Owner, second.Owner, stone.Owner }, grouped);
        Assert.DoesNotContain(apart.Owner, grouped);
    }
}
