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

    /// <summary>It stops counting at once, plays its end after the call's delay and is hidden <paramref name="hideAfterEnd"/> s after that.</summary>
    public static bool ActAfterDelay(LockerRemovalContext ctx, float hideAfterEnd)
    {
        var locker = ctx.m_locker;
        locker.MarkForDeletion();
        locker.After(ctx.m_addDelay, () => locker.SetAnimTrigger("action"));
        locker.HideAfter(ctx.m_addDelay + hideAfterEnd);
        return true;
    }
}
