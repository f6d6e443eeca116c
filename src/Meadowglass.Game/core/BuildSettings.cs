/*
 * Parses the build settings XML into a Values record. Current loads it on first access and keeps
 * the result in Globals.State, while Load only turns a given text into values and stores nothing.
 * Absent elements and attributes become empty strings, so callers meet empty values rather than
 * nulls.
 */
using System.Xml;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// Keys and tokens of the outside services, read once from "data/build_settings". A missing or
/// broken file is logged and leaves empty keys: the services then run unkeyed, the game goes on.
/// </summary>
public static class BuildSettings
{
    public const string Resource = "data/build_settings";

    /// <summary>
    /// Returned by ref so that ??= in Current writes into the state object itself.
    /// </summary>
    private static ref Values? s_values => ref Globals.State.BuildSettingsValues;

    public sealed record Values(string DefaultAppKey, string DefaultSecretKey, string AmazonAppKey, string AmazonSecretKey,
        string PurchaseToken, string AndroidStoreLink = "", string IosStoreLink = "", string AmazonStoreLink = "",
        string SupportMail = "")
    {
        /// <summary>Store links of the promoted games by game name ("orvella", "tessmoor", "tessmoor2", "quillon").</summary>
        public IReadOnlyDictionary<string, string> DefaultGameLinks { get; init; } = new Dictionary<string, string>();
        public IReadOnlyDictionary<string, string> AmazonGameLinks { get; init; } = new Dictionary<string, string>();

        /// <summary>
        /// An unknown game gives "", and a missing Amazon link does not fall back to the default
        /// one.
        /// </summary>
        public string GameLink(string game, bool amazon) =>
            (amazon ? AmazonGameLinks : DefaultGameLinks).GetValueOrDefault(game, "");
    }

    /// <summary>
    /// These names double as the XML attribute names in GameLinks; a game not listed here is not
    /// read.
    /// </summary>
    public static readonly string[] PromotedGames = { "orvella", "tessmoor", "tessmoor2", "quillon" };

    /// <summary>
    /// Load returns a record even on failure, so a broken file is cached too and not retried on the
    /// next access.
    /// </summary>
    public static Values Current => s_values ??= Load(GameResources.LoadText(Resource));

    public static Values Load(string? xmlText)
    {
        var root = CommonFunctions.LoadXmlRoot(xmlText, out var error);
        string defKey = "", defSecret = "", amzKey = "", amzSecret = "", token = "";
        if (root == null)
        {
            Log.Warning($"Build settings not read ({error}); the outside services run without keys.");
            return new Values(defKey, defSecret, amzKey, amzSecret, token);
        }
        foreach (XmlElement e in root.GetElementsByTagName("event_analytics"))
        {
            // Any build other than "amazon", even an absent one, counts as default; a later
            // element of the same kind replaces both keys.
            if (e.GetAttribute("build") == "amazon")
            {
                amzKey = e.GetAttribute("app_key");
                amzSecret = e.GetAttribute("secret_key");
            }
            else
            {
                defKey = e.GetAttribute("app_key");
                defSecret = e.GetAttribute("secret_key");
            }
        }
        if (root.GetElementsByTagName("attribution").Item(0) is XmlElement a) token = a.GetAttribute("purchase_token");
        var links = root.GetElementsByTagName("store_links").Item(0) as XmlElement;
        var support = root.GetElementsByTagName("support").Item(0) as XmlElement;
        return new Values(defKey, defSecret, amzKey, amzSecret, token,
            links?.GetAttribute("android") ?? "", links?.GetAttribute("ios") ?? "", links?.GetAttribute("amazon") ?? "",
            support?.GetAttribute("mail") ?? "")
        {
            DefaultGameLinks = GameLinks(root, "default"),
            AmazonGameLinks = GameLinks(root, "amazon"),
        };
    }

    private static Dictionary<string, string> GameLinks(XmlElement root, string build)
    {
        var links = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlElement e in root.GetElementsByTagName("promoted_games"))
        {
            // Compares only amazon or not: an element without a build attribute passes for
            // "default" and is skipped for "amazon".
            if ((e.GetAttribute("build") == "amazon") != (build == "amazon")) continue;
            // Writes every promoted game, with "" for an absent attribute, so a later matching
            // element replaces all links of an earlier one.
            foreach (var game in PromotedGames) links[game] = e.GetAttribute(game);
        }
        return links;
    }
}
