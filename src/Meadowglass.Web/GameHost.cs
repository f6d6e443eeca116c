using System.Collections.Concurrent;
using System.Reflection;
using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Web;

/// <summary>
/// The one game runtime of the web player, stepped in real time on its own thread. Everything that
/// touches the game runs on that thread: other threads post work here, a page's input included.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostSettings _settings;
    private readonly IFrameClock _clock;
    private readonly ConcurrentQueue<Action<Runtime>> _work = new();
    // A game that does not run (no page, or a hidden one) waits for work instead of ticking through empty frames.
    private readonly ManualResetEventSlim _workCame = new();
    private bool _resting;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<Runtime> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly FrameEncoder _encoder;
    private readonly RateLimiter _frameLimit;
    // Frames a second are the browser's and the network's measure: real time, however fast the game's clock runs.
    private readonly System.Diagnostics.Stopwatch _realTime = System.Diagnostics.Stopwatch.StartNew();
    private readonly ServiceFaces _faces = new();
    private readonly LogBudget _outsideLog = new(LogBudget.DefaultPerCause, windowSeconds: 60);
    // Game thread only.
    private readonly List<(Func<bool> Condition, TaskCompletionSource<bool> Done)> _watches = new();
    private Thread? _thread;
    private SteppingLoop? _loop;
    private volatile PlayerConnection? _connection;
    /// <summary>A page connected once: the application has started. Before that the game does not run.</summary>
    private bool _appStarted;
    private bool _ended;

    /// <summary>Most frames waiting to go out to a slow browser before the host stops encoding new ones.</summary>
    public const int MaxQueuedFrames = 8;

    public GameHost(HostSettings settings, IFrameClock? clock = null)
    {
        _settings = settings;
        _clock = clock ?? new SystemFrameClock();
        // A page carries motions on in real time: a clock that runs faster than it leaves them out.
        _encoder = new FrameEncoder { Motion = _clock.IsRealTime };
        _frameLimit = new RateLimiter(settings.MaxFramesPerSecond);
        Made?.Invoke(this);
    }

    /// <summary>Tools: told of each game host as it is made, in a host process a bench starts to set the stage it measures.</summary>
    internal static event Action<GameHost>? Made;

    public HostSettings Settings => _settings;

    /// <summary>How long a stop waits for the game's last frame and its last file writes.</summary>
    public static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(30);

    /// <summary>The sprite and sound files the page may fetch; set once the game started.</summary>
    public ResourceFiles? Files { get; private set; }

    /// <summary>Tests: what to set on the game thread before the first scene loads.</summary>
    internal Action<Runtime>? BeforeFirstScene { get; set; }

    /// <summary>Tests: what to stream instead of the runtime's draw list (read on the game thread).</summary>
    internal Func<Runtime, IReadOnlyList<Meadowglass.Engine.Rendering.DrawItem>>? DrawSource { get; set; }
    public bool EchoLogToConsole { get; init; }

    /// <summary>Page connections whose sockets are still served, the playing one and any being cut.</summary>
    public int OpenConnections => Volatile.Read(ref _openConnections);
    private int _openConnections;
    internal void ConnectionOpened() => Interlocked.Increment(ref _openConnections);
    internal void ConnectionEnded() => Interlocked.Decrement(ref _openConnections);

    /// <summary>Frames waiting to go out to the page that plays (tests: a page that stops reading).</summary>
    internal int PlayingQueuedFrames => _connection?.QueuedFrames ?? 0;

    /// <summary>The number of the last frame sent, as the page's decoder names it; read it on the game thread.</summary>
    public uint LastFrameNumber => _encoder.FrameNumber;

    /// <summary>
    /// The game frame the page was last brought up to: its frame then was sent, or the page already drew it
    /// (unchanged, or carried on by the motions sent before); read it on the game thread. Frames go out at a limited rate, so what the page shows
    /// can be a few frames behind the game.
    /// </summary>
    public int LastEncodedGameFrame { get; private set; } = -1;

    // Game thread only.
    private bool _frameWanted;
    // When the page last sent anything but the tilt sensor's stream, on the host's clock.
    private double _lastInput;
    // The connection a wake that runs ahead gathers its messages for, and how far the game's wall clock was moved on
    // for the frames ahead of the wake's (each sees its own frame's time).
    private PlayerConnection? _burstTo;
    private TimeSpan _clockAhead;
    private bool _stepped;
    // The draw list's content version at the last frame encoded (-1: none, or a test's own draw source).
    private long _encodedContent = -1;

    /// <summary>
    /// Tests: the next frame stepped goes out to the page whatever the frame rate allows (a road about to look at
    /// the page need not wait for the next slot); call it on the game thread.
    /// </summary>
    internal void SendNextFrame() => _frameWanted = true;

    /// <summary>Frames encoded and handed to a connection since start.</summary>
    public long FramesSent => Interlocked.Read(ref _framesSent);
    private long _framesSent;

    /// <summary>
    /// Creates the runtime on the game thread and loads the first scene; the game itself starts with the
    /// first page. Fails when the game cannot be created at all.
    /// </summary>
    public Task Start()
    {
        if (_thread != null) return _ready.Task;
        _thread = new Thread(Run) { Name = "Meadowglass game", IsBackground = true };
        _thread.Start();
        return _ready.Task;
    }

    /// <summary>Tests: work waits for the game thread (a page's message has come in).</summary>
    internal bool HasWork => !_work.IsEmpty;

    /// <summary>Runs <paramref name="work"/> on the game thread before the next frame.</summary>
    public void Post(Action<Runtime> work)
    {
        _work.Enqueue(work);
        _workCame.Set();
    }

    public Task<T> InvokeAsync<T>(Func<Runtime, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(rt =>
        {
            try { done.SetResult(work(rt)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>
    /// Tests: true once <paramref name="condition"/> holds, looked at on the game thread after every frame, so a
    /// state that lasts one frame is seen however slowly the caller's thread runs; false when it did not hold by the
    /// time <paramref name="deadline"/> ended.
    /// </summary>
    internal async Task<bool> UntilAsync(Func<bool> condition, Task deadline)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(_ =>
        {
            if (!Look(condition, done)) _watches.Add((condition, done));
        });
        if (await Task.WhenAny(done.Task, deadline) != done.Task)
            // The game thread drops the watch at its next look.
            done.TrySetResult(false);
        return await done.Task;
    }

    /// <summary>Whether the watch has ended: its condition held or threw, or its caller stopped waiting.</summary>
    private static bool Look(Func<bool> condition, TaskCompletionSource<bool> done)
    {
        if (done.Task.IsCompleted) return true;
        try
        {
            if (!condition()) return false;
            done.TrySetResult(true);
        }
        catch (Exception e)
        {
            done.TrySetException(e);
        }
        return true;
    }

    private void LookAtWatches()
    {
        if (_watches.Count > 0) _watches.RemoveAll(w => Look(w.Condition, w.Done));
    }

    /// <summary>
    /// A log line about something from outside (a browser, a request), written on the game thread with its
    /// control characters escaped and its length bounded, so no sender can forge or flood lines.
    /// </summary>
    public void LogFromOutside(LogLevel level, string message)
    {
        var line = LogText.Clean(message, LogText.MaxLine);
        Post(_ => Log.Write(level, line));
    }

    /// <summary>
    /// Warnings about what senders outside the game did (refused requests, dropped browser messages): a few
    /// per cause and minute for the whole host, however many connections they come over.
    /// </summary>
    internal void WarnCapped(string cause, string message)
    {
        switch (_outsideLog.Take(cause, _clock.NowSeconds))
        {
            case LogBudget.Verdict.Log: LogFromOutside(LogLevel.Warning, message); break;
            case LogBudget.Verdict.LogLast:
                LogFromOutside(LogLevel.Warning, message);
                LogFromOutside(LogLevel.Warning, $"Further warnings of this kind ({cause}) are not logged for a minute.");
                break;
        }
    }

    /// <summary>The game has quit; pages are told so and the host goes on serving.</summary>
    public bool Ended => Volatile.Read(ref _ended);

    public const string EndedReason = "The game has ended. Restart the web player to play again.";

    /// <summary>Makes <paramref name="connection"/> the one that plays; the one before is closed at once.</summary>
    internal void Attach(PlayerConnection connection)
    {
        Post(rt =>
        {
            if (_ended)
            {
                connection.Close(EndedReason);
                return;
            }
            var old = _connection;
            _connection = connection;
            old?.Close("The game continues in another tab.");
            _encoder.Reset();
            _lastInput = _clock.NowSeconds;
            _appStarted = true;
            rt.Input.SetFocus(true);
            rt.Input.SetPause(false);
            _faces.SendAll(rt, connection);
            Log.Info(old == null ? "A browser connected." : "Another browser tab took over the game.");
        });
    }

    internal void Detach(PlayerConnection connection)
    {
        Post(rt =>
        {
            if (_connection != connection) return;
            _connection = null;
            // Nobody is watching: the game behaves as a phone app sent to the background, and stops running
            // once the engine has told it so.
            rt.Input.SetFocus(false);
            rt.Input.SetPause(true);
            Log.Info("The browser disconnected.");
        });
    }

    /// <summary>Input from a page; only the connection that plays is heard, in the order its messages came.</summary>
    internal void Receive(PlayerConnection from, ClientMessage m)
    {
        Post(rt =>
        {
            if (_connection != from) return;
            // A page at rest on a phone still streams its tilt: that alone does not end the rest.
            if (m.Kind != ClientMessageKind.Gravity) _lastInput = _clock.NowSeconds;
            var input = rt.Input;
            switch (m.Kind)
            {
                case ClientMessageKind.PointerDown: input.PointerPressed(m.Position); break;
                case ClientMessageKind.PointerUp: input.PointerReleased(m.Position); break;
                case ClientMessageKind.PointerMove: input.PointerMoved(m.Position); break;
                case ClientMessageKind.Back: input.BackKey(); break;
                case ClientMessageKind.Focus: input.SetFocus(m.Flag); break;
                case ClientMessageKind.Pause: input.SetPause(m.Flag); break;
                case ClientMessageKind.Gravity: input.SetGravity(m.Vector); break;
                case ClientMessageKind.Resync: _encoder.Reset(); break;
                default: _faces.Reply(rt, m, from); break;
            }
        });
    }

    /// <summary>
    /// The game runs once a page has started it, and not while it is paused (no page, or a hidden one),
    /// except for the frame that hands it a waiting focus or pause change.
    /// </summary>
    private bool ShouldStep(Runtime rt) => _appStarted && !_ended && (!rt.Input.Paused || rt.Input.HasQueuedFocusOrPause);

    private void Run()
    {
        Runtime rt;
        try
        {
            rt = CreateRuntime();
        }
        catch (Exception e)
        {
            _ready.SetException(e);
            return;
        }
        _ready.SetResult(rt);
        var loop = _loop = new SteppingLoop(_clock, () => rt.Clock.TargetFrameRate, dt => Frame(rt, dt), RunAhead);
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                loop.RunOnce();
                EndBurst(rt);
                if (!_resting) continue;
                _workCame.Reset();
                if (_work.IsEmpty) _workCame.Wait(_stop.Token);
                // The frame after the rest steps one frame's time, not the rest's.
                loop.Restart();
                // The page's count of display frames went on through the rest; a key frame counts again from here.
                _encoder.Reset();
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        finally
        {
            rt.MakeCurrent();
            rt.Prefs.Save();
            rt.Files.Dispose();
        }
    }

    private Runtime CreateRuntime()
    {
        var assemblies = new List<Assembly>();
        try
        {
            assemblies.Add(Assembly.Load(new AssemblyName("Meadowglass.Game")));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Console.Error.WriteLine($"The game assembly could not be loaded: {e.Message}");
        }
        var rt = new Runtime(new RuntimeOptions
        {
            ResourceRoot = _settings.ResourceRoot,
            DataPath = _settings.DataPath,
            Seed = _settings.Seed,
            AppIdentifier = _settings.AppIdentifier,
            SystemLanguage = _settings.SystemLanguage,
            ComponentAssemblies = assemblies,
            BackgroundFileWrites = true,
        });
        // The new runtime is current on this thread, so what is set here is its own game's state.
        // The game reads the switch when it starts.
        Meadowglass.Game.DeveloperSwitch.HostSwitchedOn = _settings.DeveloperBuild;
        rt.LogSink.EchoToConsole = EchoLogToConsole;
        rt.App.DeviceModel = "Browser";
        rt.Screen.ApplyResolutionAtOnce = false;
        rt.App.QuitAsked += () =>
        {
            // Runs on the game thread, inside the frame of the press.
            _ended = true;
            _connection?.Close(EndedReason);
            _connection = null;
            Log.Info("The game has ended; the web player keeps running until the host stops.");
        };
        _faces.Hook(rt);
        Files = new ResourceFiles(rt.Resources);
        BeforeFirstScene?.Invoke(rt);
        if (!rt.Scenes.LoadImmediately(_settings.FirstScene))
            Log.Error($"The first scene '{_settings.FirstScene}' is missing under {_settings.ResourceRoot}; the screen stays empty.");
        return rt;
    }

    /// <summary>
    /// Whether the wake's messages wait to go out together, so that its frames may run ahead: the page has sent nothing
    /// for a while, and it shows frames in real time (a faster clock's frames are not a display frame apart).
    /// </summary>
    private bool AtRest() =>
        _settings.BurstFrames > 1 && _clock.IsRealTime && _connection != null && !_ended
        && _clock.NowSeconds - _lastInput >= _settings.BurstAfterMs / 1000.0;

    /// <summary>After a frame of a wake at rest: the next is stepped at once while nothing came in and the page keeps up.</summary>
    private bool RunAhead(int ahead) =>
        _burstTo != null && ahead < _settings.BurstFrames && _connection == _burstTo && _work.IsEmpty && _stepped && !_frameWanted
        && _burstTo.QueuedFrames <= MaxQueuedFrames;

    /// <summary>Now in real seconds: the clock's own when it keeps real time (a frame ahead counts from its place on the grid).</summary>
    private double RealSeconds() => _clock.IsRealTime ? _clock.NowSeconds : _realTime.Elapsed.TotalSeconds;

    private void EndBurst(Runtime rt)
    {
        if (_clockAhead != TimeSpan.Zero && rt.Services.Clock is LocalSecureClock wall) wall.Advance(-_clockAhead);
        _clockAhead = TimeSpan.Zero;
        _burstTo?.EndBurst();
        _burstTo = null;
    }

    private void Frame(Runtime rt, float dt)
    {
        var ahead = _loop!.Ahead;
        if (ahead == 0)
        {
            while (_work.TryDequeue(out var work))
            {
                try { work(rt); }
                catch (Exception e) { Log.Error($"Host work failed: {e}"); }
            }
            _burstTo = AtRest() ? _connection : null;
            _burstTo?.BeginBurst();
        }
        else
        {
            _burstTo!.BurstFrame(_loop.AheadSlots);
            // The game's wall clock reads this frame's own time, as it would have when stepped in a wake of its own.
            if (rt.Services.Clock is LocalSecureClock wall)
            {
                var at = TimeSpan.FromSeconds(_loop.AheadSeconds);
                wall.Advance(at - _clockAhead);
                _clockAhead = at;
            }
        }
        var step = _stepped = ShouldStep(rt);
        if (step) rt.Step(dt);
        LookAtWatches();
        // Only work from outside can start the game again; a watch is looked at every frame whatever it waits for.
        _resting = !step && _watches.Count == 0;
        if (!step) return;
        var c = _connection;
        if (c == null) return;
        _faces.AfterStep(rt, c);
        if (c.QueuedFrames > MaxQueuedFrames || (!_frameWanted && !_frameLimit.TryTake(RealSeconds() + _loop.AheadSeconds))) return;
        _frameWanted = false;
        var view = EngineSeams.View(rt);
        var slot = (uint)_loop.Slot;
        // A still screen's list is the one encoded before: the page draws it already, and its items need no look.
        var content = DrawSource == null ? EngineSeams.ContentVersion(rt) : -1;
        var encoded = content >= 0 && content == _encodedContent && _encoder.SkipUnchanged(view, slot)
            ? false
            : _encoder.Encode(DrawSource?.Invoke(rt) ?? EngineSeams.DrawItems(rt), view, slot);
        _encodedContent = content;
        LastEncodedGameFrame = Time.FrameCount;
        if (encoded)
        {
            c.SendFrame(_encoder.Message.ToArray());
            Interlocked.Increment(ref _framesSent);
        }
    }

    /// <summary>Stops the game after its frame and waits for it to save; safe to call more than once.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        if (_thread == null || _thread == Thread.CurrentThread) return;
        if (!_thread.Join(StopPatience))
            Console.Error.WriteLine($"The game thread did not stop within {StopPatience.TotalSeconds:0} s; it ends with the process.");
    }
}
