using System.Net.WebSockets;
using System.Text;

namespace Meadowglass.Web.Tests;

/// <summary>What a page's connection hands its socket, in what order, when the socket takes a message at once or holds it back.</summary>
public class PlayerConnectionSendTests
{
    /// <summary>A socket that takes every message at once, or holds the next one back until it is told to take it or fail.</summary>
    private sealed class HoldingSocket : WebSocket
    {
        private TaskCompletionSource? _held;
        public bool HoldNext { get; set; }
        public List<string> Given { get; } = new();

        public void Take() => Release()?.SetResult();
        public void Fail() => Release()?.SetException(new WebSocketException("the page went"));

        private TaskCompletionSource? Release()
        {
            var held = _held;
            _held = null;
            return held;
        }

        public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            Give(messageType == WebSocketMessageType.Binary && BurstMessage.Is(buffer.Span)
                // A burst: b[ each entry's frame ahead, f or t, its text ].
                ? "b[" + string.Join(' ', BurstMessage.Read(buffer.Span).Select(e => $"{e.Ahead}{(e.IsFrame ? "f" : "t")}{Encoding.UTF8.GetString(e.Data)}")) + "]"
                : (messageType == WebSocketMessageType.Binary ? "f" : "t") + Encoding.UTF8.GetString(buffer.Span));

        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            Give("close:" + statusDescription).AsTask();

        private ValueTask Give(string what)
        {
            Given.Add(what);
            if (!HoldNext) return ValueTask.CompletedTask;
            HoldNext = false;
            _held = new TaskCompletionSource();
            return new ValueTask(_held.Task);
        }

        public override WebSocketCloseStatus? CloseStatus => null;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => WebSocketState.Open;
        public override string? SubProtocol => null;
        public override void Abort() { }
        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;
        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            new TaskCompletionSource<WebSocketReceiveResult>().Task;
        public override void Dispose() { }
    }

    public static TheoryData<string, string, string> Scripts => new()
    {
        // Words: fN a frame, tN a text, close, hold (the socket holds the next message back), take / fail (the held
        // one goes out / fails), qN (N frames wait or are under way), burst / aN / end (a wake's messages gathered, what
        // follows at its Nth frame ahead, sent).
        { "a socket that takes each at once", "f1 t2 f3 q0", "f1 t2 f3" },
        { "what comes behind a held message waits in order", "hold f1 t2 f3 q2 take q0", "f1 t2 f3" },
        { "after the held one the socket is given each at once again", "hold f1 f2 take f3 t4 q0", "f1 f2 f3 t4" },
        { "a second hold on the way keeps the order", "hold f1 f2 hold t3 take f4 q2 take q0", "f1 f2 t3 f4" },
        { "a close drops what waits and follows the held message", "hold f1 f2 t3 close q1 take f4 q0", "f1 close:bye" },
        { "a close with nothing waiting goes out at once", "f1 close f2 t3 q0", "f1 close:bye" },
        { "a failed send ends the sending", "hold f1 f2 t3 fail f4 t5 q0", "f1" },
        { "a wake that ran ahead sends one message, each entry at its frame", "t0 burst f1 a1 t2 f3 a3 f4 end t5 q0", "t0 b[0f1 1t2 1f3 3f4] t5" },
        { "a wake that stepped one frame sends its messages as ever", "burst t1 f2 end q0", "t1 f2" },
        { "a burst waiting counts its frames", "hold f1 burst f2 a1 f3 t4 end q3 f5 q4 take q0", "f1 b[0f2 1f3 1t4] f5" },
        { "a close drops a burst not yet sent", "burst f1 a1 f2 close end q0", "close:bye" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public Task Messages_reach_the_socket_in_the_order_handed_over_and_only_one_at_a_time(string what, string script, string given) =>
        // A held send that completes goes on in the thread that completes it, as on a socket's own thread; under the
        // test runner's scheduler it would be sent on to another thread.
        Task.Run(() => Play(what, script, given));

    private static void Play(string what, string script, string given)
    {
        var socket = new HoldingSocket();
        var connection = new PlayerConnection(socket, new GameHost(new HostSettings()));
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "hold": socket.HoldNext = true; break;
                case "take": socket.Take(); break;
                case "fail": socket.Fail(); break;
                case "close": connection.Close("bye"); break;
                case "burst": connection.BeginBurst(); break;
                case "end": connection.EndBurst(); break;
                case ['a', .. var ahead]: connection.BurstFrame(int.Parse(ahead, System.Globalization.CultureInfo.InvariantCulture)); break;
                case ['f', .. var frame]: connection.SendFrame(Encoding.UTF8.GetBytes(frame)); break;
                case ['t', .. var text]: connection.SendText(text); break;
                case ['q', .. var queued]:
                    Assert.True(int.Parse(queued, System.Globalization.CultureInfo.InvariantCulture) == connection.QueuedFrames,
                        $"{what}: at {word}, {connection.QueuedFrames} frames queued");
                    break;
                default: throw new ArgumentException(word);
            }
        }
        Assert.True(given == string.Join(' ', socket.Given), $"{what}: the socket was given {string.Join(' ', socket.Given)}");
    }
}
