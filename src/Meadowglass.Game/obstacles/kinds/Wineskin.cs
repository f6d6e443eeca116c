namespace Meadowglass.Game;

/// <summary>
/// A wineskin of three hits over the layout: each wineskin card played flies its water into the one with the fewest hits left (that
/// card's end), and the wineskin shows the hit as the water lands; an emptied one stops counting 2.7 s on and is
/// hidden at 7.2 s.
/// </summary>
public sealed class Wineskin : IObstacleBehaviour
{
    public const string Name = "wineskin";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool? Damage(CardsLocker locker)
    {
        locker.m_health--;
        return locker.m_health <= 0;
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.MarkThenHide(ctx.m_locker, 2.7f, 7.2f);
}
