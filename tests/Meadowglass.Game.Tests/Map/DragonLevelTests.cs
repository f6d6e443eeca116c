/*
 * Plays adventure levels from start to finish without a screen and checks what the board, the
 * dialogs and the saved user hold afterwards. A test first calls Adventure, which saves a prepared
 * profile to the temporary folder and then builds an AppHost on that folder; EnterLevel follows,
 * and the test moves simulated time with Until and Seconds and taps objects as a player would.
 * Waits matter because dialogs and board changes arrive some time after the tap that causes them.
 * The folder and the host are kept in fields so that Dispose can clear both.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The adventure's levels played headless from their level files: the goal at the start, and the dragon to its death.</summary>
public sealed class DragonLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so saved
    /// profiles do not leak from one case to the next.
    /// </summary>
    private readonly string _data = TestPaths.NewTempFolder("mg-adventure-tests");
    private AppHost? _app;

    public void Dispose()
    {
        // The host goes first, since it works on the folder deleted next; it is still null when a
        // test fails before calling Adventure.
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>An adventure of six levels that borrows location 1's first levels, and a purse for the stock.</summary>
    private AppHost Adventure(int seed = 1)
    {
        // The profile must be saved before the host is built on the same folder, or the level
        // would be entered without an adventure. The coins pay for the purchases made during play.
        AppHost.SaveProfile(_data, u =>
        {
            u.SetFlag("lr_1_1", "3");
            u.SetFlag("was_buy_5_card_tutor", "yes");
            u.m_coins = 100000;
            AppHost.BeginAdventure(u);
        });
        return _app = new AppHost(_data, seed: seed);
    }

    private static SceneObject? Tapped(BuyCardsDialog d) => d.m_buyButton;

    [Fact]
    public void An_adventure_level_builds_its_goal_from_the_saved_string_and_opens_the_goal_dialog_after_the_deal()
    {
        var app = Adventure();
        var board = app.EnterLevel(CommonFunctions.AdventureLocationId, 2);
        Assert.False(board.m_dragonLevel);
        var goal = Assert.IsType<LevelAdditionalTask>(board.m_additionalTask);
        // Two values make up this goal, which is why the two-slot panel is expected to be active
        // below and the three-slot one hidden, with K for the king in the second slot.
        Assert.Equal(new[] { "queen", "king" }, goal.m_values);
        Assert.Equal("level_additional_task_2", board.m_additionalTaskVisualization!.Name);
        app.Until(() => app.App.GetDialog(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG) != null, 5f, "the goal dialog");
        var dialog = Assert.IsType<AdditionalLevelTaskDialog>(app.App.GetDialog(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG));
        Assert.True(dialog.Owner.FindChild("task_back_2")!.ActiveSelf);
        Assert.False(dialog.Owner.FindChild("task_back_3")!.ActiveSelf);
        Assert.Equal("K", dialog.Owner.Find("task_back_2/back_2/text_label")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content);
        // Read before the dialog closes, because the check below compares against this value plus
        // one.
        var levelsWithoutAd = app.App.m_user.GetIntFlag("no_ad_levels_count", 0);
        app.TapWhenTaken(dialog.m_continueButton!);
        app.Seconds(1.5f);
        Assert.Null(app.App.GetDialog(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG));
        // Closing the goal dialog runs the board's forced-ad check, which counts the level.
        Assert.Equal(levelsWithoutAd + 1, app.App.m_user.GetIntFlag("no_ad_levels_count", 0));
    }

    [Fact]
    public void A_cleared_layout_with_an_unmet_goal_offers_the_goal_for_coins_and_buying_it_wins_the_level()
    {
        var app = Adventure();
        var board = app.EnterLevel(CommonFunctions.AdventureLocationId, 1);
        app.Until(() => app.App.GetDialog(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG) != null, 5f, "the goal dialog");
        app.TapWhenTaken(((AdditionalLevelTaskDialog)app.App.GetDialog(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG)!).m_continueButton!);
        app.Seconds(1.5f);
        var goal = board.m_additionalTask!;
        // The layout leaves by the remove tool, which does not count for the goal.
        foreach (var c in board.m_cards.ToList()) board.RemoveCardFromCardsList(c);
        Assert.False(goal.IsTaskCompleted());
        // The layout is empty, but the unmet goal holds the win back; the offer to buy the goal
        // appears within the next 1.2 seconds instead.
        Assert.False(board.ChekIfNeedWinDialog(false, false));
        app.Seconds(1.2f);
        var offer = Assert.IsType<BuyCardsDialog>(app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Same(goal, offer.m_levelAdditionalNotCompletedTask);
        var coins = app.App.m_user.m_coins;
        app.TapWhenTaken(Tapped(offer)!);
        // The price and the goal are checked soon after the tap, while the end of the level needs
        // the longer wait that follows.
        app.Seconds(0.3f);
        Assert.Equal(coins - 50, app.App.m_user.m_coins);
        Assert.True(goal.IsTaskCompleted());
        app.Seconds(1.5f);
        Assert.True(board.m_gameplayFinsihed);
    }

    /// <summary>
    /// Two seeds play the same level, so the ending must not hang on one particular deal.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_dragon_level_refills_its_columns_takes_meteors_and_dies_at_the_sixth_star(int seed)
    {
        var app = Adventure(seed);
        // Level 7 comes after the adventure's six borrowed levels and is the one with the dragon,
        // which takes the place of an additional goal.
        var board = app.EnterLevel(CommonFunctions.AdventureLocationId, 7);
        Assert.True(board.m_dragonLevel);
        Assert.Null(board.m_additionalTask);
        Assert.NotNull(board.m_dragon);
        Assert.Single(board.m_hudTopBack!.Children, c => c.Name == "hud_top_element" && c.GetComponent<Meadowglass.Engine.UI.Image>() != null);
        // Remembers the cards of the opening deal, so that a card outside this set at the end
        // proves a refill.
        var firstDeal = board.m_cardColumns.SelectMany(c => c).ToHashSet();
        var meteorsSeen = 0;
        var lastStars = 0;
        // The cap stops a game that never ends; the assertion after the loop then fails and
        // reports the score reached. Rounds spent on dialogs count towards the 4000 too.
        for (var move = 0; move < 4000 && !board.m_gameplayFinsihed; move++)
        {
            app.Until(() => board.m_ignoreInputTimeLeft <= 0f || board.m_gameplayFinsihed, 10f, "the board takes taps");
            // The offer of more cards would hold up play, so it is bought and the round starts
            // over, as the board has to be read afresh.
            if (app.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog more)
            {
                app.TapWhenTaken(more.m_buyButton!);
                app.Seconds(1.5f);
                continue;
            }
            // Another dialog is left alone and given half a second at a time, because a tap on the
            // board is not meant to go through it.
            if (app.App.m_dialogs.Count > 0)
            {
                app.Seconds(0.5f);
                continue;
            }
            var deck = board.m_deck!;
            // Cards still under their forced wait are left out, although their value would match
            // the deck's open card.
            var playable = board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).Where(c => c.m_forceNotUpperCardTimeLeft <= 0f).ToList();
            if (playable.Count > 0) app.Host.Tap(playable[0].Owner);
            else app.Host.TapWorld(new System.Numerics.Vector2(deck.m_deckCardsColliderObj!.Position.X, deck.m_deckCardsColliderObj.Position.Y));
            app.Seconds(0.5f);
            // Keeps the highest count seen, so the later check does not depend on what the counter
            // holds when the level ends.
            if (board.m_dragonHitsCount > meteorsSeen) meteorsSeen = board.m_dragonHitsCount;
            var stars = board.m_starsPanel!.GetCollectedStarsCount(board.m_scores);
            // Points may stand still between moves, but stars already collected must not be lost.
            Assert.True(stars >= lastStars);
            lastStars = stars;
        }
        Assert.True(board.m_gameplayFinsihed, $"the dragon still lives at {board.m_scores} points");
        Assert.Equal(6, board.m_starsPanel!.GetCollectedStarsCount(board.m_scores));
        Assert.True(meteorsSeen >= 1);
        // Emptied columns were dealt again: some slot holds a card of a later deal.
        Assert.Contains(board.m_cardColumns.SelectMany(c => c), c => !firstDeal.Contains(c));
        // The bar slid to the score, and waves ran along it with the riding particles on.
        var panel = board.m_starsPanel!;
        app.Seconds(0.5f);
        // The expected place is derived in two steps, from score to bar width and from width to
        // the bar's x, and compared to one decimal place.
        Assert.Equal(GameStarPanel.DragonBarX(panel.GetProgressBarWidthByScores(board.m_scores), panel.m_progressBarWidth),
            panel.m_dragonProgressBarObj!.LocalPosition.X, 1);
        Assert.True(panel.m_dragonProgressParticels!.ActiveSelf);
        app.Seconds(2f);
        Assert.Equal("die", board.m_dragon!.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("yes", app.App.m_user.GetFlag("was_dragon_tutor2"));

        // The win opens the adventure's chest; taking it ends the adventure as won.
        app.Until(() => app.App.GetDialog(DialogTypes.CHEST_DIALOG) != null, 15f, "the adventure chest");
        var chest = Assert.IsType<ChestDialog>(app.App.GetDialog(DialogTypes.CHEST_DIALOG));
        // The chest carries the adventure's location, which tells it apart from a chest of an
        // ordinary map.
        Assert.Equal(CommonFunctions.AdventureLocationId, chest.m_mapBackId);
        app.TapWhenTaken(chest.m_takeButton!);
        app.Seconds(0.3f);
        // Taking the chest clears both the live adventure and its saved level list, so that
        // neither can bring it back.
        Assert.Null(Globals.gActiveAdventure);
        Assert.Equal("", app.App.m_user.GetFlag("adventure_levels"));
        Assert.Equal(1, app.App.m_user.GetIntFlag("adv_add_levels", 0));
        // The map that follows opens on the furthest location, not on the adventure that has ended.
        app.Until(() => app.App.m_board is MapBoard { IsAlive: true } && !app.App.IsTransfertTo(), 10f, "the map");
        // Read only once the map is alive and the transfer is over; before that m_board may still
        // be the level's board.
        var map = (MapBoard)app.App.m_board!;
        Assert.Equal(CommonFunctions.GetMaxAvailableBackId(), map.m_activeBackId);
        Assert.Equal(map.m_activeBackId, Globals.gMapBackdId);
        Assert.Equal(MapBoard.MapBackName(map.m_activeBackId), map.m_mapBackObj!.Name);
        Assert.Null(Globals.gActiveAdventure);
    }

    // A restart builds the layout again under the dragon it has: the same one, and no second.
    [Fact]
    public void A_restart_of_the_dragon_level_keeps_its_one_dragon()
    {
        var app = Adventure();
        var board = app.EnterLevel(CommonFunctions.AdventureLocationId, 7);
        var dragon = board.m_dragon!;
        // A copy taken before the restart; the check below needs the old cards after the board has
        // dropped them.
        var cards = board.m_cards.ToList();
        board.RecreateBoard();
        app.Seconds(1.5f);
        Assert.NotEmpty(board.m_cards);
        Assert.DoesNotContain(board.m_cards, cards.Contains);
        Assert.Same(dragon, board.m_dragon);
        Assert.True(dragon.IsAlive);
        // Looks among the siblings by name, since a second dragon could stand in the scene while
        // m_dragon still points to the first.
        Assert.Single(dragon.Parent!.Children, c => c.Name == dragon.Name);
    }
}
