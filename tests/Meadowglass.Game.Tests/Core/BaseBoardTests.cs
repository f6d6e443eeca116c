/*
 * Covers the behaviour boards share, at two levels. Tests that need the real scenes run the
 * application through `AppHost` and wait for a started game board. The others build a few scene
 * objects in a bare `GameTestRuntime` and call a board method such as `BaseInitAction` or
 * `StartLoadingOtherScene` directly. Boards take their input from `Globals`, the profile flags and
 * the controller's fields, so these must be in place before the call under test.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

/// <summary>What every board shares: its start-up, the tips switch, its input layers and the gyroscope.</summary>
public sealed class BaseBoardTests : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-core-board");
    /// <summary>
    /// Stays null in tests that use only a `GameTestRuntime`, hence the null check in `Dispose`.
    /// </summary>
    private AppHost? _app;

    public void Dispose()
    {
        // The host goes before the folder, because it was given that folder as its data path.
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    private AppHost StartedOnGame(int width = 1080, int height = 1920)
    {
        _app = new AppHost(_data, screenWidth: width, screenHeight: height).Start();
        // Start-up spreads over several frames. With an empty data folder the application goes
        // from loading to the game board without a tap, and `m_inited` tells when the board is
        // ready.
        _app.Until(() => _app.Board is GameBoard { m_inited: true }, 5f, "the game board started");
        return _app;
    }

    [Fact]
    public void The_game_boards_start_places_the_cards_camera_and_lays_the_hidden_backdrop_over_the_scaled_dialogs_layer()
    {
        var a = StartedOnGame(720, 1280);
        var s = Globals.gNeedDlgLayerScale;
        Assert.Equal(1280f / 1920f, s, 4);

        Assert.Equal(new Vector3(0f, 0f, -1280f / 0.35265395f), SceneObject.FindByName("CardsCamera")!.LocalPosition);
        // The new scene's own camera takes the game's half-height too.
        Assert.Equal(640f, Engine.Rendering.Camera.Main!.OrthographicSize);
        var layer = a.App.m_dialogsLayer!;
        Assert.Equal(new Vector3(s, s, 1f), layer.LocalScale);
        var dark = a.App.m_dialogsLayerDarkImage!;
        Assert.Same(layer, dark.Owner.Parent);
        Assert.Equal(new Vector3(0f, 0f, 1f), dark.Owner.LocalPosition);
        // Dividing by the layer's scale makes the backdrop cover the screen once scaled: 720 /
        // (2/3) + 8 is 1088, and 1280 / (2/3) + 8 is 1928. Drawn, the width is about 725, slightly
        // more than the screen's 720.
        Assert.Equal(new Vector2(720f / s + 8, 1280f / s + 8), dark.Owner.Size);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), dark.Color);
        Assert.False(dark.Owner.ActiveSelf);
    }

    [Fact]
    public void A_new_board_forgets_the_button_scales_and_stops_looped_sounds_left_playing()
    {
        var a = StartedOnGame();
        a.Until(() => !a.App.m_inFadeAction, 1.1f, "faded in");
        var looped = SoundsManager.m_instance!.PlaySound("show_dialog", 0f, true)!;
        // The map of scales is static and so outlives a scene; this entry would remain if the new
        // board did not clear it.
        Globals.gButtonInitialScale[new SceneObject("stale_button")] = Vector3.One;

        // Kept for the wait below. The old board is an initialised `GameBoard` too, so without the
        // comparison the condition would hold at once.
        var old = a.Board;
        a.App.StartLoadScene("game");
        a.Until(() => a.Board is GameBoard { m_inited: true } g && g != old, 5f, "the new board started");

        Assert.False(looped.IsPlaying);
        Assert.True(a.LogContains("Looped sound 'sounds/show_dialog' still plays"));
        Assert.DoesNotContain(Globals.gButtonInitialScale.Keys, k => k.Name == "stale_button");
    }

    [Theory]
    // what the scene holds -> what the board's start logs
    [InlineData("nothing", "DialogsLayer not found")]
    [InlineData("a layer without its backdrop", "DlgFadeImage not found")]
    [InlineData("a backdrop deep in a scaled panel", null)]
    public void The_start_lifts_the_backdrop_to_the_top_of_the_dialogs_layer_and_asserts_what_is_missing(string scene, string? logged)
    {
        using var rt = new GameTestRuntime();
        rt.User.Load();
        (Globals.gGameWidth, Globals.gGameHeight, Globals.gNeedDlgLayerScale) = (1080, 1920, 0.8f);
        SceneObject? layer = null, dark = null;
        if (scene != "nothing")
        {
            layer = new SceneObject("DialogsLayer");
            // The panel's scale of 2 differs from the scale expected of the backdrop, so a
            // leftover from the old parent would show up.
            var panel = new SceneObject("panel", layer) { LocalScale = new Vector3(2f, 2f, 1f) };
            if (scene == "a backdrop deep in a scaled panel") dark = new SceneObject("DlgFadeImage", panel);
        }
        var board = rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);

        board.BaseInitAction();

        Assert.Same(layer, rt.App.m_dialogsLayer);
        // At most one assertion: when the layer itself is missing, the backdrop is not reported as
        // well.
        Assert.Equal(logged == null ? 0 : 1, rt.AssertionCount);
        if (logged != null) Assert.True(rt.LogContains(logged));
        // The layer takes its scale even when the backdrop is missing.
        if (layer != null) Assert.Equal(new Vector3(0.8f, 0.8f, 1f), layer.LocalScale);
        if (dark == null) return;
        // Straight under the layer at its own scale, not at the panel's.
        Assert.Same(layer, dark.Parent);
        Assert.Equal(Vector3.One, dark.LocalScale);
        // At a scale of 0.8 this is 1080 / 0.8 + 8 = 1358 by 1920 / 0.8 + 8 = 2408.
        Assert.Equal(new Vector2(1080f / 0.8f + 8, 1920f / 0.8f + 8), dark.Size);
    }

    /// <summary>
    /// Three conditions must hold together: the starting board is not the loading board, neither
    /// was the previous one, and level 1-1 has a result above 0. Each false row breaks just one of
    /// them.
    /// </summary>
    public static TheoryData<BoardType, BoardType, string?, bool> TipsAtStart => new()
    {
        // board, previous board, level 1-1's result -> the fade takes the tips picture
        { BoardType.MAP_BOARD, BoardType.GAME_BOARD, "3", true },
        { BoardType.GAME_BOARD, BoardType.MAP_BOARD, "1", true },
        { BoardType.MAP_BOARD, BoardType.LOADING_BOARD, "3", false },
        { BoardType.MAP_BOARD, BoardType.GAME_BOARD, "0", false },
        { BoardType.MAP_BOARD, BoardType.GAME_BOARD, null, false },
        { BoardType.LOADING_BOARD, BoardType.GAME_BOARD, "3", false },
    };

    [Theory, MemberData(nameof(TipsAtStart))]
    public void A_boards_start_shows_the_tips_picture_only_after_a_real_board_once_level_one_is_won(
        BoardType type, BoardType previous, string? firstResult, bool tips)
    {
        using var rt = new GameTestRuntime();
        rt.User.Load();
        // The odd size of 10 by 10 makes it visible whether the picture's own size was applied.
        var fade = new SceneObject(GameApp.GlobalFadeName) { Size = new Vector2(10f, 10f) }.AddComponent<Image>();
        rt.App.m_globalFade = fade;
        var tipsPicture = rt.App.m_globalFadeTipsSprite = CommonFunctions.LoadSpriteFromBytes(GameApp.TipsFadePicture, true, false);
        if (firstResult != null) rt.User.SetFlag("lr_1_1", firstResult);
        rt.App.m_prevBoardType = previous;
        // A `MapBoard` also carries the game board's type here, so the outcome follows the
        // `BoardType` value and not the class.
        var board = type == BoardType.LOADING_BOARD ? (BaseBoard)rt.SetBoard<LoadingBoard>(type) : rt.SetBoard<MapBoard>(type);

        board.BaseInitAction();

        Assert.Same(board, rt.App.m_board);
        Assert.Equal(tips, Globals.gGlobalFadeChangedToTips);
        Assert.Equal(tips, ReferenceEquals(tipsPicture, fade.Sprite));
        // The picture shows at its own size.
        Assert.Equal(tips ? tipsPicture.Size : new Vector2(10f, 10f), fade.Owner.Size);
    }

    [Fact]
    public void The_tips_picture_is_put_on_the_fade_once_per_process()
    {
        using var rt = new GameTestRuntime();
        rt.User.Load();
        rt.User.SetFlag("lr_1_1", "3");
        var fade = new SceneObject(GameApp.GlobalFadeName).AddComponent<Image>();
        rt.App.m_globalFade = fade;
        rt.App.m_globalFadeTipsSprite = CommonFunctions.LoadSpriteFromBytes(GameApp.TipsFadePicture, true, false);
        var board = rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        // Level 1-1 is won and the board is a map, so the switch would otherwise happen; this flag
        // alone holds it back and the sprite stays null.
        Globals.gGlobalFadeChangedToTips = true;

        board.StartLoadingOtherScene();

        Assert.Null(fade.Sprite);
    }

    public static TheoryData<BoardType, string?, bool> TipsAtLeave => new()
    {
        // board, level 1-1's result -> the fade takes the tips picture as a scene change starts
        { BoardType.MAP_BOARD, "3", true },
        { BoardType.GAME_BOARD, "1", true },
        { BoardType.MAP_BOARD, "0", false },
        { BoardType.GAME_BOARD, null, false },
        { BoardType.LOADING_BOARD, "3", false },
    };

    [Theory, MemberData(nameof(TipsAtLeave))]
    public void Leaving_a_map_or_game_board_shows_the_tips_picture_once_level_one_is_won(BoardType type, string? firstResult, bool tips)
    {
        using var rt = new GameTestRuntime();
        rt.User.Load();
        var fade = new SceneObject(GameApp.GlobalFadeName).AddComponent<Image>();
        rt.App.m_globalFade = fade;
        var tipsPicture = rt.App.m_globalFadeTipsSprite = CommonFunctions.LoadSpriteFromBytes(GameApp.TipsFadePicture, true, false);
        if (firstResult != null) rt.User.SetFlag("lr_1_1", firstResult);
        var board = type == BoardType.LOADING_BOARD ? (BaseBoard)rt.SetBoard<LoadingBoard>(type) : rt.SetBoard<MapBoard>(type);

        // The previous board is not set up, since leaving depends only on the current board's type
        // and the result of level 1-1.
        board.StartLoadingOtherScene();

        Assert.Equal(tips, ReferenceEquals(tipsPicture, fade.Sprite));
        Assert.Equal(tips, Globals.gGlobalFadeChangedToTips);
    }

    [Theory]
    // game width, height -> the reward coins fly to a quarter of the width (whole units) and 0.6 of the height
    [InlineData(1080, 1920, 270f, 1152f)]
    [InlineData(1082, 1800, 270f, 1080f)]
    public void Reward_coins_fly_to_the_boards_default_target_without_a_coins_counter(int width, int height, float x, float y)
    {
        using var rt = new GameTestRuntime();
        (Globals.gGameWidth, Globals.gGameHeight) = (width, height);
        var board = rt.SetBoard<GameBoard>(BoardType.GAME_BOARD);

        // The width is divided as whole numbers: 1082 / 4 gives 270, not 270.5. The height is 1800
        // * 0.6 = 1080.
        Assert.Equal(new Vector3(x, y, 0f), board.GetPosToFlyAdCoinIcon());
    }

    [Fact]
    public void Blocking_input_skips_a_layer_without_a_canvas_group_with_a_soft_assertion()
    {
        using var rt = new GameTestRuntime();
        var board = rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        var bare = new SceneObject("bare_layer");
        var group = new SceneObject("hud_layer").AddComponent<CanvasGroup>();
        // The bare layer comes first, so the checks on the second one show that the loop carries
        // on past it.
        board.m_layersToBlockRaycast.AddRange(new[] { bare, group.Owner });

        board.BlockRaycastLayers();
        Assert.False(group.BlocksRaycasts);
        board.UnblockRaycastLayers();
        Assert.True(group.BlocksRaycasts);
        // One assertion from blocking and one from unblocking.
        Assert.Equal(2, rt.AssertionCount);
        Assert.True(rt.LogContains("Input layer 'bare_layer' has no canvas group"));
    }

    [Fact]
    public void The_gyroscope_turns_gravity_into_a_vector_into_the_screen_and_marks_only_a_change()
    {
        using var rt = new GameTestRuntime();
        var board = rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        rt.Runtime.Input.SetGravity(new Vector3(0.6f, -0.2f, -0.77f));
        rt.Step(1);

        board.UpdateGyro();
        // Each axis is negated and scaled, which here gives about (-20, 6.67, 25.67).
        Assert.Equal(new Vector3(-0.6f, 0.2f, 0.77f) * 33.333332f, Globals.gGyroVector);
        Assert.True(board.m_gyroCahnged);

        // Cleared by hand so that the second call, with gravity unchanged, would have to raise it
        // again to fail the test.
        board.m_gyroCahnged = false;
        board.UpdateGyro();
        Assert.False(board.m_gyroCahnged);
    }
}
