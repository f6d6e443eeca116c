using Meadowglass.Engine.Storage;
using System.Security.Cryptography;
using System.Text;

namespace Meadowglass.Engine.Services;

/// <summary>
/// The SDK services of one runtime. Every member can be replaced (tests put in their own); the
/// local stand-ins deliver their callbacks through <see cref="Callbacks"/>, which the runtime
/// pumps at the start of each frame.
/// </summary>
public sealed class ServiceSet
{
    public ServiceSet(CallbackQueue callbacks, HostPrompts prompts, ISecureClock clock)
    {
        Callbacks = callbacks;
        Prompts = prompts;
        Clock = clock;
    }

    public CallbackQueue Callbacks { get; }
    /// <summary>What the local services wait on the host for.</summary>
    public HostPrompts Prompts { get; }

    public ISecureClock Clock { get; set; }
    /// <summary>The device's wall clock, for what goes by the player's own calendar day.</summary>
    public IDeviceClock DeviceClock { get; set; } = new SystemDeviceClock();
    public required IAdNetwork DefaultAds { get; set; }
    public required IAdNetwork AmazonAds { get; set; }
    public required IEventAnalytics Analytics { get; set; }
    public required IAppEventAnalytics AppAnalytics { get; set; }
    public required IAttribution Attribution { get; set; }
    public required IPurchaseService Purchases { get; set; }
    public required ISocialService Social { get; set; }
    public required ILocalNotifications Notifications { get; set; }
    /// <summary>The event analytics service's push facility.</summary>
    public required IPushNotifications Push { get; set; }
    public required IShareSheet Share { get; set; }
    public required IUrlOpener Urls { get; set; }
    public required IHttpService Http { get; set; }
    public required IDigest Digest { get; set; }
    /// <summary>Base address of the maker's server ("http://host:port"); empty when there is none.</summary>
    public string ServerBaseAddress { get; set; } = "";

    /// <summary>Runs the callbacks that arrived since the last pump, on the calling (runtime) thread.</summary>
    public void Pump(bool catchExceptions = true) => Callbacks.Pump(catchExceptions);

    /// <summary>The local stand-ins, keeping their files in <paramref name="dataPath"/>.</summary>
    /// <param name="writer">Writes the event files; null writes each event as it comes.</param>
    public static ServiceSet CreateLocal(string dataPath, ServiceSettings? settings = null, FileWriter? writer = null)
    {
        writer ??= new FileWriter(background: false);
        settings ??= new ServiceSettings();
        var queue = new CallbackQueue();
        var prompts = new HostPrompts(queue);
        var clock = new LocalSecureClock(DateTime.UtcNow);
        EventLog Events(string file) => new(Path.Combine(dataPath, file), clock, writer);
        return new ServiceSet(queue, prompts, clock)
        {
            DefaultAds = new LocalAdNetwork("default", queue, prompts),
            AmazonAds = new LocalAdNetwork("amazon", queue, prompts),
            Analytics = new LocalEventAnalytics(Events("analytics_events.jsonl")),
            AppAnalytics = new LocalAppEventAnalytics(Events("app_analytics_events.jsonl"), queue),
            Attribution = new LocalAttribution(Events("attribution_events.jsonl")),
            Purchases = new LocalPurchaseService(dataPath, settings, new ReceiptSigner(ReceiptKey(settings)), clock, queue, prompts),
            Social = new LocalSocialService(dataPath, queue, prompts),
            Notifications = new LocalNotifications(clock),
            Push = new LocalPushNotifications(queue),
            Share = new LocalShareSheet(queue, prompts),
            Urls = new LocalUrlOpener(),
            Http = new LocalHttpService(queue, settings.HttpTimeout, settings.MaxHttpReplyBytes),
            Digest = new LocalDigest(),
        };
    }

    private static byte[] ReceiptKey(ServiceSettings settings)
    {
        if (settings.ReceiptKey.Length > 0) return Encoding.UTF8.GetBytes(settings.ReceiptKey);
        Log.Info("No receipt key is set; receipts are signed with a key for this run only.");
        return RandomNumberGenerator.GetBytes(32);
    }
}
