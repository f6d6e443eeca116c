namespace Meadowglass.Game;

/// <summary>A water plant on a playable card of the fishing column: it fades off with its card as it is played.</summary>
public sealed class WaterplantFishingCard : IObstacleBehaviour
{
    public const string Name = "waterplant_fishing_card";

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.LiftAndFadeOffWithCard(card, locker, true);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.MarkAndHide(ctx.m_locker);
}
