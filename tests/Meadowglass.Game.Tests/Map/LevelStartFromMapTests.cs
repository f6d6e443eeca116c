/*
 * Follows the start dialog that the map owes the player for the highest available level. A test
 * raises the map's flag; on the first frame with no dialog in the way the map clears it and locks
 * input for 1.4 s, then opens BUY_CARDS_DIALOG with the level in Globals.gGameBoardId. A dialog
 * that comes up during that wait cancels the start for good. AtRest has to come first, since an
 * open dialog or a leftover input lock would upset the timing. The last two tests cover the
 * tutorial's delayed press and its hit rectangle.
 */
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The owed start dialog: after the due dialogs, 1.4 s after the last has gone, dropped when a dialog comes meanwhile; and the tutorial's hit tests.</summary>
public sealed class LevelStartFromMapTests : IDisposable
{
    private MapHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The default flags have level 2 won, so the next level to play is 3. The wait ends only when
    /// no dialog is left and the input lock has run out.
    /// </summary>
    private MapHost AtRest(Dictionary<string, string>? flags = null)
    {
        var h = _host = new MapHost(flags ?? new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503" });
        h.App.Until(() => h.App.App.m_dialogs.Count == 0 && h.Map.m_lockMouseInputTime <= 0f, 5f, "the map at rest");
        return h;
    }

    /// <summary>
    /// Closes the dialog over half a second and waits until no dialog at all is counted, not just
    /// this one. It throws if the dialog isn't open.
    /// </summary>
    private static void CloseAndWait(MapHost h, DialogTypes type)
    {
        h.App.App.GetDialog(type)!.Close(0.5f, 0f);
        h.App.Until(() => h.App.App.GetDialogsCount(false) == 0, 3f, $"{type} gone");
    }

    [Fact]
    public void An_owed_start_dialog_lets_the_due_dialogs_open_first_and_follows_the_last_one_after_a_second_and_a_half()
    {
        var h = AtRest();
        var map = h.Map;
        // No time left to the free spin makes the roulette due, and it must open ahead of the owed
        // dialog while the flag stays up.
        h.App.App.m_user.m_timeToFreeSpin = 0f;
        map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
        h.App.Frames(1);
        Assert.True(h.IsOpen(DialogTypes.ROULETTE_DIALOG));
        Assert.True(map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);

        // Puts the next free spin far off, or the roulette would be due again as soon as it
        // closed.
        h.App.App.m_user.m_timeToFreeSpin = 600f;
        CloseAndWait(h, DialogTypes.ROULETTE_DIALOG);
        h.App.Frames(1);
        Assert.False(map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        // The flag falls when the wait begins, not when the dialog opens. The lock starts at 1.4 s
        // and may already have lost a frame or two.
        Assert.InRange(map.m_lockMouseInputTime, 1.35f, 1.4f);
        // 1.3 s is short of the wait and 1.3 + 0.15 = 1.45 s is past it.
        h.App.Seconds(1.3f);
        Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        h.App.Seconds(0.15f);
        Assert.True(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(3, Globals.gGameBoardId);
    }

    [Theory]
    // Whether the dialog that came is already closing when the 1.4 s are up.
    [InlineData(false)]
    [InlineData(true)]
    public void An_owed_start_dialog_is_dropped_when_a_dialog_opens_in_its_second_and_a_half(bool closing)
    {
        var h = AtRest();
        var map = h.Map;
        map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
        h.App.Frames(1);
        Assert.False(map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        var info = Assert.IsAssignableFrom<Dialog>(h.App.App.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, ""));
        if (closing)
        {
            // After 1.2 s the notice has finished opening. Its one-second close then spans the 1.4
            // s mark, so the check falls on a dialog that is still there but leaving.
            h.App.Seconds(1.2f);
            Assert.False(info.m_inShowProccess);
            info.Close(1f, 0f);
        }
        // Both cases stop about 1.5 s after the notice came: 1.2 + 0.3 or 1.5.
        h.App.Seconds(closing ? 0.3f : 1.5f);
        Assert.Equal(closing, info.IsOnClose);
        Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        if (closing)
        {
            h.App.Until(() => h.App.App.GetDialogsCount(false) == 0, 3f, "the notice gone");
            // Two seconds exceed the 1.4 s wait, so a count started afresh after the notice would
            // show here.
            h.App.Seconds(2f);
            Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
            return;
        }
        CloseAndWait(h, DialogTypes.INFO_DIALOG);
        h.App.Seconds(2f);
        Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
    }

    [Theory]
    // What the chest level holds once the location's end chest was taken: nothing (not taken), its stars, or a
    // win without stars, which is no result above 0 and so leaves it to be played.
    [InlineData("", true)]
    [InlineData("3", false)]
    [InlineData("0", true)]
    public void With_every_level_won_the_owed_start_dialog_is_the_end_chests_until_that_is_taken_too(string chestLevel, bool opens)
    {
        var flags = Enumerable.Range(1, 20).ToDictionary(l => $"lr_1_{l}", _ => "3");
        flags["update_str"] = "503";
        if (chestLevel.Length > 0)
        {
            flags["lr_1_21"] = chestLevel;
            flags["level_chest"] = "1";
        }
        var h = AtRest(flags);
        var map = h.Map;
        // The figure is 21 in all three cases, so it can't tell whether the chest level is still
        // to be played; the result in lr_1_21 does.
        Assert.Equal(21, map.m_maxAvailableLevel);
        map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs = true;
        h.App.Seconds(1.6f);
        Assert.Equal(opens, h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        // With nothing left to play the flag is neither used up nor dropped.
        Assert.Equal(!opens, map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        if (opens) Assert.Equal(21, Globals.gGameBoardId);
    }

    [Fact]
    public void The_adventure_buttons_tutorial_hit_adds_its_extra_delay_to_the_press()
    {
        var h = AtRest();
        var map = h.Map;
        // A stand-in for the adventure button, which this location does not show yet.
        var target = new SceneObject("adventure_button", map.m_hudUpLayer!) { Size = new Vector2(200f, 200f) };
        target.LocalPosition = new Vector3(-300f, 200f, 0f);
        map.m_adventureButton = target;
        h.App.Host.MoveTo(new Vector2(-300f, 200f));
        // The hit only stores the button and a time: 1.01 s of its own plus the 0.5 s passed in
        // makes 1.51.
        Assert.True(map.CheckClickOnAdventureButtonForTutor(0.5f));
        Assert.Same(target, map.m_delayedButtonPressObject);
        Assert.Equal(1.51f, map.m_timeToHandleDelayedButtonPress, 3);
    }

    [Theory]
    // A point against a 100 x 60 rectangle centred on (10, 20): each edge exactly, and just inside it.
    [InlineData(-40f, 20f, false)]
    [InlineData(-39.9f, 20f, true)]
    [InlineData(60f, 20f, false)]
    [InlineData(59.9f, 20f, true)]
    [InlineData(10f, -10f, false)]
    [InlineData(10f, -9.9f, true)]
    [InlineData(10f, 50f, false)]
    [InlineData(10f, 49.9f, true)]
    public void A_tutorial_tap_exactly_on_the_edge_of_its_target_is_no_hit(float x, float y, bool hit)
    {
        using var rt = new GameTestRuntime();
        // The rectangle runs from 10 - 50 = -40 to 60 across and from 20 - 30 = -10 to 50 up, and
        // a point on either bound is outside.
        var target = new SceneObject("target") { Size = new Vector2(100f, 60f) };
        target.Position = new Vector3(10f, 20f, 0f);
        Assert.Equal(hit, MapBoard.IsScreenPointInside(new Vector3(x, y, 0f), target));
    }
}
