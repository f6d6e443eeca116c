using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A peacock lying low under cards: it stands up 0.8 s after the deal, opens its tail when first uncovered (the
/// cards over it open 1.2 s on) and folds it again under an undo; its hammer sends it off, blowing the cards over it
/// away. Its idle varies, open or folded.
/// </summary>
public sealed class Peacock : IObstacleBehaviour
{
    public const string Name = "peacock";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("stay_hided_small_collider", 0f, false);

    public void Appear(CardsLocker locker) => Tween.DelayedCall(0.8f, () => locker.SetAnimTrigger("appearing")).SetTarget(locker);

    public void FirstUncovered(CardsLocker locker)
    {
        if (locker.m_shouldBeDeleted) return;
        var board = locker.m_gameBoard;
        locker.SetAnimTrigger("open");
        Tween.DelayedCall(1.2f, () => board?.OpenUpperCards(true, true, false)).SetTarget(board);
    }

    public void IdleCycleEnded(CardsLocker locker)
    {
        var low = Rng.Range(0, 100) < 51;
        locker.SetAnimTrigger(locker.m_wasFirstTimeUpper ? (low ? "stay_opened_1" : "stay_opened") : (low ? "stay_1" : "stay"));
    }

    public void Undo(CardsLocker locker)
    {
        var board = locker.m_gameBoard;
        locker.SetAnimTrigger("stay");
        Tween.DelayedCall(1f, () => board?.OpenUpperCards(true, true, false)).SetTarget(board);
    }

    /// <summary>It takes off and the cards over it blow away.</summary>
    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var peacock = ctx.m_locker;
        var wasUpper = peacock.m_wasFirstTimeUpper;
        peacock.MarkForDeletion();
        peacock.m_gameBoard?.RemoveCardsFromPeacock(peacock);
        peacock.MakeLokerOverAllCards();
        peacock.SetAnimTrigger(wasUpper ? "remove" : "remove_from_stay");
        peacock.HideAfter(3f);
        return true;
    }
}
