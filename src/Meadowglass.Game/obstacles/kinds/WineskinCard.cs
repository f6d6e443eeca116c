using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// Water on a playable card: played with its card, it is lifted over the stock and flies, turning along its path,
/// into the wineskin with the fewest hits left, which takes the hit; it is hidden 4 s on.
/// </summary>
public sealed class WineskinCard : IObstacleBehaviour
{
    public const string Name = "wineskin_card";

    public bool TakenWithCard(GameBoard board, Card card, CardsLocker locker)
    {
        board.LiftLocker(locker, true);
        locker.SetAnimTrigger("action");
        CommonFunctions.StopAllParticleSystems(locker.Owner, 0.5f, false);
        board.RemoveLockerFromCard(card);
        return true;
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var water = ctx.m_locker;
        var speed = CardsLocker.Speed;
        var board = water.m_gameBoard;
        water.MarkForDeletion();
        var wineskin = board?.GetCardLockerByNameWithMinimalHealth(Wineskin.Name);
        if (wineskin == null || board == null)
        {
            water.HideAfter(4f / speed);
            return true;
        }
        CommonFunctions.PlayAllParticleSystems(water.Owner);
        board.DamageWineskin(wineskin);
        var healthAfterHit = wineskin.m_health;
        var owner = water.Owner;
        var start = owner.LocalPosition;
        var offset = Vector2.TransformNormal(new Vector2(50f, 30f), wineskin.Owner.WorldMatrix) * board.m_cardsLayerScale;
        var end = wineskin.Owner.LocalPosition + new Vector3(offset, 0f);
        var path = CommonFunctions.BuildFlyCurve(start, end, start.X > end.X ? -90f : 90f, 0.4f, start.Y < end.Y ? 0.8f : 10f);
        var picture = owner.FindChild("image_wineskin");
        water.m_prevTimePos = start;
        void TurnWater(Vector3 dir)
        {
            if (picture != null) picture.Angle = WaterAngle(dir);
        }
        TurnWater(FirstStepOfPath(path) - start);
        Tween.PathLocal(owner, path, 0.8f / speed).SetDelay(0.3f).SetEase(Ease.InOutSine).SetTarget(owner)
            .OnUpdate(() =>
            {
                var p = owner.LocalPosition;
                if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(water.m_prevTimePos.X, water.m_prevTimePos.Y)) <= 1f) return;
                TurnWater(p - water.m_prevTimePos);
                water.m_prevTimePos = p;
            })
            .OnComplete(() =>
            {
                if (!water.IsAlive || !wineskin.IsAlive || !wineskin.Owner.ActiveInHierarchy) return;
                wineskin.SetAnimTrigger(healthAfterHit switch { 2 => "action_1", 1 => "action_2", _ => "action_3" });
            });
        water.HideAfter(4f / speed);
        return true;
    }

    /// <summary>The water's picture points down at angle 0; it is turned to face along <paramref name="dir"/>.</summary>
    private static float WaterAngle(Vector3 dir)
    {
        var d = new Vector3(dir.X, dir.Y, 0f);
        if (d.LengthSquared() <= 0f) return 0f;
        d = Vector3.Normalize(d);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        return d.X > 0f ? -angle : angle;
    }

    /// <summary>The first point of the path farther than 1 unit from its start (the last sampled one if none is).</summary>
    private static Vector3 FirstStepOfPath(Vector3[] path)
    {
        var start = path[0];
        var p = start;
        for (var i = 1; i <= 99; i++)
        {
            p = BezierPath.Point(path, i / 100f);
            if (Vector3.Distance(p, start) > 1f) return p;
        }
        return p;
    }
}
