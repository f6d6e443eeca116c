/*
 * Enters a real level through PlayLevelTests and checks the board as it is drawn and as it is
 * rebuilt. One test plays moves until a covered card starts to turn and compares the sprites in
 * the runtime's draw list before, during and after; the other rebuilds the layout and looks for
 * survivors. Each entry also returns a data folder, which the test deletes at its end, ignoring an
 * IOException.
 */
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>What the player sees of a dealt layout: backs on closed cards, and nothing left of a layout that was rebuilt.</summary>
public class LayoutFaceTests
{
    /// <summary>
    /// Returns null when the card's image is not in the current draw list.
    /// </summary>
    private static string? DrawnSprite(AppHost host, Card card)
    {
        var list = host.Runtime.DrawList;
        var i = list.IndexOf(card.m_cardImageObj!);
        return i >= 0 ? list.Items[i].Sprite : null;
    }

    [Fact]
    public void Closed_cards_are_dealt_with_their_backs_and_turn_face_up_with_their_animation_when_uncovered()
    {
        var (host, data) = PlayLevelTests.EnterLevel(3);
        using var _ = host;
        var board = Assert.IsType<GameBoard>(host.Board);
        // The list must be fixed here: evaluated later, this filter would leave out the very card
        // that has begun to turn, and the search below would never find it.
        var closed = board.m_cards.Where(c => !c.m_opened && !c.m_inOpenProccess).ToList();
        Assert.NotEmpty(closed);
        Assert.All(closed, c => Assert.Equal(c.m_closedCardImageName, DrawnSprite(host, c)));

        Card? opening = null;
        // Each move taps a playable card, or the deck when there is none. The loop stops at the
        // first turning card, after 60 moves or when play ends; without a turning card the
        // assertion after it fails.
        for (var moves = 0; opening == null && moves < 60 && !board.m_gameplayFinsihed; moves++)
        {
            var deck = board.m_deck!;
            var card = board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).FirstOrDefault();
            host.Host.Tap(card != null ? card.Owner : deck.m_deckCardsColliderObj!);
            // Watched frame by frame, so the turn is seen from its first frame.
            for (var f = 0; f < 70 && opening == null; f++)
            {
                host.Frames(1);
                opening = closed.FirstOrDefault(c => c.m_inOpenProccess);
            }
        }
        Assert.NotNull(opening);
        // The back still shows as the turn begins; the face is expected only once the card counts
        // as opened.
        Assert.Equal(opening!.m_closedCardImageName, DrawnSprite(host, opening));
        host.Until(() => opening.m_opened, 2f, "the uncovered card open");
        Assert.Equal(opening.NameAndSuit, DrawnSprite(host, opening));
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rebuild_leaves_nothing_of_the_old_layout_alive(bool nextChestStage)
    {
        var (host, data) = PlayLevelTests.EnterLevel(3);
        using var _ = host;
        var board = Assert.IsType<GameBoard>(host.Board);
        var deck = board.m_deck!.Owner;
        // The deck is left out because its fate depends on the kind of rebuild and is checked
        // separately; the dark image is not checked.
        var old = board.m_cardsLayer!.Children
            .Where(o => !ReferenceEquals(o, deck) && !ReferenceEquals(o, board.m_beforeCardsLayerDarkImageObj)).ToList();
        Assert.NotEmpty(old);
        board.RecreateBoardFromXml(nextChestStage);
        host.Frames(1);
        Assert.All(old, o => Assert.False(o.IsAlive, $"'{o.Name}' of the old layout is alive"));
        // The next chest stage keeps the same deck object, while a full rebuild destroys it and
        // must put a living one in m_deck.
        Assert.Equal(nextChestStage, deck.IsAlive);
        Assert.True(board.m_deck!.IsAlive);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(board.m_cards);
        Assert.All(board.m_cards, c => Assert.True(c.IsAlive));
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
