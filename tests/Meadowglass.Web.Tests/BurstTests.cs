using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Services;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// A host whose page has sent nothing for a while steps several frames a wake and sends them in one message: over a
/// page's socket, the test letting the game's clock on wake by wake.
/// </summary>
public class BurstTests
{
    private readonly ITestOutputHelper _out;

    public BurstTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Real seconds, as a page counts them, that the test moves on: once paced, each wait of the game thread ends only
    /// when the test lets it, and the clock then stands at the wait's end (later by a stall the test puts in).
    /// </summary>
    private sealed class PacedClock : IFrameClock, IDisposable
    {
        private readonly SemaphoreSlim _go = new(0);
        private volatile bool _paced;
        private volatile bool _stopped;
        private double _now;
        private int _blocked;
        private int _entered;

        public double NowSeconds => Volatile.Read(ref _now);
        public bool IsRealTime => true;
        public bool Blocked => Volatile.Read(ref _blocked) > 0;
        /// <summary>How many waits the game thread has begun since the clock was paced.</summary>
        public int Entered => Volatile.Read(ref _entered);
        public double Stall { get; set; }

        public void Wait(double seconds)
        {
            if (_paced && !_stopped)
            {
                Interlocked.Increment(ref _blocked);
                Interlocked.Increment(ref _entered);
                _go.Wait();
                Interlocked.Decrement(ref _blocked);
            }
            else if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
            Volatile.Write(ref _now, _now + seconds + Stall);
            Stall = 0;
        }

        public void Pace() => _paced = true;
        public void Let() => _go.Release();

        public void Dispose()
        {
            _stopped = true;
            _go.Release(1000);
        }
    }

    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A page's socket on a paced host whose one text shows the game's frame and its wall clock's milliseconds.</summary>
    private sealed class Stage : IAsyncDisposable
    {
        public PacedClock Clock { get; } = new();
        public WebTestHost Host { get; private set; } = null!;
        public ClientWebSocket Page { get; private set; } = null!;
        public FrameReader Reader { get; } = new();
        /// <summary>Set by the test: the next frame whose wall clock reads a frame on schedules a notification.</summary>
        public volatile bool NoteAtNextFrameAhead;

        public static async Task<Stage> StartAsync()
        {
            var stage = new Stage();
            stage.Host = await WebTestHost.StartAsync(clock: stage.Clock,
                settings: new Dictionary<string, string?> { ["Meadowglass:BurstFrames"] = "4", ["Meadowglass:BurstAfterMs"] = "1000" });
            var game = stage.Host.Game;
            await game.InvokeAsync(rt => rt.Services.Clock = LocalSecureClock.Manual(Start));
            game.DrawSource = rt =>
            {
                var ms = rt.Services.Clock.NowMilliseconds - (long)(Start - DateTime.UnixEpoch).TotalMilliseconds;
                if (ms > 0 && stage.NoteAtNextFrameAhead)
                {
                    stage.NoteAtNextFrameAhead = false;
                    rt.Services.Notifications.Schedule(new LocalNotification(60, "ahead", "text"));
                }
                return
                [
                    new DrawItem
                    {
                        Kind = DrawKind.Text, ObjectId = 1, Transform = Matrix3x2.Identity, Size = new Vector2(900, 200),
                        Pivot = new Vector2(0.5f, 0.5f), Color = Color.White, Text = $"{Time.FrameCount}/{ms}", Font = "title", FontSize = 60,
                    },
                ];
            };
            stage.Page = await stage.Host.ConnectRawAsync();
            await stage.Sync(stage.Page);
            return stage;
        }

        /// <summary>Paces the clock and reads what the host sent until the game thread waits for the test.</summary>
        public async Task Sync(ClientWebSocket page)
        {
            Clock.Pace();
            await Until(() => Clock.Blocked);
            var last = Host.Game.LastFrameNumber;
            while (Reader.Frame != last) Reader.Read(await PageSocket.NextFrame(page));
        }

        /// <summary>Lets the game wake once and gives the one frame message it sent, as sent, and the notices before it.</summary>
        public async Task<(byte[] Message, List<string> Notices)> Wake(ClientWebSocket? page = null)
        {
            Clock.Let();
            var notices = new List<string>();
            while (true)
            {
                var (type, data) = await PageSocket.NextSent(page ?? Page);
                Assert.NotEqual(WebSocketMessageType.Close, type);
                if (type == WebSocketMessageType.Binary) return (data, notices);
                notices.Add(Encoding.UTF8.GetString(data));
            }
        }

        /// <summary>A message the page sends, in the host's work queue before the game wakes for it.</summary>
        public async Task Say(string json, ClientWebSocket? page = null)
        {
            await PageSocket.Send(page ?? Page, json);
            await Until(() => Host.Game.HasWork);
        }

        /// <summary>Wakes until a wake sends a burst; gives how many wakes sent a single frame before it, and the burst.</summary>
        public async Task<(int Singles, byte[] Burst)> UntilBurst()
        {
            for (var singles = 0; singles < 200; singles++)
            {
                var (message, _) = await Wake();
                if (BurstMessage.Is(message)) return (singles, message);
                Reader.Read(message);
            }
            throw new InvalidOperationException("no burst in 200 wakes");
        }

        public async ValueTask DisposeAsync()
        {
            Clock.Dispose();
            Page?.Dispose();
            if (Host != null) await Host.DisposeAsync();
        }
    }

    private static async Task Until(Func<bool> condition)
    {
        using var patience = new CancellationTokenSource(PageSocket.Patience);
        while (!condition()) await Task.Delay(5, patience.Token);
    }

    /// <summary>The burst's frames read in order; asserts they are the wake's frames one after another, each at its own wall time.</summary>
    private static List<BurstMessage.Entry> ReadBurst(FrameReader reader, byte[] burst, int frames)
    {
        var entries = BurstMessage.Read(burst);
        var shown = entries.Where(e => e.IsFrame).ToList();
        Assert.Equal(Enumerable.Range(0, frames), shown.Select(e => e.Ahead));
        var first = reader.Frame + 1;
        foreach (var e in shown)
        {
            reader.Read(e.Data);
            Assert.Equal(first + (uint)e.Ahead, reader.Frame);
            // The wall clock stands still but for the frames ahead, each of which reads its own frame's time.
            Assert.EndsWith($"/{(long)(e.Ahead * 1000.0 / 60)}", reader.Items[0].Text);
        }
        return entries;
    }

    [Fact]
    public async Task At_rest_a_wake_steps_four_frames_sent_in_order_in_one_message_and_input_ends_it_at_once()
    {
        await using var stage = await Stage.StartAsync();
        await stage.Say("""{"t":"move","x":10,"y":10}""");
        var (singles, burst) = await stage.UntilBurst();
        // A second of the game's frames after the page's last message, one a wake.
        Assert.InRange(singles, 59, 61);
        ReadBurst(stage.Reader, burst, 4);
        for (var i = 0; i < 3; i++) ReadBurst(stage.Reader, (await stage.Wake()).Message, 4);

        // A notice raised in a frame ahead goes with that frame.
        stage.NoteAtNextFrameAhead = true;
        var entries = ReadBurst(stage.Reader, (await stage.Wake()).Message, 4);
        var note = entries.FindIndex(e => !e.IsFrame && Encoding.UTF8.GetString(e.Data).Contains("\"ahead\""));
        Assert.True(note > 0, "the notice is in the burst");
        Assert.True(entries[note + 1].IsFrame && entries[note + 1].Ahead == entries[note].Ahead && entries[note].Ahead >= 2,
            "the notice comes with the frame after the one that raised it");

        // The page's input: the next wake steps one frame, and so do the wakes after it for a while.
        await stage.Say("""{"t":"move","x":20,"y":20}""");
        for (var i = 0; i < 10; i++)
        {
            var (message, _) = await stage.Wake();
            Assert.False(BurstMessage.Is(message), $"wake {i} after the input sent a burst");
            stage.Reader.Read(message);
        }
        Assert.InRange((await stage.UntilBurst()).Singles, 49, 51);
    }

    [Fact]
    public async Task A_stall_at_rest_steps_its_frame_alone_and_a_new_tab_gets_a_key_frame_of_its_own()
    {
        await using var stage = await Stage.StartAsync();
        ReadBurst(stage.Reader, (await stage.UntilBurst()).Burst, 4);

        stage.Clock.Stall = 0.5;
        var (stalled, _) = await stage.Wake();
        Assert.False(BurstMessage.Is(stalled));
        var before = stage.Reader.Frame;
        stage.Reader.Read(stalled);
        Assert.Equal(before + (uint)(SteppingLoop.MaxStepSeconds * SteppingLoop.DisplayRate), stage.Reader.Frame);
        ReadBurst(stage.Reader, (await stage.Wake()).Message, 4);

        using var second = await stage.Host.ConnectRawAsync();
        await Until(() => stage.Host.Game.HasWork);
        var (first, _) = await stage.Wake(second);
        Assert.False(BurstMessage.Is(first));
        var reader = new FrameReader();
        reader.Read(first);
        Assert.True(reader.LastWasKeyFrame);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, await PageSocket.UntilClosed(stage.Page));
        var (next, _) = await stage.Wake(second);
        Assert.False(BurstMessage.Is(next), "a new tab is a page's input");
    }

    [Fact]
    public void A_burst_message_reads_back_its_entries_and_refuses_a_broken_one()
    {
        var entries = new List<BurstMessage.Entry>
        {
            new(0, true, [1, 2, 3]), new(1, false, Encoding.UTF8.GetBytes("{}")), new(1, true, new byte[200]), new(3, true, []),
        };
        var message = BurstMessage.Write(entries);
        var back = BurstMessage.Read(message);
        Assert.Equal(entries.Select(e => (e.Ahead, e.IsFrame, Convert.ToBase64String(e.Data))),
            back.Select(e => (e.Ahead, e.IsFrame, Convert.ToBase64String(e.Data))));
        foreach (var broken in new[]
        {
            message[..^1], message.Append((byte)0).ToArray(), [FrameEncoder.MessageType, 1, 0, 1, 0],
            BurstMessage.Write([new(2, true, [1]), new(1, true, [1])]), [BurstMessage.MessageType, 1, 0, 7, 0],
        })
            Assert.Throws<FormatException>(() => BurstMessage.Read(broken));
    }

    [SkippableFact]
    public async Task The_pages_queue_shows_each_entry_of_a_burst_in_order_at_its_frame_and_decodes_a_key_frame_among_them()
    {
        // Two wakes of four frames; the second's third frame is a key frame (a page that asked again), a notice before it.
        var scene = new FrameMotionTests.Scene("all");
        var encoder = new FrameEncoder { Motion = true };
        var reader = new FrameReader();
        var bursts = new List<string>();
        var expected = new List<(uint Frame, List<DrawItem> Items)>();
        for (uint wake = 0; wake < 2; wake++)
        {
            var entries = new List<BurstMessage.Entry>();
            for (var ahead = 0; ahead < 4; ahead++)
            {
                var frame = wake * 4 + (uint)ahead + 1;
                if (frame == 7)
                {
                    encoder.Reset();
                    entries.Add(new(ahead, false, Encoding.UTF8.GetBytes("""{"t":"test","n":7}""")));
                }
                Assert.True(encoder.Encode(scene.Next(), FrameView.Design, frame));
                reader.Read(encoder.Message);
                entries.Add(new(ahead, true, encoder.Message.ToArray()));
                expected.Add((frame, reader.At(frame)));
            }
            bursts.Add(Convert.ToBase64String(BurstMessage.Write(entries)));
        }

        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartAsync();
        var page = await session.NewPageAsync(540, 960);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("typeof FrameQueue === 'function'");
        // Each burst arrives at a time of its own; the queue is asked at times around each entry's own.
        var got = await page.EvaluateAsync<System.Text.Json.JsonElement>(@"(bursts) => {
            const ms = 1000 / 60, q = new FrameQueue(ms), d = new FrameDecoder(), out = [];
            const take = (now) => q.due(now).map((e) => {
              if (!e.frame) return { at: now, notice: e.notice };
              if (!d.decode(e.frame)) throw new Error('refused');
              return { at: now, frame: d.frame, key: d.items.map((it) => { const p = FrameDecoder.pose(it, d.frame); return [...p.m, p.alpha]; }) };
            });
            bursts.forEach((b, w) => {
              const bytes = Uint8Array.from(atob(b), (c) => c.charCodeAt(0));
              const arrived = 1000 + w * 4 * ms;
              q.push(FrameQueue.entries(bytes.buffer), arrived);
              for (let k = 0; k < 4; k++) {
                // Just before the half frame that lets an entry show, then at it.
                out.push(...take(arrived + k * ms - ms / 2 - 0.01));
                out.push(...take(arrived + k * ms - ms / 2));
              }
            });
            const bad = FrameQueue.entries(Uint8Array.of(2, 1, 0, 9, 0).buffer);
            q.push([{ ahead: 0, frame: new ArrayBuffer(1) }, { ahead: 1, notice: 'kept' }, { ahead: 2, frame: new ArrayBuffer(1) }], 0);
            q.dropFrames();
            return { out, bad, left: q.all() };
          }", bursts);

        var shown = got.GetProperty("out").EnumerateArray().ToList();
        var frames = shown.Where(e => e.TryGetProperty("frame", out _)).ToList();
        Assert.Equal(expected.Select(e => (int)e.Frame), frames.Select(e => e.GetProperty("frame").GetInt32()));
        for (var n = 0; n < expected.Count; n++)
        {
            // Each frame came due at its own frame's time, half a frame early at most.
            var at = frames[n].GetProperty("at").GetDouble();
            var due = 1000 + (expected[n].Frame - 1) * 1000.0 / 60;
            Assert.InRange(at, due - 1000.0 / 120 - 1e-6, due - 1000.0 / 120 + 1e-6);
            var drawn = frames[n].GetProperty("key").EnumerateArray().Select(i => i.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToList();
            Assert.Equal(expected[n].Items.Count, drawn.Count);
            for (var i = 0; i < drawn.Count; i++)
            {
                var t = expected[n].Items[i].Transform;
                Assert.True(t.M31 == (float)drawn[i][4] && t.M32 == (float)drawn[i][5], $"frame {expected[n].Frame}, item {i}");
                Assert.Equal(FrameEncoder.Rgba(expected[n].Items[i].Color) & 0xff, (uint)drawn[i][6]);
            }
        }
        // The notice went with its frame: after frame 6, before the key frame 7.
        var notice = shown.FindIndex(e => e.TryGetProperty("notice", out _));
        Assert.Equal(7, shown[notice + 1].GetProperty("frame").GetInt32());
        Assert.Equal(6, shown[notice - 1].GetProperty("frame").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, got.GetProperty("bad").ValueKind);
        Assert.Equal(["kept"], got.GetProperty("left").EnumerateArray().Select(e => e.GetProperty("notice").GetString()));
    }

    [SkippableFact]
    public async Task The_page_draws_every_frame_of_a_hosts_bursts_in_order()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var stage = await Stage.StartAsync();
        var page = await session.NewPageAsync(540, 960);
        // Every frame the page decodes, in order (the page's socket takes over from the stage's).
        await page.AddInitScriptAsync(@"window.addEventListener('load', () => {
            const d = window.meadowglass.decoder, decode = d.decode.bind(d);
            window.decoded = [];
            d.decode = (b) => { const ok = decode(b); if (ok) window.decoded.push(d.frame); return ok; };
          });");
        await page.GotoAsync(stage.Host.Address.ToString());
        await Until(() => stage.Host.Game.HasWork);
        // The old page's socket closes; the new tab's first second is a frame a wake, then bursts.
        for (var wake = 0; wake < 100; wake++)
        {
            var entered = stage.Clock.Entered;
            stage.Clock.Let();
            await Until(() => stage.Clock.Entered > entered);
        }
        var last = stage.Host.Game.LastFrameNumber;
        await page.WaitForFunctionAsync($"window.decoded && window.decoded.length && window.decoded[window.decoded.length - 1] === {last}");
        var decoded = await page.EvaluateAsync<uint[]>("window.decoded");
        Assert.Equal(Enumerable.Range((int)decoded[0], decoded.Length).Select(f => (uint)f), decoded);
        // A second of a frame a wake, then four a wake; a page slowed by a busy machine ends some bursts
        // early, so only more frames than wakes is certain: bursts came and every frame of them was drawn.
        Assert.True(decoded.Length > 100, $"{decoded.Length} frames decoded");
    }
}
