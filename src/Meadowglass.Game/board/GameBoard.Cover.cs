namespace Meadowglass.Game;

// The cover rule as the forced-card choice needs it: what lies above and touches, as of the last
// physics step (sibling order is covering order).
public partial class GameBoard
{
    /// <summary>True when nothing covers the card: no forced-covered time, no card, free obstacle or cards tree above it touching it.</summary>
    public bool IsUpperCard(Card card, List<Card>? cantCoverCards)
    {
        if (card.m_forceNotUpperCardTimeLeft > 0f) return false;
        var index = card.Owner.SiblingIndex;
        foreach (var other in m_cards)
        {
            if (ReferenceEquals(other, card) || other.Owner.SiblingIndex < index) continue;
            if (cantCoverCards != null && cantCoverCards.Contains(other)) continue;
            if (other.IsCardsIntersect(card)) return false;
        }
        foreach (var l in m_cardLockers)
        {
            if (l.Owner.SiblingIndex < index || !(l.IsFree || l.m_name == "cards_tree")) continue;
            if (l.IsIntersect(card)) return false;
        }
        return true;
    }

    /// <summary>True when no card, and no obstacle that covers others, lies at or above it touching it.</summary>
    public bool IsUpperCardLocker(CardsLocker cardLocker)
    {
        var index = cardLocker.Owner.SiblingIndex;
        foreach (var c in m_cards)
            if (c.Owner.SiblingIndex >= index && cardLocker.IsIntersect(c)) return false;
        foreach (var l in m_cardLockers)
        {
            if (ReferenceEquals(l, cardLocker) || l.Owner.SiblingIndex < index) continue;
            if ((l.m_canCoverOtherLockers || cardLocker.m_name == "add_cards") && l.IsIntersect(cardLocker)) return false;
        }
        return true;
    }
}
