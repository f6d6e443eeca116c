using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>A message box with one OK button; two of its messages carry a follow-up on OK.</summary>
public class InfoDialog : Dialog
{
    public SceneObject? m_continueButton;
    public bool m_adventureTimeLeftInfoDialog;
    public bool m_restoreProgressFromServerInfoDialog;

    public const int OkTextId = 8;
    public const int AdventureTimeOverTextId = 595;
    public const int RestoredProgressTextId = 1002;
    public const int TextLines = 4;
    public const int MinLineLength = 12;

    public InfoDialog() => m_dialogType = DialogTypes.INFO_DIALOG;

    /// <summary>Shows <paramref name="forceText"/>, or the text <paramref name="textId"/> when it is empty; the id alone picks the follow-up.</summary>
    public void Init(int textId, string forceText)
    {
        InitButtons();
        var text = string.IsNullOrEmpty(forceText) ? GameText(textId) : forceText;
        if (FindText("text_label") is { } label)
            label.Content = CommonFunctions.AddSpacesForJapanesLangStr(text, TextLines, MinLineLength);
        m_restoreProgressFromServerInfoDialog = textId == RestoredProgressTextId;
        m_adventureTimeLeftInfoDialog = textId == AdventureTimeOverTextId;
    }

    public void InitButtons()
    {
        m_continueButton = BindButton("button_ok");
        if (m_continueButton != null) CommonFunctions.SetButtonText(m_continueButton, GameText(OkTextId), 0);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed != m_continueButton)
        {
            UnexpectedPress(pressed);
            return;
        }
        Close(1f, 0f);
        var app = App;
        var board = app?.m_board is { IsAlive: true } b ? b : null;
        if (m_adventureTimeLeftInfoDialog)
        {
            if (board is MapBoard map) map.MakeAdventureTimeLeftAction();
            else CommonFunctions.myassert(false, "The adventure's time ran out away from the map");
        }
        else if (m_restoreProgressFromServerInfoDialog)
        {
            app?.StartLoadScene("map");
            Globals.gLastLevelInfo.Reset();
            if (board is MapBoard map) map.SetMaxAvailableBackAfterLoadFromSavedProgress();
        }
    }
}
