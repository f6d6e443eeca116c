using System.Numerics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The pre-level rocket on a card: when it fires it drops to the bottom of the screen, waits, and shoots up through
/// its column, clearing the cards it passes (the board's rocket rule); it is hidden 5 s after it has left the top.
/// </summary>
public sealed class BoosterRocket : IObstacleBehaviour
{
    public const string Name = "booster_rocket_fx";

    public void SetUp(CardsLocker locker) => ObstacleSteps.SetUpPreLevelBooster(locker, "image/rocket/particle_rocket_sparks");

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var rocket = ctx.m_locker;
        var owner = rocket.Owner;
        var board = rocket.m_gameBoard;
        var h = Globals.gGameHeight;
        SoundsManager.Instance?.PlaySound("use_rocket");
        var v = h * 0.5f;
        rocket.MarkForDeletion();
        if (board != null) owner.SiblingIndex = board.GetDeckSybling() + 1;
        var p = owner.Position;
        var down = new Vector3(p.X, -h * 0.5f + 200f, p.Z);
        var t1 = Vector3.Distance(p, down) / (1.5f * v);
        Tween.Move(owner, down, t1).SetEase(Ease.Linear);
        Tween.RotateLocal(owner, 0f, 0.8f * t1);
        var up = new Vector3(p.X, h / 2 + 200f, p.Z);
        var t2 = Vector3.Distance(up, down) / v;
        Tween.Move(owner, up, t2).SetEase(Ease.InCubic).SetDelay(t1 + 0.4f);
        rocket.After(t1, () => rocket.SetAnimTrigger(BoosterBomb.FireTrigger));
        rocket.After(t1 + 1f, () => board?.MakeRocketCardAction(down, up, v));
        rocket.After(t1 + t2 + 1f, () => CommonFunctions.StopAllParticleSystems(owner, -1f, false));
        rocket.HideAfter(t1 + t2 + 5f);
        return true;
    }
}
