/*
 * Runs the application headless into the map scene and checks the live scene objects there: HUD
 * layout, sprite sets, start-up reports, background and first-entry rules. Many tests go through
 * MapHost, whose beforeMap callback is the place to set Globals or services, as it runs on the
 * level board just before the scene change. Tests that need a saved profile at application start
 * write one to a temporary folder, open their own AppHost on it and clean up in a finally block.
 * Globals is static and shared by the hosts, so values must be set before the map is built and
 * read after it.
 */
using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The map's set-up: its HUD panels, counters and buy buttons on two screens, what stands at once on entry, and the background's tilt.</summary>
public sealed class MapHudTests : IDisposable
{
    /// <summary>
    /// Holds the host of the running test, so that Dispose can close it even when an assertion
    /// throws. It stays null in the cases that open only their own AppHost, which those tests close
    /// themselves.
    /// </summary>
    private MapHost? _host;

    public void Dispose() => _host?.Dispose();

    private static Vector2 Xy(SceneObject o) => new(o.LocalPosition.X, o.LocalPosition.Y);

    /// <summary>
    /// Gives null when the object, its Image or its sprite is missing, so a comparison with an
    /// expected name fails as an ordinary mismatch instead of a null reference.
    /// </summary>
    private static string? SpriteOf(SceneObject? o) => o?.GetComponent<Image>()?.Sprite?.Name;

    private static void AssertScaled(SceneObject o, float s) => Assert.Equal(new Vector3(s, s, 1f), o.LocalScale);

    /// <summary>A picture drawn at its sprite's own size.</summary>
    private static void AssertNativeSize(SceneObject o) => Assert.Equal(o.GetComponent<Image>()!.Sprite!.Size, o.Size);

    /// <summary>A press neither darkens nor greys the button.</summary>
    private static void AssertWhiteTints(SceneObject o)
    {
        var b = o.GetComponent<Button>()!;
        Assert.Equal((Color.White, Color.White, Color.White), (b.HighlightedColor, b.PressedColor, b.DisabledColor));
    }

    /// <summary>
    /// The second row follows from the first with s = 0.75. The panel is 1080 / 0.75 = 1440 wide,
    /// so that it spans 1080 once scaled. The top panel sits 17 x s under the upper edge (960 - 17
    /// = 943, 720 - 12.75 = 707.25) and the bottom one 110 x s above the lower edge (-960 + 110 =
    /// -850, -720 + 82.5 = -637.5).
    /// </summary>
    [Theory]
    // Screen, then the HUD scale, the panels' width and y, the counters' places, the buy areas' x and the reward coins' target.
    [InlineData(1080, 1920, 1f, 1080f, 943f, -850f, -243f, 882f, 223f, 880f, -198f, 53f, 880f)]
    [InlineData(1080, 1440, 0.75f, 1440f, 707.25f, -637.5f, -243f, 661f, 228f, 660f, -209.25f, 134f, 880f)]
    public void The_panels_counters_and_buy_areas_stand_where_the_screen_and_its_scale_put_them(int screenW, int screenH, float s,
        float panelWidth, float topY, float bottomY, float heartsX, float heartsY, float coinsX, float coinsY, float buyHeartsX,
        float coinTargetX, float coinTargetY)
    {
        var h = _host = new MapHost(screen: (screenW, screenH));
        var map = h.Map;
        Assert.Equal(s, Globals.gNeedHudScale);

        var top = map.m_hudUpLayer!.FindChild("hud_top_panel")!;
        var bottom = map.m_hudLayer!.FindChild("hud_bottom_panel")!;
        // Both panels are built alike, from three part sprites and a central element, so one loop
        // covers them. The element's y is in the panel's own units and therefore the same on both
        // screens: -85 is drawn 63.75 below the panel's centre at scale 0.75.
        foreach (var (panel, y, part, element, elementY) in new[]
        {
            (top, topY, "hud_top", "hud_top_element", -85f),
            (bottom, bottomY, "hud_bottom", "hud_bottom_element", 100f),
        })
        {
            Assert.Equal(new Vector2(0f, y), Xy(panel));
            AssertScaled(panel, s);
            Assert.Equal(panelWidth, panel.Size.X);
            Assert.Equal(new[] { part + "_left_part", part + "_middle_part", part + "_right_part" },
                new[] { "left", "middle", "right" }.Select(n => SpriteOf(panel.FindChild(n))));
            var e = panel.FindChild(element)!;
            Assert.Equal(element, SpriteOf(e));
            AssertNativeSize(e);
            Assert.Equal(new Vector2(0f, elementY), Xy(e));
        }

        var hearts = map.m_hudTopHearts!.Owner;
        var coins = map.m_hudTopCoins!.Owner;
        Assert.Same(map.m_hudUpLayer, hearts.Parent);
        Assert.Same(map.m_hudUpLayer, coins.Parent);
        Assert.Equal(new Vector2(heartsX, heartsY), Xy(hearts));
        Assert.Equal(new Vector2(coinsX, coinsY), Xy(coins));
        AssertScaled(hearts, s);
        AssertScaled(coins, s);

        // Invisible areas over the counters; only their plus signs show.
        foreach (var (area, name, x, y, size, plusX) in new[]
        {
            (map.m_buyHeartsButton!, "buy_hearts_button", buyHeartsX, heartsY, new Vector2(325f, 95f), 110f),
            (map.m_buyCoinsButton!, "buy_coins_button", coinsX, coinsY, new Vector2(420f, 95f), 165f),
        })
        {
            Assert.Equal(name, area.Name);
            Assert.Same(map.m_hudUpLayer, area.Parent);
            // The hearts' area is centred 45 x s right of its counter (-243 + 45 = -198, -243 +
            // 33.75 = -209.25), while the coins' area shares its counter's position.
            Assert.Equal(new Vector2(x, y), Xy(area));
            Assert.Equal(size, area.Size);
            AssertScaled(area, s);
            Assert.Equal(0f, area.GetComponent<Image>()!.Color.A);
            Assert.False(area.FindChild("text_label")!.ActiveSelf);
            AssertWhiteTints(area);
            var plus = area.FindChild(CommonFunctions.ButtonAnimChild)!;
            Assert.Equal("plus_button", SpriteOf(plus));
            AssertNativeSize(plus);
            Assert.Equal(new Vector2(plusX, 0f), Xy(plus));
        }
        // The reward coins land 170 x s left of the coins' area, in the dialogs layer's own units.
        var target = map.GetPosToFlyAdCoinIcon();
        // On the small screen (228 - 170 x 0.75) / 0.75 = 134 and 660 / 0.75 = 880; at scale 1 it
        // is simply 223 - 170 = 53. The division is why the comparison is to two decimals.
        Assert.Equal(coinTargetX, target.X, 2);
        Assert.Equal(coinTargetY, target.Y, 2);

        AssertScaled(map.m_beforeBackLayer!, s);
        Assert.Equal(new[] { "BeforeBackLayer", "HudLayer", "HudUpLayer" }, map.m_layersToBlockRaycast.Select(l => l.Name));
        // Every layer, counter and picture the set-up looks for is there.
        Assert.False(h.App.LogContains("Assertion failed"));
    }

    /// <summary>
    /// At scale 1 four buttons are 210 apart and three are 253 apart. On the small screen the gaps
    /// are 225 and 280, and the four stand on whole numbers that are not quite symmetrical: -337
    /// and 338, not -337.5 and 337.5. The y is 100 x s above the lower edge: -960 + 100 = -860,
    /// -720 + 75 = -645.
    /// </summary>
    [Theory]
    // The build (only the vesk build goes without the more-games button), the screen, then the buttons' x from the left and their y.
    [InlineData(false, 1080, 1920, "-315 -105 105 315", -860f)]
    [InlineData(true, 1080, 1920, "-253 0 253", -860f)]
    [InlineData(false, 1080, 1440, "-337 -112 113 338", -645f)]
    [InlineData(true, 1080, 1440, "-280 0 280", -645f)]
    public void The_bottom_bar_spreads_its_buttons_evenly_and_has_the_more_games_button_outside_the_vesk_build(bool vesk, int screenW,
        int screenH, string xs, float y)
    {
        // The build flag is set in beforeMap because the bar is built while the map starts; a
        // change made once the map stands would come too late for the buttons checked here.
        var h = _host = new MapHost(beforeMap: () => Globals.gVeskBuild = vesk, screen: (screenW, screenH));
        var map = h.Map;
        var s = Globals.gNeedHudScale;
        Assert.Equal(vesk, map.m_moreGamesButton == null);
        // Lists the buttons in the order they stand from left to right, to be matched one by one
        // with xs. A null sprite marks the roulette button, whose picture is not checked.
        var bar = new (SceneObject? Button, string Name, string? Sprite)[]
        {
            (map.m_optionsButton, "options_button", "hud_bottom_options"),
            (map.m_moreGamesButton, "more_games_button", "hud_bottom_more_games"),
            (map.m_mapButton, "map_button", "hud_bottom_map"),
            (map.m_rouletteButton, "roulette_button", null),
        }.Where(b => !(vesk && b.Name == "more_games_button")).ToList();
        Assert.Equal(xs.Split(' ').Select(x => new Vector2(float.Parse(x, CultureInfo.InvariantCulture), y)), bar.Select(b => Xy(b.Button!)));
        foreach (var (button, name, sprite) in bar)
        {
            Assert.Equal(name, button!.Name);
            Assert.Same(map.m_hudLayer, button.Parent);
            AssertScaled(button, s);
            AssertWhiteTints(button);
            if (sprite == null) continue;
            Assert.Equal(sprite, SpriteOf(button));
            AssertNativeSize(button);
        }
    }

    /// <summary>
    /// Both ways in must end the same: the controller's three preload fields null, the caustic list
    /// empty and the sprites in place. Only the first start can also prove a hand-over, by
    /// comparing references taken before the map was built.
    /// </summary>
    [Theory]
    // The application started on the map (its start-up preloads the sets) or the map entered from a level.
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_takes_over_the_preloaded_sprite_sets_or_loads_them_by_name_and_lets_go_of_the_caustic_frames(bool firstStart)
    {
        // The frames a level's caustic water left behind.
        static void CausticFramesLeft() => Globals.gCausticSprites.Add(GameResources.LoadSprite("white_pixel")!);
        string? data = null;
        AppHost host;
        Dictionary<string, Sprite>?[] preloads = [];
        if (firstStart)
        {
            data = TestPaths.NewTempFolder("mg-map-start");
            AppHost.SaveProfile(data, u => u.SetFlag("lr_1_1", "3"));
            host = new AppHost(data).Start();
            var started = host.App;
            // Keeps the references now, while the controller still holds them; its fields are null
            // by the time the map is running.
            preloads = [started.m_mapAtlasedImagesFirstStartPreload, started.m_gameboardAtlasedImagesFirstStartPreload, started.m_mapSelectBackAtlasedImagesFirstStartPreload];
            Assert.All(preloads, Assert.NotNull);
            // Puts one sprite in the list, so that the later check for an empty list proves a
            // clearing and not a list that was never filled.
            CausticFramesLeft();
            host.Until(() => host.Board is MapBoard && !host.App.IsTransfertTo() && !host.App.m_inFadeAction, 8f, "the map");
        }
        else host = (_host = new MapHost(beforeMap: CausticFramesLeft)).App;
        try
        {
            var map = Assert.IsType<MapBoard>(host.Board);
            var app = host.App;
            Assert.Empty(Globals.gCausticSprites);
            Assert.Equal(new Dictionary<string, Sprite>?[] { null, null, null },
                new[] { app.m_mapAtlasedImagesFirstStartPreload, app.m_gameboardAtlasedImagesFirstStartPreload, app.m_mapSelectBackAtlasedImagesFirstStartPreload });
            // Handed over, not loaded a second time.
            if (firstStart)
                Assert.All(new[] { map.m_mapAtlasedImages, map.m_gameboardAtlasedImages, map.m_mapSelectBackAtlasedImages }.Zip(preloads),
                    p => Assert.Same(p.Second, p.First));
            var top = map.m_hudUpLayer!.FindChild("hud_top_panel")!;
            Assert.Equal("hud_top_left_part", SpriteOf(top.FindChild("left")));
            Assert.Equal("hud_top_element", SpriteOf(top.FindChild("hud_top_element")));
            map.EnableSelectBackMode();
            host.Seconds(0.6f);
            Assert.Equal("back", SpriteOf(map.m_beforeBackLayer!.FindChild("back")!.FindChild("back_up")));
        }
        finally
        {
            // Only the first-start path is cleaned up here. On the other path the host belongs to
            // _host, and disposing it here as well would dispose it twice.
            if (data != null)
            {
                host.Dispose();
                TestPaths.DeleteFolder(data);
            }
        }
    }

    /// <summary>
    /// The scripted HTTP service and the event count go in just before the scene change, so the
    /// figures cover the map's start and leave out what the level board did.
    /// </summary>
    [Fact]
    public void Each_start_reports_the_map_and_the_inventory_fetches_a_logged_in_players_cloud_copy_and_keeps_the_coin_layer_off()
    {
        ScriptedHttp? http = null;
        var analytics = 0;
        // Reads the log file afresh on each call, so a count taken earlier can be used to skip the
        // older events.
        IReadOnlyList<ServiceEvent> Events() => EventLog.ReadFile(((LocalEventAnalytics)Runtime.Current.Services.Analytics).Events.Path);
        var h = _host = new MapHost(beforeMap: () =>
        {
            var services = Runtime.Current.Services;
            services.Http = http = new ScriptedHttp(services.Callbacks);
            services.ServerBaseAddress = "http://127.0.0.1:9/";
            Globals.gFacebookId = "player_1";
            Globals.gWasLoadedProgressFromFb = false;
            // A copy no further than the profile: nothing to merge.
            http.Replies.Enqueue(ScriptedHttp.Text("{\"level\":0}"));
            analytics = Events().Count;
        });
        var reported = Events().Skip(analytics).Select(e => e.Name).ToList();
        Assert.Single(reported, n => n == "map_started");
        Assert.Single(reported, n => n == "inventory_count");
        var load = Assert.Single(http!.Posts);
        Assert.Contains("load_mobile.php", load.Url, StringComparison.Ordinal);
        Assert.Equal("player_1", load.Fields["user_id"]);

        // The layer that carries reward coins over the dialogs waits switched off.
        var over = h.App.Runtime.Scenes.Roots.Single(o => o.Name == "OverDlgFadeObj");
        Assert.Same(over, h.Map.m_overDlgFadeImage);
        Assert.False(over.ActiveSelf);
    }

    /// <summary>
    /// The pulse takes about 0.2 s: up to 1.1 in the first 0.1 s, back to 1 in the second. Samples
    /// fall at 0.05, 0.1, 0.15 and 0.21 s; the last step is 0.06 so that it lies just past the end,
    /// where the scale must be exactly 1.
    /// </summary>
    [Fact]
    public void The_coin_icon_pulses_to_one_point_one_and_back_when_the_reward_coins_land()
    {
        var h = _host = new MapHost();
        var coin = h.Map.m_hudTopCoins!.m_coin!;
        h.Map.EndFlyCoinsToHud();
        h.App.Seconds(0.05f);
        Assert.InRange(coin.LocalScale.X, 1.01f, 1.09f);
        h.App.Seconds(0.05f);
        Assert.Equal(1.1f, coin.LocalScale.X, 2);
        h.App.Seconds(0.05f);
        Assert.InRange(coin.LocalScale.X, 1.01f, 1.09f);
        h.App.Seconds(0.06f);
        Assert.Equal(Vector3.One, coin.LocalScale);
    }

    [Fact]
    public void On_entry_the_side_buttons_stand_in_place_at_once_the_chest_shows_its_count_and_the_top_hud_is_shifted()
    {
        var task = new GameTask();
        Assert.True(task.LoadFromSerializedString("cl_1_7_70_5_7390"));
        // An empty last level: the host stops on the frame the set-up ran.
        var h = _host = new MapHost(new Dictionary<string, string> { ["chest_stars"] = "19", ["last_enabled_offer"] = CommonFunctions.StarterSku },
            new LastLevelInfo(), () =>
            {
                Globals.gActiveTask = task;
                Globals.gActiveOffer = new OfferInfo { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 1000f };
                Globals.gSafeAreaHudShift = 50;
            }, (1080, 1440));
        var map = h.Map;
        float s = Globals.gNeedHudScale, W = Globals.gGameWidth, H = Globals.gGameHeight;
        Assert.Equal(0.75f, s);
        // A positive shift lowers the upper layer by the same amount, here 50, not multiplied by s
        // = 0.75; the lower layer stays.
        Assert.Equal(-50f, map.m_hudUpLayer!.LocalPosition.Y);
        Assert.Equal(0f, map.m_hudLayer!.LocalPosition.Y);

        var offer = map.m_activeOfferButton!;
        // Flush with the right edge: half the drawn width in from W / 2. In height it is half the
        // drawn height and a further 420 x 0.75 = 315 under the top edge.
        Assert.Equal(new Vector2(W / 2 - 0.5f * offer.Size.X * s, H / 2 - 0.5f * offer.Size.Y * s - 420f * s), Xy(offer));
        var button = map.m_taskButton!;
        // Stands 110 x 0.75 = 82.5 further left than a flush button would, with its upper side 400
        // + 280 = 680 units, drawn as 510, under the top edge.
        Assert.Equal(new Vector2(W / 2 - 0.5f * button.Size.X * s - 110f * s, H / 2 - 0.5f * button.Size.Y * s - 400f * s - 280f * s),
            Xy(button));

        Assert.Equal("19/20", map.m_chestButton!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        Assert.True(map.m_chestIconAnimator!.IsTriggerSet("chest_stay"));
        // The same place half a second later rules out a slide-in: a button still on its way would
        // have moved.
        h.App.Seconds(0.5f);
        Assert.Equal(new Vector2(W / 2 - 0.5f * offer.Size.X * s, H / 2 - 0.5f * offer.Size.Y * s - 420f * s), Xy(offer));
    }

    /// <summary>
    /// The three rows reach the background by different paths: built on arrival from the level
    /// board, built at application start, and exchanged on a running map.
    /// </summary>
    [Theory]
    // Location 1, whose places the level board took already; location 2 entered first, and switched to.
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void A_tilt_of_the_device_moves_the_background_at_once(int location, bool switched)
    {
        // On a screen narrower than the picture the background has room to drift.
        string? data = null;
        AppHost app;
        if (location == 2 && !switched)
        {
            data = TestPaths.NewTempFolder("mg-map-tilt");
            AppHost.SaveProfile(data, u => LocationTwoOpen(u, "3", "2"));
            app = LocationTwoRoadTests.OpenMap(data, 864, 1920);
        }
        else app = (_host = new MapHost(screen: (864, 1920))).App;
        try
        {
            var map = Assert.IsType<MapBoard>(app.Board);
            app.Seconds(1f);
            if (switched) map.SetActiveBackId(2);
            app.Frames(1);
            Assert.Equal(location, map.m_activeBackId);
            var back = map.m_mapBackObj!;
            // Keyed by name, so the children's names must differ, or ToDictionary throws.
            var before = back.Children.ToDictionary(c => c.Name, c => c.LocalPosition);
            app.Host.Tilt(new Vector3(0.3f, 0.3f, -0.9f));
            app.Frames(1);
            Assert.Contains(back.Children, c => c.LocalPosition != before[c.Name]);
            Assert.False(map.m_gyroCahnged);
        }
        finally
        {
            if (data != null)
            {
                app.Dispose();
                TestPaths.DeleteFolder(data);
            }
        }
    }

    [Fact]
    public void The_background_follows_the_row_a_quarter_second_late_drifting_left_towards_the_later_levels()
    {
        var h = _host = new MapHost(screen: (864, 1920));
        var map = h.Map;
        h.App.Seconds(1f);
        var back = map.m_mapBackObj!.FindChild("back")!;
        var start = back.LocalPosition.X;
        map.SetBackShiftByLevelId(8, true);
        // At 0.2 s the quarter-second delay is still running, so X must be exactly the starting
        // value; at 0.4 s the drift has begun.
        h.App.Seconds(0.2f);
        Assert.Equal(start, back.LocalPosition.X);
        h.App.Seconds(0.2f);
        Assert.True(back.LocalPosition.X < start);
        h.App.Seconds(4f);
        var far = back.LocalPosition.X;
        map.SetBackShiftByLevelId(1, true);
        h.App.Seconds(4f);
        Assert.True(back.LocalPosition.X > far);
    }

    /// <summary>A profile with location 1 won and its end chest taken, so location 2 is the furthest open one.</summary>
    private static void LocationTwoOpen(User u, string? levelOne, string? presented)
    {
        for (var level = 1; level <= 21; level++) u.SetFlag($"lr_1_{level}", "3");
        u.SetFlag("level_chest", "1");
        u.SetFlag("update_str", "503");
        // Null leaves the flag unset, which is a case of its own and is tested apart from "0".
        if (levelOne != null) u.SetFlag("lr_2_1", levelOne);
        if (presented != null) u.SetFlag("location_presentation", presented);
    }

    /// <summary>
    /// Two runs follow each other. The first application is disposed by its using block before
    /// MapHost starts the second, because both work on the static Globals.
    /// </summary>
    [Fact]
    public void The_first_entry_shows_the_furthest_open_location_and_an_entry_from_a_level_shows_the_one_played()
    {
        var data = TestPaths.NewTempFolder("mg-map-entry");
        try
        {
            AppHost.SaveProfile(data, u => LocationTwoOpen(u, "3", null));
            using (var app = LocationTwoRoadTests.OpenMap(data))
            {
                var map = Assert.IsType<MapBoard>(app.Board);
                Assert.Equal(2, map.m_activeBackId);
                Assert.Equal(2, Globals.gMapBackdId);
                var layer = map.m_backLayer!;
                Assert.Equal("BackLayerTransfered", layer.Name);
                Assert.True(layer.IsPersistent);
                Assert.Equal("map_back_02", map.m_mapBackObj!.Name);
                Assert.Same(layer, map.m_mapBackObj.Parent);
                // The background preloaded at start-up is the one shown, and the controller lets go of it.
                Assert.Null(app.App.m_mapBackPrefabFirstStartPreload);
                Assert.False(app.LogContains("was not preloaded"));
            }

            // Back from level 3 of location 1: location 1 and its plain background, though location 2 is open.
            var won = Enumerable.Range(1, 21).ToDictionary(l => $"lr_1_{l}", _ => "3");
            won["level_chest"] = "1";
            // Location 2 is open in this profile too, so it is the last level's m_mapBackId that
            // brings the map back to 1. The callback makes sure the dark fade exists on the level
            // board; without that the later null check would prove nothing.
            var h = _host = new MapHost(won, new LastLevelInfo { m_mapBackId = 1, m_levelId = 3, m_prevResult = 3, m_nowResult = 3 },
                () => Assert.NotNull(SceneObject.FindByName("map_dark_fade")));
            Assert.Equal(1, h.Map.m_activeBackId);
            Assert.Equal(1, Globals.gMapBackdId);
            Assert.Equal("map_back_01", h.Map.m_mapBackObj!.Name);
            // The level's darkening of the background is gone, not just taken off it.
            h.App.Frames(1);
            Assert.Null(h.App.Host.Find("map_dark_fade"));
        }
        finally { TestPaths.DeleteFolder(data); }
    }

    /// <summary>
    /// The banner needs both halves: no result above zero on level 1 of location 2, and a last
    /// presented location other than 2. The two false rows break one half each.
    /// </summary>
    [Theory]
    // Level 1 of location 2's result (none: never played), the location last presented, whether the banner shows.
    [InlineData(null, null, true)]
    [InlineData("0", null, true)]
    [InlineData("1", null, false)]
    [InlineData(null, "2", false)]
    [InlineData(null, "1", true)]
    public void A_location_is_presented_once_and_only_while_its_first_level_holds_no_result_above_zero(string? levelOne, string? presented, bool shows)
    {
        var data = TestPaths.NewTempFolder("mg-map-entry");
        try
        {
            AppHost.SaveProfile(data, u => LocationTwoOpen(u, levelOne, presented));
            using var app = LocationTwoRoadTests.OpenMap(data);
            var map = Assert.IsType<MapBoard>(app.Board);
            Assert.Equal(2, map.m_activeBackId);
            Assert.Equal(shows, map.m_locationPresentationProccess);
            // When the banner shows, the map has already recorded location 2; otherwise the flag
            // keeps its old value, and an unset flag reads as an empty string.
            Assert.Equal(shows ? "2" : presented ?? "", app.App.m_user.GetFlag("location_presentation"));
        }
        finally { TestPaths.DeleteFolder(data); }
    }

    [Fact]
    public void A_carried_background_layer_with_no_background_is_reported_and_the_map_still_builds()
    {
        var h = _host = new MapHost(lastPlayed: new LastLevelInfo(), beforeMap: () =>
        {
            // ToList takes a copy, since SetParent changes the Children collection being walked.
            foreach (var c in SceneObject.FindByName("BackLayerTransfered")!.Children.ToList()) c.SetParent(null, false);
        });
        var map = h.Map;
        Assert.Null(map.m_mapBackObj);
        Assert.True(h.App.LogContains("The carried background layer is empty"));
        Assert.Equal(1, map.m_activeBackId);
        Assert.NotEmpty(map.m_selectLevelButtons);
        h.App.Seconds(1f);
        Assert.NotNull(map.m_chestButton);
    }

    [Fact]
    public void The_map_scene_puts_its_black_bars_away()
    {
        var h = _host = new MapHost();
        // Found only while active: the scene's own layer is there but switched off.
        Assert.Null(SceneObject.FindByName("BlackBarsLayer"));
        Assert.Contains(h.App.Runtime.Scenes.Roots, o => o.Name == "BlackBarsLayer" && !o.ActiveSelf);
    }

    [Fact]
    public void A_social_login_hides_the_options_buttons_badge()
    {
        var h = _host = new MapHost();
        var badge = h.Map.m_optionsButton!.FindChild(BaseBoard.FbBadgeName);
        // The pattern is false for a missing badge as well as for a hidden one, so either state
        // agrees with a login button that should not be visible.
        Assert.Equal(h.App.App.IsFbLoginButtonShouldBeVisible(), badge is { ActiveSelf: true });
        if (badge == null) return;
        h.Map.HideFBIconOnOptionsButton();
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_first_entry_without_the_preloaded_background_loads_it_and_reports_it()
    {
        var data = TestPaths.NewTempFolder("mg-map-entry");
        try
        {
            AppHost.SaveProfile(data, u => LocationTwoOpen(u, "3", "2"));
            using var app = new AppHost(data).Start();
            // Has to be cleared after Start and before the map is built, since the map's start is
            // where the preloaded background is used.
            app.App.m_mapBackPrefabFirstStartPreload = null;
            app.Until(() => app.Board is MapBoard && !app.App.IsTransfertTo(), 8f, "the map");
            var map = (MapBoard)app.Board!;
            Assert.Equal("map_back_02", map.m_mapBackObj!.Name);
            Assert.True(app.LogContains("Background map_back_02 was not preloaded"));
        }
        finally { TestPaths.DeleteFolder(data); }
    }
}
