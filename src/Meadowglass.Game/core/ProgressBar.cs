using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

public enum ProgressBarType
{
    HORIZONTAL = 0,
    VERTICAL = 1,
    HORIZONTAL_REVERS = 2,
}

/// <summary>A bar whose child "imageProgress" fills to a share, at once or over a short tween.</summary>
public sealed class ProgressBar : Component
{
    public const float TweenSeconds = 0.4f;

    public ProgressBarType m_type = ProgressBarType.HORIZONTAL;
    public Image? m_progressImage;
    public float m_progressImageSize;
    public Vector2 m_startPos;
    public Tweener? m_activeTweenDesc;

    public ProgressBarType Type
    {
        get => m_type;
        set
        {
            m_type = value;
            if (value != ProgressBarType.HORIZONTAL_REVERS || m_progressImage == null) return;
            // A reversed bar slides its image in from the left, so it remembers where it started; with
            // no mask over the frame, the image shows only its right-hand share, the part inside the frame.
            m_progressImageSize = m_progressImage.Owner.Size.X;
            m_startPos = m_progressImage.Owner.LocalPosition.XY();
            m_progressImage.FillMethod = FillMethod.HorizontalFromRight;
        }
    }

    protected override void Awake()
    {
        m_progressImage = Owner.FindChild("imageProgress")?.GetComponent<Image>();
        CommonFunctions.myassert(m_progressImage != null, "ImageProgress object not found");
    }

    public void SetProgress(float progress, bool needTween, float progressCoeff)
    {
        var target = progress * progressCoeff;
        if (!needTween || m_progressImage == null)
        {
            UpdateClipRect(target);
            return;
        }
        m_activeTweenDesc?.Kill();
        m_activeTweenDesc = Tween.Value(m_progressImage.FillAmount, target, TweenSeconds, m_onValue ??= UpdateClipRect)
            .OnComplete(m_onTweenDone ??= () => m_activeTweenDesc = null);
    }

    // Made once: the bar moves on every taken card.
    private Action<float>? m_onValue;
    private Action? m_onTweenDone;

    public void UpdateClipRect(float valueTo)
    {
        if (m_progressImage == null) return;
        if (m_type == ProgressBarType.HORIZONTAL_REVERS)
        {
            var width = m_progressImageSize;
            var z = m_progressImage.Owner.LocalPosition.Z;
            m_progressImage.Owner.LocalPosition = new Vector3(m_startPos.X - (width - width * valueTo), m_startPos.Y, z);
        }
        m_progressImage.FillAmount = valueTo;
    }
}
