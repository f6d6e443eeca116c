using System.Net.WebSockets;
using System.Text;

namespace Meadowglass.Web.Tests;

/// <summary>Reading and writing the game socket as a page does, for tests without a browser.</summary>
public static class PageSocket
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    // The frames and notices of a burst not yet read, by socket.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ClientWebSocket, Queue<(WebSocketMessageType, byte[])>> Unread = new();

    /// <summary>The next whole message; a burst is read as its frames and notices one by one, in order.</summary>
    public static async Task<(WebSocketMessageType Type, byte[] Data)> Next(ClientWebSocket ws)
    {
        var unread = Unread.GetOrCreateValue(ws);
        if (unread.TryDequeue(out var waiting)) return waiting;
        var (type, data) = await NextSent(ws);
        if (type != WebSocketMessageType.Binary || !BurstMessage.Is(data)) return (type, data);
        foreach (var e in BurstMessage.Read(data))
            unread.Enqueue((e.IsFrame ? WebSocketMessageType.Binary : WebSocketMessageType.Text, e.Data));
        return unread.Dequeue();
    }

    /// <summary>The next whole message as the host sent it.</summary>
    public static async Task<(WebSocketMessageType Type, byte[] Data)> NextSent(ClientWebSocket ws)
    {
        using var cts = new CancellationTokenSource(Patience);
        var buffer = new byte[1 << 16];
        var data = new MemoryStream();
        ValueWebSocketReceiveResult r;
        do
        {
            r = await ws.ReceiveAsync(buffer.AsMemory(), cts.Token);
            data.Write(buffer, 0, r.Count);
        } while (!r.EndOfMessage);
        return (r.MessageType, data.ToArray());
    }

    /// <summary>The next frame, skipping notices; fails on a close.</summary>
    public static async Task<byte[]> NextFrame(ClientWebSocket ws)
    {
        while (true)
        {
            var (type, data) = await Next(ws);
            if (type == WebSocketMessageType.Binary) return data;
            Assert.NotEqual(WebSocketMessageType.Close, type);
        }
    }

    /// <summary>Reads until the host closes the socket; gives the close status.</summary>
    public static async Task<WebSocketCloseStatus?> UntilClosed(ClientWebSocket ws)
    {
        while ((await Next(ws)).Type != WebSocketMessageType.Close) { }
        return ws.CloseStatus;
    }

    public static Task Send(ClientWebSocket ws, string text) =>
        ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
}
