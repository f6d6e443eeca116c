using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The board's obstacle rules per move: roses, bears and cards trees when a card leaves, the taken
// card's own obstacle, forge, up/down, mirror and lighthouse after a move, barrels and flashlights.
public partial class GameBoard
{
    public const int ExplodingBarrelMaxHealth = 5;
    private static readonly string[] ForgeSounds = { "forge_1", "forge_2", "forge_3" };

    /// <summary>The id of the last card a bear took, for the undo record of the move.</summary>
    public string m_lastBearActionCard = "";

    /// <summary>A card left the layout: the weakest uncovered rose of its colour, then the first bear that wants it, then the cards trees.</summary>
    public void SendClickOnRightCardToLockers(Card card)
    {
        var roses = GetAllCardLockersByName(RoseCard.Name, false);
        StableSortByHealth(roses);
        foreach (var rose in roses)
            if (IsUpperCardLocker(rose) && rose.CardWasRemovedFromBoardByPlayerAction(card.m_name, card.m_suit)) break;
        foreach (var bear in GetAllCardLockersByName(Bear.Name, false))
        {
            if (!bear.CardWasRemovedFromBoardByPlayerAction(card.m_name, card.m_suit)) continue;
            m_lastBearActionCard = card.NameAndSuit;
            BearTookCard(card);
            break;
        }
        DamageCardsTree();
    }

    /// <summary>Every uncovered cards tree takes a hit; a destroyed one starts its removal.</summary>
    public void DamageCardsTree()
    {
        foreach (var tree in GetAllCardLockersByName(CardsTree.Name, false))
            if (IsUpperCardLocker(tree) && tree.Damage()) tree.StartLockerDeleteEffect(0f, 0f, "");
    }

    /// <summary>A hit on a liana; an emptied one starts its removal (once: a liana already leaving only takes the hit).</summary>
    public void DamageLiana(CardsLocker lianaLocker) => DamageAndRemoveIfDestroyed(lianaLocker);

    /// <summary>A hit on a wineskin; an emptied one starts its removal.</summary>
    public void DamageWineskin(CardsLocker wineskinLocker) => DamageAndRemoveIfDestroyed(wineskinLocker);

    private void DamageAndRemoveIfDestroyed(CardsLocker target)
    {
        if (!target.Damage() || target.m_lockerDeleteEffectStarted) return;
        target.StartLockerDeleteEffect(0f, 0f, "");
        m_needWaitMakeTestTurnTime = 10f;
    }

    /// <summary>Lifts the obstacle above the stock with its colliders off, so the taken card's obstacle draws over the flight.</summary>
    internal void LiftLocker(CardsLocker l, bool withOffsets)
    {
        if (withOffsets)
        {
            l.m_sortingOrderAddValue = 2;
            l.m_sortingOrderParticlesAddValue = 3;
        }
        l.DisablePhisicsForRaycast();
        l.Owner.SiblingIndex = GetDeckSybling() + 1;
        l.SetRenderOrderBySybling();
    }

    internal static void FadeLocker(CardsLocker l)
    {
        if (l.Owner.GetComponent<CanvasGroup>() is { } g) Tween.Fade(g, 0f, 0.5f).SetTarget(l.Owner);
    }

    internal void RemoveLockerFromCardLater(Card card, float delay) =>
        Tween.DelayedCall(delay, () => { if (card.IsAlive && card.m_attachedLocker != null) RemoveLockerFromCard(card); }).SetTarget(this);

    /// <summary>The obstacle lifts over the flight, fades and puts out its particles, and comes off the card half a second on.</summary>
    internal void FadeOffWithCard(Card card, CardsLocker l)
    {
        LiftLocker(l, true);
        FadeLocker(l);
        CommonFunctions.StopAllParticleSystems(l.Owner, 0.5f, false);
        l.m_lockerDeleteEffectShedulled = true;
        RemoveLockerFromCardLater(card, 0.5f);
    }

    /// <summary>The obstacle lifts over the flight (with the taken card's offsets or not), fades and comes off the card half a second on.</summary>
    internal void LiftAndFadeOffWithCard(Card card, CardsLocker l, bool withOffsets)
    {
        LiftLocker(l, withOffsets);
        FadeLocker(l);
        RemoveLockerFromCardLater(card, 0.5f);
    }

    /// <summary>The obstacle of a taken card leaves with it, each kind in its own way.</summary>
    public void RemoveLockerWhenClickOnCard(Card card)
    {
        if (card == null)
        {
            CommonFunctions.myassert(false, "No card to take an obstacle from");
            return;
        }
        var l = card.m_attachedLocker;
        if (l == null) return;
        // A tree stands on when one of its hung cards is knocked off: marked, it would take no more hits and keep
        // its other cards shut for good.
        if (l.m_name == CardsTree.Name) return;
        l.m_wasMakedRemoveLockerWhenClickOnCard = true;
        l.Kind?.Behaviour.TakenWithCard(this, card, l);
    }

    internal void KeyCardTaken(Card card, CardsLocker key)
    {
        RemoveLockerFromCard(card);
        var shake = m_levelChestId switch { 1 => "shake3", 2 => "shake2", _ => "shake1" };
        Tween.DelayedCall(1.5f, () => m_mapBackObj?.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger(shake)).SetTarget(this);
        if (GetAllCardLockersByName(KeyCard.Name, false).Count > 0) return;
        if (m_mapDarkFade?.GetComponent<CanvasGroup>() is { } fade) Tween.Fade(fade, 0f, 0.8f).SetTarget(m_mapDarkFade);
        HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(key);
        SetIgnoreInputTime(3f);
        Tween.DelayedCall(2.5f, () => ChekIfNeedWinDialog(true, false)).SetTarget(this);
    }

    /// <summary>The per-move changes after a move or an undo: forge, up/down, mirrors and the lighthouse.</summary>
    public void ChangeForgeCardOpenClosedState(bool fromUndo)
    {
        var flipped = false;
        var cards = m_cardListLender.Copy(m_cards);
        foreach (var c in cards)
        {
            if (c.m_attachedLocker?.m_name != ForgeCard.Name || !IsUpperCard(c, null)) continue;
            if (!IsOpenOrOpening(c)) c.Open(true, 0f);
            else c.Close();
            flipped = true;
        }
        m_cardListLender.Return(cards);
        if (flipped) SoundsManager.Instance?.PlaySound(ForgeSounds[Rng.Range(1, 4) - 1], 0.2f);
        foreach (var l in GetAllCardLockersByName(UpDownCard.Name, false))
        {
            var c = l.m_attachedCard;
            if (c != null && c.m_opened && !c.m_inOpenProccess && IsUpperCard(c, null)) l.MakeUpDownCardLockerAction(fromUndo);
        }
        ChangeMirrorCardNamesOnChangeOpenDeckCard();
        CommonFunctions.myassert(m_needUpdatesToChangeLighthouseTarget <= 0, "A lighthouse turn was asked while one is pending");
        m_needUpdatesToChangeLighthouseTarget = 2;
        if (fromUndo) m_changeLighthouseTargetDirection = -1;
    }

    /// <summary>Mirror cards take the waste card's identity.</summary>
    public void ChangeMirrorCardNamesOnChangeOpenDeckCard()
    {
        if (m_deck == null) return;
        var id = m_deck.m_upperCardNameAnSuit;
        foreach (var l in GetAllCardLockersByName(Mirror.Name, false))
        {
            var c = l.m_attachedCard;
            if (c == null) continue;
            if (c.m_cardImageCnangedToOpened) SmoothChangeNameAndSuitLater(c, id);
            else c.ChangeNameAndSuit(id, false);
        }
    }

    // Apart from the loop, which runs on every move: its closure is made only for a mirror.
    private void SmoothChangeNameAndSuitLater(Card c, string id) =>
        Tween.DelayedCall(0.51f, () => { if (c.IsAlive) c.SmoothChangeNameAndSuit(id); }).SetTarget(this);

    /// <summary>Uncovered barrels count down after a move (−1) and back up after an undo (+1), never above 5.</summary>
    public void CheckExplodingBarrel(Card? removedCard, int healthDirection)
    {
        foreach (var b in GetAllCardLockersByName(ExplodingBarrel.Name, false))
        {
            var c = b.m_attachedCard;
            if (c == null || ReferenceEquals(c, removedCard) || !IsUpperCard(c, null)) continue;
            b.m_health += healthDirection;
            if (b.m_health > ExplodingBarrelMaxHealth)
            {
                b.m_health = ExplodingBarrelMaxHealth;
                continue;
            }
            b.MakeExplodingBarrelActionAfterTurn(healthDirection);
        }
    }

    /// <summary>A barrel at 0 flies into the stock and blows stock cards away.</summary>
    public void MakeExplodingBarrelAction(CardsLocker explodingBarrel)
    {
        explodingBarrel.m_skipDeleteEffect = true;
        var deck = m_deck;
        var obj = explodingBarrel.Owner;
        var deckPos = deck?.Owner.LocalPosition ?? Vector3.Zero;
        var t = MathF.Max(Vector3.Distance(obj.LocalPosition, deckPos) * 0.5f / 730f, 0.45f);
        if (explodingBarrel.m_attachedCard != null) RemoveLockerFromCard(explodingBarrel.m_attachedCard);
        Tween.MoveLocal(obj, deckPos, t).SetDelay(0.9f).SetTarget(obj).OnStart(() =>
        {
            if (obj.GetComponent<Meadowglass.Engine.Animation.Animator>() is { } animator) animator.Speed = 0.5f / t;
        });
        Tween.DelayedCall(t + 0.5f, () =>
        {
            if (m_cardsLayer != null && GameResources.LoadTemplate("Prefabs/GameBoard/booster_remove_card_explosion") is { } template)
            {
                var boom = SceneObject.Instantiate(template, m_cardsLayer);
                boom.LocalPosition = deckPos;
                boom.LocalScale = Vector3.One;
                CommonFunctions.ApplayScaleToPSObjects(boom, m_cardsLayerScale);
                Tween.DelayedCall(3f, () => { if (boom.IsAlive) SceneObject.Destroy(boom); });
            }
            Tween.DelayedCall(3f, () => { if (obj.IsAlive) obj.SetActive(false); });
        }).SetTarget(this);
        Tween.DelayedCall(t + 1f, () => m_deck?.MakeExplodingBarrelAction()).SetTarget(this);
    }

    /// <summary>Flashlights light in list order as the candles go: the share of candles taken times the flashlights.</summary>
    public void ActivateFlashlightLockers(int candleCountLeft)
    {
        if (!m_lockerCountByNameOnStart.TryGetValue(CandleCard.Name, out var start) || start == 0)
        {
            CommonFunctions.myassert(false, "No candle count at the start");
            return;
        }
        var flashlights = GetAllCardLockersByName(FlashlightCard.Name, false);
        var n = (int)((1f - (float)candleCountLeft / start) * flashlights.Count);
        if (n < 1 || flashlights.Count < 1) return;
        for (var i = 0; i < n && i < flashlights.Count; i++) flashlights[i].ActivateLockerVisual();
    }

    /// <summary>The last candle went: every flashlight leaves its card, which opens a little later.</summary>
    public void RemoveFlashlightsFromCards()
    {
        foreach (var c in m_cards.Where(c => c.m_attachedLocker?.m_name == FlashlightCard.Name).ToList())
        {
            RemoveLockerFromCard(c);
            if (c.m_forceNotUpperCardTimeLeft >= 0.8f) continue;
            c.m_forceNotUpperCardTimeLeft = 0.8f;
            Tween.DelayedCall(0.9f, () => OpenUpperCards(true, true, false)).SetTarget(this);
        }
    }
}
