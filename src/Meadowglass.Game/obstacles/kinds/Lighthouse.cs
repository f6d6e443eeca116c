namespace Meadowglass.Game;

/// <summary>
/// The lighthouse over the layout: its light turns over the fogs, one lit at a time (the lighthouse's rules on the
/// obstacle), and it goes with its last fog, stopping at once and hidden 3 s on.
/// </summary>
public sealed class Lighthouse : IObstacleBehaviour
{
    public const string Name = "lighthouse";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var lighthouse = ctx.m_locker;
        lighthouse.MarkForDeletion();
        lighthouse.StopParticles(1f);
        lighthouse.SetAnimTrigger("action");
        lighthouse.HideAfter(3f);
        return true;
    }
}
