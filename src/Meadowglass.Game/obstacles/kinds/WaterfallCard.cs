namespace Meadowglass.Game;

/// <summary>
/// A waterfall on a playable card: the card is played with it, and it fades off over the flight; once the last
/// waterfall card has gone, the waterfall over the layout goes half a second later.
/// </summary>
public sealed class WaterfallCard : IObstacleBehaviour
{
    public const string Name = "waterfall_card";

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.LiftAndFadeOffWithCard(card, locker, true);
        if (board.GetAllCardLockersByName(Name, false).Count == 0)
            Meadowglass.Engine.Tweening.Tween.DelayedCall(0.5f, () =>
            {
                var lockers = board.GetAllCardLockersByName(WaterfallCardLocker.Name, false);
                if (lockers.Count != 1) CommonFunctions.myassert(false, $"{lockers.Count} waterfalls after the last waterfall card");
                else lockers[0].StartLockerDeleteEffect(0f, 0f, "");
            }).SetTarget(board);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.MarkAndHide(ctx.m_locker);
}
