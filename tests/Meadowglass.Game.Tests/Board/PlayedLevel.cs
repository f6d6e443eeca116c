using System.Text.Json.Nodes;
using Meadowglass.Engine.Hosting;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Run;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// A fixture level built by the board command's own build and played by its actions, so a test reads
/// the same JSON a level author gets from `board --actions`.
/// </summary>
public sealed class PlayedLevel : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "mg-played-level", Guid.NewGuid().ToString("N"));

    public PlayedLevel(string fixture, int seed = 1, Action<User>? profile = null, int location = 5, int level = 3)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = GameTestRuntime.RepoResources,
            DataPath = _data,
            Seed = seed,
            ComponentAssemblies = RunCommand.GameAssemblies(),
        });
        GameTestRuntime.ResetSharedState();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", fixture));
        Prepare = profile;
        Board = BoardCommand.Build(Host, location, level, text, BeforeBuild) ?? throw new InvalidOperationException("The level did not build");
        Assert.True(BoardActions.Run(Host, Board, Array.Empty<BoardAction>(), TextWriter.Null), "the level unfolds");
        // An obstacle's or booster's first tutorial pauses taps for a moment after the opening.
        Assert.True(Host.StepUntil(() => Board.m_ignoreInputTimeLeft <= 0f, 5f), "the board takes taps");
    }

    private Action<User>? Prepare { get; }

    private void BeforeBuild(GameApp app) => Prepare?.Invoke(app.m_user);

    public HeadlessHost Host { get; }
    public GameBoard Board { get; }
    public User User => Globals.gGameApp!.m_user;
    public GameDeck Deck => Board.m_deck!;

    /// <summary>Runs `board --actions` steps; a step that does not read fails the test.</summary>
    public void Play(string actions)
    {
        var errors = new StringWriter();
        var parsed = BoardActions.Parse(actions, errors);
        Assert.True(BoardActions.Run(Host, Board, parsed, errors));
        Assert.Equal("", errors.ToString());
    }

    public void TapWorld(System.Numerics.Vector3 world) => Host.TapWorld(new System.Numerics.Vector2(world.X, world.Y));

    /// <summary>A HUD button tapped where it is drawn, and the deferred press handled.</summary>
    public void Press(Meadowglass.Engine.SceneObject? button)
    {
        Assert.NotNull(button);
        Host.Tap(button!);
        Host.StepSeconds(0.3f);
    }

    /// <summary>The board's JSON with its state of play, as `board --actions` prints it.</summary>
    public JsonObject State() => JsonNode.Parse(BoardActions.WriteWithPlayState(Board))!.AsObject();

    /// <summary>The state without the log, with the cards in place order, since an undone card rejoins the list at its end.</summary>
    public JsonObject Comparable()
    {
        var s = State();
        s.Remove("problems");
        s.Remove("undoEntries");
        if (s["cards"] is JsonArray cards)
        {
            var sorted = cards.Select(c => c!.DeepClone()).OrderBy(c => (double)c!["x"]!).ThenBy(c => (double)c!["y"]!).ToList();
            s["cards"] = new JsonArray(sorted.ToArray());
        }
        return s;
    }

    public Card CardAt(float x, float y) =>
        Board.m_cards.Single(c => MathF.Abs(c.Owner.LocalPosition.X - x) < 1f && MathF.Abs(c.Owner.LocalPosition.Y - y) < 1f);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
