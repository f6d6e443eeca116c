using System.Diagnostics;
using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Game;

namespace Meadowglass.Tools;

/// <summary>
/// `profile-stress --data DIR` (hidden): loads the profile of a data folder and then saves it in a loop,
/// one coin and one level result more each time, printing "saved N" after each save is flushed. A test
/// kills it at random moments and checks that the next load finds the last save or the one before.
/// With `--parent PID` it stops once that process is gone: a test host killed mid-run (an aborted run, a
/// mutation run's time-out) would otherwise leave it saving for ever. The parent is known by its start time
/// too, since a busy machine soon hands a freed process id to another process.
/// </summary>
public static class ProfileStressCommand
{
    public static int Execute(Args args, TextWriter output)
    {
        var data = args.Get("data") ?? throw new UsageException("profile-stress wants --data DIR.");
        var limit = args.GetInt("saves", int.MaxValue);
        var parent = args.GetInt("parent", 0);
        var parentStart = parent > 0 ? StartTimeOf(parent) : null;
        var sinceCheck = Stopwatch.StartNew();
        // Through the game's background writer: a save counts once it is flushed.
        var runtime = new Runtime(new RuntimeOptions { ResourceRoot = data, DataPath = data, BackgroundFileWrites = true });
        var app = new SceneObject("GameApp").AddComponent<GameApp>();
        Globals.gGameApp = app;
        var user = app.m_user;
        user.Load();
        for (var i = 0; i < limit; i++)
        {
            if (parent > 0 && (i == 0 || sinceCheck.ElapsedMilliseconds >= 100))
            {
                if (parentStart == null || StartTimeOf(parent) != parentStart) break;
                sinceCheck.Restart();
            }
            user.AddCoins(1);
            var (key, value) = WriteOfSave(user.m_coins);
            user.SetFlag(key, value);
            user.Save(false);
            runtime.Files.Flush();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {user.m_coins}"));
            output.Flush();
        }
        GC.KeepAlive(runtime);
        return 0;
    }

    /// <summary>When the process of that id started, or none once it is gone.</summary>
    private static DateTime? StartTimeOf(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited ? null : p.StartTime;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The level result that the save with this coin count writes.</summary>
    public static (string Key, string Value) WriteOfSave(int coins) =>
        (User.LevelResultKey(1 + coins / 20 % Globals.gMapBacksCount, 1 + coins % 20),
            (coins % 3 + 1).ToString(CultureInfo.InvariantCulture));
}
