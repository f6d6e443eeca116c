/*
 * Enters a level with the developer switch on and checks the six extra buttons: their stacking,
 * their slide from beyond the left edge, the pointer's nearness and the effect of each press.
 * DeveloperLevel sets the static switches and builds the level, Buttons fixes the order the tests
 * index by, and Press fills the board's pending press and lets the clock deliver it. Hidden places
 * are compared in LocalPosition, shown ones in Position against the options button. The last test
 * uses a plain BoardFixture instead, whose board has no such buttons.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The developer build's buttons beside the options button: their captions, where they stand, the toggle and their presses.</summary>
public sealed class DeveloperButtonTests
{
    /// <summary>
    /// The caller disposes the host. Both static switches are set before EnterLevel, because the
    /// board takes them up as it is built: with cheatsOn the caption must read "cheats on" before
    /// any press.
    /// </summary>
    private static (AppHost Host, GameBoard Board) DeveloperLevel(bool cheatsOn = false)
    {
        var host = new AppHost();
        DeveloperSwitch.HostSwitchedOn = true;
        Globals.gGameBoardCheatsEnabled = cheatsOn;
        return (host, host.EnterLevel(1, 3));
    }

    /// <summary>
    /// Ordered from the lowest button to the highest. The stacking test compares neighbours in this
    /// order, and the pointer test's index counts in it: 0 is the cheats button, 5 the load level
    /// button.
    /// </summary>
    private static SceneObject[] Buttons(GameBoard b) =>
        new[] { b.m_cheatsButton!, b.m_cheatsPassLevelButton!, b.m_cheatsLoseLevelButton!, b.m_testLevelButton!, b.m_testLevelSuperSpeedButton!, b.m_cheatsLoadLevelButton! };

    /// <summary>A press scheduled as the press handler schedules it, then its dispatch 0.15 s later.</summary>
    private static void Press(AppHost host, GameBoard b, SceneObject button)
    {
        // Writing the pending press directly goes round the checks a real tap would meet. The 0.2
        // s run outlasts the wait of 0.15 s, so the press has been handled when this returns.
        b.m_delayedButtonPressObject = button;
        b.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        host.Seconds(0.2f);
    }

    /// <summary>
    /// Positions are button centres; adding this gives the right edge, subtracting it the left
    /// edge.
    /// </summary>
    private static float Half => GameBoard.DeveloperButtonSize.X / 2f;

    [Fact]
    public void The_six_buttons_stand_captioned_above_the_options_button_apart_and_wait_off_screen()
    {
        var (host, b) = DeveloperLevel();
        using var _ = host;
        var buttons = Buttons(b);
        Assert.Equal(new[] { "cheats off", "Pass Level", "Lose Level", "test Level", "test Level super speed", "load level" },
            buttons.Select(o => o.FindChild("text_label")!.GetComponent<Text>()!.Content));
        // The caption spans its whole button, so the longest one is not cut.
        Assert.All(buttons, o => Assert.Equal(GameBoard.DeveloperButtonSize, o.FindChild("text_label")!.Size));
        var ys = buttons.Select(o => o.Position.Y).ToList();
        Assert.True(ys[0] > b.m_optionsButton!.Position.Y + GameBoard.DeveloperButtonSize.Y / 2f);
        // Centres one full height apart may touch but not overlap.
        for (var i = 1; i < ys.Count; i++) Assert.True(ys[i] - ys[i - 1] >= GameBoard.DeveloperButtonSize.Y, $"button {i} overlaps the one below");
        // Hidden: the right edge stands 120 beyond the screen's left edge.
        Assert.All(buttons, o => Assert.Equal(-Globals.gGameWidth / 2f - 120f, o.LocalPosition.X + Half, 2));
        Assert.False(b.m_optionsButtonsShown);
    }

    [Fact]
    public void The_toggle_slides_the_buttons_in_beside_the_options_button_and_out_again_or_at_once()
    {
        var (host, b) = DeveloperLevel();
        using var _ = host;
        var buttons = Buttons(b);
        var ys = buttons.Select(o => o.Position.Y).ToArray();
        var hiddenX = buttons[0].LocalPosition.X;
        // The left edge of a shown button stands 60 to the right of the options button's centre.
        var shownLeft = b.m_optionsButton!.Position.X + 60f;

        b.ShowOptionButtons();
        Assert.True(b.m_optionsButtonsShown);
        host.Seconds(0.35f);
        // After 0.35 s the left edge must still be at least 1 short of its place; the far lower
        // bound is only a loose limit. By 0.75 s in all the slide has ended.
        Assert.InRange(buttons[0].Position.X - Half, b.m_optionsButton.Position.X - 2000f, shownLeft - 1f);
        host.Seconds(0.4f);
        Assert.All(buttons, o => Assert.Equal(shownLeft, o.Position.X - Half, 2));
        // The slide is purely sideways, so the heights must match exactly, without a tolerance.
        Assert.Equal(ys, buttons.Select(o => o.Position.Y).ToArray());

        b.HideOptionsButtons(true);
        Assert.False(b.m_optionsButtonsShown);
        host.Seconds(0.35f);
        Assert.True(buttons[0].LocalPosition.X > hiddenX + 1f, "the smooth hide is still under way");
        host.Seconds(0.4f);
        Assert.All(buttons, o => Assert.Equal(hiddenX, o.LocalPosition.X, 2));

        b.ShowOptionButtons();
        host.Seconds(0.8f);
        // No time is stepped between this call and the check, so only a hide that takes effect
        // within the call passes.
        b.HideOptionsButtons(false);
        Assert.All(buttons, o => Assert.Equal(hiddenX, o.LocalPosition.X, 2));
        Assert.Equal(ys, buttons.Select(o => o.Position.Y).ToArray());
    }

    /// <summary>Near means closer than 200 to a button's centre, any button of the six.</summary>
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(5, 199f, true)]
    [InlineData(5, 201f, false)]
    [InlineData(1, 200f, false)]
    [InlineData(2, -201f, false)]
    public void The_pointer_is_near_the_buttons_within_200_of_one(int button, float dx, bool near)
    {
        var (host, b) = DeveloperLevel();
        using var _ = host;
        b.ShowOptionButtons();
        host.Seconds(0.8f);
        // Read after the slide, when the six share one x. A sideways offset then leaves the other
        // buttons farther away than the chosen one, so that one alone decides: 199 is near,
        // exactly 200 is not.
        var at = Buttons(b)[button].Position;
        host.Host.MoveTo(new Vector2(at.X + dx, at.Y));
        Assert.Equal(near, b.IsMouseClickNearOptionsButton());
    }

    [Fact]
    public void Pass_level_switches_cheats_on_speeds_the_cards_up_and_counts_the_goal_as_met()
    {
        var (host, b) = DeveloperLevel();
        using var _ = host;
        var goal = new LevelAdditionalTask();
        goal.InitFromSaveString("nqka");
        b.m_additionalTask = goal;
        var panel = new SceneObject("goal_panel");
        // Gives the goal a panel built by hand; each symbol needs a child named "checker", since
        // the ticks are looked up by that name below.
        for (var i = 1; i <= 4; i++)
        {
            var symbol = new SceneObject("symbol_" + i);
            symbol.SetParent(panel, false);
            new SceneObject("checker").SetParent(symbol, false);
        }
        goal.SetVisualizationObject(b, panel);
        Globals.gGameBoardCheatsEnabled = false;
        Press(host, b, b.m_cheatsPassLevelButton!);
        Assert.True(b.m_inCheatsPassLevelMode);
        Assert.True(Globals.gGameBoardCheatsEnabled);
        Assert.True(goal.IsTaskCompleted());
        // The goal's panel ticks every symbol at the press.
        Assert.All(goal.m_visObjects, s => Assert.True(s.FindChild("checker")!.ActiveSelf));
        // Cards without an animator have no speed to raise and are left out.
        Assert.All(b.m_cards.Where(c => c.m_animator != null), c => Assert.Equal(5f, c.m_animator!.Speed));
        // Another button was pressed, so the caption has to follow the switch itself and not just
        // presses of the cheats button.
        Assert.Equal("cheats on", b.m_cheatsButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
    }

    /// <summary>The caption follows the switch, also when a level starts with the cheats already on.</summary>
    [Fact]
    public void The_cheats_button_flips_the_cheats_and_its_caption_each_press()
    {
        var (host, b) = DeveloperLevel(cheatsOn: true);
        using var _ = host;
        string Caption() => b.m_cheatsButton!.FindChild("text_label")!.GetComponent<Text>()!.Content;
        Assert.Equal("cheats on", Caption());
        // Starting from on, the first press must turn the cheats off and the second on again, so
        // both directions are covered.
        foreach (var (on, caption) in new[] { (false, "cheats off"), (true, "cheats on") })
        {
            Press(host, b, b.m_cheatsButton!);
            Assert.Equal(on, Globals.gGameBoardCheatsEnabled);
            Assert.Equal(caption, Caption());
        }
    }

    /// <summary>Lose Level asks for the out-of-moves dialog; the two test buttons hide the buttons and start the tester, one at super speed; load level does nothing.</summary>
    [Theory]
    [InlineData("lose", 1, false, false)]
    [InlineData("test", 0, true, false)]
    [InlineData("super", 0, true, true)]
    [InlineData("load", 0, false, false)]
    public void The_other_buttons_lose_the_level_start_the_tester_or_do_nothing(string which, int dialogs, bool tester, bool superSpeed)
    {
        var (host, b) = DeveloperLevel();
        using var _ = host;
        var button = which switch
        {
            "lose" => b.m_cheatsLoseLevelButton!,
            "test" => b.m_testLevelButton!,
            "super" => b.m_testLevelSuperSpeedButton!,
            _ => b.m_cheatsLoadLevelButton!,
        };
        // Taken before the buttons slide in, as the base for telling a slide under way from a jump
        // back.
        var hiddenX = button.LocalPosition.X;
        b.ShowOptionButtons();
        host.Seconds(0.8f);
        // Counted before the press, so that only requests made by this press are compared: one
        // more for "lose", none for the others.
        var requests = b.m_buyCardsDialogRequests;
        Press(host, b, button);
        // The test buttons slide out, they do not vanish at once.
        Assert.True(button.LocalPosition.X > hiddenX + 100f);
        Assert.Equal(requests + dialogs, b.m_buyCardsDialogRequests);
        Assert.Equal(tester, Globals.gLevelTesterInfo.m_active);
        Assert.Equal(superSpeed, Globals.gLevelTesterInfo.m_superSpeed);
        // The flag drops as soon as a test button starts the hide, while the button itself is
        // still on its way out. The lose and load buttons leave the row shown.
        Assert.Equal(!tester, b.m_optionsButtonsShown);
    }

    /// <summary>Without the developer buttons the options toggle only flips its flag, and the pointer is near none of them.</summary>
    [Fact]
    public void Without_the_buttons_the_toggle_only_flips_its_flag_and_nothing_is_near()
    {
        using var f = new BoardFixture();
        f.AddCard("3_hearts", 0, 0);
        f.AddDeck("2_clubs", "9_spades");
        f.Rt.Host.MoveTo(Vector2.Zero);
        Assert.False(f.Board.IsMouseClickNearOptionsButton());
        // With no buttons to move, both toggle calls must still run through without throwing and
        // change the flag.
        f.Board.ShowOptionButtons();
        Assert.True(f.Board.m_optionsButtonsShown);
        f.Board.HideOptionsButtons(true);
        Assert.False(f.Board.m_optionsButtonsShown);
    }
}
