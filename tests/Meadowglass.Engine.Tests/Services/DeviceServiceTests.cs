/*
 * Tests the local versions of the device services: notifications, push, social login, sharing,
 * opening addresses, hashing and the clock, along with the callback queue. Most services post
 * their results to that queue, which the runtime empties when it steps, so a result is expected
 * only after Step. Outcomes are scripted on the local class beforehand or left to the host through
 * a prompt. Time is driven by hand, so no test waits for a real clock.
 */
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

public class DeviceServiceTests
{
    /// <summary>
    /// The UTC kind matters, because converting to DateTimeOffset would otherwise read the value as
    /// local time and shift the expected milliseconds by the machine's offset.
    /// </summary>
    private static readonly DateTime Start = new(2024, 3, 7, 22, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void Notifications_are_listed_with_their_fire_time_until_all_are_cancelled()
    {
        using var t = new TestRuntime();
        var clock = LocalSecureClock.Manual(Start);
        var n = new LocalNotifications(clock);
        var accent = new Color(0, 0.6f, 1);
        var a = n.Schedule(new LocalNotification(158400, "Meadowglass", "Come back", "icon_small", "icon_large", accent));
        // Moving the clock between calls shows that a delay counts from the moment of scheduling,
        // not from the clock's start.
        clock.Advance(TimeSpan.FromSeconds(10));
        var b = n.Schedule(new LocalNotification(4020, "Meadowglass", "Hearts are full"));
        var c = n.Schedule(new LocalNotification(-5, "Meadowglass", "Late"));

        Assert.Equal(new[] { a, b, c }, n.Scheduled.Select(s => s.Id));
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        var startMs = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
        // The second fires at 10 + 4020 seconds after the start, or 4,030,000 ms. The third has a
        // delay of -5, which is treated as zero, so it fires at the moment it was scheduled,
        // 10,000 ms after the start, and not 5 seconds earlier.
        Assert.Equal(new[] { startMs + 158_400_000, startMs + 10_000 + 4_020_000, startMs + 10_000 },
            n.Scheduled.Select(s => s.FireAtMs));
        Assert.Equal(accent, n.Scheduled[0].Notification.Accent);
        Assert.True(t.Runtime.LogSink.Contains("has delay -5"));

        n.CancelAll();
        Assert.Empty(n.Scheduled);
    }

    [Theory]
    [InlineData(null, "token")]
    [InlineData("no network", "failed: no network")]
    public void Switching_push_on_registers_and_reports_at_the_next_frame(string? failure, string expected)
    {
        using var t = new TestRuntime();
        var push = (LocalPushNotifications)t.Runtime.Services.Push;
        push.RegistrationFailure = failure;
        var seen = new List<string>();
        // Tokens differ from run to run, so only the length of 32 is checked and a fixed word is
        // recorded in its place.
        push.TokenReceived += tok => seen.Add(tok.Length == 32 ? "token" : "bad token " + tok);
        push.TokenFailed += e => seen.Add("failed: " + e);
        push.Received += data => seen.Add("received " + data["kind"]);

        // Delivered while push is still off, so it is dropped and must not turn up once push is
        // on.
        push.Deliver(new Dictionary<string, string> { ["kind"] = "before" });
        push.Enabled = true;
        // Setting the same value again must not register a second time; the expected list has a
        // single registration result.
        push.Enabled = true;
        Assert.Empty(seen);
        t.Step();
        push.Deliver(new Dictionary<string, string> { ["kind"] = "gift" });
        t.Step();

        // The message arrives in both cases, so a failed registration does not stop local
        // deliveries.
        Assert.Equal(new[] { expected, "received gift" }, seen);
    }

    [Fact]
    public void A_login_makes_a_local_account_that_a_restart_restores()
    {
        using var t = new TestRuntime();
        var queue = t.Runtime.Services.Callbacks;
        var prompts = t.Runtime.Services.Prompts;
        // Built by hand on the test's data folder, so that a second instance can later be given
        // the same folder to play the part of a restart.
        var social = new LocalSocialService(t.DataPath, queue, prompts);
        var results = new List<LoginResult>();

        // Logging in before Initialize still calls back, with a Failed result, so the caller is
        // not left waiting.
        social.Login(new[] { "public_profile" }, results.Add);
        t.Step();
        Assert.Equal(LoginStatus.Failed, results[^1].Status);

        var initialised = 0;
        social.Initialize(() => initialised++);
        t.Step();
        Assert.Equal(1, initialised);
        social.ActivateApp();
        Assert.Equal(1, social.ActivationCount);
        Assert.False(social.IsLoggedIn);

        // Only the next login is cancelled; the one after it finds the queue empty and succeeds.
        social.LoginOutcomes.Enqueue(LoginStatus.Cancelled);
        social.Login(new[] { "public_profile" }, results.Add);
        t.Step();
        Assert.Equal(new LoginResult(LoginStatus.Cancelled, null), results[^1]);
        Assert.Null(social.UserId);

        social.Login(new[] { "public_profile" }, results.Add);
        t.Step();
        var id = results[^1].UserId;
        Assert.Equal(LoginStatus.LoggedIn, results[^1].Status);
        // An id as a network hands one out, which the options dialog shows to the player.
        Assert.Matches("^[1-9][0-9]{14}$", id);
        Assert.Equal(id, social.UserId);

        var restarted = new LocalSocialService(t.DataPath, queue, prompts);
        // The saved account is restored by Initialize and not by the constructor, so a new
        // instance counts as logged out until the step after it.
        Assert.False(restarted.IsLoggedIn);
        restarted.Initialize(() => { });
        t.Step();
        Assert.True(restarted.IsLoggedIn);
        Assert.Equal(id, restarted.UserId);
    }

    [Fact]
    public void A_social_service_that_fails_to_start_stays_uninitialised()
    {
        using var t = new TestRuntime();
        var social = (LocalSocialService)t.Runtime.Services.Social;
        social.FailInitialization = true;
        var called = false;
        social.Initialize(() => called = true);
        t.Step();
        // The callback runs even when starting fails, so callers have to look at IsInitialized and
        // not take the call as a sign of success.
        Assert.True(called);
        Assert.False(social.IsInitialized);
        social.ActivateApp();
        // Activation is ignored, without an exception, while the service is not initialised.
        Assert.Equal(0, social.ActivationCount);
    }

    [Fact]
    public void A_broken_account_file_starts_logged_out_with_an_error()
    {
        using var t = new TestRuntime();
        // Has to be in place before Initialize, which is when the file is read. Unreadable content
        // must end in a logged error and a logged-out state, not in an exception.
        File.WriteAllText(Path.Combine(t.DataPath, "social_account.json"), "{not json");
        var social = new LocalSocialService(t.DataPath, t.Runtime.Services.Callbacks, t.Runtime.Services.Prompts);
        social.Initialize(() => { });
        t.Step();
        Assert.False(social.IsLoggedIn);
        Assert.Contains(t.Runtime.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("social_account.json"));
    }

    /// <summary>
    /// The target is filled in only for a completed share; the other two results come with an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(ShareResult.Shared, "local")]
    [InlineData(ShareResult.Cancelled, "")]
    [InlineData(ShareResult.Failed, "")]
    public void The_share_sheet_reports_its_result_and_target(ShareResult result, string target)
    {
        using var t = new TestRuntime();
        var share = (LocalShareSheet)t.Runtime.Services.Share;
        share.Outcomes.Enqueue(result);
        (ShareResult, string)? seen = null;
        share.Share("Meadowglass", "Play with me", (r, to) => seen = (r, to));
        Assert.Null(seen);
        t.Step();
        Assert.Equal((result, target), seen);
        Assert.Equal(("Meadowglass", "Play with me"), Assert.Single(share.History));
    }

    [Fact]
    public void A_host_answered_share_sheet_waits_for_the_host()
    {
        using var t = new TestRuntime();
        var share = (LocalShareSheet)t.Runtime.Services.Share;
        share.Outcomes.AskHost = true;
        var seen = new List<ShareResult>();
        share.Share("s", "text", (r, _) => seen.Add(r));
        // A frame passes and the sheet is still open, since there is no scripted outcome to fall
        // back on while the host is being asked.
        t.Step();
        var prompt = Assert.Single(t.Runtime.Services.Prompts.Open);
        Assert.Equal((HostPromptKind.Share, "s", "text"), (prompt.Kind, prompt.Title, prompt.Text));
        // The choices are the names of the ShareResult values, which the host offers and sends
        // back as text.
        Assert.Equal(new[] { "Shared", "Cancelled", "Failed" }, prompt.Choices);
        prompt.Resolve(ShareResult.Cancelled);
        t.Step();
        Assert.Equal(new[] { ShareResult.Cancelled }, seen);
    }

    /// <summary>
    /// The scheme decides: http, https, mailto and market addresses are forwarded, while javascript
    /// and file are refused although they are well formed. Text without a scheme is refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=x", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com?subject=Help", true)]
    [InlineData("market://details?id=com.kestrelworks.meadowglass", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/hosts", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void The_url_opener_forwards_only_web_store_and_mail_addresses(string url, bool opened)
    {
        using var t = new TestRuntime();
        var urls = (LocalUrlOpener)t.Runtime.Services.Urls;
        var forwarded = new List<string>();
        urls.UrlOpened += forwarded.Add;
        Assert.Equal(opened, urls.Open(url));
        // The return value, the event, the Opened list and the log must agree: a refused address
        // returns false, raises nothing, is not recorded and leaves a warning.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), forwarded);
        Assert.Equal(forwarded, urls.Opened);
        Assert.Equal(!opened, t.Runtime.LogSink.Lines.Any(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The inputs vary in length, and the one of 80 characters is longer than MD5's 64-byte block,
    /// so it also covers hashing across blocks.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    // Characters outside 7-bit ASCII count as '?'.
    [InlineData("é", "d1457b72c3fb323a2671125aef3eab5d")]
    public void Md5_gives_lowercase_hex_of_the_ascii_bytes(string text, string hex)
    {
        Assert.Equal(hex, new LocalDigest().Md5Hex(text));
    }

    [Fact]
    public void The_clock_moves_with_its_stopwatch_not_with_the_device_clock()
    {
        var elapsed = TimeSpan.Zero;
        // The clock reads `elapsed` through the closure, so assigning to the variable is what
        // makes time pass in this test.
        var clock = new LocalSecureClock(Start, () => elapsed);
        var startMs = new DateTimeOffset(Start).ToUnixTimeMilliseconds();
        Assert.Equal(startMs, clock.NowMilliseconds);
        Assert.Equal(Start.Ticks, clock.NowTicks);

        elapsed = TimeSpan.FromMinutes(5);
        Assert.Equal(startMs + 300_000, clock.NowMilliseconds);

        clock.Advance(TimeSpan.FromSeconds(2));
        // The manual advance adds to the elapsed time: 300,000 + 2,000 ms.
        Assert.Equal(startMs + 302_000, clock.NowMilliseconds);

        // Set starts afresh from the given time, so neither the five minutes already elapsed nor
        // the two seconds advanced are added on top. Only the 250 ms that pass afterwards count.
        clock.Set(Start.AddDays(1));
        Assert.Equal(Start.AddDays(1), clock.UtcNow);
        elapsed += TimeSpan.FromMilliseconds(250);
        Assert.Equal(Start.AddDays(1).AddMilliseconds(250), clock.UtcNow);
        Assert.Equal(clock.UtcNow.Ticks, clock.NowTicks);
    }

    /// <summary>
    /// A pump runs just the callbacks waiting when it starts. This keeps a callback that posts
    /// another from holding up the frame without end, and it is why results in these services
    /// arrive a step later. An exception in one callback is logged and the ones after it still run.
    /// </summary>
    [Fact]
    public void Callbacks_posted_while_pumping_wait_for_the_next_pump_and_failures_are_logged()
    {
        using var t = new TestRuntime();
        var queue = new CallbackQueue();
        var seen = new List<string>();
        queue.Post(() => { seen.Add("first"); queue.Post(() => seen.Add("chained")); });
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => seen.Add("after the failure"));

        queue.Pump();
        Assert.Equal(new[] { "first", "after the failure" }, seen);
        Assert.True(t.Runtime.LogSink.Contains("boom"));
        queue.Pump();
        Assert.Equal("chained", seen[^1]);

        queue.Post(() => throw new InvalidOperationException("loud"));
        Assert.Throws<InvalidOperationException>(() => queue.Pump(catchExceptions: false));
        // The throwing callback has already left the queue, so the next pump won't run it again.
        Assert.Equal(0, queue.Count);
    }
}
