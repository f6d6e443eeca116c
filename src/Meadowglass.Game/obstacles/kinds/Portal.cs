using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A portal standing free: it opens when uncovered; once every portal is uncovered (the board's group rule) they
/// fly to their centre, counting as obstacles until they get there, and the last one swallows up to two cards.
/// </summary>
public sealed class Portal : IObstacleBehaviour
{
    public const string Name = "portal";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0.5f, false);

    public void Uncovered(CardsLocker locker) => locker.m_gameBoard?.DeletePortalLockersIfNeed();

    public void FirstUncovered(CardsLocker locker) => locker.SetAnimTrigger("active");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var portal = ctx.m_locker;
        var speed = CardsLocker.Speed;
        portal.MakeLokerOverAllCards();
        var last = ctx.m_strParam == "last";
        var owner = portal.Owner;
        Tween.MoveLocal(owner, portal.m_lockerOnDeleteEffectFlyToPos, 0.6f / speed).SetEase(Ease.InBack).SetDelay(ctx.m_addDelay).SetTarget(owner)
            .OnComplete(() =>
            {
                if (!portal.IsAlive) return;
                portal.SetAnimTrigger(last ? "action" : "hide");
                portal.MarkForDeletion();
            });
        Tween.DelayedCall(ctx.m_addDelay2 + 6f, () => { if (portal.IsAlive && owner.IsAlive) portal.HideLockerObject(); }).SetTarget(owner);
        return true;
    }
}
