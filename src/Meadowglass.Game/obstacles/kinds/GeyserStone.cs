using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A geyser stone, a mover: stones come in one after another; uncovered, one is thrown in an arc onto the geyser,
/// which it hits at launch, shrinking as it flies; it goes 0.1 s after it lands, fading out, and is hidden 1 s on.
/// </summary>
public sealed class GeyserStone : IObstacleBehaviour
{
    public const string Name = "geyser_stone";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.4f + 0.15f * locker.IndexAmongKind(), false);

    /// <summary>A stone already on its way out is thrown no more.</summary>
    public bool ReadyToMove(CardsLocker mover) => !mover.m_lockerDeleteEffectStarted && !mover.m_lockerDeleteEffectShedulled;

    public CardsLocker.MoverLaunch Launch(CardsLocker mover, CardsLocker target) => default;

    public Tweener Fly(CardsLocker mover, CardsLocker target, Vector3 destination, CardsLocker.MoverFlight flight)
    {
        var owner = mover.Owner;
        var speed = Globals.gGamePlaySpeedMult;
        var layerScale = mover.m_gameBoard?.m_cardsLayerScale ?? 1f;
        if (target.m_health >= 1) target.Damage();
        var p0 = owner.LocalPosition;
        var p3 = destination + new Vector3(0f, 85f, 0f);
        var n = Vector3.Normalize(p3 - p0);
        var c = p0 + new Vector3(n.X * 200f, 200f, n.Z * 200f) * layerScale;
        var t = MathF.Max((p3 - p0).Length() / 700f, 0.35f);
        var move = Tween.PathLocal(owner, new[] { p0, c, c, p3 }, t / speed).SetDelay(0.5f).SetEase(Ease.InCubic);
        Tween.Scale(owner, new Vector3(0.5f, 0.5f, 1f), t * 0.5f / speed).SetDelay(0.5f).SetTarget(owner);
        return move;
    }

    public bool Strike(CardsLocker mover) => false;

    public float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch) => 0.1f;

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var stone = ctx.m_locker;
        stone.MarkForDeletion();
        stone.FadeOut(0.2f, 0f);
        stone.HideAfter(1f);
        return true;
    }
}
