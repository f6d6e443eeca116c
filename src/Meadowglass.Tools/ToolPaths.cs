namespace Meadowglass.Tools;

/// <summary>Finds the repo's folders when no option names them.</summary>
public static class ToolPaths
{
    /// <summary>The folder holding Meadowglass.slnx, searched upwards from the working folder, then from the tool itself.</summary>
    public static string? FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Meadowglass.slnx"))) return d.FullName;
        }
        return null;
    }

    /// <summary>The game's resources: the option, else $MEADOWGLASS_RESOURCES, else the repo's resources folder.</summary>
    public static string ResolveResources(string? option)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable("MEADOWGLASS_RESOURCES");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var root = FindRepoRoot();
        return root != null ? Path.Combine(root, "resources") : Path.GetFullPath("resources");
    }

    /// <summary>The engine tests' sample resources, used while the game has no scenes of its own.</summary>
    public static string? SampleResources()
    {
        var root = FindRepoRoot();
        if (root == null) return null;
        var p = Path.Combine(root, "tests", "Meadowglass.Engine.Tests", "SampleResources");
        return Directory.Exists(p) ? p : null;
    }
}
