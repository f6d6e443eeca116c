using System.Security.Cryptography;

namespace Meadowglass.Engine.Services;

/// <summary>A local notification to show after a delay. Icons are names of the notification service's pictures.</summary>
public sealed record LocalNotification(double DelaySeconds, string Title, string Text, string SmallIcon = "",
    string LargeIcon = "", Color? Accent = null);

public sealed record ScheduledNotification(int Id, LocalNotification Notification, long FireAtMs);

public interface ILocalNotifications
{
    /// <summary>Schedules a notification and answers its id.</summary>
    int Schedule(LocalNotification notification);
    void CancelAll();
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}

/// <summary>Keeps the scheduled notifications in a list; nothing is shown.</summary>
public sealed class LocalNotifications : ILocalNotifications
{
    private readonly ISecureClock _clock;
    private readonly List<ScheduledNotification> _scheduled = new();
    private int _nextId;

    public LocalNotifications(ISecureClock clock) { _clock = clock; }

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled.ToArray();

    public int Schedule(LocalNotification notification)
    {
        if (!double.IsFinite(notification.DelaySeconds) || notification.DelaySeconds < 0)
        {
            Log.Warning($"Notification \"{notification.Title}\" has delay {notification.DelaySeconds}; it is shown at once.");
            notification = notification with { DelaySeconds = 0 };
        }
        var id = ++_nextId;
        _scheduled.Add(new ScheduledNotification(id, notification,
            _clock.NowMilliseconds + (long)Math.Round(notification.DelaySeconds * 1000)));
        return id;
    }

    public void CancelAll() => _scheduled.Clear();
}

public sealed record PushMessage(string Title, string Text, IReadOnlyDictionary<string, string> Data);

/// <summary>Push notifications of the event analytics service: a switch and four callbacks.</summary>
public interface IPushNotifications
{
    /// <summary>Switching on registers the device; a token or a failure follows.</summary>
    bool Enabled { get; set; }
    string? Token { get; }
    event Action<string>? TokenReceived;
    event Action<string>? TokenFailed;
    event Action<IReadOnlyDictionary<string, string>>? Received;
    /// <summary>A message was opened, with the action button the player chose ("" for none).</summary>
    event Action<PushMessage, string>? Opened;
}

public sealed class LocalPushNotifications : IPushNotifications
{
    private readonly CallbackQueue _queue;
    private bool _enabled;

    public LocalPushNotifications(CallbackQueue queue) { _queue = queue; }

    /// <summary>When set, registration fails with this message.</summary>
    public string? RegistrationFailure { get; set; }
    public string? Token { get; private set; }

    public event Action<string>? TokenReceived;
    public event Action<string>? TokenFailed;
    public event Action<IReadOnlyDictionary<string, string>>? Received;
    public event Action<PushMessage, string>? Opened;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) return;
            var failure = RegistrationFailure;
            _queue.Post(() =>
            {
                if (failure != null)
                {
                    TokenFailed?.Invoke(failure);
                    return;
                }
                Token ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                TokenReceived?.Invoke(Token);
            });
        }
    }

    /// <summary>Delivers a push as if it had arrived while the game runs (tests, host).</summary>
    public void Deliver(IReadOnlyDictionary<string, string> data)
    {
        if (_enabled) _queue.Post(() => Received?.Invoke(data));
    }

    /// <summary>Delivers the opening of a push message (tests, host).</summary>
    public void Open(PushMessage message, string actionButton = "")
    {
        if (_enabled) _queue.Post(() => Opened?.Invoke(message, actionButton));
    }
}
