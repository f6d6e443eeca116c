using System.Net;
using Meadowglass.Engine;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Meadowglass.Web;

/// <summary>Builds the web player: the HTTP host, its routes and the game host behind them.</summary>
public static class WebPlayer
{
    /// <summary>Creates the app; <paramref name="overrides"/> (keys like "Meadowglass:Port") win over every other source.</summary>
    public static (WebApplication App, GameHost Game) Create(string[] args, IReadOnlyDictionary<string, string?>? overrides = null, bool echoLog = false)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            WebRootPath = Path.Combine(AppContext.BaseDirectory, "wwwroot"),
        });
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides);
        var settings = HostSettings.From(builder.Configuration, builder.Environment.ContentRootPath, Log.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Listen(settings.ListenAddress, settings.Port);
        });
        var game = new GameHost(settings) { EchoLogToConsole = echoLog };
        builder.Services.AddSingleton(game);
        var app = builder.Build();

        app.UseDefaultFiles();
        app.UseStaticFiles();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.Map("/ws", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            if (!SameOrigin(context.Request))
            {
                game.LogFromOutside(LogLevel.Warning, $"A WebSocket from another site ({context.Request.Headers.Origin}) was refused.");
                context.Response.StatusCode = 403;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // A stopping host ends the page's connection; otherwise an open tab holds the stop for its whole timeout.
            using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, app.Lifetime.ApplicationStopping);
            await new PlayerConnection(socket, game).RunAsync(ending.Token);
        });
        app.MapGet("/res/sprite/{**name}", (string name) =>
            game.Files is { } files && files.TryGetSprite(name, out var path, out var type) ? Results.File(path, type) : Results.NotFound());
        app.MapGet("/res/sound/{**name}", (string name) =>
            game.Files is { } files && files.TryGetSound(name, out var path, out var type) ? Results.File(path, type) : Results.NotFound());
        app.Use(async (context, next) =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            await next();
        });

        app.Lifetime.ApplicationStarted.Register(() => game.Start().Wait());
        app.Lifetime.ApplicationStopped.Register(game.Dispose);
        return (app, game);
    }

    /// <summary>The address the host listens on, once started.</summary>
    public static string Address(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? "";
        return first.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "localhost", StringComparison.Ordinal);
    }

    /// <summary>A page of this host, or a client with no Origin at all (not a browser on another site).</summary>
    private static bool SameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        if (string.IsNullOrEmpty(origin)) return true;
        return Uri.TryCreate(origin, UriKind.Absolute, out var uri)
            && string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }
}
