using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>Removal timelines several kinds share.</summary>
internal static class ObstacleSteps
{
    /// <summary>A stone or snow breaks: it stops counting at once, plays its removal and is hidden 2 s on.</summary>
    public static bool Break(CardsLocker locker)
    {
        locker.MarkForDeletion();
        locker.SetAnimTrigger("remove");
        locker.HideAfter(2f / CardsLocker.Speed);
        return true;
    }

    /// <summary>An obstacle that left with its card stops counting at once and is hidden a second on.</summary>
    public static bool MarkAndHide(CardsLocker locker)
    {
        locker.MarkForDeletion();
        locker.HideAfter(1f / CardsLocker.Speed);
        return true;
    }

    /// <summary>It stops counting <paramref name="markAt"/> s on and is hidden at <paramref name="hideAt"/> s, both at play speed.</summary>
    public static bool MarkThenHide(CardsLocker locker, float markAt, float hideAt)
    {
        var speed = CardsLocker.Speed;
        locker.MarkAfter(markAt / speed);
        locker.HideAfter(hideAt / speed);
        return true;
    }

    /// <summary>It plays its end and, <paramref name="goAt"/> s on at play speed, stops counting and is hidden at once.</summary>
    public static bool PlayThenGo(CardsLocker locker, string trigger, float goAt)
    {
        locker.SetAnimTrigger(trigger);
        locker.After(goAt / CardsLocker.Speed, () =>
        {
            locker.MarkForDeletion();
            locker.HideLockerObject();
        });
        return true;
    }

    /// <summary>It stops counting at once, plays its end after the call's delay and is hidden <paramref name="hideAfterEnd"/> s after that.</summary>
    public static bool ActAfterDelay(LockerRemovalContext ctx, float hideAfterEnd)
    {
        var locker = ctx.m_locker;
        locker.MarkForDeletion();
        locker.After(ctx.m_addDelay, () => locker.SetAnimTrigger("action"));
        locker.HideAfter(ctx.m_addDelay + hideAfterEnd);
        return true;
    }

    /// <summary>A waste-cleared obstacle shows again where it was, fading in, its colliders on.</summary>
    public static void ShowAfterUndo(CardsLocker locker)
    {
        locker.Owner.SetActive(true);
        if (locker.Owner.GetComponent<CanvasGroup>() is { } group) Tween.Fade(group, 1f, 0.5f);
        locker.EnablePhisicsForRaycast();
    }

    /// <summary>With one health it lies on its card again, over it, and is listed once more; true when it did.</summary>
    public static bool BackOnCard(GameBoard board, CardsLocker locker, Card card)
    {
        if (locker.m_health != 1) return false;
        card.AttachLocker(locker);
        locker.Owner.SiblingIndex = card.Owner.SiblingIndex + 1;
        if (board.m_cardLockers.Contains(locker)) CommonFunctions.myassert(false, $"'{locker.m_name}' came back but was still listed");
        else board.m_cardLockers.Add(locker);
        return true;
    }

    /// <summary>An undo brings it back onto its card, where it comes in again.</summary>
    public static void ComeBackOnCard(GameBoard board, CardsLocker locker, Card card)
    {
        ShowAfterUndo(locker);
        BackOnCard(board, locker, card);
        locker.SetAnimTrigger("appearing");
        CommonFunctions.PlayAllParticleSystems(locker.Owner);
    }

    /// <summary>A pre-level booster on a card, its sparks burning under <paramref name="sparksPath"/> until it fires.</summary>
    public static void SetUpPreLevelBooster(CardsLocker locker, string sparksPath)
    {
        locker.m_preLevelBooster = true;
        locker.m_preLevelBoosterStayParticles = locker.Owner.Find(sparksPath);
    }
}
