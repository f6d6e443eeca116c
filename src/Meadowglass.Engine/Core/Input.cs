using System.Numerics;

namespace Meadowglass.Engine;

/// <summary>
/// Input of the current frame. Positions are screen pixels, origin at the bottom left, y up.
/// Hosts feed events between frames; the runtime latches them at the start of each frame.
/// </summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    /// <summary>The primary pointer went down during this frame.</summary>
    public static bool PointerDown => S.PointerDown;
    /// <summary>The primary pointer is held (it went down and has not come up).</summary>
    public static bool PointerHeld => S.PointerHeld;
    /// <summary>The primary pointer came up during this frame.</summary>
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>The back key (escape) was pressed during this frame.</summary>
    public static bool BackKeyDown => S.BackKeyDown;
    public static bool GyroEnabled { get => S.GyroEnabled; set => S.GyroEnabled = value; }
    /// <summary>Gravity seen by the device, each axis about -1..1 (0,0,-1 lying flat).</summary>
    public static Vector3 GyroGravity => S.Gravity;
}

public sealed class InputState
{
    private enum Kind { Down, Move, Up, Back, Focus, Pause, Gravity }
    private readonly record struct Event(Kind Kind, Vector2 Position, bool Flag, Vector3 Vector);

    private readonly object _gate = new();
    private readonly List<Event> _queue = new();
    private readonly List<Event> _frame = new();

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool BackKeyDown { get; private set; }
    public bool GyroEnabled { get; set; }
    public Vector3 Gravity { get; private set; } = new(0, 0, -1);
    public bool HasFocus { get; private set; } = true;
    public bool Paused { get; private set; }

    // Host side: thread-safe.
    public void PointerPressed(Vector2 screenPos) => Enqueue(new Event(Kind.Down, screenPos, false, default));
    public void PointerMoved(Vector2 screenPos) => Enqueue(new Event(Kind.Move, screenPos, false, default));
    public void PointerReleased(Vector2 screenPos) => Enqueue(new Event(Kind.Up, screenPos, false, default));
    public void BackKey() => Enqueue(new Event(Kind.Back, default, false, default));
    public void SetFocus(bool hasFocus) => Enqueue(new Event(Kind.Focus, default, hasFocus, default));
    public void SetPause(bool paused) => Enqueue(new Event(Kind.Pause, default, paused, default));
    public void SetGravity(Vector3 g) => Enqueue(new Event(Kind.Gravity, default, false, g));

    /// <summary>A focus or pause change waits for the next frame: a host that stops stepping a paused game steps once to deliver it.</summary>
    public bool HasQueuedFocusOrPause
    {
        get { lock (_gate) return _queue.Exists(e => e.Kind is Kind.Focus or Kind.Pause); }
    }

    private void Enqueue(Event e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>Latches queued events into this frame's state; focus and pause changes go to the runtime.</summary>
    internal void BeginFrame(Runtime rt)
    {
        PointerDown = PointerUp = BackKeyDown = false;
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            _frame.AddRange(_queue);
            _queue.Clear();
        }
        var downThisFrame = false;
        foreach (var e in _frame)
        {
            switch (e.Kind)
            {
                case Kind.Down:
                    // A second press in the same frame waits for the next one, so its up is not lost.
                    if (downThisFrame && PointerUp) { Requeue(e); continue; }
                    PointerDown = true; PointerHeld = true; PointerPosition = e.Position; downThisFrame = true;
                    break;
                case Kind.Move:
                    PointerPosition = e.Position;
                    break;
                case Kind.Up:
                    if (!PointerHeld && !downThisFrame) { PointerPosition = e.Position; break; }
                    PointerUp = true; PointerHeld = false; PointerPosition = e.Position;
                    break;
                case Kind.Back:
                    BackKeyDown = true;
                    break;
                case Kind.Focus:
                    if (HasFocus != e.Flag) { HasFocus = e.Flag; rt.Scenes.DispatchFocus(e.Flag); }
                    break;
                case Kind.Pause:
                    if (Paused != e.Flag) { Paused = e.Flag; rt.Scenes.DispatchPause(e.Flag); }
                    break;
                case Kind.Gravity:
                    Gravity = e.Vector;
                    break;
            }
        }
        _frame.Clear();
    }

    private void Requeue(Event e)
    {
        lock (_gate) _queue.Insert(0, e);
    }
}
