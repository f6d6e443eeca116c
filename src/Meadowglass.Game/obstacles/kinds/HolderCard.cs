using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// A holder pinning cards and obstacles under it: it fades in after the deal and goes as soon as it is uncovered,
/// falling out of the picture in front of everything, turning as it goes.
/// </summary>
public sealed class HolderCard : IObstacleBehaviour
{
    public const string Name = "holder_card";

    public (string? Trigger, float Delay, bool Fade)? PlanAppearance(CardsLocker locker, string forceTriggerName, float forceDelay) =>
        ("appearing", 0f, true);

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var holder = ctx.m_locker;
        var owner = holder.Owner;
        var speed = CardsLocker.Speed;
        holder.MarkForDeletion();
        SoundsManager.Instance?.PlaySound("holder_card_falling", 0.2f);
        if (holder.m_gameBoard is { } board) owner.SetSiblingIndex(board.GetMaximalSyblingFromCardsAndLockers() + 1);
        var p = owner.Position;
        Tween.Move(owner, new Vector3(p.X, p.Y - Globals.gGameHeight / 2, p.Z), 1.5f / speed).SetEase(Ease.InSine).SetTarget(owner);
        holder.FadeOut(0.3f, 1.2f, holder.HideLockerObject);
        holder.SetAnimTrigger("falling");
        Tween.RotateLocal(owner, owner.LocalAngle + 55f, 1.5f / speed).SetEase(Ease.InSine).SetTarget(owner);
        return true;
    }
}
