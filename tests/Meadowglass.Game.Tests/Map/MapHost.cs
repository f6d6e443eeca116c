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
    private readonly string _data = TestPaths.NewTempFolder("mg-map-tests");

    /// <param name="beforeMap">Runs on the level board, just before the change to the map.</param>
    /// <param name="screen">The screen's pixel size; the design's 1080 x 1920 unless given.</param>
    public MapHost(IReadOnlyDictionary<string, string>? flags = null, LastLevelInfo? lastPlayed = null, Action? beforeMap = null,
        (int Width, int Height)? screen = null)
    {
        var (w, h) = screen ?? (1080, 1920);
        App = new AppHost(_data, w, h).Start();
        App.Until(() => App.Runtime.Scenes.CurrentScene == "game" && App.Board != null, 3f, "first level's board");
        var user = App.App.m_user;
        user.SetFlag("lr_1_1", "3");
        foreach (var (k, v) in flags ?? new Dictionary<string, string>()) user.SetFlag(k, v);
        // The level board records the level it started; a map entered without playing it names none.
        Globals.gLastLevelInfo = lastPlayed ?? new LastLevelInfo();
        beforeMap?.Invoke();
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

    /// <summary>A tap on an object where it is drawn.</summary>
    public void Tap(SceneObject obj) => App.Host.Tap(obj);

    public bool IsOpen(DialogTypes type) => App.App.GetDialog(type) != null;

    /// <summary>
    /// A finger down at the screen's middle, then moved left <paramref name="step"/> pixels a frame, <paramref name="beforeMove"/>
    /// running with each move's number first. Returns where the finger is left, in screen pixels.
    /// </summary>
    public Vector2 DragLeftFromMiddle(int moves, float step = 20f, Action<int>? beforeMove = null)
    {
        var host = App.Host;
        var x = host.Runtime.Screen.Width / 2f;
        var y = host.Runtime.Screen.Height / 2f;
        host.PointerDown(x, y);
        host.StepFrames(1);
        for (var i = 1; i <= moves; i++)
        {
            beforeMove?.Invoke(i);
            host.PointerMove(x - step * i, y);
            host.StepFrames(1);
        }
        return new Vector2(x - step * moves, y);
    }

    public void Dispose()
    {
        App.Dispose();
        TestPaths.DeleteFolder(_data);
    }
}
