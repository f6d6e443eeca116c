using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// A taken card's flight onto the waste, with its callbacks made once and the state reused: a card
// flies on every move.
public partial class GameDeck
{
    private readonly Vector3[] m_flightPath = new Vector3[4];

    // A deck lives for one layout; its board keeps the spare flights for the next ones.
    private readonly Stack<CardFlight> m_ownSpareFlights = new();
    private Stack<CardFlight> SpareFlights => m_gameBoard?.m_spareCardFlights ?? m_ownSpareFlights;

    private CardFlight RentFlight() => SpareFlights.Count > 0 ? SpareFlights.Pop() : new CardFlight();

    /// <summary>
    /// The tweens of one flight: the path, the spin in two halves, the scale in three steps and the
    /// shadow's in two. The state goes back to the deck only once each chain has run to its end, so a
    /// callback can never reach a later flight; a chain that is killed keeps it out for good.
    /// </summary>
    internal sealed class CardFlight
    {
        private GameDeck? m_deck;
        private readonly Action m_onPathUpdate, m_onPathDone, m_onSpinHalf, m_onSpinDone, m_onShrunk, m_onGrown, m_onScaled, m_onShadowGrown, m_onShadowDone;
        private readonly Action<float> m_onSpinFirst, m_onSpinSecond;
        private Card? m_card;
        private SceneObject? m_obj, m_shadow;
        private float m_startZ, m_dir, m_half, m_grow, m_shadowTime;
        private int m_chainsLeft;

        public CardFlight()
        {
            m_onPathUpdate = () => m_card!.m_flyToDeckTimeLeft -= Time.DeltaTime;
            m_onPathDone = () =>
            {
                m_deck!.CardFlyToDeckComplete(m_card!, true);
                ChainEnded();
            };
            m_onSpinFirst = v => { if (m_obj!.IsAlive) m_obj.LocalAngle = SpinFirstHalf(m_startZ, m_dir, v); };
            m_onSpinSecond = v => { if (m_obj!.IsAlive) m_obj.LocalAngle = SpinSecondHalf(m_dir, v); };
            m_onSpinHalf = () => Tween.Value(0f, 1f, m_half, m_onSpinSecond).SetTarget(m_card!).OnComplete(m_onSpinDone!);
            m_onSpinDone = ChainEnded;
            m_onShrunk = () => Tween.Scale(m_obj!, new Vector3(1.2f, 1.2f, 1.2f), m_grow).SetTarget(m_card!).OnComplete(m_onGrown!);
            m_onGrown = () => Tween.Scale(m_obj!, Vector3.One, m_grow).SetTarget(m_card!).OnComplete(m_onScaled!);
            m_onScaled = ChainEnded;
            m_onShadowGrown = () => Tween.Scale(m_shadow!, Vector3.One, m_shadowTime).SetTarget(m_card!).OnComplete(m_onShadowDone!);
            m_onShadowDone = ChainEnded;
        }

        public void Start(GameDeck deck, Card card, ReadOnlySpan<Vector3> path, float t)
        {
            var obj = card.Owner;
            m_deck = deck;
            m_card = card;
            m_obj = obj;
            m_shadow = card.m_cardShadowRootObj;
            m_chainsLeft = m_shadow != null ? 4 : 3;
            path.CopyTo(deck.m_flightPath);
            Tween.Path(obj, deck.m_flightPath, t).SetEase(Ease.InSine).SetTarget(card)
                .OnUpdate(m_onPathUpdate)
                .OnComplete(m_onPathDone);
            m_startZ = obj.LocalAngle > 180f ? obj.LocalAngle - 360f : obj.LocalAngle;
            m_dir = obj.Position.X > 0f ? 1f : -1f;
            m_half = t * 0.85f * 0.5f;
            Tween.Value(0f, 1f, m_half, m_onSpinFirst).SetTarget(card).OnComplete(m_onSpinHalf);
            m_grow = t * 0.425f - 0.07f;
            Tween.Scale(obj, new Vector3(0.9f, 0.9f, 1f), 0.07f).SetTarget(card).OnComplete(m_onShrunk);
            if (m_shadow == null) return;
            m_shadowTime = t * 0.425f;
            Tween.Scale(m_shadow, new Vector3(1.2f, 1.2f, 1.2f), m_shadowTime).SetTarget(card).OnComplete(m_onShadowGrown);
        }

        private void ChainEnded()
        {
            if (--m_chainsLeft > 0) return;
            var deck = m_deck!;
            m_deck = null;
            m_card = null;
            m_obj = m_shadow = null;
            deck.SpareFlights.Push(this);
        }
    }
}

public partial class GameBoard
{
    // Kept across layouts for the decks that come and go with them.
    internal readonly Stack<GameDeck.CardFlight> m_spareCardFlights = new();
}
