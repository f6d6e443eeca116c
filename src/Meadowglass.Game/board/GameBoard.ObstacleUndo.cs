namespace Meadowglass.Game;

// What the board's undo asks of the obstacles: barrels count back up (CheckExplodingBarrel with +1),
// a bear gives back the wishes of the undone card, obstacles covered again are told, and the per-move
// changes run backwards (ChangeForgeCardOpenClosedState with true). The undo records keep what the
// move did to the obstacles: the card a bear took and the butterfly that left with its card.
public partial class GameBoard
{
    /// <summary>Every bear still on the board opens the wishes that the card with this id ticked.</summary>
    public void TryMakeBearUndoAction(string cardNameAndSuit)
    {
        foreach (var bear in GetAllCardLockersByName(Bear.Name, false))
            if (!bear.m_shouldBeDeleted) bear.TryMakeBearUndoAction(cardNameAndSuit);
    }

    /// <summary>After an undone card has landed: obstacles uncovered once and covered again are told.</summary>
    public void CloseLockersAfterUndo()
    {
        foreach (var l in m_cardLockers.ToList())
            if (!l.m_shouldBeDeleted && !l.m_lockerDeleteEffectShedulled && !l.m_lockerDeleteEffectStarted
                && l.m_wasFirstTimeUpper && !IsUpperCardLocker(l)) l.WasClosedAfterUndo();
    }

    /// <summary>
    /// The move's undo record keeps the card a bear took, so the undo gives the wish back. Only a tapped
    /// card has a record of its own: a card a bomb, rocket, tool or portal took stays gone after any undo,
    /// and so does its wish, rather than being written over the record of the tap before.
    /// </summary>
    private void BearTookCard(Card card)
    {
        if (m_undoInfo.Count > 0 && m_undoInfo[^1].m_cardObj is { } taken && ReferenceEquals(taken, card.Owner))
            m_undoInfo[^1].m_wasBearAction = card.NameAndSuit;
    }

    /// <summary>The move's undo record keeps the butterfly that left with the card, so the undo brings it back.</summary>
    internal void ButterflyLeftWithCard(CardsLocker butterfly)
    {
        if (m_undoInfo.Count > 0) m_undoInfo[^1].SetCardFlyToDeckCardWithLocker(butterfly);
    }
}
