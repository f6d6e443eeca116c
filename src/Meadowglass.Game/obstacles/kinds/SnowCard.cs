namespace Meadowglass.Game;

/// <summary>Snow on a card: the card stays shut under it until a snow wave (the phoenix's) blows it away.</summary>
public sealed class SnowCard : IObstacleBehaviour
{
    public const string Name = "snow_card";
    public const string BreakParticles = "Prefabs/particles/snow_card_pt";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.Break(ctx.m_locker);
}
