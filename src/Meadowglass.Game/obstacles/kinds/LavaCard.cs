namespace Meadowglass.Game;

/// <summary>
/// Lava on a card: the card stays shut under it until the scarab clears its column (the board's lava rules), its
/// stones flying into the scarab's head; the lava then fades out and is hidden.
/// </summary>
public sealed class LavaCard : IObstacleBehaviour
{
    public const string Name = "lava_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var lava = ctx.m_locker;
        var speed = CardsLocker.Speed;
        lava.MarkForDeletion();
        lava.FadeOut(0.8f / speed, 0.3f / speed, lava.HideLockerObject);
        return true;
    }
}
