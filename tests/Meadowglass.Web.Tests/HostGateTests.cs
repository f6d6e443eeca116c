/*
 * Checks which host names and origins the host accepts, what becomes of a replaced tab and how
 * many log lines a noisy client can cause. The header tests write raw requests, so they can claim
 * any name while connecting to the local address. The others send the page's JSON messages over a
 * bare WebSocket. After a flood they send a press: one connection delivers in order, so once the
 * probe has the press, the flood before it has been heard and the log can be counted. Each test
 * starts its own host, so the counts begin afresh.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Meadowglass.Engine;

namespace Meadowglass.Web.Tests;

/// <summary>What a foreign page, a second tab or a noisy client can do to the host: little, and never a flood of log lines.</summary>
public class HostGateTests
{
    private static Task Send(ClientWebSocket ws, string text) => PageSocket.Send(ws, text);

    private static Task FirstFrame(ClientWebSocket ws) => PageSocket.NextFrame(ws);

    /// <summary>
    /// Counts over the host's whole log, with an exact, case-sensitive match.
    /// </summary>
    private static Task<int> LogLines(WebTestHost host, string fragment) =>
        host.Game.InvokeAsync(rt => rt.LogSink.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal)));

    /// <summary>
    /// 101 means the socket was opened, 400 that the host name was refused and 403 that the origin
    /// was. A foreign name gives 400 even when the origin agrees with it.
    /// </summary>
    [Theory]
    // A foreign name pointed at 127.0.0.1 (DNS rebinding) is refused for pages and for the socket.
    [InlineData("rebind.example", null, 400)]
    [InlineData("rebind.example", "http://rebind.example", 400)]
    [InlineData("localhost", null, 101)]
    [InlineData("127.0.0.1", "http://127.0.0.1", 101)]
    [InlineData("localhost", "http://localhost", 101)]
    // Another scheme or another site is not a page of this host.
    [InlineData("127.0.0.1", "https://127.0.0.1", 403)]
    [InlineData("127.0.0.1", "http://elsewhere.example", 403)]
    [InlineData("127.0.0.1", "null", 403)]
    public async Task The_game_socket_needs_a_loopback_host_and_a_page_of_that_host(string hostName, string? origin, int status)
    {
        await using var host = await WebTestHost.StartAsync();
        var port = host.Address.Port;
        var (got, head) = await RawHttp.SendAsync(host, RawHttp.SocketRequest($"{hostName}:{port}", origin == null || origin == "null" ? origin : $"{origin}:{port}"));
        // Assert.True instead of Assert.Equal, so that a failure shows the response head.
        Assert.True(status == got, head);
    }

    /// <summary>
    /// A configured name counts only while remote access is on, and turning that on admits the
    /// configured name, not other foreign ones.
    /// </summary>
    [Theory]
    [InlineData("rebind.example", false, "", 400)]
    [InlineData("localhost", false, "", 200)]
    [InlineData("[::1]", false, "", 200)]
    [InlineData("game.lan", true, "game.lan", 200)]
    [InlineData("rebind.example", true, "game.lan", 400)]
    [InlineData("game.lan", false, "game.lan", 400)]
    public async Task Pages_are_served_only_under_a_loopback_or_configured_name(string hostName, bool allowRemote, string remoteHost, int status)
    {
        await using var host = await WebTestHost.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Meadowglass:AllowRemote"] = allowRemote ? "true" : "false",
            ["Meadowglass:RemoteHost"] = remoteHost,
        });
        var (got, head) = await RawHttp.SendAsync(host, "GET /index.html HTTP/1.1", $"Host: {hostName}:{host.Address.Port}");
        Assert.True(status == got, head);
    }

    [Theory]
    [InlineData("GET", "index.html")]
    [InlineData("GET", "player.js")]
    [InlineData("GET", "res/sprite/Images/transfert_fade")]
    [InlineData("HEAD", "res/sprite/Images/transfert_fade")]
    [InlineData("HEAD", "res/sound/button_click")]
    public async Task Files_are_served_with_nosniff_and_every_picture_of_the_resources_is_found(string method, string path)
    {
        await using var host = await WebTestHost.StartAsync();
        using var http = new HttpClient { BaseAddress = host.Address };
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // GetValues throws when the header is missing, and Single fails when it was sent twice.
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        if (method == "HEAD") Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_replaced_tab_is_not_heard_and_is_cut_even_when_it_reads_nothing()
    {
        await using var host = await WebTestHost.StartAsync();
        // Frames big enough to fill the socket of a tab that stops reading.
        var big = new string('m', 250_000);
        // The frame number makes the text new in each frame. A constant text could be sent once
        // and then only referred to, and the socket would not fill.
        host.Game.DrawSource = rt =>
        [
            new Meadowglass.Engine.Rendering.DrawItem
            {
                Kind = Meadowglass.Engine.Rendering.DrawKind.Text, ObjectId = 1, Transform = System.Numerics.Matrix3x2.Identity,
                Size = new System.Numerics.Vector2(100, 100), Color = Color.White, Text = big + rt.Clock.FrameCount, Font = "default", FontSize = 10,
            },
        ];
        using var old = await host.ConnectRawAsync();
        // The first tab is never read from, so its frames pile up. Waiting for a full queue makes
        // sure the takeover meets a socket that is really stuck.
        await RoadPlayer.WaitFor(host, () => host.Game.PlayingQueuedFrames > GameHost.MaxQueuedFrames, "the first tab's socket full");
        using var taker = await host.ConnectRawAsync();
        // The new tab's first frame shows that it has taken over. Only then does input from the
        // old tab have to be ignored.
        await FirstFrame(taker);

        // The old tab's input no longer reaches the game, the new one's does.
        await Send(old, """{"t":"back"}""");
        // Another point than the new tab's press, so a press that got through would show in the
        // exact comparison below.
        await Send(old, """{"t":"down","x":1,"y":1}""");
        await Send(taker, """{"t":"down","x":540,"y":960}""");
        await RoadPlayer.WaitFor(host, () => host.Presses().Length > 0, "the new tab's press");
        Assert.Equal([new System.Numerics.Vector2(540, 960)], host.Presses());
        Assert.False(host.Probe.BackPressed);
        // The old tab never read a byte since the takeover, yet its socket is served no longer.
        await RoadPlayer.WaitFor(host, () => host.Game.OpenConnections == 1, "the replaced tab cut", seconds: 10);
    }

    [Fact]
    public async Task Floods_and_forged_lines_from_a_page_leave_a_short_clean_log()
    {
        await using var host = await WebTestHost.StartAsync();
        using var ws = await host.ConnectRawAsync();
        await FirstFrame(ws);
        // Each id differs and no prompt is open, so the lines share a cause but not a text. The
        // budget must go by cause to hold here.
        for (var i = 0; i < 3000; i++) await Send(ws, $$"""{"t":"ad","id":{{i + 1}},"v":true}""");
        // The doubled backslashes reach the host as JSON escapes, so the parsed kind holds a real
        // line break and a real escape character.
        for (var i = 0; i < 300; i++) await Send(ws, "{\"t\":\"x\\n[Error] forged\\u001b[31m\"}");
        await Send(ws, """{"t":"down","x":540,"y":960}""");
        await RoadPlayer.WaitFor(host, () => host.Presses().Length > 0, "the press after the flood");

        // The lower bound shows that the cause is logged at all, the upper one that it stops at
        // the budget.
        Assert.InRange(await LogLines(host, "no such prompt is open"), 1, LogBudget.DefaultPerCause);
        Assert.InRange(await LogLines(host, "unknown message kind"), 1, LogBudget.DefaultPerCause);
        var lines = await host.Game.InvokeAsync(rt => rt.LogSink.Lines.Select(l => l.Message).ToList());
        Assert.DoesNotContain(lines, l => l.Contains('\n') || l.Contains('\u001b'));
        Assert.Contains(lines, l => l.Contains("\\u000a[Error] forged\\u001b", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a description, the message, the log fragment to count, the number of pages
    /// and the messages per page: 30 pages with 3 each make 90, one page makes 300. The text
    /// {prompt} is replaced by a real prompt id. The oversized message is a JSON string whose two
    /// quotes put it 12 bytes over the limit.
    /// </summary>
    public static TheoryData<string, string, string, int, int> FloodsOverConnections => new()
    {
        { "an unknown kind, a few each from many pages", """{"t":"x"}""", "unknown message kind", 30, 3 },
        { "messages over the limit from many pages", "\"" + new string('m', HostSettings.DefaultMaxMessageBytes + 10) + "\"", "over the limit", 30, 3 },
        { "a share answered as an ad from one page", """{"t":"ad","id":{prompt},"v":true}""", "an answer of another kind", 1, 300 },
        { "a share answered as a purchase from many pages", """{"t":"purchase","id":{prompt},"v":false}""", "an answer of another kind", 30, 3 },
    };

    [Theory]
    [MemberData(nameof(FloodsOverConnections))]
    public async Task One_log_budget_per_cause_holds_for_the_whole_host_across_connections(string what, string message, string fragment, int pages, int each)
    {
        await using var host = await WebTestHost.StartAsync();
        var prompt = await host.Game.InvokeAsync(rt =>
        {
            // Opens the one prompt that the wrong answers aim at. Single throws unless exactly one
            // share prompt is open.
            rt.Services.Share.Share("subject", "text", (_, _) => { });
            return rt.Services.Prompts.Open.Single(p => p.Kind == Meadowglass.Engine.Services.HostPromptKind.Share).Id;
        });
        var text = message.Replace("{prompt}", prompt.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        for (var page = 0; page < pages; page++)
        {
            // Closed at the end of each round, so a budget kept per connection would start anew
            // with each page and exceed the limit in total.
            using var ws = await host.ConnectRawAsync();
            await FirstFrame(ws);
            for (var i = 0; i < each; i++) await Send(ws, text);
            // The page's press comes after its flood, so the flood has been heard once the press is.
            await Send(ws, """{"t":"down","x":540,"y":960}""");
            // Presses add up over the whole host: the first page waits for more than 0, the second
            // for more than 1.
            await RoadPlayer.WaitFor(host, () => host.Presses().Length > page, "the press after the flood");
        }

        Assert.True(await LogLines(host, fragment) is >= 1 and <= LogBudget.DefaultPerCause, what);
        Assert.Equal(0, await LogLines(host, "has no answer"));
        // An answer of the wrong kind must not use up the prompt, or the player's real answer
        // would find nothing.
        Assert.True(await host.Game.InvokeAsync(rt => rt.Services.Prompts.Find(prompt) != null), "the share prompt is still open");
    }

    [Fact]
    public async Task Back_keys_and_taps_sent_while_the_game_loads_are_dropped_quietly()
    {
        await using var host = await WebTestHost.StartAsync(probeDraws: false);
        using var ws = await host.ConnectRawAsync();
        // Sent without waiting for a first frame, so that the 120 messages arrive while the game
        // is still loading.
        for (var i = 0; i < 40; i++)
        {
            await Send(ws, """{"t":"back"}""");
            await Send(ws, """{"t":"down","x":540,"y":960}""");
            await Send(ws, """{"t":"up","x":540,"y":960}""");
        }
        // The pattern is also false while there is no controller or another board is up, so it
        // covers the whole loading time.
        await RoadPlayer.WaitFor(host, () => Meadowglass.Game.Globals.gGameApp?.m_board is Meadowglass.Game.GameBoard { m_inited: true },
            "the first level after the loading scene", seconds: 30);
        var asserted = await host.Game.InvokeAsync(rt => rt.LogSink.Lines.Where(l => l.Message.Contains("Assertion failed", StringComparison.Ordinal))
            .Select(l => l.Message).ToList());
        // Compares the messages rather than a count, so a failure shows which assertion the early
        // input set off.
        Assert.Empty(asserted);
    }

    [Fact]
    public async Task A_huge_foreign_origin_is_refused_with_a_short_line_and_repeated_refusals_are_capped()
    {
        await using var host = await WebTestHost.StartAsync();
        var origin = "http://" + new string('a', 8000) + ".example";
        for (var i = 0; i < 60; i++)
        {
            var (status, _) = await RawHttp.SendAsync(host, RawHttp.SocketRequest($"127.0.0.1:{host.Address.Port}", origin));
            // Holds for all 60 tries: the cap limits the log lines, not the refusing.
            Assert.Equal(403, status);
        }
        var refusals = await host.Game.InvokeAsync(rt => rt.LogSink.Lines.Where(l => l.Message.Contains("was refused", StringComparison.Ordinal)).ToList());
        Assert.InRange(refusals.Count, 1, LogBudget.DefaultPerCause);
        // Far below the 8000 characters of the origin, so the line can hold only a part of it.
        Assert.All(refusals, l => Assert.InRange(l.Message.Length, 1, 299));
    }
}
