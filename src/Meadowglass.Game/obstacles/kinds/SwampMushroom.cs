namespace Meadowglass.Game;

/// <summary>
/// A swamp mushroom standing free: it wakes when first uncovered (the board plays its sound), the swamp slugs crawl
/// onto it, and it breaks like a stone when they have eaten it.
/// </summary>
public sealed class SwampMushroom : IObstacleBehaviour
{
    public const string Name = "swamp_mushroom";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public void FirstUncovered(CardsLocker locker) => locker.SetAnimTrigger("action");

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.Break(ctx.m_locker);
}
