/*
 * Runs the game in an AppHost and checks the passage from location 1 to location 2 by simulated
 * taps and drags. Each test works in its own temporary data folder, and progress passes from one
 * run to the next through what is saved there. A short first run writes the flags that place the
 * player at a chosen point; a second host then opens the map, and the test drives that one.
 * Simulated time has to pass between actions, so helpers wait for a state or for a number of
 * seconds before the next tap. Static Globals follow the map on show, and the folder is deleted
 * once its hosts are disposed.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Game.Tests.Board;
using Meadowglass.Testing;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// The road from location 1's last level to location 2, through taps where things are drawn: the
/// chest level's three stages, its chest, the banner of the new location, then the arrows and the
/// picker between the open locations.
/// </summary>
public class LocationTwoRoadTests
{
    /// <summary>
    /// Saves a player who has finished location 1's ordinary levels but not its chest, then reopens
    /// the same folder on the map. The caller owns the returned host and disposes it.
    /// </summary>
    private static AppHost StartWithLocationOneWon(string data)
    {
        using (var first = new AppHost(data).Start())
        {
            // Stops at 20 so that the chest level is still to be won; OnLocationTwo goes on to 21
            // to mark that one won as well.
            for (var level = 1; level <= 20; level++) first.App.m_user.SetFlag($"lr_1_{level}", "3");
            // Enough for the five cards a stuck stage may buy.
            first.App.m_user.m_coins = 1000;
            // Marks the what's-new notice as seen, so that it does not stand between the map and
            // the first tap.
            first.App.m_user.SetFlag("update_str", "503");
            first.App.m_user.Save(false);
            first.Frames(1);
        }
        // The first host is disposed by now, so the new one has to load its state from the folder.
        return OpenMap(data);
    }

    /// <summary>
    /// Starts the app on an existing folder and returns once the map is up with no transfer or fade
    /// running. Dialogs are not waited for: a gift may still be due, and the caller deals with it
    /// through TakeDueGift.
    /// </summary>
    internal static AppHost OpenMap(string data, int screenWidth = 1080, int screenHeight = 1920)
    {
        var host = new AppHost(data, screenWidth, screenHeight).Start();
        host.Until(() => host.Board is MapBoard && !host.App.IsTransfertTo() && !host.App.m_inFadeAction, 8f, "the map");
        return host;
    }

    /// <summary>A won level's gift opens on the map before anything else; the player takes it.</summary>
    private static void TakeDueGift(AppHost host)
    {
        // The pattern also fails while the dialog does not exist yet, so one wait covers its
        // arrival, its opening and the end of its input lock.
        host.Until(() => host.App.GetDialog(DialogTypes.GIFT_DIALOG) is GiftDialog { m_inShowProccess: false, m_lockMouseInputTime: <= 0f },
            10f, "the gift due on the map");
        Press(host, ((GiftDialog)host.App.GetDialog(DialogTypes.GIFT_DIALOG)!).m_takeButton!);
        // The backdrop fades out after the last dialog and holds taps until it is gone.
        host.Until(() => host.App.GetDialog(DialogTypes.GIFT_DIALOG) == null
                         && (host.App.m_dialogs.Count > 0 || host.App.m_dialogsLayerDarkImage?.Owner.ActiveSelf != true),
            6f, "the gift taken");
    }

    /// <summary>
    /// Looks the board up afresh, because a map taken before a level is not the board shown after
    /// it. Fails the test if another board is showing.
    /// </summary>
    private static MapBoard Map(AppHost host) => Assert.IsType<MapBoard>(host.Board);

    /// <summary>Waits out the deferred press and whatever input lock the press left.</summary>
    private static void Press(AppHost host, SceneObject button)
    {
        host.Host.Tap(button);
        host.Seconds(0.3f);
    }

    /// <summary>
    /// For buttons whose readiness the caller has not waited for, such as the buy button of a
    /// dialog that was merely found to exist.
    /// </summary>
    private static void PressWhenTaken(AppHost host, SceneObject button)
    {
        host.TapWhenTaken(button);
        host.Seconds(0.3f);
    }

    /// <summary>From the map's chest icon through the level-start dialog and the three stages to the open chest.</summary>
    private static ChestDialog PlayChestLevel(AppHost host)
    {
        var map = Map(host);
        // Relies on the chest icon being last in the list; the name check stops the run here if
        // another button takes that place.
        var chestIcon = map.m_selectLevelButtons[^1];
        Assert.Equal("level_chest_icon", chestIcon.Name);
        Press(host, chestIcon);
        // This dialog type serves twice: here it starts the level, and in PlayStage it offers
        // cards when the stock is empty. The button pressed makes the difference.
        host.Until(() => host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { IsAtRest: true, HoldsPresses: false },
            6f, "the level-start dialog");
        var start = (BuyCardsDialog)host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG)!;
        Press(host, start.m_playButton!);
        // A dialog that is closing means the level was accepted. Otherwise the last eight log
        // lines go into the failure message.
        Assert.True(start.IsOnClose, $"play refused: {string.Join(" / ", host.Runtime.LogSink.Lines.TakeLast(8).Select(l => l.Message))}");
        host.Until(() => host.Board is GameBoard { IsChestLevel: true, m_cardsUnfoldfinished: true }, 15f,
            $"the chest level ({host.Runtime.Scenes.CurrentScene}, {host.Board?.GetType().Name}, level {Globals.gGameBoardId}, hearts {host.App.m_user.m_hearts}, "
            + $"dialogs {string.Join(",", host.App.m_dialogs.Select(d => d.Owner.Name))})");
        // The same board object stays for the three stages; m_levelChestId tells which one is in
        // play.
        var board = (GameBoard)host.Board!;
        for (var stage = 1; stage <= 3; stage++)
        {
            // A for variable is shared by its iterations, so the lambda captures a copy that keeps
            // this stage's number.
            var s = stage;
            host.Until(() => board.m_levelChestId == s && board.TakesMoves && host.App.IsAtRest, 15f,
                $"chest stage {s} (stage {board.m_levelChestId}, {board.m_cards.Count} cards, finished {board.m_gameplayFinsihed}, "
                + $"dialogs {string.Join(",", host.App.m_dialogs.Select(d => d.Owner.Name))}, keys {board.m_cardLockers.Count(l => l.m_name == "key_card")})");
            host.Seconds(0.3f);
            // A destroyed card still listed from the stage before would end up in the solver's
            // layout and among the tap targets.
            Assert.All(board.m_cards, c => Assert.True(c.IsAlive));
            PlayStage(host, board, s);
        }
        host.Until(() => host.App.GetDialog(DialogTypes.CHEST_DIALOG) != null, 20f, "the location's chest");
        var chest = Assert.IsType<ChestDialog>(host.App.GetDialog(DialogTypes.CHEST_DIALOG));
        Assert.Equal(1, chest.m_mapBackId);
        // Its icons appear one by one, the last 1.7 s after the opening.
        host.Seconds(1.8f);
        return chest;
    }

    /// <summary>
    /// Plays a stage to its last key: a line found by the solver when there is one, else a greedy
    /// move, and on an empty stock the five cards of the out-of-moves dialog.
    /// </summary>
    private static void PlayStage(AppHost host, GameBoard board, int stage)
    {
        // Winning a stage moves m_levelChestId on, and the list may then hold the next stage's
        // cards, so an empty list is not enough as the end test. Steps count rounds, a whole
        // solver line or one purchase, not single moves.
        for (var steps = 0; board.m_cards.Count > 0 && board.m_levelChestId == stage; steps++)
        {
            Assert.True(steps < 80, $"stage {stage} is not won after {steps} steps");
            var deck = board.m_deck!;
            // A purchase takes a round of its own: the loop starts again so that the solver sees
            // the stock with the bought cards in it.
            if (host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog buy)
            {
                PressWhenTaken(host, buy.m_buyButton!);
                host.Seconds(1.5f);
                continue;
            }
            // Solved anew each round from the live board, the remaining stock and the open card,
            // so a line that went astray on the board is replaced by a fresh one. Null means no
            // winning line was found.
            var line = new LevelSolver(SolverLayout.FromBoard(board), deck.m_deckCardNames.ToList()).Solve(deck.m_upperCardNameAnSuit);
            // The fallback is a single move, the first playable card or else a draw, after which
            // the solver is asked again from the new position.
            var moves = line ?? new List<SolverMove>
            {
                board.GetPossibleTurnCards(deck.m_upperCardNameAnSuit).FirstOrDefault() is { } card
                    ? new SolverMove(false, card.NameAndSuit)
                    : new SolverMove(true, ""),
            };
            foreach (var move in moves) PlayMove(host, board, stage, move);
        }
    }

    /// <summary>
    /// Carries out one solver move by tapping, at most three times. It does not report a move that
    /// was not taken; PlayStage notices through the board's state and solves again.
    /// </summary>
    private static void PlayMove(AppHost host, GameBoard board, int stage, SolverMove move)
    {
        var deck = board.m_deck!;
        // The solver names cards by name and suit, so the card must still be on the board under
        // that id: First throws if it is not.
        var target = move.Draw ? deck.m_deckCardsColliderObj! : board.m_cards.First(c => c.NameAndSuit == move.Id).Owner;
        // The two counts show whether a tap was taken. From (12, 9), a played card gives (11, 9)
        // and a draw gives (12, 8); while the pair is unchanged the tap is repeated, unless the
        // stage has moved on or a dialog is open.
        var before = (board.m_cards.Count, deck.m_deckCardNames.Count);
        // A card just uncovered turns over first, and a key on it appears: a player taps again.
        for (var tries = 0; tries < 3 && before == (board.m_cards.Count, deck.m_deckCardNames.Count) && board.m_levelChestId == stage
                            && host.App.m_dialogs.Count == 0; tries++)
        {
            host.Host.Tap(target);
            host.Seconds(0.7f);
        }
    }

    /// <summary>
    /// Three runs on one folder: the first leaves the chest open without taking it, the second wins
    /// it again and takes the prizes, the third checks that the banner does not return.
    /// </summary>
    [Fact]
    public void Location_ones_chest_is_played_opened_and_granted_once_across_a_restart_and_location_two_is_presented()
    {
        var data = TestPaths.NewTempFolder("mg-road-tests");
        string prizes;
        using (var host = StartWithLocationOneWon(data))
        {
            PlayChestLevel(host);
            // The prizes are stored as soon as the chest opens, before they are taken, which lets
            // the second run compare against them.
            prizes = host.App.m_user.GetFlag("chest_prize");
            // Name and amount pairs parted by spaces: "coins 10 heart 1200" splits into four
            // parts, and with a booster between them into six.
            Assert.Matches(@"^coins 1[05]( \w+ [12])? heart 1200$", prizes);
            // Opening the chest does not mark it as taken, so the chest level can be played again
            // after the restart.
            Assert.Equal("", host.App.m_user.GetFlag("level_chest"));
            host.Seconds(1f);
        }

        // The application ends with the chest open; the next run shows the same prizes when the chest level is won again.
        using (var host = OpenMap(data))
        {
            Assert.Equal(1, Map(host).m_activeBackId);
            var user = host.App.m_user;
            Assert.Equal(prizes, user.GetFlag("chest_prize"));
            var pairs = prizes.Split(' ');
            // Six parts mean a booster is included, with its name at index 2 and its amount at
            // index 3.
            var booster = pairs.Length == 6 ? pairs[2] : null;

            // The gift the first win left greets the player first.
            TakeDueGift(host);

            var chest = PlayChestLevel(host);
            // Read after the chest level, because buying cards on a stuck stage spends coins and
            // would spoil the comparison.
            var coins = user.m_coins;
            var unlimited = user.m_unlimitedHeartsTimeLeft;
            var boosterBefore = booster != null ? user.GetAbilitiesCount(booster, false) : 0;
            // Winning the level a second time has kept the stored prizes instead of drawing new
            // ones.
            Assert.Equal(prizes, user.GetFlag("chest_prize"));
            // One icon per pair: three for six parts, two for four.
            Assert.Equal(pairs.Length / 2, chest.m_prizeObjectIcons.Count);
            Assert.All(chest.m_prizeObjectIcons, i => Assert.True(i.ActiveSelf));
            Press(host, chest.m_takeButton!);
            Assert.Equal("", user.GetFlag("chest_prize"));
            Assert.Equal("1", user.GetFlag("level_chest"));
            Assert.Equal(coins + int.Parse(pairs[1], System.Globalization.CultureInfo.InvariantCulture), user.m_coins);
            if (booster != null) Assert.Equal(boosterBefore + int.Parse(pairs[3], System.Globalization.CultureInfo.InvariantCulture), user.GetAbilitiesCount(booster, false));
            Assert.InRange(user.m_unlimitedHeartsTimeLeft, unlimited + 1250, unlimited + 1260);

            host.Until(() => host.Board is MapBoard { m_newLocationIntro: not null }, 8f, "location 2 with its banner");
            var map = Map(host);
            Assert.Equal(2, map.m_activeBackId);
            // Stored while the banner is still showing, so the presentation already counts as
            // given.
            Assert.Equal("2", user.GetFlag("location_presentation"));
            var banner = map.m_newLocationIntro!;
            // The wait comes from the banner's own timing, so a change to that time does not break
            // the check of its text.
            host.Seconds(banner.m_textShowTime + 0.1f);
            Assert.Equal(CommonFunctions.GetMapBackDrawNameById(2), banner.m_text!.Content);
            // The text must really be drawn, not just hold the right words.
            Assert.True(host.Runtime.DrawList.IndexOf(banner.m_text.Owner) >= 0);
            // The chest level left a gift too: it comes first, then the level.
            TakeDueGift(host);
            host.Until(() => host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null, 10f, "level 1 of location 2 offered");
            Assert.Equal(2, Globals.gMapBackdId);
            // Still the baseline plus one chest prize: neither the change of location nor the gift
            // has added coins.
            Assert.Equal(coins + int.Parse(pairs[1], System.Globalization.CultureInfo.InvariantCulture), user.m_coins);
        }

        // Once presented, location 2 is shown plainly.
        using (var host = OpenMap(data))
        {
            Assert.Equal(2, Map(host).m_activeBackId);
            // Gives a banner time to appear, so that finding none means something.
            host.Seconds(2f);
            Assert.Null(Map(host).m_newLocationIntro);
        }
        TestPaths.DeleteFolder(data);
    }

    /// <summary>
    /// Puts the player on location 2 through flags alone, without playing the chest level, so
    /// neither banner nor gift is in the way. The screen size applies to the returned host; the run
    /// that writes the flags uses the default.
    /// </summary>
    internal static AppHost OnLocationTwo(string data, int screenWidth = 1080, int screenHeight = 1920)
    {
        using (var first = new AppHost(data).Start())
        {
            var user = first.App.m_user;
            for (var level = 1; level <= 21; level++) user.SetFlag($"lr_1_{level}", "3");
            user.SetFlag("level_chest", "1");
            user.SetFlag("location_presentation", "2");
            // The what's-new notice of this version is seen: nothing is due on arrival.
            user.SetFlag("update_str", "503");
            user.Save(false);
            first.Frames(1);
        }
        var host = OpenMap(data, screenWidth, screenHeight);
        Assert.Equal(2, Map(host).m_activeBackId);
        return host;
    }

    /// <summary>
    /// Gives -1 when the object or its CanvasGroup is missing, a value outside the alpha range, so
    /// a missing button fails differently from one still fading.
    /// </summary>
    private static float Alpha(SceneObject? o) => o?.GetComponent<CanvasGroup>()?.Alpha ?? -1f;

    /// <summary>
    /// Goes from location 2 back to 1, forward to 2 again, then tries location 3, which is not
    /// open.
    /// </summary>
    [Fact]
    public void The_arrows_switch_between_open_locations_and_the_next_arrow_refuses_a_locked_one()
    {
        var data = TestPaths.NewTempFolder("mg-road-tests");
        using (var host = OnLocationTwo(data))
        {
            var map = Map(host);
            host.Seconds(1f);
            Assert.Equal(1f, Alpha(map.m_prevLocationButton));
            Press(host, map.m_prevLocationButton!);
            host.Seconds(1.5f);
            Assert.Equal(1, map.m_activeBackId);
            Assert.Equal(1, Globals.gMapBackdId);
            Assert.Equal("map_back_01", map.m_mapBackObj!.Name);
            Assert.Equal(20, map.m_selectLevelButtons.Count);
            // Nothing comes before location 1, so its previous arrow does not exist at all, rather
            // than being hidden.
            Assert.Null(map.m_prevLocationButton);

            host.Seconds(1f);
            Assert.Equal(1f, Alpha(map.m_nextLocationButton));
            Press(host, map.m_nextLocationButton!);
            host.Seconds(1.5f);
            Assert.Equal(2, map.m_activeBackId);
            Assert.Equal("map_back_02", map.m_mapBackObj!.Name);

            // Moves the map to level 20, where location 2's next arrow is expected to be fully
            // shown.
            map.SetBackShiftByLevelId(20, false);
            host.Seconds(1f);
            Assert.Equal(1f, Alpha(map.m_nextLocationButton));
            Press(host, map.m_nextLocationButton!);
            host.Seconds(0.5f);
            var info = Assert.IsType<InfoDialog>(host.App.GetDialog(DialogTypes.INFO_DIALOG));
            Assert.Contains(host.App.GetGameText(MapBoard.NextLocationLockedTextId), Texts(info.Owner));
            // The refusal shows a notice and leaves the player where they were.
            Assert.Equal(2, map.m_activeBackId);
        }
        TestPaths.DeleteFolder(data);
    }

    /// <summary>
    /// Joins the dialog's texts into one string, so that a notice can be found by substring
    /// wherever it stands among the other labels.
    /// </summary>
    private static string Texts(SceneObject root) =>
        string.Join("|", root.GetComponentsInChildren<Text>(true).Select(t => t.Content));

    /// <summary>
    /// Opens the picker on location 2, drags to the locked location 3 and is refused, then drags
    /// back to location 1 and goes there.
    /// </summary>
    [Fact]
    public void The_picker_switches_to_an_open_location_and_refuses_a_locked_one_with_its_notice()
    {
        var data = TestPaths.NewTempFolder("mg-road-tests");
        using (var host = OnLocationTwo(data))
        {
            var map = Map(host);
            PressWhenTaken(host, map.m_mapButton!);
            host.Seconds(0.6f);
            Assert.True(map.m_inSelectMapBackMode);
            // Index is location number minus one: entry 1 is location 2, and entry 37 is the
            // coming-soon card.
            Assert.Equal(38, map.m_selectBackButtons.Count);
            Assert.Equal(2, map.m_pickerCentredLocation);
            Assert.Equal(-759f, map.m_selectMapBackButtonsShift);
            // Open locations show their picture, the others a lock; the coming-soon card never does.
            Assert.Null(map.m_selectBackButtons[1].FindChild("miniature_lock_fade"));
            Assert.NotNull(map.m_selectBackButtons[2].FindChild("miniature_lock_fade"));
            Assert.Null(map.m_selectBackButtons[37].FindChild("miniature_lock_fade"));
            Assert.NotNull(map.m_selectBackButtons[1].FindChild("map_back_prefab"));
            Assert.Null(map.m_selectBackButtons[10].FindChild("map_back_prefab"));

            var centre = host.Host.DrawnCentre(map.m_selectBackButtons[1]);
            // About 760 units to the left bring the next card to the centre, from location 2 to 3.
            host.Host.Drag(centre, centre + new System.Numerics.Vector2(-760f, 0f), 60);
            host.Seconds(1.5f);
            Assert.Equal(3, map.m_pickerCentredLocation);
            Press(host, map.m_selectBackButtons[2]);
            host.Seconds(0.5f);
            var info = Assert.IsType<InfoDialog>(host.App.GetDialog(DialogTypes.INFO_DIALOG));
            Assert.Contains(host.App.GetGameText(MapBoard.LocationLockedTextId), Texts(info.Owner));
            // A refused choice keeps the picker open, so the test can go on dragging in it.
            Assert.True(map.m_inSelectMapBackMode);
            Assert.Equal(2, map.m_activeBackId);
            info.Close(1f, 0f);
            // Lets the notice go away before the next drag.
            host.Seconds(2f);

            // Measured again because the cards have moved since the first drag.
            centre = host.Host.DrawnCentre(map.m_selectBackButtons[2]);
            // Twice 760 to the right goes back two cards, from location 3 to 1.
            host.Host.Drag(centre, centre + new System.Numerics.Vector2(1520f, 0f), 120);
            host.Seconds(1.5f);
            Assert.Equal(1, map.m_pickerCentredLocation);
            Press(host, map.m_selectBackButtons[0]);
            host.Seconds(1f);
            Assert.Equal(1, map.m_activeBackId);
            Assert.False(map.m_inSelectMapBackMode);
            host.Seconds(1f);
            // The switch counts before its transition ends; a second later the layer in front is
            // off and the map's own is fully opaque.
            Assert.False(map.m_beforeBackLayer!.ActiveSelf);
            Assert.Equal(1f, Alpha(map.m_backLayer));
        }
        TestPaths.DeleteFolder(data);
    }
}
