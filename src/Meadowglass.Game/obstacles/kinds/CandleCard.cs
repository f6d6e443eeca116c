namespace Meadowglass.Game;

/// <summary>
/// A candle on a playable card: it lights up at a staggered moment after the deal, and goes out and fades off with
/// its card; the candles left light the flashlights, and the last one takes the flashlights off their cards.
/// </summary>
public sealed class CandleCard : IObstacleBehaviour
{
    public const string Name = "candle_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", locker.StaggeredAppearanceDelay(), false);

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.FadeOffWithCard(card, locker);
        var left = board.GetAllCardLockersByName(Name, false).Count;
        board.ActivateFlashlightLockers(left);
        if (left == 0) board.RemoveFlashlightsFromCards();
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.MarkAndHide(ctx.m_locker);
}
