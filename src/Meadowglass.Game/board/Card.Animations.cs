using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// Animations the board starts on a card, and the hooks the card's own animations call.
public partial class Card
{
    public void ShakeMissTurn(float animDelay)
    {
        if (m_inOpenProccess || HasLockerOfKind(ForgeCard.Name)) return;
        Tween.DelayedCall(animDelay, () =>
        {
            if (m_gameBoard != null && m_gameBoard.m_cards.Contains(this)) SetTrigger("missTurnTrigger");
        }).SetTarget(this);
    }

    public void StartPlayWrongCardClickAnim()
    {
        if (!m_inOpenProccess) SetTrigger("wrongClickTrigger");
    }

    public void BlowAwayFromRocket(System.Numerics.Vector3 rocketDownPos) =>
        SetTrigger(rocketDownPos.X > Owner.Position.X ? "blowAwayLeft" : "blowAwayRight");

    public void StartMakeJockerAnim() => SetTrigger("openToJocker");

    public void StartPlayFlyToFieldAnim(float animDelay)
    {
        var trigger = Owner.LocalPosition.X > 0f ? "flyToFiledLeft" : "flyToFiledRight";
        Tween.DelayedCall(animDelay, () => SetTrigger(trigger)).SetTarget(this);
    }

    public void StartFlyAnimForMixCardBoosterAction(string needNewNameAndSuit)
    {
        SplitId(needNewNameAndSuit);
        if (m_animator != null) m_animator.Speed = Rng.Range(1f, 1.3f);
        SetTrigger(m_opened || m_inOpenProccess ? "flyByVortexOpenedCard" : "flyByVortexClosedCard");
    }

    /// <summary>Animation hook: the blown-away card is gone; the board checks for the win.</summary>
    public void BlowAwayFromRocketAnimFinished()
    {
        Owner.SetActive(false);
        m_gameBoard?.ChekIfNeedWinDialog(false, false);
    }

    /// <summary>Animation hook at the end of the mix tool's vortex.</summary>
    public void FlyByVortexAnimFinished()
    {
        if (m_animator != null) m_animator.Speed = 1f;
    }

    public void RemoveLeafFromCard(float delay)
    {
        if (m_attachedLocker == null) return;
        m_attachedLocker.m_lockerDeleteEffectShedulled = true;
        if (!HasLockerOfKind(LeafCard.Name)) return;
        m_forceNotUpperCardTimeLeft = delay + 0.35f;
        Tween.DelayedCall(1f, () => m_gameBoard?.RemoveLockerFromCard(this)).SetTarget(this);
    }

    public void RemoveLavaFromCard()
    {
        if (!HasLockerOfKind(LavaCard.Name)) return;
        m_forceNotUpperCardTimeLeft = 0.35f;
        if (m_attachedLocker!.Owner.GetComponent<Meadowglass.Engine.UI.CanvasGroup>() is { } group)
            Tween.Fade(group, 0f, 0.8f).SetDelay(0.3f);
        Tween.DelayedCall(1f, () => m_gameBoard?.RemoveLockerFromCard(this)).SetTarget(this);
    }

    /// <summary>Animation hook of the snow removal.</summary>
    public void StartRemoveSnowFromCard() => StartRemoveCoverWithParticles(SnowCard.Name, SnowCard.BreakParticles);

    /// <summary>Animation hook of the stone removal.</summary>
    public void StartRemoveStoneFromCard() => StartRemoveCoverWithParticles(StoneCard.Name, StoneCard.BreakParticles);

    /// <summary>A stone or snow wave reached the card: its break animation, open or closed, calls the hook above.</summary>
    public void StartCoverWaveAnim(string openedTrigger, string closedTrigger) => SetTrigger(m_opened ? openedTrigger : closedTrigger);

    private void StartRemoveCoverWithParticles(string kind, string particlesPath)
    {
        if (!HasLockerOfKind(kind)) return;
        Tween.DelayedCall(0.3f, () => { if (IsAlive && m_attachedLocker != null) m_gameBoard?.RemoveLockerFromCard(this); }).SetTarget(this);
        if (GameResources.LoadTemplate(particlesPath) is not { } template) return;
        var fx = SceneObject.Instantiate(template, Owner);
        fx.LocalPosition = System.Numerics.Vector3.Zero;
        fx.LocalScale = System.Numerics.Vector3.One;
        fx.Angle = Owner.Angle;
        CommonFunctions.ApplayScaleToPSObjects(fx, m_gameBoard?.m_cardsLayerScale ?? 1f);
        var order = (m_canvas?.SortingOrder ?? 0) + 1;
        foreach (var ps in fx.GetComponentsInChildren<Meadowglass.Engine.Animation.ParticleSystem>(true)) ps.SortingOrder = order;
        Tween.DelayedCall(4.5f, () => { if (fx.IsAlive) SceneObject.Destroy(fx); });
    }
}
