using System.Globalization;
using Meadowglass.Game;

namespace Meadowglass.Tools.Levels;

/// <summary>One playable level: a location's level, or its chest level (the level after its last).</summary>
public readonly record struct LevelRef(int Location, int Level)
{
    public bool IsChest => Level == CommonFunctions.GetLevelsInLocationCount(Location) + 1;

    public string Name => IsChest ? $"{Location}:chest" : $"{Location}:{Level}";

    public override string ToString() => Name;
}

/// <summary>
/// Which levels a tool plays: those whose files exist under the resources, all of them or the ones a
/// list names ("1" a whole location, "1:5" one level, "1:3-7" a range, "1:chest" its chest level).
/// </summary>
public static class LevelList
{
    public const string Usage = "L (a location) | L:N | L:N-M | L:N-chest | L:chest, comma-separated";

    /// <summary>The levels of a location whose files exist, in order, the chest level last when its first stage exists.</summary>
    public static List<LevelRef> Existing(string resources, int location)
    {
        var list = new List<LevelRef>();
        if (location < 1 || location > Globals.gMapBacksCount) return list;
        var count = CommonFunctions.GetLevelsInLocationCount(location);
        for (var n = 1; n <= count + 1; n++)
        {
            var r = new LevelRef(location, n);
            if (FileExists(resources, r)) list.Add(r);
        }
        return list;
    }

    public static List<LevelRef> AllExisting(string resources) =>
        Enumerable.Range(1, Globals.gMapBacksCount).SelectMany(l => Existing(resources, l)).ToList();

    public static bool FileExists(string resources, LevelRef r) =>
        File.Exists(Path.Combine(resources, GameBoard.LevelResourcePath(r.Location, r.Level, 1) + ".xml"));

    /// <summary>Reads a list; a level without a file is reported as a usage error.</summary>
    public static List<LevelRef> Parse(string text, string resources)
    {
        var result = new List<LevelRef>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':', 2);
            if (!TryInt(parts[0], out var location) || location < 1 || location > Globals.gMapBacksCount)
                throw new UsageException($"'{item}' names no location 1..{Globals.gMapBacksCount}; a level list is {Usage}.");
            var count = CommonFunctions.GetLevelsInLocationCount(location);
            if (parts.Length == 1)
            {
                result.AddRange(Existing(resources, location));
                continue;
            }
            int from, to;
            var range = parts[1].Split('-', 2);
            if (parts[1].Equals("chest", StringComparison.OrdinalIgnoreCase)) from = to = count + 1;
            else if (!TryInt(range[0], out from) || !(range.Length == 1 ? TryInt(range[0], out to) : TryLevel(range[1], count, out to))
                     || from < 1 || to > count + 1 || from > to)
                throw new UsageException($"'{item}' names no levels of location {location} (1..{count}, or chest); a level list is {Usage}.");
            for (var n = from; n <= to; n++)
            {
                var r = new LevelRef(location, n);
                if (!FileExists(resources, r)) throw new UsageException($"Level {r} has no level file under {resources}.");
                result.Add(r);
            }
        }
        return result;
    }

    private static bool TryLevel(string s, int count, out int v)
    {
        v = count + 1;
        return s.Equals("chest", StringComparison.OrdinalIgnoreCase) || TryInt(s, out v);
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
}
