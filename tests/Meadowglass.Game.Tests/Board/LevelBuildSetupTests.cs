using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>What the start of a level and each build of its layout set up: hints, the dragon level, a chest's stages, a restart.</summary>
public sealed class LevelBuildSetupTests : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-level-build-setup-tests");

    public void Dispose() => TestPaths.DeleteFolder(_data);

    // Move hints help on levels 2 and 3 of location 1 until they are won (result -1: never played, 0: lost).
    [Theory]
    [InlineData(1, 2, -1, true)]
    [InlineData(1, 3, 0, true)]
    [InlineData(1, 2, 1, false)]
    [InlineData(1, 4, -1, false)]
    [InlineData(2, 2, -1, false)]
    public void Move_hints_are_on_for_levels_two_and_three_of_location_one_until_won(int location, int level, int result, bool hints)
    {
        AppHost.SaveProfile(_data, u => { if (result >= 0) u.SetFlag($"lr_{location}_{level}", result.ToString(Globals.gTryParseCulture)); });
        using var host = new AppHost(_data);
        var board = host.EnterLevel(location, level);
        Assert.Equal(hints, board.m_needHintPossibleMoves);
    }

    // The map compares a level's stars before and after play; the first level of a session takes its stars from the profile too.
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(3, 1, 1)]
    [InlineData(2, -1, 0)]
    public void Entering_a_level_keeps_its_stars_before_play_for_the_map(int level, int result, int before)
    {
        AppHost.SaveProfile(_data, u => { if (result >= 0) u.SetFlag($"lr_1_{level}", result.ToString(Globals.gTryParseCulture)); });
        using var host = new AppHost(_data);
        host.EnterLevel(1, level);
        Assert.Equal((1, level, before), (Globals.gLastLevelInfo.m_mapBackId, Globals.gLastLevelInfo.m_levelId, Globals.gLastLevelInfo.m_prevResult));
    }

    /// <summary>An adventure of six level pairs; its seventh level is the dragon's.</summary>
    private void Adventure()
    {
        AppHost.SaveProfile(_data, u =>
        {
            u.SetFlag("lr_1_1", "3");
            AppHost.BeginAdventure(u);
        });
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_level_after_the_adventures_last_pair_is_the_dragon_level(int level, bool dragon)
    {
        Adventure();
        using var host = new AppHost(_data);
        var board = host.EnterLevel(CommonFunctions.AdventureLocationId, level);
        Assert.Equal(dragon, board.m_dragonLevel);
        Assert.Equal(dragon, Globals.gLastLevelInfo.m_dragonLevel);
        Assert.Equal(dragon ? 0 : Globals.gCardNotInComboScores, board.m_cardNotInComboScores);
        Assert.False(host.LogContains("An adventure level without an adventure"));
    }

    // The dragon stands on the background's layer, which goes on to the next scene: leaving takes it off,
    // and only once the adventure is over does the background become the furthest open location's.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_dragon_level_takes_the_dragon_off_the_background(bool adventureGoesOn)
    {
        Adventure();
        using var host = new AppHost(_data);
        var board = host.EnterLevel(CommonFunctions.AdventureLocationId, 7);
        var dragon = board.m_dragon!;
        var layer = dragon.Parent!;
        var back = board.m_mapBackObj!;
        if (!adventureGoesOn) Globals.gActiveAdventure = null;
        board.EndLoadingOtherScene();
        Assert.DoesNotContain(dragon, layer.Children);
        host.Frames(1);
        Assert.False(dragon.IsAlive);
        if (adventureGoesOn) Assert.Same(back, board.m_mapBackObj);
        else Assert.Equal("map_back_" + CommonFunctions.GetMaxAvailableBackId().ToString("00", Globals.gTryParseCulture), board.m_mapBackObj!.Name);
    }

    // The adventure's background is wider than the screen. The map places it by its row's shift; the level
    // places it again, centred while the device lies flat, from its first frame.
    [Fact]
    public void A_level_entered_from_the_map_places_the_wide_adventure_background_again_from_its_first_frame()
    {
        Adventure();
        using var host = new AppHost(_data).Start();
        host.Until(() => host.Board is MapBoard, 6f, "the map");
        ((MapBoard)host.Board!).SetActiveBackId(CommonFunctions.AdventureLocationId);
        host.Seconds(1f);
        Globals.gGameBoardId = 2;
        host.App.StartLoadScene("game");
        host.Until(() => host.Board is GameBoard { m_deck: not null }, 10f, "the adventure level built");
        host.Frames(2);
        var board = (GameBoard)host.Board!;
        Assert.Equal("map_back_1000", board.m_mapBackObj!.Name);
        var recorded = Globals.gMapBackObjectsInitialPositions[CommonFunctions.AdventureLocationId];
        var near = board.m_mapBackObj.FindChild("near")!;
        var overhang = (int)(near.Size.X * Globals.gLowResolutionScale * Globals.gNeedBackScale) - Globals.gGameWidth;
        Assert.True(overhang > 0);
        Assert.Equal(recorded["near"].X - overhang * 0.5f, near.LocalPosition.X, 1);
    }

    [Fact]
    public void An_adventure_level_without_an_adventure_is_told_in_the_log_and_still_builds()
    {
        using var host = new AppHost(_data);
        var board = host.EnterLevel(CommonFunctions.AdventureLocationId, 1);
        Assert.Null(Globals.gActiveAdventure);
        Assert.True(host.LogContains("An adventure level without an adventure"));
        Assert.NotNull(board.m_deck);
    }

    private static bool StarsShown(GameBoard board) =>
        board.m_starsPanel!.m_starsObjects.All(s => s.FindChild("empty")!.ActiveSelf);

    // The stock, with its cards, carries on into the chest's next stage: no second deck, no second
    // heart or level start; the stars stay hidden at every stage.
    [Fact]
    public void A_chest_stage_keeps_its_stock_hides_the_stars_and_counts_as_one_level_start()
    {
        using var host = new AppHost(_data);
        Globals.gMapBackObjectsInitialPositions.Remove(1001);
        var board = host.EnterLevel(5, CommonFunctions.GetLevelsInLocationCount(5) + 1);
        Assert.True(Globals.gMapBackObjectsInitialPositions.ContainsKey(1001));
        Assert.False(StarsShown(board));
        var starts = host.App.m_user.GetIntFlag("levels_start_count", 0);
        Assert.Equal(1, starts);
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the chest level unfolded");
        var deck = board.m_deck!;
        host.Host.Tap(deck.m_deckCardsColliderObj!);
        host.Seconds(1f);
        Assert.True(deck.m_undoObj!.ActiveSelf);

        foreach (var c in board.m_cards.ToList()) board.RemoveCardFromCardsList(c);
        Assert.False(board.ChekIfNeedWinDialog(true, false));
        host.Seconds(2.1f);
        Assert.Equal(2, board.m_levelChestId);
        Assert.Same(deck, board.m_deck);
        Assert.Same(board.m_cardsLayer, deck.Owner.Parent);
        Assert.Single(board.m_cardsLayer!.Children, c => c.GetComponent<GameDeck>() != null);
        host.Seconds(0.6f);
        Assert.False(deck.m_undoObj.ActiveSelf);
        Assert.Equal(0f, deck.m_undoCostBack!.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.False(StarsShown(board));
        Assert.Equal(starts, host.App.m_user.GetIntFlag("levels_start_count", 0));
    }

    [Fact]
    public void A_level_shows_its_stars_and_a_restart_counts_a_new_level_start()
    {
        using var host = new AppHost(_data);
        var board = host.EnterLevel(5, 3);
        Assert.True(StarsShown(board));
        Assert.Equal(1, host.App.m_user.GetIntFlag("levels_start_count", 0));
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the level unfolded");
        board.RecreateBoard();
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the restarted level unfolded");
        Assert.Equal(2, host.App.m_user.GetIntFlag("levels_start_count", 0));
    }

    // On a screen that shrinks the cards layer: the dark image under the cards covers the screen at the
    // layer's scale, and a restart puts it back under the cards, hidden; score, combo and stars start afresh.
    [Fact]
    public void A_restart_starts_the_score_afresh_and_puts_the_dark_image_back_first_under_the_cards()
    {
        using var host = new AppHost(screenWidth: 1080, screenHeight: 1600);
        var board = host.EnterLevel(5, 3);
        var s = board.m_cardsLayerScale;
        Assert.True(s < 0.9f);
        var dark = board.m_beforeCardsLayerDarkImageObj!;
        var size = new System.Numerics.Vector2(Globals.gGameWidth / s + 4, Globals.gGameHeight / s + 4);
        Assert.Equal(size, dark.Size);
        Assert.Same(GameResources.LoadSprite("fade"), dark.GetComponent<Image>()!.Sprite);
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the level unfolded");
        board.m_scores = 120;
        dark.SetActive(true);
        var panel = board.m_starsPanel!;
        panel.VizualizeCombo(3, 100000);
        Assert.All(panel.m_starICollected, Assert.True);

        board.RecreateBoard();
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the restarted level unfolded");
        Assert.Equal(0, board.m_scores);
        Assert.Equal(0, panel.m_visualizedCombo);
        Assert.All(panel.m_starICollected, Assert.False);
        Assert.Same(board.m_cardsLayer, dark.Parent);
        Assert.Equal(0, dark.SiblingIndex);
        Assert.False(dark.ActiveSelf);
        Assert.Equal(0f, dark.GetComponent<Image>()!.Color.A);
        Assert.Equal(size, dark.Size);
    }

    [Fact]
    public void While_the_level_tester_runs_a_build_takes_no_heart_and_shows_the_testers_totals()
    {
        using var host = new AppHost(_data);
        var board = host.EnterLevel(5, 3);
        var hearts = host.App.m_user.m_hearts;
        Globals.gLevelTesterInfo.m_active = true;
        try
        {
            board.RecreateBoardFromXml(false);
            Assert.Equal(hearts, host.App.m_user.m_hearts);
            var totals = board.m_overCardsAndHudLayer!.FindChild(GameBoard.TestLevelInfoName);
            Assert.Equal(Globals.gLevelTesterInfo.GetInfoString(), totals!.GetComponent<Text>()!.Content);
        }
        finally { Globals.gLevelTesterInfo.m_active = false; }
    }

    // The start sequence waits two physics steps after a build; under the tester a hundred.
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 100)]
    public void The_start_sequence_waits_two_physics_steps_after_a_build_and_a_hundred_under_the_tester(bool tester, int steps)
    {
        using var host = new AppHost(_data);
        var board = host.EnterLevel(5, 3);
        host.Until(() => board.m_cardsUnfoldfinished, 15f, "the level unfolded");
        Globals.gLevelTesterInfo.m_active = tester;
        try
        {
            board.RecreateBoardFromXml(false);
            host.Frames(steps - 1);
            Assert.False(board.m_wasOpenUpperCardsOnStart);
            host.Frames(1);
            Assert.True(board.m_wasOpenUpperCardsOnStart);
        }
        finally { Globals.gLevelTesterInfo.m_active = false; }
    }

    // A player who has won level 8 of location 2 without buying anything is offered the starter pack
    // when a level starts, not only on the map.
    [Fact]
    public void A_level_start_enables_the_starter_offer_once_it_is_due()
    {
        AppHost.SaveProfile(_data, u => u.SetFlag("lr_2_8", "1"));
        using var host = new AppHost(_data);
        Globals.gActiveOffer = null;
        host.EnterLevel(5, 3);
        Assert.Equal(CommonFunctions.StarterSku, Globals.gActiveOffer?.m_sku);
    }
}
