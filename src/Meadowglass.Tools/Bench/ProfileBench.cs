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
        using (var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = data, DataPath = data }))
        {
            host.Runtime.MakeCurrent();
            var app = new SceneObject("GameApp").AddComponent<GameApp>();
            Globals.gGameApp = app;
            var user = app.m_user;
            user.Load();
            for (var i = 0; i < FlagCount; i++)
                user.m_flags[$"lr_{1 + i / 40}_{1 + i % 40}"] = (i % 4).ToString(CultureInfo.InvariantCulture);
            var iterations = (int)(200 * scale) + 10;
            results.Add(BenchRunner.Measure($"profile write, {FlagCount} flags", () => user.Save(false), iterations, warmup: 5,
                note: "document, stored preferences and profile file", goal: new BenchGoal(1000)));
            results.Add(BenchRunner.Measure($"profile load, {FlagCount} flags", () => new User().Load(), iterations, warmup: 5,
                note: "from the stored preference, with the backup rotation", goal: new BenchGoal(2000)));
            Globals.gGameApp = null;
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return results;
    }
}
