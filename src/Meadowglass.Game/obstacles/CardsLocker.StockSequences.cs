namespace Meadowglass.Game;

// The ends of the exploding barrel and the add-cards obstacle, whose end the stock takes part in.
public partial class CardsLocker
{
    /// <summary>Lifted over cards and stock and marked; an exploded barrel is flown to the stock by the board.</summary>
    private void StartExplodingBarrelRemoval()
    {
        if (m_gameBoard != null) Owner.SiblingIndex = m_gameBoard.GetDeckSybling() + 1;
        MarkForDeletion();
        if (m_skipDeleteEffect) return;
        SetAnimTrigger("remove");
        HideAfter(1.5f / Speed);
    }

    /// <summary>Its cards leave one by one for the stock, from its "action_N" animation.</summary>
    private void StartAddCardsRemoval()
    {
        MarkForDeletion();
        StopParticles(1f);
        SetAnimTrigger("action_" + m_health.ToString(Globals.gTryParseCulture));
        MakeLokerOverAllCards();
        SetLockerImageColor(1f, true);
        HideAfter(6f);
    }
}
