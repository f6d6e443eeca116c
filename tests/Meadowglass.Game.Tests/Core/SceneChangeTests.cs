using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Core;

/// <summary>Start-up from the loading board and the scene changes behind the global fade, played headless.</summary>
public sealed class SceneChangeTests : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-core-tests");
    private AppHost? _app;

    private AppHost Open()
    {
        _app?.Dispose();
        _app = new AppHost(_data).Start();
        return _app;
    }

    public void Dispose()
    {
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>A profile whose level 1 of location 1 is won, saved in the data folder.</summary>
    private void SaveProfileWithFirstLevelWon() => AppHost.SaveProfile(_data, u => u.SetFlag("lr_1_1", "3"));

    /// <summary>Plays from the loading board until the new board's start action has begun fading the screen in.</summary>
    private AppHost StartedOn(string scene)
    {
        var a = _app ?? Open();
        a.Until(() => a.Runtime.Scenes.CurrentScene == scene, 3f, $"scene {scene} loaded");
        a.Until(() => a.App.m_inFadeAction && a.App.FadeAlpha < 1f, 1f, "start action fades in");
        return a;
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Back_keys_and_taps_while_loading_are_dropped_quietly_and_the_first_board_comes(bool firstLevelWon, bool back, bool tap)
    {
        if (firstLevelWon) SaveProfileWithFirstLevelWon();
        var a = new AppHost(_data);
        _app = a;
        Assert.True(a.Host.LoadScene("loading"));
        // From the very first frame, every frame of the loading scene gets the input.
        for (var frame = 0; frame < 600 && a.Runtime.Scenes.CurrentScene == "loading"; frame++)
        {
            if (back) a.Host.BackKey();
            if (tap) a.Host.PointerDown(540, 960 + frame % 7);
            a.Frames(1);
            if (tap) a.Host.PointerUp(540, 960 + frame % 7);
        }
        var next = firstLevelWon ? BoardType.MAP_BOARD : BoardType.GAME_BOARD;
        a.Until(() => a.Board?.m_type == next, 5f, $"the {next} after the loading scene");
        Assert.Empty(a.Runtime.LogSink.Lines.Where(l => l.Message.Contains("Assertion failed", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.Empty(a.App.m_dialogs);
    }

    [Fact]
    public void A_fresh_profile_covers_the_loading_board_and_enters_level_one_of_location_one()
    {
        var a = Open();
        Assert.Equal(BoardType.LOADING_BOARD, a.Board?.m_type);
        Assert.Equal(1f, a.App.FadeAlpha);
        Assert.Equal("loading", a.Runtime.Scenes.CurrentScene);

        a.Until(() => a.App.LoadingScene == "game", 0.2f, "change to game asked");
        Assert.Equal(1, Globals.gMapBackdId);
        Assert.Equal(1, Globals.gGameBoardId);
        Assert.Equal("0", a.App.m_user.GetFlag("anal_tut_step"));

        // The load comes in the frame after the fade has covered the screen.
        a.Until(() => !a.App.m_inFadeAction, 0.1f, "covered");
        Assert.Equal("game", a.App.LoadingScene);
        a.Frames(1);
        Assert.Equal("", a.App.LoadingScene);
        a.Until(() => a.Runtime.Scenes.CurrentScene == "game", 0.2f, "game loaded");
        // Leaving the loading board waits only 0.01 s before the new board starts.
        Assert.Equal(GameApp.ShortStartDelay, a.App.m_afterTransfertEndDelay, 4);
        a.Frames(1);
        Assert.Equal(BoardType.GAME_BOARD, a.Board?.m_type);
        Assert.True(a.App.m_inFadeAction, "the game board's start action fades the screen in");

        a.Until(() => a.App.FadeAlpha == 0f && !a.App.m_inFadeAction, 1.1f, "fade out done");
        Assert.False(a.Host.Find(GameApp.GlobalFadeName) != null, "a transparent fade is switched off");
        Assert.False(Globals.gGlobalFadeChangedToTips, "no tips before level 1-1 is won");
    }

    [Fact]
    public void A_profile_with_level_one_won_enters_the_map()
    {
        SaveProfileWithFirstLevelWon();
        var a = StartedOn("map");
        Assert.Equal(BoardType.MAP_BOARD, a.Board?.m_type);
        Assert.Equal(-1, Globals.gGameBoardId);
    }

    [Fact]
    public void A_chosen_level_carries_its_locations_background_and_one_out_of_range_carries_location_ones()
    {
        var a = _app = new AppHost(_data);
        var level = ObstacleLevel.Text(ObstacleLevel.Obj("9_hearts", 540, 300), "8_clubs");
        Assert.Equal("map_back_05", a.EnterLevel(5, 3, level).m_mapBackObj!.Name);

        // Entered again: the carried layer is the same one, its background replaced.
        var board = a.EnterLevel(Globals.gMapBacksCount + 1, 3, level);

        var layer = Assert.Single(a.Runtime.Scenes.Roots, o => o.Name == "BackLayerTransfered");
        Assert.Equal("map_back_01", Assert.Single(layer.Children).Name);
        Assert.Same(layer.GetChild(0), board.m_mapBackObj);
    }

    [Fact]
    public void Fading_to_the_alpha_already_reached_ends_after_two_hundredths()
    {
        var a = Open();
        Assert.Equal(1f, a.App.FadeAlpha);
        a.App.StartFadeToAlpha(1f);
        a.Seconds(0.01f);
        Assert.True(a.App.m_inFadeAction);
        a.Frames(2);
        Assert.False(a.App.m_inFadeAction);
    }

    [Fact]
    public void Setting_the_fade_at_once_switches_it_on_exactly_when_it_covers_something()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        var fade = a.App.m_globalFade!.Owner;
        Assert.False(fade.ActiveSelf);
        a.App.SetFadeAlpha(0.4f);
        Assert.True(fade.ActiveSelf);
        Assert.Equal(0.4f, a.App.FadeAlpha);
        a.App.SetFadeAlpha(0f);
        Assert.False(fade.ActiveSelf);
    }

    [Fact]
    public void Fading_up_switches_the_fade_on_at_once_and_fading_out_switches_it_off_only_at_the_end()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        var fade = a.App.m_globalFade!.Owner;
        Assert.False(fade.ActiveSelf);

        a.App.StartFadeToAlpha(0.5f);
        Assert.True(fade.ActiveSelf);
        a.Until(() => !a.App.m_inFadeAction, 0.6f, "half covered");
        Assert.Equal(0.5f, a.App.FadeAlpha, 3);
        Assert.True(fade.ActiveSelf);

        a.App.StartFadeToAlpha(0f);
        a.Seconds(0.4f);
        Assert.True(fade.ActiveSelf);
        a.Until(() => !a.App.m_inFadeAction, 0.2f, "cleared");
        Assert.False(fade.ActiveSelf);
    }

    [Fact]
    public void The_load_comes_in_the_frame_after_the_fade_covered_and_the_board_starts_in_the_frame_its_wait_ends()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        a.App.StartLoadScene("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "covered");
        Assert.Equal("game", a.App.LoadingScene);
        a.Frames(1);
        Assert.Equal("", a.App.LoadingScene);

        // A wait of two frames' time runs out exactly at the second frame.
        a.App.m_afterTransfertEndDelay = 2 * AppHost.Dt;
        a.Frames(1);
        Assert.False(a.App.m_inFadeAction);
        a.Frames(1);
        Assert.True(a.App.m_inFadeAction, "the start action fades the screen in");
    }

    [Fact]
    public void A_level_restart_waits_the_tips_time_and_a_tap_cuts_it_short()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");

        var layers = a.Board!.m_layersToBlockRaycast.Select(l => l.GetComponent<Engine.UI.CanvasGroup>()).ToList();
        Assert.NotEmpty(layers);
        Assert.All(layers, g => Assert.True(g!.BlocksRaycasts));
        a.App.StartLoadScene("game");
        Assert.All(layers, g => Assert.False(g!.BlocksRaycasts, "the board's input layers take no taps once a change starts"));
        Assert.True(a.App.IsTransfertTo());
        a.Seconds(1f);
        Assert.Equal("game", a.App.LoadingScene);
        a.Until(() => a.App.LoadingScene.Length == 0, 0.1f, "load done");
        Assert.Equal(GameApp.TipsStartDelay, a.App.m_afterTransfertEndDelay, 4);

        // Frame counter 0 and 1 after the load still count as changing; the third frame does not.
        Assert.True(a.App.IsTransfertTo());
        a.Frames(1);
        Assert.True(a.App.IsTransfertTo());
        a.Frames(1);
        Assert.False(a.App.IsTransfertTo());

        a.Seconds(3f);
        Assert.False(a.App.m_inFadeAction, "still waiting on the tips screen after 3 s");
        Assert.Equal(1f, a.App.FadeAlpha);

        a.Host.TapScreen(540, 960);
        // A tap leaves 0.05 s of the wait.
        Assert.True(a.App.m_afterTransfertEndDelay <= 0.05f);
        a.Until(() => a.App.m_inFadeAction, 0.05f + 2 * AppHost.Dt, "start action after the tap");
    }

    [Fact]
    public void The_full_tips_wait_runs_when_nobody_taps()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        a.App.StartLoadScene("game");
        a.Until(() => a.App.LoadingScene.Length == 0, 1.2f, "load done");
        a.Seconds(GameApp.TipsStartDelay - 0.05f);
        Assert.False(a.App.m_inFadeAction);
        a.Until(() => a.App.m_inFadeAction, 0.1f, "start action at 3.2 s");
    }

    [Fact]
    public void The_load_waits_in_tenths_while_a_dialog_is_closing()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        var dialog = a.App.CreateOptionsDialog(false);
        Assert.NotNull(dialog);

        // The fade covers after 1.01 s; the dialog is removed at 1.8 + 0.2 s.
        dialog!.Close(1.8f, 0f);
        a.App.StartLoadScene("map");
        a.Seconds(1.9f);
        Assert.Equal("game", a.Runtime.Scenes.CurrentScene);
        Assert.Equal("map", a.App.LoadingScene);
        Assert.True(a.App.IsHaveDialogOnCloseProccess());

        a.Until(() => a.Runtime.Scenes.CurrentScene == "map", 0.1f + GameApp.ClosingDialogsWaitStep + 3 * AppHost.Dt, "load after the close");
        Assert.Empty(a.App.m_dialogs);
        // Into the map the new board starts after 0.01 s.
        Assert.True(a.App.m_afterTransfertEndDelay <= GameApp.ShortStartDelay);
    }

    [Fact]
    public void Dialogs_still_listed_at_the_load_are_dropped_with_a_soft_assertion()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        Assert.NotNull(a.App.CreateOptionsDialog(false));
        a.App.StartLoadScene("map");
        a.Until(() => a.Runtime.Scenes.CurrentScene == "map", 1.2f, "map loaded");
        Assert.Empty(a.App.m_dialogs);
        Assert.Null(a.Host.Find("options_dialog(Clone)") ?? a.Host.Find("options_dialog"));
        Assert.True(a.LogContains("dialogs still open at a scene load"));
    }

    [Theory]
    [InlineData(false, "game", DialogTypes.OPTIONS_DIALOG)]
    [InlineData(true, "map", DialogTypes.ANDROID_EXIT_DIALOG)]
    public void The_back_key_on_a_board_without_dialogs_opens_its_dialog_and_a_second_press_closes_it(
        bool firstLevelWon, string scene, DialogTypes expected)
    {
        if (firstLevelWon) SaveProfileWithFirstLevelWon();
        var a = StartedOn(scene);
        Assert.Empty(a.App.m_dialogs);

        a.Host.BackKey();
        a.Frames(1);
        var dialog = Assert.Single(a.App.m_dialogs);
        Assert.Equal(expected, dialog.Type);
        Assert.False(dialog.IsOnClose);

        a.Host.BackKey();
        a.Frames(1);
        Assert.True(dialog.IsOnClose);
        a.Seconds(1.25f);
        Assert.Empty(a.App.m_dialogs);
    }

    [Fact]
    public void Leaving_a_won_first_level_for_another_scene_puts_a_tip_on_the_fade()
    {
        SaveProfileWithFirstLevelWon();
        var a = StartedOn("map");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        var fade = a.App.m_globalFade!.Owner;
        Assert.Null(fade.FindChild("tips_text"));
        Globals.gGameBoardId = 1;
        a.App.StartLoadScene("game");
        var tip = fade.FindChild("tips_text")?.GetComponent<Engine.UI.Text>();
        Assert.NotNull(tip);
        Assert.InRange(Globals.gPrevTipTextId, 100, 109);
        Assert.Equal(a.App.GetGameText(Globals.gPrevTipTextId), tip!.Content);
        // The tip's own picture, where and as turned as its id puts it.
        var picture = fade.FindChild("tips_image")!.GetComponent<Engine.UI.Image>()!;
        Assert.Same(a.App.m_tipsAtlasedImages![Globals.gPrevTipTextId.ToString(System.Globalization.CultureInfo.InvariantCulture)], picture.Sprite);
        Assert.Equal(CommonFunctions.GetTipsImagePosByTipsId(Globals.gPrevTipTextId, out var angle), picture.Owner.LocalPosition);
        Assert.Equal(angle, picture.Owner.LocalAngle);
        Assert.True(Globals.gGlobalFadeChangedToTips);
        Assert.Equal(a.App.m_globalFadeTipsSprite, a.App.m_globalFade!.Sprite);
        Assert.NotNull(fade.FindChild("tips_image"));

        // The new board's fade-in takes the tip pictures away; the texts stay for the next change.
        a.Until(() => a.Board is GameBoard && a.App.m_inFadeAction && a.App.FadeAlpha < 1f, 5f, "the game board fades in");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        Assert.Null(fade.FindChild("tips_image"));
        Assert.Null(fade.FindChild("tips_image2"));
        Assert.NotNull(fade.FindChild("tips_text"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void A_restart_puts_the_tips_on_the_fade_only_once_level_one_of_location_one_is_won(string? firstResult, bool tips)
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        var fade = a.App.m_globalFade!.Owner;
        Assert.Null(fade.FindChild("tips_text"));
        if (firstResult != null) a.App.m_user.SetFlag("lr_1_1", firstResult);

        a.App.StartLoadScene("game");
        Assert.Equal(tips, fade.FindChild("tips_text") != null);
        Assert.Equal(tips, fade.FindChild("tips_image") != null);
    }

    [Fact]
    public void The_load_waits_for_the_end_of_a_tenth_in_which_the_last_closing_dialog_went()
    {
        var a = StartedOn("game");
        var loads = new List<int>();
        // Dialogs gone at eight frames in a row, the last one over a tenth after the first.
        for (var shift = 0; shift < 8; shift++)
        {
            a.Until(() => !a.App.m_inFadeAction && a.App.m_afterTransfertEndDelay <= 0f, 5f, "the board started");
            var dialog = a.App.CreateOptionsDialog(false)!;
            dialog.Close(1.5f + shift * AppHost.Dt, 0f);
            a.App.StartLoadScene("game");
            int frame = 0, gone = -1;
            while (a.App.LoadingScene.Length > 0 && frame < 300)
            {
                a.Frames(1);
                frame++;
                if (gone < 0 && a.App.m_dialogs.Count == 0) gone = frame;
            }
            Assert.True(gone > 0, "the dialog went before the load");
            Assert.InRange(frame - gone, 0, (int)(GameApp.ClosingDialogsWaitStep / AppHost.Dt) + 2);
            loads.Add(frame);
        }
        // The load comes at a step's end, not in the frame after each dialog went.
        Assert.InRange(loads.Distinct().Count(), 1, 2);
    }

    [Fact]
    public void A_missing_fade_or_board_is_a_soft_assertion_and_the_change_goes_on()
    {
        var a = StartedOn("game");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");

        var fade = a.App.m_globalFade;
        a.App.m_globalFade = null;
        a.App.SetFadeAlpha(0.5f);
        a.App.StartFadeToAlpha(1f);
        Assert.False(a.App.m_inFadeAction);
        Assert.Equal(2, a.Runtime.LogSink.Lines.Count(l => l.Message.Contains("Assertion failed", StringComparison.Ordinal)
            && l.Message.Contains("Global fade object not found!", StringComparison.Ordinal)));
        a.App.m_globalFade = fade;

        Engine.SceneObject.Destroy(a.Board!.Owner);
        a.App.StartLoadScene("game");
        a.Until(() => a.App.LoadingScene.Length == 0, 1.2f, "load done");
        Assert.True(a.LogContains("No board at a scene load"));
        a.Until(() => a.Board != null && a.App.m_inFadeAction, 0.2f, "the new board started");
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");

        a.App.StartLoadScene("game");
        a.Until(() => a.App.LoadingScene.Length == 0, 1.2f, "load done");
        a.Frames(1);
        Engine.SceneObject.Destroy(a.Board!.Owner);
        a.Seconds(GameApp.TipsStartDelay);
        Assert.True(a.LogContains("No board to start after a scene change"));
    }
}
