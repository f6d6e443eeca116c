using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;

namespace Meadowglass.Tools.Bench;

/// <summary>Writing and loading a profile of 2,000 flags, files and stored preferences included.</summary>
public sealed class ProfileBench : IBenchmark
{
    private const int FlagCount = 2000;

    public string Name => "profile";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var data = Path.Combine(Path.GetTempPath(), "meadowglass-bench-profile-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var results = new List<BenchResult>();
        using (var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = data, DataPath = data, BackgroundFileWrites = true }))
        {
            host.Runtime.MakeCurrent();
            var app = new SceneObject("GameApp").AddComponent<GameApp>();
            Globals.gGameApp = app;
            var user = app.m_user;
            user.Load();
            for (var i = 0; i < FlagCount; i++)
                user.m_flags[$"lr_{1 + i / 40}_{1 + i % 40}"] = (i % 4).ToString(CultureInfo.InvariantCulture);
            var iterations = (int)(200 * scale) + 10;
            results.Add(BenchRunner.Measure($"profile write, {FlagCount} flags", () => user.Save(false), iterations, warmup: 50,
                note: "on the frame: document, stored preferences, both handed to the writer", goal: new BenchGoal(1000)));
            host.Runtime.Files.Flush();
            results.Add(BenchRunner.Measure($"profile write to disk, {FlagCount} flags", () =>
            {
                user.Save(false);
                host.Runtime.Files.Flush();
            }, iterations, warmup: 5, note: "the same and the writer's flush: the store forced to disk, the profile file"));
            results.Add(BenchRunner.Measure($"profile load, {FlagCount} flags", () => new User().Load(), iterations, warmup: 5,
                note: "from the stored preference, with the backup rotation", goal: new BenchGoal(1000)));
            Globals.gGameApp = null;
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return results;
    }
}
