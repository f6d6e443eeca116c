using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Meadowglass.Tools.Run;

namespace Meadowglass.Tools.Board;

/// <summary>
/// `board`: builds one level headless and prints its layout as JSON, so a level author can check
/// what a level file makes: cards, obstacles, the waste top and the stock.
/// </summary>
public static class BoardCommand
{
    public const string Usage =
        "board (--location L --level N | --file PATH) [--seed N] [--resources DIR] [--width W --height H]\n" +
        "    builds the level and prints its cards, obstacles, waste top and stock as JSON\n" + BoardActions.Usage;

    public const float MaxBuildSeconds = 10f;

    public static int Execute(Args args, TextWriter output)
    {
        var file = args.Get("file");
        string? text = null;
        if (file != null)
        {
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The level file '{file}' could not be read: {e.Message}");
                return 1;
            }
        }
        var location = args.GetInt("location", 1);
        var level = args.GetInt("level", 1);
        if (file == null && (args.Get("location") == null || args.Get("level") == null))
            throw new UsageException("board needs --location and --level, or --file.\n" + Usage);

        var resources = ToolPaths.ResolveResources(args.Get("resources"));
        var data = Path.Combine(Path.GetTempPath(), "mg-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions
            {
                ResourceRoot = resources,
                DataPath = data,
                Seed = args.GetInt("seed", 1),
                ScreenWidth = args.GetInt("width", 1080),
                ScreenHeight = args.GetInt("height", 1920),
                ComponentAssemblies = RunCommand.GameAssemblies(),
            });
            var board = Build(host, location, level, text);
            if (board == null)
            {
                Console.Error.WriteLine("The game board did not build within " + MaxBuildSeconds + " s.");
                return 1;
            }
            if (args.Get("actions") is not { } actions)
            {
                output.WriteLine(BoardJson.Write(board));
                return 0;
            }
            if (!BoardActions.Run(host, board, BoardActions.Parse(actions, Console.Error), Console.Error))
            {
                Console.Error.WriteLine("The level did not unfold within " + BoardActions.MaxUnfoldSeconds + " s.");
                return 1;
            }
            output.WriteLine(BoardActions.WriteWithPlayState(board));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts the application, carries the location's background into the game scene and builds the level.</summary>
    public static GameBoard? Build(HeadlessHost host, int location, int level, string? levelText)
    {
        if (!host.LoadScene("loading")) return null;
        var app = Globals.gGameApp;
        host.StepUntil(() => (app = Globals.gGameApp)?.m_board is LoadingBoard { m_inited: true }, MaxBuildSeconds);
        if (app?.m_board is not LoadingBoard loading) return null;
        loading.m_needLoadScene = false; // the level asked for, not the first one
        GameBoard.gLevelTextOverride = levelText;
        try
        {
            Globals.gMapBackdId = location;
            Globals.gGameBoardId = level;
            CarryBackground(location);
            // The deal follows the seed alone, whatever the start-up drew before it.
            Rng.Seed(host.Options.Seed);
            app.StartLoadScene("game");
            GameBoard? board = null;
            host.StepUntil(() => (board = app.m_board as GameBoard) is { m_deck: not null }, MaxBuildSeconds);
            if (board?.m_deck == null) return null;
            host.StepFrames(3);
            return board;
        }
        finally
        {
            GameBoard.gLevelTextOverride = null;
        }
    }

    private static void CarryBackground(int location)
    {
        var id = location is >= 1 and <= Globals.gMapBacksCount ? location : 1;
        var layer = SceneObject.FindByName("BackLayerTransfered") ?? new SceneObject("BackLayerTransfered");
        layer.MakePersistent();
        foreach (var child in layer.Children.ToList()) SceneObject.Destroy(child);
        if (GameResources.LoadTemplate("prefabs/map_back_" + id.ToString("00", Globals.gTryParseCulture)) is { } back)
        {
            var obj = SceneObject.Instantiate(back, layer);
            obj.Name = "map_back_" + id.ToString("00", Globals.gTryParseCulture);
        }
    }
}
