using System.Numerics;
using System.Reflection;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Engine.Hosting;

public sealed class HeadlessOptions
{
    public required string ResourceRoot { get; init; }
    /// <summary>The player's data folder; null makes a temporary one that is deleted on dispose.</summary>
    public string? DataPath { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Seconds per frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public string AppIdentifier { get; init; } = "com.kestrelworks.meadowglass";
    public string SystemLanguage { get; init; } = "English";
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();
    /// <summary>Let a throwing component hook fail the caller (tests) instead of being logged.</summary>
    public bool ThrowFromComponents { get; init; }
    /// <summary>Files are written off the game's thread, as the web player does; off, each is on disk when its save returns.</summary>
    public bool BackgroundFileWrites { get; init; }
    /// <summary>
    /// Reads the resource folder's listing and its template files once per process and shares them with every
    /// runtime that asks the same (a tool playing many games); the folder must not change meanwhile.
    /// </summary>
    public bool ShareResources { get; init; }
}

/// <summary>
/// Runs a runtime without a screen, with time advanced only by the caller: load a scene, step
/// frames or seconds at a fixed frame time, read the tree and the draw list. It is also the input
/// driver every test uses: tap an object where it is drawn, a world point or a screen point, press,
/// move, release and drag, press back. Screen points are pixels from the top left, y down, as a
/// browser canvas gives them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsData;

    public HeadlessHost(HeadlessOptions options)
    {
        Options = options;
        _ownsData = options.DataPath == null;
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "meadowglass-headless", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            ResourceRoot = options.ResourceRoot,
            DataPath = DataPath,
            Seed = options.Seed,
            AppIdentifier = options.AppIdentifier,
            SystemLanguage = options.SystemLanguage,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            ComponentAssemblies = options.ComponentAssemblies,
            BackgroundFileWrites = options.BackgroundFileWrites,
            // A folder of its own is deleted on dispose: its saves need not reach the disk.
            DurableFiles = !_ownsData,
            ShareResources = options.ShareResources,
        });
        Runtime.CatchComponentExceptions = !options.ThrowFromComponents;
        // A caller that wants faults to fail it wants a trigger no template answers to fail it too.
        Runtime.RefuseUnknownTriggers = options.ThrowFromComponents;
        // Headless, a requested resolution is in force at once.
        Runtime.Screen.ApplyResolutionAtOnce = true;
    }

    public HeadlessOptions Options { get; }
    public Runtime Runtime { get; }
    public string DataPath { get; }
    public float FrameTime => Options.FrameTime;

    public bool LoadScene(string name)
    {
        Runtime.MakeCurrent();
        return Runtime.Scenes.LoadImmediately(name);
    }

    public void StepFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Options.FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f);
        StepFrames(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Options.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Step(Options.FrameTime);
        }
        return condition();
    }

    // ---------------------------------------------------------------- input driver
    // Screen points are pixels from the top left, y down, as a browser canvas gives them; world
    // points are placed through the view the last frame was drawn with, as a finger would find them.

    private Vector2 ToScreen(float x, float y) => new(x, Runtime.Screen.Height - y);

    public void PointerDown(float x, float y) => Runtime.Input.PointerPressed(ToScreen(x, y));
    public void PointerMove(float x, float y) => Runtime.Input.PointerMoved(ToScreen(x, y));
    public void PointerUp(float x, float y) => Runtime.Input.PointerReleased(ToScreen(x, y));

    /// <summary>A press in one frame and the release in the next, at a screen point.</summary>
    public void TapScreen(float x, float y)
    {
        PointerDown(x, y);
        StepFrames(1);
        PointerUp(x, y);
        StepFrames(1);
    }

    /// <summary>A tap on a world point, seen through the main camera.</summary>
    public void TapWorld(Vector2 world)
    {
        var p = ScreenPointOf(world);
        TapScreen(p.X, p.Y);
    }

    /// <summary>A tap on the middle of an object where the last frame drew it.</summary>
    public void Tap(SceneObject obj) => TapWorld(DrawnCentre(obj));

    /// <summary>A press on an object where it is drawn, held until <see cref="Release"/> or a move.</summary>
    public void Press(SceneObject obj) => PressWorld(DrawnCentre(obj));

    /// <summary>A press on a world point and one frame for it to be seen.</summary>
    public void PressWorld(Vector2 world)
    {
        var p = ScreenPointOf(world);
        PointerDown(p.X, p.Y);
        StepFrames(1);
    }

    /// <summary>Moves the pointer to a world point, seen on the next frame.</summary>
    public void PointerMoveWorld(Vector2 world)
    {
        var p = ScreenPointOf(world);
        PointerMove(p.X, p.Y);
    }

    /// <summary>Moves the pointer to a world point and steps one frame.</summary>
    public void MoveTo(Vector2 world)
    {
        PointerMoveWorld(world);
        StepFrames(1);
    }

    /// <summary>Lets the held pointer go at a world point and steps one frame.</summary>
    public void Release(Vector2 world)
    {
        var p = ScreenPointOf(world);
        PointerUp(p.X, p.Y);
        StepFrames(1);
    }

    /// <summary>A press on a world point, a move in even steps of one frame each, and the release at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PressWorld(from);
        for (var i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, (float)i / frames));
        Release(to);
    }

    /// <summary>The back key (Escape in the browser), then one frame for it to be seen.</summary>
    public void PressBack()
    {
        BackKey();
        StepFrames(1);
    }

    /// <summary>The back key, seen on the next frame.</summary>
    public void BackKey() => Runtime.Input.BackKey();

    /// <summary>
    /// Where a tap on an object lands, in world units (see <see cref="DrawListBuilder.TapPoint"/>).
    /// Throws when nothing of it is drawn or tappable, so a test never taps a hidden object.
    /// </summary>
    public Vector2 DrawnCentre(SceneObject obj) =>
        Runtime.DrawList.TapPoint(obj) ?? throw new InvalidOperationException($"'{obj.Name}' is not drawn and has no enabled collider to tap.");

    /// <summary>The screen point (top left, y down) where the last frame showed a world point.</summary>
    private Vector2 ScreenPointOf(Vector2 world)
    {
        // The view alone: a tap on a world point has no use for the rest of the list.
        var drawn = Runtime.DrawList.ViewUnbuilt;
        var view = drawn.ScreenHeight > 0 ? drawn : Runtime.DrawList.CurrentView();
        var s = view.WorldToScreen(world);
        return new Vector2(s.X, view.ScreenHeight - s.Y);
    }

    public void SetFocus(bool hasFocus) => Runtime.Input.SetFocus(hasFocus);
    /// <summary>The device's tilt as its gravity sensor sees it (0, 0, -1 lying flat), seen on the next frame.</summary>
    public void Tilt(Vector3 gravity) => Runtime.Input.SetGravity(gravity);
    public void SetPause(bool paused) => Runtime.Input.SetPause(paused);

    public SceneObject? Find(string name)
    {
        Runtime.MakeCurrent();
        return Runtime.Scenes.FindByName(name);
    }

    public void Dispose()
    {
        Runtime.Files.Dispose();
        // Whatever this thread does next does not reach an ended game.
        Runtime.ReleaseCurrent();
        if (!_ownsData) return;
        try { Directory.Delete(DataPath, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
