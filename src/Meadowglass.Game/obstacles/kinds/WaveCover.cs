namespace Meadowglass.Game;

/// <summary>The end a stone and snow share: it stops counting at once, plays its removal and is hidden 2 s on.</summary>
internal static class WaveCover
{
    public static bool Break(CardsLocker locker)
    {
        locker.MarkForDeletion();
        locker.SetAnimTrigger("remove");
        locker.HideAfter(2f / CardsLocker.Speed);
        return true;
    }
}
