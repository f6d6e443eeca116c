using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The quit-application dialog that the back key opens outside the game scene.</summary>
public class AndroidExitDialog : Dialog
{
    public SceneObject? m_continueButton;
    public SceneObject? m_exitButton;

    public const int QuestionTextId = 42;
    public const int ExitTextId = 35;

    public AndroidExitDialog()
    {
        m_dialogType = DialogTypes.ANDROID_EXIT_DIALOG;
        // Dialogs slid out for this one come back when it closes.
        m_needShowOtherDialogOnClose = true;
    }

    public void Init()
    {
        InitButtons();
        if (FindText("text_label") is { } label) label.Content = GameText(QuestionTextId);
    }

    public void InitButtons()
    {
        m_exitButton = BindButton("button_exit");
        m_continueButton = BindButton("button_continue");
        if (m_exitButton != null) CommonFunctions.SetButtonText(m_exitButton, GameText(ExitTextId), 0);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_continueButton) Close(1f, 0f);
        else if (pressed == m_exitButton) Engine.App.Quit();
        else UnexpectedPress(pressed);
    }
}
