namespace Meadowglass.Game;

/// <summary>
/// A forge on a card that opens and shuts after each move (the board's forge rules): its card may be played while
/// open; forges come in one after another, and fade off with their card when it is played.
/// </summary>
public sealed class ForgeCard : IObstacleBehaviour
{
    public const string Name = "forge_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.4f + 0.15f * locker.IndexAmongKind(), false);

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.LiftAndFadeOffWithCard(card, locker, true);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var forge = ctx.m_locker;
        forge.MarkForDeletion();
        forge.SetAnimTrigger("hide");
        forge.HideAfter(4f / CardsLocker.Speed);
        return true;
    }
}
