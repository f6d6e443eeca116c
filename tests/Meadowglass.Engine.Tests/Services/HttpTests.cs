/*
 * Drives the HTTP service over real loopback sockets and checks what reaches the reply callback. A
 * test awaits the task of its request and then steps the runtime, because the reply is handed over
 * in a frame and not when the task completes. TinyServer gives canned answers and records the text
 * of each request, so both directions can be checked. The failure cases use a stalled connection,
 * a port nobody listens on, or an address the service turns down before it sends anything.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Meadowglass.Engine.Services;

namespace Meadowglass.Engine.Tests.Services;

public class HttpTests
{
    /// <summary>A one-connection-at-a-time HTTP server on 127.0.0.1 that answers every request the same way.</summary>
    private sealed class TinyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
        /// Address reads the chosen port back, which works only once Start has run.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Task _loop;

        public TinyServer(int status, byte[] body, bool neverAnswer = false)
        {
            _listener.Start();
            _loop = Task.Run(async () =>
            {
                while (true)
                {
                    TcpClient client;
                    // Stopping the listener makes the pending accept throw. Catching it here ends
                    // the loop as a finished task, so the wait in Dispose does not rethrow it.
                    try { client = await _listener.AcceptTcpClientAsync(); }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                    using (client)
                    {
                        var stream = client.GetStream();
                        // Recorded before an answer is written, so a test that has received its
                        // reply also finds the request in the list.
                        Requests.Add(await ReadRequest(stream));
                        // Holds the connection open until Stop is cancelled. The empty
                        // continuation absorbs the cancellation, which would otherwise end the
                        // loop as an exception; the loop then goes back to the accept and leaves
                        // through its catch.
                        if (neverAnswer) { await Task.Delay(Timeout.Infinite, Stop.Token).ContinueWith(_ => { }); continue; }
                        var head = $"HTTP/1.1 {status} Status\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                        await stream.WriteAsync(body);
                    }
                }
            });
        }

        public readonly CancellationTokenSource Stop = new();
        public readonly List<string> Requests = new();
        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        /// <summary>
        /// TCP may deliver a request in pieces, so this reads up to the blank line first and then
        /// as many body bytes as the head announces. A peer that closes early yields whatever has
        /// arrived.
        /// </summary>
        private static async Task<string> ReadRequest(NetworkStream stream)
        {
            var data = new List<byte>();
            var buffer = new byte[4096];
            int headEnd;
            while ((headEnd = IndexOf(data, "\r\n\r\n"u8.ToArray())) < 0)
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0) return Encoding.ASCII.GetString(data.ToArray());
                data.AddRange(buffer.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(data.ToArray(), 0, headEnd);
            // "Content-Length:" is 15 characters long, hence the slice. Without that header
            // FirstOrDefault gives 0, and a GET is complete at its blank line.
            var length = head.Split("\r\n").Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                .Select(l => int.Parse(l[15..].Trim(), CultureInfo.InvariantCulture)).FirstOrDefault();
            // The 4 is the blank line itself. A head of 200 bytes with the 28-byte form of the
            // first test is complete at 232 bytes.
            while (data.Count < headEnd + 4 + length)
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                data.AddRange(buffer.AsSpan(0, n).ToArray());
            }
            return Encoding.ASCII.GetString(data.ToArray());
        }

        private static int IndexOf(List<byte> data, byte[] pattern)
        {
            for (var i = 0; i + pattern.Length <= data.Count; i++)
                if (data.Skip(i).Take(pattern.Length).SequenceEqual(pattern)) return i;
            return -1;
        }

        public void Dispose()
        {
            // The order matters: cancelling frees a connection held by neverAnswer, stopping ends
            // the accept, and only then can the loop finish within the wait.
            Stop.Cancel();
            _listener.Stop();
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public async Task A_form_post_delivers_the_reply_on_the_runtime_thread_at_the_next_frame()
    {
        using var server = new TinyServer(200, "ok: saved"u8.ToArray());
        using var t = new TestRuntime();
        HttpReply? reply = null;
        var thread = -1;

        var sent = t.Runtime.Services.Http.PostForm(server.Address + "/meadowglass/scripts/save_mobile.php?42",
            new Dictionary<string, string> { ["id"] = "local_1", ["save_data"] = "a b&c" },
            r => { reply = r; thread = Environment.CurrentManagedThreadId; });
        await sent;
        // The request is over, yet the callback has not run; it waits for the step below.
        Assert.Null(reply);
        // Taken after the await, which may resume on another thread. Step runs on this one, so the
        // callback has to report the same id.
        var stepThread = Environment.CurrentManagedThreadId;
        t.Step();

        Assert.NotNull(reply);
        Assert.True(reply.Ok);
        Assert.Equal(200, reply.StatusCode);
        Assert.Equal("ok: saved", reply.Text);
        Assert.Equal(stepThread, thread);
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("POST /meadowglass/scripts/save_mobile.php?42 HTTP/1.1", request);
        Assert.Contains("application/x-www-form-urlencoded", request);
        // Form encoding turns the space into + and the ampersand into %26, so the value cannot be
        // mistaken for a second field.
        Assert.EndsWith("id=local_1&save_data=a+b%26c", request);
    }

    [Fact]
    public async Task An_error_status_is_an_error_reply_that_keeps_the_body()
    {
        using var server = new TinyServer(500, "broken"u8.ToArray());
        using var t = new TestRuntime();
        HttpReply? reply = null;
        await t.Runtime.Services.Http.PostForm(server.Address + "/x", new Dictionary<string, string>(), r => reply = r);
        t.Step();
        Assert.False(reply!.Ok);
        Assert.Equal(500, reply.StatusCode);
        Assert.Contains("500", reply.Error);
        Assert.Equal("broken", reply.Text);
    }

    [Fact]
    public async Task A_refused_connection_is_reported_as_an_error_not_thrown()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        // The port was free a moment ago and now has no listener, so connecting to it is refused.
        closed.Stop();
        using var t = new TestRuntime();
        HttpReply? reply = null;

        await t.Runtime.Services.Http.PostForm($"http://127.0.0.1:{port}/x", new Dictionary<string, string> { ["a"] = "1" },
            r => reply = r);
        t.Step();

        Assert.False(reply!.Ok);
        // Status 0 stands for no HTTP answer at all, and the body is empty rather than null.
        Assert.Equal(0, reply.StatusCode);
        Assert.False(string.IsNullOrEmpty(reply.Error));
        Assert.Empty(reply.Body);
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_in_a_timeout_error()
    {
        using var server = new TinyServer(200, [], neverAnswer: true);
        using var t = new TestRuntime();
        // A service of its own with a 200 ms limit keeps the test short. It shares the runtime's
        // callback queue, so the step below still delivers its reply.
        var http = new LocalHttpService(t.Runtime.Services.Callbacks, TimeSpan.FromMilliseconds(200), 1024);
        HttpReply? reply = null;
        await http.Get(server.Address + "/app_version_android.txt", r => reply = r);
        t.Step();
        Assert.Contains("timed out", reply!.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/meadowglass/scripts/save_mobile.php")]
    [InlineData("")]
    public async Task Only_http_and_https_addresses_are_requested(string url)
    {
        using var t = new TestRuntime();
        HttpReply? reply = null;
        await t.Runtime.Services.Http.PostForm(url, new Dictionary<string, string>(), r => reply = r);
        // Even an address that is turned down at once is answered through the queue, never from
        // inside the call.
        Assert.Null(reply);
        t.Step();
        Assert.False(reply!.Ok);
        Assert.Contains("http or https", reply.Error);
        Assert.Contains(t.Runtime.LogSink.Lines, l => l.Level == LogLevel.Warning);
    }
}
