namespace Meadowglass.Game;

/// <summary>
/// A key on a playable card of a chest level: it shows with its card, and playing the card turns the key in the
/// chest's lock (the board's key rules: the map shakes, and the last key opens the chest's stage).
/// </summary>
public sealed class KeyCard : IObstacleBehaviour
{
    public const string Name = "key_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (null, 0f, false);

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.KeyCardTaken(card, locker);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var key = ctx.m_locker;
        key.MakeLokerOverAllCards();
        key.MarkForDeletion();
        key.SetAnimTrigger("applay");
        key.HideAfter(2.5f / CardsLocker.Speed);
        return true;
    }
}
