using System.Xml;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// The developer build's switch: the cheat buttons and the level auto-tester. Off unless the settings
/// file's "developer" element says cheat_buttons="true" or the host switches it on (a host setting).
/// </summary>
public static class DeveloperSwitch
{
    public const string Element = "developer";
    public const string Attribute = "cheat_buttons";

    /// <summary>Set by a host (web player setting, tools) before the game starts.</summary>
    public static ref bool HostSwitchedOn => ref Globals.State.DeveloperHostSwitchedOn;

    /// <summary>Sets <see cref="Globals.gNeedCheatButtons"/> from the host and the settings file's text.</summary>
    public static void Apply(string? settingsXml) => Globals.gNeedCheatButtons = HostSwitchedOn || FromSettings(settingsXml);

    public static bool FromSettings(string? settingsXml)
    {
        var root = CommonFunctions.LoadXmlRoot(settingsXml, out _);
        if (root?.GetElementsByTagName(Element).Item(0) is not XmlElement e) return false;
        var value = e.GetAttribute(Attribute).Trim();
        if (value.Length == 0) return false;
        if (bool.TryParse(value, out var on)) return on;
        Log.Warning($"Setting {Element} {Attribute}=\"{CommonFunctions.ForLog(value)}\" is not true or false; the developer switch stays off.");
        return false;
    }
}
