namespace Meadowglass.Game;

/// <summary>
/// A red or black rose on a card, with a health of petals: the card stays shut under it; each card of its colour
/// taken from the layout while it lies uncovered costs it a petal, and the last one takes it off its card.
/// </summary>
public sealed class RoseCard : IObstacleBehaviour
{
    public const string Name = "rose_card";

    private static string Health(CardsLocker rose) => rose.m_health.ToString(Globals.gTryParseCulture);

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (locker.m_additionalLockerParam + "_appearing_" + Health(locker), 0.1f, false);

    public bool ReactToMove(CardsLocker locker, string rank, string suit)
    {
        var match = (locker.m_additionalLockerParam == "red" && CommonFunctions.IsRedSuit(suit))
                    || (locker.m_additionalLockerParam == "black" && CommonFunctions.IsBlackSuit(suit));
        if (!match) return false;
        locker.m_health--;
        if (locker.m_health <= 0)
        {
            if (locker.m_attachedCard != null) locker.m_gameBoard?.RemoveLockerFromCard(locker.m_attachedCard);
            else locker.StartLockerDeleteEffect(0f, 0f, "");
        }
        else locker.SetAnimTrigger(locker.m_additionalLockerParam + "_damage_to_" + Health(locker));
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var rose = ctx.m_locker;
        rose.MarkForDeletion();
        rose.SetAnimTrigger(rose.m_additionalLockerParam + "_damage_to_0");
        rose.HideAfter(5f);
        return true;
    }
}
