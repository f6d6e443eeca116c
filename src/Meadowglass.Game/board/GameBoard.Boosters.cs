using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The pre-level boosters on the board: jokers, bombs and rockets placed on cards when the level is
// built, the bomb's blast and the rocket's sweep when they fire.
public partial class GameBoard
{
    public const string BombKind = BoosterBomb.Name;
    public const string RocketKind = BoosterRocket.Name;
    public const float BombReach = 350f;
    public const float RocketRadius = 160f;
    private readonly List<RaycastHit2D> m_rocketHits = new();

    /// <summary>The chosen and the crown's jokers, bombs and rockets go onto cards; the counters are spent.</summary>
    public void GenerateBoostersIfNeed()
    {
        GenerateJockerCardsIfNeed();
        GenerateBombCardsIfNeed();
        GenerateRocketCardsIfNeed();
    }

    public void GenerateJockerCardsIfNeed()
    {
        var k = Globals.gNeedJockerCardsOnGameBoard;
        Globals.gNeedJockerCardsOnGameBoard = 0;
        var user = App?.m_user;
        var used = user?.GetIntFlag("jocker_used_count", 0) ?? 0;
        if (k <= 0) return;
        user?.SetFlag("jocker_used_count", (used + 1).ToString(Globals.gTryParseCulture));
        for (var i = 0; i < k; i++)
        {
            var c = GetCardForMakeBoosterOnAStart(false, true);
            if (user?.GetFlag("was_joker_tutor") != "yes") c = GetRandomUpperCard(new Vector3(0f, -Globals.gGameHeight * 0.5f, 0f), false);
            if (c == null) continue;
            if (!c.m_opened) c.Open(false, 0f);
            m_cardForMakeJockersAfterUnfold.Add(c);
            if (used < 4) m_needHintPossibleUseJocker = true;
        }
    }

    public void GenerateBombCardsIfNeed()
    {
        var k = Globals.gNeedBombCardsOnGameBoard;
        Globals.gNeedBombCardsOnGameBoard = 0;
        PlaceBombsOrRockets(k, BombKind, "was_bomb_tutor");
    }

    public void GenerateRocketCardsIfNeed()
    {
        var k = Globals.gNeedRocketCardsOnGameBoard;
        Globals.gNeedRocketCardsOnGameBoard = 0;
        PlaceBombsOrRockets(k, RocketKind, "was_rocket_tutor");
    }

    private void PlaceBombsOrRockets(int count, string kind, string tutorFlag)
    {
        for (var i = 0; i < count; i++)
        {
            var c = GetCardForMakeBoosterOnAStart(true, false);
            if (App?.m_user.GetFlag(tutorFlag) != "yes") c = GetRandomUpperCard(new Vector3(0f, -Globals.gGameHeight * 0.5f, 0f), false);
            if (c != null) AttachBoosterToCard(kind, c);
        }
    }

    /// <summary>A card that lies under exactly one card (else exactly two) on which no free obstacle lies.</summary>
    public Card? GetCardForMakeBoosterOnAStart(bool needAllowMagnetPlaces, bool cardForJocker)
    {
        var underOne = new List<Card>();
        var underTwo = new List<Card>();
        foreach (var c in m_cards)
        {
            if (c.m_attachedBombOrRocket != null) continue;
            var l = c.m_attachedLocker;
            if (l != null && (!l.IsCardCanBeRemovedByBombAndRocket() || l.Kind?.Behaviour is Butterfly
                              || (cardForJocker && l.m_name == UpDownCard.Name))) continue;
            if (c.m_name == CommonFunctions.JokerRank || m_cardForMakeJockersAfterUnfold.Contains(c)) continue;
            var over = GetCardsListOverlappedCurrentCard(c, true, true, false, null);
            if (IsAtLeastOnCardOverlappedByLocker(over)) continue;
            if (over.Count == 1) underOne.Add(c);
            else if (over.Count == 2) underTwo.Add(c);
        }
        if (underOne.Count > 0 && GetCardForBoosterFromPossibleList(underOne, needAllowMagnetPlaces) is { } a) return a;
        if (underTwo.Count > 0 && GetCardForBoosterFromPossibleList(underTwo, needAllowMagnetPlaces) is { } b) return b;
        CommonFunctions.myassert(false, "No card lies under one or two cards for a booster");
        var fallback = m_cards.FirstOrDefault(c => c.m_attachedLocker == null && IsUpperCard(c, null));
        CommonFunctions.myassert(fallback != null, "No uncovered card without an obstacle for a booster");
        return fallback;
    }

    /// <summary>Some card of the list is touched by a free obstacle lying at or above it.</summary>
    public bool IsAtLeastOnCardOverlappedByLocker(List<Card> cards)
    {
        foreach (var x in cards)
        foreach (var o in m_cardLockers)
            if (o.m_attachedCard == null && o.Owner.SiblingIndex >= x.Owner.SiblingIndex && o.IsIntersect(x)) return true;
        return false;
    }

    /// <summary>
    /// Away from the bombs and rockets already placed, else near a free obstacle, else at random; a
    /// draw of 51 or more takes the runner-up.
    /// </summary>
    public Card? GetCardForBoosterFromPossibleList(List<Card> possibleCards, bool needAllowMagnetPlaces)
    {
        var placed = m_cards.Where(c => c.m_attachedBombOrRocket is { m_name: BombKind or RocketKind }).ToList();
        Card? best = null, second = null;
        if (placed.Count > 0)
        {
            var bestD = 0f;
            foreach (var p in possibleCards)
            {
                if (best != null) second = best;
                var d = placed.Min(e => Vector3.Distance(p.Owner.LocalPosition, e.Owner.LocalPosition));
                if (d <= bestD) continue;
                best = p;
                bestD = d;
            }
        }
        else
        {
            var magnets = needAllowMagnetPlaces ? GetBoosterMagnetPositions() : new List<Vector3>();
            if (magnets.Count == 0) return possibleCards[Rng.Range(0, possibleCards.Count)];
            var bestD = 9999999f;
            foreach (var p in possibleCards)
            {
                var d = magnets.Min(m => Vector3.Distance(m, p.Owner.LocalPosition));
                if (d >= bestD) continue;
                second = best;
                best = p;
                bestD = d;
            }
        }
        if (best != null && second != null) return Rng.Range(0, 100) < 51 ? best : second;
        CommonFunctions.myassert(best != null, "No booster card among the candidates");
        return best;
    }

    /// <summary>The local positions of the free obstacles, waterfalls left out.</summary>
    public List<Vector3> GetBoosterMagnetPositions() =>
        m_cardLockers.Where(l => l.m_attachedCard == null && l.m_name != WaterfallCardLocker.Name).Select(l => l.Owner.LocalPosition).ToList();

    /// <summary>Binds a bomb or rocket to a card, over the card and its obstacle; it shows when the opening ends.</summary>
    public void AttachBoosterToCard(string kind, Card card)
    {
        if (m_cardsLayer == null || GameResources.LoadTemplate(ToolFxFolder + kind) is not { } template) return;
        var obj = SceneObject.Instantiate(template, m_cardsLayer);
        obj.Name = kind;
        var locker = obj.GetComponent<CardsLocker>();
        if (locker == null)
        {
            CommonFunctions.myassert(false, $"'{kind}' has no obstacle component");
            SceneObject.Destroy(obj);
            return;
        }
        locker.Init(this);
        m_cardLockers.Add(locker);
        obj.LocalPosition = card.Owner.LocalPosition;
        obj.LocalScale = Vector3.One;
        CommonFunctions.ApplayScaleToPSObjects(obj, m_cardsLayerScale);
        if (kind == RocketKind) obj.LocalAngle = card.Owner.LocalAngle;
        card.AttachBombOrRocket(locker);
        obj.SiblingIndex = card.Owner.SiblingIndex + 1 + (card.m_attachedLocker != null ? 1 : 0);
        SetCardsOrderInLayerFromSybling();
        obj.SetActive(false);
        m_boosterLockersToEnableAfterUnfold.Add(locker);
    }

    /// <summary>Fires the bomb or rocket the card carries.</summary>
    public void RemoveBombOrRocketFromCard(Card card)
    {
        if (card.m_attachedBombOrRocket is not { } booster)
        {
            CommonFunctions.myassert(false, $"Card {card.NameAndSuit} carries no bomb or rocket");
            return;
        }
        card.RemoveAttachedBombOrRocket();
        booster.StartLockerDeleteEffect(0f, 0f, "");
    }

    /// <summary>Taken by a blast or a sweep: the card's own booster fires, and it blows away from the point.</summary>
    private void BlowCardAway(Card card, Vector3 from, bool lockerFirst)
    {
        if (card.m_attachedBombOrRocket != null) RemoveBombOrRocketFromCard(card);
        if (card.m_attachedLocker is { m_name: LighthouseFog.Name } && m_needUpdatesToChangeLighthouseTarget <= 0)
            m_needUpdatesToChangeLighthouseTarget = 2;
        card.Owner.SiblingIndex = GetMaximalSyblingFromCardsAndLockers();
        SetCardsOrderInLayerFromSybling();
        if (lockerFirst) RemoveLockerWhenClickOnCard(card);
        RemoveCardFromCardsList(card);
        if (!lockerFirst) RemoveLockerWhenClickOnCard(card);
        SendClickOnRightCardToLockers(card);
        card.DisablePhisicsForRaycast();
        card.BlowAwayFromRocket(from);
        IncActiveCombo(true);
    }

    private bool IsTakenByBlast(Card c) =>
        IsUpperCard(c, null) && !IsMeteorTarget(c)
        && (c.m_attachedLocker == null || c.m_attachedLocker.IsCardCanBeRemovedByBombAndRocket());

    /// <summary>The bomb's blast: the uncovered cards closer than 350 units go, chained bombs and rockets fire.</summary>
    public void MakeBombCardAction(Vector3 pos)
    {
        Globals.gActiveTask?.WasMakedBoosterAction(GameTaskType.USE_BOMB_BOOSTER);
        ShakeCards(pos);
        var reach = BombReach * m_cardsLayerScale;
        var taken = m_cards.Where(c => IsTakenByBlast(c) && Vector3.Distance(c.Owner.Position, pos) < reach).ToList();
        foreach (var c in taken)
            if (c.m_name != CommonFunctions.JokerRank && m_cards.Contains(c)) BlowCardAway(c, pos, false);
        ChekIfNeedWinDialog(false, false);
    }

    /// <summary>The rocket's sweep: a band up the screen from the bottom; each card goes as the rocket passes it.</summary>
    public void MakeRocketCardAction(Vector3 rocketDownPos, Vector3 posUp, float moveSpeed)
    {
        Globals.gActiveTask?.WasMakedBoosterAction(GameTaskType.USE_ROCKET_BOOSTER);
        var origin = new Vector2(rocketDownPos.X, -(Globals.gGameHeight / 2));
        Physics2D.CircleCastAll(origin, RocketRadius * m_cardsLayerScale, Vector2.UnitY, Screen.Height, CardsLayerName, m_rocketHits);
        if (m_rocketHits.Count == 0) return;
        var taken = new List<Card>();
        foreach (var h in m_rocketHits)
            if (GetCardByGameObj(h.Object) is { } c && IsTakenByBlast(c) && !taken.Contains(c)) taken.Add(c);
        foreach (var c in taken)
        {
            if (c.m_name == CommonFunctions.JokerRank) continue;
            var card = c;
            var delay = Vector3.Distance(c.Owner.Position, rocketDownPos) / moveSpeed;
            Tween.DelayedCall(delay, () =>
            {
                if (card.IsAlive && m_cards.Contains(card)) BlowCardAway(card, rocketDownPos, true);
            }).SetTarget(this);
        }
        ChekIfNeedWinDialog(false, false);
    }
}
