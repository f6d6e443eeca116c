namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The level-start dialog opened from the map: boosters, hearts, tutorial levels and the crown.</summary>
public sealed class LevelStartDialogTests : IDisposable
{
    private LevelFlowHost? _host;

    private LevelFlowHost Map(Action<User>? profile = null) => _host = LevelFlowHost.OnMap(profile);

    public void Dispose() => _host?.Dispose();

    private static void Stock(User u, int jokers, int bombs, int rockets)
    {
        u.SetFlag("booster_jokers", jokers.ToString(CultureInfo.InvariantCulture));
        u.SetFlag("booster_bomb", bombs.ToString(CultureInfo.InvariantCulture));
        u.SetFlag("booster_rocket", rockets.ToString(CultureInfo.InvariantCulture));
        foreach (var t in new[] { "was_joker_tutor", "was_bomb_tutor", "was_rocket_tutor" }) u.SetFlag(t, "yes");
    }

    [Fact]
    public void Chosen_boosters_reach_the_board_and_leave_the_stock_when_play_loads_the_level()
    {
        var h = Map(u => Stock(u, 1, 2, 0));
        var d = h.OpenLevelStart(1, 2);
        Assert.True(d.m_inLevelStartMode && d.m_inLoseDialogMode && !d.m_inBuyAdditionalCardsMode);
        Assert.False(d.m_buyButton!.ActiveSelf);

        h.Press(d.m_boosterJockersBtn);
        h.Press(d.m_boosterBombBtn);
        Assert.Equal((1, 1, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));
        // The last joker chosen: its count empties and the "buy more" badge shows.
        Assert.Equal("", LevelFlowHost.Label(d.m_boosterJockersBtn));
        Assert.True(d.m_boosterJockersBtn!.FindChild("count_back_add")!.ActiveSelf);
        Assert.Equal("1", LevelFlowHost.Label(d.m_boosterBombBtn));

        h.Press(d.m_playButton);
        Assert.True(d.IsOnClose);
        Assert.Equal(0, h.User.GetAbilitiesCount("booster_jokers", false));
        Assert.Equal(1, h.User.GetAbilitiesCount("booster_bomb", false));
        h.Seconds(0.5f);
        Assert.Equal("", h.Game.LoadingScene);
        h.Seconds(0.4f);
        Assert.Equal("game", h.Game.LoadingScene);
        Assert.Equal((1, 1), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard));

        // On the board: one joker and one bomb, and the choice is spent.
        h.App.Until(() => h.App.Board is GameBoard { m_cardsUnfoldfinished: true }, 10f, "the level dealt");
        h.Seconds(1f);
        var board = h.GameBoard;
        Assert.Single(board.m_cards, c => c.m_name == CommonFunctions.JokerRank);
        Assert.Single(board.m_cards, c => c.m_attachedBombOrRocket is { m_name: GameBoard.BombKind });
        Assert.Equal((0, 0, 0), (Globals.gNeedJockerCardsOnGameBoard, Globals.gNeedBombCardsOnGameBoard, Globals.gNeedRocketCardsOnGameBoard));

        // The next start with nothing chosen takes nothing and places nothing.
        h.Game.StartLoadScene("map");
        h.App.Until(() => h.App.Board is MapBoard && h.Game.LoadingScene == "" && h.Game.FadeAlpha == 0f, 10f, "back on the map");
        var again = h.OpenLevelStart(1, 2);
        h.Press(again.m_playButton);
        h.App.Until(() => h.App.Board is GameBoard { m_cardsUnfoldfinished: true }, 10f, "the level dealt again");
        h.Seconds(1f);
        Assert.Equal((0, 1), (h.User.GetAbilitiesCount("booster_jokers", false), h.User.GetAbilitiesCount("booster_bomb", false)));
        Assert.DoesNotContain(h.GameBoard.m_cards, c => c.m_name == CommonFunctions.JokerRank || c.m_attachedBombOrRocket != null);
    }

    [Fact]
    public void A_booster_without_stock_opens_its_item_dialog_and_is_not_chosen()
    {
        var h = Map(u => Stock(u, 1, 1, 0));
        var d = h.OpenLevelStart(1, 2);
        h.Press(d.m_boosterRocketBtn);
        Assert.True(h.IsOpen(DialogTypes.BUY_ITEM_DIALOG));
        Assert.Equal(0, Globals.gNeedRocketCardsOnGameBoard);
        Assert.True(d.m_ignoreInputTimeLeft > 0.8f);
    }

    [Fact]
    public void Unchoosing_gives_the_booster_back_and_closing_clears_the_choice_without_a_loss()
    {
        var h = Map(u => Stock(u, 2, 2, 2));
        var d = h.OpenLevelStart(1, 2);
        h.Press(d.m_boosterRocketBtn);
        h.Press(d.m_boosterRocketBtn);
        Assert.Equal(0, Globals.gNeedRocketCardsOnGameBoard);
        Assert.Equal("2", LevelFlowHost.Label(d.m_boosterRocketBtn));
        h.Press(d.m_boosterBombBtn);

        h.Press(d.m_closeButton);
        Assert.Equal(0, Globals.gNeedBombCardsOnGameBoard);
        Assert.Equal(0, h.User.GetIntFlag("level_los_row", 0));
        Assert.Equal(2, h.User.GetAbilitiesCount("booster_bomb", false));
        h.Seconds(2.5f);
        Assert.False(h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.Equal("", h.Game.LoadingScene);
    }

    [Fact]
    public void Play_without_hearts_is_refused_with_the_hearts_tip_and_the_hearts_offer()
    {
        var h = Map(u => u.m_hearts = 0);
        h.User.m_hearts = 0;
        var d = h.OpenLevelStart(1, 2);
        h.Press(d.m_playButton);
        Assert.False(d.IsOnClose);
        Assert.InRange(d.m_ignoreInputTimeLeft, 3.3f, 3.5f);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(4), LevelFlowHost.Bubble(d));
        // Presses wait out the refusal.
        h.Press(d.m_closeButton);
        Assert.False(d.IsOnClose);
        h.Seconds(0.8f);
        Assert.True(h.IsOpen(DialogTypes.BUY_ITEM_DIALOG));
        h.Seconds(2.5f);
        Assert.True(d.m_ignoreInputTimeLeft <= 0f);
    }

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
        var b = BuyCardsRules.Boosters.Single(x => x.Name == booster);
        var button = d.Owner.FindChild(b.ButtonName);
        Assert.Equal(button, d.m_hintButtonObj);
        Assert.Equal(h.Text(intro), LevelFlowHost.Bubble(d));
        // Before their own tutorials the other boosters stay locked.
        foreach (var other in BuyCardsRules.Boosters.Where(x => x != b))
            Assert.True(d.Owner.FindChild(other.ButtonName)!.FindChild("lock")!.ActiveSelf, other.Name);
        Assert.False(button!.FindChild("lock")!.ActiveSelf);

        h.Press(d.m_playButton);
        Assert.False(d.IsOnClose);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(tip), LevelFlowHost.Bubble(d));
        h.Seconds(2.5f);

        h.Press(button);
        Assert.Equal(1, b.Chosen);
        h.Press(button);
        Assert.Equal(1, b.Chosen);
        Assert.Equal(d.m_playButton, d.m_hintButtonObj);

        h.Press(d.m_playButton);
        Assert.True(d.IsOnClose);
        Assert.Equal(0, h.User.GetAbilitiesCount(booster, false));
    }

    [Fact]
    public void A_locked_booster_answers_with_its_tip()
    {
        var h = Map();
        var d = h.OpenLevelStart(1, 2);
        Assert.True(d.m_boosterBombBtn!.FindChild("lock")!.ActiveSelf);
        h.Press(d.m_boosterBombBtn);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(17), LevelFlowHost.Bubble(d));
        Assert.Equal(0, Globals.gNeedBombCardsOnGameBoard);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_crown_grants_its_boosters_checks_them_and_refuses_them_as_choices(int crown)
    {
        var h = Map(u =>
        {
            Stock(u, 5, 5, 5);
            u.SetFlag("crown", crown.ToString(CultureInfo.InvariantCulture));
            u.SetFlag("start_level_crown_tutor", "3");
        });
        var d = h.OpenLevelStart(1, 2);
        h.Seconds(1.4f);
        foreach (var b in BuyCardsRules.Boosters)
        {
            var granted = crown >= b.CrownThreshold;
            var checker = d.Owner.FindChild(b.ButtonName)!.FindChild("checker");
            Assert.Equal(granted, LevelFlowHost.State(checker) is "on" or "checked");
        }
        Assert.Contains(LevelFlowHost.State(d.m_crownObj), new[] { "action_" + crown, "stay_" + crown });

        h.Press(d.m_boosterJockersBtn);
        Assert.Equal(0, Globals.gNeedJockerCardsOnGameBoard);
        h.Seconds(0.3f);
        Assert.Equal(h.Text(490), LevelFlowHost.Bubble(d));
        h.PressWhenTaken(d.m_boosterBombBtn);
        Assert.Equal(crown >= 2 ? 0 : 1, Globals.gNeedBombCardsOnGameBoard);
    }

    [Fact]
    public void A_new_crown_step_is_explained_once_with_presses_held_back()
    {
        var h = Map(u => u.SetFlag("crown", "1"));
        var d = h.OpenLevelStart(1, 2);
        Assert.Equal(h.Text(511), LevelFlowHost.Bubble(d));
        Assert.Equal("1", h.User.GetFlag("start_level_crown_tutor"));
        d.Close(1f, 0f);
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
        Assert.Equal(-1, Globals.gForceFairyTextIdInLevelStartDialog);
    }

    [Fact]
    public void The_map_refuses_a_second_level_start_dialog()
    {
        var h = Map();
        h.OpenLevelStart(1, 2);
        Assert.Null(Assert.IsType<MapBoard>(h.App.Board).CreateLevelStartDialog(1, 3, 0f));
        Assert.Equal(2, Globals.gGameBoardId);
    }
}
