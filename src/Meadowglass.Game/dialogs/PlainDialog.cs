using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// The stand-in of a dialog whose own content is not built yet: one line says so, and its close
/// button or the back key closes it, so the player always has a way back to the game.
/// </summary>
public class PlainDialog : Dialog
{
    public SceneObject? m_closeButton;

    public const int NotBuiltTextId = 1900;

    public override void PreInit()
    {
        m_closeButton = BindButton("button_close");
        if (FindText("text_label") is { } label) label.Content = GameText(NotBuiltTextId);
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_closeButton) Close(1f, 0f);
        else UnexpectedPress(pressed);
    }
}
