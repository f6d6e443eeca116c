using System.Net;
using Meadowglass.Engine;
using Microsoft.Extensions.Configuration;

namespace Meadowglass.Web;

/// <summary>
/// The web player's settings, read from the "Meadowglass" section of the configuration
/// (appsettings.json, environment variables MEADOWGLASS__PORT..., or --Meadowglass:Port=5090).
/// A bad value is logged and replaced by its default.
/// </summary>
public sealed class HostSettings
{
    public const int DefaultPort = 5080;
    public const int DefaultMaxMessageBytes = 4096;
    public const string DefaultAppIdentifier = "com.kestrelworks.meadowglass";

    /// <summary>The machine's language, as the engine names it; English when the machine has none.</summary>
    public static string DefaultSystemLanguage
    {
        get
        {
            var code = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            string name;
            try { name = code == "iv" ? "English" : System.Globalization.CultureInfo.GetCultureInfo(code).EnglishName; }
            catch (System.Globalization.CultureNotFoundException) { name = "English"; }
            return IsLanguageName(name) ? name : "English";
        }
    }

    private static bool IsLanguageName(string? s) =>
        !string.IsNullOrEmpty(s) && s.Length <= 40 && s.All(char.IsAsciiLetter);

    private static bool IsHostName(string s) =>
        s.Length is > 0 and <= 253 && s[0] != '.' && s[0] != '-' && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-');

    private static bool IsAppIdentifier(string? s) =>
        !string.IsNullOrEmpty(s) && s.Length <= 128 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>TCP port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>The address to listen on; anything but loopback needs <see cref="AllowRemote"/>.</summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;
    public bool AllowRemote { get; init; }
    /// <summary>Host names other machines reach this host by (used only with <see cref="AllowRemote"/>); loopback names always work.</summary>
    public IReadOnlyList<string> RemoteHosts { get; init; } = Array.Empty<string>();
    /// <summary>The game's resource folder.</summary>
    public string ResourceRoot { get; init; } = "";
    /// <summary>The player's data folder: stored preferences, analytics logs, files.</summary>
    public string DataPath { get; init; } = "";
    public string FirstScene { get; init; } = "loading";
    /// <summary>The application identifier; "amazon" or "vesk" in it picks that store build.</summary>
    public string AppIdentifier { get; init; } = DefaultAppIdentifier;
    /// <summary>The system language's English name ("English", "German"...), which picks the text table.</summary>
    public string SystemLanguage { get; init; } = DefaultSystemLanguage;
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Largest message accepted from the browser, in bytes.</summary>
    public int MaxMessageBytes { get; init; } = DefaultMaxMessageBytes;
    /// <summary>Base address of the maker's server the game posts to; empty: this host itself.</summary>
    public string ServerBaseAddress { get; init; } = "";
    /// <summary>The version the server's version files name.</summary>
    public string LatestAppVersion { get; init; } = "1.0";
    /// <summary>The developer build: cheat buttons and the level auto-tester on the level board.</summary>
    public bool DeveloperBuild { get; init; }
    /// <summary>Most frames sent to the browser in a second.</summary>
    public int MaxFramesPerSecond { get; init; } = 60;
    /// <summary>
    /// While the page sends nothing, the host steps this many display frames in one wake and sends them in one message,
    /// each shown at its own frame's time (1: a frame a wake, always).
    /// </summary>
    public int BurstFrames { get; init; } = DefaultBurstFrames;
    public const int DefaultBurstFrames = 4;
    public const int MaxBurstFrames = 8;
    /// <summary>How long the page must have sent nothing before the host steps in bursts, in milliseconds.</summary>
    public int BurstAfterMs { get; init; } = 1000;

    public static string DefaultDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Meadowglass");

    /// <summary>
    /// The game's resources found from the program's own folder: a "resources" folder with the game's settings in
    /// it, beside the program or in a folder above it (the repository's, for a build inside it); failing that, above
    /// the content root. So the host finds them whichever folder it is started from.
    /// </summary>
    public static string DefaultResourceRoot(string contentRoot) =>
        FindResourcesAbove(AppContext.BaseDirectory) ?? FindResourcesAbove(contentRoot) ?? Path.Combine(Path.GetFullPath(contentRoot), "resources");

    private static string? FindResourcesAbove(string start)
    {
        for (var d = new DirectoryInfo(Path.GetFullPath(start)); d != null; d = d.Parent)
        {
            var resources = Path.Combine(d.FullName, "resources");
            if (File.Exists(Path.Combine(resources, "data", "game_settings.xml"))) return resources;
        }
        return null;
    }

    /// <summary>Reads the settings; every problem is reported through <paramref name="warn"/>.</summary>
    public static HostSettings From(IConfiguration config, string contentRoot, Action<string> warn)
    {
        var s = config.GetSection("Meadowglass");
        var port = ReadInt(s, "Port", DefaultPort, 0, 65535, warn);
        var allowRemote = ReadBool(s, "AllowRemote", false, warn);
        var address = IPAddress.Loopback;
        var addressText = s["ListenAddress"];
        if (!string.IsNullOrWhiteSpace(addressText))
        {
            if (!IPAddress.TryParse(addressText.Trim(), out var parsed))
                warn($"Setting Meadowglass:ListenAddress '{addressText}' is not an IP address; listening on {IPAddress.Loopback}.");
            else if (!IPAddress.IsLoopback(parsed) && !allowRemote)
                warn($"Setting Meadowglass:ListenAddress '{addressText}' is not loopback and Meadowglass:AllowRemote is off; listening on {IPAddress.Loopback}.");
            else
                address = parsed;
        }
        var remoteHosts = new List<string>();
        foreach (var name in (s["RemoteHost"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IsHostName(name)) remoteHosts.Add(name);
            else warn($"Setting Meadowglass:RemoteHost '{name}' is not a host name; it is left out.");
        }
        var resourceRoot = s["ResourceRoot"];
        resourceRoot = string.IsNullOrWhiteSpace(resourceRoot)
            ? DefaultResourceRoot(contentRoot)
            : Path.GetFullPath(resourceRoot, contentRoot);
        if (!Directory.Exists(resourceRoot))
            warn($"Resource folder '{resourceRoot}' does not exist; the game will find no resources.");
        var dataPath = s["DataPath"];
        dataPath = string.IsNullOrWhiteSpace(dataPath) ? DefaultDataPath : Path.GetFullPath(dataPath, contentRoot);
        var scene = s["FirstScene"];
        if (scene != null && !SafeName.IsValid(scene))
        {
            warn($"Setting Meadowglass:FirstScene '{scene}' is not a scene name; using 'loading'.");
            scene = null;
        }
        var appId = s["AppIdentifier"];
        if (appId != null && !IsAppIdentifier(appId.Trim()))
        {
            warn($"Setting Meadowglass:AppIdentifier '{appId}' is not an application identifier; using {DefaultAppIdentifier}.");
            appId = null;
        }
        var language = s["SystemLanguage"];
        if (language != null && !IsLanguageName(language.Trim()))
        {
            warn($"Setting Meadowglass:SystemLanguage '{language}' is not a language name; using {DefaultSystemLanguage}.");
            language = null;
        }
        var server = s["ServerBaseAddress"]?.Trim();
        if (!string.IsNullOrEmpty(server) && !(Uri.TryCreate(server, UriKind.Absolute, out var serverUri)
                && (serverUri.Scheme == Uri.UriSchemeHttp || serverUri.Scheme == Uri.UriSchemeHttps)))
        {
            warn($"Setting Meadowglass:ServerBaseAddress '{server}' is not an http or https address; using this host.");
            server = null;
        }
        return new HostSettings
        {
            ServerBaseAddress = server ?? "",
            LatestAppVersion = string.IsNullOrWhiteSpace(s["LatestAppVersion"]) ? "1.0" : s["LatestAppVersion"]!.Trim(),
            AppIdentifier = string.IsNullOrWhiteSpace(appId) ? DefaultAppIdentifier : appId.Trim(),
            SystemLanguage = string.IsNullOrWhiteSpace(language) ? DefaultSystemLanguage : language.Trim(),
            Port = port,
            ListenAddress = address,
            AllowRemote = allowRemote,
            DeveloperBuild = ReadBool(s, "DeveloperBuild", false, warn),
            RemoteHosts = remoteHosts,
            ResourceRoot = resourceRoot,
            DataPath = dataPath,
            FirstScene = string.IsNullOrWhiteSpace(scene) ? "loading" : scene,
            Seed = ReadInt(s, "Seed", Environment.TickCount, int.MinValue, int.MaxValue, warn),
            MaxMessageBytes = ReadInt(s, "MaxMessageBytes", DefaultMaxMessageBytes, 256, 1 << 20, warn),
            MaxFramesPerSecond = ReadInt(s, "MaxFramesPerSecond", 60, 1, 60, warn),
            BurstFrames = ReadInt(s, "BurstFrames", DefaultBurstFrames, 1, MaxBurstFrames, warn),
            BurstAfterMs = ReadInt(s, "BurstAfterMs", 1000, 0, 600_000, warn),
        };
    }

    private static int ReadInt(IConfigurationSection s, string key, int fallback, int min, int max, Action<string> warn)
    {
        var text = s[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
            && v >= min && v <= max)
            return v;
        warn($"Setting Meadowglass:{key} '{text}' is not a whole number in {min}..{max}; using {fallback}.");
        return fallback;
    }

    private static bool ReadBool(IConfigurationSection s, string key, bool fallback, Action<string> warn)
    {
        var text = s[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (bool.TryParse(text.Trim(), out var v)) return v;
        warn($"Setting Meadowglass:{key} '{text}' is not true or false; using {fallback}.");
        return fallback;
    }
}

/// <summary>Names that come from outside (scene names, sprite and sound names in URLs).</summary>
public static class SafeName
{
    public const int MaxLength = 128;

    /// <summary>Letters, digits, '_', '-', '.', ' ' and '/' between parts; no "..", no leading '/'.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        if (name[0] == '/' || name[^1] == '/' || name[0] == '.' || name.Contains("..", StringComparison.Ordinal) || name.Contains("//", StringComparison.Ordinal))
            return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ' or '/')) return false;
        return true;
    }
}
