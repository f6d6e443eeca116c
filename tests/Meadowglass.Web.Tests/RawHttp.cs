using System.Net.Sockets;
using System.Text;

namespace Meadowglass.Web.Tests;

/// <summary>Requests written byte for byte, for headers a normal client will not send (a foreign Host, a huge Origin).</summary>
public static class RawHttp
{
    /// <summary>Sends <paramref name="head"/> (lines without the final blank line) to the host; gives the status code and the reply's head.</summary>
    public static async Task<(int Status, string Head)> SendAsync(WebTestHost host, params string[] head)
    {
        using var tcp = new TcpClient();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        await tcp.ConnectAsync(host.Address.Host, host.Address.Port, cts.Token);
        var stream = tcp.GetStream();
        var lines = head.Any(l => l.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)) ? head : [.. head, "Connection: close"];
        var text = string.Join("\r\n", lines) + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), cts.Token);
        var reply = new StringBuilder();
        var buffer = new byte[4096];
        while (!reply.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, cts.Token);
            if (n == 0) break;
            reply.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var all = reply.ToString();
        var end = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var replyHead = end >= 0 ? all[..end] : all;
        var parts = replyHead.Split(' ', 3);
        return (parts.Length > 1 && int.TryParse(parts[1], out var status) ? status : 0, replyHead);
    }

    /// <summary>The head of a WebSocket handshake for the game socket.</summary>
    public static string[] SocketRequest(string host, string? origin) =>
        new[]
        {
            "GET /ws HTTP/1.1", $"Host: {host}", "Connection: Upgrade", "Upgrade: websocket", "Sec-WebSocket-Version: 13",
            "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==",
        }.Concat(origin == null ? [] : [$"Origin: {origin}"]).ToArray();
}
