using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The start fairy invites the player to share the game; opening it resets the count of wins that brought it.</summary>
public class ShareGameDialog : Dialog
{
    public SceneObject? m_shareButton;
    public SceneObject? m_closeButton;
    public SceneObject? m_fairyStartObj;
    public Engine.UI.Text? m_bubbleText;

    public const int ShareCaptionTextId = 1004;
    public const int PhraseTextId = 1005;
    public static readonly Vector3 FairyPosition = new(-12f, 43f, 100f);

    protected override void Awake() => m_dialogType = DialogTypes.SHARE_GAME_DIALOG;

    public void Init()
    {
        InitButtons();
        Globals.gGameApp?.m_user.SetFlag("share_wins", "0");
        m_fairyStartObj = CreateFairy(Globals.gGameApp?.m_fairyStartObj, BuyCardsDialog.FairyStartTemplate, FairyPosition, false);
        m_bubbleText = FindText("bubble_root/bubble_text");
        if (m_bubbleText != null) m_bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(PhraseTextId), 2, -1);
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedDlgLayerScale);
    }

    public void InitButtons()
    {
        m_shareButton = BindButton(Owner.FindChild("button_yes"));
        m_closeButton = BindButton(Owner.FindChild("button_close"));
        CommonFunctions.SetButtonText(m_shareButton, GameText(ShareCaptionTextId), 0);
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay + 0.2f);
    }

    public override void Close(float time, float delay) => CloseAfterBubble(delay, false, () => base.Close(time, delay));

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_shareButton)
        {
            DevToDevRealization.CustomEvent("share_game_yes");
            Globals.gGameApp?.ShareGameToFriends();
            Close(1f, 0f);
        }
        else if (pressed == m_closeButton)
        {
            Close(1f, 0f);
            DevToDevRealization.CustomEvent("share_game_no");
        }
        else CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
    }
}
