/*
 * Covers how User takes a progress copy from the server and sends its own. Most tests hand a JSON
 * reply straight to LoadFromServerMobileProgressComplete: "level" is the claimed level and
 * "save_data" holds key=value pieces joined by "|". A copy is merged when its level is above the
 * player's and its own results bear that level out. A merge sets gWasLoadedProgressFromFb, which
 * stops later fetches, so tests clear it to play a new start. Requests are read from the posts
 * that ScriptedHttp records.
 */
using System.Globalization;
using System.Text.Json;

namespace Meadowglass.Game.Tests.Core;

public sealed class CloudCopyTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private User U => _rt.User;

    /// <summary>
    /// Gives each test a loaded profile and a player id, without which neither fetch nor upload
    /// posts anything; tests of a missing id blank it themselves.
    /// </summary>
    public CloudCopyTests()
    {
        U.Load();
        Globals.gFacebookId = "player_1";
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>Wins every level of the first location up to <paramref name="level"/>.</summary>
    private void ReachLevel(int level)
    {
        // Stops below the given level: ReachLevel(3) wins levels 1 and 2, which makes the player's
        // linear level 2.
        for (var l = 1; l < level; l++) U.SetFlag(User.LevelResultKey(1, l), "3");
    }

    /// <summary>The level results of a copy whose first <paramref name="won"/> levels of location 1 are won: level <paramref name="won"/>.</summary>
    private static string Wins(int won) => string.Join("|", Enumerable.Range(1, won).Select(l => $"lr_1_{l}=3"));

    /// <summary>
    /// A null save leaves the "save_data" key out altogether; a key holding JSON null is a case of
    /// its own, tested further down.
    /// </summary>
    private static string Reply(int level, string? save) =>
        JsonSerializer.Serialize(save == null ? new Dictionary<string, object> { ["level"] = level }
            : new Dictionary<string, object> { ["level"] = level, ["save_data"] = save });

    [Fact]
    public void A_copy_of_a_higher_level_is_merged_over_the_profile()
    {
        ReachLevel(3);
        U.SetFlag("local_only", "kept");
        // Cleared after the setup, so the true value checked at the end must come from the merge.
        U.m_needSave = false;
        U.LoadFromServerMobileProgressComplete(Reply(14, Wins(14) + "|music_volume=0,5|empty=|coins=250"));

        Assert.True(Globals.gWasLoadedProgressFromFb);
        Assert.Equal(250, U.m_coins);
        Assert.Equal("kept", U.GetFlag("local_only"));
        Assert.Equal("0,5", U.GetFlag("music_volume"));
        Assert.True(U.m_flags.ContainsKey("empty"));
        // The volume arrives as a flag but does not reach the field, unlike the coins above, which
        // do set m_coins.
        Assert.NotEqual(0.5f, U.m_musicVolume);
        var info = Assert.IsType<InfoDialog>(_rt.App.GetDialogByType(DialogTypes.INFO_DIALOG));
        Assert.True(info.m_restoreProgressFromServerInfoDialog);
        var applied = _rt.App.GetGameText(User.CloudCopyAppliedTextId);
        Assert.NotEmpty(applied);
        // Joins the texts of the whole dialog, hidden ones included, so the check does not depend
        // on which label carries the message.
        Assert.Contains(applied, string.Join("|", info.Owner.GetComponentsInChildren<Engine.UI.Text>(true).Select(t => t.Content)));
        Assert.True(U.m_needSave);
        // Counted from the merged results, so the wins themselves must have arrived and not just
        // the claimed number.
        Assert.Equal(14, CommonFunctions.GetUserLinearLevel());
    }

    [Fact]
    public void A_higher_reply_without_a_copy_marks_the_run_and_stops_further_fetches()
    {
        var http = ScriptedHttp.Install(_rt);
        ReachLevel(3);
        U.m_coins = 10;
        U.LoadFromServerMobileProgressComplete(Reply(14, null));

        Assert.True(Globals.gWasLoadedProgressFromFb);
        Assert.Equal(10, U.m_coins);
        Assert.Null(_rt.App.GetDialogByType(DialogTypes.INFO_DIALOG));
        // The id is set here, so the mark left by the reply is what holds this fetch back.
        U.LoadFromServerMobileProgress();
        Assert.Empty(http.Posts);
    }

    [Fact]
    public void A_fetch_asks_for_the_players_copy_only_with_an_id_and_until_a_copy_was_applied()
    {
        var http = ScriptedHttp.Install(_rt);
        Globals.gFacebookId = "";
        U.LoadFromServerMobileProgress();
        Assert.Empty(http.Posts);

        Globals.gFacebookId = "player_1";
        U.LoadFromServerMobileProgress();
        var (url, fields) = Assert.Single(http.Posts);
        Assert.Contains("/" + User.LoadScript + "?", url, StringComparison.Ordinal);
        Assert.Equal(new KeyValuePair<string, string>("user_id", "player_1"), Assert.Single(fields));

        // An equal level is no copy to apply: the next map start fetches again.
        ReachLevel(3);
        Assert.Equal(2, CommonFunctions.GetUserLinearLevel());
        U.LoadFromServerMobileProgressComplete(Reply(2, Wins(2)));
        U.LoadFromServerMobileProgress();
        Assert.Equal(2, http.Posts.Count);
    }

    /// <summary>
    /// In each row the results give a lower level than the one claimed. Fourteen wins give 14, so a
    /// claim of 15 is one too many. Twenty wins reach 21 together with level_chest=1, as the test
    /// of a single merge shows; the last row lacks that mark.
    /// </summary>
    public static TheoryData<string, int, string> CopiesClaimingMoreThanTheyHold => new()
    {
        { "claims the last level, holds 14 wins", CommonFunctions.GetMaxUserLinearLevel(), Wins(14) },
        { "claims one level more than it holds", 15, Wins(14) },
        { "claims a level and holds no results", 100000, "coins=0" },
        { "claims 14 with its fifth level wiped", 14, Wins(14).Replace("lr_1_5=3", "lr_1_5=0", StringComparison.Ordinal) },
        { "claims location 2 without its chest mark", 21, Wins(20) + "|lr_2_1=0" },
    };

    [Theory]
    [MemberData(nameof(CopiesClaimingMoreThanTheyHold))]
    public void A_copy_claiming_a_level_its_results_do_not_give_is_refused_at_every_start(string what, int level, string results)
    {
        ReachLevel(3);
        U.m_coins = 777;
        // The second pass plays another start with the same reply: the refusal must leave nothing
        // behind that would let the copy in later.
        for (var start = 0; start < 2; start++)
        {
            Globals.gWasLoadedProgressFromFb = false;
            // The added pieces make a wrong merge visible: they would turn the first level's 3
            // into 0 and the 777 coins into 0.
            U.LoadFromServerMobileProgressComplete(Reply(level, results + "|lr_1_1=0|coins=0"));
            Assert.True(777 == U.m_coins, what);
            Assert.Equal(3, U.GetLevelResult(1, 1));
            Assert.Null(_rt.App.GetDialogByType(DialogTypes.INFO_DIALOG));
        }
        Assert.Equal(2, _rt.Runtime.LogSink.Lines.Count(l => l.Message.Contains($"Cloud copy refused: it claims level {level}", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_copy_is_merged_once_and_what_was_earned_after_it_stays()
    {
        ReachLevel(3);
        var reply = Reply(21, Wins(20) + "|level_chest=1|coins=100");
        U.LoadFromServerMobileProgressComplete(reply);
        Assert.Equal(100, U.m_coins);
        Assert.Equal(21, CommonFunctions.GetUserLinearLevel());

        U.m_coins = 180;
        // With the mark cleared, the level alone has to stop the second merge: the profile now
        // stands at 21, and a reply of 21 is not higher. The 80 coins earned since therefore stay.
        Globals.gWasLoadedProgressFromFb = false;
        U.LoadFromServerMobileProgressComplete(reply);
        Assert.Equal(180, U.m_coins);
        Assert.False(Globals.gWasLoadedProgressFromFb);
    }

    /// <summary>
    /// The range is 0 to int.MaxValue: 2147483648 is one past the top and is held there, and -5 is
    /// raised to 0. Numbers too long for an int keep their direction.
    /// </summary>
    [Theory]
    [InlineData("250", 250)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("-5", 0)]
    [InlineData("-99999999999", 0)]
    [InlineData("lots", 0)]
    public void Coins_from_a_copy_are_held_to_what_a_profile_holds(string coins, int expected)
    {
        // The five wins bear out the claimed level; without them the copy would be refused before
        // its coins were read.
        U.LoadFromServerMobileProgressComplete(Reply(5, Wins(5) + "|coins=" + coins));
        Assert.Equal(expected, U.m_coins);
    }

    /// <summary>
    /// In order: a level equal to the player's, no level, text that is not JSON, an array in place
    /// of an object, and a level that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 2, \"save_data\": \"coins=999\"}")]
    [InlineData("{\"save_data\": \"coins=999\"}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"level\": \"x\", \"save_data\": \"coins=999\"}")]
    public void A_copy_that_is_not_higher_or_is_broken_changes_nothing(string reply)
    {
        ReachLevel(3);
        U.m_coins = 10;
        U.LoadFromServerMobileProgressComplete(reply);
        Assert.Equal(10, U.m_coins);
        Assert.False(Globals.gWasLoadedProgressFromFb);
    }

    [Fact]
    public void Broken_pieces_are_skipped_and_the_rest_applied()
    {
        // The value of active_offer contains the separator itself, so it splits into
        // "active_offer=coins_pack" and a stray "120" without a key. The piece a=b=c has two
        // equals signs and is skipped whole.
        U.LoadFromServerMobileProgressComplete(Reply(5, Wins(5) + "|active_offer=coins_pack|120|a=b=c|coins=lots|x=1"));
        Assert.Equal("coins_pack", U.GetFlag("active_offer"));
        Assert.Equal("", U.GetFlag("a"));
        Assert.Equal("1", U.GetFlag("x"));
        Assert.Equal(0, U.m_coins);
        // The stray "120" must not be stored under an empty key.
        Assert.False(U.m_flags.ContainsKey(""));
        Assert.True(_rt.LogContains("Cloud copy piece is not key=value: 120"));
        Assert.True(_rt.LogContains("Cloud copy piece is not key=value: a=b=c"));
    }

    [Fact]
    public void The_save_string_is_the_flags_then_ten_fields_in_the_devices_culture()
    {
        var was = CultureInfo.CurrentCulture;
        // German number format writes 0.5 as "0,5", which shows that the string follows the
        // current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Emptied so that the number of pieces is known: two flags and ten fields make the 12
            // counted below.
            U.m_flags.Clear();
            U.m_flags["a"] = "1";
            U.m_flags["b"] = "";
            U.m_musicVolume = 0.5f;
            U.m_coins = 42;
            var s = U.BuildSaveToServerFile();
            Assert.StartsWith("a=1|b=|ingame_time=", s);
            Assert.Contains("|music_volume=0,5|sounds_volume=", s);
            Assert.EndsWith("|coins=42", s);
            Assert.Equal(12, s.Split('|').Length);
        }
        finally
        {
            // Put back even when a check fails, or the German format could reach code that runs
            // later.
            CultureInfo.CurrentCulture = was;
        }
    }

    /// <summary>
    /// A "save_data" that is a number or null counts like a missing one: the run is marked, but
    /// there is nothing to merge.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 14, \"save_data\": 5}")]
    [InlineData("{\"level\": 14, \"save_data\": null}")]
    public void A_higher_reply_whose_copy_is_not_text_marks_the_run_and_merges_nothing(string reply)
    {
        ReachLevel(3);
        U.m_coins = 10;
        U.LoadFromServerMobileProgressComplete(reply);
        Assert.True(Globals.gWasLoadedProgressFromFb);
        Assert.Equal(10, U.m_coins);
        Assert.Null(_rt.App.GetDialogByType(DialogTypes.INFO_DIALOG));
    }

    [Theory]
    [InlineData("\"14\"", true)]
    [InlineData("14.5", false)]
    [InlineData("true", false)]
    public void The_claimed_level_reads_as_a_whole_number_or_its_text(string level, bool merged)
    {
        ReachLevel(3);
        U.m_coins = 10;
        // Written by hand because Reply can only give the level as a whole number. The fourteen
        // wins bear out level 14, so the outcome hangs on how the level is read.
        U.LoadFromServerMobileProgressComplete($"{{\"level\": {level}, \"save_data\": \"{Wins(14)}|coins=250\"}}");
        Assert.Equal(merged ? 250 : 10, U.m_coins);
        Assert.Equal(merged, Globals.gWasLoadedProgressFromFb);
    }

    [Fact]
    public void An_upload_needs_the_players_id()
    {
        var http = ScriptedHttp.Install(_rt);
        Globals.gFacebookId = "";
        U.SaveToServerMobileProgress();
        Assert.Empty(http.Posts);

        Globals.gFacebookId = "player_1";
        U.SaveToServerMobileProgress();
        var (url, fields) = Assert.Single(http.Posts);
        Assert.Contains("/" + User.SaveScript + "?", url, StringComparison.Ordinal);
        // Builds the string a second time to compare; nothing steps the runtime in between, so its
        // time and counters should still match what was posted.
        Assert.Equal(U.BuildSaveToServerFile(), fields["save_data"]);
    }
}
