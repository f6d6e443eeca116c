using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Meadowglass.Engine;

namespace Meadowglass.Web;

/// <summary>One browser tab's WebSocket: frames and notices out, checked input messages in.</summary>
internal sealed class PlayerConnection
{
    /// <summary>How long a closed connection may take to say goodbye before its socket is cut.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly WebSocket _socket;
    private readonly GameHost _host;
    private readonly Channel<(byte[] Data, bool Binary)> _outgoing =
        Channel.CreateUnbounded<(byte[], bool)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closing = new();
    private int _queuedFrames;
    private volatile string? _closeReason;

    public PlayerConnection(WebSocket socket, GameHost host)
    {
        _socket = socket;
        _host = host;
    }

    public int QueuedFrames => Volatile.Read(ref _queuedFrames);

    public void SendFrame(byte[] data)
    {
        Interlocked.Increment(ref _queuedFrames);
        _outgoing.Writer.TryWrite((data, true));
    }

    public void SendText(string json) => _outgoing.Writer.TryWrite((Encoding.UTF8.GetBytes(json), false));

    /// <summary>
    /// Ends the connection with a reason the page shows. Frames still queued are dropped, and the socket is
    /// cut after <see cref="CloseGrace"/> whether or not the page still reads what is sent.
    /// </summary>
    public void Close(string reason)
    {
        _closeReason = reason;
        _outgoing.Writer.TryComplete();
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
        var sending = SendLoopAsync(linked.Token);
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
            _outgoing.Writer.TryComplete();
            await _closing.CancelAsync();
            try { await sending; } catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
            _host.ConnectionEnded();
        }
    }

    private async Task SendLoopAsync(CancellationToken token)
    {
        await foreach (var (data, binary) in _outgoing.Reader.ReadAllAsync(token))
        {
            if (_closeReason != null) break;
            await _socket.SendAsync(data, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, token);
            if (binary) Interlocked.Decrement(ref _queuedFrames);
        }
        if (_closeReason != null && _socket.State == WebSocketState.Open)
        {
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, _closeReason, token);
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
