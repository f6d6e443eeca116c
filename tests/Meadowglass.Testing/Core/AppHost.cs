using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// The real application in a headless host over the repo's resources: start it from the loading
/// scene, or enter a chosen level, then step, tap (through <see cref="Host"/>) and read the
/// controller. The data folder is a fresh one unless given.
/// </summary>
public sealed class AppHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public AppHost(string? dataPath = null, int screenWidth = 1080, int screenHeight = 1920,
        string appId = "com.kestrelworks.meadowglass", string language = "English", int seed = 1)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = GameTestRuntime.RepoResources,
            DataPath = dataPath,
            FrameTime = Dt,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            AppIdentifier = appId,
            SystemLanguage = language,
            Seed = seed,
            ComponentAssemblies = new[] { typeof(GameApp).Assembly },
            ThrowFromComponents = true,
            // The repository's resources are never written by a test: its games share what was read of them.
            ShareResources = true,
        });
        GameTestRuntime.ResetSharedState();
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

    /// <summary>
    /// Runs the application once over <paramref name="dataPath"/> to give its profile what
    /// <paramref name="profile"/> sets, saved as a player who closed the game; the next start finds it.
    /// </summary>
    public static void SaveProfile(string dataPath, Action<User> profile)
    {
        using var first = new AppHost(dataPath).Start();
        profile(first.App.m_user);
        first.App.m_user.Save(false);
        first.Frames(1);
    }

    /// <summary>
    /// Gives <paramref name="u"/> an adventure of six levels (by default borrowed from location 1; its
    /// seventh is the dragon's), begun just now.
    /// </summary>
    public static void BeginAdventure(User u, string levels = "1_2_1_3_1_4_1_5_1_6_1_7")
    {
        u.SetFlag("adventure_levels", levels);
        u.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka");
        Globals.gActiveAdventure = new AdventureInfo();
        Globals.gActiveAdventure.Init();
        // Lists written by hand carry no time of their own: the adventure has just begun.
        Globals.gActiveAdventure.m_activeTimeLeft = AdventureInfo.AdventureDurationSeconds;
    }

    /// <summary>
    /// Starts the application and enters a level of a location from the loading board, with that
    /// location's background, as a level author plays it. A level text given stands in for the
    /// level's own file (a chest level at its first stage). Returns once the stock is dealt.
    /// </summary>
    public GameBoard EnterLevel(int location, int level, string? levelText = null)
    {
        Assert.True(Host.LoadScene("loading"));
        Until(() => Globals.gGameApp?.m_board is LoadingBoard { m_inited: true }, 10f, "the loading board");
        if (levelText != null) Runtime.Resources.AddText(GameBoard.LevelResourcePath(location, level, 1), levelText);
        // The deal follows the seed alone, whatever the start-up drew before it.
        Runtime.Random.Reseed(Host.Options.Seed);
        Assert.IsType<LoadingBoard>(App.m_board).EnterLevel(location, level);
        Until(() => App.m_board is GameBoard { m_deck: not null }, 10f, $"level {level} of location {location} built");
        Host.StepFrames(3);
        return (GameBoard)App.m_board!;
    }

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Steps until the condition holds; fails the test when it does not within the time.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what) => Host.Until(condition, maxSeconds, what);

    /// <summary>Steps until the screen is at rest: no scene change or fade, and no dialog or backdrop in motion.</summary>
    public void UntilAtRest(float maxSeconds = 10f) => Until(() => App.IsAtRest, maxSeconds, "the screen at rest");

    /// <summary>Taps <paramref name="target"/> as soon as the game would take the tap; fails when it does not within the time.</summary>
    public void TapWhenTaken(SceneObject target, float maxSeconds = 10f)
    {
        Until(() => App.AcceptsTap(target), maxSeconds, $"a tap on '{target.Name}' taken");
        Host.Tap(target);
    }

    public bool LogContains(string fragment) => Runtime.LogSink.Contains(fragment);

    /// <summary>How many soft assertions the log holds so far.</summary>
    public int AssertionCount => Runtime.LogSink.SoftAssertions().Count();

    public void Dispose() => Host.Dispose();
}
