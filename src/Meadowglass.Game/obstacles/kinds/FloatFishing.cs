namespace Meadowglass.Game;

/// <summary>
/// The fishing float over the layout: the board's fishing rules move it with its fish; when the fishing is over it
/// stops counting at once and plays its end after the call's delay.
/// </summary>
public sealed class FloatFishing : IObstacleBehaviour
{
    public const string Name = "float_fishing";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.ActAfterDelay(ctx, 5.5f);
}
