/*
 * Writes the level files of one location into its loc_ folder under the resources, overwriting
 * those of the same name. Without --tune, the drafts from LocationAuthor go straight to disk. With
 * it, LevelTuner settles each level in turn, asking for drafts through a callback and getting the
 * local Write function to save with. A failure returns 1 and leaves the files written so far in
 * place.
 */
using System.Globalization;
using Meadowglass.Game;

namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>`author`: writes a location's level files and chest stages from the layout shapes, for review and commit.</summary>
public static class AuthorCommand
{
    public const string Usage =
        "author --location L [--seed S] [--tune] [--resources DIR]\n" +
        "    writes data/game_boards/loc_L/level_1..N and level_chest_1..3 from the layout shapes (seed S, default 1: a rerun writes the same files);\n" +
        "    --tune plays each level over trial deals and shifts its card count until its win rate suits its place in the location";

    public static int Execute(Args args, TextWriter output)
    {
        // Checked on the raw argument, because GetInt below would quietly turn a missing location
        // into 0.
        if (args.Get("location") == null) throw new UsageException("author needs --location.\n" + Usage);
        var location = args.GetInt("location", 0);
        var seed = args.GetInt("seed", LocationAuthor.DefaultSeed);
        var resources = ToolPaths.ResolveResources(args.Get("resources"));
        var dir = Path.Combine(resources, "data", "game_boards", "loc_" + location.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(dir);
            void Write(string name, LevelDraft draft) => File.WriteAllText(Path.Combine(dir, name + ".xml"), draft.ToXml());
            if (!args.Has("tune"))
            {
                foreach (var (name, draft) in LocationAuthor.Author(location, seed))
                {
                    Write(name, draft);
                    output.WriteLine($"{location}:{name,-14} {draft.Comment}");
                }
                return 0;
            }
            if (!LocationAuthor.Introduced.ContainsKey(location))
                throw new UsageException($"No obstacle plan for location {location}; locations 2..{LocationAuthor.LastAuthored} can be authored.");
            var count = CommonFunctions.GetLevelsInLocationCount(location);
            // The extra round past the count is the chest level: with 20 levels, n = 21 authors
            // the chest stages.
            for (var n = 1; n <= count + 1; n++)
            {
                // A for loop shares one variable among its lambdas; the copy gives each round's
                // callback a level that stays put.
                var level = n;
                // For a tuning t the callback returns the named drafts to try: a single one for an
                // ordinary level, the set of chest stages for the last round.
                var (tuning, rate) = LevelTuner.Tune(resources, location, level, seed,
                    t => level <= count ? [("level_" + level, Tuned(LocationAuthor.Level(location, level, seed, t), t))] : LocationAuthor.Chest(location, seed, t),
                    Write);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{location}:{(level <= count ? level.ToString(CultureInfo.InvariantCulture) : "chest"),-6} shift {tuning.Shift,3} draw {tuning.Variant}  trial win rate {rate:P0}"));
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The levels could not be written to '{dir}': {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Notes the tuning in the draft's own comment and returns the same draft, so the call fits
    /// inside the callback. A shift of 3 reads "+3", -2 reads "-2" and 0 reads "+0"; Tuning.None
    /// leaves the comment as it was.
    /// </summary>
    private static LevelDraft Tuned(LevelDraft d, LocationAuthor.Tuning t)
    {
        if (t != LocationAuthor.Tuning.None) d.Comment += $" (tuned {t.Shift:+0;-0} cards, draw {t.Variant})";
        return d;
    }
}
