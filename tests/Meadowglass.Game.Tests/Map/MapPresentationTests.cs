/*
 * Steps a running map through its timed sequences and samples alphas, particle state, input lock
 * and dialogs on both sides of the moments where something should change. The tests start from
 * profiles prepared so that nothing is due on arrival, let the map settle, then call
 * ShowNewLocationIntro or HideLastLevelChestButton directly. Both can lead on to the adventure
 * part of the map: its button, or its tutorial if no unsuitable dialog is open. Banner times
 * depend on the length of the location's name, so tests read them from the live banner, which
 * exists only from 1.5 s after the call.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Dialogs;
using Meadowglass.Testing;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// What the map plays on its own: a new location's presentation with its banner, and the end
/// chest's icon going once its chest is taken.
/// </summary>
public sealed class MapPresentationTests
{
    /// <summary>
    /// Gives -1 when the object or its CanvasGroup is missing, a value outside 0 to 1, so a missing
    /// part cannot pass for a hidden one.
    /// </summary>
    private static float Alpha(SceneObject? o) => o?.GetComponent<CanvasGroup>()?.Alpha ?? -1f;

    private static float LabelAlpha(SceneObject label) => label.GetComponent<Text>()!.Color.A;

    private static ParticleSystem? Glow(MapBoard map) => map.m_activeLevelParticle?.FindChild("ps")?.GetComponent<ParticleSystem>();

    /// <summary>Location 1 won and its chest taken, location 2 already presented once: nothing is due on arrival.</summary>
    private static LevelFlowHost OnLocationTwo() => LevelFlowHost.OnMap(u =>
    {
        for (var l = 1; l <= 21; l++) u.SetFlag($"lr_1_{l}", "3");
        u.SetFlag("level_chest", "1");
        u.SetFlag("location_presentation", "2");
        u.SetFlag("update_str", "503");
        u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
    });

    /// <summary>
    /// Times count from the call to ShowNewLocationIntro, with T the banner's text, hold and fade
    /// times together. The row is out by 0.6 s, the banner comes at 1.5, the backdrop lifts between
    /// 1.5 + T/2 and about 1.5 + T, the row returns from 1.5 + T + 1 and the banner object goes at
    /// 1.5 + T + 2. Samples keep about 0.05 s away from the sharp changes, so a frame's rounding
    /// does not decide the result.
    /// </summary>
    [Fact]
    public void The_presentation_darkens_at_once_hides_the_row_shows_the_banner_after_1_5_s_and_brings_the_row_back_a_second_after_it()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        var dark = h.Game.m_dialogsLayerDarkImage!;
        var icon = map.m_selectLevelButtons[0];
        var label = map.m_selectLevelButtonsTextLables[0];
        var glow = Glow(map)!;
        Assert.True(glow.IsPlaying);
        Assert.Equal(1f, Alpha(map.m_prevLocationButton));

        var asserts = h.App.AssertionCount;
        map.ShowNewLocationIntro();
        var t = 0f;
        // Steps to an absolute time by advancing only the difference: after At(0.1f), At(0.25f)
        // runs 0.15 s. Times must therefore be given in rising order.
        void At(float time)
        {
            h.Seconds(time - t);
            t = time;
        }
        At(0.05f);
        Assert.True(map.m_locationPresentationProccess);
        Assert.Equal(1f, dark.Color.A);
        Assert.Equal(0, glow.ParticleCount);
        Assert.False(glow.IsPlaying);
        // The labels fade with their icons, out from where the icons were and in from 0.
        At(0.1f);
        // A tenth of a second into a half-second fade leaves 1 - 0.1 / 0.5 = 0.8.
        Assert.InRange(LabelAlpha(label), 0.75f, 0.85f);
        At(0.25f);
        Assert.InRange(Alpha(icon), 0.4f, 0.6f);
        Assert.InRange(Alpha(map.m_prevLocationButton), 0.5f, 0.7f);
        At(0.6f);
        Assert.Equal(0f, Alpha(icon));
        Assert.Equal(0f, Alpha(map.m_prevLocationButton));
        At(1.45f);
        Assert.Null(map.m_newLocationIntro);

        At(1.55f);
        var banner = Assert.IsType<NewLocationIntro>(map.m_newLocationIntro);
        var T = banner.m_textShowTime + NewLocationIntro.HoldTime + NewLocationIntro.FadeTime;
        // A fifth of a second for each character: a name of 10 characters would take 2 s.
        Assert.Equal(CommonFunctions.GetMapBackDrawNameById(2).Length / 5f, banner.m_textShowTime, 3);
        Assert.Same(dark.Owner.Parent, banner.Owner.Parent);
        // The banner hangs in the dialogs layer but is sized like the HUD, so the layer's own
        // scale is divided out.
        var k = Globals.gNeedHudScale / Globals.gNeedDlgLayerScale;
        Assert.Equal(new Vector3(k, k, 1f), banner.Owner.LocalScale);
        var at = banner.Owner.LocalPosition;
        Assert.Equal(-0.5f * k * banner.m_prefferedWidth, at.X, 2);
        Assert.Equal(520f * k - Globals.gGameHeight / 2, at.Y, 2);
        Assert.Equal(10f, at.Z);
        // The lock was set to T when the banner appeared and has run down for about 0.05 s since.
        Assert.InRange(map.m_lockMouseInputTime, T - 0.1f, T);

        // Half the banner on, the due dialogs may open again and the backdrop lifts over the other half.
        At(1.5f + 0.5f * T - 0.05f);
        Assert.True(map.m_locationPresentationProccess);
        Assert.Equal(1f, dark.Color.A);
        At(1.5f + 0.5f * T + 0.05f);
        Assert.False(map.m_locationPresentationProccess);
        At(1.5f + 0.75f * T + 0.15f);
        Assert.InRange(dark.Color.A, 0.4f, 0.6f);
        At(1.5f + T + 0.3f);
        Assert.Equal(0f, dark.Color.A);

        At(1.5f + T + 0.95f);
        Assert.Equal(0f, Alpha(icon));
        Assert.Equal(0f, Alpha(map.m_prevLocationButton));
        Assert.False(glow.IsPlaying);
        At(1.5f + T + 1.1f);
        Assert.InRange(LabelAlpha(label), 0.15f, 0.25f);
        At(1.5f + T + 1.25f);
        Assert.InRange(Alpha(icon), 0.4f, 0.6f);
        Assert.InRange(Alpha(map.m_prevLocationButton), 0.3f, 0.5f);
        Assert.True(glow.IsPlaying);
        // At this place in the row the next arrow is hidden, and the row coming back must not
        // bring it up.
        Assert.Equal(0f, Alpha(map.m_nextLocationButton));
        At(1.5f + T + 1.95f);
        Assert.True(banner.Owner.IsAlive);
        Assert.Equal(1f, Alpha(icon));
        Assert.Equal(1f, Alpha(map.m_prevLocationButton));
        At(1.5f + T + 2.05f);
        Assert.False(banner.Owner.IsAlive);
        Assert.Null(map.m_newLocationIntro);
        Assert.Equal(asserts, h.App.AssertionCount);
    }

    [Fact]
    public void The_row_coming_back_after_the_banner_lights_the_active_icon_even_with_the_picker_opened_meanwhile()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        var glow = Glow(map)!;
        map.ShowNewLocationIntro();
        h.Seconds(1.55f);
        var T = map.m_newLocationIntro!.m_textShowTime + NewLocationIntro.HoldTime + NewLocationIntro.FadeTime;
        // The input lock is over half a second before the row comes back.
        h.Seconds(T + 0.5f);
        // The lock ran out at 1.5 + T; the time now is 1.5 + T + 0.55, and the row is due at 1.5 +
        // T + 1.
        Assert.True(map.m_lockMouseInputTime <= 0f);
        map.EnableSelectBackMode();
        Assert.False(glow.IsPlaying);
        // Moves to 1.5 + T + 1.15, past the row's return, which must light the glow although
        // opening the picker put it out.
        h.Seconds(0.6f);
        Assert.True(glow.IsPlaying);
    }

    [Fact]
    public void On_a_tall_screen_the_banner_keeps_its_size_stands_520_above_the_middle_and_the_next_arrow_fades_too()
    {
        var data = TestPaths.NewTempFolder("mg-presentation-tests");
        using (var host = LocationTwoRoadTests.OnLocationTwo(data, 1080, 2400))
        {
            var map = Assert.IsType<MapBoard>(host.Board);
            host.Seconds(1f);
            Assert.Equal(0.8f, Globals.gNeedHudScale, 3);
            // Moves to the late levels, where the next arrow is visible, so that its fade can be
            // checked.
            map.SetBackShiftByLevelId(20, false);
            host.Seconds(0.7f);
            Assert.Equal(1f, Alpha(map.m_nextLocationButton));
            map.ShowNewLocationIntro();
            host.Seconds(0.65f);
            Assert.Equal(0f, Alpha(map.m_nextLocationButton));
            host.Seconds(0.9f);
            var banner = Assert.IsType<NewLocationIntro>(map.m_newLocationIntro).Owner;
            // The ratio of the HUD scale to the dialogs layer's scale is 1 here, so the banner
            // keeps full size although the HUD itself is at 0.8.
            Assert.Equal(Vector3.One, banner.LocalScale);
            Assert.Equal(520f - Globals.gGameHeight / 2, banner.LocalPosition.Y, 2);
        }
        TestPaths.DeleteFolder(data);
    }

    /// <summary>
    /// Locations 1 to 3 and location 4's levels won, its end chest not yet taken: the map opens on 4
    /// with the chest icon last and the adventure on offer, its tutorial not seen.
    /// </summary>
    /// <param name="chestLevelHeld">Whether location 4's chest level holds a result too; without one the chest icon is the active icon.</param>
    private static LevelFlowHost OnLocationFourBeforeItsChest(bool chestLevelHeld = true, Action<User>? more = null) => LevelFlowHost.OnMap(u =>
    {
        // Runs first, so the values set below win over the same ones set by the caller.
        more?.Invoke(u);
        for (var l = 1; l <= 4; l++)
            for (var k = 1; k <= (l == 4 && !chestLevelHeld ? 20 : 21); k++) u.SetFlag($"lr_{l}_{k}", "3");
        u.SetFlag("level_chest", "3");
        u.SetFlag("location_presentation", "4");
        u.SetFlag("update_str", "503");
        u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
        foreach (var tutor in new[] { "was_task_tutor", "was_store_ad_tutor", "was_buy_5_card_tutor" }) u.SetFlag(tutor, "yes");
        u.m_timeToFreeSpin = 100000f;
    });

    /// <summary>
    /// With a delay of 1 s the samples at 0.95, 1.5 and 2.05 s find the icon untouched, half faded
    /// and destroyed. The lists shrink in the call itself; the label's object is gone by 0.05 s
    /// later.
    /// </summary>
    [Fact]
    public void The_chest_icon_and_its_label_leave_the_row_at_once_and_the_icon_fades_out_over_the_second_after_the_delay()
    {
        using var h = OnLocationFourBeforeItsChest(chestLevelHeld: false);
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(1f);
        Assert.Equal(21, map.m_selectLevelButtons.Count);
        Assert.Equal(21, map.m_selectLevelButtonsTextLables.Count);
        var chest = map.m_selectLevelButtons[^1];
        var label = map.m_selectLevelButtonsTextLables[^1];
        Assert.True(label.IsAlive);
        var glow = Glow(map)!;
        Assert.True(glow.IsPlaying);

        map.HideLastLevelChestButton(1f);
        Assert.Equal(20, map.m_selectLevelButtons.Count);
        Assert.Equal(20, map.m_selectLevelButtonsTextLables.Count);
        Assert.DoesNotContain(label, map.m_selectLevelButtonsTextLables);
        h.Seconds(0.05f);
        Assert.False(label.IsAlive);
        // The chest's glow stops making sparks; those out already stay to die away.
        Assert.False(glow.IsPlaying);
        Assert.True(glow.ParticleCount > 0);
        Assert.Equal(1f, Alpha(chest));
        h.Seconds(0.9f);
        Assert.Equal(1f, Alpha(chest));
        h.Seconds(0.55f);
        Assert.InRange(Alpha(chest), 0.4f, 0.6f);
        Assert.Single(chest.GetComponents<CanvasGroup>());
        h.Seconds(0.55f);
        Assert.False(chest.IsAlive);

        // A row without its chest icon is left as it is, and says so in the log.
        var asserts = h.App.AssertionCount;
        // Called again with the chest gone, the method must not take an ordinary level's icon off
        // the end of the list instead.
        map.HideLastLevelChestButton(1f);
        Assert.Equal(asserts + 1, h.App.AssertionCount);
        Assert.Equal(20, map.m_selectLevelButtons.Count);
        Assert.Equal(20, map.m_selectLevelButtonsTextLables.Count);
    }

    [Fact]
    public void The_chest_taken_once_the_wait_after_an_adventure_is_over_slides_the_adventure_button_in_from_the_left()
    {
        // With 100 s since the last adventure the map starts without the button. The timer is then
        // put 1 s past the pause, and it is the chest's removal that brings the button in.
        using var h = OnLocationFourBeforeItsChest(more: u => u.m_timeFromLastAdventure = 100f);
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(1f);
        Assert.Null(map.m_adventureButton);
        h.User.m_timeFromLastAdventure = CommonFunctions.AdventurePauseSeconds + 1f;

        map.HideLastLevelChestButton(1f);
        var button = Assert.IsType<SceneObject>(map.m_adventureButton);
        var edge = -Globals.gGameWidth / 2f;
        Assert.True(button.LocalPosition.X < edge);
        h.Seconds(MapBoard.AdventureButtonSlideTime + 0.05f);
        var place = button.LocalPosition;
        Assert.True(place.X > edge);
        h.Seconds(0.5f);
        Assert.Equal(place, button.LocalPosition);
    }

    /// <summary>
    /// The text picks the case in the test body by plain comparison, so a changed wording must be
    /// changed there too; "nothing open" matches no branch and adds nothing. An open chest dialog
    /// does not block the tutorial, an info dialog does.
    /// </summary>
    public static TheoryData<string, bool> ChestTutorialCases => new()
    {
        { "nothing open", true },
        { "the chest dialog open", true },
        { "an info dialog open", false },
        { "tutorial seen", false },
    };

    [Theory]
    [MemberData(nameof(ChestTutorialCases))]
    public void With_the_adventure_tutorial_due_and_only_chest_dialogs_open_the_chest_taken_locks_the_map_2_s_and_opens_the_tutorial_after_1_5_s(
        string open, bool opens)
    {
        using var h = OnLocationFourBeforeItsChest();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(1f);
        Assert.NotNull(map.m_adventureButton);
        Assert.Empty(h.Game.m_dialogs);
        // Tutorials are let through only once the map has settled with no dialogs, so one that
        // opens later comes from the chest's removal.
        Globals.gTutorialsOff = false;
        if (open == "the chest dialog open") Assert.NotNull(h.Game.CreateLastLevelChestDialog(4));
        if (open == "an info dialog open") Assert.NotNull(h.Game.CreateInfoDialog(MapBoard.AdventureNotAvailableTextId, ""));
        if (open == "tutorial seen") h.User.SetFlag("was_adv_tutor", "yes");
        var before = h.Game.m_dialogs.Count;
        var lockBefore = map.m_lockMouseInputTime;

        map.HideLastLevelChestButton(1f);
        // The 2 s lock outlasts the 1.5 s wait by half a second, so the map is still locked when
        // the tutorial opens; where none is due the lock is left as it was.
        Assert.Equal(opens ? 2f : lockBefore, map.m_lockMouseInputTime);
        h.Seconds(1.45f);
        Assert.Null(h.Game.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        h.Seconds(0.1f);
        var tutor = h.Game.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog;
        if (opens) Assert.Equal("adventure_tutor", tutor?.m_tutorialName);
        else Assert.Null(tutor);
        Assert.Equal(before + (opens ? 1 : 0), h.Game.m_dialogs.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Half_a_second_after_the_row_is_back_a_due_adventure_tutorial_opens_unless_a_dialog_is_listed_then_the_start_dialog_is_owed(
        bool dialogOpen)
    {
        using var h = OnLocationFourBeforeItsChest();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(1f);
        Globals.gTutorialsOff = false;
        h.User.SetFlag("share_wins", "4");
        map.ShowNewLocationIntro();
        h.Seconds(1.55f);
        var T = map.m_newLocationIntro!.m_textShowTime + NewLocationIntro.HoldTime + NewLocationIntro.FadeTime;
        // The time is now 1.5 + T + 1.45, just short of the tutorial's moment at 1.5 + T + 1.5.
        // The info dialog is opened in this gap, and the next 0.1 s crosses that moment.
        h.Seconds(T + 1.4f);
        Assert.Null(h.Game.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        if (dialogOpen) Assert.NotNull(h.Game.CreateInfoDialog(MapBoard.AdventureNotAvailableTextId, ""));
        h.Seconds(0.1f);
        var tutor = h.Game.GetDialog(DialogTypes.TUTORIAL_DIALOG) as TutorialDialog;
        Assert.Equal(dialogOpen ? null : "adventure_tutor", tutor?.m_tutorialName);
        Assert.Equal(dialogOpen ? "4" : "0", h.User.GetFlag("share_wins"));
        // With a dialog in the way the start dialog is put off until the dialogs close, and this
        // flag records the debt.
        Assert.Equal(dialogOpen, map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
    }
}
