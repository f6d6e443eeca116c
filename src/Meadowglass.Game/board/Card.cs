using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>One card of a level's layout. The board decides; the card shows and remembers.</summary>
public partial class Card : Component
{
    public GameBoard? m_gameBoard;
    public SceneObject? m_cardImageObj;
    public float m_cardImageColor = 1f;
    public SceneObject? m_cardShadowRootObj;
    public string? m_needAnimTriggerAfterOpenAnim { get => _needAnimTriggerAfterOpenAnim; set { _needAnimTriggerAfterOpenAnim = value; Wake(); } }
    public string m_closedCardImageName = "card_closed";
    public Canvas? m_canvas;
    public bool m_removeLockerProcessStarted;
    public bool m_wasOpenCardFromDeckInFlyProcess;
    public string m_name = "";
    public string m_suit = "";
    public float m_flyToDeckTimeLeft { get => _flyToDeckTimeLeft; set { _flyToDeckTimeLeft = value; Wake(); } }
    public BoxCollider? m_boxCollider;
    public BoxCollider? m_boxColliderSmall;
    public Animator? m_animator;
    public bool m_opened;
    public bool m_inOpenProccess { get => _inOpenProccess; set { _inOpenProccess = value; Wake(); } }
    public bool m_cardImageCnangedToOpened;
    public float m_inOpenProccessTime { get => _inOpenProccessTime; set { _inOpenProccessTime = value; Wake(); } }
    public float m_forceNotUpperCardTimeLeft { get => _forceNotUpperCardTimeLeft; set { _forceNotUpperCardTimeLeft = value; Wake(); } }
    public bool m_wasOpenedByBooster;
    public Tweener? m_changeCardColorTween;
    public Vector3 m_posFromXml;
    public Vector3 m_anglesFromXml;
    public bool m_forceClosedOnStartBoard;
    public CardsLocker? m_attachedLocker { get => _attachedLocker; set { _attachedLocker = value; Wake(); } }
    public CardsLocker? m_attachedBombOrRocket { get => _attachedBombOrRocket; set { _attachedBombOrRocket = value; Wake(); } }
    /// <summary>The tutorial's highlight record while the card is highlighted; its clone follows the card.</summary>
    public HighlitedObjectsInfo? m_attachedTutorObj { get => _attachedTutorObj; set { _attachedTutorObj = value; Wake(); } }

    // What the card's frame steps read: a card rests while none of them gives the steps anything to do,
    // and each is set through a property that wakes it (see Card.State).
    private string? _needAnimTriggerAfterOpenAnim;
    private float _flyToDeckTimeLeft;
    private bool _inOpenProccess;
    private float _inOpenProccessTime;
    private float _forceNotUpperCardTimeLeft;
    private CardsLocker? _attachedLocker;
    private CardsLocker? _attachedBombOrRocket;
    private HighlitedObjectsInfo? _attachedTutorObj;

    public CardsLocker? AttachedLocker => m_attachedLocker;
    public CardsLocker? AttachedBombOrRocket => m_attachedBombOrRocket;

    /// <summary>The card's id: rank, "_", suit.</summary>
    public string NameAndSuit
    {
        get
        {
            // Made again only when the rank or suit changes: a card's image asks for it as it turns.
            if (m_id == null || !ReferenceEquals(m_idName, m_name) || !ReferenceEquals(m_idSuit, m_suit))
            {
                m_id = m_name + "_" + m_suit;
                m_idName = m_name;
                m_idSuit = m_suit;
            }
            return m_id;
        }
    }

    private string? m_id, m_idName, m_idSuit;

    public void Init(GameBoard gameBoard)
    {
        m_gameBoard = gameBoard;
        // Indexed: an iterator per card is garbage a layout of thousands of cards can do without.
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not BoxCollider { IsAlive: true } c) continue;
            if (m_boxCollider == null) m_boxCollider = c;
            else if (m_boxColliderSmall == null && !ReferenceEquals(c, m_boxCollider)) m_boxColliderSmall = c;
        }
        if (m_boxCollider != null && m_boxColliderSmall != null && m_boxColliderSmall.Size.X > m_boxCollider.Size.X)
            (m_boxCollider, m_boxColliderSmall) = (m_boxColliderSmall, m_boxCollider);
        CommonFunctions.myassert(m_boxCollider != null && m_boxColliderSmall != null, "A card needs two box colliders");
        m_cardImageObj = Owner.FindChild("card_image");
        m_cardShadowRootObj = Owner.FindChild("card_shadow_root");
        m_animator = Owner.GetComponent<Animator>();
        m_canvas = Owner.GetComponent<Canvas>();
    }

    public bool IsOpened() => m_opened;

    public bool IsInOpendProccess() => m_inOpenProccess;

    /// <summary>True when the two main colliders touched at the last physics step.</summary>
    public bool IsCardsIntersect(Card otherCard) =>
        m_boxCollider != null && m_boxCollider.IsTouching(otherCard.m_boxCollider);

    public void EnablePhisicsForRaycast() => SetColliders(true);

    public void DisablePhisicsForRaycast() => SetColliders(false);

    private void SetColliders(bool on)
    {
        if (m_boxCollider != null) m_boxCollider.Enabled = on;
        if (m_boxColliderSmall != null) m_boxColliderSmall.Enabled = on;
    }

    public void SetRenderOrderBySybling()
    {
        if (m_canvas == null)
        {
            CommonFunctions.myassert(false, "A card without a canvas");
            return;
        }
        m_canvas.SortingOrder = CommonFunctions.GetSortingOrderFromSybling(Owner.SiblingIndex);
    }

    public void SetOverrideSorting(bool overrideSorting)
    {
        if (m_canvas == null)
        {
            CommonFunctions.myassert(false, "A card without a canvas");
            return;
        }
        m_canvas.OverrideSorting = overrideSorting;
    }

    public void AttachLocker(CardsLocker locker)
    {
        m_attachedLocker = locker;
        m_removeLockerProcessStarted = false;
        locker.AttachToCard(this);
    }

    public void AttachBombOrRocket(CardsLocker bombOrRoket)
    {
        m_attachedBombOrRocket = bombOrRoket;
        bombOrRoket.AttachToCard(this);
    }

    public void RemoveAttachedLocker() => m_attachedLocker = null;

    public void RemoveAttachedBombOrRocket() => m_attachedBombOrRocket = null;

    private void SetTrigger(string trigger) => m_animator?.SetTrigger(trigger);

    private bool HasLockerOfKind(string kind) => m_attachedLocker != null && m_attachedLocker.m_name == kind;
}
