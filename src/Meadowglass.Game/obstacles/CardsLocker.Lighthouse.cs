using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The lighthouse's light over its fogs: a fixed cycle, one lit fog at a time, forwards after a move
// and backwards after an undo; the lighthouse goes with its last fog.
public partial class CardsLocker
{
    public const float LightTurnTime = 0.4f;
    public const float LightTurnWait = 0.15f;
    public const float LightTurnCut = 0.1f;

    private static bool IsLiveFog(CardsLocker? fog) =>
        fog != null && fog.IsAlive && !fog.m_lockerDeleteEffectShedulled && !fog.m_lockerDeleteEffectStarted;

    /// <summary>The next live fog of the cycle in <paramref name="direction"/>; with the flag, it becomes the current index.</summary>
    public CardsLocker? GetLighthouseNextTarget(int direction, bool needApplayActionToId)
    {
        var cycle = m_cardLockerPossibleTargets;
        if (cycle == null || !cycle.Any(IsLiveFog)) return null;
        var idx = m_cardLockerTargetIdx;
        for (var step = 0; step < 100; step++)
        {
            idx += direction;
            if (idx < 0) idx = cycle.Count - 1;
            else if (idx >= cycle.Count) idx = 0;
            if (!IsLiveFog(cycle[idx])) continue;
            if (needApplayActionToId) m_cardLockerTargetIdx = idx;
            return cycle[idx];
        }
        CommonFunctions.myassert(false, "The lighthouse found no live fog in 100 steps");
        return null;
    }

    /// <summary>The light moves on to the next fog; the first time at once, later with a turn.</summary>
    public void ChangeTargetToNextLocker(int direction, bool firstTime)
    {
        if (m_name != Lighthouse.Name || m_gameBoard == null) return;
        var live = m_gameBoard.GetAllCardLockersByName(LighthouseFog.Name, false);
        m_cardLockerPossibleTargets ??= live;
        if (live.Count <= 1 && m_cardLockerTarget != null) return;
        if (m_cardLockerTarget != null && !m_cardLockerTarget.m_lockerDeleteEffectStarted) m_cardLockerTarget.SetAnimTrigger("appearing");
        var next = GetLighthouseNextTarget(direction, true);
        if (next == null) return;
        next.SetAnimTrigger("disappearing");
        m_cardLockerTarget = next;
        m_gameBoard.OpenUpperCards(true, true, false);
        TurnLightTo(next, firstTime);
    }

    /// <summary>The Z angle that points the light from "light_root" at the fog: positive to the left.</summary>
    public static float LightAngleTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.LengthSquared() == 0f) return 0f;
        d = Vector3.Normalize(d);
        var a = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        return d.X > 0f ? -a : a;
    }

    private void TurnLightTo(CardsLocker fog, bool firstTime)
    {
        var light = Owner.FindChild("light_root");
        if (light == null)
        {
            CommonFunctions.myassert(false, "The lighthouse has no light_root");
            return;
        }
        var angle = LightAngleTo(light.Position, fog.Owner.Position);
        if (firstTime)
        {
            light.LocalAngle = angle;
            return;
        }
        var wait = 0f;
        if (m_rotatingLighthouseTween is { IsActive: true } running)
        {
            running.ChangeDuration(running.Elapsed + LightTurnCut);
            wait = LightTurnWait;
        }
        Tweener? turn = null;
        turn = Tween.RotateLocal(light, angle, LightTurnTime).SetDelay(wait).SetTarget(light)
            .OnComplete(() => { if (m_rotatingLighthouseTween == turn) m_rotatingLighthouseTween = null; });
        m_rotatingLighthouseTween = turn;
    }

    /// <summary>The board says an obstacle has gone; the lighthouse leaves with its last fog.</summary>
    public void LockerWasDeleted(CardsLocker deleted)
    {
        if (deleted.m_name != LighthouseFog.Name || m_name != Lighthouse.Name || m_gameBoard == null) return;
        if (m_lockerDeleteEffectStarted) return;
        if (m_gameBoard.GetAllCardLockersByName(LighthouseFog.Name, false).Count > 0) return;
        StartLockerDeleteEffect(0f, 0f, "");
    }
}
