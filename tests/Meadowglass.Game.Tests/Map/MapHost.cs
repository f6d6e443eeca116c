using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// The real application played headless up to a running map: a fresh profile starts on the level
/// board, takes the given level results, and changes to the map the way a finished level does.
/// </summary>
public sealed class MapHost : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "mg-map-tests", Guid.NewGuid().ToString("N"));

    public MapHost(IReadOnlyDictionary<string, string>? flags = null, LastLevelInfo? lastPlayed = null)
    {
        App = new AppHost(_data).Start();
        App.Until(() => App.Runtime.Scenes.CurrentScene == "game" && App.Board != null, 3f, "first level's board");
        var user = App.App.m_user;
        user.SetFlag("lr_1_1", "3");
        foreach (var (k, v) in flags ?? new Dictionary<string, string>()) user.SetFlag(k, v);
        // The level board records the level it started; a map entered without playing it names none.
        Globals.gLastLevelInfo = lastPlayed ?? new LastLevelInfo();
        App.App.StartLoadScene("map");
        App.Until(() => Board != null && App.App.m_afterTransfertEndDelay <= 0f, 3f, "map board started");
        // The fading screen takes the taps until it is clear; the return from a level plays meanwhile.
        if (lastPlayed == null) App.Until(() => App.App.FadeAlpha == 0f && !App.App.m_inFadeAction, 2f, "map faded in");
        // The level the next start dialog names; none yet.
        Globals.gGameBoardId = -1;
    }

    public AppHost App { get; }
    public MapBoard? Board => App.Board as MapBoard;
    public MapBoard Map => Board ?? throw new InvalidOperationException("No map board");

    public SceneObject Icon(int levelId) => Map.m_selectLevelButtons[levelId - 1];

    /// <summary>Screen pixels (origin top left, as the host takes them) of a world point.</summary>
    public static Vector2 ToHost(Vector3 world) => new(world.X + 540f, 960f - world.Y);

    /// <summary>Where the draw list drew an object's rect centre, in world units.</summary>
    public Vector3 DrawnCentre(SceneObject o)
    {
        o = o.FindChild("fake_button_image") ?? o;
        var list = App.Runtime.DrawList;
        var i = list.IndexOf(o);
        Assert.True(i >= 0, $"'{o.Name}' is not drawn");
        var item = list.Items[i];
        var local = (new Vector2(0.5f, 0.5f) - item.Pivot) * item.Size;
        var w = Vector2.Transform(local, item.Transform);
        return new Vector3(w.X, w.Y, 0f);
    }

    public void TapWorld(Vector3 world)
    {
        var p = ToHost(world);
        App.Host.Tap(p.X, p.Y);
    }

    /// <summary>A drag from a world point by <paramref name="dx"/> in even steps of one frame each, then the release.</summary>
    public void Drag(Vector3 from, float dx, int frames)
    {
        var p = ToHost(from);
        App.Host.PointerDown(p.X, p.Y);
        App.Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            App.Host.PointerMove(p.X + dx * i / frames, p.Y);
            App.Frames(1);
        }
        App.Host.PointerUp(p.X + dx, p.Y);
        App.Frames(1);
    }

    public bool IsOpen(DialogTypes type) => App.App.GetDialog(type) != null;

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
