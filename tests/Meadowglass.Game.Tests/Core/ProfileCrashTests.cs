using System.Diagnostics;
using System.Globalization;
using Meadowglass.Tools;

namespace Meadowglass.Game.Tests.Core;

/// <summary>A process that saves the profile in a loop is killed at random moments; no kill may cost more than one save.</summary>
public sealed class ProfileCrashTests : IDisposable
{
    private const int Kills = 60;
    // Profiles of their own, killed side by side; each one's kills follow one another.
    private const int Profiles = 4;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "mg-game-tests", "crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TestPaths.DeleteFolder(_data);
    }

    [Fact]
    public void A_kill_during_saving_never_loses_more_than_the_save_in_flight()
    {
        var killedMidLoop = 0;
        Parallel.For(0, Profiles, new ParallelOptions { MaxDegreeOfParallelism = Profiles },
            profile => Interlocked.Add(ref killedMidLoop, KillOneProfile(profile)));
        Assert.True(killedMidLoop >= Kills / 2, $"only {killedMidLoop} kills landed while saving");
    }

    /// <summary>Kills the saver of one profile again and again, checking the profile after each; the kills that landed while saving.</summary>
    private int KillOneProfile(int profile)
    {
        var data = Path.Combine(_data, profile.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        var random = new Random(5 + profile);
        var reported = 50; // a new profile's coins
        var killedMidLoop = 0;
        for (var kill = 0; kill < Kills / Profiles; kill++)
        {
            var (last, sawSave) = RunAndKill(data, random.Next(0, 40));
            if (sawSave) { reported = last; killedMidLoop++; }

            using var rt = new GameTestRuntime(data);
            rt.User.Load();
            var coins = rt.User.m_coins;
            Assert.InRange(coins, reported - 1, reported + 1);
            AssertLevelResultsOfSave(rt.User, coins);
            reported = coins;
        }
        return killedMidLoop;
    }

    // The saver's parent is itself a saver (of another folder, watching this test), so it lives until it is killed here.
    [Fact]
    public void A_saver_whose_parent_is_gone_stops_by_itself()
    {
        var data = Path.Combine(_data, "orphan");
        var parentData = Path.Combine(_data, "parent");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(parentData);
        using var parent = StartSaver(parentData, Environment.ProcessId);
        parent.ErrorDataReceived += (_, _) => { };
        parent.BeginErrorReadLine();
        parent.OutputDataReceived += (_, _) => { };
        parent.BeginOutputReadLine();
        using var p = StartSaver(data, parent.Id);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var first = p.StandardOutput.ReadLine();
        try { parent.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        parent.WaitForExit();
        _ = Task.Run(() => p.StandardOutput.ReadToEnd());
        var stopped = p.WaitForExit(60_000);
        if (!stopped) p.Kill(entireProcessTree: true);
        Assert.StartsWith("saved ", first ?? "");
        Assert.True(stopped, "the saver went on saving with its parent gone");
    }

    /// <summary>The saver on a data folder, stopping by itself once the process given is gone.</summary>
    private static Process StartSaver(string data, int parent)
    {
        var tools = Path.Combine(AppContext.BaseDirectory, "Meadowglass.Tools.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { tools, "profile-stress", "--data", data, "--parent", parent.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Starts the saver, kills it a few milliseconds after its first save, and returns the last save it reported.</summary>
    private static (int Last, bool SawSave) RunAndKill(string data, int delayMs)
    {
        using var p = StartSaver(data, Environment.ProcessId);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var last = -1;
        var first = p.StandardOutput.ReadLine();
        if (first != null && first.StartsWith("saved ", StringComparison.Ordinal))
        {
            last = ParseSave(first);
            Thread.Sleep(delayMs);
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (line.StartsWith("saved ", StringComparison.Ordinal)) last = ParseSave(line);
        return (last, last >= 0);
    }

    private static int ParseSave(string line) => int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);

    // Every save writes one level result that follows from its coin count, so the whole set is known.
    private static void AssertLevelResultsOfSave(User user, int coins)
    {
        var expected = new Dictionary<string, string>();
        for (var c = 51; c <= coins; c++)
        {
            var (key, value) = ProfileStressCommand.WriteOfSave(c);
            expected[key] = value;
        }
        var results = user.m_flags.Where(f => f.Key.StartsWith("lr_", StringComparison.Ordinal))
            .ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(expected.OrderBy(e => e.Key), results.OrderBy(e => e.Key));
    }
}
