using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The one dark backdrop behind all dialogs: it fades to the darkest level the open dialogs ask for.
public partial class GameApp
{
    /// <summary>A fade-out of the backdrop waits this long, so a dialog opened right after a close keeps it.</summary>
    public const float BackdropFadeOutDelay = 0.15f;

    /// <summary>Recomputes the backdrop's darkness and fades to it; a time of 0 or less means the default.</summary>
    public void UpdateDialogsFadeNeedDarkColor(float changeAlphaTime)
    {
        var alpha = 0f;
        foreach (var d in m_dialogs)
        {
            if (!d.m_needDarkAlpha || d.m_onClose || (d.m_inShowProccess && d.m_inShowDialogDelay)) continue;
            alpha = MathF.Max(alpha, d.m_maxDarkColor);
        }
        if (LiveBoard is { m_locationPresentationProccess: true }) alpha = 1f;
        StartFadeDlgDarkColorTo(alpha, changeAlphaTime);
    }

    /// <summary>Fades the backdrop to <paramref name="alpha"/>; returns the seconds until the fade ends.</summary>
    public float StartFadeDlgDarkColorTo(float alpha, float changeAlphaTime)
    {
        if (m_dialogsLayerDarkImage is not { IsAlive: true } image)
        {
            CommonFunctions.myassert(false, "No dialogs backdrop");
            return 0f;
        }
        if (image.Color.A == alpha && m_activeDlgDarkFade == null) return 0f;
        if (alpha > 0f) image.Owner.SetActive(true);
        m_activeDlgDarkFade?.Kill();
        m_activeDlgDarkFade = null;

        var fadingOut = alpha == 0f;
        var delay = fadingOut ? BackdropFadeOutDelay : 0f;
        var time = changeAlphaTime > 0f ? changeAlphaTime
            : fadingOut ? Globals.gLastDialogHideTime : Globals.gLastDialogShowTime;
        Tweener? fade = null;
        fade = Tween.Value(image.Color.A, alpha, time, v => image.Color = new Color(1f, 1f, 1f, v))
            .SetTarget(image.Owner).SetDelay(delay).OnComplete(() =>
            {
                if (m_activeDlgDarkFade == fade) m_activeDlgDarkFade = null;
                image.Owner.SetActive(image.Color.A != 0f);
            });
        m_activeDlgDarkFade = fade;
        return delay + time;
    }
}
