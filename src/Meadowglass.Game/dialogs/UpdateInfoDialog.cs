using System.Globalization;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>What the current content version brings, shown once: the version is remembered as it opens.</summary>
public class UpdateInfoDialog : Dialog
{
    public SceneObject? m_continueButton;

    public const int HeaderTextId = 500;

    protected override void Awake() => m_dialogType = DialogTypes.UPDATE_INFO_DIALOG;

    public void Init()
    {
        Globals.gGameApp?.m_user.SetFlag("update_str", Globals.gUpdateString.ToString(CultureInfo.InvariantCulture));
        InitButtons();
        if (FindText("text_label") is { } label) label.Content = GameText(Globals.gUpdateString);
        if (FindText("header") is { } header) header.Content = GameText(HeaderTextId);
    }

    public void InitButtons()
    {
        m_continueButton = BindButton("button_ok");
        if (m_continueButton != null) CommonFunctions.SetButtonText(m_continueButton, GameText(InfoDialog.OkTextId), 0);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_continueButton) Close(1f, 0f);
        else CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
    }
}
