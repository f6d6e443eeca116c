using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>How many stars an achievement still misses, with a way to a level where they can be won.</summary>
public class NotEnoughtStarForAchievementDialog : Dialog
{
    public const int FindStarsTextId = 782;
    public const float FindStarsDelay = 0.9f;

    public SceneObject? m_findStarsButton;
    public SceneObject? m_closeButton;

    protected override void Awake() => m_dialogType = DialogTypes.NOT_ENOUGHT_STAR_FOR_ACHIEVEMENT_DIALOG;

    public void Init(string text, int locationId)
    {
        m_findStarsButton = BindButton("button_ok");
        m_closeButton = BindButton("button_close");
        if (m_findStarsButton != null)
        {
            CommonFunctions.SetButtonText(m_findStarsButton, GameText(FindStarsTextId), 0);
            // A location not open yet has no level to replay.
            if (locationId > CommonFunctions.GetMaxAvailableBackId()) m_findStarsButton.SetActive(false);
        }
        if (FindText("text_label") is { } label) label.Content = CommonFunctions.AddSpacesForJapanesLangStr(text, 4, 12);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_findStarsButton)
        {
            Close(1f, 0f);
            Tween.DelayedCall(FindStarsDelay, () =>
            {
                if (Globals.gGameApp?.m_board is MapBoard { IsAlive: true } map) map.StartNotEnoughtStarLevelSelectDialog();
                else CommonFunctions.myassert(false, "Finding stars needs the map");
            });
        }
        else if (pressed == m_closeButton) Close(1f, 0f);
        else UnexpectedPress(pressed);
    }
}
