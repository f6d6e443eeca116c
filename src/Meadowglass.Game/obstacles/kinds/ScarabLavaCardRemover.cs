using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The scarab, a one-shot tool that varies its idle: uncovered, it turns towards the middle of the board's lava
/// column, flies there and clears the column (the board's lava rule), fading out 3 s after it lands.
/// </summary>
public sealed class ScarabLavaCardRemover : IObstacleBehaviour
{
    public const string Name = "scarab_lava_card_remover";

    /// <summary>Degrees a second it turns towards its lava column.</summary>
    public const float TurnRate = 252f;

    /// <summary>Units a second it flies (the single-precision value just above 840).</summary>
    public const float FlyRate = 840.00006f;

    /// <summary>The scarab at <paramref name="from"/> faces up (0, 1) and turns, then flies, to <paramref name="to"/>.</summary>
    public static CardsLocker.ScarabFlight Flight(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, to.Y - from.Y, 0f);
        var dist = d.Length();
        var u = dist > 0f ? d / dist : Vector3.UnitY;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(u, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        if (u.X > 0f) angle = -angle;
        var turnTime = MathF.Abs(angle) / TurnRate;
        return new CardsLocker.ScarabFlight(angle, turnTime, MathF.Max(turnTime + 0.25f, 0.9f), dist / FlyRate);
    }

    public void IdleCycleEnded(CardsLocker locker)
    {
        locker.m_prevStayAnimTrigger = Rng.Range(0, 100) < 51 ? "stay_1" : "stay";
        locker.SetAnimTrigger(locker.m_prevStayAnimTrigger);
    }

    public bool StartRemoval(LockerRemovalContext ctx)
    {
        var scarab = ctx.m_locker;
        var owner = scarab.Owner;
        var speed = CardsLocker.Speed;
        var board = scarab.m_gameBoard;
        scarab.MarkForDeletion();
        scarab.MakeLokerOverAllCards();
        scarab.SetAnimTrigger("start_fly");
        var centre = Vector3.Zero;
        var column = board?.GetLavaCardColumn(out centre) ?? new List<Card>();
        centre.Z = 0f;
        var flight = Flight(owner.LocalPosition, centre);
        Tween.RotateLocal(owner, flight.Angle, flight.TurnTime).SetDelay(0.25f).SetTarget(owner);
        Tween.MoveLocal(owner, new Vector3(centre.X, centre.Y, 0f), flight.FlyTime / speed).SetDelay(flight.MoveDelay).SetTarget(owner);
        var a = flight.FlyTime + flight.MoveDelay;
        scarab.After((flight.TurnTime / 1.3f + a) / speed, () => scarab.SetAnimTrigger("stop_fly"));
        scarab.FadeOut(0.5f, (a + 3f) / speed);
        scarab.StopParticlesAt((a + 3.5f) / speed, 1f / speed);
        scarab.HideAfter((a + 4f) / speed);
        board?.RemoveLavaFromCards(column, a + 2f, centre, owner);
        return true;
    }
}
