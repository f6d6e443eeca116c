namespace Meadowglass.Game;

/// <summary>
/// A lizard over the layout, small with two meals to eat or big with one: its food flies to it (the food's rule and
/// the board's choice of lizard), the last meal but one shows it half fed, and a fed one leaves, stopping 1 s on
/// and hidden at 3 s.
/// </summary>
public sealed class Lizzard : IObstacleBehaviour
{
    public const string Name = "lizzard";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (locker.m_health == 2 ? "appearing_small" : "appearing", 0f, false);

    public bool? Damage(CardsLocker locker)
    {
        if (locker.m_health == 1) locker.SetAnimTrigger("remove1");
        return locker.m_health <= 0;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var lizard = ctx.m_locker;
        lizard.SetAnimTrigger("remove2");
        lizard.MarkAfter(1f);
        lizard.HideAfter(3f);
        return true;
    }
}
