using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// One move the player can take back: a layout card taken, a draw from the stock, or the waste card
/// sent onto an obstacle's card. The values are those from before the move.
/// </summary>
public class UndoInfo
{
    public SceneObject? m_cardObj;
    public string m_upperDeckCardNameAndSuit = "";
    public int m_aciveComboLenght;
    public int m_scores;
    public int m_levelAdditionalTaskStep;
    public string m_wasBearAction = "";
    public Vector3 m_cardPos;
    public Vector3 m_cardAngles;
    public bool m_wasOpenedCardFromDeck;
    private CardsLocker? m_deckCardFlyToAttachedToCardLocker;
    public Card? m_attachedCardLockerCard;
    public string m_flyToAttachedCardLockedCardNameAndSuit = "";
    /// <summary>The waste history; every record is made with its own copy.</summary>
    public required List<string> m_underUpperCardNames;
    public CardsLocker? m_cardFlyToDeckWithAttachedLocker;

    /// <summary>The obstacle the waste card was sent onto, with the card it lay on at that moment.</summary>
    public void SetDeckCardFlyToAttachedCardLocker(CardsLocker? locker)
    {
        m_deckCardFlyToAttachedToCardLocker = locker;
        if (locker?.m_attachedCard != null) m_attachedCardLockerCard = locker.m_attachedCard;
    }

    public CardsLocker? GetDeckCardFlyToAttachedCardLocker() => m_deckCardFlyToAttachedToCardLocker;

    public void SetCardFlyToDeckCardWithLocker(CardsLocker? locker) => m_cardFlyToDeckWithAttachedLocker = locker;

    /// <summary>Back to a new record's values, its waste list emptied but kept, for the next move.</summary>
    internal void Reset()
    {
        m_cardObj = null;
        m_upperDeckCardNameAndSuit = "";
        m_aciveComboLenght = 0;
        m_scores = 0;
        m_levelAdditionalTaskStep = 0;
        m_wasBearAction = "";
        m_cardPos = default;
        m_cardAngles = default;
        m_wasOpenedCardFromDeck = false;
        m_deckCardFlyToAttachedToCardLocker = null;
        m_attachedCardLockerCard = null;
        m_flyToAttachedCardLockedCardNameAndSuit = "";
        m_underUpperCardNames.Clear();
        m_cardFlyToDeckWithAttachedLocker = null;
    }
}
