namespace Meadowglass.Game;

/// <summary>
/// The peacock's hammer, hidden until little lies over it: uncovered, it strikes at once and wakes the peacock (the
/// board's peacock rule); it is hidden 3 s on.
/// </summary>
public sealed class PeacockHammer : IObstacleBehaviour
{
    public const string Name = "peacock_hammer";

    public void Unhide(CardsLocker locker) => locker.SetAnimTrigger("unhide");

    public void FirstUncovered(CardsLocker locker) => locker.StartLockerDeleteEffect(0f, 0f, "");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var hammer = ctx.m_locker;
        hammer.MarkForDeletion();
        hammer.MakeLokerOverAllCards();
        hammer.SetAnimTrigger("action");
        hammer.m_gameBoard?.MakePeacockHammerAction(hammer.Owner);
        hammer.HideAfter(3f);
        return true;
    }
}
