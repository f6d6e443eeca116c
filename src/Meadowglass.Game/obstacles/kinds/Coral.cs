namespace Meadowglass.Game;

/// <summary>
/// A coral, big with two shoals to take in or small with one: its fish swim to it (their rule), the first of two
/// shoals shrinks it, and a full one closes, stopping 1.5 s on and hidden at 10.5 s.
/// </summary>
public sealed class Coral : IObstacleBehaviour
{
    public const string Name = "coral";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (locker.m_health == 2 ? "appearing_big" : "appearing", 0f, false);

    public bool? Damage(CardsLocker locker)
    {
        if (locker.m_health == 1) locker.SetAnimTrigger("damage");
        return false;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        ctx.m_locker.SetAnimTrigger("damage_1");
        return ObstacleSteps.MarkThenHide(ctx.m_locker, 1.5f, 10.5f);
    }
}
