/*
 * Drives the timed map task from its random choice to its payment and replacement, checking
 * GameTask's rules alone and then the map button and TaskDialog in a running game. Tests of rules
 * build a GameTask directly or read one with Task. Tests of the map start a host through TaskMap,
 * put a task into Globals.gActiveTask, step time and read the scene. That static field, with the
 * other Globals, is shared by the host, the map and the dialog, so a test sets it after the host
 * starts, or inside the start callback when the map must find it on arrival.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The timed map task: its choice, its progress, its saved form, its button and its dialog.</summary>
public sealed class GameTaskTests
{
    /// <summary>
    /// Starts a game on the map with a profile that has earned the first task, since three stars on
    /// level 10 of location 2 satisfy the rule for making one. The extra action runs last, so it
    /// can add flags, or set Globals.gActiveTask before the map opens, in which case the map shows
    /// that task and makes none of its own.
    /// </summary>
    private static LevelFlowHost TaskMap(Action<User>? more = null) => LevelFlowHost.OnMap(u =>
    {
        u.SetFlag("update_str", "503");
        u.SetFlag("lr_2_10", "3");
        more?.Invoke(u);
    });

    /// <summary>
    /// Reads a task from its saved form: kind code, difficulty, have, need, coins and seconds left,
    /// joined by underscores. So csh_1_12_50_5_7133 is a hearts task of difficulty 1 with 12 of 50
    /// cards, 5 coins and 7133 seconds. A wrong number of fields fails the calling test here, while
    /// a field that is no number still loads, as zero.
    /// </summary>
    private static GameTask Task(string saved)
    {
        var t = new GameTask();
        Assert.True(t.LoadFromSerializedString(saved));
        return t;
    }

    /// <summary>
    /// Columns are kind, difficulty, need, coins and seconds. The times are two, four and eight
    /// hours for difficulties 1, 2 and 3. The row with difficulty 7 gets the coins and hours of
    /// difficulty 3, though the task keeps the 7, and the rocket row stays at two hours even at
    /// difficulty 3.
    /// </summary>
    public static TheoryData<GameTaskType, int, int, int, float> Sizes => new()
    {
        { GameTaskType.COLLECT_SUIT_HEARTS, 1, 50, 5, 7200f },
        { GameTaskType.COLLECT_SUIT_SPADES_CLUBS, 2, 200, 10, 14400f },
        { GameTaskType.COLLECT_STARS, 3, 25, 20, 28800f },
        { GameTaskType.COLLECT_LOW_CARDS, 7, 280, 20, 28800f },
        { GameTaskType.COLLECT_HIGHT_CARDS, 1, 30, 5, 7200f },
        { GameTaskType.USE_ROCKET_BOOSTER, 3, 5, 20, 7200f },
    };

    [Theory, MemberData(nameof(Sizes))]
    public void A_new_task_takes_its_need_reward_and_time_from_its_kind_and_difficulty(GameTaskType type, int difficulty, int need, int coins, float time)
    {
        using var h = TaskMap(u =>
        {
            // Thirty of each booster is above the stock of 25 that a booster kind asks for, so the
            // rocket row can come up in the draws.
            foreach (var booster in new[] { "booster_bomb", "booster_rocket", "booster_jokers", "show_cards", "replace_cards", "remove_cards", "mix_cards" })
                u.ChangeAbilitiesCount(booster, 30);
        });
        // Drawn until the kind comes up; every draw skips the kind given.
        GameTask t;
        var tries = 0;
        do
        {
            t = new GameTask();
            // The kind passed in is the previous one, which the draw leaves out. Clubs is passed
            // unless clubs is the kind wanted, because passing the wanted kind would keep the loop
            // from ever finding it.
            t.Init(type == GameTaskType.COLLECT_SUIT_CLUBS ? GameTaskType.COLLECT_SUIT_HEARTS : GameTaskType.COLLECT_SUIT_CLUBS, difficulty);
            // The cap turns a kind that can no longer be drawn into a failed test instead of an
            // endless loop.
            Assert.True(++tries < 2000, $"{type} never drawn");
        } while (t.m_type != type);
        Assert.Equal((need, coins, time, difficulty), (t.m_need, t.m_coinsReward, t.m_activeTimeLeft, t.m_difficulty));
    }

    [Fact]
    public void The_next_task_is_never_the_same_kind_nor_a_booster_after_a_booster_and_boosters_need_a_stock_of_25()
    {
        using var h = TaskMap();
        // The draw is random, so one task would prove little. Each pass takes a new task with
        // diamonds as the previous kind, and a single breach in 300 fails the test.
        for (var i = 0; i < 300; i++)
        {
            var t = new GameTask();
            t.Init(GameTaskType.COLLECT_SUIT_DIAMONDS, 1);
            Assert.NotEqual(GameTaskType.COLLECT_SUIT_DIAMONDS, t.m_type);
            // A fresh profile holds no 25 of any booster.
            Assert.False(GameTask.IsBoosterType(t.m_type));
        }
        // From here mix_cards alone reaches 25, which makes one booster kind possible and leaves
        // the others out.
        h.User.ChangeAbilitiesCount("mix_cards", 25);
        var kinds = new HashSet<GameTaskType>();
        for (var i = 0; i < 400; i++)
        {
            var t = new GameTask();
            t.Init(GameTaskType.COLLECT_SUIT_DIAMONDS, 1);
            kinds.Add(t.m_type);
            // The second draw of each pass follows a booster task. The stock still allows the mix
            // kind, so what keeps boosters out here is the previous kind.
            var after = new GameTask();
            after.Init(GameTaskType.USE_MIXCARDS_BOOSTER, 1);
            Assert.False(GameTask.IsBoosterType(after.m_type));
        }
        // This half depends on chance: 400 draws are enough for the one stocked kind to be
        // expected at least once.
        Assert.Contains(GameTaskType.USE_MIXCARDS_BOOSTER, kinds);
        Assert.DoesNotContain(GameTaskType.USE_BOMB_BOOSTER, kinds);
    }

    [Theory]
    [InlineData(GameTaskType.USE_BOMB_BOOSTER, "booster_bomb")]
    [InlineData(GameTaskType.USE_ROCKET_BOOSTER, "booster_rocket")]
    [InlineData(GameTaskType.USE_JOCKER_BOOSTER, "booster_jokers")]
    [InlineData(GameTaskType.USE_SHOWCARDS_BOOSTER, "show_cards")]
    [InlineData(GameTaskType.USE_REPLACECARDS_BOOSTER, "replace_cards")]
    [InlineData(GameTaskType.USE_REMOVECARDS_BOOSTER, "remove_cards")]
    [InlineData(GameTaskType.USE_MIXCARDS_BOOSTER, "mix_cards")]
    public void A_booster_task_is_offered_only_by_a_stock_of_25_of_its_own_booster(GameTaskType type, string stock)
    {
        // One below the limit, so that the single booster added later moves the stock from 24 to
        // exactly 25 and shows which side of the rule the limit is on.
        using var h = TaskMap(u => u.ChangeAbilitiesCount(stock, 24));
        var boosters = Enum.GetValues<GameTaskType>().Where(GameTask.IsBoosterType).ToList();
        Assert.All(boosters, t => Assert.False(GameTask.IsTaskTypeAvailable(t)));
        h.User.ChangeAbilitiesCount(stock, 1);
        // Compares the whole list in order, so the stock must open its own kind and leave the
        // other booster kinds closed. Checking the one kind alone would miss a stock that opened
        // two.
        Assert.Equal(boosters.Select(t => t == type), boosters.Select(GameTask.IsTaskTypeAvailable));
        Assert.Equal(stock, GameTask.GetAbNameByUserAbTaskType(type));
    }

    /// <summary>
    /// The stock less the chosen bombs has to reach 25: 25 - 0 passes, 25 - 1 = 24 does not, and 26
    /// - 1 = 25 passes again.
    /// </summary>
    [Theory]
    [InlineData(25, 0, true)]
    [InlineData(25, 1, false)]
    [InlineData(26, 1, true)]
    public void Bombs_chosen_for_the_next_level_do_not_count_towards_a_bomb_task(int stock, int chosen, bool offered)
    {
        using var h = TaskMap(u => u.ChangeAbilitiesCount("booster_bomb", stock));
        Globals.gNeedBombCardsOnGameBoard = chosen;
        Assert.Equal(offered, GameTask.IsTaskTypeAvailable(GameTaskType.USE_BOMB_BOOSTER));
    }

    /// <summary>
    /// The first three rows are won, with 50 of 50, and go 1 to 2, 2 to 3 and 3 to 3, as 3 is the
    /// top. The last three are lost, with 10 of 50 and no time left, and go 3 to 2, 2 to 1 and 1 to
    /// 1, as 1 is the bottom.
    /// </summary>
    [Theory]
    [InlineData("csh_1_50_50_5_100", 2)]
    [InlineData("csh_2_50_50_5_100", 3)]
    [InlineData("csh_3_50_50_5_100", 3)]
    [InlineData("csh_3_10_50_5_0", 2)]
    [InlineData("csh_2_10_50_5_0", 1)]
    [InlineData("csh_1_10_50_5_0", 1)]
    public void An_ended_tasks_button_slides_away_for_a_second_and_the_next_task_is_one_step_harder_when_won_and_easier_when_lost(
        string ended, int difficulty)
    {
        using var h = TaskMap();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        // Kept in a local because hiding clears the map's field at once, while the button itself
        // lives on for its slide of a second.
        var old = map.m_taskButton!;
        var task = Task(ended);
        Globals.gActiveTask = task;
        var at = old.LocalPosition.X;
        map.SmoothHideTaskButton();
        Assert.Null(map.m_taskButton);
        // Just before the second is over the ended task must still be the active one. The
        // replacement is made when the slide ends, not when it starts.
        h.Seconds(0.9f);
        Assert.Same(task, Globals.gActiveTask);
        Assert.True(old.LocalPosition.X > at, "the old button glides to the right");
        // Now 1.1 s after the call: the old button is destroyed and both the next task and its
        // button exist.
        h.Seconds(0.2f);
        Assert.False(old.IsAlive);
        var next = Assert.IsType<GameTask>(Globals.gActiveTask);
        Assert.NotSame(task, next);
        Assert.Equal(difficulty, next.m_difficulty);
        // The ended task was a hearts one, and its kind is handed to the draw as the one to leave
        // out.
        Assert.NotEqual(GameTaskType.COLLECT_SUIT_HEARTS, next.m_type);
        // The next button glides in from a screen's width to the right, in a second.
        var fresh = map.m_taskButton!;
        // The template shows the hearts icon; the next task, never a hearts one here, shows its own.
        Assert.NotNull(next.GetIconSprite());
        Assert.Same(next.GetIconSprite(), fresh.FindChild("icon")!.GetComponent<Image>()!.Sprite);
        Assert.True(fresh.LocalPosition.X > at + Globals.gGameWidth / 2f, "the next button starts off the right edge");
        // The new button appeared about 0.1 s before the last check, so 0.95 s more covers the
        // rest of its glide of one second and it rests where the old one stood.
        h.Seconds(0.95f);
        Assert.Equal(at, fresh.LocalPosition.X, 1);
    }

    [Fact]
    public void A_stars_task_is_offered_before_the_last_location_however_much_of_it_is_won()
    {
        using var h = TaskMap(u =>
        {
            // Three stars on levels 1 to 15 of location 1 open more than half of it, which would
            // rule the stars kind out if location 1 were the last.
            for (var l = 1; l <= 15; l++) u.SetFlag($"lr_1_{l}", "3");
        });
        var back = CommonFunctions.GetMaxAvailableBackId();
        Assert.True(back < Globals.gMapBacksCount);
        // Confirms the setup: without more than half the levels open, the last check would pass
        // even if the limit were applied to every location.
        Assert.True(CommonFunctions.GetMaxAvailableLevelOnBack(back) > CommonFunctions.GetLevelsInLocationCount(back) / 2);
        Assert.True(GameTask.IsTaskTypeAvailable(GameTaskType.COLLECT_STARS));
    }

    /// <summary>
    /// The last location has 40 levels. With 20 open, half are still closed and the kind is
    /// offered; with 21 open, 19 are closed and it is not.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void A_stars_task_is_offered_on_the_last_location_only_while_half_its_levels_are_still_closed(int openLevels, bool offered)
    {
        using var h = TaskMap(u =>
        {
            // Location 37 opens only when the ones before it are passed, so each of their levels
            // gets a result of one star first.
            for (var loc = 1; loc < Globals.gMapBacksCount; loc++)
                for (var l = 1; l <= CommonFunctions.GetLevelsInLocationCount(loc); l++) u.SetFlag($"lr_{loc}_{l}", "1");
            for (var l = 1; l <= openLevels; l++) u.SetFlag($"lr_37_{l}", "1");
        });
        // These three checks guard the literals 37 and 40. If the map gains locations or levels,
        // the test stops here and not at the rule itself.
        Assert.Equal(37, CommonFunctions.GetMaxAvailableBackId());
        Assert.Equal(40, CommonFunctions.GetLevelsInLocationCount(37));
        Assert.Equal(openLevels, CommonFunctions.GetMaxAvailableLevelOnBack(37));
        Assert.Equal(offered, GameTask.IsTaskTypeAvailable(GameTaskType.COLLECT_STARS));
    }

    /// <summary>
    /// Columns are kind, rank, suit and whether the card counts. The 10 and the jack mark the
    /// border between low and high cards, and the joker is neither, not even for the kind that asks
    /// for joker boosters, which counts the use of the booster and not a card.
    /// </summary>
    public static TheoryData<GameTaskType, string, string, bool> Cards => new()
    {
        { GameTaskType.COLLECT_SUIT_HEARTS, "7", "hearts", true },
        { GameTaskType.COLLECT_SUIT_HEARTS, "7", "diamonds", false },
        { GameTaskType.COLLECT_SUIT_HEARTS_DIAMONDS, "king", "diamonds", true },
        { GameTaskType.COLLECT_SUIT_SPADES_CLUBS, "2", "hearts", false },
        { GameTaskType.COLLECT_LOW_CARDS, "10", "clubs", true },
        { GameTaskType.COLLECT_LOW_CARDS, "jack", "clubs", false },
        { GameTaskType.COLLECT_HIGHT_CARDS, "ace", "spades", true },
        { GameTaskType.COLLECT_HIGHT_CARDS, "joker", "", false },
        { GameTaskType.COLLECT_STARS, "queen", "hearts", false },
        { GameTaskType.USE_JOCKER_BOOSTER, "joker", "", false },
    };

    [Theory, MemberData(nameof(Cards))]
    public void A_played_card_counts_when_it_matches_the_kind(GameTaskType type, string rank, string suit, bool counts)
    {
        // Need and time are set because a complete or an expired task counts nothing, and a new
        // task left with a need of zero would read as complete.
        var t = new GameTask { m_type = type, m_need = 10, m_activeTimeLeft = 100f };
        t.CardWasCollected(rank, suit);
        // A counted card raises two numbers together: the total, and the part the map has not
        // shown yet.
        Assert.Equal(counts ? (1, 1) : (0, 0), (t.m_have, t.m_collectedLastTime));
    }

    private static readonly string[] Suits = { "hearts", "spades", "clubs", "diamonds" };
    private static readonly string[] LowRanks = { "2", "3", "4", "5", "6", "7", "8", "9", "10" };
    private static readonly string[] HighRanks = { "jack", "queen", "king", "ace" };

    /// <summary>
    /// The second column lists the suits or ranks that count, separated by spaces. Kinds that
    /// collect no cards list nothing, so the whole deck must leave them at zero.
    /// </summary>
    [Theory]
    [InlineData(GameTaskType.COLLECT_SUIT_HEARTS, "hearts")]
    [InlineData(GameTaskType.COLLECT_SUIT_SPADES, "spades")]
    [InlineData(GameTaskType.COLLECT_SUIT_CLUBS, "clubs")]
    [InlineData(GameTaskType.COLLECT_SUIT_DIAMONDS, "diamonds")]
    [InlineData(GameTaskType.COLLECT_SUIT_HEARTS_DIAMONDS, "hearts diamonds")]
    [InlineData(GameTaskType.COLLECT_SUIT_SPADES_CLUBS, "spades clubs")]
    [InlineData(GameTaskType.COLLECT_LOW_CARDS, "2 3 4 5 6 7 8 9 10")]
    [InlineData(GameTaskType.COLLECT_HIGHT_CARDS, "jack queen king ace")]
    [InlineData(GameTaskType.COLLECT_STARS, "")]
    [InlineData(GameTaskType.USE_JOCKER_BOOSTER, "")]
    public void Every_card_of_the_deck_counts_for_exactly_the_kinds_that_ask_for_its_suit_or_rank(GameTaskType type, string counted)
    {
        // Suits and ranks share one set, which works because no name is both. A card is expected
        // to count when either its suit or its rank is in the set.
        var wanted = counted.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var ranks = LowRanks.Concat(HighRanks).Append("joker");
        // Goes through 14 ranks, the joker among them, with four suits and with no suit: 70 cards
        // for each kind.
        foreach (var rank in ranks)
            foreach (var suit in Suits.Append(""))
            {
                // A new task for each card keeps the expected total at 0 or 1. A shared one would
                // add up and stop at its need of 10.
                var t = new GameTask { m_type = type, m_need = 10, m_activeTimeLeft = 100f };
                t.CardWasCollected(rank, suit);
                var counts = wanted.Contains(suit) || wanted.Contains(rank);
                Assert.True((counts ? 1 : 0) == t.m_have, $"{type}: {rank} of {suit}");
                Assert.Equal(t.m_have, t.m_collectedLastTime);
            }
        // The other source of progress is tried on every row too: two earned stars add 2 to a
        // stars task and nothing to the others.
        var stars = new GameTask { m_type = type, m_need = 10, m_activeTimeLeft = 100f };
        stars.WasEarnedStars(2);
        Assert.Equal(type == GameTaskType.COLLECT_STARS ? 2 : 0, stars.m_have);
    }

    [Fact]
    public void A_booster_task_counts_only_its_own_booster_and_nothing_counts_once_the_time_is_up()
    {
        var boosters = Enum.GetValues<GameTaskType>().Where(GameTask.IsBoosterType).ToList();
        // Tries each pair of booster kinds, 7 by 7, so a booster that also counted for a
        // neighbouring kind would be found.
        foreach (var type in boosters)
            foreach (var used in boosters)
            {
                var t = new GameTask { m_type = type, m_need = 5, m_activeTimeLeft = 100f };
                t.WasMakedBoosterAction(used);
                Assert.True((used == type ? 1 : 0) == t.m_have, $"{type} after {used}");
            }
        // The card fits the kind and the need is open, so the time of zero is the one thing left
        // that can stop it from counting.
        var expired = new GameTask { m_type = GameTaskType.COLLECT_SUIT_HEARTS, m_need = 5, m_activeTimeLeft = 0f };
        expired.CardWasCollected("7", "hearts");
        Assert.Equal((0, 0), (expired.m_have, expired.m_collectedLastTime));
    }

    [Fact]
    public void A_saved_task_whose_need_does_not_read_shows_a_full_bar_rather_than_none()
    {
        // The x stands where the need belongs and reads as zero. Progress must then avoid dividing
        // by that zero, and takes the task as done.
        var t = Task("csh_1_0_x_5_100");
        Assert.Equal(0, t.m_need);
        Assert.Equal(1f, t.GetProgress());
    }

    [Fact]
    public void Every_kind_has_its_code_boosters_are_the_kinds_9_to_15_and_unknown_ones_read_as_hearts_or_unknown()
    {
        // The position in this list is the number of the kind: csh is 0, ub is 9 and um is 15.
        // Saved tasks carry these codes, so renaming one would make an older save read as hearts,
        // and moving one breaks the match with the enum.
        var codes = new[] { "csh", "css", "csc", "csd", "cshd", "cssc", "cs", "cl", "ch", "ub", "ur", "uj", "us", "ure", "urm", "um" };
        for (var i = 0; i < codes.Length; i++)
        {
            Assert.Equal(codes[i], GameTask.GetTaskTypeStrByType((GameTaskType)i));
            Assert.Equal((GameTaskType)i, GameTask.GetTaskTypeByStr(codes[i]));
            // Boosters are recognised by their numbers, 9 and up, so a new card kind put in the
            // middle of the enum would shift the border.
            Assert.Equal(i >= 9, GameTask.IsBoosterType((GameTaskType)i));
        }
        // Both ends of the range are tried: 16 is one past the last kind and -1 one before the
        // first.
        Assert.Equal("unknown", GameTask.GetTaskTypeStrByType((GameTaskType)16));
        Assert.Equal("unknown", GameTask.GetTaskTypeStrByType((GameTaskType)(-1)));
        Assert.Equal(GameTaskType.COLLECT_SUIT_HEARTS, GameTask.GetTaskTypeByStr(""));
        Assert.Equal("", GameTask.GetAbNameByUserAbTaskType(GameTaskType.COLLECT_STARS));
    }

    [Fact]
    public void Progress_stops_on_an_expired_or_complete_task_and_stars_may_pass_the_need()
    {
        // One star short of the need, so earning 3 goes from 9 to 12. The surplus is kept in the
        // total, while progress is held at 1.
        var stars = new GameTask { m_type = GameTaskType.COLLECT_STARS, m_need = 10, m_have = 9, m_activeTimeLeft = 50f };
        stars.WasEarnedStars(3);
        Assert.Equal(12, stars.m_have);
        Assert.True(stars.IsTaskComplete());
        Assert.Equal(1f, new GameTask { m_need = 10, m_have = 12 }.GetProgress());
        // The task is complete by now, so these stars are dropped and the total stays at 12.
        stars.WasEarnedStars(3);
        Assert.Equal(12, stars.m_have);

        var expired = new GameTask { m_type = GameTaskType.USE_BOMB_BOOSTER, m_need = 5, m_activeTimeLeft = 0f };
        expired.WasMakedBoosterAction(GameTaskType.USE_BOMB_BOOSTER);
        Assert.Equal(0, expired.m_have);
        // Giving time back brings the same task to life. The rocket still does not count for a
        // bomb task, the bomb does, and the total becomes 1.
        expired.m_activeTimeLeft = 3600f;
        expired.WasMakedBoosterAction(GameTaskType.USE_ROCKET_BOOSTER);
        expired.WasMakedBoosterAction(GameTaskType.USE_BOMB_BOOSTER);
        Assert.Equal(1, expired.m_have);
        // What the map has not shown yet is not in the button's share.
        Assert.Equal(0f, expired.GetProgress());
    }

    /// <summary>
    /// Columns are the saved text, the kind, have, need, coins and time read from it, and the text
    /// written back. The second and third rows do not return as they came: the unknown zz is
    /// written as csh, and the unreadable have as 0.
    /// </summary>
    [Theory]
    [InlineData("csh_1_12_50_5_7133", GameTaskType.COLLECT_SUIT_HEARTS, 12, 50, 5, 7133f, "csh_1_12_50_5_7133")]
    [InlineData("zz_2_1_60_10_30", GameTaskType.COLLECT_SUIT_HEARTS, 1, 60, 10, 30f, "csh_2_1_60_10_30")]
    [InlineData("um_1_x_5_20_7200", GameTaskType.USE_MIXCARDS_BOOSTER, 0, 5, 20, 7200f, "um_1_0_5_20_7200")]
    public void The_saved_task_round_trips_and_bad_fields_read_as_hearts_or_zero(string saved, GameTaskType type, int have, int need, int coins,
        float time, string again)
    {
        var t = Task(saved);
        // The last zero of the tuple is the progress not shown yet, which is no part of the saved
        // form and starts empty.
        Assert.Equal((type, have, need, coins, time, 0), (t.m_type, t.m_have, t.m_need, t.m_coinsReward, t.m_activeTimeLeft, t.m_collectedLastTime));
        Assert.Equal(again, t.GetSerializeStr());
    }

    [Theory]
    // Each bad value is logged once as a soft assertion and the game goes on; a good saved task logs nothing.
    [InlineData("unlisted code", 1)]
    [InlineData("kind out of range", 1)]
    [InlineData("not a booster", 1)]
    [InlineData("five fields", 1)]
    [InlineData("a field not a number", 1)]
    [InlineData("a good saved task", 0)]
    public void A_bad_task_value_is_told_of_once_and_read_its_safe_way(string bad, int told)
    {
        using var rt = new GameTestRuntime();
        // The count is taken as a difference, so whatever the runtime logged while starting does
        // not matter.
        var before = rt.AssertionCount;
        // Each label picks one bad value and checks what is returned for it; the number of log
        // entries is checked once below for all the cases. The good task falls to the default
        // branch and must add none.
        switch (bad)
        {
            case "unlisted code": Assert.Equal(GameTaskType.COLLECT_SUIT_HEARTS, GameTask.GetTaskTypeByStr("zz")); break;
            case "kind out of range": Assert.Equal("unknown", GameTask.GetTaskTypeStrByType((GameTaskType)16)); break;
            case "not a booster": Assert.Equal("", GameTask.GetAbNameByUserAbTaskType(GameTaskType.COLLECT_STARS)); break;
            case "five fields": Assert.False(new GameTask().LoadFromSerializedString("csh_1_12_50_5")); break;
            case "a field not a number": Assert.Equal(0, Task("csh_1_x_50_5_10").m_have); break;
            default: Assert.Equal(12, Task("csh_1_12_50_5_10").m_have); break;
        }
        Assert.Equal(told, rt.AssertionCount - before);
    }

    [Fact]
    public void A_button_without_an_icon_to_take_the_tasks_picture_is_told_of_and_left_as_it_is()
    {
        using var h = TaskMap();
        var task = Assert.IsType<GameTask>(Globals.gActiveTask);
        // Rules out a missing picture first, so the one message counted below can come only from
        // the button's missing icon.
        Assert.NotNull(task.GetIconSprite());
        var told = h.App.AssertionCount;
        var bare = new SceneObject("bare_button");
        task.ApplayTaskToIcon(bare);
        Assert.Equal(told + 1, h.App.AssertionCount);
        // No icon is added to make up for the missing one.
        Assert.Equal(0, bare.ChildCount);
    }

    [Fact]
    public void A_saved_task_with_the_wrong_field_count_does_not_load_and_the_time_is_saved_in_whole_seconds()
    {
        // Six fields are required: five are refused, and so are seven on the next line, rather
        // than the extra one being ignored.
        Assert.False(new GameTask().LoadFromSerializedString("csh_1_12_50_5"));
        Assert.False(new GameTask().LoadFromSerializedString("csh_1_12_50_5_10_1"));
        // What the map had not shown yet is not saved: a reload shows it all.
        var shown = new GameTask { m_collectedLastTime = 4 };
        Assert.True(shown.LoadFromSerializedString("csh_1_12_50_5_10"));
        Assert.Equal(0, shown.m_collectedLastTime);
        Assert.False(new GameTask().LoadFromSerializedString(""));
        var t = Task("csh_1_12_50_5_10");
        t.m_activeTimeLeft = 7133.8f;
        // The fraction is cut off, not rounded: 7133.8 is saved as 7133.
        Assert.Equal("csh_1_12_50_5_7133", t.GetSerializeStr());
    }

    [Fact]
    public void The_task_survives_a_restart_and_its_clock_counts_the_time_away()
    {
        var data = TestPaths.NewTempFolder("mg-task-tests");
        try
        {
            Core.AppHost.SaveProfile(data, u =>
            {
                u.SetFlag("lr_2_10", "3");
                u.SetFlag("update_str", "503");
                // The task is placed in the static field inside the callback so that it is there
                // when the profile is written.
                Globals.gActiveTask = Task("css_2_40_100_10_5000");
            });
            using var host = new Core.AppHost(data).Start();
            var task = Assert.IsType<GameTask>(Globals.gActiveTask);
            Assert.Equal((GameTaskType.COLLECT_SUIT_SPADES, 40, 100), (task.m_type, task.m_have, task.m_need));
            // The clock makes up for the real time between saving and starting, so a few seconds
            // may already be gone from the 5000; ten are allowed for a slow machine.
            Assert.InRange(task.m_activeTimeLeft, 4990f, 5000f);
            var before = task.m_activeTimeLeft;
            host.Seconds(2f);
            // Besides the time away, the running game takes its own: two seconds of play take
            // about two seconds off.
            Assert.InRange(before - task.m_activeTimeLeft, 1.9f, 2.1f);
        }
        finally
        {
            // The host declared inside the try block is disposed when that block ends, before this
            // runs, so the folder is removed after the game is done with it, and also when a check
            // fails.
            TestPaths.DeleteFolder(data);
        }
    }

    [Theory]
    // Level 10 of location 2: won without a star, or with one.
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void The_first_task_needs_a_star_on_level_10_of_location_2(string result, bool made)
    {
        // Goes to the host directly because TaskMap would preset three stars on the very level
        // under test.
        using var h = LevelFlowHost.OnMap(u =>
        {
            u.SetFlag("update_str", "503");
            u.SetFlag("lr_2_10", result);
        });
        Assert.Equal(made, Globals.gActiveTask != null);
        Assert.Equal(made, Assert.IsType<MapBoard>(h.App.Board).m_taskButton != null);
    }

    [Fact]
    public void The_map_makes_the_first_task_once_level_10_of_location_2_is_won_and_shows_it_on_its_button()
    {
        // The inner block disposes the first game before the second starts, as both work on the
        // same static Globals.
        using (var none = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503")))
        {
            Assert.Null(Globals.gActiveTask);
            Assert.Null(Assert.IsType<MapBoard>(none.App.Board).m_taskButton);
        }
        using var h = TaskMap();
        var task = Assert.IsType<GameTask>(Globals.gActiveTask);
        Assert.Equal(1, task.m_difficulty);
        // With no task before it, the first one is drawn as if a clubs task had just ended, the
        // same kind and difficulty a later test passes to CreateTaskButtonIfNeed.
        Assert.NotEqual(GameTaskType.COLLECT_SUIT_CLUBS, task.m_type);
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var button = map.m_taskButton!;
        Assert.NotNull(button);
        // The button is mirrored: its horizontal scale is the negative of its vertical one. Code
        // that rescales it has to keep the sign.
        Assert.Equal(-button.LocalScale.Y, button.LocalScale.X);
        Assert.Equal(h.Text(790), button.FindChild("text_label_header")!.GetComponent<Text>()!.Content);
        Assert.Equal(0f, button.FindChild("progress")!.Size.X);
        Assert.Equal(task.GetIconSprite(), button.FindChild("icon")!.GetComponent<Image>()!.Sprite);
        var label = button.FindChild("text_label")!.GetComponent<Text>()!;
        Assert.Equal(MapBoard.OfferTimeText((int)task.m_activeTimeLeft, h.Text), label.Content);
        task.m_activeTimeLeft = 754f;
        h.Seconds(0.6f);
        // 754 s reads 12:34. After 0.6 s the clock is at 753.4, which reads 12:33, but the label
        // is rewritten only every half second and may still show the earlier value.
        Assert.Matches(@"^12:3[34]$", label.Content);
    }

    /// <summary>
    /// The rows sit on both sides of each change of form. 93784 s is 1 day, 2 hours, 3 minutes and
    /// 4 seconds, of which the first two are shown; 86399 s, one below a day, reads in hours and
    /// minutes; 3599 s, one below an hour, reads in minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(93784, "1 <720>02 <723>")]
    [InlineData(86400, "1 <720>00 <723>")]
    [InlineData(86399, "23 <723>59 <724>")]
    [InlineData(5400, "1 <723>30 <724>")]
    [InlineData(3600, "1 <723>00 <724>")]
    [InlineData(3599, "59:59")]
    [InlineData(754, "12:34")]
    [InlineData(0, "00:00")]
    public void A_side_buttons_clock_reads_days_and_hours_then_hours_and_minutes_then_minutes_and_seconds(int seconds, string expected)
    {
        using var rt = new GameTestRuntime();
        // The text lookup is replaced by one that prints the id in brackets, so the expected
        // strings show which unit text was asked for and do not depend on a language.
        Assert.Equal(expected, MapBoard.OfferTimeText(seconds, id => $"<{id}>"));
    }

    /// <summary>
    /// An offer with 1000 s left. Each use builds a new object, which matters because one test runs
    /// its offer past the end and then needs a fresh one. The tests that use it also name the same
    /// sku in the last_enabled_offer flag.
    /// </summary>
    private static OfferInfo RunningOffer() => new() { m_sku = CommonFunctions.StarterSku, m_workTimeLeft = 1000f };

    [Fact]
    public void The_task_button_makes_room_below_an_offer_button_once_and_stays_there_when_the_offer_goes()
    {
        using var h = TaskMap(u => u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var task = Globals.gActiveTask!;
        var button = map.m_taskButton!;
        var s = Globals.gNeedHudScale;
        float W = Globals.gGameWidth, H = Globals.gGameHeight;
        // The resting height without an offer: half the screen up from the centre, less half the
        // scaled button, less 400 scaled units. The offer button takes the place at 420, which is
        // why the task button has to move.
        var top = H / 2 - 0.5f * button.Size.Y * s - 400f * s;
        Assert.Equal(W / 2 - 0.5f * button.Size.X * s - 110f * s, button.LocalPosition.X, 2);
        Assert.Equal(top, button.LocalPosition.Y, 2);
        Assert.False(task.m_buttonWasCreatedDownOfOfferButton);
        // A live task keeps its one button.
        map.CreateTaskButtonIfNeed(false, GameTaskType.COLLECT_SUIT_CLUBS, 1);
        // The call names a previous kind and a difficulty as if a task were to be made, but a live
        // task with a button must leave both untouched.
        Assert.Same(button, map.m_taskButton);
        Assert.Same(task, Globals.gActiveTask);
        Assert.Single(map.m_hudUpLayer!.Children, c => c.Name == "task_button");

        Globals.gActiveOffer = RunningOffer();
        h.App.Frames(2);
        var offer = map.m_activeOfferButton!;
        // Two frames are enough because the button is moved at once, without a glide: 280 units
        // further down, to 680 in all.
        Assert.Equal(top - 280f * s, button.LocalPosition.Y, 2);
        // This mark on the task is what keeps the move from being done a second time.
        Assert.True(task.m_buttonWasCreatedDownOfOfferButton);
        h.Seconds(0.9f);
        Assert.Equal(new Vector2(W / 2 - 0.5f * offer.Size.X * s, H / 2 - 0.5f * offer.Size.Y * s - 420f * s),
            new Vector2(offer.LocalPosition.X, offer.LocalPosition.Y));
        // An offer past its end reads as no time left.
        Globals.gActiveOffer!.m_workTimeLeft = -5f;
        map.UpdateActiveOfferButtonTimeLeftText();
        Assert.Equal("00:00", offer.FindChild("text_label")!.GetComponent<Text>()!.Content);

        Globals.gActiveOffer = null;
        // Long enough for the offer button to leave and be destroyed. The task button keeps its
        // lower place.
        h.Seconds(1.2f);
        Assert.Null(map.m_activeOfferButton);
        Assert.False(offer.IsAlive);
        Globals.gActiveOffer = RunningOffer();
        h.App.Frames(2);
        Assert.NotNull(map.m_activeOfferButton);
        // The second offer finds the mark set. Without it the button would drop again, to 560
        // units below its first place.
        Assert.Equal(top - 280f * s, button.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_next_tasks_button_shows_its_time_from_the_frame_it_is_made_and_the_next_task_is_stored_on_the_frame_after()
    {
        using var h = TaskMap();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var ended = Task("csh_1_50_50_5_100");
        Globals.gActiveTask = ended;
        map.SmoothHideTaskButton();
        h.App.Until(() => map.m_taskButton != null, 2f, "the next task's button");
        var next = Assert.IsType<GameTask>(Globals.gActiveTask);
        Assert.NotSame(ended, next);
        // Compared on the very frame the button appears; an empty or template label would
        // otherwise show until the next half-second refresh.
        Assert.Equal(MapBoard.OfferTimeText(User.WholeSeconds(next.m_activeTimeLeft), h.Game.GetGameText), LevelFlowHost.Label(map.m_taskButton));
        h.App.Frames(1);
        // The stored task as it stands, its time left aside.
        var stored = next.GetSerializeStr();
        // Cuts the saved form after its last underscore, because the running clock may have
        // changed the seconds since. The leading quote ties the match to the start of a stored
        // value.
        Assert.Contains("\"" + stored[..(stored.LastIndexOf('_') + 1)], h.App.Runtime.Prefs.GetString(User.SavePrefKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_task_button_made_while_the_picker_is_open_stays_faded_with_the_other_side_buttons()
    {
        using var h = TaskMap();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        map.EnableSelectBackMode();
        h.Seconds(1f);
        map.SmoothHideTaskButton();
        // The old button needs one second to leave, so by now the new one exists. It is made with
        // the picker open and must take over the faded state rather than start visible.
        h.Seconds(1.1f);
        Assert.Equal(0f, map.m_taskButton!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_task_button_made_while_an_offer_button_shows_starts_below_it()
    {
        using var h = TaskMap(u => u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        Globals.gActiveOffer = RunningOffer();
        h.App.Frames(2);
        Assert.NotNull(map.m_activeOfferButton);
        map.SmoothHideTaskButton();
        // About one second for the old button to leave and one for the new one to glide in.
        h.Seconds(2.2f);
        var button = map.m_taskButton!;
        var s = Globals.gNeedHudScale;
        // 680 is the usual 400 plus the 280 that an offer takes. A button made late starts there
        // directly, and its new task is marked as moved so that the map does not shift it again.
        Assert.Equal(Globals.gGameHeight / 2f - 0.5f * button.Size.Y * s - 680f * s, button.LocalPosition.Y, 2);
        Assert.True(Globals.gActiveTask!.m_buttonWasCreatedDownOfOfferButton);
    }

    /// <summary>
    /// Zero and below mean the wait is over, but half a second left still reads 00:00 and not the
    /// free spin text. Unlike the clock of the other side buttons this one has no days: 90000 s is
    /// shown as 25 hours.
    /// </summary>
    [Theory]
    [InlineData(-1f, "<592>")]
    [InlineData(0f, "<592>")]
    [InlineData(0.5f, "00:00")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(3600f, "1 <723>00 <724>")]
    [InlineData(90000f, "25 <723>00 <724>")]
    public void The_wheel_buttons_clock_shows_the_free_spin_word_once_the_wait_is_over(float seconds, string expected)
    {
        using var rt = new GameTestRuntime();
        Assert.Equal(expected, MapBoard.FreeSpinTimeText(seconds, id => $"<{id}>"));
    }

    [Fact]
    public void A_complete_task_pays_its_doubled_reward_with_the_first_flying_coin_and_is_replaced_by_a_harder_one()
    {
        using var h = TaskMap(u => Globals.gActiveTask = Task("csh_2_100_100_20_3000"));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var dialog = OpenedTask(h);
        Assert.Equal(h.Text(802), dialog.m_headerText!.Content);
        Assert.True(dialog.Owner.Find("back/complete")!.ActiveSelf);
        Assert.False(dialog.Owner.Find("back/failed")!.ActiveSelf);
        Assert.Equal("100/100", dialog.Owner.FindChild("text_label_progress")!.GetComponent<Text>()!.Content);
        Assert.Equal(408f, dialog.Owner.Find("back/progress")!.Size.X);

        // A watched ad reaches the task dialog first in the routing.
        GameApp.AddUserRewardAfterAdWasShown(false);
        // For a complete task the ad doubles the coins, 20 to 40, and leaves the clock alone. The
        // panel then goes, so the player is not offered it again.
        Assert.Equal(40, Globals.gActiveTask!.m_coinsReward);
        Assert.False(dialog.m_showAdRootObj!.ActiveSelf);
        h.Seconds(1.6f);
        Assert.Equal("40", dialog.m_coinsRewardText!.Content);

        var coins = h.User.m_coins;
        h.App.Host.Tap(dialog.m_continueButton!);
        h.Seconds(0.2f);
        Assert.True(dialog.IsOnClose);
        // The whole 40 arrives in one step with the first coin to land.
        h.App.Until(() => h.User.m_coins == coins + 40, 4f, "the reward paid by the flying coin");
        h.App.Until(() => map.m_taskButton != null && Globals.gActiveTask is { m_have: 0 }, 3f, "the next task");
        // A won task of difficulty 2 is followed by one of difficulty 3.
        Assert.Equal(3, Globals.gActiveTask!.m_difficulty);
        Assert.NotEqual(GameTaskType.COLLECT_SUIT_HEARTS, Globals.gActiveTask.m_type);
        h.Seconds(3f);
        // By now the remaining coins have landed as well, and they must add nothing.
        Assert.Equal(coins + 40, h.User.m_coins);
    }

    [Fact]
    public void An_expired_task_gets_an_hour_from_an_ad_and_stays_when_continued()
    {
        using var h = TaskMap(u => Globals.gActiveTask = Task("csd_1_10_50_5_0"));
        var task = Globals.gActiveTask!;
        var dialog = OpenedTask(h);
        var bubble = dialog.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!;
        Assert.Equal(h.Text(801), dialog.m_headerText!.Content);
        Assert.Equal(h.Text(813), bubble.Content);
        Assert.True(dialog.Owner.Find("back/failed")!.ActiveSelf);

        GameApp.AddUserRewardAfterAdWasShown(false);
        // The hour is added to an expired clock of zero, so the task is running again with its 10
        // of 50 kept.
        Assert.Equal(3600f, task.m_activeTimeLeft, 0);
        Assert.Equal(TaskDialog.TaskText(task), bubble.Content);
        // The shown time runs up to the hour within about three seconds.
        h.Seconds(1f);
        Assert.NotEqual(h.Text(801), dialog.m_headerText.Content);
        h.Seconds(2.5f);
        // The shown time catches up with a clock that went on running, so after 3.5 s it reads a
        // few seconds under the hour and the last digit is left open.
        Assert.Matches(@"^59:5\d$", dialog.m_headerText.Content);

        var coins = h.User.m_coins;
        h.App.Host.Tap(dialog.m_continueButton!);
        h.Seconds(3f);
        // The task is no longer expired, so continuing neither replaces it nor pays anything.
        Assert.Same(task, Globals.gActiveTask);
        Assert.Equal(coins, h.User.m_coins);
        // Shows that the revived task really counts again: 10 becomes 11.
        task.CardWasCollected("2", "diamonds");
        Assert.Equal(11, task.m_have);
    }

    /// <summary>
    /// Columns after the saved task: header text id, with 0 for the clock; whether the bubble shows
    /// the expired text; the complete and failed marks; the ids of the continue and ad texts; and
    /// the bar's width. 10 of 50 gives 0.2 * 408 = 81.6, cut to 81, and a full bar is 408.
    /// </summary>
    [Theory]
    [InlineData("csh_1_10_50_5_4000", 0, false, false, false, 8, 514, 81)]
    [InlineData("csh_1_50_50_5_4000", 802, false, true, false, 34, 515, 408)]
    [InlineData("csh_1_10_50_5_0", 801, true, false, true, 8, 514, 81)]
    // A saved need that does not read: a full bar rather than none.
    [InlineData("csh_1_0_x_5_100", 802, false, true, false, 34, 515, 408)]
    public void The_task_dialog_shows_what_the_tasks_state_asks(string saved, int header, bool expiredBubble, bool complete, bool failed,
        int continueText, int adText, int bar)
    {
        using var h = TaskMap();
        var task = Task(saved);
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        var headerText = header == 0 ? MapBoard.OfferTimeText(4000, h.Text) : h.Text(header);
        // Written by the opening itself, before the map's half-second refresh.
        Assert.Equal(headerText, dialog.m_headerText!.Content);
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        string Label(string path) => dialog.Owner.Find(path)!.GetComponent<Text>()!.Content;
        // 4000 s is 1 hour, 6 minutes and 40 seconds, so the 40 spare seconds keep the text the
        // same while the dialog opens.
        Assert.Equal(headerText, dialog.m_headerText!.Content);
        // The bar's end marker sits at its right end.
        var progress = dialog.Owner.Find("back/progress")!;
        // The marker's position counts from the middle of the full bar, so its right end is the
        // width less 204: a width of 408 puts it at 204, and 81 puts it at -123.
        Assert.Equal(((float)bar, bar - 204f), (progress.Size.X, progress.FindChild("image")!.LocalPosition.X));
        Assert.Equal($"{task.m_have}/{task.m_need}", Label("text_label_progress"));
        Assert.Equal(expiredBubble ? h.Text(813) : TaskDialog.TaskText(task), Label("bubble_root/bubble_text"));
        Assert.Equal((complete, failed), (dialog.Owner.Find("back/complete")!.ActiveSelf, dialog.Owner.Find("back/failed")!.ActiveSelf));
        Assert.Equal(h.Text(continueText), Label("button_ok/text_label"));
        Assert.Equal(h.Text(adText), Label("back_ad/ad_text"));
        Assert.Equal(h.Text(799), Label("back_ad/button_view_ad/text_label"));
        Assert.Equal(h.Text(803), Label("text_label_down"));
        Assert.Equal("5", Label("back/reward_root/coin_count_text"));
    }

    [Theory]
    [InlineData("csh_1_50_50_5_4000", false)]
    [InlineData("csh_1_10_50_5_4000", true)]
    [InlineData("csh_1_10_50_5_0", true)]
    public void The_ad_panel_from_level_7_of_location_2_slides_in_and_stays_for_more_hours_but_goes_once_a_reward_is_doubled(
        string saved, bool stays)
    {
        // One star on level 7 of location 2 is what turns the ad panel on; without this flag the
        // dialog keeps it hidden.
        using var h = TaskMap(u => u.SetFlag("lr_2_7", "1"));
        var task = Task(saved);
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        var panel = dialog.m_showAdRootObj!;
        h.App.Frames(1);
        Assert.Equal(-200f, panel.LocalPosition.X, 1);
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        h.Seconds(0.5f);
        Assert.Equal(0f, panel.LocalPosition.X, 1);
        Assert.True(panel.ActiveSelf);
        var time = task.m_activeTimeLeft;
        // Called directly so that the effect is seen without playing an ad. A complete task goes
        // from 5 coins to 10 and loses the panel; a running or expired one gains 3600 s and keeps
        // it.
        dialog.AdWasShown();
        Assert.Equal(stays, panel.ActiveSelf);
        Assert.Equal(stays ? 5 : 10, task.m_coinsReward);
        Assert.Equal(stays ? time + 3600f : time, task.m_activeTimeLeft, 0);
        Assert.True(h.User.m_needSave);
        // A second reward builds on the first: 10 coins become 20, or the gain grows to 7200 s.
        dialog.AdWasShown();
        Assert.Equal(stays ? 5 : 20, task.m_coinsReward);
        Assert.Equal(stays ? time + 7200f : time, task.m_activeTimeLeft, 0);
    }

    [Fact]
    public void The_task_dialogs_ad_button_plays_an_ad_whose_reward_is_the_tasks_hour()
    {
        using var h = TaskMap(u => u.SetFlag("lr_2_7", "1"));
        var task = Task("csh_1_10_50_5_4000");
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        Assert.True(h.Game.IsAdAvailable(false));
        var time = task.m_activeTimeLeft;
        dialog.HandleButtonPress(dialog.m_showAdButton!);
        Assert.Equal(1, h.User.GetIntFlag("ads_shown_count", 0));
        // A rewarded ad the player asked for, not a forced one.
        Assert.False(Globals.gWasStartedForceAd);
        // The task's clock keeps running while the ad plays, so the check asks for clearly more
        // than before and not for exactly 3600 s.
        h.App.Until(() => task.m_activeTimeLeft > time + 3000f, 10f, "the ad's hour");
        Assert.Same(dialog, h.Game.GetDialog(DialogTypes.TASK_DIALOG));
        // The open task dialog takes the reward itself, so the general reward dialog must not
        // appear.
        Assert.Null(h.Game.GetDialog(DialogTypes.AD_REWARD_DIALOG));
    }

    [Fact]
    public void Without_a_loaded_ad_the_task_dialogs_ad_button_starts_nothing()
    {
        using var h = TaskMap(u => u.SetFlag("lr_2_7", "1"));
        var ads = (LocalAdNetwork)h.App.Runtime.Services.DefaultAds;
        // The outcome is changed first and a new load asked for next, because the ad loaded at the
        // start would otherwise still be ready.
        ads.LoadOutcomes.Default = AdLoadOutcome.Failed;
        h.Game.CreateAndLoadRewardedAdObject();
        h.Seconds(0.5f);
        Assert.False(h.Game.IsAdAvailable(false));
        var task = Task("csh_1_10_50_5_4000");
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        var time = task.m_activeTimeLeft;
        dialog.HandleButtonPress(dialog.m_showAdButton!);
        h.Seconds(3f);
        Assert.Equal(0, h.User.GetIntFlag("ads_shown_count", 0));
        // The clock may only have run down; any rise would mean an hour was given without an ad.
        Assert.True(task.m_activeTimeLeft <= time);
        Assert.Same(dialog, h.Game.GetDialog(DialogTypes.TASK_DIALOG));
    }

    [Theory]
    [InlineData("csh_1_10_50_5_4000", 10f, false)]
    // A complete task's clock stands still, so the gap is exactly the jump.
    [InlineData("csh_1_50_50_5_4000", 10f, false)]
    [InlineData("csh_1_10_50_5_4000", 12f, true)]
    [InlineData("csh_1_10_50_5_4000", 3600f, true)]
    public void A_jump_of_the_task_clock_above_ten_seconds_is_run_up_over_three_seconds_a_smaller_one_is_shown_at_once(string saved, float jump,
        bool runsUp)
    {
        using var h = TaskMap();
        var task = Task(saved);
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        // Changes the task's clock directly, as a reward would, so the dialog has to notice the
        // gap by itself on its next frame.
        task.m_activeTimeLeft += jump;
        h.App.Frames(1);
        // The run-up speed is the jump spread over three seconds: 12 s gives 4 per second and 3600
        // s gives 1200 per second. A jump of 10 s does not exceed the limit, so there is no run-up
        // and the speed stays zero.
        Assert.Equal(runsUp ? jump / 3f : 0f, dialog.m_taskActiveTimeLeftToDrawDelta, 1);
        Assert.Equal(!runsUp, MathF.Abs(dialog.m_taskActiveTimeLeftToDraw - task.m_activeTimeLeft) < 0.1f);
        // The header follows the run-up: an hour more on 4000 s reads 1 h 36 min half-way, 2 h 06 min at its end.
        string Header(int hours, int minutes) => $"{hours} {h.Text(723)}{minutes:00} {h.Text(724)}";
        h.Seconds(1.5f);
        // Half-way the shown time is 4000 + 1.5 * 1200 = 5800 s, or 1 hour 36 minutes; at the end
        // it is 7600 s, or 2 hours 6 minutes. The few seconds that really pass do not reach the
        // next minute.
        if (jump >= 3600f) Assert.Equal(Header(1, 36), dialog.m_headerText!.Content);
        h.Seconds(1.6f);
        Assert.Equal(task.m_activeTimeLeft, dialog.m_taskActiveTimeLeftToDraw, 1);
        if (jump >= 3600f) Assert.Equal(Header(2, 6), dialog.m_headerText!.Content);
    }

    [Fact]
    public void The_open_task_dialogs_header_counts_down_with_the_task_clock()
    {
        using var h = TaskMap();
        var task = Task("csh_1_10_50_5_70");
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");

        h.Seconds(3f);

        // The map refreshes it twice a second, so it may lag the clock by one second.
        var left = User.WholeSeconds(task.m_activeTimeLeft);
        // Of the 70 s, three went by here and up to four while the dialog opened. The range shows
        // that the clock did run, so the label check below is not met by a clock standing still.
        Assert.InRange(left, 60, 67);
        Assert.Contains(dialog.m_headerText!.Content, new[] { MapBoard.OfferTimeText(left, h.Text), MapBoard.OfferTimeText(left + 1, h.Text) });
    }

    [Fact]
    public void Before_level_7_of_location_2_the_task_dialog_offers_no_ad()
    {
        using var h = TaskMap();
        var dialog = h.Game.CreateTaskDialog(0f)!;
        Assert.False(dialog.m_showAdRootObj!.ActiveSelf);
    }

    [Theory]
    [InlineData("csh_1_50_50_5_100", true)]
    [InlineData("csh_1_10_50_5_4000", false)]
    public void Continue_on_a_complete_task_sends_five_coins_0_15_s_apart_and_closes_a_second_later(string saved, bool complete)
    {
        using var h = TaskMap();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        Globals.gActiveTask = Task(saved);
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        var at = dialog.Owner.LocalPosition;
        var coins = h.User.m_coins;
        // Kept to show at the end that these coins went in by a different way from ad coins, which
        // change this value.
        var adWear = h.User.m_adCoinsDecVal;
        int Flying() => map.m_overDlgFadeImage!.Children.Count(c => c.Name == "coin_icon");
        // The coins fly in the layer over the dialogs, which the dialog has shown.
        Assert.True(map.m_overDlgFadeImage!.ActiveSelf);
        dialog.HandleButtonPress(dialog.m_continueButton!);
        var flights = new List<int>();
        // The checks fall at 0.05, 0.2, 0.35, 0.5 and 0.65 s, while the coins leave at 0.01, 0.16,
        // 0.31, 0.46 and 0.61 s, so each step finds exactly one more.
        foreach (var step in new[] { 0.05f, 0.15f, 0.15f, 0.15f, 0.15f })
        {
            h.Seconds(step);
            flights.Add(Flying());
        }
        Assert.Equal(complete ? new[] { 1, 2, 3, 4, 5 } : new[] { 0, 0, 0, 0, 0 }, flights);
        // 0.65 s after the press: a running task's dialog slides out already, a complete task's waits its second.
        Assert.Equal(complete, dialog.Owner.LocalPosition == at);
        // Five and no more: the first lands only at 1.31 s.
        h.Seconds(0.15f);
        // At 0.8 s a sixth coin would have left, at 0.76 s, and none has landed yet to hide it in
        // the count.
        Assert.Equal(complete ? 5 : 0, Flying());
        h.Seconds(0.35f);
        // At 1.15 s a complete task's dialog still stands where it was; by 1.45 s, at the check
        // after this, it has begun to leave.
        Assert.Equal(complete, dialog.Owner.LocalPosition == at);
        h.Seconds(0.3f);
        Assert.NotEqual(at, dialog.Owner.LocalPosition);
        h.Seconds(3f);
        Assert.Equal(coins + (complete ? 5 : 0), h.User.m_coins);
        // A task's coins are no ad's: the next ad reward is not worn down.
        Assert.Equal(adWear, h.User.m_adCoinsDecVal);
    }

    [Fact]
    public void Progress_made_in_a_level_flies_from_its_icon_to_the_task_button_and_the_bar_then_glides_up_to_it()
    {
        var task = Task("csh_1_12_50_5_4000");
        task.m_collectedLastTime = 4;
        // The results before and after are both three stars, so no chest flight for new stars
        // comes before the task's own particle.
        var replay = new LastLevelInfo { m_mapBackId = 1, m_levelId = 2, m_prevResult = 3, m_nowResult = 3 };
        using var host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503" }, replay,
            () => Globals.gActiveTask = task);
        var bar = host.Map.m_taskButton!.FindChild("progress")!;
        // The bar opens on what was shown before the level: 12 less the 4 just collected is 8 of
        // 50, or 34.56 of its 216 units.
        Assert.Equal(8f / 50f * 216f, bar.Size.X, 2);
        host.App.Until(() => host.Map.m_taskButton!.Children.Any(c => c.Name == "task_particles"), 2f, "the task's particle");
        // The count is cleared when the particle lands, not when it starts, so the bar waits for
        // it.
        Assert.Equal(4, task.m_collectedLastTime);
        host.App.Until(() => task.m_collectedLastTime == 0, 3f, "the particle landed");
        // Just after landing the bar is still more than one unit short of 51.84, its width for 12
        // of 50; a bar that jumped would fail here.
        Assert.True(bar.Size.X < 12f / 50f * 216f - 1f, "the bar glides");
        host.App.Seconds(0.35f);
        Assert.Equal(12f / 50f * 216f, bar.Size.X, 2);
        Assert.False(host.IsOpen(DialogTypes.TASK_DIALOG));
    }

    [Theory]
    [InlineData("csh_1_50_50_5_4000", 3, true)]
    [InlineData("csh_1_10_50_5_0", 3, true)]
    [InlineData("csh_1_10_50_5_4000", 3, false)]
    // With new stars the chest flight comes first; the due chain opens the dialog after it.
    [InlineData("csh_1_50_50_5_4000", 2, false)]
    public void A_return_without_new_stars_opens_the_dialog_of_a_complete_or_expired_task_at_once(string saved, int before, bool opens)
    {
        var replay = new LastLevelInfo { m_mapBackId = 1, m_levelId = 2, m_prevResult = before, m_nowResult = 3 };
        using var host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "3", ["update_str"] = "503" }, replay,
            () => Globals.gActiveTask = Task(saved));
        // Two frames leave no room for a flight or a delay, so the dialog counts as opened at once
        // or not at all.
        host.App.Frames(2);
        Assert.Equal(opens, host.IsOpen(DialogTypes.TASK_DIALOG));
    }

    [Fact]
    public void A_watched_ad_goes_to_an_open_task_dialog_before_an_open_prize_wheel()
    {
        using var h = TaskMap(u => u.m_timeToFreeSpin = 9000f);
        var task = Task("csh_1_50_50_5_100");
        Globals.gActiveTask = task;
        Assert.NotNull(h.Game.CreateTaskDialog(0f));
        // The wheel is opened after the task dialog, so the reward has to be given by a fixed
        // order of kinds and not to the dialog opened last.
        Assert.NotNull(h.Game.CreateRouletteDialog(0f));
        GameApp.AddUserRewardAfterAdWasShown(false);
        Assert.Equal(10, task.m_coinsReward);
        // The wheel's ad would have taken two hours off its wait.
        Assert.InRange(h.User.m_timeToFreeSpin, 8900f, 9000f);
    }

    /// <summary>The due chain opens the finished task's dialog on arrival; its show is over.</summary>
    private static TaskDialog OpenedTask(LevelFlowHost h)
    {
        // The pattern is false for null as well, so this waits first for the dialog to exist and
        // then for its show to end.
        h.App.Until(() => h.Game.GetDialog(DialogTypes.TASK_DIALOG) is { m_inShowProccess: false }, 4f, "the task dialog");
        var dialog = Assert.IsType<TaskDialog>(h.Game.GetDialog(DialogTypes.TASK_DIALOG));
        h.Seconds(0.3f);
        return dialog;
    }

    [Fact]
    public void The_task_button_opens_a_running_tasks_dialog_whose_continue_only_closes_it()
    {
        using var h = TaskMap(u => Globals.gActiveTask = Task("cl_1_7_70_5_7390"));
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var task = Globals.gActiveTask!;
        h.App.Host.Tap(map.m_taskButton!);
        var dialog = OpenedTask(h);
        // 7390 s is 2 hours, 3 minutes and 10 seconds, which leaves ten seconds for opening before
        // the shown minute changes.
        Assert.Equal($"2 {h.Text(723)}03 {h.Text(724)}", dialog.m_headerText!.Content);
        Assert.Equal(string.Format(Globals.gTryParseCulture, h.Text(812), 70), dialog.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!.Content);
        Assert.False(dialog.Owner.Find("back/complete")!.ActiveSelf || dialog.Owner.Find("back/failed")!.ActiveSelf);
        // 7 of 70 fills a tenth of 408, or 40.8. Both sides are cut to whole units, so rounding in
        // the dialog does not matter.
        Assert.Equal((int)(7f / 70f * 408f), (int)dialog.Owner.Find("back/progress")!.Size.X);
        // The template shows the hearts icon; a low cards task shows its own.
        Assert.NotNull(task.GetIconSprite());
        Assert.Same(task.GetIconSprite(), dialog.Owner.Find("back/task_icon")!.GetComponent<Image>()!.Sprite);
        h.App.Host.Tap(dialog.m_continueButton!);
        h.Seconds(3f);
        Assert.Null(h.Game.GetDialog(DialogTypes.TASK_DIALOG));
        Assert.Same(task, Globals.gActiveTask);
        Assert.NotNull(map.m_taskButton);
    }

    private static LocalAdNetwork Ads(LevelFlowHost h) => (LocalAdNetwork)h.App.Runtime.Services.DefaultAds;

    /// <summary>
    /// A button in its normal state has no material at all, which counts as a grey of zero.
    /// </summary>
    private static float Grey(Image image) => image.Material?.GetFloat(Engine.Rendering.Material.GreyAmount) ?? 0f;

    // Steps to the frame after a hundredth one of the dialog, when its next refresh is 99 frames away.
    private static void JustAfterARefresh(LevelFlowHost h, Dialog dialog) =>
        h.App.Until(() => dialog.m_updateCnt % 100 == 1, 3f, "a refresh just passed");

    [Fact]
    public void Without_a_ready_ad_the_ad_button_opens_grey_and_turns_normal_at_the_refresh_every_100_frames_once_one_loads()
    {
        using var h = TaskMap(u => u.SetFlag("lr_2_7", "1"));
        Ads(h).LoadOutcomes.Default = AdLoadOutcome.Failed;
        h.Game.CreateAndLoadRewardedAdObject();
        h.Seconds(0.5f);
        Assert.False(h.Game.IsAdAvailable(false));
        Globals.gActiveTask = Task("csh_1_10_50_5_4000");
        var dialog = h.Game.CreateTaskDialog(0f)!;
        var image = dialog.m_showAdButton!.GetComponent<Image>()!;
        Assert.Equal(0.6f, Grey(image));

        // Starting right after a refresh gives the new ad the longest time to load before the
        // dialog looks again, so the button can be seen still grey with an ad ready.
        JustAfterARefresh(h, dialog);
        Ads(h).LoadOutcomes.Default = AdLoadOutcome.Loaded;
        h.Game.CreateAndLoadRewardedAdObject();
        h.App.Until(() => h.Game.IsAdAvailable(false), 1f, "an ad ready");
        h.App.Until(() => dialog.m_updateCnt % 100 == 99, 2f, "the frame before the next refresh");
        Assert.Equal(0.6f, Grey(image));
        // This frame brings the dialog's counter to a multiple of 100, when it asks again whether
        // an ad is ready and takes the grey material off.
        h.App.Frames(1);
        Assert.Null(image.Material);
    }

    [Fact]
    public void A_watched_ad_greys_the_ad_button_at_once_when_no_next_ad_is_ready()
    {
        using var h = TaskMap(u => u.SetFlag("lr_2_7", "1"));
        var task = Task("csh_1_10_50_5_4000");
        Globals.gActiveTask = task;
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        var image = dialog.m_showAdButton!.GetComponent<Image>()!;
        Assert.Null(image.Material);
        // The next ad will not load.
        Ads(h).LoadOutcomes.Default = AdLoadOutcome.Failed;
        // The regular refresh is moved as far away as possible, so that a button turned grey soon
        // after the tap can be put down to the reward.
        JustAfterARefresh(h, dialog);
        var time = task.m_activeTimeLeft;
        var frames = dialog.m_updateCnt;
        h.App.Host.Tap(dialog.m_showAdButton!);
        h.App.Until(() => task.m_activeTimeLeft > time + 3000f, 1.5f, "the ad's hour");
        // No refresh of its own came between the tap and the reward.
        Assert.True(dialog.m_updateCnt - frames < 99, $"{dialog.m_updateCnt - frames} frames");
        Assert.False(h.Game.IsAdAvailable(false));
        Assert.Equal(0.6f, Grey(image));
    }

    [Fact]
    public void Without_a_live_task_the_dialog_shows_its_fixed_labels_and_continue_just_closes_it()
    {
        using var h = LevelFlowHost.OnMap(u => u.SetFlag("update_str", "503"));
        Assert.Null(Globals.gActiveTask);
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var dialog = h.Game.CreateTaskDialog(0f)!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        Assert.Equal(h.Text(803), dialog.Owner.FindChild("text_label_down")!.GetComponent<Text>()!.Content);
        Assert.Equal(h.Text(8), LevelFlowHost.Label(dialog.m_continueButton));
        dialog.HandleButtonPress(dialog.m_continueButton!);
        Assert.True(dialog.IsOnClose);
        h.Seconds(3f);
        Assert.Null(h.Game.GetDialog(DialogTypes.TASK_DIALOG));
        Assert.Null(Globals.gActiveTask);
        // Closing with no task pays nothing and makes none: the profile has not passed level 10 of
        // location 2, so there is still no button either.
        Assert.Null(map.m_taskButton);
    }

    [Fact]
    public void The_fairys_bubble_grows_once_the_dialog_is_in_and_a_continue_while_it_grows_hides_it_too()
    {
        using var h = TaskMap();
        var dialog = h.Game.CreateTaskDialog(0f)!;
        var bubble = dialog.Owner.FindChild("bubble_root")!;
        Assert.Equal(0f, bubble.LocalScale.X);
        // One frame short of a second the bubble must still be at zero; it begins to grow once the
        // dialog's slide is over.
        h.Seconds(1f - Core.AppHost.Dt);
        Assert.Equal(0f, bubble.LocalScale.X);
        h.App.Until(() => bubble.LocalScale.X > 0f, 0.5f, "the bubble growing");
        Assert.True(bubble.LocalScale.X < 1f, "the bubble still grows");
        // Pressed in the middle of the growth. If the growth were left running beside the hiding,
        // the bubble could end up open over a closing dialog.
        dialog.HandleButtonPress(dialog.m_continueButton!);
        h.Seconds(0.9f);
        Assert.Equal(0f, bubble.LocalScale.X, 2);
    }

    [Fact]
    public void The_ad_panel_leaves_to_the_right_after_the_dialog_when_the_stack_slides_it_out_and_is_put_back_when_its_move_ends()
    {
        using var h = TaskMap(u => u.SetFlag("lr_2_7", "1"));
        Globals.gActiveTask = Task("csh_1_10_50_5_4000");
        var dialog = h.Game.CreateTaskDialog(0f)!;
        var panel = dialog.m_showAdRootObj!;
        h.App.Until(() => !dialog.m_inShowProccess, 4f, "the task dialog");
        h.Seconds(1f);
        Assert.Equal(0f, panel.LocalPosition.X, 1);
        h.Game.MakeAllDialogsCloseMovement(DialogTypes.NO_DIALOG);
        // 0.2 s after the 0.7 s slide-out starts, it moves to 1600 in 1.05 s, easing in from behind.
        var elapsed = 0f;
        // Takes times counted from the start of the close and steps only the difference, so the
        // calls have to come in rising order.
        float At(float t)
        {
            h.Seconds(t - elapsed);
            elapsed = t;
            return panel.LocalPosition.X;
        }
        // The panel's own move runs from 0.2 s to 1.25 s. The three looks fall before it starts,
        // shortly before it ends and after it has been put back.
        Assert.Equal(0f, At(0.15f), 1);
        Assert.InRange(At(1.15f), 500f, 1500f);
        Assert.Equal(0f, At(1.35f), 1);
    }

    [Fact]
    public void A_task_dialog_without_its_ad_panel_logs_each_use_of_it_and_does_nothing_else()
    {
        using var rt = new GameTestRuntime();
        Globals.gActiveTask = Task("csh_1_10_50_5_4000");
        // The component is put on an empty object, so each lookup of a child finds nothing and the
        // log count shows which calls noticed.
        var dialog = new SceneObject("bare").AddComponent<TaskDialog>();
        var before = rt.AssertionCount;
        dialog.InitButtons();
        // The continue button and the ad panel are missing.
        Assert.Equal(2, rt.AssertionCount - before);
        Assert.Null(dialog.m_showAdRootObj);
        dialog.WasStartedShowMovement(1f);
        Assert.Equal(3, rt.AssertionCount - before);
        // With no panel to move there is no extra time to wait for, and the returned zero says so.
        Assert.Equal(0f, dialog.WasStartedHideMovement(1f, 0f));
        Assert.Equal(4, rt.AssertionCount - before);
    }

    [Theory]
    // 0 and below stand for the task's own time; a shown time under a second reads as over.
    [InlineData(-1f, 4000)]
    [InlineData(0f, 4000)]
    [InlineData(0.5f, -1)]
    [InlineData(754.9f, 754)]
    public void The_header_shows_the_time_it_is_given_above_zero_else_the_tasks_own(float shown, int seconds)
    {
        using var h = TaskMap();
        Globals.gActiveTask = Task("csh_1_10_50_5_4000");
        var dialog = h.Game.CreateTaskDialog(0f)!;
        // The number is cut to whole seconds: 754.9 reads as 754, and 0.5 as none left. In the
        // second column -1 stands for the time-is-up text with id 801.
        dialog.UpdateHeaderText(shown);
        Assert.Equal(seconds < 0 ? h.Text(801) : MapBoard.OfferTimeText(seconds, h.Text), dialog.m_headerText!.Content);
    }

    [Fact]
    public void The_first_reward_coin_flies_a_hundredth_of_a_second_after_continue()
    {
        // Frames of five thousandths of a second show the first coin's own delay.
        using var rt = new GameTestRuntime();
        rt.SetBoard<MapBoard>(BoardType.MAP_BOARD);
        Globals.gActiveTask = Task("csh_1_50_50_5_4000");
        var dialog = rt.App.CreateTaskDialog(0f)!;
        var root = dialog.Owner.Find("back/reward_root")!;
        int Coins() => root.Children.Count(c => c.Name == "coin_icon");
        // The reward area already holds one coin picture of its own, so the count starts at 1 and
        // the first flying coin makes it 2.
        Assert.Equal(1, Coins());
        dialog.HandleButtonPress(dialog.m_continueButton!);
        rt.Step(1, 0.005f);
        Assert.Equal(1, Coins());
        // After one frame of 0.005 s the delay of 0.01 s is not over; two more bring the time to
        // 0.015 s, past it.
        rt.Step(2, 0.005f);
        Assert.Equal(2, Coins());
    }
}
