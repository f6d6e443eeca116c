using System.Reflection;

namespace Meadowglass.Testing;

/// <summary>Where the repo's resources are, and scratch folders that go away after a test.</summary>
public static class TestPaths
{
    /// <summary>The repo's resources folder, set at build time.</summary>
    public static string RepoResources { get; } =
        typeof(TestPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "MeadowglassResources").Value!;

    /// <summary>A fresh folder path under the temporary folder (not created).</summary>
    public static string NewTempFolder(string kind) => Path.Combine(Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));

    /// <summary>Deletes a scratch folder; one still held open by a closing process is left behind.</summary>
    public static void DeleteFolder(string path)
    {
        try { Directory.Delete(path, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
