/*
 * Runs the board command in process, captures what it writes and checks the printed JSON against
 * level files, resource levels and a saved profile. Most tests go through Run, which adds the
 * resources folder, insists on exit code 0 and hands back the root of the JSON. The tests with
 * actions run twice: a first printout gives the index of a card, which the second run then plays.
 * The refusal of an unreadable profile calls the command directly, since it expects another exit
 * code, and the parsing of actions is tested without a board.
 */
using System.Text.Json;
using Meadowglass.Tools;
using Meadowglass.Tools.Board;

namespace Meadowglass.Game.Tests.Tools;

public sealed class BoardCommandTests
{
    /// <summary>
    /// Parses the whole output as one JSON document, so a stray line of text would fail the test.
    /// The document is not disposed because the returned element reads from it, and disposing it
    /// would make the element unusable for the caller.
    /// </summary>
    private static JsonElement Run(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, BoardCommand.Execute(new Args(args.Concat(new[] { "--resources", GameTestRuntime.RepoResources })), output));
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    /// <summary>
    /// Looks beside the test assembly, so a level file has to be copied to the build output before
    /// a test can name it.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Board", "Levels", name);

    [Fact]
    public void A_sample_level_prints_its_cards_obstacles_waste_and_stock()
    {
        // A mixture of obstacles that no one could win, played as level 1 of location 2.
        var d = Run("--location", "2", "--level", "1", "--file", Fixture("mixture_loc_2.xml"), "--seed", "4");
        Assert.Equal(2, d.GetProperty("location").GetInt32());
        var cards = d.GetProperty("cards").EnumerateArray().ToList();
        Assert.Equal("stone_card", cards[0].GetProperty("obstacle").GetProperty("kind").GetString());
        // A card without an obstacle prints null there, and GetProperty on a null element throws,
        // so the pattern checks for an object before it reads the kind. Single also fails if the
        // level held two rose cards.
        Assert.Equal(2, cards.Single(c => c.GetProperty("obstacle") is { ValueKind: JsonValueKind.Object } o && o.GetProperty("kind").GetString() == "rose_card")
            .GetProperty("obstacle").GetProperty("health").GetInt32());
        Assert.Contains(cards, c => c.GetProperty("faceUp").GetBoolean() && c.GetProperty("obstacle").ValueKind == JsonValueKind.Null);
        var wasteTop = d.GetProperty("wasteTop").GetString();
        var mirror = cards.Single(c => c.GetProperty("obstacle") is { ValueKind: JsonValueKind.Object } o && o.GetProperty("kind").GetString() == "mirror");
        // The mirror card is expected to print the waste top's id as its own.
        Assert.Equal(wasteTop, mirror.GetProperty("id").GetString());
        Assert.Equal(15 - 2, d.GetProperty("stock").GetArrayLength());
        Assert.Contains(d.GetProperty("freeObstacles").EnumerateArray(), o => o.GetProperty("kind").GetString() == "add_cards");
    }

    [Fact]
    public void Random_cards_carry_the_obstacle_they_name_and_every_free_obstacle_is_printed()
    {
        // No seed is passed, so the checks below look at obstacle kinds, order and facing, not at
        // the id of any card.
        var d = Run("--location", "3", "--level", "1", "--file", Fixture("mixture_loc_3.xml"));
        static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
        var cards = d.GetProperty("cards").EnumerateArray().ToList();
        Assert.Equal(new[] { "leaf_card", "snow_card" }, cards.Take(2).Select(c => Kind(c.GetProperty("obstacle"))));
        Assert.All(cards.Take(2), c => Assert.False(c.GetProperty("faceUp").GetBoolean()));
        // Sorting leaves the print order free but still counts duplicates: both geyser stones and
        // both portals have to be there.
        Assert.Equal(new[] { "cards_tree", "geyser", "geyser_stone", "geyser_stone", "portal", "portal" },
            d.GetProperty("freeObstacles").EnumerateArray().Select(Kind).Order());
    }

    [Fact]
    public void The_seed_fixes_the_deal_and_a_file_path_works_too()
    {
        var level = Fixture("tree_and_fishing.xml");
        // ToString on a JSON object gives its raw text, so the two runs are compared character by
        // character, not on chosen properties.
        var a = Run("--file", level, "--seed", "7").ToString();
        var b = Run("--file", level, "--seed", "7").ToString();
        Assert.Equal(a, b);
        Assert.NotEqual(a, Run("--file", level, "--seed", "8").ToString());
    }

    [Fact]
    public void The_forced_first_waste_card_is_printed()
    {
        var d = Run("--location", "1", "--level", "2");
        var file = Path.Combine(GameTestRuntime.RepoResources, "data", "game_boards", "loc_1", "level_2.xml");
        // The expected card is read from the same level file that the command loads, so a changed
        // force_opened_card in the level does not break the test.
        var forced = System.Xml.Linq.XDocument.Load(file).Root!.Attribute("force_opened_card")!.Value;
        Assert.Equal(forced, d.GetProperty("forcedFirstWasteCard").GetString());
        // The attribute may name a full card or a rank alone. A bare rank gets an underscore
        // before the comparison: 1 becomes 1_, which 10_clubs does not start with, while a name
        // such as 6_clubs is compared as it is.
        Assert.StartsWith(forced.Contains('_') ? forced : forced + "_", d.GetProperty("wasteTop").GetString());
    }

    [Fact]
    public void Actions_play_the_level_and_the_output_adds_the_state_of_play()
    {
        // Waiting zero seconds goes through the actions path without making a move. The card index
        // and waste top found here are used in a second run with the same arguments, so the test
        // relies on both runs dealing alike.
        var start = Run("--location", "1", "--level", "2", "--actions", "wait 0");
        // The card action takes a position in the printed card list, so the index is kept beside
        // each card. The one picked is the first that is uncovered and follows the waste top,
        // which makes it a legal move.
        var first = start.GetProperty("cards").EnumerateArray().Select((c, i) => (c, i))
            .First(p => !p.c.GetProperty("covered").GetBoolean() && Board.LocationOneLevelsTests.Follows(p.c.GetProperty("id").GetString()!, start.GetProperty("wasteTop").GetString()!)).i;
        var d = Run("--location", "1", "--level", "2", "--actions", $"card {first}; draw; wait 0.5");
        Assert.Equal(10, d.GetProperty("score").GetInt32());
        Assert.Equal(0, d.GetProperty("combo").GetInt32());
        Assert.Equal(0, d.GetProperty("starsReached").GetInt32());
        // Only the played card leaves the list, as the draw takes from the stock. This count is
        // relative to the first run, while the score and the stock of 14 are fixed numbers tied to
        // this level.
        Assert.Equal(start.GetProperty("cards").GetArrayLength() - 1, d.GetProperty("cards").GetArrayLength());
        Assert.Equal(14, d.GetProperty("stock").GetArrayLength());
        // A move as the first action comes after the opening's own lighthouse turn, not on top of it.
        Assert.Empty(d.GetProperty("problems").EnumerateArray());
    }

    [Fact]
    public void After_each_action_the_free_obstacles_and_the_cards_obstacles_are_printed_with_their_health()
    {
        var level = Fixture("holder_and_swamp.xml");
        var start = Run("--location", "5", "--level", "3", "--file", level, "--actions", "wait 0");
        // Finds the position of the six of clubs in the printed list, because the card action
        // wants an index and not an id.
        var six = start.GetProperty("cards").EnumerateArray().Select((c, i) => (c, i)).First(p => p.c.GetProperty("id").GetString() == "6_clubs").i;
        var d = Run("--location", "5", "--level", "3", "--file", level, "--actions", $"wait 0; card {six}; wait 1");
        var trail = d.GetProperty("obstaclesAfterEachAction").EnumerateArray().ToList();
        // The trail has one entry for each action, labelled with its text: entry 0 is the state
        // before the card is played, entry 1 right after it, and entry 2 a second later.
        Assert.Equal(new[] { "wait 0", $"card {six}", "wait 1" }, trail.Select(t => t.GetProperty("action").GetString()));
        var holderBefore = trail[0].GetProperty("freeObstacles").EnumerateArray().Single(o => o.GetProperty("kind").GetString() == "holder_card");
        Assert.Equal(1, holderBefore.GetProperty("health").GetInt32());
        Assert.False(holderBefore.GetProperty("leaving").GetBoolean());
        // The holder had a health of 1, and playing the card is enough to take it off the list at
        // once, before the wait has run.
        Assert.DoesNotContain(trail[1].GetProperty("freeObstacles").EnumerateArray(), o => o.GetProperty("kind").GetString() == "holder_card");
        var swamp = trail[2].GetProperty("cardObstacles").EnumerateArray().Single();
        Assert.Equal("swamp_card", swamp.GetProperty("kind").GetString());
        Assert.Equal(1, swamp.GetProperty("health").GetInt32());
    }

    /// <summary>
    /// In the second case only draw is read: jump is no known action, card x has no number, wait -1
    /// is negative and tap 5 lacks its Y. Four of the five steps are dropped, so the count is 1,
    /// and reading goes on past each bad one.
    /// </summary>
    [Theory]
    [InlineData("tap 10,20; card 3; draw; wait 1.5", 4, "")]
    [InlineData("draw; jump; card x; wait -1; tap 5", 1, "jump")]
    public void Actions_read_in_order_and_a_step_that_does_not_read_is_reported(string text, int count, string reported)
    {
        var errors = new StringWriter();
        var actions = BoardActions.Parse(text, errors);
        Assert.Equal(count, actions.Count);
        if (reported.Length > 0) Assert.Contains(reported, errors.ToString());
        else Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void An_adventure_level_is_built_inside_an_adventure_and_the_level_after_its_last_is_the_dragon()
    {
        // Made as the game makes the first one: six levels borrowed from locations 3 and 4, each with its goal.
        var first = Run("--location", "1000", "--level", "1");
        Assert.False(first.GetProperty("dragonLevel").GetBoolean());
        Assert.Equal(6, first.GetProperty("adventureLevels").GetInt32());
        var borrowed = first.GetProperty("borrowed");
        Assert.InRange(borrowed.GetProperty("location").GetInt32(), AdventureInfo.LowestBorrowedLocation, 4);
        Assert.NotEqual("", borrowed.GetProperty("goal").GetString());
        Assert.NotEmpty(first.GetProperty("cards").EnumerateArray());

        // The adventure has six levels, so level 7 is the first after its last. The dragon level
        // borrows from no location, hence the null.
        var dragon = Run("--location", "1000", "--level", "7");
        Assert.True(dragon.GetProperty("dragonLevel").GetBoolean());
        Assert.Equal(JsonValueKind.Null, dragon.GetProperty("borrowed").ValueKind);
    }

    [Fact]
    public void A_given_profile_brings_its_own_adventure_and_an_unreadable_one_is_refused()
    {
        var data = TestPaths.NewTempFolder("mg-board-profile");
        try
        {
            Meadowglass.Game.Tests.Core.AppHost.SaveProfile(data, u =>
            {
                u.SetFlag("adv_add_levels", "1");
                // Read as pairs of location and level: 3_5, 4_6, 3_7 and so on, seven pairs in
                // all, with one goal for each in adventure_tasks. Level 3 is therefore the pair
                // 3_7 with the third goal, shd.
                u.SetFlag("adventure_levels", "3_5_4_6_3_7_4_8_3_9_4_10_3_11");
                u.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka_scs");
            });
            var profile = Path.Combine(data, User.ProfileFileName);
            var third = Run("--location", "1000", "--level", "3", "--profile", profile).GetProperty("borrowed");
            Assert.Equal((3, 7, "shd"), (third.GetProperty("location").GetInt32(), third.GetProperty("level").GetInt32(), third.GetProperty("goal").GetString()));
            // With seven levels in this profile, level 7 is still an ordinary one and the dragon
            // moves to level 8, which shows that the profile's list is used and not a new
            // adventure of six.
            Assert.False(Run("--location", "1000", "--level", "7", "--profile", profile).GetProperty("dragonLevel").GetBoolean());
            Assert.True(Run("--location", "1000", "--level", "8", "--profile", profile).GetProperty("dragonLevel").GetBoolean());

            // Run would fail on any exit code but 0, so this call is made directly to see the 1
            // that a missing profile gives.
            var missing = new Args(new[] { "--location", "1000", "--level", "1", "--profile", Path.Combine(data, "none.xml"), "--resources", GameTestRuntime.RepoResources });
            Assert.Equal(1, BoardCommand.Execute(missing, new StringWriter()));
        }
        finally
        {
            TestPaths.DeleteFolder(data);
        }
    }
}
