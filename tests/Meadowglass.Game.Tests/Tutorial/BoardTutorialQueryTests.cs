using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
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

    /// <summary>
    /// A row of touching cards: z under a, a under the free geyser, b with its stone over both, c over b,
    /// e reached from c only through the free liana, d apart.
    /// </summary>
    private sealed class TouchingRow : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly Card Z, A, B, C, E, D;
        public readonly CardsLocker SwampOnA, Geyser, StoneOnB, Liana;

        public TouchingRow()
        {
            Z = F.AddCard("9_hearts", -180, 0);
            A = F.AddCard("2_clubs", -50, 0);
            SwampOnA = F.AddLocker("swamp_card", 0, 0, A);
            Geyser = F.AddLocker("geyser", 0, 0);
            B = F.AddCard("3_clubs", 50, 0);
            StoneOnB = F.AddLocker("stone_card", 0, 0, B);
            C = F.AddCard("4_clubs", 180, 0);
            Liana = F.AddLocker("liana", 300, 0);
            E = F.AddCard("5_clubs", 420, 0);
            D = F.AddCard("6_clubs", -600, 0);
            F.AddDeck("2_hearts", "9_spades");
            F.Step();
            Assert.True(Z.IsCardsIntersect(A) && !Geyser.IsIntersect(Z) && Geyser.IsIntersect(A) && Geyser.IsIntersect(B));
            Assert.True(B.IsCardsIntersect(C) && !Geyser.IsIntersect(C) && Liana.IsIntersect(C) && Liana.IsIntersect(E) && !C.IsCardsIntersect(E));
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// With the touched cards asked for, each free obstacle brings the cards it touches, each with its
    /// obstacle and the cards above it (also through a free obstacle), never a card below it; with the
    /// drawing order asked for, a card under the obstacle is passed over.
    /// </summary>
    [Fact]
    public void A_free_obstacle_brings_the_cards_it_touches_with_their_obstacles_and_the_cards_above()
    {
        using var r = new TouchingRow();
        var b = r.F.Board;
        Assert.Equal(new[] { r.Geyser.Owner, r.A.Owner, r.SwampOnA.Owner, r.B.Owner, r.StoneOnB.Owner, r.C.Owner, r.E.Owner },
            b.GetAllNotAttachedToCardLockers(true, false, "liana", ""));
        Assert.Equal(new[] { r.Geyser.Owner, r.B.Owner, r.StoneOnB.Owner, r.C.Owner, r.E.Owner },
            b.GetAllNotAttachedToCardLockers(true, true, "liana", ""));
        Assert.Equal(new[] { r.Geyser.Owner }, b.GetAllNotAttachedToCardLockers(false, false, "liana", ""));
    }

    /// <summary>An obstacle's card comes once after the obstacle, then the cards above it, not those below.</summary>
    [Theory]
    [InlineData("stone_card", "stone_card 3_clubs 4_clubs 5_clubs")]
    [InlineData("swamp_card", "swamp_card 2_clubs 3_clubs 4_clubs 5_clubs")]
    [InlineData("geyser", "geyser")]
    public void An_obstacle_of_a_kind_comes_with_its_card_and_the_cards_above_it(string kind, string expected)
    {
        using var r = new TouchingRow();
        var names = r.F.Board.GetLockerAndUpperIntersectedCardsForTutor(kind)
            .Select(o => o.GetComponent<Card>() is { } c ? c.NameAndSuit : o.GetComponent<CardsLocker>()!.m_name);
        Assert.Equal(expected, string.Join(" ", names));
    }

    [Fact]
    public void A_board_without_obstacles_answers_the_first_obstacle_query_with_nothing()
    {
        using var f = new BoardFixture();
        f.AddCard("3_hearts", 0, 0);
        f.AddDeck("2_clubs", "9_spades");
        var asserts = f.Rt.AssertionCount;
        Assert.Empty(f.Board.GetLockedCardObjectForTutor());
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
    }

    [Fact]
    public void A_tap_hits_a_card_inside_its_collider_only_and_a_missing_card_never()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("3_hearts", 100, 200);
        f.AddDeck("2_clubs", "9_spades");
        f.Step();
        Vector2 Screen(float x, float y) => Camera.Main!.WorldToScreen(new Vector3(x, y, 0f));
        Assert.True(f.Board.IsClickPositionHitOnCard(Screen(100, 200), card));
        Assert.True(f.Board.IsClickPositionHitOnCard(Screen(160, 290), card));
        Assert.False(f.Board.IsClickPositionHitOnCard(Screen(190, 200), card));
        Assert.False(f.Board.IsClickPositionHitOnCard(Screen(100, 320), card));
        var asserts = f.Rt.AssertionCount;
        Assert.False(f.Board.IsClickPositionHitOnCard(Screen(100, 200), null));
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
    }

    /// <summary>One coordinate of −1 is enough to mark a tap as forced onto the one named card.</summary>
    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(-1f, 500f)]
    [InlineData(500f, -1f)]
    public void A_position_with_either_coordinate_minus_one_is_a_forced_tap(float x, float y)
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -200, 300);
        f.AddDeck("2_clubs", "9_spades");
        Assert.True(f.Board.CheckClickOnCard(new Vector2(x, y), new List<SceneObject> { three.Owner }));
        Assert.DoesNotContain(three, f.Board.m_cards);
    }

    [Fact]
    public void A_forced_tap_on_a_card_under_a_stone_is_a_tap_on_the_stone_and_the_card_stays()
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -200, 300);
        var stone = f.AddLocker("stone_card", 0, 0, three);
        f.AddDeck("2_clubs", "9_spades");
        f.Board.CheckClickOnCard(GameBoard.ForcedTapPosition, new List<SceneObject> { three.Owner });
        f.Step(30);
        Assert.Contains(three, f.Board.m_cards);
        Assert.Same(stone, three.m_attachedLocker);
        Assert.Equal("2_clubs", f.Deck.m_upperCardNameAnSuit);
    }
}
