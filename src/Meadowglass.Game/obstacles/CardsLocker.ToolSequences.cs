using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The removal sequences of the tools, removers and movers: each ends by acting on other obstacles or
// cards through the board, at the moment its animation strikes.
public partial class CardsLocker
{
    /// <summary>A scarab turns this many degrees a second towards its lava column.</summary>
    public const float ScarabTurnRate = 252f;

    /// <summary>A scarab flies this many units a second (the single-precision value just above 840).</summary>
    public const float ScarabFlyRate = 840.00006f;

    /// <summary>Tools, removers and movers.</summary>
    private void StartToolRemovalSequence(LockerRemovalContext ctx)
    {
        var speed = Speed;
        var board = m_gameBoard;
        switch (m_name)
        {
            case "iceberg_remover":
                MarkForDeletion();
                MakeLokerOverAllCards();
                SetAnimTrigger("action");
                HideAfter(3f);
                return;
            case "lizzard_food":
                MarkForDeletion();
                HideAfter(2f);
                return;
            case "swamp_slug":
                MarkAfter(0.3f);
                FadeOut(0.5f, 0.5f, HideLockerObject);
                return;
            case "geyser_stone":
                MarkForDeletion();
                FadeOut(0.2f, 0f);
                HideAfter(1f);
                return;
            case "coral_fish":
                MarkAfter(0.7f / speed);
                HideAfter(8f / speed);
                return;
            case "peacock_hammer":
                MarkForDeletion();
                MakeLokerOverAllCards();
                SetAnimTrigger("action");
                board?.MakePeacockHammerAction(Owner);
                HideAfter(3f);
                return;
            case "horn":
                MarkForDeletion();
                MakeLokerOverAllCards();
                SetAnimTrigger("action");
                board?.MakeIceHornAction();
                HideAfter(3f);
                return;
            case "fruit_basket":
                MarkForDeletion();
                SetAnimTrigger("action");
                MakeLokerOverAllCards();
                Tween.DelayedCall(0.5f, () => board?.MakeFruitBasketAction()).SetTarget(this);
                HideAfter(4f / speed);
                return;
            case "hammer":
                StartHammerRemoval(speed);
                return;
            case "phoenix_snowcard_remover":
                StartPhoenixRemoval(speed);
                return;
            case "scarab_lava_card_remover":
                StartScarabRemoval(speed);
                return;
            case "file":
                StartFileRemoval();
                return;
            case "liana_sword":
                StartLianaSwordRemoval(speed);
                return;
            case "broom_leaf_remover":
                StartBroomRemoval(ctx, speed);
                return;
            case "crystal_hammer":
                StartCrystalHammerRemoval(ctx, speed);
                return;
            default:
                AssertNoSequence();
                return;
        }
    }

    private void StopParticlesAt(float time, float lifeTime) => After(time, () => StopParticles(lifeTime));

    private void StartHammerRemoval(float speed)
    {
        MarkForDeletion();
        MakeLokerOverAllCards();
        SetAnimTrigger("unlock");
        After(0.7f / speed, () => m_gameBoard?.RemoveStoneFromCards(Owner.Position));
        StopParticlesAt(1.5f / speed, 1f);
        HideAfter(3f / speed);
    }

    private void StartPhoenixRemoval(float speed)
    {
        MarkForDeletion();
        MakeLokerOverAllCards();
        SetAnimTrigger("unlock");
        Tween.MoveLocal(Owner, Vector3.Zero, 0.5f / speed).SetEase(Ease.Linear).SetTarget(Owner);
        SoundsManager.Instance?.PlaySound("start_delete_snow", 1.2f / speed);
        After(1.7f / speed, () => m_gameBoard?.RemoveSnowFromCards(Vector3.Zero));
        HideAfter(6f / speed);
    }

    /// <summary>The scarab's turn towards a point and its flight there.</summary>
    public readonly record struct ScarabFlight(float Angle, float TurnTime, float MoveDelay, float FlyTime);

    /// <summary>The scarab at <paramref name="from"/> faces up (0, 1) and turns, then flies, to <paramref name="to"/>.</summary>
    public static ScarabFlight GetScarabFlight(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, to.Y - from.Y, 0f);
        var dist = d.Length();
        var u = dist > 0f ? d / dist : Vector3.UnitY;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(u, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        if (u.X > 0f) angle = -angle;
        var turnTime = MathF.Abs(angle) / ScarabTurnRate;
        return new ScarabFlight(angle, turnTime, MathF.Max(turnTime + 0.25f, 0.9f), dist / ScarabFlyRate);
    }

    private void StartScarabRemoval(float speed)
    {
        var board = m_gameBoard;
        MarkForDeletion();
        MakeLokerOverAllCards();
        SetAnimTrigger("start_fly");
        var centre = Vector3.Zero;
        var column = board?.GetLavaCardColumn(out centre) ?? new List<Card>();
        centre.Z = 0f;
        var flight = GetScarabFlight(Owner.LocalPosition, centre);
        Tween.RotateLocal(Owner, flight.Angle, flight.TurnTime).SetDelay(0.25f).SetTarget(Owner);
        Tween.MoveLocal(Owner, new Vector3(centre.X, centre.Y, 0f), flight.FlyTime / speed).SetDelay(flight.MoveDelay).SetTarget(Owner);
        var a = flight.FlyTime + flight.MoveDelay;
        After((flight.TurnTime / 1.3f + a) / speed, () => SetAnimTrigger("stop_fly"));
        FadeOut(0.5f, (a + 3f) / speed);
        StopParticlesAt((a + 3.5f) / speed, 1f / speed);
        HideAfter((a + 4f) / speed);
        board?.RemoveLavaFromCards(column, a + 2f, centre, Owner);
    }

    private void StartFileRemoval()
    {
        MakeLokerOverAllCards();
        MarkForDeletion();
        var grid = m_gameBoard?.GetIronGridForFile(this);
        if (grid != null)
        {
            var path = CommonFunctions.BuildFlyCurve(Owner.LocalPosition, grid.Owner.LocalPosition, 90f, 0.4f, 2f);
            Tween.PathLocal(Owner, path, 0.7f).SetDelay(0.2f).SetEase(Ease.InOutCubic).SetTarget(Owner)
                .OnComplete(() => { if (IsAlive) SetAnimTrigger("action"); });
            if (!grid.m_lockerDeleteEffectStarted) grid.StartLockerDeleteEffect(0.9f, 0f, "");
        }
        else CommonFunctions.myassert(false, "");
        HideAfter(3f);
    }

    private void StartLianaSwordRemoval(float speed)
    {
        var board = m_gameBoard;
        MarkForDeletion();
        SetAnimTrigger("action");
        MakeLokerOverAllCards();
        var liana = board?.GetCardLockerByName(Liana.Name, true, true);
        if (liana != null)
        {
            board!.DamageLiana(liana);
            Tween.MoveLocal(Owner, liana.Owner.LocalPosition, 0.8f / speed).SetEase(Ease.Linear).SetTarget(Owner);
        }
        else CommonFunctions.myassert(false, "");
        FadeOut(0.3f, 2.8f / speed);
        HideAfter(4f / speed);
    }

    private void StartBroomRemoval(LockerRemovalContext ctx, float speed)
    {
        MarkForDeletion();
        MakeLokerOverAllCards();
        Tween.RotateLocal(Owner, 0f, ctx.m_addDelay).SetTarget(Owner);
        Tween.MoveLocal(Owner, m_lockerOnDeleteEffectFlyToPos, ctx.m_addDelay).SetEase(Ease.InBack).SetTarget(Owner).OnComplete(() =>
        {
            if (!IsAlive) return;
            SoundsManager.Instance?.PlaySound("broom_leaf_action");
            SetAnimTrigger("action");
        });
        HideAfter(4.2f / speed);
    }

    /// <summary>Where the crystal hammer lands: the layer's origin, or below a last crystal near the centre.</summary>
    public Vector3 GetCrystalHammerLandingPoint() =>
        m_gameBoard != null && m_gameBoard.IsHaveOnlyOneCrystallOnCenter() ? new Vector3(0f, -(Globals.gGameHeight / 9), 0f) : Vector3.Zero;

    private void StartCrystalHammerRemoval(LockerRemovalContext ctx, float speed)
    {
        MarkForDeletion();
        MakeLokerOverAllCards();
        HideAfter(5f);
        Tween.MoveLocal(Owner, GetCrystalHammerLandingPoint(), 0.6f / speed).SetDelay(ctx.m_addDelay).SetEase(Ease.InBack).SetTarget(Owner)
            .OnComplete(() =>
            {
                if (!IsAlive) return;
                SetAnimTrigger("action");
                var board = m_gameBoard;
                Tween.DelayedCall(0.7f, () => { if (IsAlive) board?.MakeCrystallHammerAction(Owner); }).SetTarget(this);
            });
    }
}
