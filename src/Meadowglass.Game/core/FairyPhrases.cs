using System.Globalization;
using System.Xml;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The situations in which the fairy of the start, lost, win, exit and gift dialogs speaks.</summary>
public enum FairyPhrasesTypes
{
    LEVEL_START_UNOPENED_LEVEL = 0,
    LEVEL_START_PASSED_3_STAR_LEVEL = 1,
    LEVEL_START_PASSED_NOT_3_STAR_LEVEL = 2,
    LEVEL_PASSED_3_STAR = 3,
    LEVEL_PASSED_NOT_3_STAR = 4,
    BUY_5_CARDS = 5,
    BUY_5_CARDS_NOT_COMPLETE_TASK = 6,
    BUY_5_CARDS_ONE_CARD_LEFT = 7,
    BUY_5_CARDS_LOSE_HEART = 8,
    LEVEL_RESTART = 9,
    GIFT_DIALOG = 10,
}

/// <summary>Which text ids the fairy may say in each situation, read from the settings file.</summary>
public static class FairyPhrases
{
    public static Dictionary<FairyPhrasesTypes, List<int>> m_textIdByPhrases => Globals.State.FairyTextIdByPhrases;

    public static void AddPhrases(string phrasesType, List<int> textIds)
    {
        if (!Enum.GetNames<FairyPhrasesTypes>().Contains(phrasesType))
        {
            CommonFunctions.myassert(false, $"Unknown fairy phrase situation '{phrasesType}'");
            return;
        }
        m_textIdByPhrases[Enum.Parse<FairyPhrasesTypes>(phrasesType)] = textIds;
    }

    /// <summary>
    /// Reads the "fairy_phrases_settings" element of the settings document: one child per situation,
    /// the values of its attributes being the text ids.
    /// </summary>
    internal static void ParseSettings(string? xmlText)
    {
        var root = LoadRoot(xmlText);
        if (root == null)
        {
            CommonFunctions.myassert(false, "Root element not found or xml doesn't load!");
            return;
        }
        if (root["fairy_phrases_settings"] is not { } phrases)
        {
            CommonFunctions.myassert(false, "No fairy_phrases_settings in the game settings");
            return;
        }
        foreach (XmlNode node in phrases.ChildNodes)
        {
            if (node is not XmlElement element) continue;
            var ids = new List<int>();
            foreach (XmlAttribute a in element.Attributes)
            {
                if (!int.TryParse(a.Value, NumberStyles.Integer, Globals.gTryParseCulture, out var id))
                {
                    CommonFunctions.myassert(false, $"Text id '{a.Value}' of {element.Name} is not a number");
                    id = 0;
                }
                ids.Add(id);
            }
            AddPhrases(element.Name, ids);
        }
    }

    private static XmlElement? LoadRoot(string? xmlText)
    {
        if (xmlText == null) return null;
        var root = CommonFunctions.LoadXmlRoot(xmlText, out var error);
        if (root == null) Log.Error($"The game settings do not read as XML: {error}");
        return root;
    }

    /// <summary>A random phrase of the situation; on the game board the out-of-moves phrase follows the level's state.</summary>
    public static string GetPhraseText(FairyPhrasesTypes phraseType)
    {
        if (phraseType == FairyPhrasesTypes.BUY_5_CARDS && Globals.gGameApp?.m_board is GameBoard board)
        {
            if (board.m_crownValueOnStartLevel >= 1) phraseType = FairyPhrasesTypes.BUY_5_CARDS_LOSE_HEART;
            else if (board.LayoutCardsLeft == 1) phraseType = FairyPhrasesTypes.BUY_5_CARDS_ONE_CARD_LEFT;
        }
        if (m_textIdByPhrases.TryGetValue(phraseType, out var ids) && ids.Count > 0)
            return Globals.gGameApp?.GetGameText(ids[Rng.Range(0, ids.Count)]) ?? "";
        CommonFunctions.myassert(false, $"No fairy phrases for {phraseType}");
        return "";
    }
}
