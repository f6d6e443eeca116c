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
        AppearKindExtras();
    }

    /// <summary>The kind's appearance trigger (null: none), its delay (below 0: the next frame) and whether it fades in.</summary>
    public (string? Trigger, float Delay, bool Fade) PlanAppearance(string forceTriggerName, float forceDelay)
    {
        if (Behaviour.PlanAppearance(this, forceTriggerName, forceDelay) is { } own) return own;
        var h = m_health.ToString(Globals.gTryParseCulture);
        switch (m_name)
        {
            case "bear":
                return ("appearing", 0f, false);
            case "exploding_barrel":
                return ("appearing", 1.1f, false);
            case "peacock":
                return ("stay_hided_small_collider", 0f, false);
            case "add_cards":
                return ("appearing_" + h, 0.1f + 0.3f * IndexAmongKind(), true);
            default:
                return (null, 0f, true);
        }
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

    /// <summary>What some kinds do besides their trigger when they appear.</summary>
    private void AppearKindExtras()
    {
        Behaviour.Appear(this);
        var board = m_gameBoard;
        switch (m_name)
        {
            case "peacock":
                Tween.DelayedCall(0.8f, () => SetAnimTrigger("appearing")).SetTarget(this);
                break;
            case "bear":
                TweenBearLayers(0.5f, 3f, v => v);
                break;
            case "add_cards":
                m_notAvailableCardLockerColor = 200f / 255f;
                SetLockerImageColor(Globals.gNotAvailableCardColor, false);
                break;
        }
    }

    /// <summary>The end of the level's opening: the waterfall and the geyser start their loops.</summary>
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

    /// <summary>Animation hook at the end of an idle cycle: the scarab, the bear and the peacock vary their idle.</summary>
    public void CardsLockerStayAnimFinished()
    {
        if (m_lockerDeleteEffectStarted || GameBoard.GetDialogsCount(false) > 0) return;
        Behaviour.IdleCycleEnded(this);
        switch (m_name)
        {
            case "bear":
            {
                var choice = "";
                do
                {
                    var r = Rng.Range(0, 100);
                    choice = r switch { < 20 => "stay_1", < 40 => "stay_2", < 60 => "stay_3", < 80 => "stay_4", _ => choice };
                } while (choice.Length > 0 && choice == m_prevStayAnimTrigger);
                if (choice.Length == 0) return;
                SetAnimTrigger(choice);
                m_prevStayAnimTrigger = choice;
                break;
            }
            case "peacock":
                var low = Rng.Range(0, 100) < 51;
                SetAnimTrigger(m_wasFirstTimeUpper ? (low ? "stay_opened_1" : "stay_opened") : (low ? "stay_1" : "stay"));
                break;
        }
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
