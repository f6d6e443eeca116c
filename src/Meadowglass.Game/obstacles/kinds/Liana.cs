namespace Meadowglass.Game;

/// <summary>
/// A liana of three hits hung over the layout: the liana sword cuts it (the board's rule), each cut showing one
/// more stage, and the last cut's animation is its end: it stops counting 2.4 s on and is hidden at 3.2 s.
/// </summary>
public sealed class Liana : IObstacleBehaviour
{
    public const string Name = "liana";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public void Appear(CardsLocker locker) => SoundsManager.Instance?.PlaySound("liana_appearing");

    public bool? Damage(CardsLocker locker)
    {
        SoundsManager.Instance?.PlaySound("liana_sword_action", 1f);
        locker.m_health--;
        locker.SetAnimTrigger(locker.m_health switch { 2 => "remove1", 1 => "remove2", _ => "remove3" });
        return locker.m_health <= 0;
    }

    // The emptying hit already played the liana's last animation.
    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.MarkThenHide(ctx.m_locker, 2.4f, 3.2f);
}
