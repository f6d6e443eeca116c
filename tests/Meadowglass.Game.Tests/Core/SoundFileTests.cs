/*
 * Scans the game's source text for sound names written as literals and checks each against the
 * files in the sounds folder, so a misspelt or missing sound fails here and not while the game
 * runs. Names put together at run time are seen only by their literal prefix.
 */
using System.Text.RegularExpressions;

namespace Meadowglass.Game.Tests.Core;

/// <summary>Every sound the game's code names by a literal is a file under resources/sounds.</summary>
public class SoundFileTests
{
    // PlaySound("name"...) and constants such as StarFlySound = "name"; a literal followed by '+' is a prefix.
    private static readonly Regex s_played = new(@"PlaySound[A-Za-z]*\(\s*""(?<name>[a-z0-9_]+)""\s*(?<plus>\+)?", RegexOptions.Compiled);
    /// <summary>
    /// Catches names held in a variable or constant whose own name ends in Sound, which the pattern
    /// for direct calls cannot see.
    /// </summary>
    private static readonly Regex s_constant = new(@"\b\w*Sound\s*=\s*""(?<name>[a-z0-9_]+)""", RegexOptions.Compiled);

    [Fact]
    public void Every_sound_named_in_the_code_has_a_file()
    {
        var repo = Path.GetFullPath(Path.Combine(GameTestRuntime.RepoResources, ".."));
        var sounds = Directory.EnumerateFiles(Path.Combine(GameTestRuntime.RepoResources, "sounds"))
            .Select(f => Path.GetFileNameWithoutExtension(f).ToLowerInvariant())
            .ToHashSet();
        var missing = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "src", "Meadowglass.Game"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in s_played.Matches(text))
            {
                var name = m.Groups["name"].Value;
                // For a call such as PlaySound("clap_" + n) only the prefix is known, so one file
                // that starts with it is enough.
                var found = m.Groups["plus"].Success ? sounds.Any(s => s.StartsWith(name, StringComparison.Ordinal)) : sounds.Contains(name);
                if (!found) missing.Add($"{name} ({Path.GetFileName(file)})");
            }
            foreach (Match m in s_constant.Matches(text))
                if (!sounds.Contains(m.Groups["name"].Value)) missing.Add($"{m.Groups["name"].Value} ({Path.GetFileName(file)})");
        }
        Assert.Empty(missing);
    }
}
