namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>`author`: writes a location's level files and chest stages from the layout shapes, for review and commit.</summary>
public static class AuthorCommand
{
    public const string Usage =
        "author --location L [--seed S] [--resources DIR]\n" +
        "    writes data/game_boards/loc_L/level_1..N and level_chest_1..3 from the layout shapes (seed S, default 1: a rerun writes the same files)";

    public static int Execute(Args args, TextWriter output)
    {
        if (args.Get("location") == null) throw new UsageException("author needs --location.\n" + Usage);
        var location = args.GetInt("location", 0);
        var seed = args.GetInt("seed", LocationAuthor.DefaultSeed);
        var resources = ToolPaths.ResolveResources(args.Get("resources"));
        var dir = Path.Combine(resources, "data", "game_boards", "loc_" + location);
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, draft) in LocationAuthor.Author(location, seed))
            {
                File.WriteAllText(Path.Combine(dir, name + ".xml"), draft.ToXml());
                output.WriteLine($"{location}:{name,-14} {draft.Comment}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The levels could not be written to '{dir}': {e.Message}");
            return 1;
        }
        return 0;
    }
}
