using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// Every dialog a player can open from a button can be left again, by its own way out and by the
/// back key; afterwards the board takes the same press again, and a dialog that made room for it
/// is back on the screen. Written against the buttons and the dialog kinds, so it holds for the
/// stand-ins and for the real dialogs that replace them.
/// </summary>
public sealed class NoDeadEndTests : IDisposable
{
    private LevelFlowHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// One way into a dialog: where the player stands, the press that opens it (after the set-up has
    /// opened what it needs and returned the button), and the button that leaves it.
    /// </summary>
    public sealed record Road(string Name, bool OnMap, Action<User>? Profile, Func<LevelFlowHost, SceneObject> Setup,
        DialogTypes Opens, string WayOut = "button_close") : INamedRow;

    private static MapBoard Map(LevelFlowHost h) => Assert.IsType<MapBoard>(h.App.Board);

    /// <summary>The level-start dialog of level 1, opened by a tap on its icon.</summary>
    private static BuyCardsDialog LevelStart(LevelFlowHost h)
    {
        h.App.Host.Tap(Map(h).m_selectLevelButtons[0]);
        h.Seconds(1.2f);
        return Assert.IsType<BuyCardsDialog>(h.Game.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
    }

    public static TheoryData<string> RoadNames => NamedRows.Names(Roads);

    public static TheoryData<Road> Roads => new()
    {
        new Road("map gear", true, null, h => Map(h).m_optionsButton!, DialogTypes.OPTIONS_DIALOG),
        new Road("map more games", true, null, h => Map(h).m_moreGamesButton!, DialogTypes.MORE_GAMES_DIALOG, "button_ok"),
        new Road("map prize wheel", true, null, h => Map(h).m_rouletteButton!, DialogTypes.ROULETTE_DIALOG),
        new Road("map coins plus", true, null, h => Map(h).m_buyCoinsButton!, DialogTypes.STORE_DIALOG),
        new Road("map hearts plus", true, null, h => Map(h).m_buyHeartsButton!, DialogTypes.STORE_DIALOG),
        // Its way out is taking the prizes, which spends 20 stars: the chest due on arrival takes the first 20,
        // and 40 are left for the two openings by the button.
        new Road("map full star chest", true, u => u.SetFlag("chest_stars", "60"), h =>
        {
            TakeDueDialog(h, DialogTypes.CHEST_DIALOG, "button_take");
            return Map(h).m_chestButton!;
        }, DialogTypes.CHEST_DIALOG, "button_take"),
        new Road("map task button", true, u => u.SetFlag("lr_2_10", "3"), h => Map(h).m_taskButton!, DialogTypes.TASK_DIALOG, "button_ok"),
        new Road("map star chest not full", true, null, h => Map(h).m_chestButton!, DialogTypes.INFO_DIALOG, "button_ok"),
        new Road("map open level", true, null, h => Map(h).m_selectLevelButtons[0], DialogTypes.BUY_CARDS_DIALOG),
        new Road("map locked level", true, null, h => Map(h).m_selectLevelButtons[5], DialogTypes.INFO_DIALOG, "button_ok"),
        new Road("level gear", false, null, h =>
        {
            h.App.Until(() => h.GameBoard.m_cardsUnfoldfinished, 8f, "the deal");
            return h.GameBoard.m_optionsButton!;
        }, DialogTypes.OPTIONS_DIALOG),
        new Road("level start booster without stock", true, u => u.SetFlag("was_joker_tutor", "yes"),
            h => LevelStart(h).m_boosterJockersBtn!, DialogTypes.BUY_ITEM_DIALOG),
        new Road("level start play without hearts", true, null, h =>
        {
            var d = LevelStart(h);
            h.User.m_hearts = 0;
            return d.m_playButton!;
        }, DialogTypes.BUY_ITEM_DIALOG),
        new Road("out of moves buy without coins", false, u => u.SetFlag("was_buy_5_card_tutor", "yes"), h =>
        {
            var d = h.OpenOutOfMoves();
            h.User.m_coins = 0;
            return d.m_buyButton!;
        }, DialogTypes.STORE_DIALOG),
        new Road("lost dialog play without hearts", false, u => u.SetFlag("was_buy_5_card_tutor", "yes"), h =>
        {
            var d = h.OpenOutOfMoves();
            h.App.Host.Tap(d.m_closeButton!);
            h.Seconds(4.6f);
            h.User.m_hearts = 0;
            return d.m_playButton!;
        }, DialogTypes.BUY_ITEM_DIALOG),
    };

    [Theory, MemberData(nameof(RoadNames))]
    public void Every_dialog_a_button_opens_can_be_left_and_what_it_covered_comes_back(string name)
    {
        var road = NamedRows.Find(Roads, name);
        var h = _host = road.OnMap ? LevelFlowHost.OnMap(road.Profile) : LevelFlowHost.OnGameBoard(road.Profile);
        var button = road.Setup(h);
        var under = h.Game.m_dialogs.Where(d => !d.IsOnClose).ToList();

        var dialog = Open(h, button, road.Opens);
        LeaveByButton(h, dialog, road.WayOut);
        AssertBackInPlay(h, road.Opens, under);

        // The board took the way back: the same press opens the dialog again, and the back key leaves it.
        dialog = Open(h, button, road.Opens);
        LeaveByBackKey(h, dialog, road.WayOut);
        AssertBackInPlay(h, road.Opens, under);
    }

    /// <summary>In a level the back key opens the options over what is open; the key again closes them and the rest comes back.</summary>
    [Fact]
    public void The_back_key_in_a_level_opens_the_options_over_the_offer_and_gives_it_back()
    {
        var h = _host = LevelFlowHost.OnGameBoard(u => u.SetFlag("was_buy_5_card_tutor", "yes"));
        var offer = h.OpenOutOfMoves();
        h.App.Host.PressBack();
        var options = h.Game.GetDialog(DialogTypes.OPTIONS_DIALOG);
        Assert.NotNull(options);
        h.App.Until(() => !options!.m_inShowProccess && !OnScreen(offer), 3f, "the options over the offer");
        h.App.Host.PressBack();
        Assert.True(options!.IsOnClose);
        AssertBackInPlay(h, DialogTypes.OPTIONS_DIALOG, new[] { offer });
        Assert.True(offer is { IsOnClose: false, m_inBuyAdditionalCardsMode: true });
    }

    /// <summary>
    /// The first level's offer to skip the tutorial has no close button: the back key gives way to the
    /// options over it and gives it back, and either answer leaves it, No into the first tutorial.
    /// </summary>
    [Fact]
    public void The_first_levels_skip_offer_gives_way_to_the_back_key_and_is_left_by_its_answer()
    {
        var h = _host = LevelFlowHost.OnGameBoard();
        Globals.gTutorialsOff = false;
        h.App.Until(() => h.Game.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG) is { m_inShowProccess: false }, 10f, "the skip offer");
        var offer = Assert.IsType<SkipTutorAndLevelsDialog>(h.Game.GetDialog(DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG));
        h.App.Host.PressBack();
        var options = h.Game.GetDialog(DialogTypes.OPTIONS_DIALOG);
        Assert.NotNull(options);
        h.App.Until(() => !options!.m_inShowProccess, 3f, "the options over the offer");
        h.App.Host.PressBack();
        AssertBackInPlay(h, DialogTypes.OPTIONS_DIALOG, new Dialog[] { offer });
        h.App.Host.TapScreen(540f, 1500f);
        h.App.TapWhenTaken(offer.m_noButton!);
        h.App.Until(() => !offer.IsAlive, 3f, "the offer left");
        h.App.Until(() => h.Game.GetDialog(DialogTypes.TUTORIAL_DIALOG) != null, 3f, "the first tutorial");
    }

    /// <summary>The dialog the map opened on arrival, left by its way out before the road starts.</summary>
    private static void TakeDueDialog(LevelFlowHost h, DialogTypes type, string wayOut)
    {
        h.App.Until(() => h.Game.GetDialog(type) is { IsOnClose: false, m_inShowProccess: false }, 4f, $"{type} due on arrival");
        var due = h.Game.GetDialog(type)!;
        LeaveByButton(h, due, wayOut);
        AssertBackInPlay(h, type, Array.Empty<Dialog>());
    }

    private static Dialog Open(LevelFlowHost h, SceneObject button, DialogTypes type)
    {
        h.App.Host.Tap(button);
        h.App.Until(() => h.Game.GetDialog(type) is { IsOnClose: false }, 3f, $"{type} opened by {button.Name}");
        var dialog = h.Game.GetDialog(type)!;
        h.App.Until(() => !dialog.m_inShowProccess, 3f, $"{type} shown");
        return dialog;
    }

    private static void LeaveByButton(LevelFlowHost h, Dialog dialog, string wayOut)
    {
        var button = dialog.Owner.FindChild(wayOut);
        Assert.True(button is { ActiveInHierarchy: true }, $"{dialog.Type} shows its way out '{wayOut}'");
        // A prize dialog takes no press while its prizes appear.
        h.App.Until(() => dialog is not PrizeDialog { m_lockMouseInputTime: > 0f }, 2f, $"{dialog.Type} taking presses");
        h.App.Host.Tap(button!);
        h.Seconds(0.2f);
        Assert.True(dialog.IsOnClose, $"{dialog.Type} closes on '{wayOut}'");
    }

    /// <summary>
    /// The back key closes the dialog, or (as the quit question on the map, or the options in a level)
    /// opens one over it that the second press closes again; then the dialog is back and its own way out leaves it.
    /// </summary>
    private static void LeaveByBackKey(LevelFlowHost h, Dialog dialog, string wayOut)
    {
        h.App.Host.BackKey();
        h.Seconds(0.1f);
        if (dialog.IsOnClose) return;
        var over = h.Game.m_dialogs.LastOrDefault(d => d != dialog && !d.IsOnClose);
        Assert.True(over != null, $"The back key neither closed {dialog.Type} nor asked anything over it");
        h.App.Until(() => !over!.m_inShowProccess, 3f, $"{over!.Type} shown");
        h.App.Host.BackKey();
        h.Seconds(0.1f);
        Assert.True(over.IsOnClose, $"A second back key closes {over.Type}");
        h.App.Until(() => !h.Game.m_dialogs.Contains(over) && OnScreen(dialog), 4f, $"{dialog.Type} back on the screen");
        LeaveByButton(h, dialog, wayOut);
    }

    private static void AssertBackInPlay(LevelFlowHost h, DialogTypes type, IReadOnlyList<Dialog> under)
    {
        h.App.Until(() => h.Game.GetDialog(type) is null || under.Contains(h.Game.GetDialog(type)!), 4f, $"{type} removed");
        Assert.All(under, d => Assert.Contains(d, h.Game.m_dialogs));
        h.App.Until(() => under.All(OnScreen), 3f, "the dialogs it covered back on the screen");
        if (under.Count == 0)
        {
            Assert.False(h.Game.IsHavemodalDialog());
            Assert.All(h.App.Board!.m_layersToBlockRaycast, l => Assert.True(l.GetComponent<CanvasGroup>()?.BlocksRaycasts ?? true, $"{l.Name} takes taps"));
        }
        // Presses refused for a while after an item dialog or a refused play run out.
        h.Seconds(3.6f);
    }

    private static bool OnScreen(Dialog d) => !d.m_slidOffByStack && MathF.Abs(d.Owner.LocalPosition.X) < 1f;
}
