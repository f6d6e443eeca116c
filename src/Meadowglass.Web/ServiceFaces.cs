using System.Text.Json;
using Meadowglass.Engine;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.Services;

namespace Meadowglass.Web;

/// <summary>
/// What the player sees and hears of the engine's services: ad overlays, purchase confirmations,
/// share notices, opened links, the list of scheduled notifications, and the sounds. Lives on the
/// game thread; everything goes to the connection that plays.
/// </summary>
internal sealed class ServiceFaces
{
    /// <summary>How long the stand-in ad runs before it pays out.</summary>
    public const int AdSeconds = 5;

    private PlayerConnection? _to;
    // The ids of the notification list the page was sent last; a new tab is owed the list whatever it holds.
    private readonly List<int> _notesSent = new();
    private bool _notesOwed;
    private string _warningSent = "";

    public const string NotSavedWarning = "Progress is not being saved: the data folder cannot be written (the host's log says why).";

    /// <summary>What the page shows in its bar while the player's progress does not reach the disk; empty while it does.</summary>
    private static string StoreWarning(Runtime rt) => rt.Prefs.ReadOnlyReason != null || rt.Prefs.WriteFailing ? NotSavedWarning : "";

    /// <summary>Makes the local services ask the player instead of answering by themselves.</summary>
    public void Hook(Runtime rt)
    {
        var s = rt.Services;
        foreach (var ads in new[] { s.DefaultAds, s.AmazonAds })
            if (ads is LocalAdNetwork local) local.ShowOutcomes.AskHost = true;
        if (s.Purchases is LocalPurchaseService purchases) purchases.Outcomes.AskHost = true;
        if (s.Share is LocalShareSheet share) share.Outcomes.AskHost = true;
        if (s.Urls is LocalUrlOpener urls) urls.UrlOpened += url => Send(new { t = "url", url });
        s.Prompts.Opened += prompt => SendPrompt(_to, prompt);
        rt.Audio.Raised += e => Send(AudioMessage(e));
    }

    public void AfterStep(Runtime rt, PlayerConnection c)
    {
        _to = c;
        var warning = StoreWarning(rt);
        if (warning != _warningSent)
        {
            _warningSent = warning;
            c.SendText(Json(new { t = "warning", text = warning }));
        }
        var list = rt.Services.Notifications.Scheduled;
        // Looked at every frame: compared in place, without a key built for it.
        if (!_notesOwed && SameIds(list, _notesSent)) return;
        _notesOwed = false;
        _notesSent.Clear();
        foreach (var n in list) _notesSent.Add(n.Id);
        var now = rt.Services.Clock.NowMilliseconds;
        c.SendText(Json(new
        {
            t = "notes",
            list = list.Select(n => new
            {
                title = n.Notification.Title,
                text = n.Notification.Text,
                when = $"in {Math.Max(0, (n.FireAtMs - now) / 1000)} s",
            }),
        }));
    }

    private static bool SameIds(IReadOnlyList<ScheduledNotification> list, List<int> ids)
    {
        if (list.Count != ids.Count) return false;
        for (var i = 0; i < ids.Count; i++)
            if (list[i].Id != ids[i]) return false;
        return true;
    }

    /// <summary>A new tab gets what is still open and the sounds that play.</summary>
    public void SendAll(Runtime rt, PlayerConnection c)
    {
        _to = c;
        _notesOwed = true;
        _warningSent = StoreWarning(rt);
        var fonts = Fonts(rt);
        c.SendText(Json(new
        {
            t = "hello",
            fonts = fonts.ToDictionary(f => f.Name, f => f.Family, StringComparer.Ordinal),
            faces = fonts.SelectMany(f => f.Faces).Select(f => f.Name).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal),
            warning = _warningSent,
        }));
        foreach (var prompt in rt.Services.Prompts.Open) SendPrompt(c, prompt);
        c.SendText(Json(new { t = "audio", op = "listener", volume = rt.Audio.ListenerVolume }));
        foreach (var v in rt.Audio.Playing)
            c.SendText(Json(new { t = "audio", op = "play", id = v.Id, clip = v.Clip.Name, volume = v.Volume, loop = v.Loop, offset = v.Position }));
    }

    /// <summary>
    /// Every font (the ".txt" files right in "fonts/") and the default one: the page draws a text with
    /// the CSS family of the font name it carries, and loads the face files those families name.
    /// </summary>
    private static List<Meadowglass.Engine.Resources.Font> Fonts(Runtime rt)
    {
        var fonts = new Dictionary<string, Meadowglass.Engine.Resources.Font>(StringComparer.Ordinal);
        foreach (var file in rt.Resources.Files)
        {
            if (!file.StartsWith("fonts/", StringComparison.OrdinalIgnoreCase) || file.IndexOf('/', 6) >= 0) continue;
            if (!string.Equals(Path.GetExtension(file), ".txt", StringComparison.OrdinalIgnoreCase)) continue;
            var font = rt.Resources.LoadFont(Path.ChangeExtension(file, null));
            fonts[font.Name] = font;
        }
        fonts.TryAdd(Meadowglass.Engine.Resources.Font.Default.Name, Meadowglass.Engine.Resources.Font.Default);
        return fonts.Values.ToList();
    }

    public void Reply(Runtime rt, ClientMessage m, PlayerConnection from)
    {
        var (kind, choice) = m.Kind switch
        {
            ClientMessageKind.AdResult => (HostPromptKind.Ad, m.Flag ? nameof(AdShowOutcome.Watched) : nameof(AdShowOutcome.ClosedEarly)),
            ClientMessageKind.PurchaseResult => (HostPromptKind.Purchase, m.Flag ? nameof(PurchaseOutcome.Confirm) : nameof(PurchaseOutcome.Cancel)),
            ClientMessageKind.ShareResult => (HostPromptKind.Share, nameof(ShareResult.Shared)),
            _ => (default(HostPromptKind), null),
        };
        if (choice == null) return;
        var prompt = rt.Services.Prompts.Find(m.Id);
        // A prompt of another kind has no such answer; the browser's mistake is told within the page's budget.
        if (prompt == null || prompt.Kind != kind || !prompt.Resolve(choice))
            from.Warn("prompt", prompt == null || prompt.Kind == kind
                ? $"Browser answered prompt {m.Id} with {choice}, but no such prompt is open."
                : $"Browser answered prompt {m.Id} ({prompt.Kind}) with {choice}, an answer of another kind.");
    }

    private void Send(object payload) => _to?.SendText(Json(payload));

    private static void SendPrompt(PlayerConnection? c, HostPrompt p)
    {
        if (c == null) return;
        object? message = p.Kind switch
        {
            HostPromptKind.Ad => new
            {
                t = "ad", id = p.Id, network = p.Title, seconds = AdSeconds,
                kind = p.Text.Contains("rewarded", StringComparison.OrdinalIgnoreCase) ? "rewarded" : "interstitial",
            },
            HostPromptKind.Purchase => new { t = "purchase", id = p.Id, title = p.Title, price = p.Text },
            HostPromptKind.Share => new { t = "share", id = p.Id, text = string.IsNullOrEmpty(p.Title) ? p.Text : p.Title + "\n\n" + p.Text },
            _ => null,
        };
        if (message != null) c.SendText(Json(message));
    }

    private static object AudioMessage(AudioEvent e) => e.Kind switch
    {
        AudioEventKind.Play => new { t = "audio", op = "play", id = e.VoiceId, clip = e.Clip, volume = e.Volume, loop = e.Loop, offset = e.Offset },
        AudioEventKind.Stop => new { t = "audio", op = "stop", id = e.VoiceId },
        AudioEventKind.ListenerVolume => new { t = "audio", op = "listener", volume = e.Volume },
        _ => new { t = "audio", op = "volume", id = e.VoiceId, volume = e.Volume },
    };

    internal static string Json(object payload) => JsonSerializer.Serialize(payload);
}
