namespace Meadowglass.Engine.Services;

public enum HostPromptKind { Ad, Purchase, Share, Login }

/// <summary>
/// Something a player would see of a service (an ad playing, a purchase confirmation, a share
/// sheet) that waits for the host to answer. The host may answer from any thread; the service
/// hears the answer at the next pump.
/// </summary>
public sealed class HostPrompt
{
    private readonly Action<string> _onResolved;
    private readonly HostPrompts _board;
    private int _resolved;

    internal HostPrompt(HostPrompts board, long id, HostPromptKind kind, string title, string text,
        IReadOnlyList<string> choices, Action<string> onResolved)
    {
        _board = board;
        Id = id;
        Kind = kind;
        Title = title;
        Text = text;
        Choices = choices;
        _onResolved = onResolved;
    }

    public long Id { get; }
    public HostPromptKind Kind { get; }
    public string Title { get; }
    public string Text { get; }
    /// <summary>The answers the host may give, as names of the service's outcome.</summary>
    public IReadOnlyList<string> Choices { get; }
    public bool IsResolved => Volatile.Read(ref _resolved) != 0;

    /// <summary>Answers the prompt with one of <see cref="Choices"/> (case-insensitive). False when the
    /// choice is unknown or the prompt was already answered.</summary>
    public bool Resolve(string choice)
    {
        var match = Choices.FirstOrDefault(c => string.Equals(c, choice, StringComparison.OrdinalIgnoreCase));
        if (match is null)
        {
            Log.Warning($"Prompt {Id} ({Kind}) has no answer \"{choice}\"; expected one of {string.Join(", ", Choices)}.");
            return false;
        }
        if (Interlocked.Exchange(ref _resolved, 1) != 0) return false;
        _board.Close(this);
        _board.Queue.Post(() => _onResolved(match));
        return true;
    }

    public bool Resolve<TOutcome>(TOutcome outcome) where TOutcome : struct, Enum => Resolve(outcome.ToString());
}

/// <summary>The prompts of all local services that are waiting for the host.</summary>
public sealed class HostPrompts
{
    private readonly object _gate = new();
    private readonly List<HostPrompt> _open = new();
    private long _nextId;

    internal HostPrompts(CallbackQueue queue) { Queue = queue; }

    internal CallbackQueue Queue { get; }

    /// <summary>Raised on the thread that opened the prompt (the runtime's).</summary>
    public event Action<HostPrompt>? Opened;
    /// <summary>Raised on the thread that answered it.</summary>
    public event Action<HostPrompt>? Closed;

    public IReadOnlyList<HostPrompt> Open
    {
        get { lock (_gate) return _open.ToArray(); }
    }

    public HostPrompt? Find(long id)
    {
        lock (_gate) return _open.Find(p => p.Id == id);
    }

    /// <summary>Answers the open prompt with that id; false when there is none or the choice is unknown.</summary>
    public bool Resolve(long id, string choice) => Find(id)?.Resolve(choice) ?? false;

    internal HostPrompt Show<TOutcome>(HostPromptKind kind, string title, string text, Action<TOutcome> onResolved)
        where TOutcome : struct, Enum
    {
        var prompt = new HostPrompt(this, Interlocked.Increment(ref _nextId), kind, title, text,
            Enum.GetNames<TOutcome>(), choice => onResolved(Enum.Parse<TOutcome>(choice)));
        lock (_gate) _open.Add(prompt);
        Opened?.Invoke(prompt);
        return prompt;
    }

    /// <summary>Finishes a request with the next lined-up outcome at the next pump, or asks the host.</summary>
    internal void Answer<TOutcome>(OutcomeScript<TOutcome> script, HostPromptKind kind, string title, string text,
        Action<TOutcome> finish) where TOutcome : struct, Enum
    {
        if (script.Take() is { } scripted)
            Queue.Post(() => finish(scripted));
        else
            Show(kind, title, text, finish);
    }

    internal void Close(HostPrompt prompt)
    {
        lock (_gate) _open.Remove(prompt);
        Closed?.Invoke(prompt);
    }
}

/// <summary>
/// Outcomes a test lines up for a local service. When none is lined up the service asks the host
/// (when <see cref="AskHost"/> is set) or takes <see cref="Default"/>.
/// </summary>
public sealed class OutcomeScript<TOutcome> where TOutcome : struct, Enum
{
    private readonly object _gate = new();
    private readonly Queue<TOutcome> _next = new();

    internal OutcomeScript(TOutcome defaultOutcome) { Default = defaultOutcome; }

    public TOutcome Default { get; set; }
    public bool AskHost { get; set; }

    public void Enqueue(params TOutcome[] outcomes)
    {
        lock (_gate) foreach (var o in outcomes) _next.Enqueue(o);
    }

    public int Count
    {
        get { lock (_gate) return _next.Count; }
    }

    /// <summary>The next outcome, or null when the host is to be asked.</summary>
    internal TOutcome? Take()
    {
        lock (_gate)
        {
            if (_next.TryDequeue(out var o)) return o;
        }
        return AskHost ? null : Default;
    }
}
