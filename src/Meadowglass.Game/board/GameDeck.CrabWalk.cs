using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// A crab hit by a waste card walks to another free open card, losing one health, and leaves only
// when it has none left or nowhere to go.
public partial class GameDeck
{
    public const float CrabFarFromPeacock = 280f;

    /// <summary>The crab walks from its card to another; false when it has no health or no card to walk to.</summary>
    public bool StartCrabWalk(CardsLocker crab, Card from)
    {
        var board = m_gameBoard;
        if (board == null || crab.m_health < 1) return false;
        var candidates = board.m_cards.Where(c => c.m_attachedLocker == null && c.m_attachedBombOrRocket == null
                                                  && board.IsUpperCard(c, null) && (c.m_opened || c.m_inOpenProccess)).ToList();
        // A card far from a peacock is preferred, once for each peacock it is far from.
        var far = new List<Card>();
        foreach (var c in candidates)
        foreach (var p in board.m_cardLockers.Where(l => l.m_name == Peacock.Name))
            if (Vector3.Distance(p.Owner.LocalPosition, c.Owner.LocalPosition) > CrabFarFromPeacock) far.Add(c);
        var list = far.Count > 0 ? far : candidates;
        if (list.Count == 0) return false;
        var target = list[Rng.Range(0, list.Count)];

        var shift = CrabSinkShift(crab, from, target);
        from.RemoveAttachedLocker();
        crab.MakeLokerOverAllCards();
        crab.m_needSetPosFromCard = crab.m_needSetScaleFromCard = crab.m_needSetAnglesFromCard = false;
        target.AttachLocker(crab);
        crab.m_health--;

        var crabPos = crab.Owner.LocalPosition;
        var targetPos = target.Owner.LocalPosition;
        var w = MathF.Max(Vector3.Distance(targetPos, crabPos) / 500f, 0.4f);
        var health = crab.m_health;
        Tween.DelayedCall(0.5f, () =>
        {
            if (!crab.IsAlive) return;
            crab.SetAnimTrigger("break");
            if (crab.m_objForLink is not { } sink || board.m_overCardsAndHudLayer == null) return;
            sink.SetParent(board.m_overCardsAndHudLayer, true);
            Tween.MoveLocal(sink, (targetPos + shift) * board.m_cardsLayerScale, w * 0.5f).SetDelay(0.33f).SetTarget(sink);
            sink.GetComponent<Animator>()?.SetTrigger(health == 1 ? "break_1" : "break_2");
        }).SetTarget(crab);

        var dx = targetPos.X - crabPos.X;
        var scaleX = crab.Owner.LocalScale.X;
        var walk = (scaleX > 0f && dx > 0f) || (scaleX <= 0f && dx < 0f) ? "walk_back" : "walk";
        crab.DisablePhisicsForRaycast();
        crab.m_walkingCrabTween = Tween.MoveLocal(crab.Owner, targetPos, w).SetDelay(1.5f).SetTarget(crab.Owner)
            .OnStart(() => crab.SetAnimTrigger(walk))
            .OnComplete(() => CrabWalkEnded(crab));
        return true;
    }

    /// <summary>Where the sink sits on a card, kept from the crab's first walk.</summary>
    private static Vector3 CrabSinkShift(CardsLocker crab, Card from, Card target)
    {
        if (crab.m_objForLink is not { } sink) return Vector3.Zero;
        sink.SetParent(from.Owner, true);
        var local = sink.LocalPosition;
        var v = target.Owner.TransformPoint(new Vector3(local.X, local.Y, 0f)) - target.Owner.TransformPoint(Vector3.Zero);
        var shift = new Vector3(v.X, v.Y, 0f);
        if (crab.m_linkedObjectInitialShift.X != 0f || crab.m_linkedObjectInitialShift.Y != 0f) shift = crab.m_linkedObjectInitialShift;
        else crab.m_linkedObjectInitialShift = shift;
        sink.SetParent(crab.m_rootObjForLinkOther, true);
        return shift;
    }

    private static void CrabWalkEnded(CardsLocker crab)
    {
        if (!crab.IsAlive) return;
        crab.EnablePhisicsForRaycast();
        var speed = crab.m_walkingCrabTween?.TimeScale ?? 1f;
        if (speed <= 0f) speed = 1f;
        crab.m_walkingCrabTween = null;
        crab.m_needSetPosFromCard = crab.m_needSetScaleFromCard = crab.m_needSetAnglesFromCard = true;
        crab.SetAnimTrigger("put_sink");
        Tween.DelayedCall(1.1f / speed, () =>
        {
            if (!crab.IsAlive || crab.m_objForLink is not { IsAlive: true } sink) return;
            sink.SetParent(crab.m_rootObjForLinkOther, true);
            Tween.MoveLocal(sink, Vector3.Zero, 0.2f).SetTarget(sink);
            Tween.RotateLocal(sink, 0f, 0.2f).SetTarget(sink);
            sink.LocalScale = new Vector3(1f, 1f, sink.LocalScale.Z);
        }).SetTarget(crab);
    }

    /// <summary>A waste card flies at a walking crab: the walk is hurried to end a moment later.</summary>
    private static void HurryCrabWalk(CardsLocker? locker)
    {
        if (locker is not { m_name: Crab.Name, m_walkingCrabTween: { IsActive: true } walk }) return;
        if (!walk.HasStarted && walk.Delay > 0.1f) walk.SetDelay(0.1f);
        // Also a walk still waiting to start: it must be over before the card lands and sends the crab on.
        walk.ChangeDuration(walk.Elapsed + 0.1f);
    }
}
