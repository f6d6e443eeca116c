namespace Meadowglass.Game;

/// <summary>
/// A stone on a card: the card stays shut under it; it rises with its dust when the deal has landed, and a stone
/// wave (the hammer's) breaks it, the card's break animation scattering its pieces.
/// </summary>
public sealed class StoneCard : IObstacleBehaviour
{
    public const string Name = "stone_card";
    public const string BreakParticles = "Prefabs/particles/stone_card_pt";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, false);

    public void Appear(CardsLocker locker)
    {
        if (locker.Owner.FindChild("stones_particles_show") is not { } show) return;
        show.SetActive(true);
        CommonFunctions.PlayAllParticleSystems(show);
    }

    public bool StartRemoval(LockerRemovalContext ctx) => ObstacleSteps.Break(ctx.m_locker);
}
