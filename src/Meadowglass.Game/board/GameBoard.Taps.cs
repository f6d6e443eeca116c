using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Whether the board would take a tap now, as its frame step decides it, and whether its piles are still.
public partial class GameBoard
{
    /// <summary>The board takes a move: laid out and in play, no pause, no dialog open and no scene change holding its frame step.</summary>
    public bool TakesMoves =>
        IsAlive && m_cardsUnfoldfinished && !m_gameplayFinsihed && m_ignoreInputTimeLeft <= 0f && GetDialogsCount(true) == 0
        && App is { m_afterTransfertEndDelay: <= 0f } app && !app.IsTransfertTo();

    /// <summary>
    /// A tap on a layout card (or its obstacle) is taken once the card is not held back for a moment and the tap
    /// reaches it: an obstacle fading out over it still takes the card's taps. The stock takes one when no draw runs.
    /// </summary>
    public override bool TakesTapOn(SceneObject target, Vector2 screen)
    {
        if (target.GetComponent<Button>() != null) return TakesButtonPress(target);
        if (!TakesMoves) return false;
        if (m_deck is { } deck && ReferenceEquals(target, deck.m_deckCardsColliderObj))
            return deck.m_activeDeckCardOnOpenProcces == null && !deck.m_inMakeUndoCardFromDeck;
        var card = target.GetComponent<Card>() ?? target.GetComponent<CardsLocker>()?.m_attachedCard;
        if (card == null) return true;
        if (card.m_forceNotUpperCardTimeLeft > 0f) return false;
        return TapTargetAt(screen) is { } reached
               && (reached == card || reached == card.m_attachedLocker || reached.Owner == target);
    }

    /// <summary>No card is being drawn from the stock or flying to the waste.</summary>
    public override bool IsAtRest =>
        m_deck is not { } deck || (deck.m_activeDeckCardOnOpenProcces == null && deck.m_flayedToDeckCards.Count == 0);
}
