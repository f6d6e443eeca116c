/*
 * Enters levels through AppHost and checks the board that comes out: stock, obstacles, drawing
 * order, layer scale, background and dialogs. Most tests get host and board from Build or call
 * EnterLevel themselves; those that need only a part of the board place it by hand with
 * BoardFixture, and two start from a player's saved record with PlayedLevel. A board is still
 * unfolding when EnterLevel returns, so tests of the finished state first wait for
 * m_cardsUnfoldfinished. Several tests write to Globals, which outlive a single host, so the order
 * of setting, building and putting back matters.
 */
using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Levels built as a level author plays them: the real application, headless, entering the level.</summary>
public sealed class BoardBuildTests
{
    /// <summary>
    /// With a null file no layout text is passed and the level number decides what is loaded. The
    /// host comes back undisposed, so a caller has to hold it with using for as long as it reads
    /// the board.
    /// </summary>
    private static (AppHost Host, GameBoard Board) Build(string? file, int location = 1, int level = 1)
    {
        var host = new AppHost();
        return (host, host.EnterLevel(location, level, file == null ? null : LevelFileTests.LevelText(file)));
    }

    [Fact]
    public void Obstacles_only_the_stock_shrinks_one_hammer_stays_the_geyser_drops_and_the_left_portal_turns()
    {
        var (host, board) = Build("obstacles_only.xml");
        using var _ = host;
        Assert.Empty(board.m_cards);
        Assert.Equal(9, board.m_deck!.m_deckCardNames.Count); // 15 - (3 + 3)
        Assert.Equal("7_hearts", board.m_deck.m_upperCardNameAnSuit);
        Assert.Single(board.m_cardLockers, l => l.m_name == "crystal_hammer");
        var geyser = board.m_cardLockers.Single(l => l.m_name == "geyser");
        Assert.Equal(960 - 100 - 546, geyser.Owner.LocalPosition.Y);
        Assert.Equal(1, geyser.m_health);
        // Sorting by X makes index 0 the left portal, whatever order the file lists them in. Only
        // that one is mirrored, with an X scale of -1.
        var portals = board.m_cardLockers.Where(l => l.m_name == "portal").OrderBy(p => p.Owner.LocalPosition.X).ToList();
        Assert.Equal((-1f, 1f), (portals[0].m_scaleFromXml.X, portals[1].m_scaleFromXml.X));
    }

    // The stock gives up one card per health of the add-cards obstacles, never going under five; the
    // cards they will hand over wait as hidden spares next to the stock's own three.
    [Theory]
    [InlineData(new int[0], 15, 3)]
    [InlineData(new[] { 3, 3, 3 }, 6, 12)]
    [InlineData(new[] { 3, 3, 3, 1 }, 5, 13)]
    [InlineData(new[] { 3, 3, 3, 2 }, 5, 14)]
    [InlineData(new[] { 3, 3, 3, 3 }, 5, 15)]
    public void Add_cards_obstacles_shorten_the_stock_down_to_five_cards_and_keep_their_cards_as_spares(int[] healths, int stock, int spares)
    {
        // Healths 3, 3, 3, 1 add up to 10, so the stock is 15 - 10 = 5 and the spares are 3 + 10 =
        // 13. With 3, 3, 3, 2 the sum of 11 would leave 4, so the stock stays at 5 while the
        // spares still grow to 14.
        var objects = healths.Select((h, i) => ObstacleLevel.Obj("add_cards_" + h, 150 + 250 * i, 700)).Append(ObstacleLevel.Obj("queen_spades", 540, 1300));
        using var host = new AppHost();
        var board = host.EnterLevel(ObstacleLevel.Location, ObstacleLevel.Level, ObstacleLevel.Text(ObstacleLevel.Lines(objects.ToArray()), "7_hearts"));
        Assert.Equal(stock, board.m_deck!.m_deckCardNames.Count);
        // Names and card objects are two lists, and shortening the stock has to keep them equally
        // long.
        Assert.Equal(stock, board.m_deck.m_deckCardObjects.Count);
        Assert.Equal(spares, board.m_deck.m_removedDeckCardObjects.Count);
    }

    // A level not yet won counts as a first try (the win dialog's first-win view); the undo tutorial waits until it was shown once.
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("0", null, true, true)]
    [InlineData("2", "yes", false, false)]
    [InlineData("3", "no", false, true)]
    public void The_build_marks_a_first_try_and_the_undo_tutorial_from_the_players_record(string? result, string? undoTutor, bool firstTry, bool undoTutorDue)
    {
        using var l = new PlayedLevel("one_card.xml", profile: u =>
        {
            // A null leaves the flag unset, which stands for a player without that record. A
            // result of "0" still counts as a first try, and a tutorial flag of "no" still counts
            // as due.
            if (result != null) u.SetFlag(User.LevelResultKey(5, 3), result);
            if (undoTutor != null) u.SetFlag("was_undo_tutor", undoTutor);
        });
        Assert.Equal((firstTry, undoTutorDue), (l.Board.m_wasStartedNotPassedLevel, l.Board.m_needUndoTutor));
    }

    // Before the fly-in every obstacle is see-through; one built without a canvas group is told of and skipped.
    [Fact]
    public void Obstacles_are_hidden_before_the_fly_in_and_one_without_a_canvas_group_gives_a_soft_assertion()
    {
        using var f = new BoardFixture();
        // Only this obstacle gets a canvas group. Its alpha is set to 1 first, so the 0 found
        // later must come from the hiding call.
        var shown = f.AddLocker(StoneCard.Name, 0f, 0f).Owner.AddComponent<Meadowglass.Engine.UI.CanvasGroup>();
        shown.Alpha = 1f;
        f.AddLocker(StoneCard.Name, 300f, 0f);
        // Counted after both obstacles are placed, so a message from the setup can't pass for the
        // one expected from the missing canvas group.
        var asserts = f.Rt.AssertionCount;
        f.Board.HideCardsOnStartGameBoard();
        Assert.Equal(0f, shown.Alpha);
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
    }

    // While the layout unfolds the cards camera blurs its motion, and stops once play begins; the card
    // animations run at the game speed; the layer over the dialogs' dark fade waits hidden for a dialog.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_layout_unfolds_blurred_at_the_game_speed_and_the_layer_over_dialogs_starts_hidden(float speed)
    {
        using var host = new AppHost();
        // The speed is set after the host is made and before the level is entered, so it is
        // already in force when the cards are built.
        Globals.gGamePlaySpeedMult = speed;
        var board = host.EnterLevel(5, 3);
        var camera = Meadowglass.Engine.SceneObject.FindByName("CardsCamera")!.GetComponent<Meadowglass.Engine.Rendering.Camera>()!;
        // These checks hold only during the unfolding and have to stay ahead of the wait below,
        // after which the blur is expected to be off.
        Assert.False(board.m_cardsUnfoldfinished);
        Assert.True(camera.MotionBlurEnabled);
        Assert.Equal(0.4f, camera.MotionBlurAmount);
        Assert.NotEmpty(board.m_cards);
        Assert.All(board.m_cards, c => Assert.Equal(speed, c.m_animator!.Speed));
        Assert.False(board.m_overDlgFadeImage!.ActiveSelf);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        Assert.False(camera.MotionBlurEnabled);
    }

    // Once the level is left, the HUD and the cards stop taking taps while the fade covers them.
    [Fact]
    public void Leaving_the_level_stops_the_hud_and_the_cards_taking_taps()
    {
        var (host, board) = Build(null, 5, 3);
        using var _ = host;
        var layers = new[] { board.m_hudLayer!, board.m_hudUpLayer!, board.m_cardsLayer! };
        // The layers must take taps before the scene change, or the check after it would also pass
        // on layers that never took any.
        Assert.All(layers, l => Assert.True(l.GetComponent<Meadowglass.Engine.UI.CanvasGroup>()!.BlocksRaycasts));
        host.App.StartLoadScene("map");
        Assert.All(layers, l => Assert.False(l.GetComponent<Meadowglass.Engine.UI.CanvasGroup>()!.BlocksRaycasts));
    }

    // At the start a mirror's card takes the waste top's id; with no stock it keeps its own.
    [Theory]
    [InlineData(true, "2_clubs")]
    [InlineData(false, "9_hearts")]
    public void A_mirrors_card_takes_the_waste_tops_id_at_the_start_and_keeps_its_own_without_a_stock(bool stock, string id)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("9_hearts", 0f, 0f, open: false);
        f.AddLocker(Mirror.Name, 0f, 0f, card);
        // The first name is the waste top and the second is the stock, so the mirror's card is
        // expected to become 2_clubs and not 5_spades.
        f.AddDeck("2_clubs", "5_spades");
        // The stock is built in both cases and only the board's reference is dropped, so the null
        // reference is the one difference between them.
        if (!stock) f.Board.m_deck = null;
        f.Board.SetMirrorCardDescCardNameOnStartBoard();
        Assert.Equal(id, card.NameAndSuit);
    }

    // A scene without one of the board's layers is told of once per missing layer; the board still sets up.
    [Fact]
    public void A_scene_without_the_hud_layers_gives_a_soft_assertion_for_each()
    {
        using var f = new BoardFixture();
        // The fixture's scene has a CardsLayer but neither of the two HUD layers. Init therefore
        // has to name both in its messages and still end up with the fixture's own cards layer.
        f.Board.Init();
        foreach (var layer in new[] { "HudLayer", "HudUpLayer" })
            Assert.Single(f.Rt.Runtime.LogSink.SoftAssertions(), m => m.Contains($"'{layer}'", StringComparison.Ordinal));
        Assert.Same(f.Layer, f.Board.m_cardsLayer);
    }

    [Fact]
    public void The_build_draws_the_no_move_limit_from_the_players_difficulty()
    {
        using var l = new PlayedLevel("one_card.xml", profile: u => u.SetFlag("difficulty", "2"));
        Assert.Equal(2, l.Board.m_levelDifficulty);
        // Both ends count, so a limit of 5 or 6 passes for difficulty 2.
        Assert.InRange(l.Board.m_maxNoMovesCount, 5, 6);
    }

    [Fact]
    public void A_cards_tree_carries_the_three_cards_after_it_and_one_fishing_fish_joins()
    {
        var (host, board) = Build("tree_and_fishing.xml");
        using var _ = host;
        var tree = board.m_cardLockers.Single(l => l.m_name == "cards_tree");
        Assert.Equal(3, tree.m_health);
        Assert.False(tree.m_needSetPosFromCard);
        Assert.Equal(3, tree.m_cardsTreeAttachedCards!.Count);
        // The attached cards follow the tree in list order without a gap: a tree at index 4 has
        // its cards at 5, 6 and 7. Drawing order comes from the sibling index, so they are drawn
        // over the tree.
        Assert.All(tree.m_cardsTreeAttachedCards, c => Assert.Equal(tree.Owner.SiblingIndex + 1 + tree.m_cardsTreeAttachedCards.IndexOf(c), c.Owner.SiblingIndex));
        var fish = board.m_cardLockers.Where(l => l.m_name == "fish_fishing").ToList();
        Assert.Single(fish);
        Assert.True(fish[0].Owner.SiblingIndex < board.m_cards[0].Owner.SiblingIndex); // queue -100 comes first
        Assert.Equal(1 + 3 + 2 + 1, board.m_cards.Count);
        // Gathers the ids from the layout, the waste top and the stock, since a repeat could lie
        // between any two of them.
        var ids = board.m_cards.Select(c => c.NameAndSuit).Append(board.m_deck!.m_upperCardNameAnSuit).Concat(board.m_deck.m_deckCardNames).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count()); // the pool never repeats, not even the named 7 of hearts
    }

    [Fact]
    public void Obstacle_particles_take_the_scale_of_a_shrunk_cards_layer_and_a_mirror_on_a_starting_card_appears_with_it()
    {
        using var host = new AppHost(screenWidth: 1080, screenHeight: 1600);
        var text = Obstacles.ObstacleLevel.Text(Obstacles.ObstacleLevel.Lines(
            Obstacles.ObstacleLevel.Obj("random_card_ice", 300, 1000), Obstacles.ObstacleLevel.Obj("mirror_card.png", 780, 1000)), "2_clubs");
        // The template's own velocity scale is the base for the comparison below, where the
        // particles on the board must have it times the layer scale.
        var template = GameResources.LoadTemplate(GameBoard.ObstacleTemplatesFolder + "ice_card")!.Find("ice_card_pt")!.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>()!;
        var board = host.EnterLevel(Obstacles.ObstacleLevel.Location, Obstacles.ObstacleLevel.Level, text);
        var s = board.m_cardsLayerScale;
        // Guards the test: at a scale of 1 the comparisons below would hold even if the particles
        // were never scaled. A 1080 x 1600 screen gives 1245 / 1494, about 0.83.
        Assert.True(s < 0.9f);
        var pt = board.m_cardLockers.Single(l => l.m_name == "ice_card").Owner.Find("ice_card_pt")!;
        Assert.Equal(s, pt.LocalScale.X, 4);
        Assert.Equal(template.VelocityScale * s, pt.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>()!.VelocityScale, 4);
        var mirror = board.m_cardLockers.Single(l => l.m_name == "mirror");
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        Assert.Contains("appearing", mirror.m_firedTriggers);
    }

    [Theory]
    [InlineData(1080, 1920, 0, 1f)]
    [InlineData(1080, 1920, 30, 1464f / 1494f)]
    [InlineData(1080, 1600, 0, 1245f / 1494f)]
    public void The_layer_scale_stock_and_tool_buttons_fit_the_screen(int w, int h, int notch, float scale)
    {
        using var host = new AppHost(screenWidth: w, screenHeight: h);
        Globals.gSafeAreaHudShift = notch;
        var board = host.EnterLevel(1, 1);
        // The shift is needed only while the level is built. It is a global, so it goes back to 0
        // at once, before a failing check could leave it set for other tests.
        Globals.gSafeAreaHudShift = 0;
        var hs = Globals.gNeedHudScale;
        // The top HUD comes down below a notch.
        Assert.Equal(-notch, board.m_hudUpLayer!.LocalPosition.Y);
        Assert.Equal(scale, board.m_cardsLayerScale, 4);
        Assert.Equal(scale, board.m_cardsLayer!.LocalScale.X, 4);
        var deck = board.m_deck!.Owner.Position;
        Assert.Equal(45f * scale, deck.X, 2);
        // The stock is measured up from the bottom edge, with one part following the HUD scale and
        // the other the layer scale. At a game height of 1920 and both scales at 1 this is -960 +
        // 258 + 113 = -589.
        Assert.Equal(-(Globals.gGameHeight / 2) + 258f * hs + 113f * scale, deck.Y, 2);
        // These positions, 220 apart and even about the centre, are expected only at a width of
        // 1080 with an unscaled HUD, so other screens skip the check.
        if (w == 1080 && hs == 1f)
            Assert.Equal(new[] { -330f, -110f, 110f, 330f },
                new[] { board.m_boosterReplaceCardsButton, board.m_boosterRemoveCardsButton, board.m_boosterMixCardsButton, board.m_boosterShowCardsButton }
                    .Select(b => b!.LocalPosition.X));
        Assert.Equal(100f * hs - Globals.gGameHeight / 2, board.m_boosterShowCardsButton!.LocalPosition.Y, 2);
        Assert.Equal(deck.X - 80f * scale, board.m_deckBack!.Position.X, 2);
    }

    [Fact]
    public void A_missing_level_file_builds_an_empty_board_that_still_deals()
    {
        // Every location has its files: a level number past the chest has none.
        var location = Globals.gMapBacksCount;
        // The chest level is the location's count + 1, so + 2 is the first number after it.
        var level = CommonFunctions.GetLevelsInLocationCount(location) + 2;
        var (host, board) = Build(null, location, level);
        using var _ = host;
        Assert.Empty(board.m_cards);
        // The stock doesn't depend on the layout: without a file it still gets its 15 cards.
        Assert.Equal(15, board.m_deck!.m_deckCardNames.Count);
        Assert.True(host.LogContains(LevelFile.NoRootMessage));
        // The log names the file that was missing.
        Assert.True(host.LogContains($"Level 'data/game_boards/loc_{location}/level_{level}' has no layout"));
    }

    [Theory]
    [InlineData(false, "map_back_05")]
    [InlineData(true, "map_back_06")]
    public void Leaving_a_chest_level_hands_on_the_location_background(bool won, string expected)
    {
        var (host, board) = Build(null, 5, CommonFunctions.GetLevelsInLocationCount(5) + 1);
        using var _ = host;
        Assert.Equal(1, board.m_levelChestId);
        Assert.Equal("back_chest", board.m_mapBackObj!.Name);
        // The flag stands in for a won level, so no play is needed. Won, the board hands on the
        // background of location 6; otherwise it goes back to that of location 5.
        board.m_wasCreateLevelWinDialog = won;
        board.EndLoadingOtherScene();
        Assert.Equal(expected, board.m_mapBackObj!.Name);
    }

    // The first stage's end: two seconds later the next stage's layout is built, and the stock keeps its cards and takes five more.
    [Fact]
    public void A_chest_stages_end_builds_the_next_stage_two_seconds_later_and_its_stock_takes_five_more_cards()
    {
        var (host, board) = Build(null, 5, CommonFunctions.GetLevelsInLocationCount(5) + 1);
        using var _ = host;
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        var deck = board.m_deck!;
        // Taken before the stage ends, because the check at the end is for exactly five more than
        // this.
        var stock = deck.GetCardsInDeckLeftCount();
        board.HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(null);
        // False means that no win dialog is due: the board moves on to chest stage 2 instead. The
        // stage number changes at once, but the new layout comes later.
        Assert.False(board.ChekIfNeedWinDialog(true, false));
        Assert.Equal(2, board.m_levelChestId);
        // 1.9 seconds and then 0.2 more put the checks on either side of the two-second delay:
        // still empty at 1.9, built by 2.1.
        host.Seconds(1.9f);
        Assert.Empty(board.m_cards);
        host.Seconds(0.2f);
        Assert.NotEmpty(board.m_cards);
        Assert.Same(deck, board.m_deck);
        host.Until(() => deck.GetCardsInDeckLeftCount() == stock + 5, 10f, "five more stock cards");
    }

    // Every card, obstacle and the stock draw in the order they lie in the cards layer.
    private static void AssertDrawnInLayerOrder(GameBoard board)
    {
        // Assert.All passes on an empty list, so without this line a board with no cards would
        // count as well ordered.
        Assert.NotEmpty(board.m_cards);
        // Each place in the layer is worth two sorting orders, so a card at index 7 draws at 14.
        // Obstacles add their own offset to that.
        Assert.All(board.m_cards, c => Assert.Equal(2 * c.Owner.SiblingIndex, c.m_canvas!.SortingOrder));
        Assert.All(board.m_cardLockers, l => Assert.Equal(2 * l.Owner.SiblingIndex + l.m_sortingOrderAddValue, l.m_canvas!.SortingOrder));
        Assert.Equal(2 * board.m_deck!.Owner.SiblingIndex, board.m_deck.m_canvas!.SortingOrder);
    }

    [Fact]
    public void The_layout_draws_in_its_layer_order_from_the_build_and_after_a_restart()
    {
        var (host, board) = Build("undo_obstacles.xml");
        using var _ = host;
        Assert.NotEmpty(board.m_cardLockers);
        AssertDrawnInLayerOrder(board);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        board.RecreateBoard();
        // Recreating isn't finished when the call returns, so the wait is for a stock to be there
        // again before the order is compared.
        host.Until(() => board.m_deck != null, 5f, "the level built again");
        host.Frames(1);
        AssertDrawnInLayerOrder(board);
    }

    // On a screen that shrinks the cards layer, the next chest stage keeps the stock where and as big as it was,
    // drawn over the new layout, and the dark image under it; the new layout draws in its layer order once the old one is gone.
    [Fact]
    public void A_chest_stage_keeps_the_stock_in_place_over_the_new_layout_on_a_shrunk_cards_layer()
    {
        using var host = new AppHost(screenWidth: 1080, screenHeight: 1600);
        var board = host.EnterLevel(5, CommonFunctions.GetLevelsInLocationCount(5) + 1);
        Assert.True(board.m_cardsLayerScale < 0.9f);
        host.Until(() => board.m_cardsUnfoldfinished, 20f, "the deal");
        var deck = board.m_deck!;
        var layer = board.m_cardsLayer!;
        // Both values are read before the stage ends. The position is the world one, so the later
        // comparison shows where the stock really stands and not just its place within the layer.
        var (position, scale) = (deck.Owner.Position, deck.Owner.LocalScale);
        board.HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(null);
        Assert.False(board.ChekIfNeedWinDialog(true, false));
        host.Until(() => board.m_cards.Count > 0, 3f, "the next stage built");
        Assert.Same(deck, board.m_deck);
        Assert.Same(layer, deck.Owner.Parent);
        // The last child has the highest sorting order in the layer, which puts the stock over the
        // new cards. The dark image at index 0 is drawn under them for the same reason.
        Assert.Equal(layer.ChildCount - 1, deck.Owner.SiblingIndex);
        Assert.Equal(scale, deck.Owner.LocalScale);
        Assert.Equal(position.X, deck.Owner.Position.X, 2);
        Assert.Equal(position.Y, deck.Owner.Position.Y, 2);
        var dark = board.m_beforeCardsLayerDarkImageObj!;
        Assert.Same(layer, dark.Parent);
        Assert.Equal(0, dark.SiblingIndex);
        Assert.Equal(System.Numerics.Vector3.One, dark.LocalScale);
        host.Frames(1);
        AssertDrawnInLayerOrder(board);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(0, true)]
    public void The_start_caches_the_win_dialog_and_a_chest_level_also_the_chest_dialog(int level, bool chest)
    {
        // The 0 in the chest case is never used: the chest level's number is worked out from the
        // location's count.
        var (host, board) = Build(null, 5, chest ? CommonFunctions.GetLevelsInLocationCount(5) + 1 : level);
        using var _ = host;
        Assert.Equal(chest, board.m_levelChestId > 0);
        Assert.NotNull(host.App.m_winDialogPrefab);
        Assert.Equal(chest, host.App.m_chestDialogPrefab != null);
    }

    [Theory]
    [InlineData(-1, 5)]
    [InlineData(2, 1001)]
    public void Tilting_the_device_shifts_the_level_background_and_lying_flat_centres_it_again(int chestStage, int backId)
    {
        var (host, board) = Build(null, 5, 3);
        using var _ = host;
        // A background picture wider than the screen, so the tilt has room to move it; the recorded
        // positions are shared by the whole run, so the location's own come back afterwards.
        var back = new Meadowglass.Engine.SceneObject("back");
        // The picture is 400 wider than the game, which leaves 200 of travel on either side. The
        // resting place checked below is that 200 times the two scales, compared in whole units.
        var wide = new Meadowglass.Engine.SceneObject("wide", back) { Size = new System.Numerics.Vector2(Globals.gGameWidth + 400, 1920) };
        // Null when nothing was recorded under this key. The finally block uses that to choose
        // between putting the old entry back and removing the test's own.
        var recorded = Globals.gMapBackObjectsInitialPositions.GetValueOrDefault(backId);
        // The key follows the chest stage: 5, the location, when the stage is -1, and 1001 at
        // stage 2.
        Globals.gMapBackObjectsInitialPositions[backId] = new() { ["wide"] = System.Numerics.Vector3.Zero };
        try
        {
            board.m_mapBackObj = back;
            board.m_levelChestId = chestStage;
            // Set by hand so that the next frame places the new background once even though the
            // device hasn't moved.
            board.m_gyroCahnged = true;
            host.Frames(1);
            var flat = wide.LocalPosition;
            Assert.Equal(-200f * Globals.gLowResolutionScale * Globals.gNeedBackScale, flat.X, 0);
            host.Host.Tilt(new System.Numerics.Vector3(0.6f, 0.2f, -0.77f));
            host.Frames(2);
            Assert.NotEqual(flat, wide.LocalPosition);
            Assert.False(board.m_gyroCahnged);
            host.Host.Tilt(new System.Numerics.Vector3(0f, 0f, -1f));
            host.Frames(2);
            Assert.Equal(flat, wide.LocalPosition);
            // Held still, the device leaves the background to its own animations.
            var walked = flat + new System.Numerics.Vector3(50f, 0f, 0f);
            // If the board wrote the position on each frame, this move of 50 would be undone
            // within the two frames that follow.
            wide.LocalPosition = walked;
            host.Frames(2);
            Assert.Equal(walked, wide.LocalPosition);
        }
        finally
        {
            if (recorded != null) Globals.gMapBackObjectsInitialPositions[backId] = recorded;
            else Globals.gMapBackObjectsInitialPositions.Remove(backId);
        }
    }

    [Fact]
    public void The_options_button_carries_the_login_badge_until_the_login_hides_it()
    {
        var (host, board) = Build(null, 5, 3);
        using var _ = host;
        var badge = board.m_optionsButton!.FindChild(BaseBoard.FbBadgeName);
        Assert.NotNull(badge);
        Assert.True(badge!.ActiveSelf);
        Assert.NotNull(badge.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite);
        board.HideFBIconOnOptionsButton();
        // The badge is switched off and not removed, so the reference taken before the call can
        // still be read.
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void The_info_line_takes_the_cards_layers_scale_and_the_difficulty_line_is_empty_for_the_tester()
    {
        var (host, board) = Build(null, 5, 3);
        using var _ = host;
        board.m_cardsLayerScale = 0.8f;
        board.CreateInfoString(GameBoard.InfoTextLockedTool);
        var line = board.m_activeInfoString!;
        Assert.Equal(new System.Numerics.Vector3(0.8f, 0.8f, 1f), line.LocalScale);
        // The line's height shrinks with the layer too: 410 * 0.8 = 328 above the bottom edge. Its
        // Z scale stays at 1.
        Assert.Equal(410f * 0.8f - Globals.gGameHeight / 2, line.LocalPosition.Y, 3);

        board.UpdateDifficultyInfo();
        var info = board.m_overCardsAndHudLayer!.FindChild(GameBoard.DifficultyInfoName)!.GetComponent<Meadowglass.Engine.UI.Text>()!;
        Assert.Equal(host.App.m_user.GetDifficultyString(), info.Content);
        Assert.Equal(new System.Numerics.Vector3(0f, -450f, 0f), info.Owner.LocalPosition);
        // The tester flag is global, so the finally block clears it even when a check fails.
        Globals.gLevelTesterInfo.m_active = true;
        try
        {
            board.UpdateDifficultyInfo();
            Assert.Equal("", info.Content);
            // The second update has to reuse the existing line; one that added another under the
            // same name would fail here.
            Assert.Single(board.m_overCardsAndHudLayer.Children, c => c.Name == GameBoard.DifficultyInfoName);
        }
        finally { Globals.gLevelTesterInfo.m_active = false; }
    }
}
