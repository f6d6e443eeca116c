namespace Meadowglass.Engine.Services;

/// <summary>The event analytics service: custom events, progression, tutorial steps, payments and user properties.</summary>
public interface IEventAnalytics
{
    bool IsInitialized { get; }
    void Initialize(string appKey, string secretKey);
    void SetCurrentLevel(int level);
    void LevelUp(int level, IReadOnlyDictionary<string, int> resources);
    void TutorialStep(int step);
    void RealPayment(string transactionId, float price, string productName, string currencyCode);
    void InAppPurchase(string purchaseId, string purchaseType, int amount, int price, string currency);
    /// <summary>Parameter values are text or numbers.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
    void StartProgression(string id);
    void EndProgression(string id, IReadOnlyDictionary<string, int> earned, IReadOnlyDictionary<string, int> spent,
        bool success, int difficulty);
    void SetUserProperty(string name, int value);
    void SetUserProperty(string name, string value);
}

public enum DependencyStatus { Available, Unavailable }

/// <summary>The second event analytics service: a start-up check, then named events.</summary>
public interface IAppEventAnalytics
{
    /// <summary>Checks (and repairs) what the service needs; <paramref name="done"/> runs on the runtime's thread.</summary>
    void CheckDependencies(Action<DependencyStatus> done);
    bool CollectionEnabled { get; set; }
    /// <summary>May throw when the service is broken; callers report that and go on.</summary>
    void LogEvent(string name);
}

public sealed record AttributionEvent(string Token, double? Revenue = null, string? Currency = null, string? TransactionId = null);

/// <summary>The attribution service, which receives purchase revenue.</summary>
public interface IAttribution
{
    void Track(AttributionEvent e);
}

/// <summary>The local stand-in of the event analytics service: everything goes to its event log.</summary>
public sealed class LocalEventAnalytics : IEventAnalytics
{
    public LocalEventAnalytics(EventLog log) { Events = log; }

    public EventLog Events { get; }
    public bool IsInitialized { get; private set; }

    public void Initialize(string appKey, string secretKey)
    {
        IsInitialized = true;
        // The keys themselves stay out of the log.
        Events.Append("init", null, new Dictionary<string, object?> { ["app_key_length"] = appKey.Length });
    }

    public void SetCurrentLevel(int level) =>
        Events.Append("current_level", null, new Dictionary<string, object?> { ["level"] = level });

    public void LevelUp(int level, IReadOnlyDictionary<string, int> resources) =>
        Events.Append("level_up", null, new Dictionary<string, object?> { ["level"] = level, ["resources"] = Copy(resources) });

    public void TutorialStep(int step) =>
        Events.Append("tutorial_step", null, new Dictionary<string, object?> { ["step"] = step });

    public void RealPayment(string transactionId, float price, string productName, string currencyCode) =>
        Events.Append("real_payment", productName, new Dictionary<string, object?>
        {
            ["transaction_id"] = transactionId, ["price"] = price, ["currency"] = currencyCode,
        });

    public void InAppPurchase(string purchaseId, string purchaseType, int amount, int price, string currency) =>
        Events.Append("in_app_purchase", purchaseId, new Dictionary<string, object?>
        {
            ["type"] = purchaseType, ["amount"] = amount, ["price"] = price, ["currency"] = currency,
        });

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Events.Append("custom", name, new Dictionary<string, object?> { ["params"] = Copy(parameters) });

    public void StartProgression(string id) => Events.Append("progression_start", id);

    public void EndProgression(string id, IReadOnlyDictionary<string, int> earned, IReadOnlyDictionary<string, int> spent,
        bool success, int difficulty) =>
        Events.Append("progression_end", id, new Dictionary<string, object?>
        {
            ["earned"] = Copy(earned), ["spent"] = Copy(spent), ["success"] = success, ["difficulty"] = difficulty,
        });

    // A user's property is a value the service keeps: setting the value it has tells it nothing, and the
    // game sets some of them on every save.
    private readonly Dictionary<string, int> _numberProperties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textProperties = new(StringComparer.Ordinal);

    public void SetUserProperty(string name, int value)
    {
        if (_numberProperties.TryGetValue(name, out var kept) && kept == value) return;
        _numberProperties[name] = value;
        _textProperties.Remove(name);
        Events.Append("user_property", name, new Dictionary<string, object?> { ["value"] = value });
    }

    public void SetUserProperty(string name, string value)
    {
        if (_textProperties.TryGetValue(name, out var kept) && kept == value) return;
        _textProperties[name] = value;
        _numberProperties.Remove(name);
        Events.Append("user_property", name, new Dictionary<string, object?> { ["value"] = value });
    }

    private static Dictionary<string, object?> Copy<T>(IReadOnlyDictionary<string, T>? map)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (map != null) foreach (var (k, v) in map) copy[k] = v;
        return copy;
    }
}

/// <summary>The local stand-in of the second analytics service.</summary>
public sealed class LocalAppEventAnalytics : IAppEventAnalytics
{
    private readonly CallbackQueue _queue;

    public LocalAppEventAnalytics(EventLog log, CallbackQueue queue)
    {
        Events = log;
        _queue = queue;
    }

    public EventLog Events { get; }
    public bool CollectionEnabled { get; set; }
    /// <summary>What the start-up check reports.</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
    /// <summary>When set, sending throws with this message, as a broken service would.</summary>
    public string? SendFailure { get; set; }

    public void CheckDependencies(Action<DependencyStatus> done)
    {
        var status = Dependencies;
        _queue.Post(() => done(status));
    }

    public void LogEvent(string name)
    {
        if (SendFailure is { } failure) throw new InvalidOperationException(failure);
        Events.Append("event", name, new Dictionary<string, object?> { ["collected"] = CollectionEnabled });
    }
}

public sealed class LocalAttribution : IAttribution
{
    public LocalAttribution(EventLog log) { Events = log; }

    public EventLog Events { get; }

    public void Track(AttributionEvent e) =>
        Events.Append("event", e.Token, new Dictionary<string, object?>
        {
            ["revenue"] = e.Revenue, ["currency"] = e.Currency, ["transaction_id"] = e.TransactionId,
        });
}
