using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// How an obstacle comes in when the dealt cards have landed, its looped sound from the end of the
// opening, the idle variants of some kinds and the grey of its image.
public partial class CardsLocker
{
    public const float AppearFadeTime = 0.45f;

    /// <summary>The dealt cards have landed: the obstacle appears with its kind's trigger, delay and fade.</summary>
    public void AllCardsEndFlyOnStartBoard(string forceTriggerName, float forceDelay)
    {
        var group = Owner.GetComponent<CanvasGroup>();
        if (m_hided)
        {
            Behaviour.AppearHidden(this);
            return;
        }
        var (trigger, delay, fade) = PlanAppearance(forceTriggerName, forceDelay);
        if (trigger != null)
        {
            // A late appearance must not cut into a removal that began before it.
            if (delay != 0f) Tween.DelayedCall(Math.Max(delay, 0f), () => { if (!m_lockerDeleteEffectStarted) SetAnimTrigger(trigger); }).SetTarget(this);
            else SetAnimTrigger(trigger);
        }
        if (group != null)
        {
            if (fade)
            {
                group.Alpha = 0f;
                Tween.Fade(group, 1f, AppearFadeTime).SetTarget(Owner);
            }
            else group.Alpha = 1f;
        }
        CommonFunctions.PlayAllParticleSystems(Owner);
        Behaviour.Appear(this);
    }

    /// <summary>The kind's appearance trigger (null: none), its delay (below 0: the next frame) and whether it fades in.</summary>
    public (string? Trigger, float Delay, bool Fade) PlanAppearance(string forceTriggerName, float forceDelay)
    {
        // Without a plan of its own it appears with no trigger, fading in.
        return Behaviour.PlanAppearance(this, forceTriggerName, forceDelay) ?? (null, 0f, true);
    }

    /// <summary>Where this obstacle stands among the board's obstacles of its kind.</summary>
    internal int IndexAmongKind() => m_gameBoard?.GetCardLockerIndexInList(this, m_name) ?? 0;

    /// <summary>A random delay within 0.9 s, 0.6 s later for an obstacle whose card is uncovered.</summary>
    internal float StaggeredAppearanceDelay()
    {
        var d = Rng.Range(0f, 0.9f);
        if (m_attachedCard != null && m_gameBoard != null && m_gameBoard.IsUpperCard(m_attachedCard, null)) d += 0.6f;
        return d;
    }

    /// <summary>The end of the level's opening: a kind with a loop starts it.</summary>
    public void CardsUnfoldingOnStartFinished()
    {
        if (Behaviour.LoopedSound(this) is { } sound) StartLoopedSound(sound);
    }

    /// <summary>The name of the loop that plays now, for tests and tools; empty when none.</summary>
    public string m_lockerLoopedSoundName = "";

    private void StartLoopedSound(string sound)
    {
        var sounds = SoundsManager.Instance;
        m_lockerLoopedEffect = sounds?.PlaySound(sound, 0f, true);
        m_lockerLoopedSoundName = sound;
        if (m_lockerLoopedEffect != null) sounds?.SmoothPlaySound(m_lockerLoopedEffect, 1f);
    }

    /// <summary>The old loop fades out over 1 s and the new one fades in.</summary>
    internal void ChangeLoopedSound(string sound)
    {
        StopLockerLoopedSound();
        StartLoopedSound(sound);
    }

    public void StopLockerLoopedSound()
    {
        m_lockerLoopedSoundName = "";
        if (m_lockerLoopedEffect == null) return;
        SoundsManager.Instance?.SmoothStopSound(m_lockerLoopedEffect, 1f);
        m_lockerLoopedEffect = null;
    }

    /// <summary>Animation hook at the end of an idle cycle: a kind may vary its idle.</summary>
    public void CardsLockerStayAnimFinished()
    {
        if (m_lockerDeleteEffectStarted || GameBoard.GetDialogsCount(false) > 0) return;
        Behaviour.IdleCycleEnded(this);
    }

    /// <summary>The grey level of the obstacle's image, at once or over 0.5 s; a blocked card's obstacle may use its own grey.</summary>
    public void SetLockerImageColor(float color, bool smooth)
    {
        var image = m_imageObj?.GetComponent<Image>();
        if (image == null || color == m_lockerImageColor) return;
        if (color == Globals.gNotAvailableCardColor && m_notAvailableCardLockerColor > 0f) color = m_notAvailableCardLockerColor;
        m_changeLockerColorTween?.Kill();
        m_changeLockerColorTween = null;
        var from = m_lockerImageColor;
        m_lockerImageColor = color;
        if (!smooth)
        {
            image.Color = new Color(color, color, color, 1f);
            return;
        }
        m_changeLockerColorTween = Tween.Value(from, color, 0.5f, v => image.Color = new Color(v, v, v, 1f))
            .SetTarget(this)
            .OnComplete(() => m_changeLockerColorTween = null);
    }
}
