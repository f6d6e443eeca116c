using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// One obstacle on the cards layer, of any kind; the kind is <see cref="m_name"/>, and what the kind
/// does of its own its record's behaviour does. It lies on a card or stands free over the cards.
/// </summary>
public partial class CardsLocker : Component
{
    public GameBoard? m_gameBoard;
    public string m_name = "";
    public bool m_inMoveToOtherLockerOrEatProccess;
    public string m_lockerToMoveName = "";
    public bool m_needSetPosFromCard = true;
    public bool m_needSetScaleFromCard = true;
    public bool m_needSetAnglesFromCard = true;
    public bool m_preLevelBooster;
    public bool m_shouldBeDeleted;
    public bool m_skipDeleteEffect;
    public bool m_wasFirstTimeUpper;
    public Vector2 m_scaleFromXml = Vector2.One;
    public float m_notAvailableCardLockerColor = -1f;
    public int m_upDownStayBlinkId;
    public CardsLocker? m_cardLockerTarget;
    public List<CardsLocker>? m_cardLockerPossibleTargets;
    public int m_cardLockerTargetIdx = -1;
    public string m_additionalLockerParam = "";
    public SceneObject? m_rootObjForLinkOther;
    public SceneObject? m_objForLink;
    public Vector3 m_linkedObjectInitialShift;
    public Vector3 m_prevTimePos;
    public bool m_activated;
    public bool m_needPlaySoundAfterFirstOpen;
    public Vector3 m_lockerOnDeleteEffectFlyToPos;
    public bool m_lockerDeleteEffectStarted;
    public bool m_lockerDeleteEffectShedulled;
    public bool m_canCoverOtherLockers;
    public AudioSource? m_lockerLoopedEffect;
    public bool m_hided;
    public bool m_notSkipableFromXml;
    public bool m_wasMakedRemoveLockerWhenClickOnCard;
    public SceneObject? m_imageObj;
    public string m_prevStayAnimTrigger = "";
    public float m_lockerImageColor = 1f;
    public Tweener? m_changeLockerColorTween;
    public Tweener? m_walkingCrabTween;
    public Tweener? m_rotatingLighthouseTween;
    public int m_sortingOrderAddValue;
    public int m_sortingOrderParticlesAddValue;
    public Canvas? m_canvas;
    public SceneObject? m_preLevelBoosterStayParticles;
    public Card? m_attachedCard;
    public List<Card>? m_cardsTreeAttachedCards;
    public List<SceneObject>? m_cardsTreeRootObjects;
    public int m_health = 1;
    public List<BoxCollider> m_boxColliders = new();
    public List<SceneObject> m_childObjects = new();

    public Card? AttachedCard => m_attachedCard;

    public bool IsShouldBeDeleted() => m_shouldBeDeleted;

    /// <summary>A free obstacle stands on no card.</summary>
    public bool IsFree => m_attachedCard == null;

    public BearTask? m_bearTask;

    /// <summary>The rune's ghost while it flies, for tests and tools.</summary>
    public SceneObject? m_runaGhost;

    /// <summary>Every trigger the obstacle fired, oldest first, for tests and tools.</summary>
    public readonly List<string> m_firedTriggers = new();

    public void SetAnimTrigger(string trigger)
    {
        m_firedTriggers.Add(trigger);
        Owner.GetComponent<Meadowglass.Engine.Animation.Animator>()?.SetTrigger(trigger);
    }
}
