using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Web.Tests;

/// <summary>
/// A few thousand generated messages at a running host: valid kinds with extreme values, random text and
/// bytes, floods, and foreign clients beside the page. The host must keep answering, the page must keep its
/// frames and the log must stay short.
/// </summary>
public class FuzzTests
{
    private const int Seed = 15;
    private const int Messages = 3000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly string[] Kinds = ["down", "up", "move", "resync", "focus", "ad", "purchase", "share", "gravity", "back", "pause", "teleport", ""];

    private static readonly string[] Values =
    [
        "0", "-0.0", "1e308", "-1e308", "1e-320", "540", "1080.0001", "-1", "2147483648", "9007199254740993",
        "9223372036854775807", "9223372036854775808", "1.5", "\"NaN\"", "\"540\"", "true", "false", "null", "[]", "{}",
        "\"" + new string('9', 300) + "\"",
    ];

    /// <summary>One generated message: mostly the page's own kinds with odd values, some noise.</summary>
    private static (WebSocketMessageType Type, byte[] Data) Generate(Random r)
    {
        string V() => Values[r.Next(Values.Length)];
        switch (r.Next(10))
        {
            case < 6:
            {
                var kind = Kinds[r.Next(Kinds.Length)];
                var json = $"{{\"t\":\"{kind}\",\"x\":{V()},\"y\":{V()},\"z\":{V()},\"v\":{V()},\"id\":{V()}}}";
                return (WebSocketMessageType.Text, Encoding.UTF8.GetBytes(json));
            }
            case 6:
            {
                // Random characters, control characters and escapes in the kind itself.
                var sb = new StringBuilder("{\"t\":\"");
                for (var i = r.Next(1, 80); i > 0; i--)
                    sb.Append(r.Next(4) == 0 ? $"\\u{r.Next(0, 0x40):x4}" : ((char)r.Next(0x20, 0x2ff)).ToString().Replace("\"", "").Replace("\\", ""));
                sb.Append("\"}");
                return (WebSocketMessageType.Text, Encoding.UTF8.GetBytes(sb.ToString()));
            }
            case 7:
            {
                var depth = r.Next(1, 200);
                return (WebSocketMessageType.Text, Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth)));
            }
            case 8:
            {
                var bytes = new byte[r.Next(1, 6000)];
                r.NextBytes(bytes);
                return (WebSocketMessageType.Binary, bytes);
            }
            default:
                return (WebSocketMessageType.Text, Encoding.UTF8.GetBytes("{\"t\":\"move\",\"x\":" + r.Next(0, 1081) + ",\"y\":" + r.Next(0, 1921) + "}"));
        }
    }

    [Fact]
    public async Task Thousands_of_generated_messages_leave_the_host_responsive_the_page_fed_and_the_log_short()
    {
        // No game, so no generated tap can end one: this is about the host.
        var root = TestPaths.NewTempFolder("mg-web-fuzz");
        Directory.CreateDirectory(root);
        try
        {
            await using var host = await WebTestHost.StartAsync(root, maxMessageBytes: 4096);
            host.Game.DrawSource = rt =>
            [
                new DrawItem
                {
                    Kind = DrawKind.Text, ObjectId = 1, Transform = Matrix3x2.Identity, Size = new Vector2(600, 100),
                    Color = Color.White, Text = "frame " + rt.Clock.FrameCount, Font = "default", FontSize = 40,
                },
            ];
            using var page = await host.ConnectRawAsync();
            long frames = 0;
            using var stop = new CancellationTokenSource();
            var reading = Task.Run(async () =>
            {
                var buffer = new byte[1 << 16];
                while (!stop.IsCancellationRequested)
                {
                    var got = await page.ReceiveAsync(buffer.AsMemory(), stop.Token);
                    if (got.MessageType == WebSocketMessageType.Close) return;
                    if (got.MessageType == WebSocketMessageType.Binary && got.EndOfMessage) Interlocked.Increment(ref frames);
                }
            });
            await RoadPlayer.WaitFor(host, () => Interlocked.Read(ref frames) > 0, "the page's first frame");
            var linesBefore = await host.Game.InvokeAsync(rt => rt.LogSink.Lines.Count);

            var random = new Random(Seed);
            using var sending = new CancellationTokenSource(Patience);
            for (var i = 0; i < Messages; i++)
            {
                var (type, data) = Generate(random);
                try { await page.SendAsync(data, type, true, sending.Token); }
                catch (Exception e)
                {
                    var log = await host.Game.InvokeAsync(rt => string.Join("\n", rt.LogSink.Lines.TakeLast(10).Select(l => l.Message)));
                    Assert.Fail($"message {i} ({type}, {Encoding.UTF8.GetString(data)[..Math.Min(200, data.Length)]}): {e.Message} {page.CloseStatus} {page.CloseStatusDescription}\n{log}");
                }
                if (i % 500 == 0)
                {
                    // Beside the page: foreign pages, foreign names and garbage that is not HTTP at all.
                    var (status, _) = await RawHttp.SendAsync(host, RawHttp.SocketRequest($"127.0.0.1:{host.Address.Port}", "http://evil.example"));
                    Assert.Equal(403, status);
                    (status, _) = await RawHttp.SendAsync(host, "GET / HTTP/1.1", "Host: evil.example");
                    Assert.Equal(400, status);
                    await SendGarbage(host, random);
                }
            }
            // A last flood of moves, then the page is a normal page again.
            for (var i = 0; i < 1000; i++)
                await page.SendAsync(Encoding.UTF8.GetBytes($"{{\"t\":\"move\",\"x\":{i % 1080},\"y\":5}}"), WebSocketMessageType.Text, true, sending.Token);
            await page.SendAsync("""{"t":"pause","v":false}"""u8.ToArray(), WebSocketMessageType.Text, true, sending.Token);
            await page.SendAsync("""{"t":"focus","v":true}"""u8.ToArray(), WebSocketMessageType.Text, true, sending.Token);

            // The page keeps getting frames, the game thread and the HTTP side answer.
            var seen = Interlocked.Read(ref frames);
            await RoadPlayer.WaitFor(host, () => Interlocked.Read(ref frames) > seen + 30, "frames after the flood");
            Assert.Equal(WebSocketState.Open, page.State);
            using (var http = new HttpClient { BaseAddress = host.Address, Timeout = Patience })
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("index.html")).StatusCode);
            var lines = await host.Game.InvokeAsync(rt => rt.LogSink.Lines.Skip(linesBefore).Select(l => l.Message).ToList());
            Assert.True(lines.Count < 200, $"{lines.Count} log lines:\n" + string.Join("\n", lines.Take(50)));
            Assert.All(lines, l => Assert.InRange(l.Length, 1, LogText.MaxLine + 40));
            Assert.DoesNotContain(lines, l => l.Any(char.IsControl));

            await stop.CancelAsync();
            try { await reading; } catch (OperationCanceledException) { } catch (WebSocketException) { }
        }
        finally
        {
            TestPaths.DeleteFolder(root);
        }
    }

    /// <summary>Random bytes on a plain TCP connection to the host, read until it hangs up.</summary>
    private static async Task SendGarbage(WebTestHost host, Random r)
    {
        using var tcp = new TcpClient();
        using var cts = new CancellationTokenSource(Patience);
        await tcp.ConnectAsync(host.Address.Host, host.Address.Port, cts.Token);
        var bytes = new byte[r.Next(16, 4096)];
        r.NextBytes(bytes);
        var stream = tcp.GetStream();
        try
        {
            await stream.WriteAsync(bytes, cts.Token);
            var buffer = new byte[4096];
            while (await stream.ReadAsync(buffer, cts.Token) > 0) { }
        }
        catch (IOException)
        {
            // The host may cut a connection that is not HTTP before reading all of it.
        }
    }
}
