using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The HUD's extras: the social-login badge on the options button, and the adaptive difficulty
// as a line a developer reads over the board.
public partial class GameBoard
{
    public const string DifficultyInfoName = "difficulty_level_info";

    /// <summary>The badge tells a player who has not logged in where the login is.</summary>
    private void AddLoginBadgeOnOptionsButton() =>
        AddFBIconOnOptionsButton(m_optionsButton, m_mapAtlasedImages.GetValueOrDefault(MapBoard.SocialBadgeSprite));

    public override void HideFBIconOnOptionsButton()
    {
        if (m_optionsButton != null) HideFBIconOnOptionsButtonAction(m_optionsButton);
    }

    /// <summary>The adaptive difficulty as a line over the board (empty while the level tester plays).</summary>
    public void UpdateDifficultyInfo()
    {
        if (m_overCardsAndHudLayer == null) return;
        var obj = m_overCardsAndHudLayer.FindChild(DifficultyInfoName);
        if (obj == null)
        {
            obj = new SceneObject(DifficultyInfoName, m_overCardsAndHudLayer)
            {
                LocalPosition = new Vector3(0f, -450f, 0f),
                LocalScale = Vector3.One,
                Size = new Vector2(300f, 50f),
            };
            var t = obj.AddComponent<Text>();
            t.FontSize = 50;
            t.BestFit = true;
            t.MaxSize = 50;
            t.Font = Globals.gSimpleFont;
            t.Color = Color.White;
            t.Alignment = TextAlign.MiddleCenter;
        }
        if (obj.GetComponent<Text>() is not { } text) return;
        text.Content = Globals.gLevelTesterInfo.m_active ? "" : App?.m_user.GetDifficultyString() ?? "";
    }
}
