using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>Back on the map after a level: the stars' drawing order, the task's progress flight, the due chain after the last star, the adventure button's pulse and a won achievement's flight.</summary>
public sealed class ReturnFromLevelTests : IDisposable
{
    private MapHost? _host;
    private AppHost? _app;
    private readonly string _data = TestPaths.NewTempFolder("mg-return-tests");

    public void Dispose()
    {
        _host?.Dispose();
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    private static LastLevelInfo Played(int level, int before, int now) =>
        new() { m_mapBackId = 1, m_levelId = level, m_prevResult = before, m_nowResult = now };

    private static OfferInfo RunningOffer() => new() { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 1000f };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_an_offer_button_on_the_map_the_new_stars_draw_above_the_hud_and_their_trails_just_below_them(bool offer)
    {
        var h = _host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "3", ["last_enabled_offer"] = CommonFunctions.StarterSku },
            Played(2, 0, 3), () => Globals.gActiveOffer = offer ? RunningOffer() : null);
        var map = h.Map;
        Assert.Equal(offer, map.m_activeOfferButton != null);
        for (var k = 1; k <= 3; k++)
        {
            var canvas = h.Icon(2).FindChild("star_" + k)!.GetComponent<Canvas>();
            Assert.Equal(offer, canvas is { OverrideSorting: true });
            if (offer) Assert.Equal(("HudLayer", 10), (canvas!.SortingLayerName, canvas.SortingOrder));
        }
        h.App.Until(() => map.m_hudUpLayer!.Children.Count(c => c.Name == "fly_star") == 3, 3f, "three stars in flight");
        foreach (var star in map.m_hudUpLayer!.Children.Where(c => c.Name == "fly_star"))
        {
            var ps = star.Find("fly_to_chest_ps/ps")!.GetComponent<ParticleSystem>()!;
            Assert.Equal(offer, ps.SortingOrder == 9);
        }
    }

    [Theory]
    // The level played (1, or 21: the last icon of the row) and the screen's height (a HUD scale of 1 or 0.75).
    [InlineData(1, 1920)]
    [InlineData(21, 1440)]
    public void The_tasks_new_progress_flies_from_the_played_icon_to_the_task_button_which_swells_and_takes_it(int level, int screenH)
    {
        var task = new GameTask();
        Assert.True(task.LoadFromSerializedString("csh_1_12_50_5_4000"));
        task.m_collectedLastTime = 4;
        var flags = Enumerable.Range(1, level).ToDictionary(l => $"lr_1_{l}", _ => "3");
        flags["update_str"] = "503";
        var h = _host = new MapHost(flags, Played(level, 3, 3), () => Globals.gActiveTask = task, (1080, screenH));
        var map = h.Map;
        var s = Globals.gNeedHudScale;
        var button = map.m_taskButton!;
        SceneObject? Particle() => button.Children.FirstOrDefault(c => c.Name == "task_particles");

        h.App.Seconds(0.85f);
        Assert.Null(Particle());
        h.App.Seconds(0.05f);
        var particle = Particle()!;
        Assert.NotNull(particle);
        Assert.True(particle.GetComponent<ParticleSystem>()!.IsPlaying);
        var from = h.Icon(level).Position;
        Assert.True(Vector3.Distance(from, particle.Position) < 40f, $"starts at {particle.Position}, icon at {from}");

        // Half way it bows off the straight way (the curve's turn of -90 degrees puts it on the right of it).
        var start = particle.LocalPosition;
        var end = new Vector3(-150f * s, 0f, 0f);
        h.App.Seconds(0.6f);
        var mid = particle.LocalPosition;
        var side = (end.X - start.X) * (mid.Y - start.Y) - (end.Y - start.Y) * (mid.X - start.X);
        Assert.True(side < 0f, $"half way at {mid}, from {start} to {end}");
        // It lands 1.2 s after it left at 150 x s left of the button's centre, in the button's own space.
        h.App.Seconds(0.6f);
        Assert.Equal(-150f * s, particle.LocalPosition.X, 1);
        Assert.Equal(0f, particle.LocalPosition.Y, 1);
        Assert.False(particle.GetComponent<ParticleSystem>()!.IsPlaying);
        // Stopped, not cleared: what it shows dies out on its own.
        Assert.True(particle.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        var icon = button.FindChild("icon")!;
        h.App.Seconds(0.3f);
        Assert.InRange(icon.LocalScale.X, -1.19f, -1.01f);
        Assert.Equal(4, task.m_collectedLastTime);
        Assert.Equal(-icon.LocalScale.X, icon.LocalScale.Y, 3);
        // At 0.6 s it starts back and the bar takes the progress.
        h.App.Seconds(0.35f);
        Assert.InRange(icon.LocalScale.X, -1.19f, -1.01f);
        Assert.Equal(0, task.m_collectedLastTime);
        h.App.Seconds(0.6f);
        Assert.Equal(new Vector3(-1f, 1f, 1f), icon.LocalScale);
        // The spent particle is taken away 2 s after it landed.
        h.App.Seconds(0.6f);
        Assert.True(particle.IsAlive);
        h.App.Seconds(0.25f);
        Assert.False(particle.IsAlive);
    }

    [Fact]
    public void Stars_won_on_an_older_level_run_the_due_chain_on_arrival_and_again_once_its_dialog_has_gone()
    {
        var flags = new Dictionary<string, string> { ["lr_1_2"] = "3", ["lr_1_3"] = "1", ["chest_stars"] = "20", ["update_str"] = "503" };
        var h = _host = new MapHost(flags, Played(2, 1, 3), () => Globals.gGameApp!.m_user.m_timeToFreeSpin = 0f);
        var map = h.Map;
        h.App.Until(() => map.m_startFlyToChestCount == 0, 5f, "the stars landed");
        Assert.True(h.IsOpen(DialogTypes.CHEST_DIALOG));
        Assert.False(h.IsOpen(DialogTypes.ROULETTE_DIALOG));
        Assert.False(map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        h.App.App.GetDialog(DialogTypes.CHEST_DIALOG)!.Close(0.5f, 0f);
        h.App.Until(() => h.IsOpen(DialogTypes.ROULETTE_DIALOG), 3f, "the wheel after the chest");
    }

    [Theory]
    // A first win of the frontier level: the row moves on at 3.5 s and the next-level check runs at 3.6 s. An
    // achievement dialog the due chain opened is no predicate of that check, but being open it holds the start back.
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_achievement_dialog_holds_the_next_levels_start_dialog_back(bool achievement)
    {
        var flags = new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503" };
        if (achievement) flags["achievement"] = "1_1";
        var h = _host = new MapHost(flags, Played(2, 0, 3), () => Globals.gGameApp!.m_user.m_timeToFreeSpin = 100000f);
        h.App.Seconds(4.2f);
        Assert.Equal(achievement, h.IsOpen(DialogTypes.ACHIEVEMENT_DIALOG));
        Assert.Equal(!achievement, h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(achievement, h.Map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
    }

    [Fact]
    public void A_start_dialog_already_open_at_the_next_level_check_is_left_alone()
    {
        // The row moves on at 3.5 s and the check runs at 3.6 s; a start dialog opened in between stays the only one.
        var flags = new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503" };
        var h = _host = new MapHost(flags, Played(2, 0, 3), () => Globals.gGameApp!.m_user.m_timeToFreeSpin = 100000f);
        h.App.Seconds(3.55f);
        Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.NotNull(h.Map.CreateLevelStartDialog(1, 1, 0f));
        h.App.Seconds(0.65f);
        Assert.Single(h.App.App.m_dialogs, d => d.Type == DialogTypes.BUY_CARDS_DIALOG);
        Assert.Equal(1, Globals.gGameBoardId);
        Assert.False(h.Map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        Assert.False(h.App.LogContains("A level-start dialog is open already"));
    }

    [Theory]
    // A first win of level 2 whose stars' arrival opened the promotion of other games: the promotion is not in the
    // check's list, so it does not hold the next start by itself; an offer, a share or a task dialog still due at the
    // check does, though none is open yet.
    [InlineData("", false)]
    [InlineData("offer", true)]
    [InlineData("share", true)]
    [InlineData("task", true)]
    public void An_open_promotion_lets_the_next_levels_start_dialog_through_unless_a_dialog_is_due_behind_it(string due, bool held)
    {
        var flags = new Dictionary<string, string>
        {
            ["lr_1_2"] = "3", ["update_str"] = "503", ["after_more_games"] = "10", ["was_task_tutor"] = "yes",
        };
        if (due == "share") flags["share_wins"] = "20";
        var h = _host = new MapHost(flags, Played(2, 0, 3), () =>
        {
            Globals.gGameApp!.m_user.m_timeToFreeSpin = 100000f;
            Globals.gActiveOffer = due == "offer" ? new OfferInfo { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 1000f, m_needShowOfferDialog = true } : null;
            if (due != "task") return;
            Globals.gActiveTask = new GameTask();
            Assert.True(Globals.gActiveTask.LoadFromSerializedString("csh_1_50_50_5_100"));
        });
        h.App.Seconds(4.2f);
        Assert.True(h.IsOpen(DialogTypes.ONE_MORE_GAMES_DIALOG));
        Assert.Equal(!held, h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(held, h.Map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
    }

    [Theory]
    // With tutorials switched off a due adventure tutorial cannot open, yet it still holds the next level's start
    // back: the start dialog is owed and opens 1.4 s after the check instead of at it.
    [InlineData("", true)]
    [InlineData("yes", false)]
    public void A_due_adventure_tutorial_holds_the_next_levels_start_dialog_back(string tutorSeen, bool held)
    {
        var flags = new Dictionary<string, string>
        {
            ["lr_1_2"] = "3", ["update_str"] = "503", ["was_adv_blik"] = "yes", ["was_adv_tutor"] = tutorSeen,
        };
        var h = _host = new MapHost(flags, Played(2, 0, 3), () =>
        {
            var user = Globals.gGameApp!.m_user;
            user.m_timeToFreeSpin = 100000f;
            DueDialogTests.AdventureUnderWay(user, 10000f);
        });
        Assert.NotNull(h.Map.m_adventureButton);
        h.App.Seconds(4.2f);
        Assert.DoesNotContain(h.App.App.m_dialogs, d => d.Type != DialogTypes.BUY_CARDS_DIALOG);
        Assert.Equal(!held, h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        h.App.Seconds(1.1f);
        Assert.True(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(3, Globals.gGameBoardId);
    }

    [Fact]
    public void Stars_landing_under_an_open_dialog_start_no_chain()
    {
        var flags = new Dictionary<string, string> { ["lr_1_2"] = "3", ["lr_1_3"] = "1", ["chest_stars"] = "20", ["update_str"] = "503" };
        var h = _host = new MapHost(flags, Played(2, 1, 3), () => Globals.gGameApp!.m_user.m_timeToFreeSpin = 100000f);
        var map = h.Map;
        var info = Assert.IsAssignableFrom<Dialog>(h.App.App.CreateInfoDialog(InfoDialog.AdventureTimeOverTextId, ""));
        h.App.Until(() => map.m_startFlyToChestCount > 0, 4f, "the stars on their way");
        h.App.Until(() => map.m_startFlyToChestCount == 0, 4f, "the stars landed");
        Assert.False(h.IsOpen(DialogTypes.CHEST_DIALOG));
        info.Close(1f, 0f);
        h.App.Until(() => h.App.App.m_dialogs.Count == 0, 4f, "the notice gone");
        h.App.Seconds(2f);
        Assert.Empty(h.App.App.m_dialogs);
    }

    [Theory]
    // The chest level's stars: with none (a win without stars), it is the active level still to be improved.
    [InlineData("3", false)]
    [InlineData("0", true)]
    public void Back_from_an_improved_last_level_once_the_end_chest_is_taken_only_a_chest_level_without_stars_opens_its_start_dialog(string chestLevel, bool opens)
    {
        // Location 1 all won and its end chest taken: the row ends on level 20, and the active "level" past it holds the chest's result.
        var flags = Enumerable.Range(1, 20).ToDictionary(l => $"lr_1_{l}", _ => "3");
        flags["lr_1_21"] = chestLevel;
        flags["level_chest"] = "1";
        flags["update_str"] = "503";
        var h = _host = new MapHost(flags, Played(20, 1, 3), () => Globals.gGameApp!.m_user.m_timeToFreeSpin = 100000f);
        Assert.Equal((20, 21), (h.Map.m_selectLevelButtons.Count, h.Map.m_maxAvailableLevel));
        h.App.Seconds(4.2f);
        Assert.Equal(opens ? 1 : 0, h.App.App.GetDialogsCount(false));
        Assert.Equal(opens, h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(opens ? 21 : -1, Globals.gGameBoardId);
        Assert.False(h.Map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
    }

    /// <summary>The first win of level 5 of location 2, on a screen with a HUD scale of 0.75; the adventure button is due from it.</summary>
    private (AppHost App, MapBoard Map) BackFromLevelFiveOfLocationTwo(string? pulsed)
    {
        AppHost.SaveProfile(_data, u =>
        {
            u.SetFlag("level_chest", "1");
            u.SetFlag("location_presentation", "2");
            u.SetFlag("update_str", "503");
            for (var l = 1; l <= 21; l++) u.SetFlag($"lr_1_{l}", "3");
            for (var l = 1; l <= 5; l++) u.SetFlag($"lr_2_{l}", "3");
            if (pulsed != null) u.SetFlag("was_adv_blik", pulsed);
        });
        var app = _app = new AppHost(_data, 1080, 1440);
        Globals.gLastLevelInfo = new LastLevelInfo { m_mapBackId = 2, m_levelId = 5, m_prevResult = 0, m_nowResult = 3 };
        app.Start();
        app.Until(() => app.Board is MapBoard && !app.App.IsTransfertTo(), 8f, "the map");
        return (app, (MapBoard)app.Board!);
    }

    [Fact]
    public void Once_the_adventure_button_has_pulsed_the_next_start_dialog_opens_at_once_without_a_pulse()
    {
        var (app, map) = BackFromLevelFiveOfLocationTwo("yes");
        var s = Globals.gNeedHudScale;
        var most = 0f;
        // The row moves on at 3.5 s and the check runs 0.1 s later.
        app.Host.StepUntil(() =>
        {
            most = MathF.Max(most, map.m_adventureButton?.LocalScale.X ?? 0f);
            return app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null;
        }, 4.2f);
        Assert.NotNull(app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(s, most, 3);
    }

    [Fact]
    public void The_first_time_the_adventure_is_due_at_a_next_level_start_its_button_pulses_twice_and_the_dialog_waits_a_second_and_a_half()
    {
        var (app, map) = BackFromLevelFiveOfLocationTwo(null);
        var s = Globals.gNeedHudScale;
        Assert.Equal(0.75f, s);
        app.Until(() => app.App.m_user.GetFlag("was_adv_blik") == "yes", 6f, "the next-level check");
        Assert.InRange(map.m_lockMouseInputTime, 1.45f, 1.5f);
        var button = map.m_adventureButton!;
        var elapsed = 0f;
        // Seconds after the check, and the button's scale then as a share of the HUD scale.
        foreach (var (at, low, high) in new[]
        {
            (0.35f, 1f, 1f), (0.5f, 1.01f, 1.09f), (0.6f, 1.09f, 1.1f), (0.82f, 1f, 1f),
            (1.1f, 1.01f, 1.09f), (1.2f, 1.09f, 1.1f), (1.42f, 1f, 1f),
        })
        {
            app.Seconds(at - elapsed);
            elapsed = at;
            Assert.InRange(button.LocalScale.X / s, low - 0.001f, high + 0.001f);
            Assert.Equal(button.LocalScale.X, button.LocalScale.Y, 4);
        }
        Assert.Null(app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        app.Seconds(0.12f);
        Assert.NotNull(app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal(6, Globals.gGameBoardId);
    }

    /// <summary>A map with its over-dialog layer showing and an achievement icon on the dialogs layer, as the achievement dialog hands it over.</summary>
    private (MapHost Host, SceneObject Layer, SceneObject Icon) AchievementIcon(int screenH = 1920)
    {
        var h = _host = new MapHost(screen: (1080, screenH));
        var layer = h.Map.m_overDlgFadeImage!;
        layer.SetActive(true);
        var icon = new SceneObject("achievement_icon", h.App.App.m_dialogsLayer!);
        icon.AddComponent<CanvasGroup>();
        return (h, layer, icon);
    }

    [Theory]
    // The design screen, and one whose dialogs layer is scaled by 0.75.
    [InlineData(1920)]
    [InlineData(1440)]
    public void A_won_achievements_icon_rises_flies_into_its_slot_shrinking_then_fades_and_goes_five_seconds_later(int screenH)
    {
        var (h, layer, icon) = AchievementIcon(screenH);
        var map = h.Map;
        var group = icon.GetComponent<CanvasGroup>()!;
        var target = new Vector3(100f, -300f, 0f);
        icon.LocalPosition = new Vector3(40f, 80f, 0f);
        var start = icon.Position;
        map.StartFlyAchievementToHud(icon, target);
        // It changes layers where it is drawn.
        Assert.Same(layer, icon.Parent);
        Assert.Equal(start, icon.Position);
        var size = icon.LocalScale;
        var up = 1000f * Globals.gNeedDlgLayerScale;
        var mapPulse = map.m_mapButton!.FindChild(CommonFunctions.ButtonAnimChild) ?? map.m_mapButton;
        var rest = mapPulse.LocalScale;

        h.App.Seconds(1.08f);
        Assert.Equal(start, icon.Position);
        Assert.Equal(size, icon.LocalScale);
        // Raised 1000 (in the dialogs layer's units) above the slot by 1.3 s, in the slot by 2 s; 0.7 of its size by 1.8 s.
        h.App.Seconds(0.24f);
        Assert.Equal(target.X, icon.Position.X, 0);
        Assert.InRange(icon.Position.Y, target.Y + up - 10f, target.Y + up + 0.01f);
        h.App.Seconds(0.5f);
        Assert.Equal(0.7f, icon.LocalScale.X, 2);
        Assert.True(icon.Position.Y > target.Y + 1f);
        Assert.Equal(rest, mapPulse.LocalScale);
        h.App.Seconds(0.22f);
        Assert.Equal(target.Y, icon.Position.Y, 1);
        Assert.True(mapPulse.LocalScale.X < rest.X, "the map button pulses as the icon lands");
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        h.App.Seconds(0.4f);
        Assert.Equal(0f, group.Alpha);
        // Kept 5 s after the fade; then the layer goes (no dialog is open) and so does the icon.
        h.App.Seconds(4.9f);
        Assert.True(icon.IsAlive);
        Assert.True(layer.ActiveSelf);
        h.App.Seconds(0.2f);
        Assert.False(icon.IsAlive);
        Assert.False(layer.ActiveSelf);
    }

    [Fact]
    public void The_over_dialog_layer_stays_after_an_achievements_flight_while_a_dialog_is_open()
    {
        var (h, layer, icon) = AchievementIcon();
        var map = h.Map;
        map.StartFlyAchievementToHud(icon, Vector3.Zero);
        Assert.NotNull(h.App.App.CreateChestDialog());
        h.App.Seconds(7.6f);
        Assert.False(icon.IsAlive);
        Assert.True(layer.ActiveSelf);
    }

    [Theory]
    // With every level of the location won and its last one improved while the star chest is full: location 1 owes
    // its end chest's start dialog once the chest dialog has gone; the last location owes none.
    [InlineData(1, true)]
    [InlineData(37, false)]
    public void After_the_last_level_is_improved_on_the_last_location_no_start_dialog_is_owed(int location, bool owed)
    {
        var last = CommonFunctions.GetLevelsInLocationCount(location);
        AppHost.SaveProfile(_data, u =>
        {
            u.SetFlag("lr_1_1", "3");
            for (var l = 1; l < location; l++)
            {
                u.SetFlag($"lr_{l}_{CommonFunctions.GetLevelsInLocationCount(l)}", "3");
                u.SetFlag($"lr_{l + 1}_1", "3");
            }
            for (var k = 1; k <= last; k++) u.SetFlag($"lr_{location}_{k}", "3");
            u.SetFlag("location_presentation", location.ToString(CultureInfo.InvariantCulture));
            u.SetFlag("update_str", "503");
            u.SetFlag("chest_stars", "20");
            u.m_timeToFreeSpin = 100000f;
        });
        var app = _app = new AppHost(_data);
        Globals.gLastLevelInfo = new LastLevelInfo { m_mapBackId = location, m_levelId = last, m_prevResult = 1, m_nowResult = 3 };
        app.Start();
        app.Until(() => app.Board is MapBoard && !app.App.IsTransfertTo(), 8f, "the map");
        var map = (MapBoard)app.Board!;
        Assert.Equal((location, last + 1), (map.m_activeBackId, map.m_maxAvailableLevel));
        // The last location has no way on.
        Assert.Equal(location < Globals.gMapBacksCount, map.m_nextLocationButton != null);
        app.Until(() => app.App.GetDialog(DialogTypes.CHEST_DIALOG) != null, 5f, "the full star chest");
        app.Seconds(1f);
        Assert.Equal(owed, map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs);
        app.App.GetDialog(DialogTypes.CHEST_DIALOG)!.Close(0.5f, 0f);
        app.Until(() => app.App.GetDialogsCount(false) == 0, 3f, "the chest dialog gone");
        app.Seconds(1.6f);
        Assert.Equal(owed, app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null);
        if (owed) Assert.Equal(last + 1, Globals.gGameBoardId);
    }
}
