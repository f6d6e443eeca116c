using System.Net.WebSockets;
using System.Text;
using Meadowglass.Engine;

namespace Meadowglass.Web;

/// <summary>One browser tab's WebSocket: frames and notices out, checked input messages in.</summary>
internal sealed class PlayerConnection
{
    /// <summary>How long a closed connection may take to say goodbye before its socket is cut.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly WebSocket _socket;
    private readonly GameHost _host;
    private readonly CancellationTokenSource _closing = new();
    // Messages go out on the thread that hands them over while the socket takes them at once; only what waits
    // behind a send the socket holds back is queued, and the game stops encoding frames while too many wait.
    private readonly object _gate = new();
    // A binary message counts the frames in it (a burst holds several).
    private readonly Queue<(byte[] Data, bool Binary, int Frames)> _waiting = new();
    private bool _sending;
    private bool _closeSent;
    private bool _ended;
    // Set when the connection ends while a send is held back; done when the sender lets go.
    private TaskCompletionSource? _idle;
    private int _queuedFrames;
    private volatile string? _closeReason;
    // The game thread's: what a wake that steps several frames hands over, each message at its frame, sent as one.
    private readonly List<BurstMessage.Entry> _burst = new();
    private bool _inBurst;
    private int _burstAhead;

    public PlayerConnection(WebSocket socket, GameHost host)
    {
        _socket = socket;
        _host = host;
    }

    /// <summary>Frames handed over that are neither sent nor dropped yet.</summary>
    public int QueuedFrames => Volatile.Read(ref _queuedFrames);

    public void SendFrame(byte[] data) => Hand(data, true);

    public void SendText(string json) => Hand(Encoding.UTF8.GetBytes(json), false);

    private void Hand(byte[] data, bool binary)
    {
        if (_inBurst) _burst.Add(new BurstMessage.Entry(_burstAhead, binary, data));
        else Enqueue(data, binary);
    }

    /// <summary>Game thread: what is handed over from here to <see cref="EndBurst"/> waits, each message at its frame of the wake.</summary>
    public void BeginBurst()
    {
        _inBurst = true;
        _burstAhead = 0;
    }

    /// <summary>Game thread: what is handed over next belongs to the frame this many display frames after the wake's first.</summary>
    public void BurstFrame(int ahead) => _burstAhead = ahead;

    /// <summary>
    /// Game thread: sends what the burst gathered, as one message when it spans more than the wake's first frame,
    /// else each message as it would have gone.
    /// </summary>
    public void EndBurst()
    {
        _inBurst = false;
        if (_burst.Count == 0) return;
        if (_burst[^1].Ahead == 0)
            foreach (var e in _burst) Enqueue(e.Data, e.IsFrame);
        else
            Enqueue(BurstMessage.Write(_burst), true, _burst.Count(e => e.IsFrame));
        _burst.Clear();
    }

    /// <summary>
    /// Ends the connection with a reason the page shows. Frames still queued are dropped, and the socket is
    /// cut after <see cref="CloseGrace"/> whether or not the page still reads what is sent.
    /// </summary>
    public void Close(string reason)
    {
        bool start;
        lock (_gate)
        {
            _closeReason = reason;
            DropWaiting();
            start = !_ended && TakeSender();
        }
        if (start) _ = PumpAsync();
        try { _closing.CancelAfter(CloseGrace); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>A warning about what this page sent, within the host's budget for its cause: a reconnect starts no new one.</summary>
    public void Warn(string cause, string message) => _host.WarnCapped(cause, message);

    /// <summary>Plays until the browser goes or another tab takes over.</summary>
    public async Task RunAsync(CancellationToken hostStopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(hostStopping, _closing.Token);
        _host.ConnectionOpened();
        _host.Attach(this);
        try
        {
            await ReceiveLoopAsync(linked.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            _host.Detach(this);
            TaskCompletionSource? idle = null;
            lock (_gate)
            {
                _ended = true;
                DropWaiting();
                if (_sending) idle = _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            await _closing.CancelAsync();
            if (idle != null)
            {
                // A send the page does not read is cut with the socket.
                _socket.Abort();
                await idle.Task;
            }
            _host.ConnectionEnded();
        }
    }

    private void Enqueue(byte[] data, bool binary, int frames = 1)
    {
        lock (_gate)
        {
            if (_closeReason != null || _ended) return;
            if (!binary) frames = 0;
            Interlocked.Add(ref _queuedFrames, frames);
            _waiting.Enqueue((data, binary, frames));
            if (!TakeSender()) return;
        }
        _ = PumpAsync();
    }

    /// <summary>Under the gate: what waits is not sent.</summary>
    private void DropWaiting()
    {
        foreach (var (_, _, frames) in _waiting) Interlocked.Add(ref _queuedFrames, -frames);
        _waiting.Clear();
    }

    /// <summary>Under the gate: whether the caller is now the one sender.</summary>
    private bool TakeSender()
    {
        if (_sending) return false;
        _sending = true;
        return true;
    }

    /// <summary>Under the gate: the sender has nothing more to send.</summary>
    private void ReleaseSender()
    {
        _sending = false;
        _idle?.TrySetResult();
    }

    /// <summary>
    /// Sends what waits, in order, then the close when one was asked for. Runs on the caller's thread for as long as
    /// each send completes at once, so a frame the socket takes costs no thread hop; a send held back goes on later.
    /// </summary>
    private async Task PumpAsync()
    {
        try
        {
            while (TakeNext(out var next))
            {
                if (next.Data == null)
                {
                    if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, _closeReason, CancellationToken.None).ConfigureAwait(false);
                    continue;
                }
                try
                {
                    // No token: a cancellable send takes a slower path on every message; a cut aborts the socket instead.
                    await _socket.SendAsync(new ReadOnlyMemory<byte>(next.Data), next.Binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true,
                        CancellationToken.None).ConfigureAwait(false);
                }
                finally
                {
                    Interlocked.Add(ref _queuedFrames, -next.Frames);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The socket is gone: nothing more goes out on it.
            lock (_gate)
            {
                _ended = true;
                DropWaiting();
                ReleaseSender();
            }
        }
    }

    /// <summary>The next message to send (no data: the close), or false, giving up the sender's place, when there is none.</summary>
    private bool TakeNext(out (byte[]? Data, bool Binary, int Frames) next)
    {
        lock (_gate)
        {
            if (!_ended && _waiting.TryDequeue(out var message))
            {
                next = message;
                return true;
            }
            next = default;
            if (!_ended && _closeReason != null && !_closeSent)
            {
                _closeSent = true;
                return true;
            }
            ReleaseSender();
            return false;
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken token)
    {
        var max = _host.Settings.MaxMessageBytes;
        var buffer = new byte[max + 1];
        while (_socket.State == WebSocketState.Open && !token.IsCancellationRequested)
        {
            var length = 0;
            var oversized = false;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length) { oversized = true; length = 0; }
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), token);
                length += result.Count;
            } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (_socket.State == WebSocketState.CloseReceived)
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return;
            }
            if (_closeReason != null) continue;
            if (oversized || length > max) { Bad("size", $"a message over the limit of {max} bytes"); continue; }
            if (result.MessageType != WebSocketMessageType.Text) { Bad("binary", "a binary message"); continue; }
            if (!ClientMessageParser.TryParse(buffer.AsSpan(0, length), max, out var message, out var error))
            {
                Bad("refused", error);
                continue;
            }
            _host.Receive(this, message);
        }
    }

    private void Bad(string cause, string what) => Warn(cause, $"Browser message dropped: {what}.");
}
