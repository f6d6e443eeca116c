using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The background behind a level: the one carried from the scene before or, straight from the loading
/// scene, location 1's own; the darkening layer over it; and the one the level hands on when it is left.
/// </summary>
public sealed class LevelBackgroundTests
{
    private static void AssertBackShape(SceneObject layer, SceneObject back, string name)
    {
        Assert.Equal(name, back.Name);
        Assert.Same(layer, back.Parent);
        Assert.Equal(0, back.SiblingIndex);
        Assert.Equal(Vector3.Zero, back.LocalPosition);
        Assert.Equal(Vector3.One, back.LocalScale);
        var canvases = back.GetComponentsInChildren<Canvas>(true);
        Assert.NotEmpty(canvases);
        Assert.All(canvases, c => Assert.Equal("BackLayer", c.SortingLayerName));
    }

    // Only level 1 of location 1 is entered straight from the loading scene; any other level still gets
    // location 1's background, with a soft assertion.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, -1, false)]
    [InlineData(2, 1, true)]
    public void Straight_from_the_loading_scene_the_scenes_own_layer_takes_location_ones_background(int level, int mapBack, bool warned)
    {
        using var host = new AppHost();
        Assert.True(host.Host.LoadScene("loading"));
        host.Until(() => Globals.gGameApp?.m_board is LoadingBoard { m_inited: true }, 10f, "the loading board");
        ((LoadingBoard)host.App.m_board!).m_needLoadScene = false;
        Globals.gGameBoardId = level;
        Globals.gMapBackdId = mapBack;
        host.App.StartLoadScene("game");
        host.Until(() => host.App.m_board is GameBoard { m_deck: not null }, 10f, "the level built");
        var board = (GameBoard)host.App.m_board!;

        var layer = SceneObject.FindByName("BackLayerTransfered");
        Assert.NotNull(layer);
        Assert.True(layer!.IsPersistent);
        var s = Globals.gLowResolutionScale * Globals.gNeedBackScale;
        Assert.Equal(new Vector3(s, s, 1f), layer.LocalScale);
        AssertBackShape(layer, board.m_mapBackObj!, "map_back_01");
        Assert.Equal(1, board.m_mapBackObjId);
        Assert.Equal(warned, host.LogContains("entered from the loading board on a level other than 1-1"));
        // The tutorial's analytics steps belong to level 1 of location 1 only.
        Assert.Equal(level == 1, board.m_needSendTutorialSteps);
    }

    [Theory]
    // location, chest level won, the tutorial skipped, the background handed on
    [InlineData(36, true, false, "map_back_37")]
    [InlineData(37, true, false, "map_back_37")]
    [InlineData(37, false, false, "map_back_37")]
    [InlineData(5, false, true, "map_back_02")]
    public void Leaving_a_level_hands_on_the_next_locations_background_after_a_won_chest_and_location_twos_after_the_tutorial_skip(
        int location, bool won, bool skipped, string expected)
    {
        using var host = new AppHost();
        var board = host.EnterLevel(location, CommonFunctions.GetLevelsInLocationCount(location) + 1);
        Assert.Equal(1, board.m_levelChestId);
        var layer = board.m_mapBackObj!.Parent!;
        var old = board.m_mapBackObj;
        board.m_wasCreateLevelWinDialog = won;
        board.m_wasSkipedTutorAndFirstLevels = skipped;
        board.EndLoadingOtherScene();
        // The old background is gone at once: the layer holds the new one alone.
        Assert.Same(board.m_mapBackObj, Assert.Single(layer.Children));
        AssertBackShape(layer, board.m_mapBackObj!, expected);
        host.Frames(1);
        Assert.False(old.IsAlive);
    }

    // A background carried in from the scene before takes the place of the scene's own layer.
    [Fact]
    public void A_carried_background_replaces_the_scenes_own_layer()
    {
        using var host = new AppHost();
        var board = host.EnterLevel(5, 3);
        Assert.Null(SceneObject.FindByName("BackLayer"));
        Assert.Same(SceneObject.FindByName("BackLayerTransfered"), board.m_mapBackObj!.Parent);
    }

    [Fact]
    public void The_darkening_layer_over_the_background_is_made_once_per_scene_and_replaces_one_carried_in()
    {
        using var host = new AppHost();
        var board = host.EnterLevel(5, 3);
        var back = board.m_mapBackObj!;
        var fade = Assert.Single(back.Children, c => c.Name == "map_dark_fade");
        Assert.Same(board.m_mapDarkFade, fade);
        Assert.Equal(new Vector2(Globals.gGameWidth, Globals.gGameHeight), fade.Size);
        var image = fade.GetComponent<Image>()!;
        Assert.Same(GameResources.LoadSprite("fade"), image.Sprite);
        Assert.False(image.RaycastTarget);
        var canvas = fade.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(("BackLayer", 25), (canvas.SortingLayerName, canvas.SortingOrder));
        Assert.Equal(0f, fade.GetComponent<CanvasGroup>()!.Alpha);

        // A restart keeps it.
        board.RecreateBoard();
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the restarted level unfolded");
        Assert.Same(fade, Assert.Single(back.Children, c => c.Name == "map_dark_fade"));

        // The next level's scene gets the background with this layer on it, and makes its own.
        Globals.gGameBoardId = 4;
        host.App.StartLoadScene("game");
        host.Until(() => host.App.m_board is GameBoard { m_deck: not null } b && !ReferenceEquals(b, board), 10f, "the next level built");
        var next = (GameBoard)host.App.m_board!;
        Assert.Same(back, next.m_mapBackObj);
        host.Frames(1);
        Assert.False(fade.IsAlive);
        Assert.Same(next.m_mapDarkFade, Assert.Single(back.Children, c => c.Name == "map_dark_fade"));
    }
    // With no background of its own the board changes the one on the carried layer; with no layer at all it
    // tells of it and goes on without one.
    [Fact]
    public void A_background_change_without_a_background_uses_the_carried_layer_and_without_a_layer_gives_a_soft_assertion()
    {
        using (var host = new AppHost())
        {
            var board = host.EnterLevel(5, 3);
            var layer = SceneObject.FindByName("BackLayerTransfered")!;
            board.m_mapBackObj = null;
            board.ChangeBackToOtherPrefab("back_chest");
            Assert.NotNull(board.m_mapBackObj);
            AssertBackShape(layer, board.m_mapBackObj!, "back_chest");
            Assert.Same(board.m_mapBackObj, Assert.Single(layer.Children));
        }
        using var f = new BoardFixture();
        var asserts = f.Rt.AssertionCount;
        f.Board.ChangeBackToOtherPrefab("back_chest");
        Assert.Null(f.Board.m_mapBackObj);
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
    }

    // A carried layer with nothing in it leaves the level without a background: told of once, and the level still builds.
    [Fact]
    public void A_carried_layer_with_no_background_gives_a_soft_assertion_and_the_level_still_builds()
    {
        using var host = new AppHost();
        Assert.True(host.Host.LoadScene("loading"));
        host.Until(() => Globals.gGameApp?.m_board is LoadingBoard { m_inited: true }, 10f, "the loading board");
        ((LoadingBoard)host.App.m_board!).m_needLoadScene = false;
        var empty = new SceneObject("BackLayerTransfered");
        empty.MakePersistent();
        Globals.gGameBoardId = 3;
        Globals.gMapBackdId = 5;
        host.App.StartLoadScene("game");
        host.Until(() => host.App.m_board is GameBoard { m_deck: not null }, 10f, "the level built");
        var board = (GameBoard)host.App.m_board!;
        Assert.Null(board.m_mapBackObj);
        Assert.Empty(empty.Children);
        Assert.Equal(1, host.Runtime.LogSink.Lines.Count(l => l.Message.Contains("No background in the game scene", StringComparison.Ordinal)));
    }
}
