using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// The real application in a headless host over the repo's resources: start it from the loading
/// scene, step, tap, read the controller. The data folder is a fresh one unless given.
/// </summary>
public sealed class AppHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public AppHost(string? dataPath = null, int screenWidth = 1080, int screenHeight = 1920,
        string appId = "com.kestrelworks.meadowglass", string language = "English")
    {
        GameTestRuntime.ResetSharedState();
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = GameTestRuntime.RepoResources,
            DataPath = dataPath,
            FrameTime = Dt,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            AppIdentifier = appId,
            SystemLanguage = language,
            ComponentAssemblies = new[] { typeof(GameApp).Assembly },
            ThrowFromComponents = true,
        });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameApp App => Globals.gGameApp ?? throw new InvalidOperationException("The controller has not started.");
    public BaseBoard? Board => App.m_board is { IsAlive: true } b ? b : null;

    /// <summary>Loads the first scene and steps one frame, so the controller's start-up has run.</summary>
    public AppHost Start()
    {
        Assert.True(Host.LoadScene("loading"));
        Host.StepFrames(1);
        return this;
    }

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Steps until the condition holds; fails the test when it does not within the time.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what) =>
        Assert.True(Host.StepUntil(condition, maxSeconds), $"Not reached within {maxSeconds} s: {what}");

    public bool LogContains(string fragment) => Runtime.LogSink.Contains(fragment);

    public void Dispose()
    {
        Globals.gGameApp = null;
        Host.Dispose();
    }
}
