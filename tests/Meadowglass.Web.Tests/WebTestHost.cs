using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Web;
using Microsoft.AspNetCore.Builder;

// Every host runs a game of its own, on its own thread and state, so test classes run side by side.

namespace Meadowglass.Web.Tests;

/// <summary>Remembers every pointer press the game saw, and shows a marker where the last one was.</summary>
public sealed class TapProbe : Component
{
    public readonly List<Vector2> Presses = new();
    public bool BackPressed;

    protected override void Update()
    {
        if (Input.PointerDown) lock (Presses) Presses.Add(Input.PointerPosition);
        if (Input.BackKeyDown) BackPressed = true;
    }

    /// <summary>A dark blue backdrop, a title, and a green square at the last press (world units, y up).</summary>
    public List<DrawItem> Frame()
    {
        var items = new List<DrawItem>
        {
            new() { Kind = DrawKind.Sprite, ObjectId = 1, Transform = Matrix3x2.Identity, Size = new Vector2(1080, 1920),
                Pivot = new Vector2(0.5f, 0.5f), Color = new Color(0.1f, 0.15f, 0.4f), FillAmount = 1 },
            new() { Kind = DrawKind.Text, ObjectId = 2, Transform = Matrix3x2.CreateTranslation(0, 700), Size = new Vector2(900, 200),
                Pivot = new Vector2(0.5f, 0.5f), Color = Color.White, Text = "Meadowglass", Font = "title", FontSize = 120,
                Align = TextAlign.MiddleCenter },
        };
        Vector2? last;
        lock (Presses) last = Presses.Count > 0 ? Presses[^1] : null;
        if (last is { } p)
            items.Add(new DrawItem
            {
                Kind = DrawKind.Sprite, ObjectId = 3, Transform = Matrix3x2.CreateTranslation(p.X - 540, p.Y - 960),
                Size = new Vector2(160, 160), Pivot = new Vector2(0.5f, 0.5f), Color = new Color(0, 1, 0), FillAmount = 1,
            });
        return items;
    }
}

/// <summary>The web player on a free loopback port over a temporary data folder, with a tap probe in its scene.</summary>
public sealed class WebTestHost : IAsyncDisposable
{
    private bool _keepData;

    private WebTestHost(WebApplication app, GameHost game, string dataPath, string resourceRoot)
    {
        App = app;
        Game = game;
        DataPath = dataPath;
        ResourceRoot = resourceRoot;
    }

    public WebApplication App { get; }
    public GameHost Game { get; }
    public string DataPath { get; }
    public string ResourceRoot { get; }
    public TapProbe Probe { get; private set; } = null!;
    public Uri Address => new(WebPlayer.Address(App) + "/");

    public static string RepoResources => TestPaths.RepoResources;

    /// <summary>
    /// The frames a second a page of the real game is sent, unless a test's settings say otherwise; a road that
    /// looks at the page is sent the frame of that moment at once.
    /// </summary>
    public const int RealGameFramesPerSecond = 2;

    /// <summary>
    /// Starts the host; with <paramref name="probeDraws"/> off the page draws the real game instead of the probe's frame.
    /// A <paramref name="seed"/> fixes the game's random source. A <paramref name="dataPath"/> given by the caller is
    /// the caller's to delete. With a <paramref name="speed"/> above 1 the game steps one phone frame at a time, up to that much faster than real time;
    /// a <paramref name="clock"/> given steps it instead.
    /// </summary>
    public static async Task<WebTestHost> StartAsync(string? resourceRoot = null, int maxMessageBytes = 4096, bool probeDraws = true,
        int? seed = null, string? dataPath = null, IReadOnlyDictionary<string, string?>? settings = null, bool tutorials = false,
        double speed = 1, IFrameClock? clock = null)
    {
        var data = dataPath ?? TestPaths.NewTempFolder("mg-web-tests");
        resourceRoot ??= RepoResources;
        var all = new Dictionary<string, string?>
        {
            ["Meadowglass:Port"] = "0",
            ["Meadowglass:DataPath"] = data,
            ["Meadowglass:ResourceRoot"] = resourceRoot,
            ["Meadowglass:MaxMessageBytes"] = maxMessageBytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (seed is { } s) all["Meadowglass:Seed"] = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A test reads the real game's state from the game, and the page's drawing only for a picture: each frame
        // costs the page tens of milliseconds to draw, which fewer frames a second leave to the tests beside it.
        if (!probeDraws) all["Meadowglass:MaxFramesPerSecond"] = RealGameFramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;
        var (app, game) = WebPlayer.Create(Array.Empty<string>(), all, clock: clock ?? (speed == 1 ? null : new FastFrameClock(speed)));
        var host = new WebTestHost(app, game, data, resourceRoot) { _keepData = dataPath != null };
        // A road that is not about the tutorial plays without being guided.
        game.BeforeFirstScene = _ => Meadowglass.Game.Globals.gTutorialsOff = !tutorials;
        var failure = await WebPlayer.StartAsync(app, game);
        Assert.True(failure == null, failure);
        host.Probe = await game.InvokeAsync(_ =>
        {
            // The real game changes scenes from its first one; the probe must outlive that.
            var probe = new SceneObject("probe");
            probe.MakePersistent();
            return probe.AddComponent<TapProbe>();
        });
        if (probeDraws) game.DrawSource = _ => host.Probe.Frame();
        return host;
    }

    /// <summary>
    /// A host over the data of a player who played before: a first run, started by a page without a browser,
    /// lets <paramref name="shape"/> change the profile, saves it and stops; the host returned starts from that data.
    /// </summary>
    public static async Task<WebTestHost> StartReturningAsync(Action<Meadowglass.Game.GameApp> shape, int? seed = null,
        IReadOnlyDictionary<string, string?>? settings = null, bool tutorials = false, double speed = 1)
    {
        var data = TestPaths.NewTempFolder("mg-web-tests");
        await using (var first = await StartAsync(probeDraws: false, seed: seed, dataPath: data, settings: settings))
        {
            using var page = await first.ConnectRawAsync();
            await RoadPlayer.WaitFor(first, () => Meadowglass.Game.Globals.gGameApp?.m_user != null, "the first run's profile");
            await first.Game.InvokeAsync(_ =>
            {
                var app = Meadowglass.Game.Globals.gGameApp!;
                shape(app);
                app.m_user.Save(false);
                return 0;
            });
        }
        var host = await StartAsync(probeDraws: false, seed: seed, dataPath: data, settings: settings, tutorials: tutorials, speed: speed);
        host._keepData = false;
        return host;
    }

    /// <summary>A page without a browser: a plain WebSocket to the game, as a page of this host opens it.</summary>
    public async Task<System.Net.WebSockets.ClientWebSocket> ConnectRawAsync(string? origin = null)
    {
        var ws = new System.Net.WebSockets.ClientWebSocket();
        if (origin != null) ws.Options.SetRequestHeader("Origin", origin);
        var uri = new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        await ws.ConnectAsync(uri, cts.Token);
        return ws;
    }

    public Task<bool> LogContains(string fragment) => Game.InvokeAsync(rt => rt.LogSink.Contains(fragment));

    public Vector2[] Presses()
    {
        lock (Probe.Presses) return Probe.Presses.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        // The stop's own callback stops the game too; this makes sure of it before the next host starts.
        Game.Dispose();
        if (_keepData) return;
        TestPaths.DeleteFolder(DataPath);
    }
}
