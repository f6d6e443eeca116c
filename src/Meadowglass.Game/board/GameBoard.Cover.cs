using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// Which cards and obstacles lie uncovered, the opening and greying pass, and the spatial questions
// the rest of the board asks. Sibling order on the cards layer is the cover order (equal counts as
// above) and overlap is the collider contact of the last physics step; nothing is cached.
public partial class GameBoard
{
    public const float OpenStagger = 0.1f;

    public List<List<Card>> m_cardColumns = new();

    private static int S(Component c) => c.Owner.SiblingIndex;

    private static bool IsOpenOrOpening(Card c) => c.m_opened || c.m_inOpenProccess;

    public bool IsUpperCard(Card card, List<Card>? cantCoverCards)
    {
        if (card.m_forceNotUpperCardTimeLeft > 0f) return false;
        var s = S(card);
        foreach (var o in m_cardLockers)
        {
            if (S(o) < s || ReferenceEquals(o, card.m_attachedLocker)) continue;
            if (o.m_attachedCard != null && o.m_name != "cards_tree") continue;
            if (o.IsIntersect(card)) return false;
        }
        foreach (var c in m_cards)
        {
            if (ReferenceEquals(c, card) || (cantCoverCards != null && cantCoverCards.Contains(c))) continue;
            if (S(c) < s) continue;
            if (c.IsCardsIntersect(card)) return false;
        }
        return true;
    }

    public bool IsUpperCardLocker(CardsLocker locker)
    {
        var s = S(locker);
        foreach (var c in m_cards)
            if (S(c) >= s && locker.IsIntersect(c)) return false;
        foreach (var p in m_cardLockers)
        {
            if (ReferenceEquals(p, locker)) continue;
            if (locker.m_name != "add_cards" && !p.m_canCoverOtherLockers) continue;
            if (S(p) < s) continue;
            if (p.IsIntersect(locker)) return false;
        }
        return true;
    }

    /// <summary>Turns newly uncovered cards face up, 0.1 s apart in list order, and greys those that cannot be played.</summary>
    public void OpenUpperCards(bool byAnim, bool checkUpperLockers, bool onStartBoard)
    {
        var n = 0;
        foreach (var c in m_cards.ToList())
        {
            if (onStartBoard ? c.m_forceClosedOnStartBoard : c.m_attachedLocker?.m_name == "forge_card") continue;
            if (IsOpenOrOpening(c)) continue;
            if (c.m_attachedBombOrRocket != null)
            {
                if (IsUpperCard(c, null)) c.m_attachedBombOrRocket.UpperCardLocker();
                continue;
            }
            if ((c.m_attachedLocker == null || c.m_attachedLocker.IsAttachedCardCanBeOpenedByUpper()) && IsUpperCard(c, null))
            {
                c.Open(byAnim, OpenStagger * n);
                n++;
            }
        }
        if (checkUpperLockers) CheckUpperCardLockers();
        UpdateCardsGreying();
        if (n == 0) UnhidePhoenixOveredOneOpenedCard();
    }

    /// <summary>Cards that cannot be played now are drawn grey.</summary>
    public void UpdateCardsGreying()
    {
        foreach (var c in m_cards)
        {
            if (c.m_forceNotUpperCardTimeLeft > 0f) continue;
            c.SetCardImageColor(IsCardPlayable(c) ? 1f : Globals.gNotAvailableCardColor, true);
        }
    }

    /// <summary>Uncovered, and either free or carrying an obstacle that lets it go or that a waste card clears.</summary>
    public bool IsCardPlayable(Card c)
    {
        if (!IsUpperCard(c, null)) return false;
        var l = c.m_attachedLocker;
        return l == null || l.IsLockedCardCanFlyToDeck() || l.IsCanBeRemovedByUpperCardFromDeck();
    }

    /// <summary>The single update for a card that leaves the layout.</summary>
    public void RemoveCardFromCardsList(Card card)
    {
        CommonFunctions.myassert(m_cards.Remove(card), $"Card {card.m_name}_{card.m_suit} is not on the board");
        OpenUpperCards(true, true, false);
        CheckIfLockerShouldStartMoveToOtherLocker();
        CheckIsColumnWasFullyRemoved();
    }

    public List<Card> GetCardsListOverlappedCurrentCard(Card card, bool skipDownSiblingCards, bool applayLockers,
        bool skipUpSiblingCards, string? forceApplayCardOnlyWithLockerName)
    {
        var list = new List<Card> { card };
        bool KindOk(Card c) => forceApplayCardOnlyWithLockerName == null || c.m_attachedLocker?.m_name == forceApplayCardOnlyWithLockerName;
        bool added;
        do
        {
            added = false;
            for (var i = 0; i < list.Count; i++)
            {
                var m = list[i];
                var sm = S(m);
                if (applayLockers)
                    foreach (var o in m_cardLockers)
                    {
                        if (o.m_attachedCard != null) continue;
                        var so = S(o);
                        if ((skipDownSiblingCards && so < sm) || (skipUpSiblingCards && so > sm)) continue;
                        if (!o.IsIntersect(m)) continue;
                        foreach (var c in m_cards)
                        {
                            if (!KindOk(c) || (skipDownSiblingCards && S(c) < so) || (skipUpSiblingCards && S(c) > so)) continue;
                            if (o.IsIntersect(c) && !list.Contains(c)) { list.Add(c); added = true; }
                        }
                    }
                foreach (var c in m_cards)
                {
                    if (ReferenceEquals(c, m) || !KindOk(c)) continue;
                    if ((skipDownSiblingCards && S(c) < sm) || (skipUpSiblingCards && S(c) > sm)) continue;
                    if (c.IsCardsIntersect(m) && !list.Contains(c)) { list.Add(c); added = true; }
                }
            }
        } while (added);
        CommonFunctions.myassert(list.Remove(card), "The starting card left its own overlap set");
        return list;
    }

    public List<Card> GetCardListWhichOverlapLocker(CardsLocker locker)
    {
        var result = new List<Card>();
        foreach (var c in m_cards)
        {
            if (S(c) < S(locker) || !locker.IsIntersect(c) || result.Contains(c)) continue;
            result.Add(c);
            foreach (var o in GetCardsListOverlappedCurrentCard(c, true, true, false, null))
                if (!result.Contains(o)) result.Add(o);
        }
        return result;
    }

    /// <summary>The connected groups of touching cards, each from its bottom card to its top card.</summary>
    public void BuildCardsColumns(List<List<Card>> columns)
    {
        columns.Clear();
        foreach (var c in m_cards)
        {
            if (IsCardAlreadyAddedInColumns(c, columns)) continue;
            var column = GetCardsListOverlappedCurrentCard(c, false, false, false, null);
            column.Add(c);
            columns.Add(column.OrderBy(S).ToList());
        }
    }

    public static bool IsCardAlreadyAddedInColumns(Card card, List<List<Card>> columns) => columns.Any(col => col.Contains(card));

    public List<List<Card>> BuildCardsWithAttachedLockerRows(string kind, bool skipCardWithoutLockerName)
    {
        var rows = new List<List<Card>>();
        foreach (var c in m_cards)
        {
            var l = c.m_attachedLocker;
            if (l == null || l.m_name != kind || l.m_lockerDeleteEffectStarted || l.m_lockerDeleteEffectShedulled) continue;
            if (IsCardAlreadyAddedInColumns(c, rows)) continue;
            var row = GetCardsListOverlappedCurrentCard(c, false, !skipCardWithoutLockerName, false, skipCardWithoutLockerName ? kind : null);
            row.Add(c);
            rows.Add(row);
        }
        return rows;
    }

    public List<Card>? GetCardsRandomColumnWithAttachedLocker(string kind, bool removeCardsWithoutAttachedLocker)
    {
        var columns = new List<List<Card>>();
        BuildCardsColumns(columns);
        var candidates = columns.Where(col => col.Any(c => c.m_attachedLocker?.m_name == kind))
            .Select(col => removeCardsWithoutAttachedLocker ? col.Where(c => c.m_attachedLocker?.m_name == kind).ToList() : col)
            .ToList();
        return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)];
    }

    public static Vector3 GetCardColumnCenter(List<Card> cards)
    {
        if (cards.Count == 0) return Vector3.Zero;
        var sum = Vector2.Zero;
        foreach (var c in cards) sum += new Vector2(c.Owner.LocalPosition.X, c.Owner.LocalPosition.Y);
        sum /= cards.Count;
        return new Vector3(sum, 0f);
    }

    public List<Card> GetAllUpperOpenedCards(bool skipCardsWithAttachedLockers, bool onlyOpened) =>
        m_cards.Where(c => (!skipCardsWithAttachedLockers || c.m_attachedLocker == null)
                           && (!onlyOpened || IsOpenOrOpening(c)) && IsUpperCard(c, null)).ToList();

    public static bool IsNoPreference(Vector3 p) => p.X == -1f || p.Y == -1f || p.Z == -1f;

    public Card? GetRandomUpperCard(Vector3 point, bool onlyOpened)
    {
        var candidates = GetAllUpperOpenedCards(true, onlyOpened);
        if (candidates.Count == 0)
        {
            CommonFunctions.myassert(false, "No uncovered card to choose");
            return null;
        }
        if (IsNoPreference(point)) return candidates[Rng.Range(0, candidates.Count)];
        Card? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            var d = Vector3.Distance(c.Owner.LocalPosition, point);
            if (best != null && d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    public static Card? GetNearestCard(List<Card> cards, Vector3 point)
    {
        Card? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in cards)
        {
            var p = c.Owner.LocalPosition;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(point.X, point.Y));
            if (best != null && d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    public bool IsHaveUpperLocker(string kind, CardsLocker? ignore) =>
        m_cardLockers.Any(l => l.m_name == kind && !ReferenceEquals(l, ignore) && IsUpperCardLocker(l));

    public List<CardsLocker> GetAllCardLockersByName(string kind, bool returnCardLockerWithMakedRemoveLockerWhenClickOnCard) =>
        m_cardLockers.Where(l => l.m_name == kind && !l.m_lockerDeleteEffectStarted && !l.m_lockerDeleteEffectShedulled
                                 && (returnCardLockerWithMakedRemoveLockerWhenClickOnCard || !l.m_wasMakedRemoveLockerWhenClickOnCard))
            .ToList();

    public int GetCardLockerIndexInList(CardsLocker locker, string kind)
    {
        var list = string.IsNullOrEmpty(kind) ? m_cardLockers : GetAllCardLockersByName(kind, false);
        var i = list.IndexOf(locker);
        CommonFunctions.myassert(i >= 0, $"Obstacle '{locker.m_name}' is not in the list");
        return Math.Max(i, 0);
    }

    public Card? GetCardByGameObj(SceneObject obj) => m_cards.FirstOrDefault(c => ReferenceEquals(c.Owner, obj));

    public int GetMaximalSyblingFromCardsAndLockers() =>
        m_cards.Select(S).Concat(m_cardLockers.Select(S)).DefaultIfEmpty(0).Max();

    /// <summary>A card's opening ended; after the start unfolding the hidden removers are checked.</summary>
    public void OpenCardAnimFinished()
    {
        if (m_cardsUnfoldfinished) UnhidePhoenixOveredOneOpenedCard();
    }

    public void SetUpperCardsBiggestSyblingForBatching() { }
}
