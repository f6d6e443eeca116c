using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The info line over the cards and the dark overlay in front of them, while the board waits for a pick.
public partial class GameBoard
{
    public const string InfoStringTemplate = "Prefabs/GameBoard/info_string";
    public const float DarkOverlayFadeTime = 0.35f;
    public const int LeafRowsInfoTextId = 617;
    public const int LizardsInfoTextId = 627;

    /// <summary>The text id of the info line shown last, for tests and tools; 0 when none is shown.</summary>
    public int m_shownInfoStringId;

    public void CreateInfoString(int textId)
    {
        CommonFunctions.myassert(m_activeInfoString == null, "An info line is shown already");
        var template = GameResources.LoadTemplate(InfoStringTemplate);
        if (template == null || m_overCardsAndHudLayer == null) return;
        var line = SceneObject.Instantiate(template, m_overCardsAndHudLayer);
        var s = m_cardsLayerScale;
        line.LocalScale = new Vector3(s, s, 1f);
        line.LocalPosition = new Vector3(0f, 410f * s - Globals.gGameHeight / 2f, -10f);
        if (line.FindChild("text_label")?.GetComponent<Text>() is { } text && App != null)
            text.Content = CommonFunctions.AddSpacesForJapanesLangStr(App.GetGameText(textId), 3, 12);
        if (line.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.5f).SetTarget(line);
        }
        m_activeInfoString = line;
        m_shownInfoStringId = textId;
    }

    public void HideInfoString()
    {
        var line = m_activeInfoString;
        if (line == null)
        {
            CommonFunctions.myassert(false, "No info line to hide");
            return;
        }
        m_activeInfoString = null;
        m_shownInfoStringId = 0;
        var group = line.GetComponent<CanvasGroup>();
        if (group == null)
        {
            line.SetParent(null, false);
            return;
        }
        Tween.Fade(group, 0f, 0.5f).SetTarget(line).OnComplete(() => { if (line.IsAlive) line.SetParent(null, false); });
    }

    public void SetBeforeCardsLayerDarkImageAlpha(float needAlpha)
    {
        var overlay = m_beforeCardsLayerDarkImageObj;
        var image = overlay?.GetComponent<Image>();
        if (overlay == null || image == null) return;
        if (needAlpha > 0f)
        {
            overlay.SetActive(true);
            m_additionalTaskVisualization?.SetParent(m_hudUpLayer, true);
        }
        Tween.Kill(image);
        Tween.Value(image.Color.A, needAlpha, DarkOverlayFadeTime, v => image.Color = new Color(1f, 1f, 1f, v)).SetTarget(image)
            .OnComplete(() =>
            {
                if (needAlpha > 0f || !overlay.IsAlive) return;
                overlay.SetActive(false);
                m_additionalTaskVisualization?.SetParent(m_overCardsAndHudLayer, true);
            });
    }
}
