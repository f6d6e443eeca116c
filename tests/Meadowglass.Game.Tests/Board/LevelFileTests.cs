/*
 * Pins how level text becomes board entries, and how the names in those entries map to obstacles.
 * The reading tests pass text through LevelFile.Read, which returns the content, hands certain
 * card names to a callback and reports mistakes as soft assertions on the current GameTestRuntime.
 * That runtime must therefore exist before the read and be disposed by the test. The remaining
 * tests query the LevelObjectNames lookups directly, with no level file involved.
 */
using System.Numerics;

namespace Meadowglass.Game.Tests.Board;

public class LevelFileTests
{
    /// <summary>
    /// Reads from the test output directory, so a new level file must be copied there by the build
    /// or this throws. LevelFileNumberTests loads its text through it too.
    /// </summary>
    internal static string LevelText(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", name));

    /// <summary>
    /// The runtime is created before the read so that it counts the assertions the read raises. It
    /// is handed back undisposed: each caller takes it over with a using declaration.
    /// </summary>
    private static (LevelFileContent Content, List<string> Taken, GameTestRuntime Rt) Read(string text)
    {
        var rt = new GameTestRuntime();
        var taken = new List<string>();
        return (LevelFile.Read(text, taken.Add), taken, rt);
    }

    [Fact]
    public void Attributes_read_in_the_en_GB_style_with_their_fallbacks()
    {
        var (content, taken, rt) = Read(LevelText("parsing.xml"));
        using var _ = rt;
        Assert.True(content.m_hasRoot);
        Assert.Equal("queen", content.m_forceOpenedCard);
        Assert.Equal(new[] { "9_clubs" }, taken);
        var e = content.m_entries;
        Assert.Equal(5, e.Count); // only "Object" elements count
        Assert.Equal(("9_clubs", new Vector3(0, 0, 0), 45, 3), (e[0].m_name, e[0].m_pos, e[0].m_angle, e[0].m_renderQueue));
        Assert.Equal((new Vector3(-540, 960, 0), 0, -5), (e[1].m_pos, e[1].m_angle, e[1].m_renderQueue));
        Assert.Equal((1000, 0, Vector2.One), (e[2].m_angle, e[2].m_renderQueue, e[2].m_scale)); // "0.5  2" has three parts
        Assert.Equal((Vector3.Zero, new Vector2(1.5f, 0f)), (e[3].m_pos, e[3].m_scale));
        Assert.Equal(new[] { "a", "closed" }, e[4].m_commands);
        Assert.Null(e[0].m_commands);
        Assert.Equal(4, rt.AssertionCount);
        // The sort moves "9_clubs", first in the file with render queue 3, to the end.
        Assert.Equal(new[] { "random_card", "hammer", "holder_card", "random_card_rose_black_3", "9_clubs" },
            CommonFunctions.SortCardsFromXmlInfo(e).Select(x => x.m_name));
    }

    [Fact]
    public void A_level_read_again_is_the_same_and_changes_to_an_earlier_read_do_not_reach_it()
    {
        const string text = "<Level force_opened_card=\"king\">\n"
            + "  <Object image=\"7_hearts.png\" center_pos=\"540 960\" render_queue=\"2\" command_2=\"a closed\" />\n"
            + "  <Object image=\"random_card.png\" center_pos=\"100 200\" render_queue=\"1\" angle=\"30\" scale=\"1.5 2\" />\n"
            + "</Level>\n";
        using var rt = new GameTestRuntime();
        // Flattens the content to one string, so lists compare by their values and not by
        // reference. An entry without commands has a null list, which prints like an empty one.
        static string Shape(LevelFileContent c) => c.m_forceOpenedCard + "|" + string.Join(";", c.m_entries.Select(e =>
            $"{e.m_name} {e.m_pos} {e.m_scale} {e.m_angle} {e.m_renderQueue} {string.Join(",", e.m_commands ?? new List<string>())}"));
        var taken = new List<string>();
        string? expected = null;
        for (var read = 0; read < 3; read++)
        {
            var content = LevelFile.Read(text, taken.Add);
            // Only the first read sets the expected shape, and it is taken before the edits below.
            // If those edits leaked into shared state, the second or third read would differ.
            expected ??= Shape(content);
            Assert.Equal(expected, Shape(content));
            // The board changes what it reads as it builds.
            content.m_entries[0].m_name = "random_card";
            content.m_entries[0].m_commands!.Add("opened");
            content.m_entries.RemoveAt(1);
        }
        // One name per read shows that the callback runs on repeated reads too. "random_card" is
        // not reported, and the names arrive without ".png".
        Assert.Equal(new[] { "7_hearts", "7_hearts", "7_hearts" }, taken);
        Assert.Equal(0, rt.AssertionCount);
    }

    [Fact]
    public void A_level_with_mistakes_tells_them_on_every_read()
    {
        var (_, _, rt) = Read(LevelText("parsing.xml"));
        using var _r = rt;
        LevelFile.Read(LevelText("parsing.xml"), _ => { });
        // One read of this file raises four soft assertions, so two reads on the same runtime give
        // 4 + 4 = 8.
        Assert.Equal(8, rt.AssertionCount);
    }

    /// <summary>Each mistake is told on every read, also where two kinds of mistake come in one file.</summary>
    [Theory]
    [InlineData("render_queue=\"x\"", 1)]
    [InlineData("scale=\"1.5\"", 1)]
    [InlineData("angle=\"oops\"", 1)]
    [InlineData("angle=\"NaN\"", 1)]
    [InlineData("render_queue=\"x\" scale=\"1.5\"", 2)]
    [InlineData("angle=\"oops\" scale=\"1.5\"", 2)]
    [InlineData("angle=\"NaN\" scale=\"1.5\"", 2)]
    public void Each_kind_of_mistake_is_told_on_every_read(string attributes, int mistakes)
    {
        // The image and position are well formed, so only the inserted attributes can raise
        // assertions.
        var text = $"<Level>\n  <Object image=\"7_hearts\" center_pos=\"540 960\" {attributes} />\n</Level>\n";
        var (_, _, rt) = Read(text);
        using var _r = rt;
        Assert.Equal(mistakes, rt.AssertionCount);
        LevelFile.Read(text, _ => { });
        // The count is cumulative: a row with two mistakes stands at 2 after the first read and 4
        // after the second.
        Assert.Equal(2 * mistakes, rt.AssertionCount);
    }

    [Fact]
    public void A_file_that_does_not_parse_says_so_in_the_log()
    {
        // The text breaks off inside a tag, and the read must log this and return instead of
        // throwing.
        var (_, _, rt) = Read("<Level><Object image=\"7_hearts\"");
        using var _r = rt;
        Assert.True(rt.LogContains("Level file does not parse: "));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\"?>")]
    [InlineData("<Level><Object image=\"7_hearts\"")]
    [InlineData(null)]
    public void A_file_without_a_root_gives_no_entries_and_one_soft_assertion(string? text)
    {
        // Null is passed on purpose: it must end like empty text, with a content object whose
        // entry list is empty.
        var (content, _, rt) = Read(text!);
        using var _r = rt;
        Assert.False(content.m_hasRoot);
        Assert.Empty(content.m_entries);
        Assert.True(rt.LogContains(LevelFile.NoRootMessage));
    }

    // A rose whose name does not end in a digit keeps health 0, with a line in the log.
    [Theory]
    [InlineData("random_card_rose_red_2", "rose_card", 2, "red")]
    [InlineData("random_card_rose_black_3", "rose_card", 3, "black")]
    [InlineData("random_card_rose_red_x", "rose_card", 0, "red")]
    [InlineData("random_card_down", "up_down_card", -2, "")]
    [InlineData("random_card_up", "up_down_card", 2, "")]
    [InlineData("clubs_spades", "butterfly_blue", null, "")]
    [InlineData("mirror_card", "mirror", null, "")]
    public void Card_tokens_name_their_obstacle(string token, string kind, int? health, string param)
    {
        using var rt = new GameTestRuntime();
        // Taken as a baseline, so only assertions raised by the lookup itself are compared below.
        var asserts = rt.AssertionCount;
        var t = LevelObjectNames.GetCardObstacle(token);
        Assert.NotNull(t);
        Assert.Equal((kind, health, param), (t.Kind, t.Health, t.Param));
        // Only the "_x" row expects an extra assertion. "random_card_rose_red_x" still yields a
        // red rose, with health 0, while "random_card_rose_red_2" yields health 2 silently.
        var digitless = token.EndsWith("_x", StringComparison.Ordinal);
        Assert.Equal(asserts + (digitless ? 1 : 0), rt.AssertionCount);
        if (digitless) Assert.True(rt.LogContains($"Rose '{token}' does not end in a digit"));
    }

    // A butterfly or a mirror keeps the card the file names; only "random_card_" tokens draw from the pool.
    [Theory]
    [InlineData("diamonds_hearts", false)]
    [InlineData("clubs_spades", false)]
    [InlineData("mirror_card", false)]
    [InlineData("random_card_opened", false)]
    [InlineData("random_card_crab", true)]
    [InlineData("random_card_rose_red_2", true)]
    public void Only_random_tokens_with_an_obstacle_take_a_card_from_the_pool(string token, bool random) =>
        Assert.Equal(random, LevelObjectNames.IsRandomObstacleToken(token));

    // A rose is named by its colour and "_"; a plain card or a bare random card carries nothing.
    [Theory]
    [InlineData("7_hearts")]
    [InlineData("random_card")]
    [InlineData("random_card_rose_red2")]
    [InlineData("random_card_rose_black2")]
    public void Tokens_that_put_no_obstacle_on_their_card(string token)
    {
        // With no "_" before the digit, "random_card_rose_red2" matches no rose, so it gives null
        // and takes no obstacle card from the pool.
        Assert.Null(LevelObjectNames.GetCardObstacle(token));
        Assert.False(LevelObjectNames.IsRandomObstacleToken(token));
    }

    [Fact]
    public void There_are_49_free_obstacle_names_and_plain_cards_are_none()
    {
        // Adding or removing a free obstacle name must change this count as well.
        Assert.Equal(49, LevelObjectNames.FreeObstacles.Count);
        Assert.Null(LevelObjectNames.GetCardObstacle("7_hearts"));
        // The name "bear_4" maps to the template "bear" with health 4, so the lookup key is the
        // full name, number included.
        Assert.Equal(("bear", 4), (LevelObjectNames.FreeObstacles["bear_4"].Template, LevelObjectNames.FreeObstacles["bear_4"].Health!.Value));
        Assert.True(LevelObjectNames.FreeObstacles["lizzard_food_must"].NotSkipable);
    }
}
