/*
 * Checks what start-up leaves behind, by two routes. AppHost runs the whole game over a temporary
 * data folder, so a profile saved by one run is there for the next; GameTestRuntime gives a bare
 * controller on which single start-up methods are called directly. Results are read from the
 * controller's fields, the engine's services and the static Globals. Because Globals is shared, a
 * helper that opens a host disposes the one before it first. Whatever start-up must find, such as
 * a saved flag, a clock or a service's state, has to be in place before Start is called.
 */
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Core;

/// <summary>What the controller's creation and start-up leave, played headless from the loading scene.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder carries a profile
    /// between starts within one case and not from one case to another.
    /// </summary>
    private readonly string _data = TestPaths.NewTempFolder("mg-core-startup");
    private AppHost? _app;

    /// <summary>
    /// Starts the game over this case's folder and hands back the running host. The class keeps
    /// ownership: the next open or Dispose ends it, so callers don't dispose it.
    /// </summary>
    private AppHost Open(string appId = "com.kestrelworks.meadowglass", int width = 1080, int height = 1920)
    {
        _app?.Dispose();
        _app = new AppHost(_data, screenWidth: width, screenHeight: height, appId: appId).Start();
        return _app;
    }

    /// <summary>
    /// The host goes before the folder, since it was opened over that folder and may still use it
    /// while closing.
    /// </summary>
    public void Dispose()
    {
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>
    /// The last row holds both words: "vesk" in the middle of an identifier that ends in ".amazon"
    /// still gives the Amazon build alone.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Identifiers => new()
    {
        // application identifier -> Amazon build, vesk build, the build's name (the default build alone starts its ads and second analytics)
        { "com.kestrelworks.meadowglass", false, false, "default" },
        { "com.kestrelworks.meadowglass.amazon", true, false, "amazon" },
        { "com.kestrelworks.meadowglass.vesk", false, true, "vesk" },
        { "com.vesk.meadowglass.amazon", true, false, "amazon" },
    };

    [Theory, MemberData(nameof(Identifiers))]
    public void The_store_build_comes_from_the_identifier_and_only_the_default_build_starts_its_ads_and_second_analytics(string appId, bool amazon, bool vesk, string name)
    {
        var a = Open(appId);
        Assert.Equal((amazon, vesk), (Globals.gAmazonBuild, Globals.gVeskBuild));
        Assert.Equal(name, GameApp.StoreBuildName);
        var defaultBuild = !amazon && !vesk;
        Assert.Equal(defaultBuild, a.App.m_rewardedAd != null);
        Assert.Equal(defaultBuild, a.App.m_interstitialAd != null);
        // The ads exist as soon as Start returns, but the analytics flag is read only after two
        // frames have run.
        a.Frames(2);
        Assert.Equal(defaultBuild, Globals.gFirebaseReadyToUse);
    }

    [Fact]
    public void Start_up_sets_the_frame_rate_the_gyroscope_the_resolution_the_fonts_and_the_preloads()
    {
        var a = Open(width: 720, height: 1280);
        Assert.Equal(100, Time.TargetFrameRate);
        Assert.True(Input.GyroEnabled);
        var screen = a.Runtime.Screen;
        // Compared with the size the game worked out for itself in Globals, not with the 720 x
        // 1280 passed in.
        Assert.Equal((Globals.gGameWidth, Globals.gGameHeight), screen.RequestedResolution);
        Assert.True(screen.FullScreen);

        var fonts = new[] { Globals.gDialogsFont, Globals.gSimpleFont, Globals.gDigitsFont, Globals.gNamesFont, Globals.gIslandNamesFont };
        // A font that failed to load shows up as a null in the list, so the failure message tells
        // which one is missing. The order of names follows the order of the fields above.
        Assert.Equal(new[] { "dialogs_font", "simple_font", "digits_font", "names_font", "island_names_font" }, fonts.Select(f => f?.Name));

        Assert.Equal("buy_cards_dialog", a.App.m_buyCardsDialogPrefab?.Name);
        Assert.Equal("fairy_start", a.App.m_fairyStartObj?.Name);
        Assert.NotNull(a.App.m_globalFadeTipsSprite);
        Assert.NotEmpty(a.App.m_tipsAtlasedImages!);
    }

    /// <summary>
    /// A fixed closing time in UTC makes the time away an exact difference, with no dependence on
    /// the machine's clock.
    /// </summary>
    private static readonly DateTime Closed = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A start over the data folder with the tamper-resistant clock standing at <paramref name="now"/>.</summary>
    private AppHost OpenAt(DateTime now)
    {
        // The clock is swapped between construction and Start, because start-up itself works out
        // the time away and must already see the given time.
        _app?.Dispose();
        _app = new AppHost(_data);
        _app.Runtime.Services.Clock = Engine.Services.LocalSecureClock.Manual(now);
        return _app.Start();
    }

    /// <summary>Plays a first run that leaves the profile as <paramref name="profile"/> sets it and closes at <see cref="Closed"/>.</summary>
    private void CloseWith(Action<User> profile)
    {
        // The profile is changed after start-up, so nothing set here is touched by this run's own
        // restoring. Save writes it out before the host goes, and clearing the field keeps the
        // next OpenAt from disposing the same host again.
        var first = OpenAt(Closed);
        profile(first.App.m_user);
        first.App.m_user.Save(false);
        first.Dispose();
        _app = null;
    }

    [Fact]
    public void A_start_restores_the_saved_task_adventure_offer_and_ad_prizes_and_catches_up_the_time_away_once()
    {
        CloseWith(u =>
        {
            u.m_timeToFreeSpin = 20000f;
            u.m_inGameTime = 50;
            Globals.gActiveTask = new GameTask { m_type = GameTaskType.COLLECT_STARS, m_need = 10, m_activeTimeLeft = 9999f };
            u.SetFlag("adventure_levels", "3_1_4_1_3_2_4_3_3_4_4_5");
            Globals.gActiveOffer = new OfferInfo { m_sku = "com.kestrelworks.meadowglassstoreoffer1", m_workTimeLeft = 5000f };
            Globals.gStoreAdPanleInfo!.m_activeOfferId = 3;
        });

        // One hour later, so each running timer should lose 3600 seconds.
        var a = OpenAt(Closed.AddHours(1));
        var u = a.App.m_user;

        // 20000 - 3600 = 16400, with 0.1 s allowed for time that passes during the start. Taking
        // the hour off twice would give 12800 and not taking it off 20000, both outside the range.
        Assert.InRange(u.m_timeToFreeSpin, 20000f - 3600f - 0.1f, 20000f - 3600f);
        // The time away is no play time.
        Assert.Equal(50, u.m_inGameTime);
        var task = Assert.IsType<GameTask>(Globals.gActiveTask);
        Assert.Equal(10, task.m_need);
        Assert.InRange(task.m_activeTimeLeft, 9999f - 3600f - 0.1f, 9999f - 3600f);
        Assert.NotNull(Globals.gActiveAdventure);
        Assert.InRange(Globals.gActiveOffer!.m_workTimeLeft, 5000f - 3600f - 0.1f, 5000f - 3600f);
        Assert.Equal(3, Globals.gStoreAdPanleInfo!.m_activeOfferId);
        // The flag counts starts: the run inside CloseWith made it 1 and this one makes it 2.
        Assert.Equal(2, u.GetIntFlag("after_more_games", 0));
    }

    /// <summary>
    /// An empty task flag means no task and no complaint, while "cs_1_4" is too short to load and
    /// is reported. With no saved ad prizes the step is 1; in the last row it is the 3 that opens
    /// the string.
    /// </summary>
    [Theory]
    // saved task, adventure levels, ad prizes -> a task runs, an adventure runs, the ad prizes' step, a soft assertion
    [InlineData("", "", "", false, false, 1, false)]
    [InlineData("cs_1_4", "", "", false, false, 1, true)]
    [InlineData("cs_1_4_10_1_99", "3_1_4_1_3_2_4_3_3_4_4_5", "3|61|2030_5_1|coins|100|hearts|-2||0||0||0", true, true, 3, false)]
    public void The_saved_features_come_back_only_from_their_flags(string task, string adventure, string adPrizes,
        bool taskRuns, bool adventureRuns, int adStep, bool asserted)
    {
        using var rt = new GameTestRuntime();
        // The flags are set after Load, so they are what the three restoring calls below find,
        // whatever the loaded profile held.
        rt.User.Load();
        rt.User.SetFlag("task_info", task);
        // The string is a run of key and value pairs: "3_1_4_1_3_2" reads as (3, 1), (4, 1), (3,
        // 2). Keys repeat, so order and repeats must both survive for the joined levels to match
        // below.
        rt.User.SetFlag("adventure_levels", adventure);
        rt.User.SetFlag("ad_panel_info", adPrizes);

        rt.App.EnableActiveTaskAfterLoad();
        rt.App.CreateAdventureAfterLoad();
        rt.App.InitStoreAdPanelInfoAfterLoad();

        Assert.Equal(taskRuns, Globals.gActiveTask != null);
        Assert.Equal(adventureRuns, Globals.gActiveAdventure != null);
        // The adventure goes on with the levels it saved.
        if (adventureRuns) Assert.Equal(adventure, string.Join("_", Globals.gActiveAdventure!.m_adventureLevels.Select(p => $"{p.Key}_{p.Value}")));
        Assert.Equal(adStep, Globals.gStoreAdPanleInfo!.m_activeOfferId);
        // Rows that expect no complaint demand a count of zero, so an assertion from any of the
        // three calls fails them.
        if (asserted) Assert.True(rt.LogContains("The saved timed task does not load"));
        else Assert.Equal(0, rt.AssertionCount);
    }

    [Fact]
    public void A_global_fade_without_an_image_is_asserted_and_still_sized()
    {
        using var rt = new GameTestRuntime();
        (Globals.gGameWidth, Globals.gGameHeight, Globals.gLowResolutionScale) = (1080, 1920, 1f);
        // The object has the name the controller looks for but no Image component, which is the
        // case under test.
        var fade = new SceneObject(GameApp.GlobalFadeName);

        rt.App.FindGlobalFade(false);

        Assert.Null(rt.App.m_globalFade);
        Assert.True(rt.LogContains("GlobalFade has no image"));
        // 1080 / 1 + 4 = 1084 and 1920 / 1 + 4 = 1924: the size is set on the object itself, so it
        // doesn't depend on the image.
        Assert.Equal(new System.Numerics.Vector2(1084f, 1924f), fade.Size);
    }

    [Theory]
    // Start-up sizes and scales it; the loading board, making it persistent, sizes it only.
    [InlineData(false)]
    [InlineData(true)]
    public void The_global_fade_covers_the_canvas_in_low_resolution_units(bool makePersistent)
    {
        using var rt = new GameTestRuntime();
        (Globals.gGameWidth, Globals.gGameHeight, Globals.gLowResolutionScale) = (540, 960, 0.5f);
        var fade = new SceneObject(GameApp.GlobalFadeName);
        var image = fade.AddComponent<Engine.UI.Image>();

        rt.App.FindGlobalFade(makePersistent);

        Assert.Same(image, rt.App.m_globalFade);
        // 540 / 0.5 + 4 = 1084 and 960 / 0.5 + 4 = 1924. At a scale of 0.5 that covers 542 x 962,
        // a little more than the 540 x 960 screen on every side.
        Assert.Equal(new System.Numerics.Vector2(540 / 0.5f + 4, 960 / 0.5f + 4), fade.Size);
        Assert.Equal(makePersistent ? System.Numerics.Vector3.One : new System.Numerics.Vector3(0.5f, 0.5f, 1f), fade.LocalScale);
        Assert.Equal(makePersistent, fade.IsPersistent);
        Assert.Equal(0, rt.AssertionCount);
    }

    [Fact]
    public void On_a_small_screen_start_up_leaves_the_global_fade_scaled_down_to_cover_the_canvas()
    {
        // Runs the real start-up instead of calling FindGlobalFade, so the 0.5 scale has to come
        // from the screen size: 540 is half of 1080.
        Open(width: 540, height: 960);
        Assert.Equal(0.5f, Globals.gLowResolutionScale);

        var fade = SceneObject.FindByName(GameApp.GlobalFadeName)!;
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1f), fade.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(540 / 0.5f + 4, 960 / 0.5f + 4), fade.Size);
    }

    [Fact]
    public void A_missing_global_fade_is_a_soft_assertion()
    {
        // No scene object with the fade's name is created, so the search comes back empty.
        using var rt = new GameTestRuntime();
        rt.App.FindGlobalFade(false);
        Assert.Null(rt.App.m_globalFade);
        Assert.True(rt.LogContains("Global fade object not found!"));
    }

    [Theory]
    // level 1-1's result -> the map's resources are preloaded at start-up
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void The_map_is_preloaded_at_start_up_once_level_one_is_won(string? firstResult, bool preloaded)
    {
        // The null row saves no profile at all and start-up begins with an empty folder; "0" is a
        // saved result that still doesn't count as a win.
        if (firstResult != null) AppHost.SaveProfile(_data, u => u.SetFlag("lr_1_1", firstResult));
        var a = Open();
        // When nothing is preloaded the expected name is null, which the null-conditional read
        // gives for a prefab that was never loaded.
        Assert.Equal(preloaded ? "map_back_01" : null, a.App.m_mapBackPrefabFirstStartPreload?.Name);
        Assert.Equal(preloaded, a.App.m_mapAtlasedImagesFirstStartPreload != null);
        Assert.Equal(preloaded, a.App.m_gameboardAtlasedImagesFirstStartPreload != null);
        Assert.Equal(preloaded, a.App.m_mapSelectBackAtlasedImagesFirstStartPreload != null);
    }

    [Theory]
    // level 1-1's result -> the first scene the loading board asks for
    [InlineData(null, "game")]
    [InlineData("0", "game")]
    [InlineData("1", "map")]
    [InlineData("3", "map")]
    public void The_loading_board_opens_the_map_once_level_one_holds_a_result_above_0(string? firstResult, string scene)
    {
        if (firstResult != null) AppHost.SaveProfile(_data, u => u.SetFlag("lr_1_1", firstResult));
        var a = Open();
        // The scene name stays empty until the loading board asks for one, so the test runs frames
        // until then and fails after the limit. The "3" row shows that any result above 0 counts,
        // not just 1.
        a.Until(() => a.App.m_loadingScene != "", 5f, "a first scene asked for");
        Assert.Equal(scene, a.App.m_loadingScene);
    }

    [Fact]
    public void A_level_asked_for_before_the_controller_started_is_asserted_and_changes_nothing()
    {
        using var rt = new GameTestRuntime();
        var board = new SceneObject("LoadingBoard").AddComponent<LoadingBoard>();
        // Clearing the static reference puts the board where it would be before the controller
        // started. The two ids are set to -1, which differs from the 5 and 3 asked for, so a write
        // to either would show.
        Globals.gGameApp = null;
        (Globals.gMapBackdId, Globals.gGameBoardId) = (-1, -1);

        board.EnterLevel(5, 3);

        Assert.True(rt.LogContains("A level was asked for before the controller started"));
        Assert.Equal((-1, -1), (Globals.gMapBackdId, Globals.gGameBoardId));
        // The request to load a scene is still standing and no back layer was handed over, so the
        // call gave up before touching either.
        Assert.True(board.m_needLoadScene);
        Assert.Null(SceneObject.FindByName("BackLayerTransfered"));
    }

    [Theory]
    // screen -> the splash's size: its own shape, covering the canvas
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 2400, 1080, 1920)] // a canvas of 864 x 1920: the height decides
    [InlineData(1200, 1920, 1080, 1920)] // 1080 x 1728: the width decides
    [InlineData(720, 1280, 720, 1280)]
    public void The_splash_keeps_its_shape_and_covers_the_canvas(int width, int height, float splashWidth, float splashHeight)
    {
        var a = Open(width: width, height: height);
        a.Until(() => a.App.m_board is LoadingBoard { m_inited: true }, 5f, "the loading board");
        // Every expected size keeps the 9 to 16 shape. On a canvas of 864 x 1920 a splash fitted
        // to the width would be only 864 x 1536 and leave gaps, so it becomes 1080 x 1920 and
        // hangs over at the sides.
        Assert.Equal(new System.Numerics.Vector2(splashWidth, splashHeight), a.Host.Find("Splash")!.Size);
    }

    [Fact]
    public void The_camera_settings_give_the_main_and_an_extra_camera_the_games_half_height()
    {
        using var rt = new GameTestRuntime();
        Globals.gCameraSize = 480;
        var main = new SceneObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        var extra = new SceneObject("Extra Camera").AddComponent<Engine.Rendering.Camera>();
        // Makes sure the first camera really is the main one: only the extra camera is passed to
        // the call, so the main one has to be found through Camera.Main.
        Assert.Same(main, Engine.Rendering.Camera.Main);

        rt.App.ApplayCameraSettings(extra);

        Assert.Equal((480f, 480f), (main.OrthographicSize, extra.OrthographicSize));
    }

    [Fact]
    public void Start_up_registers_push_clears_the_scheduled_notices_and_starts_the_social_sdk()
    {
        _app = new AppHost(_data);
        var services = _app.Runtime.Services;
        // A notice is planted before Start, so an empty schedule afterwards proves that start-up
        // cleared it.
        services.Notifications.Schedule(new Engine.Services.LocalNotification(600, "t", "left over"));
        var social = (Engine.Services.LocalSocialService)services.Social;

        _app.Start();
        Assert.True(services.Push.Enabled);
        Assert.Empty(services.Notifications.Scheduled);
        // Push and the schedule are settled when Start returns; the social SDK is checked only
        // after frames have run.
        _app.Frames(2);
        Assert.True(social.IsInitialized);
    }

    [Fact]
    public void A_social_sdk_already_up_hears_of_the_app_on_creation_and_again_at_start_up()
    {
        _app = new AppHost(_data);
        var services = _app.Runtime.Services;
        var social = (Engine.Services.LocalSocialService)services.Social;
        social.Initialize(() => { });
        // Initialize only asks for the SDK; pumping the services completes it, so it is already up
        // when the controller is created.
        services.Pump();
        Assert.True(social.IsInitialized);

        _app.Start();

        // One activation comes from the controller's creation and one from its start-up.
        Assert.Equal(2, social.ActivationCount);
    }

    [Fact]
    public void Start_up_holds_a_device_that_turns_every_way_to_portrait_both_ways_up()
    {
        _app = new AppHost(_data);
        var screen = _app.Runtime.Screen;
        // All four ways are allowed beforehand, so the test sees start-up take the two landscape
        // ones away and keep both portrait ones.
        screen.AllowedOrientations = ScreenOrientation.Portrait | ScreenOrientation.PortraitUpsideDown
            | ScreenOrientation.LandscapeLeft | ScreenOrientation.LandscapeRight;

        _app.Start();

        Assert.Equal(ScreenOrientation.Portrait | ScreenOrientation.PortraitUpsideDown, screen.AllowedOrientations);
    }

    [Fact]
    public void The_restored_profile_is_written_at_once_with_this_start_counted()
    {
        using var rt = new GameTestRuntime();
        rt.User.Load();
        // With no save pending and no time since the last one, what is found in the stored text
        // must have been written by the call itself.
        rt.User.m_needSave = false;
        Globals.gDeltaTimeFromLastSave = 0f;

        rt.App.MakeActionsAfterUserWasLoaded();

        Assert.False(rt.User.m_needSave);
        Assert.Contains("after_more_games", Engine.Storage.Prefs.GetString(User.SavePrefKey), StringComparison.Ordinal);
    }

    [Fact]
    public void The_lose_fairy_is_loaded_when_the_game_board_asks_and_kept()
    {
        using var rt = new GameTestRuntime();
        Assert.Null(rt.App.m_fairyLoseObj);
        rt.App.LoadFairyLoseObj();
        var fairy = rt.App.m_fairyLoseObj;
        Assert.Equal("fairy_lose", fairy?.Name);
        // The second call must keep the object already held, which Assert.Same checks by reference
        // and not by name.
        rt.App.LoadFairyLoseObj();
        Assert.Same(fairy, rt.App.m_fairyLoseObj);
    }
}
