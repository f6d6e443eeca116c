using System.Numerics;
using System.Runtime.CompilerServices;
using Meadowglass.Engine;
using Meadowglass.Game;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// A player at the page: clicks where the game draws a thing and waits on the game's own state.
/// State is read on the game's thread only to choose where to click and to check what happened;
/// everything that changes the game arrives as a click.
/// </summary>
public sealed class RoadPlayer
{
    /// <summary>How long one click may take to show its effect; past it the click was dropped and the test fails.</summary>
    private const double ClickEffectSeconds = 10;

    private readonly ITestOutputHelper _out;

    public RoadPlayer(WebTestHost host, IPage page, ITestOutputHelper output)
    {
        Host = host;
        Page = page;
        _out = output;
    }

    public WebTestHost Host { get; }
    public IPage Page { get; }

    public static GameApp App => Globals.gGameApp!;

    // Until a page connects there is no game, and so no controller.
    public static GameBoard? Board => Globals.gGameApp?.m_board is GameBoard { IsAlive: true } b ? b : null;

    public static MapBoard? Map => Globals.gGameApp?.m_board is MapBoard { IsAlive: true } m && !App.IsTransfertTo() ? m : null;

    /// <summary>Nothing between the player and the board: no scene change, start delay or fade in progress.</summary>
    public static bool ScreenClear() => Globals.gGameApp is { IsChangingScene: false };

    /// <summary>
    /// The game is changing to <paramref name="scene"/>, or has changed to it, from another scene: the lasting effect
    /// of a press that leaves a scene. The change itself passes in a fraction of a second, which a look that comes
    /// late on a busy machine can miss.
    /// </summary>
    public static bool ChangedTo(string scene) =>
        Globals.gGameApp is { } app && (app.LoadingScene == scene || (app.LoadingScene.Length == 0 && Runtime.Current.Scenes.CurrentScene == scene));

    /// <summary>What the game shows, for a failure's message.</summary>
    public static string Describe()
    {
        var app = Globals.gGameApp;
        if (app == null) return "no controller";
        var dialogs = string.Join(", ", app.m_dialogs.Select(d => $"{d.Type}{(d.m_inShowProccess ? " showing" : "")}{(d.m_onClose ? " closing" : "")}"));
        var board = app.m_board switch
        {
            GameBoard b => $"level {b.m_mapBackObjId}-{b.m_levelId}: unfolded {b.m_cardsUnfoldfinished}, finished {b.m_gameplayFinsihed}, "
                           + $"ignore {b.m_ignoreInputTimeLeft:0.00}, cards {b.m_cards.Count}, stock {b.m_deck?.m_deckCardNames.Count}, "
                           + $"top {b.m_deck?.m_upperCardNameAnSuit}, drawing {b.m_deck?.m_activeDeckCardOnOpenProcces != null}, "
                           + $"flying {b.m_deck?.m_flayedToDeckCards.Count}",
            MapBoard m => $"map: lock {m.m_lockMouseInputTime:0.00}, open level {m.m_maxAvailableLevel}",
            { } other => other.m_type.ToString(),
            null => "no board",
        };
        return $"scene '{Runtime.Current.Scenes.CurrentScene}', loading '{app.LoadingScene}', transfer {app.IsTransfertTo()}, "
               + $"start delay {app.m_afterTransfertEndDelay:0.00}, fade {app.FadeAlpha:0.00}{(app.m_inFadeAction ? " fading" : "")}, {board}, dialogs [{dialogs}]";
    }

    /// <summary>Waits until <paramref name="condition"/> holds, looked at on the game's thread every frame; fails naming <paramref name="what"/>.</summary>
    public static Task WaitFor(WebTestHost host, Func<bool> condition, string what, double seconds = 30) =>
        AfterWaitFor(host, () => Task.CompletedTask, condition, what, seconds);

    public Task WaitFor(Func<bool> condition, string what, double seconds = 30) => WaitFor(Host, condition, what, seconds);

    /// <summary>
    /// Does <paramref name="action"/>, and waits until <paramref name="condition"/> holds, watched from before the
    /// action on: an effect that lasts only a few frames is seen however slowly this thread runs. The time allowed
    /// counts from the action's end, so a click that is slow to reach the page does not use it up.
    /// </summary>
    public static async Task AfterWaitFor(WebTestHost host, Func<Task> action, Func<bool> condition, string what, double seconds = 30)
    {
        var acted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = host.Game.UntilAsync(condition, DelayAfter(acted.Task, seconds));
        try
        {
            await action();
        }
        finally
        {
            acted.TrySetResult();
        }
        if (!await seen) Assert.Fail($"Not reached within {seconds} s: {what}; {await host.Game.InvokeAsync(_ => Describe())}");
    }

    private static async Task DelayAfter(Task start, double seconds)
    {
        await start;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
    }

    public Task AfterWaitFor(Func<Task> action, Func<bool> condition, string what, double seconds = 30) =>
        AfterWaitFor(Host, action, condition, what, seconds);

    /// <summary>Lets the game's own time run on by <paramref name="seconds"/>, however fast its clock goes.</summary>
    public async Task WaitGameSeconds(float seconds, string what)
    {
        var until = await Host.Game.InvokeAsync(_ => Time.UnscaledTimeSinceStart + seconds);
        await WaitFor(() => Time.UnscaledTimeSinceStart >= until, what);
    }

    /// <summary>Clicks the page where the world point is drawn.</summary>
    public static async Task ClickWorld(WebTestHost host, IPage page, Vector2 world) =>
        await ClickWorld(page, await host.Game.InvokeAsync(rt => rt.DrawList.View), world);

    /// <summary>Clicks the page where the world point is drawn in <paramref name="view"/>.</summary>
    private static async Task ClickWorld(IPage page, Meadowglass.Engine.Rendering.CameraView view, Vector2 world)
    {
        var screen = view.WorldToScreen(world);
        Assert.True(screen.X > 0 && screen.X < view.ScreenWidth && screen.Y > 0 && screen.Y < view.ScreenHeight,
            $"world {world} is drawn off the screen at {screen}");
        var at = (await ScreenBox(page)).PagePoint(view, world);
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>Where a page last laid out the game's screen, for the window size it was laid out for.</summary>
    private sealed record ScreenLayout(int WindowWidth, int WindowHeight, ScreenRect Box);

    /// <summary>The game's screen on the page, in page pixels.</summary>
    public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
    {
        /// <summary>The page point where <paramref name="world"/> is drawn in <paramref name="view"/>.</summary>
        public (float X, float Y) PagePoint(Meadowglass.Engine.Rendering.CameraView view, Vector2 world)
        {
            var s = view.WorldToScreen(world);
            return (X + s.X / view.ScreenWidth * Width, Y + (1 - s.Y / view.ScreenHeight) * Height);
        }
    }

    private static readonly ConditionalWeakTable<IPage, ScreenLayout> s_layouts = new();

    /// <summary>
    /// Where the page shows the game's screen. The page lays the screen out when its script starts and again only
    /// when its window is resized, so the box is read from the page once (in one round trip) for each window size.
    /// </summary>
    public static async Task<ScreenRect> ScreenBox(IPage page)
    {
        var window = page.ViewportSize;
        if (window != null && s_layouts.TryGetValue(page, out var kept) && kept.WindowWidth == window.Width && kept.WindowHeight == window.Height)
            return kept.Box;
        var r = await page.EvaluateAsync<float[]>(
            "() => { const r = document.getElementById('screen').getBoundingClientRect(); return [r.x, r.y, r.width, r.height, window.meadowglass ? 1 : 0]; }");
        var box = new ScreenRect(r[0], r[1], r[2], r[3]);
        // Until the page's script has run the screen is not laid out yet: that box is used once, not kept.
        if (window != null && r[4] == 1) s_layouts.AddOrUpdate(page, new ScreenLayout(window.Width, window.Height, box));
        return box;
    }

    /// <summary>A drag on the page from one world point to another, in even mouse steps.</summary>
    public async Task DragWorld(Vector2 from, Vector2 to, int steps)
    {
        var view = await Host.Game.InvokeAsync(rt => rt.DrawList.View);
        var box = await ScreenBox(Page);
        var a = box.PagePoint(view, from);
        var b = box.PagePoint(view, to);
        await Page.Mouse.MoveAsync(a.X, a.Y);
        await Page.Mouse.DownAsync();
        await Page.Mouse.MoveAsync(b.X, b.Y, new MouseMoveOptions { Steps = steps });
        await Page.Mouse.UpAsync();
    }

    /// <summary>Clicks the page where the game last drew <paramref name="target"/>.</summary>
    public static async Task Click(WebTestHost host, IPage page, SceneObject target, string what)
    {
        var (at, view) = await host.Game.InvokeAsync(rt => (target.IsAlive ? rt.DrawList.TapPoint(target) : null, rt.DrawList.View));
        Assert.True(at.HasValue, $"{what} is not drawn");
        await ClickWorld(page, view, at!.Value);
    }

    /// <summary>
    /// Waits until the page has drawn what the game shows now, with every picture of it loaded: the
    /// game steps on (so the frame of this moment is encoded), then the page draws that frame.
    /// </summary>
    public static async Task UntilPageShowsGame(WebTestHost host, IPage page)
    {
        // A frame taken at this moment or later: frames go out at a limited rate, and the last one sent
        // can show a state the game has left (a dialog still sliding in). The next one goes out at once.
        var frame = await host.Game.InvokeAsync(_ =>
        {
            host.Game.SendNextFrame();
            return Time.FrameCount;
        });
        await WaitFor(host, () => Time.FrameCount > frame + 2 && host.Game.LastEncodedGameFrame >= frame, "the game's next frames", 20);
        var sent = await host.Game.InvokeAsync(_ => host.Game.LastFrameNumber);
        await page.WaitForFunctionAsync(
            $"window.meadowglass && window.meadowglass.frameDrawn >= {sent} && window.meadowglass.imagesPendingAtDraw === 0",
            null, new PageWaitForFunctionOptions { Timeout = 20000 });
    }

    /// <summary>
    /// Once <paramref name="ready"/> holds, clicks once where <paramref name="target"/> is drawn and waits for
    /// <paramref name="done"/>. A click the game drops fails the test: ready must say when the game takes it.
    /// </summary>
    public async Task ClickUntil(string what, Func<bool> ready, Func<SceneObject?> target, Func<bool> done)
    {
        await WaitFor(() => done() || (ready() && App.AcceptsTap(target())), $"ready to click {what}");
        // Whether it is needed, and where, as of one frame.
        var (already, shown, at, view) = await Host.Game.InvokeAsync<(bool, bool, Vector2?, Meadowglass.Engine.Rendering.CameraView)>(rt =>
        {
            if (done()) return (true, true, null, rt.DrawList.View);
            var t = target();
            return (false, t != null, t is { IsAlive: true } ? rt.DrawList.TapPoint(t) : null, rt.DrawList.View);
        });
        if (already) return;
        Assert.True(shown, $"{what} is not on the screen");
        Assert.True(at.HasValue, $"{what} is not drawn");
        await AfterWaitFor(() => ClickWorld(Page, view, at!.Value), done, $"the effect of the click on {what} (a dropped click)", ClickEffectSeconds);
    }

    /// <summary>Clicks <paramref name="target"/> once the game takes a tap on it, until <paramref name="done"/> holds.</summary>
    public Task ClickUntil(string what, Func<SceneObject?> target, Func<bool> done) => ClickUntil(what, static () => true, target, done);

    /// <summary>
    /// A dialog of <paramref name="type"/> at rest where it is shown that takes a press on <paramref name="button"/> now;
    /// the button is clicked only once it is shown clearly enough to be seen.
    /// </summary>
    public static bool Pressable(DialogTypes type, Func<Dialog, SceneObject?> button) =>
        App.GetDialog(type) is { IsInPlace: true } d && button(d) is { } b && d.CanPress(b)
        && CommonFunctions.GetObjetcLossyAlphaFromCanvasGroup(b) >= Dialog.MinPressableAlpha;

    /// <summary>Presses a dialog's button as drawn, once the dialog takes presses, until <paramref name="done"/> holds.</summary>
    public Task Press<T>(DialogTypes type, Func<T, SceneObject?> button, Func<bool> done, string what) where T : Dialog =>
        ClickUntil(what, () => Pressable(type, d => d is T t ? button(t) : null), () => App.GetDialog(type) is T t ? button(t) : null, done);

    /// <summary>True once the level's board is laid out, nothing else is in front of it, and it takes taps.</summary>
    public static bool BoardTakesTaps() => Board is { TakesMoves: true, m_deck: not null } && App.IsAtRest;

    /// <summary>What a move changes: the layout, the stock and the waste.</summary>
    private static (int Cards, int Stock, int Waste, string Top) Pile(GameBoard b) =>
        (b.m_cards.Count, b.m_deck!.m_deckCardNames.Count, b.m_deck.m_underUpperCardNames.Count, b.m_deck.m_upperCardNameAnSuit);

    /// <summary>One tap on the layout card or on the stock that <paramref name="pick"/> names, until the move shows on the piles.</summary>
    private async Task Move(string what, Func<GameBoard, SceneObject?> pick)
    {
        // A dialog on its way out is waited for, not taken for one that stops play.
        await WaitFor(() => BoardTakesTaps() || App.m_dialogs.Any(d => !d.m_onClose) || Board is { m_gameplayFinsihed: true }, "the board taking taps");
        var before = await Host.Game.InvokeAsync(_ => Board is { } b && BoardTakesTaps() ? Pile(b) : default);
        if (before == default) return;
        SceneObject? target = null;
        await ClickUntil(what, BoardTakesTaps, () => target ??= pick(Board!),
            () => Board is not { } b || b.m_gameplayFinsihed || App.m_dialogs.Count > 0 || Pile(b) != before);
    }

    public Task DrawFromStock() => Move("the stock", b => b.m_deck!.m_deckCardsColliderObj);

    /// <summary>Taps the layout card with this id until the move shows on the piles.</summary>
    public Task TakeCard(string id) => Move(id, b => b.m_cards.FirstOrDefault(c => c.NameAndSuit == id)?.Owner);

    /// <summary>
    /// From the level on the screen (a new player's first one, or one played or won), enters a level made
    /// of <paramref name="levelText"/> in place of the given one (without it, the level's own file), the way
    /// the level tools enter one, and waits until it takes taps (or, when a tutorial may open over it at once,
    /// only until it is laid out).
    /// </summary>
    public async Task EnterFixtureLevel(int location, int level, string? levelText, bool untilItTakesTaps = true)
    {
        // A level the last moves won shows its win dialog a moment later: it is let in and closed,
        // or it would open over the next level.
        if (await Host.Game.InvokeAsync(_ => Board is { m_gameplayFinsihed: true }))
        {
            await WaitFor(() => App.GetDialog(DialogTypes.WIN_DIALOG) is { m_inShowProccess: false } || Board is not { m_gameplayFinsihed: true },
                "the win dialog of the level left");
            await Host.Game.InvokeAsync(_ => { App.GetDialog(DialogTypes.WIN_DIALOG)?.Close(1f, 0f); return 0; });
            await WaitFor(() => App.GetDialog(DialogTypes.WIN_DIALOG) == null, "the win dialog closed");
        }
        await WaitFor(() => Board is { m_cardsUnfoldfinished: true } && ScreenClear(), "a level laid out to leave");
        await Host.Game.InvokeAsync(rt =>
        {
            if (levelText != null) rt.Resources.AddText(GameBoard.LevelResourcePath(location, level, 1), levelText);
            App.m_user.SetFlag("was_combo_tutor", "yes");
            App.m_user.SetFlag("was_undo_tutor", "yes");
            var entry = new SceneObject("level entry").AddComponent<LoadingBoard>();
            entry.Enabled = false;
            entry.EnterLevel(location, level);
            SceneObject.Destroy(entry.Owner);
            return 0;
        });
        if (untilItTakesTaps) await WaitForLevel(location, level);
        else await WaitFor(() => Board is { m_cardsUnfoldfinished: true } b && b.m_mapBackObjId == location && b.m_levelId == level,
            $"level {location}-{level} laid out");
    }

    /// <summary>Draws every card of the stock without playing one, and then taps the empty stock.</summary>
    public async Task DrawOutStock()
    {
        while (await Host.Game.InvokeAsync(_ => App.m_dialogs.Count == 0 && Board is { m_deck.m_deckCardNames.Count: > 0 }))
            await DrawFromStock();
        await DrawFromStock();
        await WaitFor(() => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inBuyAdditionalCardsMode: true },
            "the out-of-moves dialog on the empty stock");
    }

    /// <summary>The first empty stock ever: five free cards and no way to decline them.</summary>
    public static bool OffersFreeCards() =>
        App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inBuyAdditionalCardsMode: true, m_closeButton.ActiveSelf: false };

    public Task TakeFreeCards() =>
        Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_buyButton, () => App.m_dialogs.Count == 0, "the free five cards");

    private enum PlayState { Play, Ended, Tutorial, FreeCards, OutOfMoves }

    /// <summary>
    /// Plays the level to its end as a greedy player: a layout card that follows the waste top when the
    /// board offers one, else the stock; it takes the free cards of a first empty stock and gives up when
    /// more cards would cost. Fails when another dialog interrupts play or the level does not end.
    /// </summary>
    public async Task<int> PlayToEnd(int maxMoves = 300, Func<int, Task>? afterMove = null, List<string>? tutorials = null)
    {
        var moves = 0;
        while (true)
        {
            // What the game shows, read in one frame.
            var (state, tutorial, dialog) = await Host.Game.InvokeAsync(_ =>
                Board is { m_gameplayFinsihed: true } ? (PlayState.Ended, null, null)
                // With a list to note them in, the tutorials that open during play are answered.
                : tutorials != null && Tutorial?.m_tutorialName is { } t ? (PlayState.Tutorial, t, null)
                : OffersFreeCards() ? (PlayState.FreeCards, null, null)
                // Out of moves with cards for sale: the player gives up, and the level ends lost.
                : App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inBuyAdditionalCardsMode: true, m_closeButton.ActiveSelf: true }
                    ? (PlayState.OutOfMoves, null, null)
                : App.m_dialogs.Any(d => !d.m_onClose) ? (PlayState.Play, null, Describe())
                : (PlayState.Play, (string?)null, (string?)null));
            if (state == PlayState.Ended) break;
            if (state == PlayState.Tutorial)
            {
                await Screenshot($"tutorial-{tutorial}.png");
                await AnswerTutorial(tutorial!);
                tutorials!.Add(tutorial!);
                continue;
            }
            if (state == PlayState.FreeCards)
            {
                await TakeFreeCards();
                continue;
            }
            if (state == PlayState.OutOfMoves)
            {
                await Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton,
                    () => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is not BuyCardsDialog { m_inBuyAdditionalCardsMode: true }, "giving up when out of moves");
                break;
            }
            Assert.True(dialog == null, $"A dialog opened during play after {moves} moves: {dialog}");
            Assert.True(moves < maxMoves, $"The level did not end within {maxMoves} moves");
            await Move($"move {moves + 1}", b => b.GetPossibleTurnCards(b.m_deck!.m_upperCardNameAnSuit).FirstOrDefault()?.Owner
                                                   ?? b.m_deck.m_deckCardsColliderObj);
            moves++;
            _out.WriteLine($"move {moves}: {await Host.Game.InvokeAsync(_ => Board is { } b ? Pile(b).ToString() : "no board")}");
            if (afterMove != null) await afterMove(moves);
        }
        _out.WriteLine($"Level {await Host.Game.InvokeAsync(_ => $"{Globals.gMapBackdId}-{Globals.gGameBoardId}")} ended after {moves} moves");
        return moves;
    }

    /// <summary>
    /// Plays until <paramref name="end"/> holds, the way a player clears a chest level: a key card when
    /// one can be taken, else any card that follows the waste top, else the stock; an empty stock buys
    /// five more cards.
    /// </summary>
    public async Task PlayUntil(Func<bool> end, string what, int maxMoves = 400)
    {
        var moves = 0;
        static bool BuysMore() => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inBuyAdditionalCardsMode: true };
        while (true)
        {
            await WaitFor(() => end() || BuysMore() || BoardTakesTaps(), $"{what}, the board taking taps or the offer of more cards");
            var (ended, buys, takesTaps) = await Host.Game.InvokeAsync(_ => (end(), BuysMore(), BoardTakesTaps()));
            if (ended) break;
            if (buys)
            {
                await Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_buyButton,
                    () => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) == null || end(), "five more cards");
                continue;
            }
            if (!takesTaps) continue;
            Assert.True(moves < maxMoves, $"{what} not reached within {maxMoves} moves; {await Host.Game.InvokeAsync(_ => Describe())}");
            await Move($"move {moves + 1}", b =>
            {
                var playable = b.GetPossibleTurnCards(b.m_deck!.m_upperCardNameAnSuit);
                return (playable.FirstOrDefault(c => c.m_attachedLocker?.m_name == "key_card") ?? playable.FirstOrDefault())?.Owner
                       ?? b.m_deck.m_deckCardsColliderObj;
            });
            moves++;
        }
        _out.WriteLine($"{what} after {moves} moves");
    }

    public static bool LevelStartOpen() => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inLevelStartMode: true };

    /// <summary>The start dialog of <paramref name="level"/> of the map's location is open.</summary>
    public static bool LevelStartOpen(int level) => LevelStartOpen() && Globals.gGameBoardId == level;

    /// <summary>
    /// The map takes clicks: no dialog is open or waiting to open (a due dialog opens on the map's next frame once
    /// the one before it has gone), no scene change or fade runs, and the dialogs' backdrop has faded away.
    /// </summary>
    public static bool MapTakesClicks() => Map is { TakesTaps: true } && App.IsAtRest;

    /// <summary>The player drags the map's row until the icon at its end (a chest or the dragon) is on the screen.</summary>
    public async Task DragRowToItsEnd()
    {
        for (var drag = 0; drag < 10 && !await Host.Game.InvokeAsync(_ => Map!.m_selectLevelButtons[^1].Position.X is > -400f and < 400f); drag++)
        {
            var y = await Host.Game.InvokeAsync(_ => Map!.m_selectLevelButtons[^1].Position.Y);
            await DragWorld(new Vector2(400f, y), new Vector2(-400f, y), 40);
            await WaitFor(() => Map is { m_selectLevelsButtonsTweenDesc: null }, "the row at rest");
        }
    }

    /// <summary>Taps the icon of <paramref name="level"/> on the map once the map takes taps, until its start dialog opens.</summary>
    public Task TapLevelOnMap(int level) =>
        ClickUntil($"the icon of level {level}", MapTakesClicks,
            () => Map is { } m && m.m_selectLevelButtons.Count >= level ? m.m_selectLevelButtons[level - 1] : null, () => LevelStartOpen(level));

    /// <summary>Waits for the level of <paramref name="location"/>-<paramref name="level"/> to be laid out and to take taps.</summary>
    public Task WaitForLevel(int location, int level) =>
        WaitFor(() => Board is { } b && b.m_mapBackObjId == location && b.m_levelId == level && BoardTakesTaps(),
            $"level {location}-{level} laid out and taking taps");

    /// <summary>The tutorial overlay that is open and not closing, if any.</summary>
    public static TutorialDialog? Tutorial => App.m_dialogs.OfType<TutorialDialog>().FirstOrDefault(d => !d.m_onClose);

    /// <summary>The tutorial takes a tap now: it has shown, its phrase has settled and no pause holds taps.</summary>
    public static bool TutorialTakesTaps() => Tutorial is { TakesTaps: true };

    /// <summary>
    /// Answers the tutorial's phrase: once it takes taps, clicks where <paramref name="target"/> is (a free spot
    /// of the screen when it names none) and waits for <paramref name="done"/>. The overlay lies over the board,
    /// so the click is not checked for what is in front, and it goes to the target's middle.
    /// </summary>
    public async Task TapForTutorial(string what, Func<SceneObject?>? target, Func<bool> done)
    {
        await WaitFor(TutorialTakesTaps, $"the tutorial taking a tap for {what}");
        var at = await Host.Game.InvokeAsync(_ => target?.Invoke() is { IsAlive: true } t ? new Vector2(t.Position.X, t.Position.Y) : FreeSpot);
        await AfterWaitFor(() => ClickWorld(Host, Page, at), done, $"the tutorial's answer to {what}", ClickEffectSeconds);
    }

    /// <summary>Answers the current phrase of the open tutorial with the tap it waits for; returns its marker.</summary>
    public async Task<string> AnswerTutorialPhrase()
    {
        await WaitFor(() => Tutorial == null || TutorialTakesTaps(), "the tutorial taking a tap");
        var (tutorial, id, marker) = await Host.Game.InvokeAsync(_ => (Tutorial, Tutorial?.m_phraseId ?? -1, Tutorial?.CurrentPhrase?.m_specialMarker ?? ""));
        if (tutorial == null) return "";
        var piles = await Host.Game.InvokeAsync(_ => Board is { } b ? Pile(b) : default);
        await TapForTutorial($"'{marker}' of {tutorial.m_tutorialName}",
            () => tutorial.CurrentPhrase is { } p ? TutorialDialog.AwaitedTarget(p) : null,
            () => !tutorial.IsAlive || tutorial.m_onClose || tutorial.m_phraseId != id || (Board is { } b && Pile(b) != piles));
        return marker;
    }

    /// <summary>Answers every phrase of the open tutorial until it closes.</summary>
    public async Task AnswerTutorial(string name)
    {
        await WaitFor(() => Tutorial is { m_tutorialName: var n } && n == name, $"the tutorial '{name}'");
        var tutorial = await Host.Game.InvokeAsync(_ => Tutorial!);
        for (var n = 0; await Host.Game.InvokeAsync(_ => tutorial.IsAlive && !tutorial.m_onClose); n++)
        {
            Assert.True(n < 60, $"the tutorial '{name}' does not end");
            await AnswerTutorialPhrase();
        }
    }

    /// <summary>A spot at the screen's left edge where nothing is drawn that takes a tap.</summary>
    public static readonly Vector2 FreeSpot = new(-500f, 0f);

    /// <summary>A click on <see cref="FreeSpot"/>, for a phrase that waits for another tap: it must change nothing.</summary>
    public async Task TapNothingForTutorial(string what)
    {
        await WaitFor(TutorialTakesTaps, $"the tutorial taking a tap for {what}");
        var before = await Host.Game.InvokeAsync(_ => Tutorial!.m_phraseId);
        // The tap has reached the game once a frame has latched its release; the tutorial answers it in that frame or the next.
        var frame = await Host.Game.InvokeAsync(_ => Time.FrameCount);
        await AfterWaitFor(() => ClickWorld(Host, Page, FreeSpot), () => Input.PointerUp && Time.FrameCount > frame,
            $"the tap for {what} reaching the game", ClickEffectSeconds);
        var released = await Host.Game.InvokeAsync(_ => Time.FrameCount);
        await WaitFor(() => Time.FrameCount > released + 1, $"the frame after the tap for {what}");
        Assert.Equal(before, await Host.Game.InvokeAsync(_ => Tutorial?.m_phraseId ?? -1));
    }

    /// <summary>Keeps a picture of the page, drawn after the game's latest frame.</summary>
    public async Task Screenshot(string name)
    {
        await UntilPageShowsGame(Host, Page);
        var path = BrowserTests.Artifact(name);
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = path });
        _out.WriteLine($"Screenshot: {path}");
    }
}
