namespace Meadowglass.Game;

/// <summary>
/// A flower waiting for its bees (their rule): the first bee shows it half visited, and one with no visit left
/// closes and is gone 3 s on.
/// </summary>
public sealed class Flower : IObstacleBehaviour
{
    public const string Name = "flower";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool? Damage(CardsLocker locker)
    {
        locker.SetAnimTrigger("remove1");
        return locker.m_health <= 0;
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.PlayThenGo(ctx.m_locker, "remove2", 3f);
}
