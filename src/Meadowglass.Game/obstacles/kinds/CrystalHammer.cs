using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The crystal hammer, hidden until little lies over it: uncovered, it goes at once; after the call's delay it drops
/// to its landing point, strikes, and 0.7 s on breaks the crystals (the board's crystal rule); it is hidden 5 s on.
/// </summary>
public sealed class CrystalHammer : IObstacleBehaviour
{
    public const string Name = "crystal_hammer";

    /// <summary>Where it lands: the layer's origin, or below a last crystal near the centre.</summary>
    public static Vector3 LandingPoint(GameBoard? board) =>
        board != null && board.IsHaveOnlyOneCrystallOnCenter() ? new Vector3(0f, -(Globals.gGameHeight / 9), 0f) : Vector3.Zero;

    public void Unhide(CardsLocker locker) => locker.SetAnimTrigger("unhide");

    public void FirstUncovered(CardsLocker locker) => locker.StartLockerDeleteEffect(0f, 0f, "");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var hammer = ctx.m_locker;
        var owner = hammer.Owner;
        hammer.MarkForDeletion();
        hammer.MakeLokerOverAllCards();
        hammer.HideAfter(5f);
        Tween.MoveLocal(owner, hammer.GetCrystalHammerLandingPoint(), 0.6f / CardsLocker.Speed).SetDelay(ctx.m_addDelay).SetEase(Ease.InBack).SetTarget(owner)
            .OnComplete(() =>
            {
                if (!hammer.IsAlive) return;
                hammer.SetAnimTrigger("action");
                var board = hammer.m_gameBoard;
                Tween.DelayedCall(0.7f, () => { if (hammer.IsAlive) board?.MakeCrystallHammerAction(owner); }).SetTarget(hammer);
            });
        return true;
    }
}
