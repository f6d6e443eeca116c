namespace Meadowglass.Game;

/// <summary>
/// A blue or red butterfly on a playable card (both colours behave alike): it comes in a moment after the deal and
/// flies off with its card, and the move's undo record keeps it, so an undo brings it back.
/// </summary>
public sealed class Butterfly : IObstacleBehaviour
{
    public const string BlueName = "butterfly_blue";
    public const string RedName = "butterfly_red";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.2f, false);

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.LiftAndFadeOffWithCard(card, locker, false);
        board.ButterflyLeftWithCard(locker);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.MarkAndHide(ctx.m_locker);
}
