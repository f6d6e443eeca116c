using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>A newer version is out: its button leads to the store page, the close button back to the game.</summary>
public class UpdateAvailableDialog : Dialog
{
    public const int NoticeTextId = 785;
    public const int UpdateButtonTextId = 786;

    public SceneObject? m_updateButton;
    public SceneObject? m_closeButton;

    protected override void Awake() => m_dialogType = DialogTypes.UPDATE_AVAILABLE_DIALOG;

    public void Init()
    {
        DevToDevRealization.CustomEvent("update_available_dialog");
        Globals.gNeedUpdateAvailableDialog = false;
        m_updateButton = BindButton("button_update");
        m_closeButton = BindButton("button_close");
        if (m_updateButton != null) CommonFunctions.SetButtonText(m_updateButton, GameText(UpdateButtonTextId), 0);
        if (FindText("text_label") is { } label) label.Content = GameText(NoticeTextId);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_updateButton)
        {
            RateDialog.OpenRateUrl();
            Close(1f, 0f);
        }
        else if (pressed == m_closeButton) Close(1f, 0f);
        else UnexpectedPress(pressed);
    }
}
