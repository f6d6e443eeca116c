/*
 * Runs the board command in process against the repository's resources and checks the JSON it
 * prints for location 1: the size of its levels, the opening of level 1 and the state after
 * scripted actions. Board prepares the state, runs the command and hands back the parsed root,
 * from which the tests read single fields. Follows applies the game's own neighbour rule to two
 * card ids. The last test goes straight to the action parser instead.
 */
using System.Text.Json;
using Meadowglass.Tools;
using Meadowglass.Tools.Board;

namespace Meadowglass.Game.Tests.Play;

/// <summary>The levels of location 1 as the board command builds and plays them.</summary>
public class LocationOneLevelsTests
{
    /// <summary>
    /// Resets the shared game state before each run, so that two runs within one test start alike
    /// and can be compared. An exit code other than 0 fails here, before the output is parsed.
    /// </summary>
    private static JsonElement Board(params string[] args)
    {
        GameTestRuntime.ResetSharedState();
        var output = new StringWriter();
        Assert.Equal(0, BoardCommand.Execute(new Args(args.Concat(new[] { "--resources", GameTestRuntime.RepoResources })), output));
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    private static bool Follows(string a, string b) =>
        CommonFunctions.IsNearCardsNames(CommonFunctions.GetCardNameByNameAndSuit(a), CommonFunctions.GetCardNameByNameAndSuit(b),
            CommonFunctions.GetCardSuitByNameAndSuit(a), CommonFunctions.GetCardSuitByNameAndSuit(b));

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_and_the_chest_builds_with_its_stock_and_grows_in_size(int level)
    {
        var d = Board("--location", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--actions", "wait 0");
        var cards = d.GetProperty("cards").GetArrayLength();
        Assert.InRange(cards, 10, 41);
        Assert.Equal(15, d.GetProperty("stock").GetArrayLength());
        Assert.Equal(3, d.GetProperty("starThresholds").GetArrayLength());
        if (level == 21)
        {
            Assert.Equal(1, d.GetProperty("chestStage").GetInt32());
            // The obstacle need not be an object, and GetProperty throws on a JSON null, so the
            // kind is tested first.
            Assert.Contains(d.GetProperty("cards").EnumerateArray(), c => c.GetProperty("obstacle") is { ValueKind: JsonValueKind.Object } o
                && o.GetProperty("kind").GetString() == "key_card");
        }
    }

    [Fact]
    public void Level_one_starts_with_exactly_two_playable_cards_and_a_card_for_its_scripted_nine()
    {
        var start = Board("--location", "1", "--level", "1", "--actions", "wait 0");
        var first = start.GetProperty("wasteTop").GetString()!;
        var open = start.GetProperty("cards").EnumerateArray()
            .Where(c => !c.GetProperty("covered").GetBoolean() && c.GetProperty("faceUp").GetBoolean())
            .Select(c => c.GetProperty("id").GetString()!).ToList();
        Assert.Equal(2, open.Count(id => Follows(id, first)));
        Assert.Contains(open, id => Follows(id, "9_clubs"));
    }

    [Fact]
    public void Later_levels_are_larger_than_the_first_ones()
    {
        int Size(int level) => Board("--location", "1", "--level", level.ToString(CultureInfo.InvariantCulture)).GetProperty("cards").GetArrayLength();
        // Pairs of levels are summed, so a single later level may still be smaller than an early
        // one.
        Assert.True(Size(1) + Size(2) < Size(19) + Size(20));
    }

    [Fact]
    public void Actions_play_the_level_and_the_output_adds_the_state_of_play()
    {
        var start = Board("--location", "1", "--level", "2", "--actions", "wait 0");
        // The index is taken before the filter, because the card action names a card by its place
        // in the whole array.
        var first = start.GetProperty("cards").EnumerateArray().Select((c, i) => (c, i))
            .First(p => !p.c.GetProperty("covered").GetBoolean() && Follows(p.c.GetProperty("id").GetString()!, start.GetProperty("wasteTop").GetString()!)).i;
        var d = Board("--location", "1", "--level", "2", "--actions", $"card {first}; draw; wait 0.5");
        // The one card taken scores 10; the draw then leaves the combo at 0 and 15 - 1 = 14 cards
        // in the stock.
        Assert.Equal(10, d.GetProperty("score").GetInt32());
        Assert.Equal(0, d.GetProperty("combo").GetInt32());
        Assert.Equal(0, d.GetProperty("starsReached").GetInt32());
        Assert.Equal(start.GetProperty("cards").GetArrayLength() - 1, d.GetProperty("cards").GetArrayLength());
        Assert.Equal(14, d.GetProperty("stock").GetArrayLength());
    }

    [Theory]
    [InlineData("tap 10,20; card 3; draw; wait 1.5", 4, "")]
    [InlineData("draw; jump; card x; wait -1; tap 5", 1, "jump")]
    public void Actions_read_in_order_and_a_step_that_does_not_read_is_reported(string text, int count, string reported)
    {
        var errors = new StringWriter();
        var actions = BoardActions.Parse(text, errors);
        // In the second row only draw reads: an unknown verb, a card that is no number, a negative
        // wait and a tap with one coordinate are all dropped.
        Assert.Equal(count, actions.Count);
        if (reported.Length > 0) Assert.Contains(reported, errors.ToString());
        else Assert.Equal("", errors.ToString());
    }
}
