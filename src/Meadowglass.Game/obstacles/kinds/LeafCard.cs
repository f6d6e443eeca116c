using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// A leaf on a card: the card stays shut under it; leaves blow in by one of two clips the frame after the deal,
/// and the broom sweeps them off (the board's leaf rules); the removal plays at its own speed, whatever idle speed
/// set-up gave the leaf.
/// </summary>
public sealed class LeafCard : IObstacleBehaviour
{
    public const string Name = "leaf_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (Rng.Range(0, 100) > 50 ? "appearing2" : "appearing", -1f, true);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var leaf = ctx.m_locker;
        var speed = CardsLocker.Speed;
        leaf.SetAnimationSpeed(1f);
        leaf.SetAnimTrigger("remove");
        leaf.MarkAfter(2.5f / speed);
        leaf.HideAfter(3.5f / speed);
        return true;
    }
}
