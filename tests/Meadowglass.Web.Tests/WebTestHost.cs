using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Web;
using Microsoft.AspNetCore.Builder;

// Every host runs the real game, whose state crosses scenes in process-wide statics: one host at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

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
    /// Starts the host; with <paramref name="probeDraws"/> off the page draws the real game instead of the probe's frame.
    /// A <paramref name="seed"/> fixes the game's random source.
    /// </summary>
    public static async Task<WebTestHost> StartAsync(string? resourceRoot = null, int maxMessageBytes = 4096, bool probeDraws = true,
        int? seed = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "mg-web-tests", Guid.NewGuid().ToString("N"));
        resourceRoot ??= RepoResources;
        var settings = new Dictionary<string, string?>
        {
            ["Meadowglass:Port"] = "0",
            ["Meadowglass:DataPath"] = data,
            ["Meadowglass:ResourceRoot"] = resourceRoot,
            ["Meadowglass:MaxMessageBytes"] = maxMessageBytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (seed is { } s) settings["Meadowglass:Seed"] = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (app, game) = WebPlayer.Create(Array.Empty<string>(), settings);
        var host = new WebTestHost(app, game, data, resourceRoot);
        await app.StartAsync();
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

    public Task<bool> LogContains(string fragment) => Game.InvokeAsync(rt => rt.LogSink.Contains(fragment));

    public Vector2[] Presses()
    {
        lock (Probe.Presses) return Probe.Presses.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
