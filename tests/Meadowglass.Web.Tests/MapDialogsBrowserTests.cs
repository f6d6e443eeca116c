using Meadowglass.Engine;
using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// In Chromium, every dialog the map's side buttons open can be left again, by its close button
/// and by Escape (the back key), and the map takes clicks afterwards.
/// </summary>
[LongRoad(31)]
public class MapDialogsBrowserTests
{
    private readonly ITestOutputHelper _out;

    public MapDialogsBrowserTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    // The more-games dialog is left by its OK button.
    private static SceneObject? CloseButton(Dialog d) => d.Owner.FindChild("button_close") ?? d.Owner.FindChild("button_ok");

    private static bool Open(DialogTypes type) => App.GetDialog(type) is { m_onClose: false };

    [SkippableFact]
    public async Task The_gear_more_games_prize_wheel_and_shop_open_from_the_map_and_can_be_left()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // A player who has won the first level starts on the map.
        await using var host = await WebTestHost.StartReturningAsync(app => app.m_user.SetFlag("lr_1_1", "3"), speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        var page = player.Page;
        await player.WaitFor(() => RoadPlayer.Map != null, "the map");

        var buttons = new (string Name, Func<MapBoard, SceneObject?> Button, DialogTypes Opens)[]
        {
            ("the gear", m => m.m_optionsButton, DialogTypes.OPTIONS_DIALOG),
            ("more games", m => m.m_moreGamesButton, DialogTypes.MORE_GAMES_DIALOG),
            ("the prize wheel", m => m.m_rouletteButton, DialogTypes.ROULETTE_DIALOG),
            ("the hearts plus", m => m.m_buyHeartsButton, DialogTypes.STORE_DIALOG),
        };
        foreach (var (name, button, type) in buttons)
        {
            // Left by its close button.
            await player.ClickUntil(name, RoadPlayer.MapTakesClicks, () => RoadPlayer.Map is { } m ? button(m) : null, () => Open(type));
            await player.WaitFor(() => RoadPlayer.Pressable(type, CloseButton), $"{type} shown");
            await player.Screenshot($"map-{type.ToString().ToLowerInvariant()}.png");
            await player.Press<Dialog>(type, CloseButton, () => !Open(type), $"the close button of {type}");
            await player.WaitFor(RoadPlayer.MapTakesClicks, $"the map taking clicks after {type}");

            // Left by the back key: it closes the dialog, or asks to quit over it and a second press takes that back.
            await player.ClickUntil(name, RoadPlayer.MapTakesClicks, () => RoadPlayer.Map is { } m ? button(m) : null, () => Open(type));
            await player.WaitFor(() => RoadPlayer.Pressable(type, CloseButton), $"{type} shown");
            await page.Keyboard.PressAsync("Escape");
            await player.WaitFor(() => !Open(type) || RoadPlayer.Pressable(DialogTypes.ANDROID_EXIT_DIALOG, d => d.Owner), $"Escape over {type}");
            if (await host.Game.InvokeAsync(_ => Open(type)))
            {
                await page.Keyboard.PressAsync("Escape");
                // A real dialog slides back in once the quit question goes; it takes presses once it has come to rest.
                await player.WaitFor(() => RoadPlayer.Pressable(type, CloseButton), $"{type} back in place");
                await player.Press<Dialog>(type, CloseButton, () => !Open(type), $"the close button of {type} after the quit question");
            }
            await player.WaitFor(RoadPlayer.MapTakesClicks, $"the map taking clicks after {type} and Escape");
        }
    }

    [SkippableFact]
    public async Task A_player_arrives_to_the_free_spin_spins_the_wheel_opens_the_task_and_sees_the_achievements_in_the_picker()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            var u = app.m_user;
            for (var l = 1; l <= 20; l++) u.SetFlag($"lr_1_{l}", "3");
            for (var l = 1; l <= 10; l++) u.SetFlag($"lr_2_{l}", "3");
            u.SetFlag("level_chest", "1");
            u.SetFlag("location_presentation", "2");
            u.SetFlag("update_str", "503");
            u.SetFlag("was_ach", "yes");
            u.m_timeToFreeSpin = 0f;
            u.m_hearts = 5;
            var task = new GameTask();
            task.LoadFromSerializedString("csh_1_12_50_5_7000");
            Globals.gActiveTask = task;
        }, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.WaitFor(() => RoadPlayer.Map != null, "the map");

        // The free spin is due: the wheel opens by itself.
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.ROULETTE_DIALOG, d => (d as RouletteDialog)?.m_spinButton), "the wheel due on arrival");
        await player.Screenshot("map-due-roulette.png");
        var spinsBefore = await host.Game.InvokeAsync(_ => App.m_user.m_timeToFreeSpin);
        Assert.True(spinsBefore <= 0f);
        await player.Press<RouletteDialog>(DialogTypes.ROULETTE_DIALOG, d => d.m_spinButton, () => App.GetDialog(DialogTypes.ROULETTE_DIALOG) is RouletteDialog { m_inSpinProcess: true },
            "the spin button");
        Assert.True(await host.Game.InvokeAsync(_ => App.m_user.m_timeToFreeSpin) > 80000f);
        await player.WaitFor(() => App.GetDialog(DialogTypes.ROULETTE_DIALOG) is RouletteDialog { m_lockMouseInputTime: <= 0f, m_activeWinSector: not null },
            "the prize granted", 20f);
        await player.Screenshot("map-roulette-prize.png");
        await player.Press<Dialog>(DialogTypes.ROULETTE_DIALOG, CloseButton, () => !Open(DialogTypes.ROULETTE_DIALOG), "the wheel's close button");

        // Whatever else was due goes too; then the task button opens its dialog.
        await LeaveDueDialogs(player);
        await player.ClickUntil("the task button", RoadPlayer.MapTakesClicks, () => RoadPlayer.Map?.m_taskButton, () => Open(DialogTypes.TASK_DIALOG));
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.TASK_DIALOG, d => d.Owner.FindChild("button_ok")), "the task dialog shown");
        Assert.Equal("12/50", await host.Game.InvokeAsync(_ =>
            App.GetDialog(DialogTypes.TASK_DIALOG)!.Owner.FindChild("text_label_progress")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content));
        await player.Screenshot("map-task-dialog.png");
        await player.Press<Dialog>(DialogTypes.TASK_DIALOG, d => d.Owner.FindChild("button_ok"), () => !Open(DialogTypes.TASK_DIALOG), "the task's continue");
        await player.WaitFor(RoadPlayer.MapTakesClicks, "the map after the task dialog");

        // The picker: location 2 has reached its first achievement, and shows its stars.
        await player.ClickUntil("the map button", RoadPlayer.MapTakesClicks, () => RoadPlayer.Map?.m_mapButton, () => RoadPlayer.Map is { m_inSelectMapBackMode: true });
        await player.WaitFor(() => RoadPlayer.Map is { m_locationAchievements.Count: 3, m_locationIdStarsCount: 2 }, "the achievement icons");
        await player.WaitGameSeconds(1.2f, "the counter counted up");
        var (counter, badge) = await host.Game.InvokeAsync(_ =>
        {
            var map = RoadPlayer.Map!;
            return (map.m_locationStarsCountObj!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content,
                map.m_locationAchievements[0].FindChild("Image")!.GetComponent<Meadowglass.Engine.UI.Image>()!.Sprite?.Name);
        });
        Assert.Equal("30/60", counter);
        Assert.Equal("2_1", badge);
        await player.Screenshot("map-picker-achievements.png");
    }

    /// <summary>Closes the due dialogs that follow one another on arrival, until the map takes clicks.</summary>
    private static async Task LeaveDueDialogs(RoadPlayer player)
    {
        for (var i = 0; i < 6; i++)
        {
            await player.WaitFor(() => RoadPlayer.MapTakesClicks() || App.m_dialogs.Any(d => !d.IsOnClose && RoadPlayer.Pressable(d.Type, CloseButton)),
                "the map or a due dialog", 8f);
            var type = await player.Host.Game.InvokeAsync(_ => RoadPlayer.MapTakesClicks() ? (DialogTypes?)null : App.m_dialogs.First(d => !d.IsOnClose).Type);
            if (type is not { } t) return;
            await player.Press<Dialog>(t, CloseButton, () => !Open(t), $"the close button of {t}");
        }
    }
}
