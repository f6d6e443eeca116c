/*
 * Runs the level-start mode of BuyCardsDialog against a LevelFlowHost that starts on the map with
 * a player profile the test can adjust. A test opens the dialog, presses its buttons or closes it,
 * advances time through the host, then reads the dialog's objects, the user's flags and the static
 * Globals that carry chosen boosters to the game board. Those Globals are the link between dialog
 * and board: presses set them, the board spends them and closing clears them. Much of the
 * behaviour is timed, so many waits are picked to land just before or just after a delay, and
 * changing a delay in the dialog means recalculating them.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The level-start dialog opened from the map: boosters, hearts, tutorial levels and the crown.</summary>
public sealed class LevelStartDialogTests : IDisposable
{
    private LevelFlowHost? _host;

    /// <summary>
    /// Stores the host in the field as well as returning it, so Dispose can reach it. Call it once
    /// per test: a second call would overwrite the field and leave the first host undisposed.
    /// </summary>
    private LevelFlowHost Map(Action<User>? profile = null) => _host = LevelFlowHost.OnMap(profile);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// hosts don't carry over in the field. The null check covers a test that fails before the host
    /// is built.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Gives the profile a stock of boosters, written as invariant strings because flags hold text.
    /// The joker key is plural while the other two are singular, and GetAbilitiesCount is asked
    /// with the same spellings.
    /// </summary>
    private static void Stock(User u, int jokers, int bombs, int rockets)
    {
        u.SetFlag("booster_jokers", jokers.ToString(CultureInfo.InvariantCulture));
        u.SetFlag("booster_bomb", bombs.ToString(CultureInfo.InvariantCulture));
        u.SetFlag("booster_rocket", rockets.ToString(CultureInfo.InvariantCulture));
        // Marks the three booster tutorials as done, so that a press at level 2 gets as far as the
        // stock instead of being answered as a locked booster.
        foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
    }

    [Fact]
    public void Chosen_boosters_reach_the_board_and_leave_the_stock_when_play_loads_the_level()
    {
        // One joker and two bombs show both outcomes of choosing: a stock that runs out and a
        // stock with one left.
        var h = Map(u => Stock(u, 1, 2, 0));
        var d = h.OpenLevelStart(1, 2);
        // Level-start mode has the lose-dialog flag set too, so m_inLoseDialogMode alone doesn't
        // tell the two apart.
        Assert.True(d.m_inLevelStartMode && d.m_inLoseDialogMode && !d.m_inBuyAdditionalCardsMode);
        Assert.False(d.m_buyButton!.ActiveSelf);

        h.Press(d.m_boosterJockersBtn);
        h.Press(d.m_boosterBombBtn);
        Assert.Equal((1, 1, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        // The last joker chosen: its count empties and the "buy more" badge shows.
        Assert.Equal("", LevelFlowHost.Label(d.m_boosterJockersBtn));
        Assert.True(d.m_boosterJockersBtn!.FindChild("count_back_add")!.ActiveSelf);
        // The label shows the stock less what is chosen: 2 bombs - 1 chosen = 1.
        Assert.Equal("1", LevelFlowHost.Label(d.m_boosterBombBtn));

        h.Press(d.m_playButton);
        Assert.True(d.IsOnClose);
        // The stock is charged on the play press, before any scene load begins: jokers go 1 - 1 =
        // 0 and bombs 2 - 1 = 1.
        Assert.Equal(0, h.User.GetAbilitiesCount("booster_jokers", false));
        Assert.Equal(1, h.User.GetAbilitiesCount("booster_bomb", false));
        h.Seconds(0.5f);
        // The load waits for the dialog to leave: nothing is loading 0.5 s after the press, and
        // "game" is by 0.9 s.
        Assert.Equal("", h.Game.LoadingScene);
        h.Seconds(0.4f);
        Assert.Equal("game", h.Game.LoadingScene);
        // The charge on the stock must not reset the choice, because the board has yet to read it
        // from these globals.
        Assert.Equal((1, 1), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard));

        // On the board: one joker and one bomb, and the choice is spent.
        h.App.Until(() => h.App.Board is GameBoard { m_cardsUnfoldfinished: true }, 10f, "the level dealt");
        h.Seconds(1f);
        var board = h.GameBoard;
        Assert.Single(board.m_cards, c => c.m_name == CommonFunctions.JokerRank);
        Assert.Single(board.m_cards, c => c.m_attachedBombOrRocket is { m_name: GameBoard.BombKind });
        // The board zeroes the counts once it has placed the cards. If they stayed set, the next
        // level would get the boosters again for nothing.
        Assert.Equal((0, 0, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));

        // The next start with nothing chosen takes nothing and places nothing.
        h.Game.StartLoadScene("map");
        h.App.Until(() => h.App.Board is MapBoard && h.Game.LoadingScene == "" && h.Game.FadeAlpha == 0f, 10f, "back on the map");
        var again = h.OpenLevelStart(1, 2);
        h.Press(again.m_playButton);
        h.App.Until(() => h.App.Board is GameBoard { m_cardsUnfoldfinished: true }, 10f, "the level dealt again");
        h.Seconds(1f);
        // The same 0 and 1 as after the first play, so the second start charged nothing.
        Assert.Equal((0, 1), (h.User.GetAbilitiesCount("booster_jokers", false), h.User.GetAbilitiesCount("booster_bomb", false)));
        Assert.DoesNotContain(h.GameBoard.m_cards, c => c.m_name == CommonFunctions.JokerRank || c.m_attachedBombOrRocket != null);
    }

    [Fact]
    public void A_booster_without_stock_opens_its_item_dialog_and_is_not_chosen()
    {
        var h = Map(u => Stock(u, 1, 1, 0));
        var d = h.OpenLevelStart(1, 2);
        // The rocket's tutorial is done and its stock is 0, which is the combination that leads to
        // the purchase offer.
        h.Press(d.m_boosterRocketBtn);
        Assert.True(h.IsOpen(DialogTypes.BUY_ITEM_DIALOG));
        Assert.Equal(0, Globals.gNeedRocketCardsOnGameBoard);
        // Input on the level-start dialog is held for a while as the item dialog comes up over it.
        Assert.True(d.m_ignoreInputTimeLeft > 0.8f);
    }

    [Fact]
    public void Unchoosing_gives_the_booster_back_and_closing_clears_the_choice_without_a_loss()
    {
        var h = Map(u => Stock(u, 2, 2, 2));
        var d = h.OpenLevelStart(1, 2);
        h.Press(d.m_boosterRocketBtn);
        // The second press on a chosen booster undoes the first, taking the global back to 0 and
        // the label from 1 to 2.
        h.Press(d.m_boosterRocketBtn);
        Assert.Equal(0, Globals.gNeedRocketCardsOnGameBoard);
        Assert.Equal("2", LevelFlowHost.Label(d.m_boosterRocketBtn));
        h.Press(d.m_boosterBombBtn);

        h.Press(d.m_closeButton);
        Assert.Equal(0, Globals.gNeedBombCardsOnGameBoard);
        // Closing here is not a lost level, so the losing streak must not grow.
        Assert.Equal(0, h.User.GetIntFlag("level_los_row", 0));
        // Only the choice is dropped. The stock is still 2 because choosing alone never charged
        // it.
        Assert.Equal(2, h.User.GetAbilitiesCount("booster_bomb", false));
        // Long enough for a late effect to show up: a load after play starts within 0.9 s, so one
        // wrongly started by closing would be visible by now.
        h.Seconds(2.5f);
        Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal("", h.Game.LoadingScene);
    }

    [Fact]
    public void Play_without_hearts_is_refused_with_the_hearts_tip_and_the_hearts_offer()
    {
        var h = Map(u => u.m_hearts = 0);
        // Set again on the running host's user, so that hearts are 0 at the moment of the press
        // whatever start-up did to the profile value.
        h.User.m_hearts = 0;
        var d = h.OpenLevelStart(1, 2);
        h.Press(d.m_playButton);
        Assert.False(d.IsOnClose);
        // The refusal holds input for about 3.5 s. The range leaves room for the time that the
        // press itself takes.
        Assert.InRange(d.m_ignoreInputTimeLeft, 3.3f, 3.5f);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(4), LevelFlowHost.Bubble(d));
        // Presses wait out the refusal.
        h.Press(d.m_closeButton);
        // Only about 0.3 s of the hold has passed, so the close press is dropped and not queued.
        Assert.False(d.IsOnClose);
        h.Seconds(0.8f);
        // The offer follows the tip with a delay: it is open 0.3 + 0.8 = 1.1 s after the refusal.
        Assert.True(h.IsOpen(DialogTypes.BUY_ITEM_DIALOG));
        h.Seconds(2.5f);
        // 0.3 + 0.8 + 2.5 = 3.6 s have passed, just over the 3.5 s hold.
        Assert.True(d.m_ignoreInputTimeLeft <= 0f);
    }

    /// <summary>
    /// Each row holds the level, the booster's flag name, the text id shown on opening and the text
    /// id shown when play is pressed too early. At level 4, for example, the bubble opens with text
    /// 360 and changes to 365 if play comes before the joker is chosen.
    /// </summary>
    public static TheoryData<int, string, int, int> TutorialLevels => new()
    {
        { 4, "booster_jokers", 360, 365 },
        { 6, "booster_bomb", 361, 366 },
        { 8, "booster_rocket", 362, 367 },
    };

    [Theory, MemberData(nameof(TutorialLevels))]
    public void A_booster_tutorial_level_demands_its_booster_and_gives_it_free(int level, string booster, int intro, int tip)
    {
        var h = Map();
        var d = h.OpenLevelStart(1, level);
        // Single throws if the rules hold no booster of this name or more than one, so a renamed
        // booster fails here and not in a later assertion.
        var b = BuyCardsRules.Boosters.Single(x => x.Name == booster);
        var button = d.Owner.FindChild(b.ButtonName);
        // The hint starts on the demanded booster and moves to the play button once that booster
        // is chosen.
        Assert.Equal(button, d.m_hintButtonObj);
        Assert.Equal(h.Text(intro), LevelFlowHost.Bubble(d));
        // Before their own tutorials the other boosters stay locked.
        foreach (var other in BuyCardsRules.Boosters.Where(x => x != b))
            Assert.True(d.Owner.FindChild(other.ButtonName)!.FindChild("lock")!.ActiveSelf, other.Name);
        Assert.False(button!.FindChild("lock")!.ActiveSelf);

        h.Press(d.m_playButton);
        // Play is refused while the demanded booster is unchosen, and the bubble then says why.
        Assert.False(d.IsOnClose);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(tip), LevelFlowHost.Bubble(d));
        h.Seconds(2.5f);

        h.Press(button);
        Assert.Equal(1, b.Chosen);
        h.Press(button);
        // In the tutorial a second press does not take the choice back, unlike the toggle outside
        // it. Otherwise the player could undo the step that play depends on.
        Assert.Equal(1, b.Chosen);
        Assert.Equal(d.m_playButton, d.m_hintButtonObj);

        h.Press(d.m_playButton);
        Assert.True(d.IsOnClose);
        // The free booster goes with the level and leaves nothing in the stock.
        Assert.Equal(0, h.User.GetAbilitiesCount(booster, false));
    }

    [Fact]
    public void A_locked_booster_answers_with_its_tip()
    {
        var h = Map();
        // Level 2 is not a booster's tutorial level, and this profile has no tutorial marked as
        // done, so the bomb stays locked.
        var d = h.OpenLevelStart(1, 2);
        Assert.True(d.m_boosterBombBtn!.FindChild("lock")!.ActiveSelf);
        h.Press(d.m_boosterBombBtn);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(17), LevelFlowHost.Bubble(d));
        // The tip is the whole answer to the press; the choice stays at 0.
        Assert.Equal(0, Globals.gNeedBombCardsOnGameBoard);
    }

    /// <summary>
    /// Crown 1 grants some of the boosters and crown 3 also reaches the bomb, so the last assertion
    /// sees both a bomb that can be chosen and one that is refused.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_crown_grants_its_boosters_checks_them_and_refuses_them_as_choices(int crown)
    {
        var h = Map(u =>
        {
            Stock(u, 5, 5, 5);
            u.SetFlag("crown", crown.ToString(CultureInfo.InvariantCulture));
            // Marks the crown steps up to 3 as explained, since an explanation would otherwise
            // take over the bubble that is read below.
            u.SetFlag("start_level_crown_tutor", "3");
        });
        var d = h.OpenLevelStart(1, 2);
        h.Seconds(1.4f);
        foreach (var b in BuyCardsRules.Boosters)
        {
            // A booster is granted from its threshold upwards, so a higher crown keeps what the
            // lower steps gave.
            var granted = crown >= b.CrownThreshold;
            var checker = d.Owner.FindChild(b.ButtonName)!.FindChild("checker");
            // Both state names count as ticked, so the check holds whichever of the two the
            // checker is in at 1.4 s.
            Assert.Equal(granted, LevelFlowHost.State(checker) is "on" or "checked");
        }
        Assert.Contains(LevelFlowHost.State(d.m_crownObj), new[] { "action_" + crown, "stay_" + crown });

        h.Press(d.m_boosterJockersBtn);
        Assert.Equal(0, Globals.gNeedJockerCardsOnGameBoard);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(490), LevelFlowHost.Bubble(d));
        h.PressWhenTaken(d.m_boosterBombBtn);
        // At crown 1 the bomb is still an ordinary choice and the count becomes 1. From crown 2 it
        // is already granted, so the press is refused and the count stays 0.
        Assert.Equal(crown >= 2 ? 0 : 1, Globals.gNeedBombCardsOnGameBoard);
    }

    // No win streak and no first win just made: the crown stays empty all through the show and the play button keeps its leaf.
    [Fact]
    public void Without_a_win_streak_the_crown_stays_empty_and_the_play_leaf_stays()
    {
        var h = Map();
        var d = h.OpenLevelStart(1, 2);
        var leaf = d.m_playButton!.FindChild("leaf");
        Assert.NotNull(leaf);
        // The first pass looks right after opening, the second 1.4 s later, so a crown that fills
        // during the show is caught as well.
        foreach (var t in new[] { 0f, 1.4f })
        {
            h.Seconds(t);
            Assert.Equal("stay_0", LevelFlowHost.State(d.m_crownObj));
            Assert.True(leaf!.ActiveSelf);
        }
    }

    [Fact]
    public void A_new_crown_step_is_explained_once_with_presses_held_back()
    {
        var h = Map(u => u.SetFlag("crown", "1"));
        var d = h.OpenLevelStart(1, 2);
        Assert.Equal(h.Text(511), LevelFlowHost.Bubble(d));
        // The flag records which crown step was explained, and it is written on opening. That is
        // what keeps the second opening below from repeating the text.
        Assert.Equal("1", h.User.GetFlag("start_level_crown_tutor"));
        d.Close(1f, 0f);
        // The first dialog has to be gone before reopening, because the map refuses a second one
        // while it is open.
        h.Seconds(1.5f);
        var again = h.OpenLevelStart(1, 2);
        Assert.NotEqual(h.Text(511), LevelFlowHost.Bubble(again));
    }

    [Fact]
    public void A_forced_fairy_text_shows_once()
    {
        var h = Map();
        Globals.gForceFairyTextIdInLevelStartDialog = 832;
        var d = h.OpenLevelStart(1, 2);
        Assert.Equal(h.Text(832), LevelFlowHost.Bubble(d));
        // Opening consumes the forced id and resets it to -1, which means no forced text.
        Assert.Equal(-1, Globals.gForceFairyTextIdInLevelStartDialog);
    }

    [Fact]
    public void Without_a_forced_text_the_fairy_greets_an_unplayed_level_with_its_phrase()
    {
        var h = Map();
        var d = h.OpenLevelStart(1, 2);
        var phrases = FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.LEVEL_START_UNOPENED_LEVEL].Select(h.Text);
        // The phrase is picked from a set, so any text of that set is accepted.
        Assert.Contains(LevelFlowHost.Bubble(d), phrases);
    }

    [Fact]
    public void The_map_refuses_a_second_level_start_dialog()
    {
        var h = Map();
        h.OpenLevelStart(1, 2);
        var told = h.App.AssertionCount;
        Assert.Null(Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 3, 0f));
        // The refused call asked for level 3, yet the current level is still 2: the refusal comes
        // before the global is changed.
        Assert.Equal(2, Globals.gGameBoardId);
        // The refusal is a soft assertion.
        Assert.Equal(told + 1, h.App.AssertionCount);
    }
    [Fact]
    public void Boosters_are_chosen_and_unchosen_each_on_its_own_whatever_the_order()
    {
        var h = Map(u => Stock(u, 2, 2, 2));
        var d = h.OpenLevelStart(1, 2);
        // Read before any press, for the comparison at the end.
        var phrase = LevelFlowHost.Bubble(d);
        var buttons = new[] { d.m_boosterJockersBtn!, d.m_boosterBombBtn!, d.m_boosterRocketBtn! };
        // Pressed in the reverse of the usual joker, bomb, rocket order, so a choice that depended
        // on an earlier booster would show.
        h.Press(d.m_boosterRocketBtn);
        h.Press(d.m_boosterBombBtn);
        h.Press(d.m_boosterJockersBtn);
        Assert.Equal((1, 1, 1), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        foreach (var b in buttons)
        {
            Assert.Equal("stay_checked", LevelFlowHost.State(b));
            Assert.Contains(LevelFlowHost.State(b.FindChild("checker")), new[] { "on", "checked" });
        }

        h.Press(d.m_boosterJockersBtn);
        Assert.Equal((0, 1, 1), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        Assert.Equal("stay", LevelFlowHost.State(d.m_boosterJockersBtn));
        Assert.Equal("off", LevelFlowHost.State(d.m_boosterJockersBtn!.FindChild("checker")));
        Assert.Equal("stay_checked", LevelFlowHost.State(d.m_boosterBombBtn));
        // Boosters chosen outside a tutorial leave the fairy's phrase as it was.
        h.Seconds(0.6f);
        // Tips in the other tests replace the bubble's text within 0.3 s, so 0.6 s is enough to
        // notice one.
        Assert.Equal(phrase, LevelFlowHost.Bubble(d));
    }

    [Fact]
    public void The_dialog_labels_its_buttons_and_its_ad_panel()
    {
        // With this level result in the profile the ad offers are open; a default profile shows no
        // ad panel.
        var h = Map(u => u.SetFlag("lr_2_7", "2"));
        var d = h.OpenLevelStart(1, 2);
        Assert.Equal(h.Text(BuyCardsDialog.PlayTextId), LevelFlowHost.Label(d.m_playButton));
        Assert.Equal(h.Text(BuyCardsDialog.AddCardsForAdTextId), LevelFlowHost.Label(d.m_addCardsForAdsBtn));
        Assert.Equal(h.Text(BuyCardsDialog.CardsLabelTextId), d.m_cardsObj!.FindChild("text_label")!.GetComponent<Text>()!.Content);
        var panel = d.m_showAdRootObj!;
        Assert.True(panel.ActiveSelf);
        // The button for cards in return for an ad gets its label but stays hidden at level start,
        // where the panel makes the ad offer.
        Assert.False(d.m_addCardsForAdsBtn!.ActiveSelf);
        Assert.Equal(h.Text(BuyCardsDialog.ViewAdTextId), LevelFlowHost.Label(d.m_showAdButton));
        Assert.Equal(h.Text(BuyCardsDialog.AdTextId), panel.FindChild("ad_text")!.GetComponent<Text>()!.Content);
        Assert.Equal(CommonFunctions.GetAdRewardCoinsCount().ToString(CultureInfo.InvariantCulture),
            panel.FindChild("coins_count")!.GetComponent<Text>()!.Content);
        Assert.True(d.m_fairyStartObj!.ActiveSelf);
    }

    [Fact]
    public void Back_from_the_shop_the_ad_panel_shows_the_reward_as_it_is_then()
    {
        var h = Map(u => u.SetFlag("lr_2_7", "2"));
        var d = h.OpenLevelStart(1, 2);
        var coins = d.m_showAdRootObj!.FindChild("coins_count")!.GetComponent<Text>()!;
        h.Game.CreateStoreDialog();
        h.Seconds(2.5f);
        // Changes the reward while the shop is open. The check that the label still differs proves
        // the later match comes from a refresh, not from an unchanged amount.
        h.User.m_adCoinsDecVal = 2f;
        var shown = CommonFunctions.GetAdRewardCoinsCount().ToString(CultureInfo.InvariantCulture);
        Assert.NotEqual(shown, coins.Content);
        h.Game.GetDialog(DialogTypes.STORE_DIALOG)!.Close(1f, 0f);
        // The refresh comes as the shop finishes closing, so the wait covers the 1.7 s close with
        // 0.1 s to spare.
        h.Seconds(1.7f + 0.1f);
        Assert.Equal(shown, coins.Content);
    }

    /// <summary>
    /// The ad panel slides in from x −200 0.3 s into the dialog's slide-in, and out to x 1600 0.2 s
    /// after the dialog starts sliding out, coming back to 0 once gone.
    /// </summary>
    [Fact]
    public void The_ad_panel_slides_in_late_and_out_after_the_dialog()
    {
        var h = Map(u => u.SetFlag("lr_2_7", "2"));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var d = map.CreateLevelStartDialog(1, 2, 0f)!;
        var panel = d.m_showAdRootObj!;
        h.App.Frames(1);
        Assert.Equal(-200f, panel.LocalPosition.X);
        h.Seconds(0.25f);
        // One frame plus 0.25 s is still short of the 0.3 s delay, so the panel hasn't moved.
        Assert.Equal(-200f, panel.LocalPosition.X);
        h.Seconds(1.2f);
        Assert.Equal(0f, panel.LocalPosition.X);

        h.App.UntilAtRest();
        d.Close(1f, 0f);
        // The base close starts 0.2 s later, and the panel 0.2 s after that.
        h.Seconds(0.35f);
        // 0.35 s is just short of 0.2 + 0.2 = 0.4 s, when the panel starts to move.
        Assert.Equal(0f, panel.LocalPosition.X);
        h.Seconds(1.35f);
        // 1.7 s after the close the panel must be on its way out. The check asks only for a clear
        // move to the right, not for the end position.
        Assert.True(panel.LocalPosition.X > 20f, $"panel at {panel.LocalPosition.X}");
    }

    [Fact]
    public void Before_ad_offers_open_the_level_start_shows_no_ad_panel()
    {
        var h = Map();
        var d = h.OpenLevelStart(1, 2);
        Assert.False(d.m_showAdRootObj!.ActiveSelf);
        Assert.False(d.m_addCardsForAdsBtn!.ActiveSelf);
    }

    /// <summary>The map's active level icon stops sparkling under the dialog and sparkles again 0.8 s after close.</summary>
    [Fact]
    public void The_active_level_icon_rests_while_the_dialog_is_open()
    {
        var h = Map();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var ps = map.m_activeLevelParticle!.FindChild("ps")!.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsPlaying);
        var d = h.OpenLevelStart(1, 2);
        Assert.False(ps.IsPlaying);
        h.Press(d.m_closeButton);
        h.Seconds(0.7f);
        Assert.False(ps.IsPlaying);
        h.Seconds(0.1f);
        // 0.7 + 0.1 = 0.8 s after the press. The check before it rules out an earlier restart.
        Assert.True(ps.IsPlaying);
    }

    /// <summary>The map shows the dialog with its sound; on the game board the dialog comes in silent.</summary>
    [Fact]
    public void The_dialog_sounds_its_show_on_the_map()
    {
        var h = Map();
        Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f);
        Assert.Contains(Dialog.ShowDialogSound, h.SoundsHeard(1.2f));
    }

    [Fact]
    public void The_show_sound_waits_for_the_dialogs_delay_and_the_close_sounds_it_again()
    {
        var h = Map();
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 1f)!;
        h.Seconds(0.9f);
        // The source already counts as playing during the delay, so IsPlaying can't show whether
        // the sound has begun; its Time, still 0, can. Single also rules out the sound being
        // started twice.
        var sound = Assert.Single(SoundsManager.m_instance!.m_audioSourses, s => s.IsPlaying && s.Clip!.Name.EndsWith(Dialog.ShowDialogSound, StringComparison.Ordinal));
        Assert.Equal(0f, sound.Time);
        // 0.9 + 0.15 = 1.05 s, just past the 1 s delay.
        h.Seconds(0.15f);
        Assert.True(sound.Time > 0f, "the sound plays once the delay is over");
        h.Seconds(2f);
        d.Close(1f, 0f);
        Assert.Contains(Dialog.ShowDialogSound, h.SoundsHeard(0.2f));
    }

    /// <summary>The bubble grows in 0.2 s after the slide-in has ended: at 1.2 s plus the show delay.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_fairys_bubble_grows_in_after_the_slide_in(float delay)
    {
        var h = Map();
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, delay)!;
        var bubble = d.Owner.FindChild("bubble_root")!;
        // Samples at 1.15 s, before the growth, at 1.3 s, halfway through its 0.2 s, and at 2.3 s,
        // well after it. The show delay moves all three by the same amount.
        h.Seconds(1.15f + delay);
        Assert.Equal(0f, bubble.LocalScale.X);
        h.Seconds(0.15f);
        Assert.True(bubble.LocalScale.X > 0f);
        h.Seconds(1f);
        Assert.Equal(1f, bubble.LocalScale.X);
    }

    /// <summary>A close while the bubble still grows lets it grow; a close after it has grown hides it.</summary>
    [Theory]
    [InlineData(1.25f, 1f)]
    [InlineData(2.5f, 0f)]
    public void Closing_hides_the_bubble_only_once_it_has_grown(float closeAt, float scaleAfter)
    {
        var h = Map();
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        var bubble = d.Owner.FindChild("bubble_root")!;
        h.Seconds(closeAt);
        d.Close(1f, 0f);
        h.Seconds(0.9f);
        Assert.Equal(scaleAfter, bubble.LocalScale.X);
    }

    /// <summary>The play press of the first levels advances the tutorial step until level 2 is won.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1", false)]
    public void Play_before_level_two_is_won_advances_the_tutorial_step(string? levelTwo, bool step)
    {
        // With null the flag is left unset, which stands for level 2 not yet won.
        var h = Map(u => { if (levelTwo != null) u.SetFlag("lr_1_2", levelTwo); });
        var d = h.OpenLevelStart(1, 2);
        var before = h.User.GetIntFlag("anal_tut_step", 0);
        h.Press(d.m_playButton);
        Assert.True(d.IsOnClose);
        // Play leaves the dark image up when the dialogs close, since a level load follows.
        Assert.False(h.App.Board!.m_needHideDialogDarkImageOnCloseAllDialogs);
        // Compares only whether the step changed, so the size of the advance isn't covered.
        Assert.Equal(step, h.User.GetIntFlag("anal_tut_step", 0) != before);
    }

    [Fact]
    public void A_press_on_an_object_that_is_no_button_of_the_dialog_is_a_soft_assertion()
    {
        var h = Map();
        var d = h.OpenLevelStart(1, 2);
        // Calls the handler directly, because the fairy isn't a button that a normal press would
        // route there.
        d.HandleButtonPress(d.m_fairyStartObj!);
        Assert.True(h.App.LogContains("Unknown button 'fairy_start'"));
        h.Seconds(1f);
        Assert.False(d.IsOnClose);
    }

    /// <summary>An adventure level dresses the dialog's back in the dragon decoration.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_adventure_level_dresses_the_dialog_in_the_dragon(bool adventure)
    {
        var h = Map();
        // Created through the game and not through the map, so that Init can be given the
        // adventure flag directly.
        var d = h.Game.CreateDialog("buy_cards_dialog", 0f, "")!.GetComponent<BuyCardsDialog>()!;
        d.Init(0, null, adventure);
        var decoration = d.Owner.FindChild("back")!.FindChild("buy_cards_dragon");
        Assert.Equal(adventure, decoration != null);
        // The ordinary level ends here, its missing decoration already confirmed.
        if (decoration == null) return;
        Assert.Equal(Vector3.Zero, decoration.LocalPosition);
        Assert.Equal(Vector3.One, decoration.LocalScale);
        // The decoration sits at the back's origin, unscaled, and takes the dialog's own angle so
        // that it lies flat with it.
        Assert.Equal(d.Owner.Angle, decoration.Angle);
    }
    /// <summary>A dialog template missing a part still opens and works; each missing part is a soft assertion.</summary>
    [Theory]
    [InlineData("back_ad", "The dialog has no ad panel")]
    [InlineData("back_ad", "No ad panel to show")]
    [InlineData("back", "The dialog has no back for the adventure decoration")]
    [InlineData("button_booster_jockers/checker", "Booster button 'button_booster_jockers' has no checker")]
    public void A_missing_part_of_the_dialog_is_a_soft_assertion(string part, string message)
    {
        var h = Map(u =>
        {
            Stock(u, 2, 2, 2);
            u.SetFlag("lr_2_7", "2");
        });
        // The part is removed from the prefab before the dialog is created, so the new dialog
        // lacks it from the start. A path with a slash reaches a nested child.
        SceneObject.Destroy(h.Game.m_buyCardsDialogPrefab!.Find(part));
        // Destruction takes effect with a delay, so time has to pass before the prefab is checked
        // and copied.
        h.Seconds(0.1f);
        Assert.Null(h.Game.m_buyCardsDialogPrefab!.Find(part));
        var d = h.Game.CreateDialog("buy_cards_dialog", 0f, "")!.GetComponent<BuyCardsDialog>()!;
        // One setup serves all four rows: the adventure flag needs the back, the open ad offers
        // need the panel, and the joker press needs the checker.
        d.Init(0, null, true);
        d.SwitchToLoseDialogMode(false);
        h.App.UntilAtRest();
        h.Press(d.m_boosterJockersBtn);
        Assert.True(h.App.LogContains(message));
        // The choice still counts when the part that displays it is missing.
        Assert.Equal(1, Globals.gNeedJockerCardsOnGameBoard);
    }

    /// <summary>
    /// The watch-an-ad button is greyed while no ad is ready, and takes its colour back within 100
    /// frames of an ad becoming ready.
    /// </summary>
    [Fact]
    public void The_watch_an_ad_button_greys_until_an_ad_is_ready()
    {
        var h = Map(u => u.SetFlag("lr_2_7", "2"));
        h.Game.m_rewardedAd = null;
        var d = Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f)!;
        var image = d.m_showAdButton!.GetComponent<Image>()!;
        // A material on the image is the greyed look; null is the normal colour.
        Assert.NotNull(image.Material);
        h.Seconds(0.5f);
        // The game gets a new ad by itself within 0.5 s of losing the old one.
        Assert.True(h.Game.IsAdAvailable(false));
        // The button checks for an ad only now and then, so 110 frames cover the 100-frame limit
        // with a margin.
        h.App.Frames(110);
        Assert.Null(image.Material);
    }

    /// <summary>The ad panel stays when the dialog slides back after the item dialog, while ad offers are open.</summary>
    [Fact]
    public void The_ad_panel_stays_after_the_item_dialog_closes()
    {
        var h = Map(u =>
        {
            Stock(u, 1, 1, 0);
            u.SetFlag("lr_2_7", "2");
        });
        var d = h.OpenLevelStart(1, 2);
        // Rockets are out of stock, so the press opens the item dialog over this one.
        h.Press(d.m_boosterRocketBtn);
        var item = h.Game.GetDialogByType(DialogTypes.BUY_ITEM_DIALOG)!;
        h.App.UntilAtRest();
        item.Close(1f, 0f);
        h.Seconds(2.5f);
        Assert.False(h.IsOpen(DialogTypes.BUY_ITEM_DIALOG));
        Assert.True(d.m_showAdRootObj!.ActiveSelf);
    }

    /// <summary>The active level's sparkles stop emitting under the dialog but those alive fade out on their own.</summary>
    [Fact]
    public void The_active_levels_sparkles_end_their_lives_under_the_dialog()
    {
        var h = Map();
        var ps = Assert.IsType<MapBoard>(h.App.Board).m_activeLevelParticle!.FindChild("ps")!.GetComponent<ParticleSystem>()!;
        Assert.True(ps.ParticleCount > 0);
        Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 2, 0f);
        h.Seconds(0.1f);
        // Emission has stopped while particles remain, which tells a stop that lets them live out
        // from one that clears them at once.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
    }
}
