using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Game;

// What the tutorial overlay asks of the board: which objects an obstacle tutorial lifts, whether a
// tap hit a button or a card, and the skip of the tutorial and the first levels.
public partial class GameBoard
{
    private static void ListOnce(List<SceneObject> list, SceneObject? o)
    {
        if (o != null && !list.Contains(o)) list.Add(o);
    }

    /// <summary>The obstacles that sit on no card (but the two kinds), and with overlapped cards the cards they touch, with those cards' groups and obstacles.</summary>
    public List<SceneObject> GetAllNotAttachedToCardLockers(bool needOverlappedCards, bool returnOnlyOverlapBySibling, string skipLockerName,
        string skipLockerName2)
    {
        var free = m_cardLockers.Where(l => l.m_attachedCard == null && l.m_name != skipLockerName && l.m_name != skipLockerName2).ToList();
        var list = free.Select(l => l.Owner).ToList();
        if (!needOverlappedCards) return list;
        foreach (var o in free)
        {
            foreach (var c in m_cards)
            {
                if (returnOnlyOverlapBySibling && c.Owner.SiblingIndex < o.Owner.SiblingIndex) continue;
                if (!o.IsIntersect(c) || list.Contains(c.Owner)) continue;
                ListOnce(list, c.Owner);
                ListOnce(list, c.m_attachedLocker?.Owner);
                foreach (var k in GetCardsListOverlappedCurrentCard(c, true, true, false, null))
                {
                    ListOnce(list, k.Owner);
                    ListOnce(list, k.m_attachedLocker?.Owner);
                }
            }
        }
        return list;
    }

    /// <summary>Every card that carries an obstacle of the level with that obstacle, and optionally the card's whole group.</summary>
    public List<SceneObject> GetLockedAllCardObjectForTutor(bool addOverlappedCards)
    {
        var list = new List<SceneObject>();
        foreach (var l in m_cardLockers)
        {
            if (l.m_preLevelBooster || l.m_attachedCard is not { } card) continue;
            list.Add(card.Owner);
            list.Add(l.Owner);
            if (!addOverlappedCards) continue;
            foreach (var k in GetCardsListOverlappedCurrentCard(card, false, true, false, null)) ListOnce(list, k.Owner);
        }
        return list;
    }

    /// <summary>The first obstacle's card and that obstacle.</summary>
    public List<SceneObject> GetLockedCardObjectForTutor()
    {
        if (m_cardLockers.Count > 0 && m_cardLockers[0].m_attachedCard is { } card) return new List<SceneObject> { card.Owner, m_cardLockers[0].Owner };
        CommonFunctions.myassert(false, "The tutorial looks for an obstacle on a card, there is none first");
        return new List<SceneObject>();
    }

    /// <summary>The first obstacle of the kind, its card and the cards above that card.</summary>
    public List<SceneObject> GetLockerAndUpperIntersectedCardsForTutor(string lockerName)
    {
        var locker = m_cardLockers.FirstOrDefault(l => l.m_name == lockerName);
        if (locker == null) return new List<SceneObject>();
        var list = new List<SceneObject> { locker.Owner };
        if (locker.m_attachedCard is not { } card) return list;
        list.Add(card.Owner);
        // The overlap list starts with the card itself; only the cards above it follow.
        list.AddRange(GetCardsListOverlappedCurrentCard(card, true, true, false, null).Where(k => k != card).Select(k => k.Owner));
        return list;
    }

    public bool IsGameObjectCardWithAttachedLockerOrLocker(SceneObject obj) =>
        m_cardLockers.Exists(l => ReferenceEquals(l.Owner, obj)) || m_cards.Exists(c => ReferenceEquals(c.Owner, obj) && c.m_attachedLocker != null);

    /// <summary>Whether a screen position lies strictly inside the button as drawn.</summary>
    public bool IsClickPositionHitOnButton(Vector2 clickPos, SceneObject? buttonObj) =>
        buttonObj != null && Camera.Main is { } camera && MapBoard.IsScreenPointInside(camera.ScreenToWorld(clickPos), buttonObj);

    /// <summary>Whether a screen position lies inside the card's main collider.</summary>
    public bool IsClickPositionHitOnCard(Vector2 clickPos, Card? card)
    {
        if (card == null)
        {
            CommonFunctions.myassert(false, "The tutorial tests a tap on a card that is not there");
            return false;
        }
        return card.m_boxCollider != null && card.m_boxCollider.OverlapPoint(ScreenToWorld(clickPos));
    }

    /// <summary>The player took the offer to skip the tutorial: location 1 is won with three stars and the map loads.</summary>
    public void SkipTutorialAndFirstLevels()
    {
        App?.m_user.SkipTutorAndFirstLevels();
        m_wasSkipedTutorAndFirstLevels = true;
        DevToDevRealization.TutorialSkipped();
    }

    private static bool IsForcedTap(Vector2 screenPos) => screenPos.X == -1f || screenPos.Y == -1f;

    private Component? ForcedTapTarget(List<SceneObject>? canClickObjects)
    {
        if (canClickObjects is not { Count: 1 })
        {
            CommonFunctions.myassert(false, "A forced tap names exactly one object");
            return null;
        }
        var obj = canClickObjects[0];
        if (GetCardByGameObj(obj) is { } card) return (Component?)card.m_attachedLocker ?? card;
        return GetLockerByGameObj(obj);
    }

    /// <summary>While a played card flies to the waste pile, the tutorial's copy of it flies along.</summary>
    internal static void FollowTutorCopy(Card card)
    {
        if (card.m_flyToDeckTimeLeft <= 0f || card.m_attachedTutorObj?.m_clonedObject is not { IsAlive: true } copy) return;
        copy.Position = card.Owner.Position;
        copy.Angle = card.Owner.Angle;
        copy.LocalScale = TutorialDialog.ScaleUnder(copy.Parent, card.Owner);
    }
}
