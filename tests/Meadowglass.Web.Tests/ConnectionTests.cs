/*
 * Starts the web host and talks to it over real WebSocket and HTTP connections, in the place of a
 * browser page. Most tests connect, wait for the first frame so that the page is known to be live,
 * send messages as JSON text, and then read frames or look into the game through the host. Frames
 * and text messages share one socket, so the loops skip what they are not looking for. Socket work
 * is left to PageSocket, and FrameReader keeps the picture built up from the frames.
 */
using System.Net;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;

namespace Meadowglass.Web.Tests;

/// <summary>The host over real sockets, without a browser: frames, takeover, checked messages, files.</summary>
public class ConnectionTests
{
    private static readonly TimeSpan Patience = PageSocket.Patience;

    private static Task<ClientWebSocket> Connect(WebTestHost host, string? origin = null) => host.ConnectRawAsync(origin);

    private static Task<(WebSocketMessageType Type, byte[] Data)> Next(ClientWebSocket ws) => PageSocket.Next(ws);

    private static Task<byte[]> NextFrame(ClientWebSocket ws) => PageSocket.NextFrame(ws);

    private static Task Send(ClientWebSocket ws, string text) => PageSocket.Send(ws, text);

    /// <summary>
    /// Polls every 20 ms for effects that arrive at no fixed time. The condition is asked before
    /// the first wait, and once Patience runs out the delay throws, which fails the test.
    /// </summary>
    private static async Task Until(Func<Task<bool>> condition)
    {
        using var cts = new CancellationTokenSource(Patience);
        while (!await condition())
            await Task.Delay(20, cts.Token);
    }

    [Fact]
    public async Task Stopping_the_host_ends_an_open_page_instead_of_waiting_for_it()
    {
        // Not declared with await using, because stopping the host is the very thing under test
        // and is done by hand below.
        var host = await WebTestHost.StartAsync();
        using var ws = await Connect(host);
        await NextFrame(ws);
        // The stop's own timeout is far longer than this; a stop that waited for the page would be cut off.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await host.App.StopAsync(patience.Token);
        // A stop that was cut short may still return without throwing, so the token is checked: if
        // it has not fired, the host ended within the ten seconds by itself.
        Assert.False(patience.IsCancellationRequested);
        await host.DisposeAsync();
    }

    [Fact]
    public async Task A_page_is_told_the_family_of_every_font_file()
    {
        await using var host = await WebTestHost.StartAsync();
        using var ws = await Connect(host);
        while (true)
        {
            var (type, data) = await Next(ws);
            // Anything other than text is skipped, since parsing it as JSON would throw. Text
            // messages of another kind are passed over in the same way until the "hello" arrives.
            if (type != WebSocketMessageType.Text) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(data);
            if (doc.RootElement.GetProperty("t").GetString() != "hello") continue;
            var fonts = doc.RootElement.GetProperty("fonts");
            Assert.Contains("serif", fonts.GetProperty("names_font").GetString());
            Assert.True(fonts.TryGetProperty(Meadowglass.Engine.Resources.Font.Default.Name, out _));
            return;
        }
    }

    /// <summary>The titles of the next notification list the page is sent.</summary>
    private static async Task<string[]> NextNotes(ClientWebSocket ws)
    {
        // Reads on past frames and other messages, and uses them up, so calls in a row return
        // successive lists and a list sent twice would show up in the next call.
        while (true)
        {
            var (type, data) = await Next(ws);
            if (type != WebSocketMessageType.Text) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(data);
            if (doc.RootElement.GetProperty("t").GetString() != "notes") continue;
            return doc.RootElement.GetProperty("list").EnumerateArray().Select(n => n.GetProperty("title").GetString()!).ToArray();
        }
    }

    [Fact]
    public async Task The_page_hears_the_notification_list_once_each_time_it_changes_and_a_new_tab_at_once()
    {
        await using var host = await WebTestHost.StartAsync();
        using var first = await Connect(host);
        await NextFrame(first);
        // Cancels and schedules within one InvokeAsync call, so the page must get one list for the
        // whole change. An empty list sent in between would be the next one read and fail the
        // comparison.
        Task Change(params string[] titles) => host.Game.InvokeAsync(rt =>
        {
            var notes = rt.Services.Notifications;
            notes.CancelAll();
            foreach (var t in titles) notes.Schedule(new Meadowglass.Engine.Services.LocalNotification(60, t, "text"));
            return 0;
        });

        await Change("a", "b");
        Assert.Equal(["a", "b"], await NextNotes(first));
        // As many again under new ids is a new list; frames in between send nothing.
        await Task.Delay(100);
        // Had the old list been sent again during the pause, the next read would return "a", "b"
        // instead of these titles.
        await Change("c", "d");
        Assert.Equal(["c", "d"], await NextNotes(first));
        await Task.Delay(100);
        await Change();
        Assert.Empty(await NextNotes(first));

        using var second = await Connect(host);
        // Nothing has changed since the list was emptied, so this shows that a new page is sent
        // the current list even when it is empty.
        Assert.Empty(await NextNotes(second));
    }

    [Fact]
    public async Task A_page_gets_a_key_frame_and_its_taps_reach_the_game()
    {
        await using var host = await WebTestHost.StartAsync();
        using var ws = await Connect(host);
        // One reader is used for both frames, because the second is not a key frame and has to be
        // read on top of the first.
        var reader = new FrameReader();
        reader.Read(await NextFrame(ws));
        Assert.True(reader.LastWasKeyFrame);
        Assert.Equal(2, reader.Items.Count);

        await Send(ws, """{"t":"down","x":300,"y":400}""");
        await Send(ws, """{"t":"up","x":300,"y":400}""");
        reader.Read(await NextFrame(ws));
        Assert.False(reader.LastWasKeyFrame);
        // The tap adds one item to the two in the first frame, so the count proves that the press
        // changed what is drawn.
        Assert.Equal(3, reader.Items.Count);
        Assert.Equal(new Vector2(300, 400), Assert.Single(host.Presses()));
    }

    [Fact]
    public async Task After_the_game_rested_behind_a_hidden_page_the_next_frame_is_a_key_frame()
    {
        await using var host = await WebTestHost.StartAsync();
        using var ws = await Connect(host);
        var reader = new FrameReader();
        reader.Read(await NextFrame(ws));
        await Send(ws, """{"t":"pause","v":true}""");
        // The message is handled some time after it is sent. Waiting for the game to report the
        // pause makes sure the 200 ms that follow are spent resting.
        await Until(async () => await host.Game.InvokeAsync(rt => rt.Input.Paused));
        await Task.Delay(200);
        await Send(ws, """{"t":"pause","v":false}""");
        // The tap changes the picture, so there is something new to send once the game runs again.
        await Send(ws, """{"t":"down","x":300,"y":400}""");
        reader.Read(await NextFrame(ws));
        // What the page carried on while hidden starts again from this frame.
        Assert.True(reader.LastWasKeyFrame);
    }

    [Fact]
    public async Task A_frame_asked_for_goes_out_at_the_next_step_whatever_the_frame_rate()
    {
        // One frame per second puts the ordinary slots far apart, so a frame sent at the very next
        // step cannot be mistaken for a regular one.
        await using var host = await WebTestHost.StartAsync(settings: new Dictionary<string, string?> { ["Meadowglass:MaxFramesPerSecond"] = "1" });
        using var ws = await Connect(host);
        await NextFrame(ws);
        // Just after a frame went out the next slot is about a second, and tens of steps, away.
        var asked = await host.Game.InvokeAsync(_ =>
        {
            // The request and the reading of the step number happen in the same call on the game,
            // so the number is that of the step in which the frame was asked for.
            host.Game.SendNextFrame();
            return Meadowglass.Engine.Time.FrameCount;
        });
        var sentAt = -1;
        await RoadPlayer.WaitFor(host, () =>
        {
            if (host.Game.LastEncodedGameFrame <= asked) return false;
            // Noted at the moment the condition first holds, since a later frame could move the
            // value on before the assertion.
            sentAt = host.Game.LastEncodedGameFrame;
            return true;
        }, "the frame asked for");
        // If the frame was asked for at step 40 it has to be encoded at step 41, while the regular
        // slot would come tens of steps later.
        Assert.Equal(asked + 1, sentAt);
    }

    [Fact]
    public async Task A_second_tab_takes_over_and_the_first_is_told_why()
    {
        await using var host = await WebTestHost.StartAsync();
        using var first = await Connect(host);
        await NextFrame(first);
        using var second = await Connect(host);

        var reader = new FrameReader();
        reader.Read(await NextFrame(second));
        Assert.True(reader.LastWasKeyFrame);
        // Frames sent before the takeover may still be waiting on the first socket, so they are
        // read off until the close message comes.
        while (true)
        {
            var (type, _) = await Next(first);
            if (type == WebSocketMessageType.Close) break;
        }
        Assert.Contains("another tab", first.CloseStatusDescription);

        // Shows that control has moved as well as the picture: input from the new tab reaches the
        // game.
        await Send(second, """{"t":"down","x":10,"y":20}""");
        await Until(() => Task.FromResult(host.Presses().Length == 1));
    }

    /// <summary>
    /// Sends four bad messages and then a good tap on the same socket. Each bad one fails a
    /// different check: position, size, message type and kind.
    /// </summary>
    [Fact]
    public async Task Bad_messages_are_logged_and_dropped_and_the_connection_plays_on()
    {
        await using var host = await WebTestHost.StartAsync(maxMessageBytes: 256);
        using var ws = await Connect(host);
        await NextFrame(ws);
        await Send(ws, """{"t":"down","x":5000,"y":20}""");
        await Send(ws, "{\"t\":\"down\",\"x\":1,\"y\":1,\"pad\":\"" + new string('x', 1000) + "\"}");
        await ws.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        await Send(ws, """{"t":"teleport"}""");
        // Sent last as a marker: when its press is seen, the socket has got past the bad messages
        // before it.
        await Send(ws, """{"t":"down","x":540,"y":960}""");

        await Until(() => Task.FromResult(host.Presses().Length == 1));
        // The first press being this one proves that the tap at x 5000 was dropped, not moved to
        // the edge of the screen.
        Assert.Equal(new Vector2(540, 960), host.Presses()[0]);
        Assert.True(await host.LogContains("outside 0..1080"));
        Assert.True(await host.LogContains("over the limit of 256 bytes"));
        Assert.True(await host.LogContains("a binary message"));
        Assert.True(await host.LogContains("unknown message kind 'teleport'"));
        Assert.Equal(WebSocketState.Open, ws.State);
    }

    [Fact]
    public async Task A_page_of_another_site_cannot_open_the_game_socket()
    {
        await using var host = await WebTestHost.StartAsync();
        // The refusal comes during the handshake as status 403, so the client throws while
        // connecting and no socket ever opens.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => Connect(host, origin: "http://elsewhere.example"));
        Assert.Contains("403", refused.Message);
        // The same header with the host's own scheme, name and port is accepted, so it is the
        // foreign origin that is refused and not the header's presence.
        using var ok = await Connect(host, origin: host.Address.GetLeftPart(UriPartial.Authority));
        await NextFrame(ok);
    }

    [Fact]
    public async Task Sprites_and_sounds_are_served_by_name_and_nothing_else_is()
    {
        // The secret text file lies directly in the root, beside the sprite and sound folders, so
        // a lookup that left those folders would find it.
        var root = TestPaths.NewTempFolder("mg-web-res");
        Directory.CreateDirectory(Path.Combine(root, "sprites", "cards"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        await File.WriteAllTextAsync(Path.Combine(root, "sprites", "cards", "Heart.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'/>");
        // The 44 bytes are zeros, so the audio/wav type expected below cannot come from the
        // content.
        await File.WriteAllBytesAsync(Path.Combine(root, "sounds", "click.wav"), new byte[44]);
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "not for the browser");
        try
        {
            await using var host = await WebTestHost.StartAsync(root);
            using var http = new HttpClient { BaseAddress = host.Address };
            // A sprite is found by bare name or with its folder, and "heart" finds Heart.svg
            // whatever the case. The rows expecting NotFound name the secret file plainly and
            // through escaped slashes, dots and backslashes.
            var cases = new (string Path, HttpStatusCode Status, string? Type)[]
            {
                ("res/sprite/heart", HttpStatusCode.OK, "image/svg+xml"),
                ("res/sprite/cards/Heart", HttpStatusCode.OK, "image/svg+xml"),
                ("res/sound/click", HttpStatusCode.OK, "audio/wav"),
                ("res/sound/sounds/click", HttpStatusCode.OK, "audio/wav"),
                ("res/sprite/secret", HttpStatusCode.NotFound, null),
                ("res/sprite/..%2Fsecret.txt", HttpStatusCode.NotFound, null),
                ("res/sprite/%2E%2E/%2E%2E/secret", HttpStatusCode.NotFound, null),
                ("res/sound/..%5C..%5Csecret", HttpStatusCode.NotFound, null),
                ("index.html", HttpStatusCode.OK, "text/html"),
            };
            foreach (var (path, status, type) in cases)
            {
                using var response = await http.GetAsync(path);
                Assert.True(status == response.StatusCode, $"{path}: {response.StatusCode}");
                if (type != null) Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
            }
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when its
            // resource folder is deleted here.
            Directory.Delete(root, true);
        }
    }
}
