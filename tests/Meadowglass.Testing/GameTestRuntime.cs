using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests;

/// <summary>
/// A fresh headless host over a temporary data folder with the controller's object, so game code
/// finds <see cref="Globals.gGameApp"/> and its profile, while the controller itself stays off.
/// The game's state is the new runtime's own, so tests side by side never share it.
/// </summary>
public sealed class GameTestRuntime : IDisposable
{
    public GameTestRuntime(string? dataPath = null, int seed = 1, string? resourceRoot = null)
    {
        // A folder handed in is the caller's: a later run reads it again.
        _ownsData = dataPath == null;
        DataPath = dataPath ?? TestPaths.NewTempFolder("mg-game-tests");
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = resourceRoot ?? RepoResources,
            DataPath = DataPath,
            Seed = seed,
            ComponentAssemblies = new[] { typeof(GameApp).Assembly },
            ThrowFromComponents = true,
            // The repository's resources are never written by a test: its games share what was read of them.
            ShareResources = resourceRoot == null,
        });
        ResetSharedState();
        AppObject = new SceneObject("GameApp");
        App = AppObject.AddComponent<GameApp>();
        // The controller's own start-up and frame step stay off: these tests drive the profile directly.
        App.Enabled = false;
        Globals.gGameApp = App;
        Globals.gLangPostfix = "_en";
        App.m_gameTextMgr = new GameTextManager();
    }

    private readonly bool _ownsData;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataPath { get; }
    public SceneObject AppObject { get; }
    public GameApp App { get; }
    public User User => App.m_user;

    public static string RepoResources => TestPaths.RepoResources;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>
    /// Frames as the controller runs them: the engine frame, then the profile's clock step with the
    /// frame time. The controller's own step does this once it exists.
    /// </summary>
    public void StepWithProfile(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
            User.Update(dt, false);
        }
    }

    /// <summary>Puts a board of the given kind in place as the current board.</summary>
    public T SetBoard<T>(BoardType type) where T : BaseBoard, new()
    {
        var board = new SceneObject(typeof(T).Name).AddComponent<T>();
        // Only its kind matters here: the board's own start-up and frame step stay off.
        board.Enabled = false;
        board.m_type = type;
        App.m_board = board;
        return board;
    }

    /// <summary>Replaces the tamper-resistant clock with one that stands at <paramref name="utc"/>.</summary>
    public void SetClock(DateTime utc) => Runtime.Services.Clock = LocalSecureClock.Manual(utc);

    public bool LogContains(string fragment) => Runtime.LogSink.Contains(fragment);

    public int AssertionCount => Runtime.LogSink.SoftAssertions().Count();

    /// <summary>
    /// Gives the current runtime, just made, a fresh game's state. Tutorials start switched off, so a
    /// test that plays a level is not guided through it; a test about a tutorial switches them on
    /// (<see cref="Globals.gTutorialsOff"/> false) after making its host.
    /// </summary>
    public static void ResetSharedState()
    {
        GameStatics.Reset();
        Globals.gTutorialsOff = true;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsData) TestPaths.DeleteFolder(DataPath);
    }
}
