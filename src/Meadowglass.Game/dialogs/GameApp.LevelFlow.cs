namespace Meadowglass.Game;

// What the level dialogs need of the controller.
public partial class GameApp
{
    /// <summary>Opens the quit-level dialog.</summary>
    public ExitDialog? CreateExitFromLevelDialog(float showDelay)
    {
        var dialog = CreateDialog("exit_dialog", showDelay, "")?.GetComponent<ExitDialog>();
        dialog?.Init();
        return dialog;
    }
}
