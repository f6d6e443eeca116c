namespace Meadowglass.Game;

/// <summary>
/// The fish that the float fishes for: it swims in half a second after the deal, and the board's fishing rules send
/// it between the fishing cards; it goes with the float, the same way.
/// </summary>
public sealed class FishFishing : IObstacleBehaviour
{
    public const string Name = "fish_fishing";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("move", 0.5f, false);

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.ActAfterDelay(ctx, 5.5f);
}
