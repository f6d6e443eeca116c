namespace Meadowglass.Game;

/// <summary>
/// An iron grid over the layout: the board brings the grids in one after another (the trigger and delay it passes
/// win), and the file cuts them; a cut grid stops counting 1.2 s after the call's delay and is hidden 3 s after it.
/// </summary>
public sealed class IronGrid : IObstacleBehaviour
{
    public const string Name = "iron_grid";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        (forceTriggerName.Length > 0 ? forceTriggerName : "appearing", forceDelay > 0f ? forceDelay : 0.1f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var grid = ctx.m_locker;
        grid.After(ctx.m_addDelay, () => grid.SetAnimTrigger("action"));
        grid.MarkAfter(ctx.m_addDelay + 1.2f);
        grid.HideAfter(ctx.m_addDelay + 3f);
        return true;
    }
}
