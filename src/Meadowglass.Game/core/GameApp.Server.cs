/*
 * Talks to the game server over HTTP: form posts to named scripts, and a download of the latest
 * version number. A post goes through CallPhpScript to SendDataToPhpScript, which calls itself
 * again from the reply handler on failure. Replies arrive in callbacks, so nothing is returned to
 * the caller. The version check only raises a global flag; GetAppVersionFromString turns both
 * versions into whole numbers for it.
 */
using System.Globalization;
using System.Text;
using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game;

// Form posts to the maker's server with retries, and the version check.
public partial class GameApp
{
    public const string ScriptsPath = "/meadowglass/scripts/";
    /// <summary>
    /// The highest attempt number, not a count of requests: starting at 1 allows two requests,
    /// starting at 2 allows one.
    /// </summary>
    public const int MaxPhpScriptAttempt = 2;

    /// <summary>
    /// The trailing slash is cut because the paths appended to it begin with one.
    /// </summary>
    private static string ServerBase => Runtime.Current.Services.ServerBaseAddress.TrimEnd('/');

    public void CallPhpScript(string script, int attempt, Action<string>? onComplete, Dictionary<string, string> parametrs) =>
        SendDataToPhpScript(script, attempt, onComplete, parametrs);

    /// <summary>One request; a failure starts the next attempt at once, up to attempt 2, then gives up silently.</summary>
    private void SendDataToPhpScript(string url, int attempt, Action<string>? onComplete, Dictionary<string, string> parametrs)
    {
        // A fresh number per attempt varies the address, so a cache keyed by address is unlikely
        // to answer with an old reply.
        var r = Runtime.Current.EffectsRandom.Range(0, 10000000);
        var address = ServerBase + ScriptsPath + url + "?" + r.ToString(CultureInfo.InvariantCulture);
        _ = Runtime.Current.Services.Http.PostForm(address, parametrs, reply =>
        {
            if (!reply.Ok)
            {
                Log.Warning($"Server script {url} failed: {reply.Error}");
                // onComplete is not called for a failed attempt, so after the last one the caller
                // hears nothing.
                if (attempt + 1 <= MaxPhpScriptAttempt) SendDataToPhpScript(url, attempt + 1, onComplete, parametrs);
                return;
            }
            onComplete?.Invoke(AsciiText(reply.Body));
        });
    }

    /// <summary>Bytes as 7-bit ASCII: every byte above 127 reads as "?".</summary>
    internal static string AsciiText(byte[] bytes) => Encoding.ASCII.GetString(bytes);

    private void DownloadFileWithLatestVersionNumber()
    {
        var file = Globals.gAmazonBuild ? "/meadowglass/app_version_amazon.txt" : "/meadowglass/app_version_android.txt";
        _ = Runtime.Current.Services.Http.Get(ServerBase + file, reply =>
        {
            if (!reply.Ok)
            {
                CommonFunctions.myassert(false, "Version check failed: " + reply.Error);
                return;
            }
            var fileText = AsciiText(reply.Body).Trim();
            var running = GetAppVersionFromString(App.Version);
            var latest = GetAppVersionFromString(fileText);
            Log.Info("appVersion - " + App.Version + " versionFromFile - " + fileText);
            // A server text that does not parse counts as 0 and so does not exceed a normal
            // running version. The flag is only ever raised here, not cleared.
            if (running < latest) Globals.gNeedUpdateAvailableDialog = true;
        });
    }

    /// <summary>"1.23" gives 123, "1.5" gives 15, "7" gives 7; anything else is an assertion and 0.</summary>
    internal static int GetAppVersionFromString(string appVersionStr)
    {
        if (!appVersionStr.Contains('.') && !appVersionStr.Contains(','))
        {
            if (int.TryParse(appVersionStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
            CommonFunctions.myassert(false, $"Version '{CommonFunctions.ForLog(appVersionStr)}' is not a number");
            return 0;
        }
        var parts = appVersionStr.Split(appVersionStr.Contains('.') ? '.' : ',');
        // Fewer than ten digits after the separator keep scale at 1000000000 or below, which still
        // fits an int. An empty part, as in "1.", fails to parse.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)
            && parts[1].Length < 10)
        {
            // The scale follows the digits as written, so leading zeros count: "1.05" gives 1 *
            // 100 + 5 = 105.
            var scale = 1;
            for (var i = 0; i < parts[1].Length; i++) scale *= 10;
            return a * scale + b;
        }
        CommonFunctions.myassert(false, $"Version '{CommonFunctions.ForLog(appVersionStr)}' is not of the form a.b");
        return 0;
    }
}
