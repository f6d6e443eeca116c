using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The liana sword, a one-shot tool: uncovered, it hits the board's first liana at once and flies to it, fading out
/// 2.8 s on; it is hidden 4 s on.
/// </summary>
public sealed class LianaSword : IObstacleBehaviour
{
    public const string Name = "liana_sword";

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var sword = ctx.m_locker;
        var speed = CardsLocker.Speed;
        var board = sword.m_gameBoard;
        sword.MarkForDeletion();
        sword.SetAnimTrigger("action");
        sword.MakeLokerOverAllCards();
        var liana = board?.GetCardLockerByName(Liana.Name, true, true);
        if (liana != null)
        {
            board!.DamageLiana(liana);
            Tween.MoveLocal(sword.Owner, liana.Owner.LocalPosition, 0.8f / speed).SetEase(Ease.Linear).SetTarget(sword.Owner);
        }
        else CommonFunctions.myassert(false, "");
        sword.FadeOut(0.3f, 2.8f / speed);
        sword.HideAfter(4f / speed);
        return true;
    }
}
