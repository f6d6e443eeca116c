using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;

namespace Meadowglass.Game;

// Which cards and obstacles lie uncovered, the opening and greying pass, and the spatial questions
// the rest of the board asks. Sibling order on the cards layer is the cover order (equal counts as
// above) and overlap is the collider contact of the last physics step; nothing is kept between questions.
public partial class GameBoard
{
    public const float OpenStagger = 0.1f;

    public List<List<Card>> m_cardColumns = new();

    private static int S(Component c) => c.Owner.SiblingIndex;

    private static bool IsOpenOrOpening(Card c) => c.m_opened || c.m_inOpenProccess;

    // Copies that a pass walks while it changes the lists; nested passes each take their own.
    private readonly ListLender<Card> m_cardListLender = new();
    private readonly ListLender<CardsLocker> m_lockerListLender = new();

    public bool IsUpperCard(Card card, List<Card>? cantCoverCards)
    {
        if (card.m_forceNotUpperCardTimeLeft > 0f) return false;
        // The contact test goes first: it turns most cards away before their order is read.
        var s = S(card);
        foreach (var o in m_cardLockers)
        {
            if (ReferenceEquals(o, card.m_attachedLocker)) continue;
            if (o.m_attachedCard != null && o.m_name != CardsTree.Name) continue;
            if (o.IsIntersect(card) && S(o) >= s) return false;
        }
        if (m_cards.Count >= CardCoverIndex.MinCards && CardCoverIndex.Usable)
        {
            foreach (var i in m_coverIndex.Around(m_cards, card))
                if (Covers(m_cards[i], card, s, cantCoverCards)) return false;
            return true;
        }
        foreach (var c in m_cards)
            if (Covers(c, card, s, cantCoverCards)) return false;
        return true;
    }

    private static bool Covers(Card c, Card card, int s, List<Card>? cantCoverCards) =>
        !ReferenceEquals(c, card) && (cantCoverCards == null || !cantCoverCards.Contains(c)) && c.IsCardsIntersect(card) && S(c) >= s;

    // The cards near each card at the last sync, for the cover questions of a big layout.
    private readonly CardCoverIndex m_coverIndex = new();

    public bool IsUpperCardLocker(CardsLocker locker)
    {
        var s = S(locker);
        foreach (var c in m_cards)
            if (locker.IsIntersect(c) && S(c) >= s) return false;
        foreach (var p in m_cardLockers)
        {
            if (ReferenceEquals(p, locker)) continue;
            if (locker.m_name != AddCards.Name && !p.m_canCoverOtherLockers) continue;
            if (p.IsIntersect(locker) && S(p) >= s) return false;
        }
        return true;
    }

    /// <summary>Turns newly uncovered cards face up, 0.1 s apart in list order, and greys those that cannot be played.</summary>
    public void OpenUpperCards(bool byAnim, bool checkUpperLockers, bool onStartBoard)
    {
        var n = 0;
        // Opening a card may change the list; the pass walks a copy that it lends back at the end.
        var cards = m_cardListLender.Copy(m_cards);
        foreach (var c in cards)
        {
            if (onStartBoard ? c.m_forceClosedOnStartBoard : c.m_attachedLocker?.m_name == ForgeCard.Name) continue;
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
        m_cardListLender.Return(cards);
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
        bool skipUpSiblingCards, string? forceApplayCardOnlyWithLockerName) =>
        CollectOverlapped(card, skipDownSiblingCards, applayLockers, skipUpSiblingCards, forceApplayCardOnlyWithLockerName,
            new CardTouches(m_cards, m_coverIndex));

    // Grows the set from the card: every card that touches a member (or, with lockers, touches a free
    // obstacle that touches a member) and passes the order and kind rules, in the order found.
    private List<Card> CollectOverlapped(Card card, bool skipDownSiblingCards, bool applayLockers, bool skipUpSiblingCards,
        string? forceApplayCardOnlyWithLockerName, CardTouches touches)
    {
        var list = new List<Card> { card };
        var inList = new HashSet<Card>(ReferenceEqualityComparer.Instance) { card };
        bool KindOk(Card c) => forceApplayCardOnlyWithLockerName == null || c.m_attachedLocker?.m_name == forceApplayCardOnlyWithLockerName;
        bool OrderOk(int sc, int sOf) => !(skipDownSiblingCards && sc < sOf) && !(skipUpSiblingCards && sc > sOf);
        var checkOrder = skipDownSiblingCards || skipUpSiblingCards;
        var freeLockers = applayLockers ? touches.FreeLockers(m_cardLockers) : null;
        for (var i = 0; i < list.Count; i++)
        {
            var m = list[i];
            var sm = checkOrder ? S(m) : 0;
            if (freeLockers != null)
                foreach (var (o, touching) in freeLockers)
                {
                    var so = checkOrder ? S(o) : 0;
                    if (!OrderOk(so, sm) || !o.IsIntersect(m)) continue;
                    foreach (var c in touching)
                    {
                        if (!KindOk(c) || (checkOrder && !OrderOk(S(c), so))) continue;
                        if (inList.Add(c)) list.Add(c);
                    }
                }
            foreach (var c in touches.Touching(m))
            {
                if (ReferenceEquals(c, m) || !KindOk(c)) continue;
                if (checkOrder && !OrderOk(S(c), sm)) continue;
                if (inList.Add(c)) list.Add(c);
            }
        }
        CommonFunctions.myassert(list.Remove(card), "The starting card left its own overlap set");
        return list;
    }

    /// <summary>
    /// Which layout cards touch which, found once for a whole question: a sweep over the colliders'
    /// boxes of the last physics step leaves only the near pairs for the exact contact test.
    /// </summary>
    private sealed class CardTouches
    {
        private readonly List<Card> m_cards;
        private readonly Dictionary<Card, int> m_indexOf = new(ReferenceEqualityComparer.Instance);
        private readonly List<int>[] m_touching;

        public CardTouches(List<Card> cards, CardCoverIndex? index = null)
        {
            if (cards.Count < CardCoverIndex.MinCards || !CardCoverIndex.Usable) index = null;
            m_cards = cards;
            m_touching = new List<int>[cards.Count];
            var boxes = new List<(int Index, Rect Box)>(cards.Count);
            var boxOf = new Rect[cards.Count];
            for (var i = 0; i < cards.Count; i++)
            {
                m_indexOf.TryAdd(cards[i], i);
                m_touching[i] = new List<int>();
                if (cards[i].m_boxCollider is { } col && col.TryGetContactBounds(out var box)) boxes.Add((i, boxOf[i] = box));
            }
            if (index != null) PairNear(cards, index, boxOf);
            else Sweep(cards, boxes);
            foreach (var list in m_touching) list.Sort();
        }

        // A big layout: each card against the cards the grid finds near it, whatever the layout's shape.
        // A candidate's box is compared first: most lie in a neighbouring cell without reaching the card.
        private void PairNear(List<Card> cards, CardCoverIndex index, Rect[] boxOf)
        {
            const float gap = Physics2D.ContactTolerance;
            for (var a = 0; a < cards.Count; a++)
            {
                var ba = boxOf[a];
                foreach (var b in index.Around(cards, cards[a]))
                {
                    if (b <= a) continue;
                    var bb = boxOf[b];
                    if (bb.X > ba.XMax + gap || ba.X > bb.XMax + gap || ba.Y > bb.YMax + gap || bb.Y > ba.YMax + gap) continue;
                    if (cards[a].IsCardsIntersect(cards[b])) Pair(a, b);
                }
            }
        }

        // A small one: a sweep along the boxes' left edges.
        private void Sweep(List<Card> cards, List<(int Index, Rect Box)> boxes)
        {
            boxes.Sort((a, b) => a.Box.X.CompareTo(b.Box.X));
            const float gap = Physics2D.ContactTolerance;
            for (var a = 0; a < boxes.Count; a++)
            {
                var (ia, ba) = boxes[a];
                for (var b = a + 1; b < boxes.Count; b++)
                {
                    var (ib, bb) = boxes[b];
                    // Sorted by left edge: from here on every box starts right of this one's end.
                    if (bb.X > ba.XMax + gap) break;
                    if (ba.Y > bb.YMax + gap || bb.Y > ba.YMax + gap) continue;
                    if (cards[ia].IsCardsIntersect(cards[ib])) Pair(ia, ib);
                }
            }
        }

        private void Pair(int a, int b)
        {
            m_touching[a].Add(b);
            m_touching[b].Add(a);
        }

        /// <summary>The cards of the list that touch the card, in list order.</summary>
        public IEnumerable<Card> Touching(Card card)
        {
            if (m_indexOf.TryGetValue(card, out var i))
            {
                foreach (var j in m_touching[i]) yield return m_cards[j];
                yield break;
            }
            foreach (var c in m_cards)
                if (c.IsCardsIntersect(card)) yield return c;
        }

        /// <summary>The free obstacles in list order, each with the cards it touches in list order.</summary>
        public List<(CardsLocker Locker, List<Card> Touching)> FreeLockers(List<CardsLocker> lockers)
        {
            var result = new List<(CardsLocker, List<Card>)>();
            foreach (var o in lockers)
                if (o.m_attachedCard == null) result.Add((o, m_cards.Where(o.IsIntersect).ToList()));
            return result;
        }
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
        var touches = new CardTouches(m_cards, m_coverIndex);
        var placed = new HashSet<Card>(ReferenceEqualityComparer.Instance);
        foreach (var c in m_cards)
        {
            if (placed.Contains(c)) continue;
            var column = CollectOverlapped(c, false, false, false, null, touches);
            column.Add(c);
            var ordered = column.OrderBy(S).ToList();
            placed.UnionWith(ordered);
            columns.Add(ordered);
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

    public bool IsHaveUpperLocker(string kind, CardsLocker? ignore)
    {
        foreach (var l in m_cardLockers)
            if (l.m_name == kind && !ReferenceEquals(l, ignore) && IsUpperCardLocker(l)) return true;
        return false;
    }

    // Most levels have none of a kind asked for on every move: an empty answer is one shared list, never to be added to.
    private static readonly List<CardsLocker> s_noLockers = new();

    public List<CardsLocker> GetAllCardLockersByName(string kind, bool returnCardLockerWithMakedRemoveLockerWhenClickOnCard)
    {
        List<CardsLocker>? found = null;
        foreach (var l in m_cardLockers)
            if (l.m_name == kind && !l.m_lockerDeleteEffectStarted && !l.m_lockerDeleteEffectShedulled
                && (returnCardLockerWithMakedRemoveLockerWhenClickOnCard || !l.m_wasMakedRemoveLockerWhenClickOnCard))
                (found ??= new List<CardsLocker>()).Add(l);
        CommonFunctions.myassert(s_noLockers.Count == 0, "The shared empty obstacle list was added to");
        return found ?? s_noLockers;
    }

    public int GetCardLockerIndexInList(CardsLocker locker, string kind)
    {
        var list = string.IsNullOrEmpty(kind) ? m_cardLockers : GetAllCardLockersByName(kind, false);
        var i = list.IndexOf(locker);
        CommonFunctions.myassert(i >= 0, $"Obstacle '{locker.m_name}' is not in the list");
        return Math.Max(i, 0);
    }

    // A loop rather than a query: it runs for every hit of every tap, and a query's closure would be new each time.
    public Card? GetCardByGameObj(SceneObject obj)
    {
        foreach (var c in m_cards)
            if (ReferenceEquals(c.Owner, obj)) return c;
        return null;
    }

    public CardsLocker? GetLockerByGameObj(SceneObject obj)
    {
        foreach (var l in m_cardLockers)
            if (ReferenceEquals(l.Owner, obj)) return l;
        return null;
    }

    public int GetMaximalSyblingFromCardsAndLockers() =>
        m_cards.Select(S).Concat(m_cardLockers.Select(S)).DefaultIfEmpty(0).Max();

    /// <summary>A card's opening ended; after the start unfolding the hidden removers are checked.</summary>
    public void OpenCardAnimFinished()
    {
        if (m_cardsUnfoldfinished) UnhidePhoenixOveredOneOpenedCard();
    }
}
