/*
 * Stacks the developer buttons above the options button, slides them in and out, and carries out
 * their presses. CreateDeveloperButtons needs the options button and its layer to exist first,
 * since it does nothing without them. Showing and hiding change only x, so the heights set at
 * creation hold. Both, like the pointer test, reach the buttons through DeveloperButtons, which
 * yields nothing when none are alive, so they need no check of the developer switch.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The developer build's buttons beside the options button: cheats, pass and lose the level, and
// the level tester. They exist only while the developer switch is on.
public partial class GameBoard
{
    public const float DeveloperButtonsMoveTime = 0.7f;
    public const float DeveloperButtonNearDistance = 200f;
    public static readonly Vector2 DeveloperButtonSize = new(330f, 96f);
    public const float DeveloperButtonStep = 110f;

    public SceneObject? m_cheatsButton, m_cheatsPassLevelButton, m_cheatsLoseLevelButton, m_testLevelButton,
        m_testLevelSuperSpeedButton, m_cheatsLoadLevelButton;

    private IEnumerable<SceneObject> DeveloperButtons() =>
        new[] { m_cheatsButton, m_cheatsPassLevelButton, m_cheatsLoseLevelButton, m_testLevelButton, m_testLevelSuperSpeedButton, m_cheatsLoadLevelButton }
            .Where(b => b is { IsAlive: true })!;

    /// <summary>The six developer buttons, stacked above the options button and kept off screen until the options press.</summary>
    private void CreateDeveloperButtons()
    {
        if (!Globals.gNeedCheatButtons || m_overCardsAndHudLayer == null || m_optionsButton == null) return;
        var y = m_optionsButton.Position.Y + DeveloperButtonStep;
        SceneObject? Make(string name, string caption)
        {
            // A button that can't be made returns before y advances, so the next one takes its
            // place and the stack has no gap.
            if (CreateBoardButton(m_overCardsAndHudLayer, name) is not { } obj) return null;
            obj.Size = DeveloperButtonSize;
            if (obj.GetComponent<Image>() is { } image) image.Color = new Color(0.15f, 0.2f, 0.3f, 0.85f);
            if (obj.FindChild("text_label") is { } label) label.Size = DeveloperButtonSize;
            CommonFunctions.SetButtonText(obj, caption, 30);
            // With the options button at y 100, six buttons land at 210, 320 and so on up to 760.
            // HideOptionsButtons supplies the off-screen x.
            obj.Position = new Vector3(0f, y, 0f);
            y += DeveloperButtonStep;
            return obj;
        }
        m_cheatsButton = Make("cheats_button", "cheats off");
        m_cheatsPassLevelButton = Make("cheats_pass_level_button", "Pass Level");
        m_cheatsLoseLevelButton = Make("cheats_lose_level_button", "Lose Level");
        m_testLevelButton = Make("test_level_button", "test Level");
        m_testLevelSuperSpeedButton = Make("test_level_super_speed_button", "test Level super speed");
        m_cheatsLoadLevelButton = Make("cheats_load_level_button", "load level");
        UpdateCheatButtonText();
    }

    public void ShowOptionButtons()
    {
        m_optionsButtonsShown = true;
        if (m_optionsButton == null) return;
        // Half the width is 165, so a centred button's left edge stops 60 to the right of the
        // options button's position.
        var x = m_optionsButton.Position.X + 60f + DeveloperButtonSize.X / 2f;
        foreach (var b in DeveloperButtons())
            Tween.Move(b, new Vector3(x, b.Position.Y, b.Position.Z), DeveloperButtonsMoveTime).SetEase(Ease.InOutCubic);
    }

    public void HideOptionsButtons(bool smooth)
    {
        m_optionsButtonsShown = false;
        // For a W of 1000 this gives -785, which puts a centred button's right edge at -620, 120
        // past -W/2.
        var x = -(W / 2) - 120f - DeveloperButtonSize.X / 2f;
        foreach (var b in DeveloperButtons())
        {
            var to = new Vector3(x, b.LocalPosition.Y, b.LocalPosition.Z);
            if (smooth) Tween.MoveLocal(b, to, DeveloperButtonsMoveTime).SetEase(Ease.InOutCubic);
            else b.LocalPosition = to;
        }
    }

    /// <summary>The pointer lies near one of the developer buttons.</summary>
    public bool IsMouseClickNearOptionsButton()
    {
        var buttons = DeveloperButtons().ToList();
        if (buttons.Count == 0) return false;
        var p = ScreenToWorld(Input.PointerPosition);
        // Measured from the button's position, not its edges: a point 190 to the side still
        // counts, though half the width is only 165.
        return buttons.Any(b => Vector2.Distance(new Vector2(b.Position.X, b.Position.Y), p) < DeveloperButtonNearDistance);
    }

    /// <summary>A developer button's press; "load level" and any other button do nothing.</summary>
    private void PressDeveloperButton(SceneObject button)
    {
        if (ReferenceEquals(button, m_cheatsButton))
        {
            Globals.gGameBoardCheatsEnabled = !Globals.gGameBoardCheatsEnabled;
            UpdateCheatButtonText();
        }
        else if (ReferenceEquals(button, m_cheatsPassLevelButton))
        {
            // The goal has to be passed first, because ChekIfNeedWinDialog refuses the win and
            // offers the goal while it is unmet.
            m_additionalTask?.PassByCheat();
            UpdateAdditionalTaskInfo();
            Globals.gGameBoardCheatsEnabled = true;
            UpdateCheatButtonText();
            // Only cards in the layout at this moment are sped up; the loop doesn't reach cards
            // added later.
            foreach (var c in m_cards)
                if (c.m_animator != null) c.m_animator.Speed = 5f;
            m_inCheatsPassLevelMode = true;
        }
        else if (ReferenceEquals(button, m_cheatsLoseLevelButton)) CreateBuyCardsDialog();
        else if (ReferenceEquals(button, m_testLevelButton) || ReferenceEquals(button, m_testLevelSuperSpeedButton))
        {
            // The plain hide slides the buttons away over 0.7 s while the test is already
            // starting.
            HideOptionsButtons(true);
            StartLevelTest(ReferenceEquals(button, m_testLevelSuperSpeedButton));
        }
    }
}
