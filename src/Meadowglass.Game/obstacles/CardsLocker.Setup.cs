using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Set-up from the kind's name, binding to a card, the cards tree's hung cards, drawing order and colliders.
public partial class CardsLocker
{
    public const int CoralFishVisualsCount = 6;

    public void Init(GameBoard board)
    {
        m_gameBoard = board;
        m_boxColliders = Owner.GetComponents<BoxCollider>().ToList();
        CommonFunctions.myassert(m_boxColliders.Count > 0, $"Obstacle '{Owner.Name}' has no box collider");
        m_canvas = Owner.GetComponent<Canvas>();
        m_name = Owner.Name is "cards_tree_1" or "cards_tree_2" ? CardsTree.Name : Owner.Name;

        var kind = ObstacleKind.Find(m_name);
        if (kind == null)
        {
            CommonFunctions.myassert(false, $"Unknown obstacle kind '{m_name}'");
            return;
        }
        if (kind.Health is { } health) m_health = health;
        if (kind.Hidden) m_hided = true;
        if (kind.CoversObstacles) m_canCoverOtherLockers = true;
        if (kind.MoverTo.Length > 0) m_lockerToMoveName = kind.MoverTo;
        if (kind.SortingAdd != 0) m_sortingOrderAddValue = kind.SortingAdd;
        if (kind.ParticlesSortingAdd != 0) m_sortingOrderParticlesAddValue = kind.ParticlesSortingAdd;
        m_needSetPosFromCard = kind.FollowPosition;
        m_needSetScaleFromCard = m_needSetAnglesFromCard = kind.FollowScaleAndAngles;
        // Only the kinds that name an image grey it with their card.
        if (kind.ImagePath.Length > 0) m_imageObj = Owner.Find(kind.ImagePath);
        SetUpIdleAnimation(kind);
        kind.Behaviour.SetUp(this);
        // Nothing sparkles before the obstacle appears.
        CommonFunctions.StopAllParticleSystems(Owner, 0.01f, true);
    }

    private void SetUpIdleAnimation(ObstacleKind kind)
    {
        var animator = Owner.GetComponent<Animator>();
        if (animator == null) return;
        if (kind.SpeedMax > 0f) animator.Speed = Rng.Range(kind.SpeedMin, kind.SpeedMax);
        if (!kind.RandomIdleStart) return;
        var state = animator.CurrentStateName.Length > 0 ? animator.CurrentStateName : animator.DefaultState;
        if (state.Length > 0) animator.Play(state, Rng.Value);
    }

    internal static SceneObject Place(SceneObject o, Vector3 localPos)
    {
        o.LocalPosition = localPos;
        o.LocalScale = Vector3.One;
        o.LocalAngle = 0f;
        return o;
    }

    /// <summary>Binds the obstacle to a card; an obstacle put back by an undo is live again.</summary>
    public void AttachToCard(Card card)
    {
        m_attachedCard = card;
        if (m_name == CardsTree.Name) AttachCardToCardsTree(card);
        m_lockerDeleteEffectShedulled = false;
        m_lockerDeleteEffectStarted = false;
        m_shouldBeDeleted = false;
    }

    /// <summary>The next hung card takes the next bone slot under "BONE_MAIN/cards_root".</summary>
    public void AttachCardToCardsTree(Card card)
    {
        m_cardsTreeAttachedCards ??= new List<Card>();
        m_cardsTreeRootObjects ??= new List<SceneObject>();
        var slots = Owner.Find("BONE_MAIN/cards_root");
        var n = m_cardsTreeAttachedCards.Count;
        if (slots == null || n >= slots.ChildCount)
        {
            CommonFunctions.myassert(false, $"Cards tree '{Owner.Name}' has no slot {n}");
            return;
        }
        m_cardsTreeRootObjects.Add(slots.GetChild(n));
        m_cardsTreeAttachedCards.Add(card);
    }

    /// <summary>The hung cards sway with the tree's slots.</summary>
    protected override void LateUpdate()
    {
        // The two lists grow together, a card and its slot at a time.
        if (m_cardsTreeAttachedCards is not { } cards || m_cardsTreeRootObjects is not { } slots) return;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var slot = slots[i];
            if (!card.IsAlive || !slot.IsAlive) continue;
            card.Owner.Position = slot.Position;
            card.Owner.LocalScale = slot.LocalScale;
            card.Owner.Angle = slot.Angle;
        }
    }

    public void SetRenderOrderBySybling()
    {
        if (m_canvas == null)
        {
            CommonFunctions.myassert(false, $"Obstacle '{m_name}' has no canvas");
            return;
        }
        m_canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(Owner.SiblingIndex) + m_sortingOrderAddValue;
        SetAllChildPSSortingOrder(Owner);
    }

    /// <summary>Every particle system under the obstacle draws just above or below it, by the kind's offset.</summary>
    public void SetAllChildPSSortingOrder(SceneObject obj)
    {
        var order = CommonFunctions.GetSortingOrderFromSybling(Owner.SiblingIndex) + m_sortingOrderParticlesAddValue;
        foreach (var ps in obj.GetComponentsInChildren<ParticleSystem>(true)) ps.SortingOrder = order;
    }

    public void MakeLokerOverAllCards()
    {
        if (m_gameBoard == null) return;
        Owner.SetSiblingIndex(m_gameBoard.GetDeckSybling() - 1);
        m_gameBoard.SetCardsOrderInLayerFromSybling();
    }

    public void MakeLokerDownAllCards()
    {
        Owner.SetSiblingIndex(0);
        m_gameBoard?.SetCardsOrderInLayerFromSybling();
    }

    public void EnablePhisicsForRaycast() => SetColliders(true);

    public void DisablePhisicsForRaycast() => SetColliders(false);

    private void SetColliders(bool on)
    {
        foreach (var c in m_boxColliders) c.Enabled = on;
    }

    /// <summary>The geyser's health is the number of its stones, 1 to 4.</summary>
    public void SetGeyserStartHealth(int health)
    {
        if (m_name != Geyser.Name)
        {
            CommonFunctions.myassert(false, $"'{m_name}' is no geyser");
            return;
        }
        CommonFunctions.myassert(health is >= 1 and <= 4, $"Geyser health {health} outside 1 to 4");
        m_health = health;
    }
}
