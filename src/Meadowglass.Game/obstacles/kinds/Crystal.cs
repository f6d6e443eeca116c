namespace Meadowglass.Game;

/// <summary>
/// A crystal over the layout: crystals come in one after another; the crystal hammer empties them (the board's
/// rule), and an emptied one goes when it is uncovered, stopping at once and hidden 3 s on.
/// </summary>
public sealed class Crystal : IObstacleBehaviour
{
    public const string Name = "crystal";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.7f * locker.IndexAmongKind(), false);

    public void FirstUncovered(CardsLocker locker)
    {
        if (locker.m_health == 0) locker.StartLockerDeleteEffect(0f, 0f, "");
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var crystal = ctx.m_locker;
        crystal.MarkForDeletion();
        crystal.SetAnimTrigger("action");
        crystal.HideAfter(3f);
        return true;
    }
}
