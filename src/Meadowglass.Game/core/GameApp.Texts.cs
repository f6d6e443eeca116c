using Meadowglass.Engine;

namespace Meadowglass.Game;

// The language suffix, the settings file and the text lookup.
public partial class GameApp
{
    public const string SettingsResource = "data/game_settings";

    /// <summary>The suffix of the text table for the device's language; Russian has none, unknown languages get English.</summary>
    public static string LangPostfixFor(string systemLanguage) => systemLanguage switch
    {
        "Russian" => "",
        "German" => "_de",
        "French" => "_fr",
        "Japanese" => "_jp",
        "Arabic" => "_ar",
        _ => "_en",
    };

    /// <summary>Every suffix a text table can have.</summary>
    public static readonly IReadOnlyList<string> LangPostfixes = new[] { "_en", "_de", "_fr", "_jp", "_ar", "" };

    public void InitLangPostfix() => Globals.gLangPostfix = LangPostfixFor(App.SystemLanguage);

    public void ParseGameSettings()
    {
        var text = GameResources.LoadText(SettingsResource);
        FairyPhrases.ParseSettings(text);
        DeveloperSwitch.Apply(text);
    }

    /// <summary>The text of an id in the current language; empty (and logged) when it is missing.</summary>
    public string GetGameText(int textId)
    {
        if (m_gameTextMgr != null) return m_gameTextMgr.GetGameText(textId);
        CommonFunctions.myassert(false, "Text asked for before the text table loaded: " + textId);
        return "";
    }
}
