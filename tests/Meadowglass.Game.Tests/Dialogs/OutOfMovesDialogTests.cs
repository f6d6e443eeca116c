using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The out-of-moves dialog on the game board, its ad offer, and the lost dialog it turns into.</summary>
public sealed class OutOfMovesDialogTests : IDisposable
{
    private LevelFlowHost? _host;

    private LevelFlowHost Game(Action<User>? profile = null) => _host = LevelFlowHost.OnGameBoard(profile);

    public void Dispose() => _host?.Dispose();

    private static LevelAdditionalTask Goal(params string[] values)
    {
        var goal = new LevelAdditionalTask { m_type = AdditionalTaskType.COLLECT_SUITS };
        goal.m_values.AddRange(values);
        return goal;
    }

    [Fact]
    public void The_first_five_cards_ever_are_free_cannot_be_declined_and_do_not_count_as_a_purchase()
    {
        var h = Game();
        var coins = h.User.m_coins;
        var d = h.OpenOutOfMoves();
        Assert.True(d.m_inBuyAdditionalCardsMode && !d.m_inLoseDialogMode && !d.m_inLevelStartMode);
        Assert.False(d.m_closeButton!.ActiveSelf);
        Assert.False(d.m_playButton!.ActiveSelf);
        Assert.EndsWith("0", LevelFlowHost.Label(d.m_buyButton));
        Assert.Equal(d.m_buyButton, d.m_hintButtonObj);

        h.Press(d.m_buyButton);
        Assert.True(d.IsOnClose);
        Assert.Equal(coins, h.User.m_coins);
        Assert.Equal(0, h.GameBoard.m_buyCardsUseId);
        Assert.Equal("yes", h.User.GetFlag("was_buy_5_card_tutor"));
        Assert.True(h.App.LogContains("Stock gains 5 cards"));
        Assert.False(h.App.LogContains("In-app purchase"));
        h.Seconds(1.5f);

        // The next five cards of the level cost the first price, and the close button is back.
        var next = h.OpenOutOfMoves();
        Assert.True(next.m_closeButton!.ActiveSelf);
        Assert.EndsWith("50", LevelFlowHost.Label(next.m_buyButton));
        h.Press(next.m_buyButton);
        Assert.Equal(coins - 50, h.User.m_coins);
        Assert.Equal(1, h.GameBoard.m_buyCardsUseId);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(3, 125)]
    [InlineData(5, 175)]
    [InlineData(8, 175)]
    public void Later_five_cards_cost_more_with_each_purchase_of_the_level(int useId, int price)
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        h.GameBoard.m_buyCardsUseId = useId;
        h.User.m_coins = price - 1;
        var d = h.OpenOutOfMoves();
        Assert.EndsWith(price.ToString(CultureInfo.InvariantCulture), LevelFlowHost.Label(d.m_buyButton));
        h.Press(d.m_buyButton);
        // One coin short: the shop is offered and the dialog stays.
        Assert.False(d.IsOnClose);
        Assert.Equal(useId, h.GameBoard.m_buyCardsUseId);
        h.Seconds(1.3f);
        Assert.True(h.IsOpen(DialogTypes.STORE_DIALOG));
    }

    // first purchase made before, layout emptied, goal met -> the board's dialog offers the goal, the first-purchase hint runs
    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, true, false, true, false)]
    [InlineData(true, true, true, false, false)]
    public void The_board_offers_the_goal_only_on_an_empty_layout_and_the_first_purchase_hint_only_until_it_is_made(
        bool boughtBefore, bool emptyLayout, bool goalMet, bool goalOffered, bool hint)
    {
        var h = Game(u => { if (boughtBefore) u.SetFlag("was_buy_5_card_tutor", "yes"); });
        var goal = Goal("hearts", "spades");
        if (goalMet) goal.m_completeStep = 2;
        h.GameBoard.m_additionalTask = goal;
        if (emptyLayout) h.GameBoard.m_cards.Clear();
        h.GameBoard.CreateBuyCardsDialog();
        h.App.UntilAtRest();
        var d = Assert.IsType<BuyCardsDialog>(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        Assert.True(d.m_inBuyAdditionalCardsMode);
        Assert.Equal(goalOffered ? goal : null, d.m_levelAdditionalNotCompletedTask);
        Assert.Equal(hint, !d.m_closeButton!.ActiveSelf);
        if (hint) Assert.Equal(d.m_buyButton, d.m_hintButtonObj);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unmet_goal_is_offered_for_fifty_coins_with_its_icons_and_the_close_button(bool boughtBefore)
    {
        var h = Game(u => { if (boughtBefore) u.SetFlag("was_buy_5_card_tutor", "yes"); });
        var coins = h.User.m_coins = 80;
        var goal = Goal("hearts", "spades");
        h.GameBoard.m_additionalTask = goal;
        var d = h.OpenOutOfMoves(goal);
        Assert.True(d.m_closeButton!.ActiveSelf);
        Assert.StartsWith(h.Text(6), LevelFlowHost.Label(d.m_buyButton));
        Assert.EndsWith("50", LevelFlowHost.Label(d.m_buyButton));
        Assert.False(d.m_cardsObj!.ActiveSelf);
        Assert.Equal(new[] { -75f, 75f }, d.m_taskIcons.Select(i => i.LocalPosition.X));
        Assert.All(d.m_taskIcons, i => Assert.Equal(-216f, i.LocalPosition.Y));
        Assert.Equal(new[] { "task_hearts", "task_spades" },
            d.m_taskIcons.Select(i => i.FindChild("suit_image")!.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite!.Name));

        h.Press(d.m_buyButton);
        Assert.Equal(coins - 50, h.User.m_coins);
        Assert.Equal("yes", h.User.GetFlag("was_buy_5_card_tutor"));
        Assert.True(goal.m_completeForCoins && goal.IsTaskCompleted());
        Assert.Equal(0, h.GameBoard.m_buyCardsUseId);
        h.Seconds(1f);
        Assert.Equal(2, goal.m_completeStep);
    }

    [Fact]
    public void Declining_records_one_loss_and_the_lost_dialog_returns_to_the_map()
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.OpenOutOfMoves();
        h.Press(d.m_closeButton);
        Assert.False(d.IsOnClose);
        Assert.True(d.m_inLoseDialogMode && !d.m_inBuyAdditionalCardsMode && !d.m_inLevelStartMode);
        Assert.Equal(1, h.User.GetIntFlag("level_los_row", 0));
        Assert.Equal(1, h.User.GetIntFlag("lose_level_count_1_1", 0));
        Assert.True(h.App.LogContains("end_progression"));

        h.Seconds(2.8f);
        Assert.False(d.m_buyButton!.ActiveSelf);
        Assert.True(d.m_playButton!.ActiveSelf);
        Assert.All(BuyCardsRules.Boosters, b => Assert.True(d.Owner.FindChild(b.ButtonName)!.ActiveSelf));
        h.Seconds(2f);
        Assert.False(d.m_fairyLoseObj!.ActiveSelf);
        Assert.True(d.m_fairyStartObj!.ActiveSelf);

        h.Press(d.m_closeButton);
        Assert.True(d.IsOnClose);
        Assert.Equal(1, h.User.GetIntFlag("level_los_row", 0));
        h.Seconds(0.6f);
        Assert.Equal("", h.Game.LoadingScene);
        h.Seconds(0.2f);
        Assert.Equal("map", h.Game.LoadingScene);
    }

    [Fact]
    public void Retrying_from_the_lost_dialog_rebuilds_the_level_later_with_another_heart_and_the_boosters()
    {
        var h = Game(u =>
        {
            u.SetFlag("was_buy_5_card_tutor", "yes");
            u.SetFlag("was_bomb_tutor", "yes");
            u.SetFlag("booster_bomb", "3");
        });
        var hearts = h.User.m_hearts;
        var board = h.GameBoard;
        var oldDeck = board.m_deck!;
        var oldCards = board.m_cards.ToList();
        var stock = oldDeck.m_deckCardNames.Count;
        var d = h.OpenOutOfMoves();
        h.Press(d.m_closeButton);
        h.PressWhenTaken(d.m_boosterBombBtn);
        Assert.Equal(1, Globals.gNeedBombCardsOnGameBoard);

        h.Press(d.m_playButton);
        Assert.True(d.IsOnClose);
        Assert.Equal(2, h.User.GetAbilitiesCount("booster_bomb", false));
        Assert.Equal(hearts, h.User.m_hearts);
        h.Seconds(0.6f);
        Assert.Equal(hearts, h.User.m_hearts);
        // The old layout and stock go first and take no taps while they fade.
        h.Seconds(0.2f);
        Assert.Empty(board.m_cards);
        Assert.Null(board.m_deck);
        Assert.False(board.m_cardsUnfoldfinished);
        Assert.Equal(hearts, h.User.m_hearts);
        h.Seconds(0.9f);
        Assert.Equal(hearts - 1, h.User.m_hearts);
        Assert.All(oldCards, c => Assert.False(c.IsAlive));
        Assert.False(oldDeck.IsAlive);
        // The level is laid out again from its file with a full stock.
        Assert.NotNull(board.m_deck);
        Assert.Equal(stock, board.m_deck!.m_deckCardNames.Count);
        Assert.Equal(oldCards.Count, board.m_cards.Count);
        Assert.Equal("", h.Game.LoadingScene);
        Assert.Equal(1, h.User.GetIntFlag("level_los_row", 0));
        h.App.Until(() => board.m_cardsUnfoldfinished, 8f, "the new layout dealt");
        // The chosen bomb lies on a card of the new layout, and the choice is spent.
        Assert.Equal(0, Globals.gNeedBombCardsOnGameBoard);
        Assert.Single(board.m_cards, c => c.m_attachedBombOrRocket is { m_name: GameBoard.BombKind });
    }

    [Fact]
    public void The_retried_level_gets_the_booster_chosen_in_the_lost_dialog()
    {
        var h = Game(u =>
        {
            u.SetFlag("was_buy_5_card_tutor", "yes");
            u.SetFlag("was_bomb_tutor", "yes");
            u.SetFlag("booster_bomb", "3");
        });
        var board = h.GameBoard;
        var d = h.OpenOutOfMoves();
        h.Press(d.m_closeButton);
        h.PressWhenTaken(d.m_boosterBombBtn);
        h.Press(d.m_playButton);
        h.App.Until(() => !board.m_cardsUnfoldfinished, 3f, "the old layout cleared");
        h.App.Until(() => board.m_cardsUnfoldfinished, 10f, "the new layout dealt");
        // The board took the choice: the hand-off is empty and the bomb lies on a card.
        Assert.Equal(0, Globals.gNeedBombCardsOnGameBoard);
        Assert.Single(board.m_cards, c => c.m_attachedBombOrRocket?.m_name == "booster_bomb_fx");
    }

    [Fact]
    public void Retrying_without_hearts_shows_the_hearts_notice_and_holds_presses()
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.OpenOutOfMoves();
        h.Press(d.m_closeButton);
        h.Seconds(4.5f);
        h.User.m_hearts = 0;
        h.Press(d.m_playButton);
        Assert.False(d.IsOnClose);
        Assert.True(d.m_ignoreInputTimeLeft > 3f);
        h.Seconds(1.3f);
        Assert.True(h.IsOpen(DialogTypes.BUY_ITEM_DIALOG));
    }

    private static void AdsOpen(User u)
    {
        u.SetFlag("was_buy_5_card_tutor", "yes");
        u.SetFlag("lr_2_7", "2");
        u.m_timeFromAdAddCards = 4000f;
    }

    /// <summary>Out of moves with a rewarded ad loaded, so the three-cards button is offered.</summary>
    private BuyCardsDialog OpenWithAdReady(LevelFlowHost h)
    {
        h.Game.IsAdAvailable(false);
        h.Seconds(0.1f);
        var d = h.OpenOutOfMoves();
        Assert.True(d.m_addCardsForAdsBtn!.ActiveSelf);
        Assert.False(d.m_showAdRootObj!.ActiveSelf);
        return d;
    }

    private static LocalAdNetwork Ads(LevelFlowHost h) => (LocalAdNetwork)h.App.Runtime.Services.DefaultAds;

    [Fact]
    public void Three_cards_for_a_watched_ad_close_the_offer_and_raise_the_next_price()
    {
        var h = Game(AdsOpen);
        var d = OpenWithAdReady(h);
        h.Press(d.m_addCardsForAdsBtn);
        Assert.True(d.m_wasPressedAddCardsForAdBtn);
        h.Seconds(0.5f);
        Assert.True(d.IsOnClose);
        Assert.Equal(1, h.GameBoard.m_buyCardsUseId);
        Assert.InRange(h.User.m_timeFromAdAddCards, 0f, 0.5f);
        Assert.True(h.App.LogContains("Stock gains 3 cards"));
        Assert.True(h.App.LogContains("Analytics event: ad_was_shown placement=buy_3_add_cards"));
        h.Seconds(1.5f);

        // The three-cards button waits an hour; the coins panel stands in its place.
        var next = h.OpenOutOfMoves();
        Assert.False(next.m_addCardsForAdsBtn!.ActiveSelf);
        Assert.True(next.m_showAdRootObj!.ActiveSelf);
        Assert.EndsWith("75", LevelFlowHost.Label(next.m_buyButton));
    }

    [Fact]
    public void An_unpaid_three_cards_ad_lets_a_later_coins_ad_pay_only_coins()
    {
        var h = Game(AdsOpen);
        var d = OpenWithAdReady(h);
        Ads(h).ShowOutcomes.Enqueue(AdShowOutcome.ClosedEarly);
        h.Press(d.m_addCardsForAdsBtn);
        h.Seconds(0.5f);
        Assert.False(d.m_wasPressedAddCardsForAdBtn);
        Assert.False(d.IsOnClose);

        h.Press(d.m_closeButton);
        Assert.Equal(1, h.User.GetIntFlag("level_los_row", 0));
        h.Seconds(4.5f);
        var coins = h.User.m_coins;
        var reward = CommonFunctions.GetAdRewardCoinsCount();
        h.Press(d.m_showAdButton);
        h.Seconds(0.5f);
        // The coins ad is the ad-reward dialog's: its button flies the coins to the counter.
        var adReward = Assert.IsType<AdRewardDialog>(h.App.App.GetDialog(DialogTypes.AD_REWARD_DIALOG));
        h.PressWhenTaken(adReward.m_continueButton);
        Assert.True(adReward.IsOnClose);
        h.Seconds(3f);
        Assert.Equal(coins + reward, h.User.m_coins);
        Assert.False(d.IsOnClose);
        Assert.Equal(0, h.GameBoard.m_buyCardsUseId);
        Assert.False(h.App.LogContains("Stock gains 3 cards"));
    }

    [Fact]
    public void Before_ad_offers_open_neither_the_ad_panel_nor_the_three_cards_button_shows()
    {
        var h = Game(u =>
        {
            u.SetFlag("was_buy_5_card_tutor", "yes");
            u.m_timeFromAdAddCards = 4000f;
        });
        h.Game.IsAdAvailable(false);
        h.Seconds(0.1f);
        var d = h.OpenOutOfMoves();
        Assert.False(d.m_addCardsForAdsBtn!.ActiveSelf);
        Assert.False(d.m_showAdRootObj!.ActiveSelf);
    }
    [Fact]
    public void The_offer_comes_in_without_the_dialog_sound()
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.CreateOutOfMoves();
        Assert.DoesNotContain(Dialog.ShowDialogSound, h.SoundsHeard(1.2f));
    }

    /// <summary>
    /// The buy button reads "buy cards" or "complete the goal" over its price, with the coin right
    /// after the price: 12 per character plus 30 from the middle.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "was_buy_5_card_tutor", BuyCardsDialog.BuyCardsTextId, "50", 54f)]
    [InlineData(false, 0, null, BuyCardsDialog.BuyCardsTextId, "0", 42f)]
    [InlineData(false, 3, "was_buy_5_card_tutor", BuyCardsDialog.BuyCardsTextId, "125", 66f)]
    [InlineData(true, 3, "was_buy_5_card_tutor", BuyCardsDialog.SkipGoalTextId, "50", 54f)]
    public void The_buy_button_names_the_offer_its_price_and_puts_the_coin_after_it(bool goal, int useId, string? flag, int textId, string price, float coinX)
    {
        var h = Game(u => { if (flag != null) u.SetFlag(flag, "yes"); });
        h.GameBoard.m_buyCardsUseId = useId;
        var d = h.OpenOutOfMoves(goal ? Goal("hearts", "spades") : null);
        Assert.Equal(h.Text(textId) + "\r\n" + price, LevelFlowHost.Label(d.m_buyButton));
        Assert.Equal(coinX, d.m_buyButton!.FindChild("price_coin")!.LocalPosition.X);
    }

    /// <summary>The lose fairy's phrase asks for five cards, or for the goal when one is unmet.</summary>
    [Theory]
    [InlineData(false, FairyPhrasesTypes.BUY_5_CARDS)]
    [InlineData(true, FairyPhrasesTypes.BUY_5_CARDS_NOT_COMPLETE_TASK)]
    public void The_lose_fairy_asks_for_what_the_offer_sells(bool goal, FairyPhrasesTypes phrase)
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.OpenOutOfMoves(goal ? Goal("hearts", "spades") : null);
        h.Seconds(1.5f);
        var texts = FairyPhrases.m_textIdByPhrases[phrase].Select(id => h.Text(id));
        Assert.Contains(LevelFlowHost.Bubble(d), texts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_lose_fairy_wears_the_crown_the_level_started_with(int crown)
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        h.GameBoard.m_crownValueOnStartLevel = crown;
        var d = h.OpenOutOfMoves();
        Assert.Equal(BuyCardsDialog.FairyLosePosition, d.m_fairyLoseObj!.LocalPosition);
        var crowns = d.m_fairyLoseObj.Find("BoneMain/BoneBody/crone_root")!;
        for (var i = 1; i <= 3; i++) Assert.Equal(i == crown, crowns.FindChild("crone_" + i)!.ActiveSelf);
    }

    /// <summary>The three-cards button waits a full hour after the last one: 3599 s is too early, 3600 s is enough.</summary>
    [Theory]
    [InlineData(3599f, false)]
    [InlineData(3600f, true)]
    public void The_three_cards_button_comes_back_after_an_hour(float sinceLast, bool offered)
    {
        var h = Game(AdsOpen);
        h.Game.IsAdAvailable(false);
        h.Seconds(0.1f);
        h.User.m_timeFromAdAddCards = sinceLast;
        var d = h.CreateOutOfMoves();
        Assert.Equal(offered, d.m_addCardsForAdsBtn!.ActiveSelf);
        Assert.Equal(!offered, d.m_showAdRootObj!.ActiveSelf);
    }

    [Fact]
    public void The_three_cards_reward_is_spent_once()
    {
        var h = Game(AdsOpen);
        var d = OpenWithAdReady(h);
        h.Press(d.m_addCardsForAdsBtn);
        h.Seconds(0.5f);
        Assert.True(d.IsOnClose);
        Assert.False(d.m_wasPressedAddCardsForAdBtn);
    }

    // The board's dialog: the music goes quiet, the lose fairy stands by, the cue sounds 0.6 s later and an
    // adventure level dresses the dialog as its dragon's; cards bought bring the music back.
    [Theory]
    [InlineData(1, false)]
    [InlineData(CommonFunctions.AdventureLocationId, true)]
    public void The_boards_out_of_moves_dialog_quiets_the_music_and_cards_bought_bring_it_back(int location, bool dragon)
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var music = MusicManager.m_instance!;
        music.m_needMusicVolumeMult2 = 1f;
        h.GameBoard.m_mapBackObjId = location;
        var sounds = new Meadowglass.Game.Tests.Obstacles.SoundLog(h.App.Runtime);
        h.GameBoard.CreateBuyCardsDialog();
        Assert.Equal(0f, music.m_needMusicVolumeMult2);
        var d = Assert.IsType<BuyCardsDialog>(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
        Assert.NotNull(d.m_fairyLoseObj);
        Assert.Equal(dragon, d.Owner.FindChild("back")!.FindChild("buy_cards_dragon") != null);
        sounds.Play(h.App, 0.1f);
        Assert.Equal("add_five_cards@0.6", sounds.Heard("add_five_cards"));
        h.GameBoard.AddCardsFromBuyDialog(5, false);
        Assert.Equal(1f, music.m_needMusicVolumeMult2);
    }

    /// <summary>Declining gives the music back, reports the level lost, and the lost dialog's close keeps the backdrop dark into the map.</summary>
    [Fact]
    public void Declining_brings_the_music_back_and_reports_the_level_lost()
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.OpenOutOfMoves();
        MusicManager.m_instance!.m_needMusicVolumeMult2 = 0f;
        h.Press(d.m_closeButton);
        Assert.Equal(1f, MusicManager.m_instance.m_needMusicVolumeMult2);
        Assert.True(h.App.LogContains("Analytics end_progression: 1 lost"));
        Assert.False(h.App.LogContains("won stars"));
        h.Seconds(4.5f);
        Assert.True(h.GameBoard.m_needHideDialogDarkImageOnCloseAllDialogs);
        h.Press(d.m_closeButton);
        Assert.False(h.GameBoard.m_needHideDialogDarkImageOnCloseAllDialogs);
    }

    [Fact]
    public void Retrying_holds_the_boards_input_for_a_second()
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var d = h.OpenOutOfMoves();
        h.Press(d.m_closeButton);
        h.PressWhenTaken(d.m_playButton);
        Assert.True(d.IsOnClose);
        Assert.InRange(h.GameBoard.m_ignoreInputTimeLeft, 0.7f, 1f);
    }

    /// <summary>A purchase is counted under its own name: five cards, or the goal completed.</summary>
    [Theory]
    [InlineData(false, "5_cards")]
    [InlineData(true, "skip_task")]
    public void A_purchase_is_counted_under_its_name(bool goal, string purchase)
    {
        var h = Game(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var task = goal ? Goal("hearts", "spades") : null;
        if (task != null) h.GameBoard.m_additionalTask = task;
        var d = h.OpenOutOfMoves(task);
        h.Press(d.m_buyButton);
        Assert.True(h.App.LogContains($"Analytics purchase: {purchase} for 50 coins"));
        Assert.Equal(1, Globals.gSpendInLevelResources.GetValueOrDefault(purchase));
    }

    /// <summary>Off the game board the offer's presses buy, decline and retry nothing, each with a soft assertion.</summary>
    [Fact]
    public void Off_the_game_board_the_offer_changes_no_level()
    {
        var h = _host = LevelFlowHost.OnMap(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        BuyCardsDialog Offer()
        {
            var d = h.CreateOutOfMoves();
            h.App.UntilAtRest();
            return d;
        }
        var coins = h.User.m_coins;
        var buy = Offer();
        h.Press(buy.m_buyButton);
        Assert.True(h.App.LogContains("Cards bought off the game board"));
        Assert.Equal(coins, h.User.m_coins);
        h.Seconds(2f);

        var lost = Offer();
        h.Press(lost.m_closeButton);
        Assert.True(h.App.LogContains("A level was declined off the game board"));
        h.PressWhenTaken(lost.m_playButton);
        Assert.True(h.App.LogContains("A level retry off the game board"));
        h.Seconds(1f);
        Assert.Equal("", h.Game.LoadingScene);
    }
    /// <summary>With no rewarded ad ready, neither ad button starts an ad.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_ready_ad_the_ad_buttons_start_nothing(bool threeCards)
    {
        var h = Game(AdsOpen);
        var d = OpenWithAdReady(h);
        // An interstitial ready does not count: these buttons show rewarded ads.
        h.Game.IsAdAvailable(true);
        h.Seconds(0.1f);
        Assert.True(h.Game.IsAdAvailable(true));
        h.Game.m_rewardedAd = null;
        d.HandleButtonPress(threeCards ? d.m_addCardsForAdsBtn! : d.m_showAdButton!);
        Assert.Equal(0, h.User.GetIntFlag("ads_shown_count", 0));
        Assert.False(d.m_wasPressedAddCardsForAdBtn);
        h.Seconds(0.5f);
        Assert.False(d.IsOnClose);
    }
    [Fact]
    public void Without_a_ready_ad_the_three_cards_button_gives_way_to_the_ad_panel()
    {
        var h = Game(AdsOpen);
        h.Game.m_rewardedAd = null;
        var d = h.CreateOutOfMoves();
        Assert.False(d.m_addCardsForAdsBtn!.ActiveSelf);
        Assert.True(d.m_showAdRootObj!.ActiveSelf);
    }
}
