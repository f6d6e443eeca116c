using System.Net.Sockets;
using Meadowglass.Engine;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Meadowglass.Web;

/// <summary>Builds the web player: the HTTP host, its routes and the game host behind them.</summary>
public static class WebPlayer
{
    /// <summary>
    /// Creates the app; <paramref name="overrides"/> (keys like "Meadowglass:Port") win over every other source.
    /// The game steps on <paramref name="clock"/> (real time when none is given).
    /// </summary>
    public static (WebApplication App, GameHost Game) Create(string[] args, IReadOnlyDictionary<string, string?>? overrides = null,
        bool echoLog = false, IFrameClock? clock = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // The settings are read once, at the start: a watch for changes of the settings files would watch the
            // folder the player was started from, with all its subfolders, which costs the start seconds in a big one.
            Args = ["--hostBuilder:reloadConfigOnChange=false", .. args],
            WebRootPath = Path.Combine(AppContext.BaseDirectory, "wwwroot"),
        });
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides);
        // A start that fails is told in one line by StartAsync; the hosting's own report of it is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", Microsoft.Extensions.Logging.LogLevel.None);
        var settings = HostSettings.From(builder.Configuration, builder.Environment.ContentRootPath, Log.Warning);
        var game = new GameHost(settings, clock) { EchoLogToConsole = echoLog };
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 64 * 1024;
            // Endpoints named in the Kestrel settings get the same rule as ours.
            k.ConfigureEndpointDefaults(l => l.Use(RequestGate.LoopbackOnly(settings,
                from => game.WarnCapped("remote", $"A connection from {from} was refused: remote play is off."))));
            k.Listen(settings.ListenAddress, settings.Port);
        });
        // A frame the game hands to the socket goes out on the game's own thread instead of waking a worker for it.
        // Received data still reaches the page's connection on a pool thread, so no request runs on the socket engine's.
        builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        builder.Services.AddSingleton(game);
        var app = builder.Build();

        app.Use(async (context, next) =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            if (!RequestGate.HostAllowed(context.Request.Host, settings))
            {
                game.WarnCapped("host", $"A request for host '{LogText.Clean(context.Request.Host.Value)}' was refused.");
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            await next();
        });
        app.UseDefaultFiles();
        app.UseStaticFiles();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.Map("/ws", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            if (!RequestGate.OriginAllowed(context.Request, settings))
            {
                game.WarnCapped("origin", $"A WebSocket from another site ({LogText.Clean(context.Request.Headers.Origin.ToString())}) was refused.");
                context.Response.StatusCode = 403;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // A stopping host ends the page's connection; otherwise an open tab holds the stop for its whole timeout.
            using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, app.Lifetime.ApplicationStopping);
            await new PlayerConnection(socket, game).RunAsync(ending.Token);
        });
        string[] getOrHead = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/res/sprite/{**name}", getOrHead, (string name) =>
            game.Files is not { } files ? Results.NotFound()
            : files.TryGetSprite(name, out var path, out var type) ? Results.File(path, type)
            : files.MadeSprite(name) is { } made ? Results.File(made, "image/png") : Results.NotFound());
        app.MapMethods("/res/sound/{**name}", getOrHead, (string name) =>
            game.Files is { } files && files.TryGetSound(name, out var path, out var type) ? Results.File(path, type) : Results.NotFound());
        app.MapMethods("/res/font/{**name}", getOrHead, (string name) =>
            game.Files is { } files && files.TryGetFace(name, out var path, out var type) ? Results.File(path, type) : Results.NotFound());

        CloudServer.Map(app, new CloudServer(settings.DataPath, game.WarnCapped), settings.LatestAppVersion, settings);

        app.Lifetime.ApplicationStopped.Register(game.Dispose);
        return (app, game);
    }

    /// <summary>
    /// Starts the game, then the server. Null when both run; otherwise the one line that says why not,
    /// with nothing left running.
    /// </summary>
    public static async Task<string?> StartAsync(WebApplication app, GameHost game)
    {
        try
        {
            await game.Start();
        }
        catch (Exception e)
        {
            game.Dispose();
            return $"Meadowglass cannot start the game: {e.Message}";
        }
        var where = $"{game.Settings.ListenAddress}:{game.Settings.Port}";
        try
        {
            await app.StartAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            game.Dispose();
            return $"Meadowglass cannot listen on {where}: {Reason(e)}";
        }
        var wide = ListeningAddresses(app).Where(a => !RequestGate.IsLoopbackUrl(a)).ToList();
        if (wide.Count > 0 && !game.Settings.AllowRemote)
        {
            await app.StopAsync();
            return $"Meadowglass listens only on this machine unless Meadowglass:AllowRemote is true, but was set to listen on {string.Join(", ", wide)}.";
        }
        var server = game.Settings.ServerBaseAddress.Length > 0 ? game.Settings.ServerBaseAddress : Address(app);
        game.Post(rt => rt.Services.ServerBaseAddress = server);
        return null;
    }

    private static string Reason(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        var text = inner == e ? e.Message : $"{e.Message} ({inner.Message})";
        return LogText.Clean(text.ReplaceLineEndings(" "), LogText.MaxLine);
    }

    private static IEnumerable<string> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];

    /// <summary>The address the host listens on, once started.</summary>
    public static string Address(WebApplication app)
    {
        var first = ListeningAddresses(app).FirstOrDefault() ?? "";
        return first.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "localhost", StringComparison.Ordinal);
    }
}
