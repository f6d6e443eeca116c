namespace Meadowglass.Game;

// Every tutorial by name: its phrases (text id, marker, kind), whether they lift copies or move the
// objects, which phrases copy animation states, and whether the last objects go back late.
public partial class TutorialDialog
{
    /// <summary>I: any tap moves on, tap text shown; W: waits for its own tap; WT: waits, tap text shown.</summary>
    public enum PhraseKind { I, W, WT }

    public sealed record CataloguePhrase(int TextId, string Marker, PhraseKind Kind);

    public sealed record CatalogueEntry(string Name, CataloguePhrase[] Phrases, bool Copy, int[] Anim, bool DelayedReturn);

    private static CataloguePhrase P(int id, string marker, PhraseKind kind) => new(id, marker, kind);

    private static CatalogueEntry Copy(string name, params CataloguePhrase[] phrases) => new(name, phrases, true, Array.Empty<int>(), false);
    private static CatalogueEntry Move(string name, params CataloguePhrase[] phrases) => new(name, phrases, false, Array.Empty<int>(), false);

    // Two-phrase obstacle tutorials that copy both phrases' animation states.
    private static CatalogueEntry Pair(string name, int firstId) =>
        new(name, new[] { P(firstId, name + "_1", PhraseKind.I), P(firstId + 1, name + "_2", PhraseKind.I) }, true, new[] { 1, 2 }, false);

    // One-phrase obstacle tutorials that move the objects and put them back late.
    private static CatalogueEntry Single(string name, int id, string? marker = null) =>
        new(name, new[] { P(id, marker ?? name, PhraseKind.I) }, false, new[] { 1 }, true);

    // Built per look-up, not once per process: a tutorial opens a few times a level, and a row changed
    // for a test or a mutation run is then what the next opened tutorial reads.
    private static CatalogueEntry[] BuildCatalogue() => new[]
    {
        Copy("level_1", P(300, "show_all_cards", PhraseKind.I), P(301, "hightlight_upper_deck_card", PhraseKind.I),
            P(302, "hightlight_possible_turns", PhraseKind.WT), P(304, "no_possible_moves", PhraseKind.W), P(305, "finish_level", PhraseKind.W)),
        Copy("store_ad_tutor", P(273, "store_ad_tutor", PhraseKind.W)),
        Copy("task_tutor", P(800, "task_tutor", PhraseKind.W)),
        Move("first_adventure_tutor", P(382, "first_adventure_tutor_1", PhraseKind.I), P(383, "first_adventure_tutor_2", PhraseKind.W)),
        // The phrases of the adventure tutorial are chosen when it opens; this row lists the full form.
        Copy("adventure_tutor", P(308, "adventure_tutor_1", PhraseKind.I), P(309, "adventure_tutor_2", PhraseKind.W)),
        Copy("undo", P(310, "hightlight_undo", PhraseKind.W)),
        Move("first_combo", P(320, "first_combo", PhraseKind.WT)),
        Move("add_star_tutor", P(335, "add_star", PhraseKind.WT)),
        new("key_card_tutor", new[] { P(625, "key_card_tutor_text", PhraseKind.I), P(623, "key_card_tutor", PhraseKind.I) }, true, new[] { 2 }, false),
        Copy("key_card_tutor_2", P(624, "key_card_tutor_2", PhraseKind.I)),
        Move("holder_card_tutor", P(340, "holder_card_tutor", PhraseKind.WT)),
        new("swamp_card_tutor", new[] { P(350, "swamp_card_tutor", PhraseKind.W) }, true, new[] { 1 }, false),
        new("spice_card_tutor", new[] { P(626, "swamp_card_tutor", PhraseKind.W) }, true, new[] { 1 }, false),
        Copy("snow_card_remover_tutor", P(555, "snow_card_remover_tutor", PhraseKind.W)),
        Copy("waterfall_card_tutor", P(357, "waterfall_card_tutor_1", PhraseKind.I), P(358, "waterfall_card_tutor_2", PhraseKind.I)),
        Pair("stone_card_tutor", 355),
        Pair("lava_card_tutor", 610),
        Pair("liana_tutor", 613),
        Pair("swamp_slug_tutor", 615),
        Pair("flower_bee_tutor", 619),
        Pair("flashlight_tutor", 621),
        Pair("iron_grid_tutor", 642),
        Pair("lightouse_tutor", 644),
        Pair("ice_horn_card_tutor", 647),
        Pair("mirror_card_tutor", 651),
        new("iceberg_tutor", new[] { P(654, "iceberg_tutor_1", PhraseKind.I), P(655, "iceberg_tutor_2", PhraseKind.I) }, false, new[] { 1, 2 }, true),
        new("peacock_tutor", new[] { P(638, "peacock_tutor", PhraseKind.I), P(639, "peacock_tutor_2", PhraseKind.I) }, false, new[] { 1 }, true),
        Single("snow_card_tutor", 550),
        Single("runa_tutor", 612),
        Single("broom_leaf_tutor", 618),
        Single("portal_tutor", 628, "runa_tutor"),
        Single("lizzard_big_tutor", 629),
        Single("lizzard_small_tutor", 630),
        Single("wineskin_tutor", 631),
        Single("crystal_tutor", 632),
        Single("crab_tutor", 633),
        Single("barrel_tutor_1", 634),
        Single("barrel_tutor_2", 635),
        Single("coral_tutor", 636),
        Single("geyser_tutor", 637),
        Single("forge_tutor", 640),
        Single("rose_tutor", 641),
        Single("up_down_card_tutor", 646),
        Single("fruit_basket_tutor", 649),
        Single("fruit_basket_tutor_2", 650),
        Single("additional_cards_tutor", 653),
        Single("fishing_tutor", 656),
        Single("cards_tree_tutor", 657),
        Single("bear_tutor", 658),
        Single("butterfly_tutor", 659),
        new("dragon_tutor_1", new[] { P(371, "dragon_tutor_1", PhraseKind.I) }, true, new[] { 1 }, false),
        new("dragon_tutor_2", new[] { P(372, "dragon_tutor_2", PhraseKind.I) }, true, new[] { 1 }, false),
        Copy("joker_tutor", P(380, "joker_tutor_step_1", PhraseKind.W), P(381, "joker_tutor_step_2", PhraseKind.W)),
        Move("bomb_tutor", P(390, "bomb_tutor", PhraseKind.W)),
        Move("rocket_tutor", P(400, "rocket_tutor", PhraseKind.W)),
        Copy("replace_cards_booster", P(410, "replace_cards_booster_tutor", PhraseKind.W)),
        Copy("remove_cards_booster", P(420, "remove_cards_booster_tutor", PhraseKind.W)),
        Copy("mix_cards_booster", P(430, "mix_cards_booster_tutor", PhraseKind.W)),
        Copy("show_cards_booster", P(440, "show_cards_booster_tutor", PhraseKind.W)),
    };

    /// <summary>Every tutorial the dialog knows, in catalogue order.</summary>
    public static IReadOnlyList<CatalogueEntry> Catalogue => BuildCatalogue();

    public static CatalogueEntry? FindTutorial(string name) => Array.Find(BuildCatalogue(), e => string.Equals(e.Name, name, StringComparison.Ordinal));

    /// <summary>Appends the phrases of the named tutorial and applies its settings; false for a name the catalogue does not know.</summary>
    private bool AddTutorialPhrases(string name)
    {
        if (FindTutorial(name) is not { } entry) return false;
        var phrases = entry.Phrases;
        if (name == "adventure_tutor" && !CommonFunctions.IsAllLevelsCompleted())
        {
            phrases = new[] { P(363, "adventure_tutor_2", PhraseKind.W) };
            m_updateDialogsFadeDarkColorDelayOnRemove = 2.5f;
            if (App?.m_board is MapBoard map) map.m_needTutorAfterFirstEnterInAdventure = true;
            else CommonFunctions.myassert(false, "The adventure tutorial raises its request on the map only");
        }
        for (var i = 0; i < phrases.Length; i++)
        {
            var p = phrases[i];
            var wait = p.Kind != PhraseKind.I;
            m_phrases.Add(new TutorialDialogPhrase(p.TextId, !wait, p.Marker, p.Kind != PhraseKind.W)
            {
                m_needCloneObjectsForHighlite = entry.Copy,
                m_setAnimFrames = Array.IndexOf(entry.Anim, i + 1) >= 0,
            });
        }
        m_needDelayedReturnLastHighlitedObjects = entry.DelayedReturn;
        switch (name)
        {
            case "level_1":
                m_phrases[0].m_smoothMoveUpDownHightlitedObjects = false;
                m_phrases[2].m_tapToContinuTextId = 16;
                m_dontShowPossibleMovesInGame = false;
                break;
            case "first_adventure_tutor":
                m_timeFromPrevAction = 1.5f;
                break;
            case "waterfall_card_tutor":
                m_phrases[0].m_needBlinkHighlitedObjects = false;
                break;
            case "peacock_tutor":
                m_phrases[0].m_needMoveHighlitedObjectsToNextPhrase = true;
                break;
            case "dragon_tutor_1":
                m_needDarkAlpha = false;
                App?.UpdateDialogsFadeNeedDarkColor(-1f);
                break;
        }
        return true;
    }
}
