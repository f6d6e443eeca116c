/*
 * Tests the local analytics, app event and attribution services, which record what they are sent
 * as JSON lines, each service in its own file. The tests send events through the service
 * interfaces, then cast to the local classes to reach the log and its path. EventLog.ReadFile
 * reads the files back, so writing and reading are checked against each other. The remaining tests
 * cover damaged lines, the start-up check that reports a frame later, a service set to fail and
 * the dropping of unchanged user properties.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Every_event_is_one_json_line_in_its_services_file_and_reads_back_the_same()
    {
        using var t = new TestRuntime();
        var s = t.Runtime.Services;
        s.Analytics.Initialize("app-key", "secret");
        s.Analytics.CustomEvent("ad_was_shown", new Dictionary<string, object> { ["placement"] = "store" });
        s.Analytics.CustomEvent("inventory_count", new Dictionary<string, object> { ["coins"] = 120, ["hearts"] = 5 });
        s.Analytics.CustomEvent("share_game_complete");
        s.Analytics.TutorialStep(-1);
        s.Analytics.StartProgression("21");
        s.Analytics.EndProgression("21", new Dictionary<string, int> { ["stars"] = 3 },
            new Dictionary<string, int> { ["coins"] = 60, ["crown"] = 0 }, success: true, difficulty: 1);
        s.Analytics.SetUserProperty("coins", 120);
        s.Analytics.SetUserProperty("adventure_payer", "yes");
        s.Analytics.RealPayment("tx-1", 1.99f, "com.kestrelworks.meadowglasscoins200", "USD");
        s.AppAnalytics.LogEvent("app_started");
        s.Attribution.Track(new AttributionEvent("abc123", 1.99, "USD", "tx-1"));

        var events = (LocalEventAnalytics)s.Analytics;
        var fromFile = EventLog.ReadFile(events.Events.Path);
        // Comparing raw JSON text catches differences in number format or property order that
        // comparing single fields would miss.
        Assert.Equal(events.Events.Events.Select(e => e.Data.GetRawText()), fromFile.Select(e => e.Data.GetRawText()));
        // The reader skips lines it can't use, so equal counts show that none was skipped and that
        // no event was spread over several lines.
        Assert.Equal(File.ReadAllLines(events.Events.Path).Length, fromFile.Count);

        var custom = fromFile.Where(e => e.Kind == "custom").ToList();
        Assert.Equal(new[] { "ad_was_shown", "inventory_count", "share_game_complete" }, custom.Select(e => e.Name));
        Assert.Equal("store", custom[0].Field("params").GetProperty("placement").GetString());
        Assert.Equal(120, custom[1].Field("params").GetProperty("coins").GetInt32());

        var end = Assert.Single(fromFile, e => e.Kind == "progression_end");
        Assert.Equal("21", end.Name);
        // A zero amount is written out and not left off, so a reader can tell it from a currency
        // that was not mentioned.
        Assert.Equal(0, end.Field("spent").GetProperty("crown").GetInt32());
        Assert.True(end.Field("success").GetBoolean());
        // Negative steps pass through unchanged.
        Assert.Equal(-1, fromFile.Single(e => e.Kind == "tutorial_step").Field("step").GetInt32());
        Assert.Equal("yes", fromFile.Single(e => e.Name == "adventure_payer").Text("value"));
        // The keys never reach the file.
        Assert.DoesNotContain("secret", File.ReadAllText(events.Events.Path));

        var app = EventLog.ReadFile(((LocalAppEventAnalytics)s.AppAnalytics).Events.Path);
        // Single also shows that the events sent to the other services did not end up in this
        // file.
        Assert.Equal("app_started", Assert.Single(app).Name);
        var attribution = Assert.Single(EventLog.ReadFile(((LocalAttribution)s.Attribution).Events.Path));
        Assert.Equal("abc123", attribution.Name);
        Assert.Equal(1.99, attribution.Field("revenue").GetDouble());
        Assert.Equal("tx-1", attribution.Text("transaction_id"));
    }

    /// <summary>
    /// The two bad lines fail in different ways: the second is cut off in the middle of its JSON,
    /// while the third is valid JSON without the `kind` field. Both are skipped, the lines around
    /// them are still read, and each warning gives the file name with a one-based line number.
    /// </summary>
    [Fact]
    public void A_broken_line_in_an_event_file_is_skipped_with_a_warning()
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.DataPath, "broken.jsonl");
        File.WriteAllLines(path, new[]
        {
            """{"t":1,"kind":"custom","name":"a"}""",
            """{"t":2,"kind":"cust""",
            """{"t":3,"name":"no kind"}""",
            """{"t":4,"kind":"custom","name":"b"}""",
        });
        var events = EventLog.ReadFile(path);
        Assert.Equal(new[] { "a", "b" }, events.Select(e => e.Name));
        Assert.True(t.Runtime.LogSink.Contains("broken.jsonl:2"));
        Assert.True(t.Runtime.LogSink.Contains("broken.jsonl:3"));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.Unavailable)]
    public void The_second_services_start_up_check_reports_at_the_next_frame(DependencyStatus status)
    {
        using var t = new TestRuntime();
        var app = (LocalAppEventAnalytics)t.Runtime.Services.AppAnalytics;
        app.Dependencies = status;
        // Nullable, so that "not reported yet" can't be confused with any real status.
        DependencyStatus? seen = null;
        app.CheckDependencies(s => seen = s);
        Assert.Null(seen);
        t.Step();
        Assert.Equal(status, seen);
    }

    /// <summary>
    /// Unlike the callback-based failures elsewhere, this one is thrown straight at the caller, so
    /// code that logs app events has to be ready for an exception.
    /// </summary>
    [Fact]
    public void A_broken_second_service_throws_on_send_and_records_nothing()
    {
        using var t = new TestRuntime();
        var app = (LocalAppEventAnalytics)t.Runtime.Services.AppAnalytics;
        app.SendFailure = "not configured";
        var e = Assert.Throws<InvalidOperationException>(() => app.LogEvent("purchase_x"));
        Assert.Equal("not configured", e.Message);
        // The failure comes before anything is recorded, so the log holds only events that were
        // really accepted.
        Assert.Empty(app.Events.Events);
    }

    /// <summary>
    /// Each property is compared with the last value sent for it, not with every value it has had:
    /// `none`, `none`, `pack`, `none` sends three events, the last because `pack` came between. The
    /// type counts too, so 5 and the text "5" differ, and 5, 5, "5", 5 also sends three. Together
    /// the eight calls give six events.
    /// </summary>
    [Fact]
    public void A_user_property_is_sent_when_its_value_changes_and_not_when_set_to_the_value_it_has()
    {
        using var t = new TestRuntime();
        var s = t.Runtime.Services;
        s.Analytics.SetUserProperty("active_offer", "none");
        s.Analytics.SetUserProperty("active_offer", "none");
        s.Analytics.SetUserProperty("active_offer", "pack");
        s.Analytics.SetUserProperty("active_offer", "none");
        s.Analytics.SetUserProperty("coins", 5);
        s.Analytics.SetUserProperty("coins", 5);
        s.Analytics.SetUserProperty("coins", "5");
        s.Analytics.SetUserProperty("coins", 5);

        // Raw text keeps the quotes, which is what tells the number 5 from the string "5" in the
        // expected list.
        var sent = ((LocalEventAnalytics)s.Analytics).Events.OfKind("user_property").Select(e => $"{e.Name}={e.Field("value").GetRawText()}");
        Assert.Equal(new[] { "active_offer=\"none\"", "active_offer=\"pack\"", "active_offer=\"none\"", "coins=5", "coins=\"5\"", "coins=5" }, sent);
    }
}
