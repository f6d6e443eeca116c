/*
 * Hands BuildSettings.Load small XML texts and compares the Values it returns with the keys, links
 * and support mail written in them. Text that is missing, blank or not parsable must give empty
 * strings and one log line with the reason, while a partial file leaves what it lacks empty. Load
 * is static, so the runtime field serves as the place where its log line can be found; xUnit
 * builds a new one for each case.
 */
namespace Meadowglass.Game.Tests.Core;

/// <summary>The services' keys file: what a missing, broken or partial file leaves.</summary>
public sealed class BuildSettingsTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Asks for the link of "orvella", a name the game list knows, so the empty answer comes from
    /// the missing entry and not from an unknown name.
    /// </summary>
    private static void AssertNoKeys(BuildSettings.Values v)
    {
        Assert.Equal(("", "", "", "", ""), (v.DefaultAppKey, v.DefaultSecretKey, v.AmazonAppKey, v.AmazonSecretKey, v.PurchaseToken));
        Assert.Equal(("", "", "", ""), (v.AndroidStoreLink, v.IosStoreLink, v.AmazonStoreLink, v.SupportMail));
        Assert.Equal("", v.GameLink("orvella", amazon: false));
    }

    [Theory]
    // the file's text -> what the log gives as the reason ("Line": the parser's own message, which names the place)
    [InlineData(null, "(the text is empty)")]
    [InlineData(" \n ", "(the text is empty)")]
    [InlineData("<build_settings><event_analytics app_key=\"k\"", "Line 1, position")]
    [InlineData("<!DOCTYPE b [<!ENTITY k SYSTEM \"keys.txt\">]><build_settings><support mail=\"&k;\"/></build_settings>", "DTD is prohibited")]
    public void A_missing_or_broken_file_leaves_every_key_empty_and_the_log_says_why(string? text, string reason)
    {
        AssertNoKeys(BuildSettings.Load(text));

        // Single fails on two matches as well as on none: the reason has to be logged exactly
        // once.
        var line = Assert.Single(_rt.Runtime.LogSink.Lines, l => l.Message.StartsWith("Build settings not read (", StringComparison.Ordinal));
        Assert.Contains(reason, line.Message);
        Assert.EndsWith("); the outside services run without keys.", line.Message);
    }

    [Fact]
    public void Each_key_and_link_is_read_from_its_own_build_and_attribute()
    {
        // The amazon entries first: the order in the file does not decide which build a key is for.
        var v = BuildSettings.Load(
            "<build_settings>"
            + "<event_analytics build=\"amazon\" app_key=\"ak\" secret_key=\"as\"/>"
            + "<event_analytics build=\"default\" app_key=\"dk\" secret_key=\"ds\"/>"
            + "<attribution purchase_token=\"tok\"/>"
            + "<store_links android=\"play-link\" ios=\"ios-link\" amazon=\"amazon-link\"/>"
            + "<promoted_games build=\"amazon\"" + string.Concat(BuildSettings.PromotedGames.Select(g => $" {g}=\"a-{g}\"")) + "/>"
            + "<promoted_games build=\"default\"" + string.Concat(BuildSettings.PromotedGames.Select(g => $" {g}=\"d-{g}\"")) + "/>"
            + "<support mail=\"help@example\"/>"
            + "</build_settings>");

        // Each attribute holds a different value, so a key read from the wrong build or attribute
        // shows up here.
        Assert.Equal(("dk", "ds", "ak", "as", "tok"), (v.DefaultAppKey, v.DefaultSecretKey, v.AmazonAppKey, v.AmazonSecretKey, v.PurchaseToken));
        Assert.Equal(("play-link", "ios-link", "amazon-link", "help@example"), (v.AndroidStoreLink, v.IosStoreLink, v.AmazonStoreLink, v.SupportMail));
        // The names are written out here, but the text above is built from PromotedGames: a game
        // dropped from that list gets no attribute, and its link would come back empty.
        foreach (var game in new[] { "orvella", "tessmoor", "tessmoor2", "quillon" })
            Assert.Equal(($"d-{game}", $"a-{game}"), (v.GameLink(game, amazon: false), v.GameLink(game, amazon: true)));
        Assert.Equal("", v.GameLink("unknown", amazon: false));
    }

    [Fact]
    public void A_file_without_links_or_support_reads_them_as_empty()
    {
        var v = BuildSettings.Load("<build_settings><event_analytics build=\"default\" app_key=\"k1\" secret_key=\"s1\"/></build_settings>");

        Assert.Equal(("k1", "s1"), (v.DefaultAppKey, v.DefaultSecretKey));
        Assert.Equal(("", "", "", ""), (v.AndroidStoreLink, v.IosStoreLink, v.AmazonStoreLink, v.SupportMail));
        // Fails on null too: without a promoted_games element the collection must still exist.
        Assert.Empty(v.DefaultGameLinks);
    }
}
