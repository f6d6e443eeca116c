/*
 * Plays the app through AppHost one frame at a time and reads the results from the log, the
 * services and the open dialogs. Timing is checked against m_updatesCntAfterLoadScene, the
 * controller's own frame counter. Tests that need only the app start it with Open or build it by
 * hand into _app, and Dispose then ends it. The later dialog and map tests use DialogScene or
 * LevelFlowHost instead, and leave _app null.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Core;

/// <summary>The controller's frame step and its focus and pause calls, played headless: the safe-area probe, the Amazon ads' start, notifications, the back key.</summary>
public sealed class FrameStepTests : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-core-frame");
    private AppHost? _app;

    /// <summary>
    /// The screen is set before Start, so the first frame already sees the given safe area; with
    /// null the host's own screen stays.
    /// </summary>
    private AppHost Open(Rect? safeArea = null, string appId = "com.kestrelworks.meadowglass")
    {
        _app = new AppHost(_data, appId: appId);
        if (safeArea != null) _app.Runtime.Screen.SetSize(1080, 1920, safeArea);
        return _app.Start();
    }

    /// <summary>
    /// The app ends before its data folder is deleted, so nothing running still uses the folder.
    /// </summary>
    public void Dispose()
    {
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>
    /// A probe shows itself by one log line, so counting the lines counts the probes.
    /// </summary>
    private static int SafeAreaLines(AppHost a) => a.Runtime.LogSink.Lines.Count(l => l.Message.Contains("Safe area = ", StringComparison.Ordinal));

    /// <summary>
    /// Steps until the counter reaches the frame, giving up after 2000 steps. A counter already
    /// past the frame fails the check, so frames must be asked for in rising order.
    /// </summary>
    private static void UntilFrame(AppHost a, int frame)
    {
        for (var i = 0; i < 2000 && a.App.m_updatesCntAfterLoadScene < frame; i++) a.Frames(1);
        Assert.Equal(frame, a.App.m_updatesCntAfterLoadScene);
    }

    /// <summary>
    /// The shift is half the difference between screen and safe-area height, without its sign and
    /// capped at 50. For 1860 it is (1920 - 1860) / 2 = 30; 1818 gives 51, held at 50; 2000 gives
    /// -40, taken as 40.
    /// </summary>
    [Theory]
    // the safe area's height on a 1080 x 1920 screen -> the top HUD's shift
    [InlineData(1860f, 30)]
    [InlineData(1820f, 50)]
    [InlineData(1818f, 50)]
    [InlineData(2000f, 40)]
    [InlineData(1920f, 0)]
    public void The_safe_area_is_probed_on_the_hundredth_frame_after_a_scene_load(float height, int shift)
    {
        var a = Open(new Rect(0f, 0f, 1080f, height));
        // The loop stops on the very frame that logs the probe, so the counter read next tells
        // when it happened.
        for (var i = 0; i < 2000 && SafeAreaLines(a) == 0; i++) a.Frames(1);

        Assert.Equal(100, a.App.m_updatesCntAfterLoadScene);
        Assert.Equal(shift, Globals.gSafeAreaHudShift);
        Assert.True(a.LogContains("Safe area = " + shift));
    }

    [Fact]
    public void A_safe_area_of_another_width_waits_for_the_resolution_then_moves_the_top_hud_once()
    {
        // A safe area 1000 wide on a 1080 screen does not fit, so frames 100 and 200 pass without
        // a measurement.
        var a = Open(new Rect(0f, 0f, 1000f, 1860f));
        a.Until(() => a.Board is GameBoard, 5f, "the first level's board");
        UntilFrame(a, 250);
        Assert.Equal(0, SafeAreaLines(a));

        a.Runtime.Screen.SetSize(1080, 1920, new Rect(0f, 0f, 1080f, 1860f));
        UntilFrame(a, 299);
        Assert.Equal(0, SafeAreaLines(a));
        // Frame 300 is the next hundredth frame and the first with matching widths. The top HUD
        // goes down by the shift, hence the negative Y.
        a.Frames(1);
        Assert.Equal(30, Globals.gSafeAreaHudShift);
        Assert.Equal(-30f, ((GameBoard)a.Board!).m_hudUpLayer!.LocalPosition.Y);

        // Measured once: a later change of the safe area is not probed again.
        a.Runtime.Screen.SetSize(1080, 1920, new Rect(0f, 0f, 1080f, 1800f));
        // Frames 400 and 500 go by here. A new probe would have changed the shift to 50, as half
        // of 120 is over the cap.
        UntilFrame(a, 500);
        Assert.Equal(30, Globals.gSafeAreaHudShift);
        Assert.Equal(1, SafeAreaLines(a));
    }

    /// <summary>
    /// Passes calls on to the real network and counts them, so the game runs as usual while the
    /// test sees how often it starts the network and makes ads.
    /// </summary>
    private sealed class CountedAds(IAdNetwork inner) : IAdNetwork
    {
        public int Starts { get; private set; }
        public int Made { get; private set; }
        public string Name => inner.Name;
        public bool IsInitialized => inner.IsInitialized;
        public void Initialize(Action? onComplete = null)
        {
            Starts++;
            inner.Initialize(onComplete);
        }
        public IAd CreateAd(AdKind kind, string unitId)
        {
            Made++;
            return inner.CreateAd(kind, unitId);
        }
    }

    [Fact]
    public void The_amazon_build_starts_its_ad_network_on_the_eleventh_frame_and_once()
    {
        // Built without Open because the counting wrapper must be in the services before Start.
        _app = new AppHost(_data, appId: "com.kestrelworks.meadowglass.amazon");
        var ads = new CountedAds(_app.Runtime.Services.AmazonAds);
        _app.Runtime.Services.AmazonAds = ads;
        var a = _app.Start();
        Assert.True(Globals.gAmazonBuild);
        UntilFrame(a, 10);
        Assert.Equal(0, ads.Starts);

        a.Frames(1);
        Assert.Equal(1, ads.Starts);
        Assert.Equal(2, ads.Made);
        a.Until(() => a.Board is GameBoard, 5f, "the first level's board");
        // Neither the board's arrival nor the frames after it may start the network or make ads
        // again.
        UntilFrame(a, 20);
        Assert.Equal(1, ads.Starts);
        Assert.Equal(2, ads.Made);
    }

    /// <summary>
    /// Scale 4 normally takes four frames' time from the clock per frame; with the tester active it
    /// takes one. Below 1 the scaled time holds even for the tester, so 0.5 takes half a frame.
    /// </summary>
    [Theory]
    // the level tester running, the time scale -> the profile clocks' time per frame, in frames
    [InlineData(true, 4f, 1f)]
    [InlineData(false, 4f, 4f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void While_the_level_tester_runs_fast_the_profile_clocks_take_the_unscaled_frame_time(bool tester, float scale, float frames)
    {
        var a = Open();
        a.Until(() => a.Board is GameBoard, 5f, "the first level's board");
        var user = a.App.m_user;
        user.m_timeToFreeSpin = 500f;
        Globals.gLevelTesterInfo.m_active = tester;
        Time.TimeScale = scale;
        // This frame lets the new time scale take hold, so that the measured one runs wholly under
        // it.
        a.Frames(1);
        var before = user.m_timeToFreeSpin;
        a.Frames(1);
        Assert.Equal(frames * AppHost.Dt, before - user.m_timeToFreeSpin, 4);
    }

    [Fact]
    public void Losing_the_focus_schedules_the_notifications_and_regaining_it_cancels_them()
    {
        var a = Open();
        a.Until(() => a.Board is GameBoard, 5f, "the first level's board");
        a.App.m_user.SetFlag("notiff_enabled", "yes");
        var notices = a.Runtime.Services.Notifications;

        a.Host.SetFocus(false);
        a.Frames(1);
        Assert.NotEmpty(notices.Scheduled);

        a.Host.SetFocus(true);
        a.Frames(1);
        Assert.Empty(notices.Scheduled);
        // The game board asks the map for nothing on the focus.
        Assert.False(a.LogContains("Assertion failed"));
    }

    [Fact]
    public void A_resume_reports_an_app_activation_and_a_pause_does_not()
    {
        var a = Open();
        a.Until(() => a.Board is GameBoard, 5f, "the first level's board");
        var social = (LocalSocialService)a.Runtime.Services.Social;
        Assert.True(social.IsInitialized);
        // Starting the app may already have counted activations, so only the difference is
        // checked.
        var before = social.ActivationCount;

        a.Host.SetPause(true);
        a.Frames(1);
        Assert.Equal(before, social.ActivationCount);
        a.Host.SetPause(false);
        a.Frames(1);
        Assert.Equal(before + 1, social.ActivationCount);
    }

    [Theory]
    // what goes on at the return of the focus to the map -> whether the due gift opens
    [InlineData("nothing", true)]
    [InlineData("second frame after a load", true)]
    [InlineData("first frame after a load", false)]
    [InlineData("scene load asked", false)]
    public void The_focus_back_on_the_map_opens_a_due_dialog_unless_a_scene_change_runs(string moment, bool opens)
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        var app = h.App.App;
        Assert.Empty(app.m_dialogs);
        // The gift falls due only once the map is up without dialogs, so the returning focus is
        // what opens it, not the map's arrival.
        h.User.SetFlag("need_gift", "coins 5");
        h.App.Host.SetFocus(false);
        h.App.Frames(2);
        // The moment is set up right before the focus returns, with no frame between, so the
        // counter still holds the value written here. The "nothing" row matches no case and leaves
        // the map as it is.
        switch (moment)
        {
            case "second frame after a load": app.m_updatesCntAfterLoadScene = 2; break;
            case "first frame after a load": app.m_updatesCntAfterLoadScene = 1; break;
            case "scene load asked": app.StartLoadScene("map"); break;
        }
        h.App.Host.SetFocus(true);
        h.App.Frames(1);
        Assert.Equal(opens, app.GetDialog(DialogTypes.GIFT_DIALOG) != null);
    }

    [Fact]
    public void On_the_game_board_the_back_key_opens_the_options_with_their_way_to_the_map()
    {
        using var s = new DialogScene();
        s.UntilAtRest();

        s.Host.Host.BackKey();
        s.Frames(1);

        var options = Assert.IsType<OptionsDialog>(s.App.GetDialog(DialogTypes.OPTIONS_DIALOG));
        Assert.True(options.m_toMapButton!.ActiveSelf);
    }

    [Fact]
    public void On_the_game_board_the_back_key_closes_an_open_quit_level_dialog_and_opens_nothing()
    {
        using var s = new DialogScene();
        var exit = s.App.CreateExitFromLevelDialog(0f)!;
        s.UntilAtRest();

        s.Host.Host.BackKey();
        s.Frames(1);

        // After one frame the dialog is only marked as closing. It leaves m_dialogs later, so the
        // empty list is checked after 1.5 seconds.
        Assert.True(exit.IsOnClose);
        Assert.Null(s.App.GetDialog(DialogTypes.OPTIONS_DIALOG));
        s.Seconds(1.5f);
        Assert.Empty(s.App.m_dialogs);
    }
}
