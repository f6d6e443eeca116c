using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using Meadowglass.Game;
using Meadowglass.Web;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// The web player at rest, as a player leaves it: a host process of its own on the map of a player who
/// won the first level, a page's socket reading its frames. The figure is the host's processor time as a
/// share of one core, and the frames it sends a second.
/// </summary>
public sealed class HostIdleBench : IBenchmark
{
    /// <summary>The host at rest takes at most this share of one core.</summary>
    public const double MaxCoreShare = 0.01;

    public string Name => "host-idle";

    /// <summary>The built web player draws its first frame at most this long after its start.</summary>
    public const double MaxFirstFrameSeconds = 1.5;

    /// <summary>The seed of the hosts at rest.</summary>
    private const int StageSeed = 1;

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        var data = Path.Combine(Path.GetTempPath(), "mg-bench-host-" + Guid.NewGuid().ToString("N"));
        var fresh = Path.Combine(Path.GetTempPath(), "mg-bench-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var starts = new List<double>();
            for (var i = 0; i < Math.Max(3, (int)(5 * scale)); i++) starts.Add(FirstFrame(fresh + "-" + i.ToString(CultureInfo.InvariantCulture)));
            var first = BenchRunner.FromSamples("host start: the first frame", starts, 0,
                note: "the built host started from another folder, finding its resources itself, to its first frame on a socket; ms");
            ShapeProfile(resources, data).GetAwaiter().GetResult();
            var seconds = Math.Max(3.0, 10.0 * scale);
            var rows = new List<BenchResult> { first with { Goal = new BenchGoal(MaxMedianUs: MaxFirstFrameSeconds * 1000, Unit: "ms") } };
            foreach (var (name, stage) in Stages)
                if (MeasureHost(resources, data, seconds, name, stage) is { } row) rows.Add(row);
            return rows;
        }
        finally
        {
            foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), Path.GetFileName(fresh) + "*").Append(data))
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The rows: the map as the player left it, and the stages a host process sets itself (none for the map).</summary>
    private static readonly (string Name, string? Stage)[] Stages =
    [
        ("host at rest: the idle map", null),
        ("host at rest: a settled board", HostStage.Board),
        ("host at rest: a looping combo spiral", HostStage.Spiral),
    ];

    /// <summary>
    /// A host process of the built web player with the settings given, and the address it said it listens on; with a
    /// <paramref name="stage"/> the host sets it (<see cref="HostStage"/>), and <paramref name="heard"/> hears what it says after.
    /// </summary>
    private static (Process Host, string Address) StartHost(IEnumerable<string> args, string? stage = null, Action<string>? heard = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            // Any folder: the host finds the game's resources from its own.
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Meadowglass.Web.dll"));
        if (stage != null)
        {
            start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(HostStage).Assembly.Location;
            start.Environment[HostStage.Variable] = stage;
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        var host = Process.Start(start) ?? throw new InvalidOperationException("The web host did not start.");
        host.ErrorDataReceived += (_, _) => { };
        host.BeginErrorReadLine();
        string? address = null;
        while (address == null && host.StandardOutput.ReadLine() is { } line)
            if (line.Contains("running at ", StringComparison.Ordinal)) address = line.Split("running at ")[1].Split('/', 4) is var p ? $"{p[0]}//{p[2]}" : null;
        if (address == null)
        {
            Stop(host);
            throw new InvalidOperationException("The web host did not say where it listens.");
        }
        _ = Task.Run(async () =>
        {
            while (await host.StandardOutput.ReadLineAsync() is { } said) heard?.Invoke(said);
        });
        return (host, address);
    }

    /// <summary>The threads whose share the rows name, by the start of their name as the kernel keeps it.</summary>
    private static readonly (string Prefix, string Name)[] NamedThreads =
    [
        ("Meadowglass gam", "the game thread"),
        (".NET Tiered", CompilerThread),
    ];

    /// <summary>
    /// Each named thread's name and run time so far in nanoseconds, by thread id, from the kernel's account (none where
    /// it cannot be read). The runtime's compiler thread ends when idle and a new one starts: each is counted on its own.
    /// </summary>
    private static Dictionary<int, (string Name, long Ns)> ThreadTimes(int pid)
    {
        var times = new Dictionary<int, (string, long)>();
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                var comm = File.ReadAllText(Path.Combine(task, "comm"));
                if (NamedThreads.FirstOrDefault(t => comm.StartsWith(t.Prefix, StringComparison.Ordinal)) is not { Name: { } name }) continue;
                // schedstat: time on a processor (ns), time waiting for one, time slices.
                var ns = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
                times[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, ns);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return times;
    }

    /// <summary>Seconds of quiet the runtime's compiler must keep before the host counts as at rest, and the most waited for it.</summary>
    private const int CompilerQuietSeconds = 5, MaxCompilerWaitSeconds = 90;

    /// <summary>
    /// Waits until the runtime's compiler has been quiet for a few seconds (under 0.05 % of a core): the start's code
    /// reaching its last tier and the stage's first runs are the start's work, not the host's at rest. Returns the
    /// seconds waited and the compiler's share of a core meanwhile (0 and 0 where its threads cannot be read).
    /// </summary>
    private static (double Seconds, double Share) WaitForQuietCompiler(int pid)
    {
        var watch = Stopwatch.StartNew();
        var last = ThreadTimes(pid);
        if (last.Count == 0) return (0, 0);
        var quiet = 0;
        long spent = 0;
        while (quiet < CompilerQuietSeconds && watch.Elapsed.TotalSeconds < MaxCompilerWaitSeconds)
        {
            Thread.Sleep(1000);
            var now = ThreadTimes(pid);
            // Second by second: a compiler thread ends once idle, and its time goes with it.
            var second = CompilerNs(last, now);
            spent += second;
            quiet = second < 500_000 ? quiet + 1 : 0;
            last = now;
        }
        return (watch.Elapsed.TotalSeconds, spent / 1e7 / watch.Elapsed.TotalSeconds);
    }

    /// <summary>The compiler threads' run time between two readings, in nanoseconds (a thread started since counts whole).</summary>
    private static long CompilerNs(Dictionary<int, (string Name, long Ns)> before, Dictionary<int, (string Name, long Ns)> after) =>
        after.Where(t => t.Value.Name == CompilerThread).Sum(t => t.Value.Ns - (before.TryGetValue(t.Key, out var b) ? b.Ns : 0));

    private const string CompilerThread = "the runtime's compiler";

    /// <summary>"; the game thread 0.61 %, ..." for the named threads over the span, or nothing where they cannot be read.</summary>
    private static string ThreadShares(Dictionary<int, (string Name, long Ns)> before, Dictionary<int, (string Name, long Ns)> after, double seconds)
    {
        var spent = after.GroupBy(t => t.Value.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Sum(t => t.Value.Ns - (before.TryGetValue(t.Key, out var b) ? b.Ns : 0)), StringComparer.Ordinal);
        return string.Concat(NamedThreads.Select(t => t.Name).Where(spent.ContainsKey).Select((name, i) => string.Create(CultureInfo.InvariantCulture,
            $"{(i == 0 ? "; " : ", ")}{name} {spent[name] / 1e7 / seconds:0.00} %")));
    }

    private static void Stop(Process host)
    {
        try { host.Kill(true); } catch (InvalidOperationException) { }
        host.WaitForExit(5000);
        host.Dispose();
    }

    /// <summary>Milliseconds from the host's start to its first frame, as a page that connects at once sees it.</summary>
    private static double FirstFrame(string data)
    {
        var watch = Stopwatch.StartNew();
        var (host, address) = StartHost(["--Meadowglass:Port=0", $"--Meadowglass:DataPath={data}"]);
        try
        {
            using var socket = Connect(address).GetAwaiter().GetResult();
            var buffer = new byte[1 << 20];
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while (true)
            {
                var r = socket.ReceiveAsync(buffer, patience.Token).GetAwaiter().GetResult();
                if (r.MessageType == WebSocketMessageType.Binary) return watch.Elapsed.TotalMilliseconds;
            }
        }
        finally
        {
            Stop(host);
        }
    }

    private static Dictionary<string, string?> Settings(string resources, string data) => new()
    {
        ["Meadowglass:Port"] = "0",
        ["Meadowglass:DataPath"] = data,
        ["Meadowglass:ResourceRoot"] = resources,
    };

    // A first run in this process, started by a socket as a page starts it, leaves a player who won the first level.
    private static async Task ShapeProfile(string resources, string data)
    {
        var settings = Settings(resources, data);
        // The first run's requests are not the bench's to print.
        settings["Logging:LogLevel:Default"] = "Warning";
        var (app, game) = WebPlayer.Create([], settings);
        game.BeforeFirstScene = _ => Globals.gTutorialsOff = true;
        if (await WebPlayer.StartAsync(app, game) is { } failure) throw new InvalidOperationException(failure);
        try
        {
            using var socket = await Connect(WebPlayer.Address(app));
            for (var i = 0; i < 200 && !await game.InvokeAsync(_ => Globals.gGameApp?.m_user != null); i++) await Task.Delay(50);
            await game.InvokeAsync(_ =>
            {
                var user = Globals.gGameApp!.m_user;
                user.SetFlag("lr_1_1", "3");
                user.Save(false);
                return 0;
            });
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    private static async Task<ClientWebSocket> Connect(string address)
    {
        var ws = new ClientWebSocket();
        var uri = new UriBuilder(address) { Scheme = "ws", Path = "/ws" }.Uri;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        await ws.ConnectAsync(uri, cts.Token);
        return ws;
    }

    /// <summary>The host process at rest on the stage named; null, with a word on the error output, when it could not be set.</summary>
    private static BenchResult? MeasureHost(string resources, string data, double seconds, string name, string? stage)
    {
        var stood = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var settings = Settings(resources, data);
        // One deal each run: with a deal of the clock's seed the spiral's stage now and then found no combo of five in time.
        settings["Meadowglass:Seed"] = StageSeed.ToString(CultureInfo.InvariantCulture);
        var (host, address) = StartHost(settings.Select(kv => $"--{kv.Key}={kv.Value}"), stage, said =>
        {
            if (said.Contains(HostStage.ReadyLine, StringComparison.Ordinal)) stood.TrySetResult(true);
            else if (said.Contains(HostStage.FailedLine, StringComparison.Ordinal)) stood.TrySetResult(false);
        });
        try
        {
            using var socket = Connect(address).GetAwaiter().GetResult();
            long frames = 0, messages = 0;
            var reading = Task.Run(async () =>
            {
                var buffer = new byte[1 << 20];
                var length = 0;
                try
                {
                    while (socket.State == WebSocketState.Open)
                    {
                        var r = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                        length += r.Count;
                        if (!r.EndOfMessage) continue;
                        if (r.MessageType == WebSocketMessageType.Binary)
                        {
                            // A wake at rest sends its frames in one message: each frame counts.
                            var message = buffer.AsSpan(0, length);
                            Interlocked.Add(ref frames, BurstMessage.Is(message) ? BurstMessage.Read(message).Count(e => e.IsFrame) : 1);
                            Interlocked.Increment(ref messages);
                        }
                        length = 0;
                    }
                }
                catch (WebSocketException) { }
            });
            if (stage == null)
            {
                // The start, the fade to the map and its first animations.
                Thread.Sleep(TimeSpan.FromSeconds(6));
            }
            else
            {
                if (!stood.Task.Wait(TimeSpan.FromSeconds(90)) || !stood.Task.Result)
                {
                    Console.Error.WriteLine($"{name}: the host could not set its stage; the row is left out.");
                    return null;
                }
                // The last deal's fly-in and the spiral's first turns.
                Thread.Sleep(TimeSpan.FromSeconds(3));
            }
            var (quietAfter, compiling) = WaitForQuietCompiler(host.Id);
            var threads0 = ThreadTimes(host.Id);
            host.Refresh();
            var cpu0 = host.TotalProcessorTime;
            var frames0 = Interlocked.Read(ref frames);
            var messages0 = Interlocked.Read(ref messages);
            var wall = Stopwatch.StartNew();
            var samples = new List<double>();
            var last = cpu0;
            while (wall.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(1000);
                host.Refresh();
                var now = host.TotalProcessorTime;
                samples.Add((now - last).TotalMilliseconds / 10);
                last = now;
            }
            var share = (last - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
            var threads = ThreadShares(threads0, ThreadTimes(host.Id), wall.Elapsed.TotalSeconds);
            var rate = (Interlocked.Read(ref frames) - frames0) / wall.Elapsed.TotalSeconds;
            var messageRate = (Interlocked.Read(ref messages) - messages0) / wall.Elapsed.TotalSeconds;
            // The columns hold the share of a core in per cent: the whole span's, and the spread of its seconds.
            var result = BenchRunner.FromSamples(name, samples, 0,
                note: string.Create(CultureInfo.InvariantCulture, $"% of a core over {wall.Elapsed.TotalSeconds:0} s, the spread over its seconds; {rate:0} frames/s sent in {messageRate:0} messages/s{threads}; the compiler quiet {quietAfter:0} s after the stage (before it {compiling:0.00} %)"));
            return result with { MedianUs = share * 100, Goal = new BenchGoal(MaxMedianUs: MaxCoreShare * 100, Unit: "% of a core") };
        }
        finally
        {
            Stop(host);
        }
    }
}
