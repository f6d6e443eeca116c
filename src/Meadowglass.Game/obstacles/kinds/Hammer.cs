using System.Numerics;

namespace Meadowglass.Game;

/// <summary>
/// The hammer, a one-shot tool: uncovered, it strikes at once; 0.7 s on it breaks every stone on the layout (the
/// board's stone rule), its sparks stop 1.5 s on and it is hidden 3 s on.
/// </summary>
public sealed class Hammer : IObstacleBehaviour
{
    public const string Name = "hammer";

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var hammer = ctx.m_locker;
        var speed = CardsLocker.Speed;
        hammer.MarkForDeletion();
        hammer.MakeLokerOverAllCards();
        hammer.SetAnimTrigger("unlock");
        var board = hammer.m_gameBoard;
        hammer.After(0.7f / speed, () => board?.RemoveStoneFromCards(hammer.Owner.Position));
        hammer.StopParticlesAt(1.5f / speed, 1f);
        hammer.HideAfter(3f / speed);
        return true;
    }
}
