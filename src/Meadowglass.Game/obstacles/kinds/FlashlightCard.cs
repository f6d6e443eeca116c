using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// A flashlight on a card: the card stays shut under it; the candles left light the flashlights (the board's
/// candle rules), and once lit it goes out at a random moment within a second and is hidden 4 s later.
/// </summary>
public sealed class FlashlightCard : IObstacleBehaviour
{
    public const string Name = "flashlight_card";

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var light = ctx.m_locker;
        var speed = CardsLocker.Speed;
        light.ActivateLockerVisual();
        var t = Rng.Range(0.5f, 1.5f);
        light.After(t, () =>
        {
            light.MarkForDeletion();
            light.SetAnimTrigger("remove");
            light.HideAfter(4f / speed);
        });
        return true;
    }
}
