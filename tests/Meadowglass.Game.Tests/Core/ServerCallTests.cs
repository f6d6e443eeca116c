/*
 * Checks how the game calls its server scripts over HTTP, together with the save digest and the
 * reading of version texts. ScriptedHttp takes the place of the runtime's HTTP service: it records
 * a request at once but puts the reply on the runtime's callback queue, so nothing is answered
 * until the services are pumped. A test therefore queues its replies, makes the call, pumps, and
 * only then reads the posts, the log or the answers it heard.
 */
using System.Text;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

/// <summary>A server that answers each post from a script of replies and keeps what it was sent.</summary>
internal sealed class ScriptedHttp : IHttpService
{
    private readonly CallbackQueue _queue;

    public ScriptedHttp(CallbackQueue queue) { _queue = queue; }

    /// <summary>Puts a scripted server in place of the runtime's HTTP service, at a base address nothing listens on.</summary>
    public static ScriptedHttp Install(GameTestRuntime rt)
    {
        var http = new ScriptedHttp(rt.Runtime.Services.Callbacks);
        rt.Runtime.Services.Http = http;
        rt.Runtime.Services.ServerBaseAddress = "http://127.0.0.1:9/";
        return http;
    }

    public Queue<HttpReply> Replies { get; } = new();
    public List<(string Url, IReadOnlyDictionary<string, string> Fields)> Posts { get; } = new();

    public static HttpReply Fail => new(500, [], "HTTP 500 Internal Server Error");
    public static HttpReply Text(string text) => new(200, Encoding.UTF8.GetBytes(text), null);

    public Task PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done)
    {
        // The fields are copied, so a caller that changes its dictionary after the call cannot
        // alter what was recorded.
        Posts.Add((url, new Dictionary<string, string>(fields)));
        // Once the script runs out the answer is HTTP 500, so a test that queues nothing sees each
        // attempt fail.
        var reply = Replies.Count > 0 ? Replies.Dequeue() : Fail;
        _queue.Post(() => done(reply));
        return Task.CompletedTask;
    }

    public Task Get(string url, Action<HttpReply> done)
    {
        // A get goes into the same list as the posts, with no fields, so counts and indexes into
        // Posts cover both kinds of request.
        Posts.Add((url, new Dictionary<string, string>()));
        var reply = Replies.Count > 0 ? Replies.Dequeue() : Fail;
        _queue.Post(() => done(reply));
        return Task.CompletedTask;
    }
}

public sealed class ServerCallTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();
    private readonly ScriptedHttp _http;

    public ServerCallTests()
    {
        _rt.User.Load();
        _http = ScriptedHttp.Install(_rt);
    }

    public void Dispose() => _rt.Dispose();

    private void PumpAll()
    {
        // A retry can only follow the reply to the attempt before it, so one pump may not reach
        // the end; five rounds cover three attempts.
        for (var i = 0; i < 5; i++) _rt.Runtime.Services.Pump();
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void A_post_is_tried_at_most_three_times_and_only_a_success_answers(int failures, int answers)
    {
        for (var i = 0; i < failures; i++) _http.Replies.Enqueue(ScriptedHttp.Fail);
        // The byte 0xE9 is outside ASCII and is heard as "?". After two failures this reply meets
        // the third attempt and is heard; after three it stays in the queue, because no fourth
        // attempt is made.
        _http.Replies.Enqueue(new HttpReply(200, new byte[] { (byte)'o', 0xE9, (byte)'k' }, null));
        var heard = new List<string>();
        _rt.App.CallPhpScript("save_mobile.php", 0, heard.Add, new Dictionary<string, string> { ["user_id"] = "u1" });
        PumpAll();

        Assert.Equal(3, _http.Posts.Count);
        Assert.All(_http.Posts, p => Assert.StartsWith("http://127.0.0.1:9/meadowglass/scripts/save_mobile.php?", p.Url));
        Assert.All(_http.Posts, p => Assert.Equal("u1", p.Fields["user_id"]));
        Assert.Equal(answers == 1 ? new[] { "o?k" } : Array.Empty<string>(), heard);
    }

    [Fact]
    public void A_failed_attempt_logs_the_servers_error_text()
    {
        _http.Replies.Enqueue(new HttpReply(503, [], "HTTP 503 Service Unavailable"));
        _http.Replies.Enqueue(ScriptedHttp.Text("ok"));
        _rt.App.CallPhpScript("save_mobile.php", 0, null, new Dictionary<string, string>());
        PumpAll();

        Assert.True(_rt.LogContains("HTTP 503 Service Unavailable"));
    }

    [Fact]
    public void Each_attempt_carries_its_own_cache_number()
    {
        _rt.App.CallPhpScript("load_mobile.php", 0, null, new Dictionary<string, string>());
        PumpAll();
        // With no replies queued the three attempts all fail, and their addresses can differ only
        // if the query changes from one to the next.
        Assert.Equal(3, _http.Posts.Select(p => p.Url).Distinct().Count());
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "d1457b72c3fb323a2671125aef3eab5d")] // counts as "?"
    public void The_save_digest_is_md5_of_ascii_in_lowercase_hex(string text, string expected) =>
        Assert.Equal(expected, CommonFunctions.CalcMD5Hash(text));

    // A text that does not read is asserted and gives 0; a zero that reads is not asserted.
    [Theory]
    [InlineData("1.23", 123, false)]
    [InlineData("1.5", 15, false)]
    [InlineData("2,05", 205, false)]
    [InlineData("7", 7, false)]
    [InlineData("0", 0, false)]
    [InlineData("0.0", 0, false)]
    [InlineData("1.05", 105, false)]
    [InlineData("1.000000001", 1000000001, false)]
    [InlineData("1.0000000001", 0, true)] // ten digits after the point would not fit
    [InlineData("1.", 0, true)]
    [InlineData("1.2.3", 0, true)]
    [InlineData("x", 0, true)]
    [InlineData("", 0, true)]
    public void Version_texts_become_numbers(string text, int expected, bool asserted)
    {
        var before = _rt.AssertionCount;
        // The separator is dropped, not scaled: "1.5" gives 15 while "1.23" gives 123, so the
        // result depends on how many digits follow the point. Nine digits give 1000000001, which
        // still fits an int.
        Assert.Equal(expected, GameApp.GetAppVersionFromString(text));
        Assert.Equal(asserted ? before + 1 : before, _rt.AssertionCount);
    }
}
