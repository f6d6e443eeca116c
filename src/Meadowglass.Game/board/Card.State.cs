using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Face up and face down, the per-frame timers, and the obstacles that follow the card's pose.
public partial class Card
{
    /// <summary>An opening that never reports its end is given up after this long (scaled by game speed).</summary>
    public const float MaxOpenTime = 3f;
    /// <summary>A key card stays covered this long after it turned over, while its key appears.</summary>
    public const float KeyAppearTime = 0.7f;

    public void Open(bool byAnim, float animDelay)
    {
        CommonFunctions.myassert(!m_opened, $"Card {NameAndSuit} is open already");
        if (!byAnim)
        {
            m_opened = true;
            NeedChangeCardImageToOpened();
            SetTrigger("openNoAnimTrigger");
            return;
        }
        if (m_inOpenProccess) return;
        m_inOpenProccess = true;
        Tween.DelayedCall(animDelay, s_turnOver, this).SetTarget(this);
    }

    // One delegate for every card: cards turn over on most moves, and each layout's cards are new.
    private static readonly Action<object> s_turnOver = static c => ((Card)c).TurnOver();

    private void TurnOver()
    {
        SetTrigger("openAnimTrigger");
        m_gameBoard?.PlayClickOnRightCardSound();
        if (HasLockerOfKind(ForgeCard.Name)) m_attachedLocker!.SetAnimTrigger("action");
    }

    /// <summary>The turn-over after the fly-in; it checks nothing.</summary>
    public void OpenByStartBoard(float animDelay) =>
        Tween.DelayedCall(animDelay, () =>
        {
            m_inOpenProccess = true;
            SetTrigger("openAnimTrigger");
            m_gameBoard?.PlayClickOnRightCardSound();
        }).SetTarget(this);

    /// <summary>Animation hook at the end of the opening.</summary>
    public void OpenCardAnimFinished()
    {
        if (!m_inOpenProccess) return;
        m_opened = true;
        m_inOpenProccess = false;
        if (HasLockerOfKind(KeyCard.Name))
        {
            m_attachedLocker!.SetAnimTrigger("appearing");
            m_forceNotUpperCardTimeLeft = MathF.Max(m_forceNotUpperCardTimeLeft, KeyAppearTime);
        }
        m_gameBoard?.OpenCardAnimFinished();
    }

    public void Close()
    {
        CommonFunctions.myassert(m_opened || m_inOpenProccess, $"Card {NameAndSuit} is closed already");
        m_opened = false;
        m_inOpenProccess = false;
        SetTrigger("closeAnimTrigger");
        if (HasLockerOfKind(ForgeCard.Name)) m_attachedLocker!.SetAnimTrigger("action");
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (m_forceNotUpperCardTimeLeft > 0f) m_forceNotUpperCardTimeLeft -= dt;
        if (m_inOpenProccess)
        {
            m_inOpenProccessTime += dt;
            if (m_inOpenProccessTime / Globals.gGamePlaySpeedMult > MaxOpenTime)
            {
                CommonFunctions.myassert(false, $"Card {NameAndSuit} never finished opening");
                m_inOpenProccess = false;
            }
            return;
        }
        m_inOpenProccessTime = 0f;
        if (m_needAnimTriggerAfterOpenAnim != null)
        {
            SetTrigger(m_needAnimTriggerAfterOpenAnim);
            m_needAnimTriggerAfterOpenAnim = null;
        }
        if (HasNothingToStep) Rest();
    }

    protected override void LateUpdate()
    {
        Follow(m_attachedLocker, m_attachedLocker?.m_scaleFromXml ?? Vector2.One);
        Follow(m_attachedBombOrRocket, Vector2.One);
        GameBoard.FollowTutorCopy(this);
        if (HasNothingToStep) Rest();
    }

    /// <summary>
    /// Neither frame step would change anything: no timer runs, no opening is under way or waits to play on,
    /// nothing follows the card. A layout at rest of thousands of cards then costs the frame nothing.
    /// </summary>
    private bool HasNothingToStep =>
        _forceNotUpperCardTimeLeft <= 0f && !_inOpenProccess && _inOpenProccessTime == 0f
        && _needAnimTriggerAfterOpenAnim == null && _attachedLocker == null && _attachedBombOrRocket == null
        && (_flyToDeckTimeLeft <= 0f || _attachedTutorObj == null);

    /// <summary>The obstacle takes the face's world pose, as far as its follow flags ask.</summary>
    private void Follow(CardsLocker? locker, Vector2 xmlScale)
    {
        if (locker == null || !locker.IsAlive || m_cardImageObj == null) return;
        if (locker.m_attachedCard != this) return; // a cards tree carries its cards, not the other way
        var image = m_cardImageObj;
        if (locker.m_needSetPosFromCard) locker.Owner.Position = image.Position;
        if (locker.m_needSetScaleFromCard)
        {
            var card = Owner.LocalScale;
            var s = image.LocalScale;
            locker.Owner.LocalScale = new Vector3(MathF.Abs(card.X) * s.X * xmlScale.X, MathF.Abs(card.Y) * s.Y * xmlScale.Y, s.Z);
        }
        if (locker.m_needSetAnglesFromCard) locker.Owner.Angle = image.Angle;
    }
}
