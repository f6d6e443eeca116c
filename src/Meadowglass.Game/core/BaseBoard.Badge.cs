using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The social-login badge on a board's options button, shown until the player logs in.
public partial class BaseBoard
{
    public const string FbBadgeName = "fb_image";

    public void AddFBIconOnOptionsButton(SceneObject? optionsButton, Sprite? badgeSprite)
    {
        if (App == null || !App.IsFbLoginButtonShouldBeVisible()) return;
        if (optionsButton == null || badgeSprite == null)
        {
            CommonFunctions.myassert(false, "No options button or badge picture for the login badge");
            return;
        }
        // A board that sets its HUD up again keeps one badge.
        var badge = optionsButton.FindChild(FbBadgeName) ?? new SceneObject(FbBadgeName, optionsButton);
        badge.SetActive(true);
        var image = badge.GetComponent<Image>() ?? badge.AddComponent<Image>();
        image.Sprite = badgeSprite;
        image.SetNativeSize();
        badge.LocalPosition = new Vector3(34f, -39f, 0f);
        var s = m_type == BoardType.GAME_BOARD ? 0.8f : 1f;
        badge.LocalScale = new Vector3(s, s, s);
    }

    public void HideFBIconOnOptionsButtonAction(SceneObject? optionsButton)
    {
        if (optionsButton?.FindChild(FbBadgeName) is { } badge) badge.SetActive(false);
        else CommonFunctions.myassert(false, "The options button has no login badge to hide");
    }
}
