using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>At an adventure level's start: the cards the level's extra goal asks for, in order.</summary>
public class AdditionalLevelTaskDialog : Dialog
{
    public const int OkTextId = 3;
    public const int HeaderTextId = 787;
    public const int UpTextId = 788;
    public const int DownTextId = 789;
    public const int TitleTextId = 790;

    public SceneObject? m_continueButton;

    public AdditionalLevelTaskDialog() => m_dialogType = DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG;

    public void Init(LevelAdditionalTask? taskInfo)
    {
        m_continueButton = BindButton("button_ok");
        CommonFunctions.SetButtonText(m_continueButton, GameText(OkTextId), 0);
        foreach (var (path, id) in new[] { ("text_label_header", HeaderTextId), ("text_label_up", UpTextId), ("text_label_down", DownTextId), ("header", TitleTextId) })
            if (FindText(path) is { } text) text.Content = GameText(id);
        if (taskInfo != null) taskInfo.SetVisualizationInDialog(Owner);
        else CommonFunctions.myassert(false, "The goal dialog opened without a goal");
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed != m_continueButton)
        {
            UnexpectedPress(pressed);
            return;
        }
        Close(1f, 0f);
        if (App?.m_board is GameBoard { IsAlive: true } board) board.AdditionalTaskDialogWasClosed();
    }
}
