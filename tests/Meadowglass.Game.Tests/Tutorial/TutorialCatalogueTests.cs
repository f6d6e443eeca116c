using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Map;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// Every tutorial of the catalogue, started by its starter on a fixture state where the starter is
/// built: it takes only the taps its phrases ask for, ends, and its one-shot flag keeps it from
/// starting again.
/// </summary>
public sealed class TutorialCatalogueTests
{
    private static string Fixture(string name) => TutorialLevel.Fixture(name);

    // A level with a swamp on a card, two free cards and a stock: enough for every obstacle tutorial to run.
    private static readonly string SwampLevel = Fixture("undo_swamp.xml");

    // Nothing uncovered fits the waste top; the covered card would, once mixed to the top.
    private const string StuckLevel = "<Level force_opened_card=\"9_hearts\">\n"
                                      + "<Object image=\"10_spades\" center_pos=\"540 900\" render_queue=\"1\" command_2=\"closed\" />\n"
                                      + "<Object image=\"2_clubs\" center_pos=\"540 950\" render_queue=\"2\" />\n</Level>";

    public static TheoryData<string, int, int> LocationTutorials()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (name, location, level) in LocationTutorialRows.All) data.Add(name, location, level);
        return data;
    }

    // Started on the board by what happens in play, or before it by a chosen booster.
    private static readonly string[] s_playTutorials =
    {
        "undo", "first_combo", "add_star_tutor", "joker_tutor", "bomb_tutor", "rocket_tutor", "show_cards_booster",
        "replace_cards_booster", "remove_cards_booster", "mix_cards_booster", "key_card_tutor_2", "dragon_tutor_1",
    };

    public static TheoryData<string> PlayTutorials() => new(s_playTutorials);

    // Whose starters belong to obstacles and levels not built yet, or to the map's chain of due dialogs: opened by name.
    public static TheoryData<string, bool> OpenedByName() => new()
    {
        { "barrel_tutor_2", false }, { "fruit_basket_tutor_2", false }, { "dragon_tutor_2", false },
        { "store_ad_tutor", true }, { "task_tutor", true }, { "adventure_tutor", true }, { "first_adventure_tutor", true },
    };

    [Fact]
    public void The_tables_cover_the_whole_catalogue_and_every_phrase_has_its_text()
    {
        var named = LocationTutorials().Select(r => (string)r[0]).Concat(s_playTutorials)
            .Concat(OpenedByName().Select(r => (string)r[0])).Append("level_1").ToList();
        Assert.Equal(TutorialDialog.Catalogue.Select(e => e.Name).Order(StringComparer.Ordinal), named.Order(StringComparer.Ordinal));
        var english = File.ReadAllLines(Path.Combine(GameTestRuntime.RepoResources, "data", "game_texts_en.txt"))
            .Select(l => l.Split(' ', 2)).Where(p => p.Length == 2).Select(p => p[0]).ToHashSet();
        var ids = TutorialDialog.Catalogue.SelectMany(e => e.Phrases).Select(p => p.TextId).Append(363).Append(16);
        Assert.All(ids, id => Assert.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture), english));
    }

    [Theory, MemberData(nameof(LocationTutorials))]
    public void A_location_tutorial_opens_on_its_levels_first_start_takes_its_taps_and_is_not_shown_twice(string name, int location, int level)
    {
        using var h = new AppHost();
        Globals.gTutorialsOff = false;
        // Location 1's chest level is its own file; the other locations' levels are the fixture.
        var board = h.EnterLevel(location, level, location == 1 ? null : SwampLevel);
        h.Until(() => board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        var t = WaitForTutorial(h, name);
        Assert.Equal(board.GetTutorMarker(), h.App.m_user.GetFlag("last_tutor_marker"));
        PlayThrough(h, t);
        board.StartLocationTutorialIfNeed();
        h.Seconds(2.5f);
        Assert.Null(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
    }

    [Theory, MemberData(nameof(PlayTutorials))]
    public void A_tutorial_of_play_opens_on_its_condition_takes_its_taps_and_is_not_shown_twice(string name)
    {
        using var h = new AppHost();
        var (board, flag, again) = Start(h, name);
        var t = WaitForTutorial(h, name);
        Assert.Equal(flag == "last_tutor_marker" ? board.GetTutorMarker() : "yes", h.App.m_user.GetFlag(flag));
        PlayThrough(h, t);
        h.Seconds(3f);
        again();
        h.Seconds(3f);
        Assert.False(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_tutorialName: var again2 } && again2 == name,
            $"{name} opened twice");
        Assert.True(board.IsAlive);
    }

    /// <summary>
    /// The star panel lifted by the first combo's tutorial draws over the darkness with its particles, and
    /// goes back under it, particles and all, when the tutorial ends.
    /// </summary>
    [Fact]
    public void A_panel_lifted_as_itself_takes_its_particles_over_the_darkness_and_back()
    {
        using var h = new AppHost();
        Globals.gTutorialsOff = false;
        var board = h.EnterLevel(5, 3, SwampLevel);
        h.Until(() => h.App.m_dialogs.Count == 0, 5f, "no dialog open");
        var particles = board.m_starsPanel!.Owner.GetComponentsInChildren<Meadowglass.Engine.Animation.ParticleSystem>(true).ToList();
        Assert.NotEmpty(particles);
        var before = particles.Select(p => p.SortingOrder).ToList();
        Assert.All(before, o => Assert.True(o < TutorialDialog.LiftedSortingOrderBase));
        Assert.NotNull(h.App.CreateTutorialDialog("first_combo", 0f));
        var t = WaitForTutorial(h, "first_combo");
        Assert.Equal(before.Select(o => o + TutorialDialog.LiftedSortingOrderBase), particles.Select(p => p.SortingOrder));
        PlayThrough(h, t);
        h.Seconds(1.5f);
        Assert.Equal(before, particles.Select(p => p.SortingOrder));
    }

    [Theory, MemberData(nameof(OpenedByName))]
    public void A_tutorial_opened_by_name_takes_its_taps_and_ends(string name, bool onMap)
    {
        using var map = onMap ? new MapHost() : null;
        using var level = onMap ? null : new AppHost();
        var h = map?.App ?? level!;
        Globals.gTutorialsOff = false;
        if (!onMap) h.EnterLevel(5, 3, SwampLevel);
        h.Until(() => h.App.m_dialogs.Count == 0, 5f, "no dialog open");
        Assert.NotNull(h.App.CreateTutorialDialog(name, 0f));
        PlayThrough(h, WaitForTutorial(h, name));
    }

    private static (GameBoard Board, string Flag, Action Again) Start(AppHost h, string name)
    {
        GameBoard Enter(int location, int level, string text)
        {
            Globals.gTutorialsOff = false;
            return h.EnterLevel(location, level, text);
        }
        switch (name)
        {
            case "joker_tutor":
            case "bomb_tutor":
            case "rocket_tutor":
            {
                Globals.gNeedJockerCardsOnGameBoard = name == "joker_tutor" ? 1 : 0;
                Globals.gNeedBombCardsOnGameBoard = name == "bomb_tutor" ? 1 : 0;
                Globals.gNeedRocketCardsOnGameBoard = name == "rocket_tutor" ? 1 : 0;
                var b = Enter(5, 3, Fixture("tools.xml"));
                return (b, name == "joker_tutor" ? "was_joker_tutor" : "was_" + name, () => { });
            }
            case "show_cards_booster":
            {
                var b = Enter(5, 3, Fixture("tools.xml"));
                // The other three tools are open, as their flags would open them at the level's start.
                b.m_boosterReplaceCardsAvailable = b.m_boosterRemoveCardsAvailable = b.m_boosterMixCardsAvailable = true;
                return (b, "was_show_cards_tutor", () => { });
            }
            case "replace_cards_booster":
            case "remove_cards_booster":
            case "mix_cards_booster":
            {
                var tool = name.Replace("_booster", "", StringComparison.Ordinal);
                var b = Enter(5, 3, StuckLevel);
                b.m_boosterShowCardsAvailable = true;
                b.m_boosterReplaceCardsAvailable = tool != "replace_cards";
                b.m_boosterRemoveCardsAvailable = tool == "mix_cards";
                h.Until(() => b.TakesMoves, 5f, "play");
                b.StartBoosterTutorIfNeed();
                return (b, $"was_{tool}_tutor", () => { b.m_wasTutorInThisLevel = false; b.StartBoosterTutorIfNeed(); });
            }
            case "undo":
            {
                var b = Enter(5, 3, Fixture("undo_moves.xml"));
                h.Until(() => b.TakesMoves, 5f, "play");
                Assert.NotEmpty(b.GetPossibleTurnCards(b.m_deck!.m_upperCardNameAnSuit));
                h.Host.Tap(b.m_deck.m_deckCardsColliderObj!);
                return (b, "was_undo_tutor", () => { });
            }
            case "first_combo":
            {
                var b = Enter(5, 3, SwampLevel);
                h.Until(() => b.m_cardsUnfoldfinished && b.m_needFirstComboTutor, 5f, "play");
                b.m_aciveComboLenght = 5;
                b.SpawnStarComboParticleIfNeed();
                return (b, "was_combo_tutor", () => { b.m_aciveComboLenght = 10; b.SpawnStarComboParticleIfNeed(); });
            }
            case "add_star_tutor":
            {
                var b = Enter(5, 3, SwampLevel);
                h.Until(() => b.TakesMoves, 5f, "play");
                b.StarCollected(1, true);
                return (b, "was_add_star_tutor", () => b.StarCollected(1, true));
            }
            case "key_card_tutor_2":
            {
                Globals.gTutorialsOff = false;
                var b = h.EnterLevel(1, 21);
                h.Until(() => b.m_cardsUnfoldfinished, 20f, "the chest level unfolded");
                WaitForTutorial(h, "key_card_tutor");
                PlayThrough(h, (TutorialDialog)h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG)!);
                h.Seconds(2f);
                b.m_levelChestId = 2;
                b.StartLocationTutorialIfNeed();
                return (b, "last_tutor_marker", () => b.StartLocationTutorialIfNeed());
            }
            case "dragon_tutor_1":
            {
                var b = Enter(5, 3, SwampLevel);
                h.Until(() => b.m_cardsUnfoldfinished, 5f, "play");
                b.m_mapBackObjId = CommonFunctions.AdventureLocationId;
                b.m_dragonLevel = true;
                b.StartLocationTutorialIfNeed();
                return (b, "was_dragon_tutor", () => b.StartLocationTutorialIfNeed());
            }
        }
        throw new ArgumentOutOfRangeException(nameof(name), name, "no starter in the table");
    }

    private static TutorialDialog WaitForTutorial(AppHost h, string name)
    {
        h.Until(() => h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG) is TutorialDialog { m_inShowProccess: false }, 8f, $"the tutorial '{name}'");
        var t = Assert.IsType<TutorialDialog>(h.App.GetDialog(DialogTypes.TUTORIAL_DIALOG));
        Assert.Equal(name, t.m_tutorialName);
        Assert.NotEmpty(t.m_phrases);
        return t;
    }

    // Phrases that ask for any tap: the skip-by-tap ones and those whose target is not there.
    private static bool AnyTap(TutorialDialogPhrase p) => TutorialDialog.AwaitedTarget(p) == null;

    /// <summary>Answers every phrase: a waiting phrase first gets a tap on nothing, which must leave it waiting.</summary>
    internal static void PlayThrough(AppHost h, TutorialDialog t, Action<TutorialDialogPhrase>? onPhrase = null)
    {
        for (var n = 0; t.IsAlive && !t.IsOnClose; n++)
        {
            Assert.True(n < 12, $"{t.m_tutorialName} does not end");
            h.Until(() => !t.IsAlive || t.IsOnClose || (t.m_timeFromChangePhrase > 0.35f && t.m_ignoreMouseInputTime <= 0f), 8f,
                $"{t.m_tutorialName} takes taps");
            if (!t.IsAlive || t.IsOnClose) break;
            var phrase = t.CurrentPhrase!;
            var id = t.m_phraseId;
            onPhrase?.Invoke(phrase);
            if (AnyTap(phrase)) h.Host.TapScreen(6f, 960f);
            else
            {
                h.Host.TapScreen(6f, 960f);
                h.Seconds(0.5f);
                Assert.True(id == t.m_phraseId && !t.IsOnClose, $"{t.m_tutorialName}: a tap on nothing answered '{phrase.m_specialMarker}'");
                var target = TutorialDialog.AwaitedTarget(phrase);
                Assert.True(target != null, $"{t.m_tutorialName}: no target for '{phrase.m_specialMarker}'");
                h.Host.Tap(target!);
            }
            h.Until(() => !t.IsAlive || t.IsOnClose || t.m_phraseId != id, 4f, $"{t.m_tutorialName}: '{phrase.m_specialMarker}' answered");
        }
    }
}
