using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Meadowglass.Web;

/// <summary>
/// Who may talk to the host. Requests must name it by a loopback name or address (or, with remote play
/// allowed, by a configured name or any address), so a foreign site whose name is pointed at 127.0.0.1
/// gets nowhere; a game socket must come from a page of the host itself; and without remote play no
/// connection from another machine is served, however the endpoints were configured.
/// </summary>
public static class RequestGate
{
    public static bool IsLoopbackName(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return TryAddress(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The Host a request names is this host's.</summary>
    public static bool HostAllowed(HostString host, HostSettings settings)
    {
        if (!host.HasValue || string.IsNullOrEmpty(host.Host)) return false;
        var name = host.Host;
        if (IsLoopbackName(name)) return true;
        if (!settings.AllowRemote) return false;
        // An address cannot be rebound; a name must be one the player configured.
        return TryAddress(name, out _) || settings.RemoteHosts.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A game socket from a page of this host (same scheme, same allowed host and port), or from a client that is no browser page.</summary>
    public static bool OriginAllowed(HttpRequest request, HostSettings settings)
    {
        if (!request.Headers.TryGetValue("Origin", out var values)) return true;
        var origin = values.ToString();
        if (values.Count != 1 || !Uri.TryCreate(origin, UriKind.Absolute, out var uri)) return false;
        return string.Equals(uri.Scheme, request.Scheme, StringComparison.OrdinalIgnoreCase)
               && string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase)
               && HostAllowed(new HostString(uri.Authority), settings);
    }

    /// <summary>A listening URL such as "http://127.0.0.1:5080" or "http://[::]:5080" serves only this machine.</summary>
    public static bool IsLoopbackUrl(string url)
    {
        var host = url;
        var scheme = host.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0) host = host[(scheme + 3)..];
        var slash = host.IndexOf('/');
        if (slash >= 0) host = host[..slash];
        var end = host.StartsWith('[') ? host.IndexOf(']') + 1 : host.LastIndexOf(':') is var c and >= 0 ? c : host.Length;
        if (end <= 0) end = host.Length;
        return IsLoopbackName(host[..end]);
    }

    /// <summary>Connection filter for every endpoint: without remote play, another machine's connection is dropped unread.</summary>
    public static Func<ConnectionDelegate, ConnectionDelegate> LoopbackOnly(HostSettings settings, Action<string> refused) =>
        next => async connection =>
        {
            if (!settings.AllowRemote && connection.RemoteEndPoint is IPEndPoint ip && !IPAddress.IsLoopback(ip.Address))
            {
                refused(ip.Address.ToString());
                connection.Abort(new ConnectionAbortedException("Remote play is off."));
                return;
            }
            await next(connection);
        };

    private static bool TryAddress(string host, out IPAddress ip)
    {
        var bare = host.Length > 2 && host[0] == '[' && host[^1] == ']' ? host[1..^1] : host;
        // Only plain dotted or colon forms: a bare number such as "2130706433" is a name here.
        ip = IPAddress.None;
        return (bare.Contains('.') || bare.Contains(':')) && IPAddress.TryParse(bare, out ip!);
    }
}
