using System.Reflection;

namespace Meadowglass.Engine.Tests;

/// <summary>A fresh runtime over a resource folder and a temporary data folder.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(string? resourceRoot = null, int seed = 1)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "mg-engine-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            ResourceRoot = resourceRoot ?? SampleResources,
            DataPath = DataPath,
            Seed = seed,
            ComponentAssemblies = new[] { typeof(TestRuntime).Assembly },
        });
        Runtime.CatchComponentExceptions = false;
    }

    public Runtime Runtime { get; }
    public string DataPath { get; }

    /// <summary>The engine tests' own sample resources, copied next to the test assembly.</summary>
    public static string SampleResources =>
        Path.Combine(AppContext.BaseDirectory, "SampleResources");

    /// <summary>The repo's resources folder.</summary>
    public static string RepoResources =>
        typeof(TestRuntime).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "MeadowglassResources").Value!;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
