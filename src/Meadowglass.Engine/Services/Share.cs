namespace Meadowglass.Engine.Services;

public enum ShareResult { Shared, Cancelled, Failed }

public interface IShareSheet
{
    /// <summary>Opens the share sheet; <paramref name="done"/> gets the result and the chosen target ("" for none) on the runtime's thread.</summary>
    void Share(string subject, string text, Action<ShareResult, string> done);
}

public sealed class LocalShareSheet : IShareSheet
{
    private readonly CallbackQueue _queue;
    private readonly HostPrompts _prompts;
    private readonly List<(string Subject, string Text)> _history = new();
    private bool _open;

    public LocalShareSheet(CallbackQueue queue, HostPrompts prompts)
    {
        _queue = queue;
        _prompts = prompts;
    }

    public OutcomeScript<ShareResult> Outcomes { get; } = new(ShareResult.Shared);
    /// <summary>The target a successful share names.</summary>
    public string Target { get; set; } = "local";
    public IReadOnlyList<(string Subject, string Text)> History => _history;

    public void Share(string subject, string text, Action<ShareResult, string> done)
    {
        if (_open)
        {
            _queue.Post(() => done(ShareResult.Failed, ""));
            return;
        }
        _open = true;
        _history.Add((subject, text));
        void Finish(ShareResult result)
        {
            _open = false;
            done(result, result == ShareResult.Shared ? Target : "");
        }
        _prompts.Answer(Outcomes, HostPromptKind.Share, subject, text, Finish);
    }
}

public interface IUrlOpener
{
    /// <summary>Asks the device to open a web page, a store page or a mail; false when the address is refused.</summary>
    bool Open(string url);
}

/// <summary>Records the addresses; a host that can open them listens to <see cref="UrlOpened"/>.</summary>
public sealed class LocalUrlOpener : IUrlOpener
{
    private static readonly string[] s_schemes = { "http", "https", "mailto", "market" };
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;
    public event Action<string>? UrlOpened;

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            !s_schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Log.Warning($"Refused to open \"{url}\": only {string.Join(", ", s_schemes)} addresses are opened.");
            return false;
        }
        _opened.Add(url);
        UrlOpened?.Invoke(url);
        return true;
    }
}
