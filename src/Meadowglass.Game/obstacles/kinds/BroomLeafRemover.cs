using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The broom, a hidden tool that is seen from the start: uncovered, it waits for the player to pick a row of leaves
/// (the board's pick); picked, it flies there over the pick's time, sweeps on landing and is hidden 4.2 s on.
/// </summary>
public sealed class BroomLeafRemover : IObstacleBehaviour
{
    public const string Name = "broom_leaf_remover";

    public void AppearHidden(CardsLocker locker)
    {
        if (locker.Owner.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    public void Unhide(CardsLocker locker) => locker.SetAnimTrigger("unhide");

    public void FirstUncovered(CardsLocker locker) => locker.m_gameBoard?.WasOpenedBroomLeafRemover(locker);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var broom = ctx.m_locker;
        var owner = broom.Owner;
        broom.MarkForDeletion();
        broom.MakeLokerOverAllCards();
        Tween.RotateLocal(owner, 0f, ctx.m_addDelay).SetTarget(owner);
        Tween.MoveLocal(owner, broom.m_lockerOnDeleteEffectFlyToPos, ctx.m_addDelay).SetEase(Ease.InBack).SetTarget(owner).OnComplete(() =>
        {
            if (!broom.IsAlive) return;
            SoundsManager.Instance?.PlaySound("broom_leaf_action");
            broom.SetAnimTrigger("action");
        });
        broom.HideAfter(4.2f / CardsLocker.Speed);
        return true;
    }
}
