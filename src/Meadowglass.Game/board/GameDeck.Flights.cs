using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Taken layout cards flying onto the waste pile, and the waste top flying onto an obstacle card.
public partial class GameDeck
{
    public const float MinFlyTime = 0.8f;
    public const float FlyUnitsPerSecond = 1300f;
    public const float LandingGap = 0.1f;

    /// <summary>
    /// The control point of a flight to the stock: 200 scaled units up and towards the centre line,
    /// never past it, so flights from either half curve inwards.
    /// </summary>
    public static Vector3 FlyControlPoint(Vector3 from, float layerScale)
    {
        var n = new Vector3(-from.X, 0f, from.Z);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.Zero;
        var c = from + new Vector3(200f * n.X, 200f, 200f * n.Z) * layerScale;
        if ((from.X <= 0f && c.X > 0f) || (from.X >= 0f && c.X < 0f)) c.X = 0f;
        return c;
    }

    /// <summary>
    /// A card picture flies from where it is into the stock: along a curve through
    /// <paramref name="control"/>, spinning once, growing to 1.2 and settling under the stock's
    /// end-of-combo bubble; <paramref name="arrived"/> runs when the path ends.
    /// </summary>
    public static void FlyPictureToStock(SceneObject obj, GameBoard board, GameDeck deck, Vector3 control, object target, Action arrived)
    {
        var s = board.m_cardsLayerScale;
        var p = obj.Position;
        var end = new Vector3(deck.m_deckCardsStartPosGlobal.X, deck.m_deckCardsStartPosGlobal.Y, p.Z);
        var t = MathF.Max(Vector3.Distance(p, end) / (FlyUnitsPerSecond * s), MinFlyTime) / Globals.gGamePlaySpeedMult;
        obj.SetParent(board.m_overCardsAndHudLayer, true);
        Tween.Path(obj, new[] { p, control, control, end }, t).SetEase(Ease.InSine).SetTarget(target).OnComplete(arrived);
        StartSpin(obj, t, target);
        Tween.Scale(obj, new Vector3(1.2f * s, 1.2f * s, 1.2f), t * 0.5f).SetTarget(target).OnComplete(() =>
        {
            if (!obj.IsAlive || !board.IsAlive || !deck.IsAlive || deck.m_endComboObj == null) return;
            obj.SetParent(deck.Owner, true);
            obj.SiblingIndex = deck.m_endComboObj.SiblingIndex;
            Tween.Scale(obj, Vector3.One, t * 0.85f * 0.5f).SetTarget(target);
        });
    }

    /// <summary>One full turn while the start tilt fades, ending upright at 85 % of the flight.</summary>
    public static void StartSpin(SceneObject obj, float flyTime, object target)
    {
        var startZ = obj.LocalAngle > 180f ? obj.LocalAngle - 360f : obj.LocalAngle;
        var dir = obj.Position.X > 0f ? 1f : -1f;
        var half = flyTime * 0.85f * 0.5f;
        Tween.Value(0f, 1f, half, v => { if (obj.IsAlive) obj.LocalAngle = SpinFirstHalf(startZ, dir, v); })
            .SetTarget(target)
            .OnComplete(() => Tween.Value(0f, 1f, half, v => { if (obj.IsAlive) obj.LocalAngle = SpinSecondHalf(dir, v); })
                .SetTarget(target));
    }

    private static float SpinFirstHalf(float startZ, float dir, float v) => startZ + (0f - startZ) * v + dir * 180f * v;

    private static float SpinSecondHalf(float dir, float v) => dir * 180f + dir * 180f * v;

    /// <summary>The flight time of a card to the waste top: distance over speed, at least 0.8 s, then by game speed.</summary>
    public float FlyTimeToWaste(Vector3 from)
    {
        var scale = m_gameBoard?.m_cardsLayerScale ?? 1f;
        var to = m_upperCardObj?.Position ?? from;
        return MathF.Max(Vector3.Distance(to, from) / (scale * FlyUnitsPerSecond), MinFlyTime) / Speed;
    }

    public void CardStartFlyToDeck(Card card)
    {
        card.SetOverrideSorting(false);
        var obj = card.Owner;
        var start = obj.Position;
        var t = FlyTimeToWaste(start);
        obj.SetParent(Owner, true);
        obj.SiblingIndex = Owner.ChildCount - 1;
        if (m_flayedToDeckCards.Count > 0)
        {
            var newest = m_flayedToDeckCards[^1];
            if (t < newest.m_flyToDeckTimeLeft + LandingGap) t = newest.m_flyToDeckTimeLeft + LandingGap;
        }
        card.m_flyToDeckTimeLeft = t;
        card.DisablePhisicsForRaycast();

        var end = m_upperCardObj?.Position ?? start;
        var control = FlyControlPoint(start, m_gameBoard?.m_cardsLayerScale ?? 1f);
        RentFlight().Start(this, card, [start, control, control, new Vector3(end.X, end.Y, start.Z)], t);

        m_underUpperCardNames.Add(m_upperCardNameAnSuit);
        m_upperCardName = card.m_name;
        m_upperCardSuit = card.m_suit;
        m_upperCardNameAnSuit = card.NameAndSuit;
        m_flayedToDeckCards.Add(card);
        if (m_activeDeckCardOnOpenProcces != null)
        {
            m_activeDeckCardOnOpenProcces.m_needChangeUpperCardImageThenOpenFromDeck = false;
            m_activeDeckCardOnOpenProcces.m_wasTakedCardFromGameBoardThenThisCardTurnFromDeckToUpper = true;
        }
    }

    public void CardFlyToDeckComplete(Card card, bool canChangeImage)
    {
        if (!card.IsAlive) return;
        var layer = m_gameBoard?.m_cardsLayer;
        if (layer != null)
        {
            card.Owner.SetParent(layer, true);
            card.Owner.SiblingIndex = Owner.SiblingIndex + 1;
        }
        if (card.m_attachedTutorObj?.m_clonedObject is { IsAlive: true } tutorCopy && m_upperCardObj != null)
            tutorCopy.Position = m_upperCardObj.Position;
        CommonFunctions.myassert(m_flayedToDeckCards.Remove(card), $"Landing card {card.m_name}_{card.m_suit} was not in flight");
        card.m_flyToDeckTimeLeft = 0f;
        if (canChangeImage && (!card.m_wasOpenCardFromDeckInFlyProcess || m_activeDeckCardOnOpenProcces != null))
            SetUpperImage(card.NameAndSuit);
        card.Owner.SetActive(false);
    }

    /// <summary>The waste top flies onto a card whose obstacle a waste card clears.</summary>
    public void DeckCardStartFlyToCardWithAttachedLocker(Card card)
    {
        var layer = m_gameBoard?.m_cardsLayer;
        if (m_upperCardObj == null || layer == null) return;
        var start = m_upperCardObj.Position;
        var t = Vector3.Distance(start, card.Owner.Position) / 1400f;
        var copy = SceneObject.Instantiate(m_upperCardObj, layer);
        copy.Position = start;
        copy.LocalScale = Vector3.One;
        var tookFlying = m_flayedToDeckCards.Count > 0;
        if (tookFlying)
        {
            var newest = m_flayedToDeckCards[^1];
            Tween.Kill(newest);
            copy.Position = newest.Owner.Position;
            copy.LocalAngle = newest.Owner.LocalAngle;
            CardFlyToDeckComplete(newest, false);
            Tween.RotateLocal(copy, 0f, t * 0.5f);
            if (copy.FindChild("card_image")?.GetComponent<Image>() is { } image)
                image.Sprite = Globals.gGameApp?.GetCarImageByNameAndSuit(newest.m_name + "_" + newest.m_suit);
        }
        var canvas = copy.GetComponent<Canvas>() ?? copy.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // The copy draws among the layout's cards, on whatever layer their canvases use.
        canvas.SortingLayerName = card.Owner.GetComponent<Canvas>()?.SortingLayerName ?? SortingLayers.Default;
        canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(copy.SiblingIndex);
        m_flyedToCardsWithAttachedLockers.Add(copy);
        CommonFunctions.myassert(card.m_attachedLocker != null, "A waste card flies onto a card without an obstacle");
        HurryCrabWalk(card.m_attachedLocker);
        Tween.Move(copy, card.Owner.Position, t).OnComplete(() => UpperCardEndFlyOnCardWithAttachedLocker(copy, card));
        card.m_forceNotUpperCardTimeLeft = t + 0.1f;

        if (tookFlying)
        {
            if (m_underUpperCardNames.Count == 0)
            {
                CommonFunctions.myassert(false, "Nothing lies under the waste top");
                return;
            }
            SetUpperCardNameAndSuit(m_underUpperCardNames[^1], false);
            m_underUpperCardNames.RemoveAt(m_underUpperCardNames.Count - 1);
        }
        else if (!NothingUnderUpperCard(m_underUpperCardNames))
        {
            SetUpperCardNameAndSuit(m_underUpperCardNames[^1], true);
            m_underUpperCardNames.RemoveAt(m_underUpperCardNames.Count - 1);
        }
        else
        {
            m_underUpperCardNames.Clear();
            m_upperCardObj.SetActive(false);
            // With no card drawn the waste is empty: no tap may match the card that flew away.
            var drawn = OpenCardFromDeck(false, out var ignored);
            if (!drawn || (ignored && m_activeDeckCardOnOpenProcces == null)) SetUpperCardNameAndSuit("", false);
        }
    }

    /// <summary>No card under the waste top: the list is empty or holds only the empty waste it started from.</summary>
    public static bool NothingUnderUpperCard(List<string> underUpperCardNames) =>
        underUpperCardNames.TrueForAll(n => n.Length == 0);

    public void UpperCardEndFlyOnCardWithAttachedLocker(SceneObject copy, Card card)
    {
        CommonFunctions.myassert(m_flyedToCardsWithAttachedLockers.Remove(copy), "Arriving waste copy was not in flight");
        if (!card.IsAlive) return;
        card.m_forceNotUpperCardTimeLeft = 1.1f;
        var locker = card.m_attachedLocker;
        // An obstacle taken off while the copy flew leaves no name to animate with: the copy just goes.
        if (locker != null) copy.GetComponent<Engine.Animation.Animator>()?.SetTrigger(locker.Behaviour.WasteCardAnim(locker));
        Tween.DelayedCall(3f, () => { if (copy.IsAlive) SceneObject.Destroy(copy); });
        if (m_gameBoard != null) m_gameBoard.m_ignoreUndoTimeLeft = 1.5f;
        // The kind reacts and says when it leaves its card; a spices portion left or a walking crab stays.
        if ((locker == null ? 1f : locker.Behaviour.WasteCardLanded(this, card, locker)) is not { } delay) return;
        var board = m_gameBoard;
        Tween.DelayedCall(delay, () => { if (card.IsAlive && card.m_attachedLocker != null) board?.RemoveLockerFromCard(card); });
    }
}
