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
        "board (--location L --level N | --file PATH) [--seed N] [--profile FILE] [--resources DIR] [--width W --height H]\n" +
        "    builds the level and prints its cards, obstacles, waste top and stock as JSON\n" +
        "    --location 1000 builds level N of an adventure: the profile's (--profile, a saved profile.xml) or, without\n" +
        "    one, an adventure made as the game makes the first one; N beyond its levels is the dragon level\n" + BoardActions.Usage;

    public const float MaxBuildSeconds = 10f;

    /// <summary>A level file is a few kilobytes; a bigger one is no level, and an endless one must not fill the memory.</summary>
    public const int MaxLevelFileBytes = 4 * 1024 * 1024;

    public static int Execute(Args args, TextWriter output)
    {
        var file = args.Get("file");
        if (file == null && (args.Get("location") == null || args.Get("level") == null))
            throw new UsageException("board needs --location and --level, or --file.\n" + Usage);
        var location = args.GetInt("location", 1);
        var level = args.GetInt("level", 1);
        var adventure = location == CommonFunctions.AdventureLocationId;
        if (!adventure && (location < 1 || location > Globals.gMapBacksCount))
            throw new UsageException($"--location {location} names no location; the locations are 1..{Globals.gMapBacksCount}, and {CommonFunctions.AdventureLocationId} the adventure.");
        // An adventure's own count is the profile's; any level past it is the dragon's.
        var (count, after) = adventure ? (Globals.gAdventureMaxLevelsCount, "the dragon level") : (CommonFunctions.GetLevelsInLocationCount(location), "its chest level");
        if (level < 1 || level > count + 1)
            throw new UsageException($"--level {level} names no level of location {location}; its levels are 1..{count}, and {count + 1} {after}.");
        var resources = ToolPaths.ResolveResources(args.Get("resources"));

        string? text = null;
        if (file != null)
        {
            try { text = ReadLevelFile(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The level file '{file}' could not be read: {e.Message}");
                return 1;
            }
            if (text == null) throw new UsageException($"The level file '{file}' is over the limit of {MaxLevelFileBytes} bytes: it is no level file.");
        }

        var data = Path.Combine(Path.GetTempPath(), "mg-board-" + Guid.NewGuid().ToString("N"));
        var profile = args.Get("profile");
        try
        {
            if (profile != null)
            {
                try
                {
                    Directory.CreateDirectory(data);
                    File.Copy(profile, Path.Combine(data, User.ProfileFileName));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"The profile '{profile}' could not be read: {e.Message}");
                    return 1;
                }
            }
            using var host = new HeadlessHost(new HeadlessOptions
            {
                ResourceRoot = resources,
                DataPath = data,
                Seed = args.GetInt("seed", 1),
                ScreenWidth = args.GetInt("width", 1080),
                ScreenHeight = args.GetInt("height", 1920),
                ComponentAssemblies = RunCommand.GameAssemblies(),
            });
            // The board's state is read as the actions leave it, without a tutorial holding the taps.
            Globals.gTutorialsOff = true;
            var board = Build(host, location, level, text,
                location == CommonFunctions.AdventureLocationId ? app => EnsureAdventure(app, profile != null, Console.Error) : null);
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
            var trail = new System.Text.Json.Nodes.JsonArray();
            if (!BoardActions.Run(host, board, BoardActions.Parse(actions, Console.Error), Console.Error, trail))
            {
                Console.Error.WriteLine("The level did not unfold within " + BoardActions.MaxUnfoldSeconds + " s.");
                return 1;
            }
            output.WriteLine(BoardActions.WriteWithPlayState(board, trail));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file's text, or null when it is longer than a level file may be (read no further than that).</summary>
    private static string? ReadLevelFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var bytes = new byte[MaxLevelFileBytes + 1];
        var length = 0;
        int read;
        while (length < bytes.Length && (read = stream.Read(bytes, length, bytes.Length - length)) > 0) length += read;
        if (length > MaxLevelFileBytes) return null;
        using var reader = new StreamReader(new MemoryStream(bytes, 0, length), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// An adventure level is built inside an adventure: the profile's own, or one made from its
    /// progress; a fresh profile first gets the progress at which the game opens the first adventure.
    /// </summary>
    public static void EnsureAdventure(GameApp app, bool profileGiven, TextWriter log)
    {
        if (Globals.gActiveAdventure != null) return;
        var user = app.m_user;
        if (!profileGiven) GiveFirstAdventureProgress(user);
        else if (!CommonFunctions.IsAdventureAvailable(out _))
            log.WriteLine("The profile holds no adventure and its progress opens none yet; one is made from it all the same.");
        Globals.gActiveAdventure = new AdventureInfo();
        Globals.gActiveAdventure.Init();
    }

    /// <summary>Locations 1 to 3 won and location 4 up to its level 10: the first adventure opens.</summary>
    public static void GiveFirstAdventureProgress(User user)
    {
        for (var location = 1; location <= 3; location++)
            for (var level = 1; level <= CommonFunctions.GetLevelsInLocationCount(location); level++) user.SetFlag($"lr_{location}_{level}", "3");
        for (var level = 1; level <= 10; level++) user.SetFlag($"lr_4_{level}", "3");
    }

    /// <summary>
    /// Starts the application and enters the level from the loading board; a level text given is put
    /// in the resource store as that level's file, so the board reads it as its own. A caller may set
    /// up the profile and the chosen boosters just before the level is entered.
    /// </summary>
    public static GameBoard? Build(HeadlessHost host, int location, int level, string? levelText, Action<GameApp>? beforeBuild = null)
    {
        if (!host.LoadScene("loading")) return null;
        var app = Globals.gGameApp;
        host.StepUntil(() => (app = Globals.gGameApp)?.m_board is LoadingBoard { m_inited: true }, MaxBuildSeconds);
        if (app?.m_board is not LoadingBoard loading) return null;
        beforeBuild?.Invoke(app);
        // A fresh profile enters a chest level at its first stage.
        if (levelText != null) host.Runtime.Resources.AddText(GameBoard.LevelResourcePath(location, level, 1), levelText);
        // The deal follows the seed alone, whatever the start-up drew before it.
        host.Runtime.Random.Reseed(host.Options.Seed);
        loading.EnterLevel(location, level);
        GameBoard? board = null;
        host.StepUntil(() => (board = app.m_board as GameBoard) is { m_deck: not null }, MaxBuildSeconds);
        if (board?.m_deck == null) return null;
        host.StepFrames(3);
        return board;
    }
}
