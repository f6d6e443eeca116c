using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The phoenix, a hidden one-shot tool: it shows once at most one open card lies over it; uncovered, it flies to the
/// middle of the layout and 1.7 s on melts every snow card (the board's snow rule); it is hidden 6 s on.
/// </summary>
public sealed class PhoenixSnowcardRemover : IObstacleBehaviour
{
    public const string Name = "phoenix_snowcard_remover";

    public void Unhide(CardsLocker locker) => locker.SetAnimTrigger("unhide");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var phoenix = ctx.m_locker;
        var speed = CardsLocker.Speed;
        phoenix.MarkForDeletion();
        phoenix.MakeLokerOverAllCards();
        phoenix.SetAnimTrigger("unlock");
        Tween.MoveLocal(phoenix.Owner, Vector3.Zero, 0.5f / speed).SetEase(Ease.Linear).SetTarget(phoenix.Owner);
        SoundsManager.Instance?.PlaySound("start_delete_snow", 1.2f / speed);
        var board = phoenix.m_gameBoard;
        phoenix.After(1.7f / speed, () => board?.RemoveSnowFromCards(Vector3.Zero));
        phoenix.HideAfter(6f / speed);
        return true;
    }
}
