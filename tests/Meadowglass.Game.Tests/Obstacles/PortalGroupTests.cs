using System.Numerics;
using Meadowglass.Game.Tests.Board;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>Portals gather at their centre once all are uncovered and swallow the two free open cards nearest to it.</summary>
public class PortalGroupTests
{
    // Three portals with their mean at (100, 200); a2 = 3 × 0.35 + 1.5 = 2.55, so each portal's picture ends at 8.55 s.
    // The one free open card goes 3.1 s after the call, and with it the layout is empty, so the level is won.
    [Fact]
    public void Portals_gather_at_their_centre_the_last_one_acting_and_swallow_the_last_card_after_3_1_seconds()
    {
        using var f = new BoardFixture();
        var portals = new[] { (-200f, 400f), (400f, 400f), (100f, -200f) }.Select(p => f.AddLocker(Portal.Name, p.Item1, p.Item2)).ToList();
        var card = f.AddCard("5_clubs", 600f, -500f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        Assert.All(portals, p => Assert.True(f.Board.IsUpperCardLocker(p)));
        var clock = new FixtureClock(f);

        // The obstacle check tells each uncovered portal in turn: only the first call starts anything.
        foreach (var _ in portals) f.Board.DeletePortalLockersIfNeed();

        Assert.All(portals, p => Assert.Equal(new Vector3(100f, 200f, 0f), p.m_lockerOnDeleteEffectFlyToPos));
        Assert.All(portals, p => Assert.Equal(0, p.m_refusedRemovalCalls));
        clock.At(1.2f);
        Assert.Equal(new[] { "hide", "hide", "action" }, portals.Select(p => p.m_firedTriggers.LastOrDefault()));
        clock.At(3.05f);
        Assert.Contains(card, f.Board.m_cards);
        Assert.False(f.Board.m_gameplayFinsihed);
        clock.At(3.15f);
        Assert.Empty(f.Board.m_cards);
        Assert.True(f.Board.m_gameplayFinsihed);
        clock.At(8.5f);
        Assert.All(portals, p => Assert.True(p.Owner.ActiveSelf));
        clock.At(8.6f);
        Assert.All(portals, p => Assert.False(p.Owner.ActiveSelf));
    }

    // Neither a chest stage nor a dragon level, even with every star won, ends when the portals take the last card.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_chest_or_dragon_level_the_portals_taking_the_last_card_do_not_end_it(bool dragon)
    {
        using var f = new BoardFixture();
        f.AddLocker(Portal.Name, -200f, 400f);
        f.AddCard("5_clubs", 600f, -500f);
        f.AddDeck("2_hearts", "9_spades");
        if (dragon)
        {
            f.AddStarPanel();
            f.Board.m_dragonLevel = true;
            f.Board.m_scores = 1_000_000;
        }
        else f.Board.m_levelChestId = 2;
        f.Step();
        f.Board.DeletePortalLockersIfNeed();
        f.StepSeconds(3.2f);
        Assert.Empty(f.Board.m_cards);
        Assert.False(f.Board.m_gameplayFinsihed);
    }

    // Near the point lie a card with an obstacle, a closed card, a joker and a covered card: none is taken.
    // The two nearest free open uncovered cards are, each at the combo as it stands, and the combo does not grow.
    [Fact]
    public void Portals_swallow_the_two_nearest_free_open_uncovered_cards_at_the_combo_as_it_stands()
    {
        using var f = new BoardFixture();
        var locked = f.AddCard("3_clubs", 0f, 0f);
        f.AddLocker(LavaCard.Name, 0f, 0f, locked);
        var closed = f.AddCard("4_clubs", 0f, 250f, open: false);
        var joker = f.AddCard("joker", 0f, -250f);
        var covered = f.AddCard("6_clubs", 250f, 0f);
        f.AddLocker("coral_fish", 250f, 0f);
        var far = f.AddCard("7_clubs", -700f, 0f, angle: 10f);
        var near = f.AddCard("8_clubs", -400f, 0f, angle: 10f);
        var farthest = f.AddCard("9_clubs", 700f, 500f);
        var tree = f.AddLocker(CardsTree.Name, -700f, 600f);
        tree.m_health = 3;
        var deck = f.AddDeck("2_hearts", "9_spades");
        // Two cards on their way to the stock, drawn just over it.
        var flyers = new[] { f.AddCard("10_hearts", 900f, 900f), f.AddCard("J_hearts", 900f, 900f) };
        foreach (var c in flyers) f.Board.m_cards.Remove(c);
        deck.m_flayedToDeckCards.AddRange(flyers);
        f.Step();
        Assert.True(f.Board.IsUpperCard(closed, null) && f.Board.IsUpperCard(joker, null) && !f.Board.IsUpperCard(covered, null));
        f.Board.m_aciveComboLenght = 3;
        f.Board.m_scores = 0;

        f.Board.MakePortalRemoveCardsAction(Vector2.Zero);

        Assert.Equal(new[] { locked, closed, joker, covered, farthest }, f.Board.m_cards);
        Assert.Equal(3, f.Board.m_aciveComboLenght);
        Assert.Equal(2 * StarScores.ScoreForCard(3, f.Board.m_cardNotInComboScores, Globals.gCardInComboScores), f.Board.m_scores);
        // Each is put at the stock's place plus the cards flying to it: past those two.
        Assert.True(near.Owner.SiblingIndex > flyers[1].Owner.SiblingIndex);
        Assert.True(far.Owner.SiblingIndex > flyers[1].Owner.SiblingIndex);
        // Drawn in that place, and each heard as a card taken: the uncovered tree takes two hits.
        Assert.True(near.m_canvas!.SortingOrder > flyers[1].m_canvas!.SortingOrder);
        Assert.True(far.m_canvas!.SortingOrder > flyers[1].m_canvas!.SortingOrder);
        Assert.Equal(1, tree.m_health);

        var scale = near.Owner.LocalScale.X;
        var clock = new FixtureClock(f);
        clock.At(0.5f);
        Assert.True(near.Owner.LocalPosition.X < -1f);
        Assert.True(near.Owner.LocalAngle > 10f + 1f);
        clock.At(0.95f);
        Assert.Equal(scale, near.Owner.LocalScale.X, 3); // it shrinks only after a second
        clock.At(1.05f);
        Assert.Equal(Vector3.Zero, near.Owner.LocalPosition);
        Assert.Equal(Vector3.Zero, far.Owner.LocalPosition);
        clock.At(1.45f);
        Assert.True(near.Owner.ActiveSelf && near.Owner.LocalScale.X > 0f);
        clock.At(1.55f);
        Assert.False(near.Owner.ActiveSelf || far.Owner.ActiveSelf);
        clock.At(3.05f);
        Assert.Equal(730f, near.Owner.LocalAngle, 1);
        Assert.True(closed.Owner.ActiveSelf && joker.Owner.ActiveSelf);
    }
}
