namespace Meadowglass.Game;

/// <summary>
/// An arrow on a playable card that turns the card one rank up or down after each move (the board's up-down
/// rules); it comes in pointing its way, and fades off with its card when the card is played.
/// </summary>
public sealed class UpDownCard : IObstacleBehaviour
{
    public const string Name = "up_down_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (locker.m_health < 1 ? "appearing_down" : "appearing_up", 0f, false);

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.LiftAndFadeOffWithCard(card, locker, true);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        ctx.m_locker.MarkForDeletion();
        ctx.m_locker.HideAfter(3f);
        return true;
    }
}
