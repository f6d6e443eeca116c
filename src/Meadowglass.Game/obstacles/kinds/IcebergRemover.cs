using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The iceberg remover, a hidden mover: it shows with its particles once little lies over it; uncovered, it flies to
/// the iceberg the board picks (smallest first) after 0.2 s, and goes 0.1 s after it lands; it is hidden 3 s on.
/// </summary>
public sealed class IcebergRemover : IObstacleBehaviour
{
    public const string Name = "iceberg_remover";

    public void Unhide(CardsLocker locker)
    {
        locker.SetAnimTrigger("appearing");
        CommonFunctions.PlayAllParticleSystems(locker.Owner);
    }

    public float MoverStartDelay => 0.2f;

    public CardsLocker.MoverLaunch Launch(CardsLocker mover, CardsLocker target) => default;

    public float AfterLanding(CardsLocker mover, CardsLocker target, int healthAfterLaunch) => 0.1f;

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var remover = ctx.m_locker;
        remover.MarkForDeletion();
        remover.MakeLokerOverAllCards();
        remover.SetAnimTrigger("action");
        remover.HideAfter(3f);
        return true;
    }
}
