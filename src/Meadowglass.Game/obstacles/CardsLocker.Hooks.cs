using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Reactions that come with the obstacles' own behaviour; until then they keep only the state the
// board relies on.
public partial class CardsLocker
{
    /// <summary>The single entry that ends an obstacle. The kinds' removal sequences come later.</summary>
    public void StartLockerDeleteEffect(float addDelay, float addDelay2, string strParam)
    {
        if (m_lockerDeleteEffectStarted)
        {
            CommonFunctions.myassert(false, $"Removal of '{m_name}' started twice");
            return;
        }
        m_lockerDeleteEffectStarted = true;
        if (StartPreLevelBoosterRemoval()) m_gameBoard?.SetCardsOrderInLayerFromSybling();
    }

    // Hook: the first-uncover reactions (broom, lizard food) come with the obstacles' reactions.
    public void MakeLockerFirstTimeUpperAction() { }

    // Hook: the kinds' looped sounds come with the obstacles' appearance.
    public void StopLockerLoopedSound() { }

    /// <summary>The grey level of the obstacle's image, at once or over 0.5 s.</summary>
    public void SetLockerImageColor(float color, bool smooth)
    {
        if (color == m_lockerImageColor) return;
        var image = m_imageObj?.GetComponent<Image>();
        m_changeLockerColorTween?.Kill();
        m_changeLockerColorTween = null;
        var from = m_lockerImageColor;
        m_lockerImageColor = color;
        if (image == null) return;
        if (!smooth)
        {
            image.Color = new Meadowglass.Engine.Color(color, color, color, image.Color.A);
            return;
        }
        m_changeLockerColorTween = Tween.Value(from, color, 0.5f, v => image.Color = new Meadowglass.Engine.Color(v, v, v, image.Color.A))
            .OnComplete(() => m_changeLockerColorTween = null);
    }
}

public partial class CardsLocker
{
    // Hook: the lighthouse's cycle of fogs comes with the lighthouse.
    public CardsLocker? GetLighthouseNextTarget(int direction, bool needApplayActionToId) => null;
}
