namespace Meadowglass.Game;

/// <summary>
/// An iceberg of the first, second or third size (all three behave alike): the iceberg remover breaks them smallest
/// first (the board's choice of target); a broken one stops counting 1.5 s on and is hidden 5 s on.
/// </summary>
public sealed class Iceberg : IObstacleBehaviour
{
    public const string Name1 = "iceberg_1";
    public const string Name2 = "iceberg_2";
    public const string Name3 = "iceberg_3";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var iceberg = ctx.m_locker;
        iceberg.After(1.5f, () =>
        {
            iceberg.MarkForDeletion();
            iceberg.SetAnimTrigger("action");
        });
        iceberg.HideAfter(5f);
        return true;
    }
}
