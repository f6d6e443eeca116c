using Meadowglass.Engine.Hosting;

namespace Meadowglass.Engine.Tests;

/// <summary>A fresh headless host over a resource folder and a temporary data folder, read as its runtime.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(string? resourceRoot = null, int seed = 1, bool shareResources = false)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = resourceRoot ?? SampleResources,
            Seed = seed,
            ComponentAssemblies = new[] { typeof(TestRuntime).Assembly },
            ThrowFromComponents = true,
            ShareResources = shareResources,
        });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataPath => Host.DataPath;

    /// <summary>The engine tests' own sample resources, copied next to the test assembly.</summary>
    public static string SampleResources =>
        Path.Combine(AppContext.BaseDirectory, "SampleResources");

    /// <summary>The repo's resources folder.</summary>
    public static string RepoResources => TestPaths.RepoResources;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}
