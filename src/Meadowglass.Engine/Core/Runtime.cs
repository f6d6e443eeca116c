using System.Reflection;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.Storage;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder of the game's resources (templates, scenes, data, sprites, sounds).</summary>
    public required string ResourceRoot { get; init; }
    /// <summary>The player's data folder; created when missing.</summary>
    public required string DataPath { get; init; }
    public int Seed { get; init; } = 1;
    public string AppIdentifier { get; init; } = "com.kestrelworks.meadowglass";
    public string SystemLanguage { get; init; } = "English";
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Assemblies whose component classes templates may name (the engine's own is always in).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();
    /// <summary>
    /// Writes the data folder's files off the game's thread (<see cref="Runtime.Files"/>), so a frame
    /// does not wait for the disk; off, a save is on disk when it returns.
    /// </summary>
    public bool BackgroundFileWrites { get; init; }
    /// <summary>
    /// False for a data folder nothing needs after the process (a tool's or a test's temporary one): saves
    /// then never wait for the disk. The game's real folder keeps it on.
    /// </summary>
    public bool DurableFiles { get; init; } = true;
    /// <summary>
    /// Shares the resource folder's listing and the contents read from it with the process's other runtimes
    /// that ask the same; only for a folder that does not change while they run (a tool playing many games).
    /// </summary>
    public bool ShareResources { get; init; }
    /// <summary>Service stand-ins; null gives the local ones.</summary>
    public ServiceSet? Services { get; init; }
}

/// <summary>
/// One engine instance: scenes, clock, input, tweens, physics, resources, audio, stored preferences
/// and services. Game code reaches the current one through static entry points (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Tween"/>...). The thread that steps a runtime sees it as current.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? t_current;

    public static Runtime Current =>
        t_current ?? throw new InvalidOperationException("No engine runtime is current on this thread.");

    public static Runtime? CurrentOrNull => t_current;

    private long _objectIds;
    private long _componentSequence;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        MakeCurrent();
        LogSink = new LogSink();
        var dataProblem = CreateDataFolder(options.DataPath);
        Clock = new FrameClock();
        Input = new InputState();
        Screen = new ScreenState();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        App = new AppInfo
        {
            Identifier = options.AppIdentifier,
            SystemLanguage = options.SystemLanguage,
            DataPath = options.DataPath,
        };
        Random = new RandomSource(options.Seed);
        EffectsRandom = new RandomSource(unchecked(options.Seed * 7919 + 17));
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this, options.ResourceRoot, options.ComponentAssemblies, options.ShareResources);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiEventSystem(this);
        DrawList = new DrawListBuilder(this);
        Audio = new AudioSystem(this);
        Files = new FileWriter(options.BackgroundFileWrites, options.DurableFiles);
        Prefs = new PreferenceStore(Path.Combine(options.DataPath, "prefs.json"), () => Clock.UnscaledTime, dataProblem, Files);
        Services = options.Services ?? ServiceSet.CreateLocal(options.DataPath, LocalStoreSettings(), writer: Files);
        App.QuitAsked += Files.Flush;
        ConfigureSortingLayers();
    }

    private ServiceSettings LocalStoreSettings() => new()
    {
        Catalogue = Resources.Exists(StoreCatalogue.ResourcePath)
            ? StoreCatalogue.Parse(Resources.LoadText(StoreCatalogue.ResourcePath))
            : new Dictionary<string, CatalogueEntry>(),
    };

    /// <summary>Makes the data folder; a folder that cannot be made leaves the run without saving, never without a game.</summary>
    private static string? CreateDataFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = $"The data folder {path} cannot be created ({e.Message})";
            Log.Error(why + "; the game plays on without saving.");
            return why;
        }
    }

    /// <summary>The game's sorting layers, one name a line in "sorting_layers", first drawn first.</summary>
    private void ConfigureSortingLayers()
    {
        if (!Resources.Exists(SortingLayersResource)) return;
        var text = Resources.LoadText(SortingLayersResource);
        if (text == null) return;
        DrawList.SortingLayers.Configure(text.Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#')));
    }

    public const string SortingLayersResource = "sorting_layers";

    public RuntimeOptions Options { get; }
    public LogSink LogSink { get; }
    public FrameClock Clock { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public AppInfo App { get; }
    public RandomSource Random { get; }
    /// <summary>
    /// Randomness of visual effects, seeded from the same seed but kept apart so that an effect on
    /// screen never changes what the game draws next.
    /// </summary>
    public RandomSource EffectsRandom { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiEventSystem Ui { get; }
    public DrawListBuilder DrawList { get; }
    public AudioSystem Audio { get; }
    public PreferenceStore Prefs { get; }
    /// <summary>The writer of the data folder's files; flush it before reading them back.</summary>
    public FileWriter Files { get; }
    public ServiceSet Services { get; }

    /// <summary>When set (the default), a component hook that throws is logged and the frame goes on.</summary>
    public bool CatchComponentExceptions { get; set; } = true;

    /// <summary>
    /// When set, a trigger that no transition of its animator uses throws instead of being warned
    /// about: tests turn it on so a template that cannot answer what the code fires fails at once.
    /// </summary>
    public bool RefuseUnknownTriggers { get; set; }

    /// <summary>Counts changes of the tree's shape or order, so caches can tell when to rebuild.</summary>
    public long HierarchyVersion { get; private set; }
    /// <summary>Counts transform, size and appearance changes.</summary>
    public long VisualVersion { get; private set; }
    /// <summary>
    /// Counts the changes that can change which elements the draw list holds or their order (the tree,
    /// active and enabled flags, sorting, canvas groups); moves and looks alone leave it.
    /// </summary>
    internal long StructureVersion { get; private set; }
    /// <summary>Counts changes of how elements look (colour, text, sprite, size, particles), moves aside.</summary>
    internal long AppearanceVersion { get; private set; }
    /// <summary>Counts what <see cref="VisualVersion"/> counts but changes of looks alone: moves, the tree, flags, sizes of what is drawn aside.</summary>
    internal long ShapeVersion => VisualVersion - AppearanceVersion;

    /// <summary>Counts changes of the canvas groups' interactable flags (the rest of what they answer counts in the structure).</summary>
    internal long InteractionVersion { get; private set; }

    internal void MarkInteractionChanged() => InteractionVersion++;
    internal void MarkHierarchyChanged() { HierarchyVersion++; StructureVersion++; VisualVersion++; }
    internal void MarkTransformChanged() => VisualVersion++;
    /// <summary>
    /// Something an element draws changed, but not whether or where in the order it is drawn. The
    /// count it returns stamps what changed, so the draw list redoes only the elements stamped since.
    /// </summary>
    internal long MarkAppearanceChanged() { VisualVersion++; return ++AppearanceVersion; }
    /// <summary>Components call this when something they draw changes.</summary>
    public void MarkVisualChanged() { StructureVersion++; VisualVersion++; }

    internal long NextObjectId() => Interlocked.Increment(ref _objectIds);
    internal long NextComponentSequence() => ++_componentSequence;

    /// <summary>Makes this runtime the one that the static entry points reach on this thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Leaves this thread without a current runtime, when this one is current.</summary>
    public void ReleaseCurrent()
    {
        if (t_current == this) t_current = null;
    }

    /// <summary>
    /// The state of the code that plays on this runtime, one per runtime, so that runtimes side by side
    /// (tests, tools) never share it. The engine never reads it; the game fills it on first use.
    /// </summary>
    public object? AppState { get; set; }

    /// <summary>
    /// One frame: input, starts, physics-step hooks, UI events, frame steps, tweens and delayed calls,
    /// late steps, the physics sync, destruction, a pending scene load, the stored preferences; the draw
    /// list follows when read.
    /// </summary>
    public void Step(float dt)
    {
        MakeCurrent();
        Clock.Advance(dt);
        Input.BeginFrame(this);
        Services.Pump(CatchComponentExceptions);
        Scenes.RunStarts();
        Scenes.RunFixedUpdate();
        Ui.Process();
        Scenes.RunUpdate();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Scenes.RunLateUpdate();
        Physics.Sync();
        Audio.Update(Clock.UnscaledDeltaTime);
        Scenes.ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
        Prefs.FlushIfDirty();
        // Away, the app may be ended without a word: what it saved is on disk before the frame ends.
        if (Input.Paused || !Input.HasFocus) Files.Flush();
        else Files.DeliverResults();
        DrawList.FrameEnded();
    }
}
