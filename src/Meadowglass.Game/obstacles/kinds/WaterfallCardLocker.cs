namespace Meadowglass.Game;

/// <summary>
/// The waterfall over the layout: it pours with its loop from the end of the opening, and goes half a second after
/// the last waterfall card (that card's rule), fading out and hidden 2 s on.
/// </summary>
public sealed class WaterfallCardLocker : IObstacleBehaviour
{
    public const string Name = "waterfall_card_locker";

    public string? LoopedSound(CardsLocker locker) => "waterfall";

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var waterfall = ctx.m_locker;
        var speed = CardsLocker.Speed;
        waterfall.MarkForDeletion();
        waterfall.FadeOut(0.3f / speed, 0.5f / speed);
        waterfall.StopParticles(1f / speed);
        waterfall.HideAfter(2f / speed);
        return true;
    }
}
