using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The achievement dialog's face, its panel above the map button and their timelines.</summary>
public sealed class AchievementDialogTests
{
    // The map at rest opens the dialog for the flag as its due step does; its clocks start at the return.
    private static LevelFlowHost Announcing(string flag, out AchievementDialog dialog, bool firstTime = false) =>
        Announcing(flag, out dialog, out _, firstTime);

    // The same, with the count of soft assertions raised before the dialog opened.
    private static LevelFlowHost Announcing(string flag, out AchievementDialog dialog, out int assertsBefore, bool firstTime = false)
    {
        var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            if (!firstTime) u.SetFlag("was_ach", "yes");
        });
        DueDialogTests.Chain(h.App);
        h.User.SetFlag("achievement", flag);
        assertsBefore = h.App.AssertionCount;
        dialog = Assert.IsType<MapBoard>(h.App.Board).CreateAchievementDialog()!;
        Assert.Same(dialog, h.Game.GetDialog(DialogTypes.ACHIEVEMENT_DIALOG));
        return h;
    }

    // A tap on the continue button, returning in the frame its press reaches the dialog.
    private static void Continue(LevelFlowHost h, AchievementDialog dialog)
    {
        h.App.Host.Tap(dialog.m_continueButton!);
        h.App.Until(() => dialog.IsOnClose, 0.5f, "the continue press");
    }

    private static SceneObject Slot(AchievementDialog dialog, int i) =>
        dialog.m_achievementsPanel!.Find($"map_achievement_root/map_achievement_{i}")!;

    private static Image SlotImage(AchievementDialog dialog, int i) => Slot(dialog, i).FindChild("Image")!.GetComponent<Image>()!;

    private static float Alpha(SceneObject o) => o.GetComponent<CanvasGroup>()!.Alpha;

    private static Text Bubble(AchievementDialog dialog) => dialog.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!;

    [Theory]
    [InlineData(1, 1, 835)]
    [InlineData(5, 2, 848)]
    [InlineData(22, 2, 899)]
    // Texts 900 to 902 are the level-start fairy's; the three names that would fall there moved.
    [InlineData(22, 3, 9350)]
    [InlineData(23, 1, 9351)]
    [InlineData(23, 2, 9352)]
    [InlineData(23, 3, 903)]
    [InlineData(37, 3, 945)]
    public void An_achievements_name_is_text_831_plus_three_per_location_plus_its_number(int location, int n, int textId) =>
        Assert.Equal(textId, AchievementDialog.NameTextId(location, n));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 3)]
    public void The_dialog_names_the_achievement_and_its_panel_shows_the_ones_before_it_as_reached(int location, int n)
    {
        using var h = Announcing($"{location}_{n}", out var dialog);
        var map = Assert.IsType<MapBoard>(h.App.Board);
        // It slides in from the left.
        Assert.Equal(-Globals.gGameWidth / Globals.gNeedDlgLayerScale, dialog.Owner.LocalPosition.X, 1);
        Assert.Equal(h.Text(830), dialog.Owner.FindChild("header")!.GetComponent<Text>()!.Content);
        Assert.Equal(h.Text(8), LevelFlowHost.Label(dialog.m_continueButton));
        Assert.True(dialog.m_continueButton!.ActiveSelf);
        // Not the first achievement: no hint, no waiting.
        Assert.Equal(h.Text(15), dialog.m_textObjTap!.GetComponent<Text>()!.Content);
        Assert.False(dialog.m_textObjTap.ActiveSelf);
        Assert.Equal(string.Format(Globals.gTryParseCulture, h.Text(831), h.Text(AchievementDialog.NameTextId(location, n))), Bubble(dialog).Content);
        Assert.Equal(AchievementDialog.BadgeSprite(location, n), dialog.m_achievementIcon!.FindChild("image")!.GetComponent<Image>()!.Sprite);

        Assert.True(map.m_overDlgFadeImage!.ActiveSelf);
        Assert.Same(map.m_overDlgFadeImage, dialog.m_achievementsPanel!.Parent);
        Assert.Equal(map.m_mapButton!.Position + new Vector3(0f, 50f, 0f), dialog.m_achievementsPanel.Position);
        var empty = SlotImage(dialog, 3).Sprite;
        for (var i = 1; i <= 3; i++)
        {
            var image = Slot(dialog, i).FindChild("Image")!;
            Assert.Equal("DialogsLayer", image.GetComponent<Canvas>()!.SortingLayerName);
            Assert.False(image.FindChild("star")!.ActiveSelf);
            Assert.False(image.FindChild("text")!.ActiveSelf);
            Assert.Equal(i == 3, image.FindChild("chest")!.ActiveSelf);
            if (i < n) Assert.Equal(AchievementDialog.BadgeSprite(location, i), image.GetComponent<Image>()!.Sprite);
            else Assert.Equal(empty, image.GetComponent<Image>()!.Sprite);
        }
        Assert.NotEqual(AchievementDialog.BadgeSprite(location, 3), empty);
        Assert.Same(Slot(dialog, n), dialog.m_achievemntObjOnPanel);

        // The ones reached before are drawn at once, not faded in.
        h.Seconds(0.5f);
        for (var i = 1; i < n; i++)
            Assert.Equal((true, 1f), (SlotImage(dialog, i).Enabled, Alpha(Slot(dialog, i))));
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the dialog shown");
        Assert.Equal(0f, dialog.Owner.LocalPosition.X, 1);
    }

    [Theory]
    [InlineData("12")]
    [InlineData("_2")]
    [InlineData("x_1")]
    [InlineData("2_x")]
    [InlineData("2_0")]
    [InlineData("2_4")]
    public void A_broken_flag_leaves_the_bubble_and_badge_unset_and_the_panel_on_the_first_achievement(string flag)
    {
        using var h = Announcing(flag, out var dialog, out var before);
        // The flag's one soft assertion.
        Assert.Equal(1, h.App.AssertionCount - before);
        Assert.Equal("", h.User.GetFlag("achievement"));
        Assert.Equal((1, 1), (dialog.m_locationId, dialog.m_achievementId));
        Assert.Equal("", dialog.m_bubbleText);
        Assert.Equal("", Bubble(dialog).Content);
        Assert.Equal(SlotImage(dialog, 1).Sprite, dialog.m_achievementIcon!.FindChild("image")!.GetComponent<Image>()!.Sprite);
        Assert.Same(Slot(dialog, 1), dialog.m_achievemntObjOnPanel);
        Assert.Equal("", h.User.GetFlag("ach_chest"));
        Assert.Equal(0.8f, dialog.m_dialogRemoveAddTime);
    }

    [Fact]
    public void The_panel_shows_after_a_second_and_its_slots_one_by_one_from_one_point_eight_seconds()
    {
        using var h = Announcing("5_2", out var dialog);
        var panel = dialog.m_achievementsPanel!;
        var elapsed = 0f;
        // (seconds since the dialog opened, panel state, the three slots' states)
        foreach (var (t, p, s1, s2, s3) in new[]
        {
            (1.05f, "hidden", "idle", "idle", "idle"),
            (1.15f, "show", "idle", "idle", "idle"),
            (1.75f, "shown", "idle", "idle", "idle"),
            (1.85f, "shown", "show", "idle", "idle"),
            (2.05f, "shown", "show", "show", "idle"),
            (2.25f, "shown", "idle", "show", "show"),
        })
        {
            h.Seconds(t - elapsed);
            elapsed = t;
            Assert.Equal((t, p, s1, s2, s3), (t, LevelFlowHost.State(panel), LevelFlowHost.State(Slot(dialog, 1)),
                LevelFlowHost.State(Slot(dialog, 2)), LevelFlowHost.State(Slot(dialog, 3))));
        }
    }

    [Fact]
    public void On_continue_the_slot_turns_to_the_badge_from_one_point_nine_seconds_and_the_panel_hides_at_three()
    {
        using var h = Announcing("5_3", out var dialog);
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the dialog shown");
        h.Seconds(1.5f);
        var slot = Slot(dialog, 3);
        var image = SlotImage(dialog, 3);
        var empty = image.Sprite;
        var chest = slot.FindChild("Image")!.FindChild("chest")!;
        Assert.Equal(2.3f, dialog.m_dialogRemoveAddTime);
        Assert.Equal(2.3f, dialog.m_updateDialogsFadeDarkColorDelayOnRemove);

        Continue(h, dialog);
        var elapsed = 0f;
        void At(float t)
        {
            h.Seconds(t - elapsed);
            elapsed = t;
        }
        At(1.85f);
        Assert.Equal((1f, empty, true), (Alpha(slot), image.Sprite, chest.ActiveSelf));
        // Fades out in 0.4 s, takes the badge, waits 0.4 s and fades back in 0.4 s.
        At(2.1f);
        Assert.InRange(Alpha(slot), 0.01f, 0.99f);
        Assert.Equal(empty, image.Sprite);
        At(2.35f);
        Assert.Equal((0f, AchievementDialog.BadgeSprite(5, 3), false, "ready"), (Alpha(slot), image.Sprite, chest.ActiveSelf, LevelFlowHost.State(slot)));
        At(2.65f);
        Assert.Equal(0f, Alpha(slot));
        At(2.95f);
        Assert.InRange(Alpha(slot), 0.01f, 0.99f);
        Assert.Equal("shown", LevelFlowHost.State(dialog.m_achievementsPanel));
        At(3.05f);
        Assert.InRange(Alpha(slot), 0.01f, 0.99f);
        Assert.Equal("hide", LevelFlowHost.State(dialog.m_achievementsPanel));
        At(3.15f);
        Assert.Equal(1f, Alpha(slot));
    }

    [Fact]
    public void The_first_achievements_hint_blinks_at_one_and_a_half_seconds_then_every_one_point_four_and_the_tap_brings_the_button()
    {
        using var h = Announcing("1_1", out var dialog, firstTime: true);
        var hint = dialog.m_textObjTap!;
        var button = dialog.m_continueButton!;
        Assert.Equal(h.Text(15), hint.GetComponent<Text>()!.Content);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(0f, Alpha(button));
        var elapsed = 0f;
        void At(float t)
        {
            h.Seconds(t - elapsed);
            elapsed = t;
        }
        // First blink at 1.5 s: out (already 0) in 0.3 s, in by 2.1 s; the next at 2.9 s.
        At(1.45f);
        Assert.Equal(0f, Alpha(hint));
        At(2.15f);
        Assert.Equal(1f, Alpha(hint));
        At(2.85f);
        Assert.Equal(1f, Alpha(hint));
        At(3.05f);
        Assert.InRange(Alpha(hint), 0.01f, 0.99f);
        At(3.55f);
        Assert.Equal(1f, Alpha(hint));

        // The tap: 0.5 s later the button comes in 0.6 s and the bubble turns to the announcement.
        h.App.Host.TapWorld(new Vector2(0f, -700f));
        var bubble = dialog.m_bubbleTextObj!;
        h.Seconds(0.45f);
        Assert.False(button.ActiveSelf);
        Assert.Equal(h.Text(832), Bubble(dialog).Content);
        h.Seconds(0.15f);
        Assert.True(button.ActiveSelf);
        Assert.InRange(Alpha(button), 0.01f, 0.99f);
        Assert.Equal(h.Text(832), Bubble(dialog).Content);
        Assert.Equal(1f, Alpha(hint));
        Assert.InRange(bubble.LocalScale.X, 0.9f, 0.99f);
        Assert.InRange(Alpha(bubble), 0f, 0.99f);
        h.Seconds(0.25f);
        Assert.Equal(dialog.m_bubbleText, Bubble(dialog).Content);
        Assert.InRange(bubble.LocalScale.X, 0.9f, 0.99f);
        Assert.InRange(Alpha(button), 0.01f, 0.99f);
        h.Seconds(0.3f);
        Assert.Equal((1f, 1f, 1f), (Alpha(button), bubble.LocalScale.X, Alpha(bubble)));
        // The hint, still shown at the tap, went at the next blink (4.3 s) and stays gone.
        Assert.Equal(0f, Alpha(hint));
        h.Seconds(1.5f);
        Assert.Equal(0f, Alpha(hint));
    }

    [Theory]
    // Taps in the first second are ignored.
    [InlineData(0.95f, false)]
    [InlineData(1.05f, true)]
    public void The_first_achievements_wait_takes_a_tap_only_after_its_first_second(float tapAt, bool taken)
    {
        using var h = Announcing("1_1", out var dialog, firstTime: true);
        h.Seconds(tapAt);
        h.App.Host.TapWorld(new Vector2(0f, -700f));
        h.Seconds(0.6f);
        Assert.Equal(taken, dialog.m_continueButton!.ActiveSelf);
        Assert.Equal(!taken, dialog.m_needTapToContinueText);
    }

    [Fact]
    public void The_first_achievements_hint_blinks_at_exactly_one_and_a_half_seconds_and_a_tap_at_exactly_one_second_is_too_early()
    {
        // Quarter-second frames land the dialog's clocks exactly on their marks.
        using var rt = new GameTestRuntime();
        var dialog = rt.App.CreateAchievementDialog()!;
        Assert.True(dialog.m_needTapToContinueTextInThisDialog);
        void Tap()
        {
            rt.Host.PointerDown(500f, 500f);
            rt.Step(1, 0.25f);
            rt.Host.PointerUp(500f, 500f);
        }
        rt.Step(3, 0.25f);
        Tap();
        Assert.Equal(1f, dialog.m_time);
        Assert.True(dialog.m_needTapToContinueText);
        rt.Step(1, 0.25f);
        Assert.Equal(0.25f, dialog.m_timeToBlinkTapText);
        rt.Step(1, 0.25f);
        // The next pulse is 1.4 s away.
        Assert.Equal(1.4f, dialog.m_timeToBlinkTapText);
        Tap();
        Assert.False(dialog.m_needTapToContinueText);
    }

    [Fact]
    public void Continue_pressed_while_the_bubble_still_grows_hides_it_too()
    {
        using var h = Announcing("2_1", out var dialog);
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the dialog shown");
        var bubble = dialog.Owner.FindChild("bubble_root")!;
        Assert.True(bubble.LocalScale.X < 1f, "the bubble still grows");
        Continue(h, dialog);
        h.Seconds(0.9f);
        Assert.Equal(0f, bubble.LocalScale.X, 2);
    }

    [Fact]
    public void A_badge_missing_from_the_sprite_sets_is_logged_and_its_slot_keeps_its_empty_picture()
    {
        // A location beyond the last: neither its first badge (the panel's slot 1) nor its second (the dialog's) exists.
        using var h = Announcing("99_2", out var dialog, out var before);
        // The name's text, the dialog's badge and slot 1's badge are missing: three soft assertions.
        Assert.Equal(3, h.App.AssertionCount - before);
        Assert.Null(AchievementDialog.BadgeSprite(99, 1));
        Assert.Equal((99, 2), (dialog.m_locationId, dialog.m_achievementId));
        Assert.Equal(SlotImage(dialog, 3).Sprite, SlotImage(dialog, 1).Sprite);
        Assert.NotNull(SlotImage(dialog, 1).Sprite);
    }

    [Fact]
    public void Away_from_the_map_the_panel_is_not_placed_continue_flies_nothing_and_find_stars_finds_no_map_each_logged()
    {
        using var h = LevelFlowHost.OnGameBoard(u => u.SetFlag("was_ach", "yes"));
        h.User.SetFlag("achievement", "2_1");
        var before = h.App.AssertionCount;
        var dialog = h.Game.CreateAchievementDialog()!;
        Assert.Equal(1, h.App.AssertionCount - before);
        Assert.NotNull(dialog.m_achievementsPanel);
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the dialog shown");
        dialog.HandleButtonPress(dialog.m_continueButton!);
        Assert.True(dialog.IsOnClose);
        Assert.Equal(2, h.App.AssertionCount - before);
        h.Seconds(3f);
        Assert.Null(h.Game.GetDialog(DialogTypes.ACHIEVEMENT_DIALOG));

        var notice = h.Game.CreateNotEnoughtStarForAchievemntDialog("", 1)!;
        h.App.Until(() => !notice.m_inShowProccess, 4f, "the notice shown");
        notice.HandleButtonPress(notice.m_findStarsButton!);
        // The choice comes 0.9 s after the press.
        h.Seconds(0.85f);
        Assert.Equal(2, h.App.AssertionCount - before);
        h.Seconds(0.1f);
        Assert.Equal(3, h.App.AssertionCount - before);
        Assert.IsType<GameBoard>(h.App.Board);
    }
}
