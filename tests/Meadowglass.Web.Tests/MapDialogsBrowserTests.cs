using Meadowglass.Engine;
using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>
/// In Chromium, every dialog the map's side buttons open can be left again, by its close button
/// and by Escape (the back key), and the map takes clicks afterwards.
/// </summary>
public class MapDialogsBrowserTests
{
    private readonly ITestOutputHelper _out;

    public MapDialogsBrowserTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static bool MapTakesClicks() =>
        RoadPlayer.Map is { m_lockMouseInputTime: <= 0f, m_timeToHandleDelayedButtonPress: <= 0f }
        && App.m_dialogs.Count == 0 && App.m_afterTransfertEndDelay <= 0f && !App.m_inFadeAction
        // The dialogs' backdrop takes the clicks until it has faded away.
        && App.m_dialogsLayerDarkImage?.Owner.ActiveSelf != true;

    // The more-games dialog is left by its OK button.
    private static SceneObject? CloseButton(Dialog d) => d.Owner.FindChild("button_close") ?? d.Owner.FindChild("button_ok");

    private static bool Open(DialogTypes type) => App.GetDialog(type) is { m_onClose: false };

    [SkippableFact]
    public async Task The_gear_more_games_prize_wheel_and_shop_open_from_the_map_and_can_be_left()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // A player who has won the first level starts on the map.
        await using var host = await WebTestHost.StartReturningAsync(app => app.m_user.SetFlag("lr_1_1", "3"));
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
            await player.ClickUntil(name, MapTakesClicks, () => RoadPlayer.Map is { } m ? button(m) : null, () => Open(type));
            await player.WaitFor(() => RoadPlayer.Pressable(type, CloseButton), $"{type} shown");
            await player.Screenshot($"map-{type.ToString().ToLowerInvariant()}.png");
            await player.Press<Dialog>(type, CloseButton, () => !Open(type), $"the close button of {type}");
            await player.WaitFor(MapTakesClicks, $"the map taking clicks after {type}");

            // Left by the back key: it closes the dialog, or asks to quit over it and a second press takes that back.
            await player.ClickUntil(name, MapTakesClicks, () => RoadPlayer.Map is { } m ? button(m) : null, () => Open(type));
            await player.WaitFor(() => RoadPlayer.Pressable(type, CloseButton), $"{type} shown");
            await page.Keyboard.PressAsync("Escape");
            await player.WaitFor(() => !Open(type) || RoadPlayer.Pressable(DialogTypes.ANDROID_EXIT_DIALOG, d => d.Owner), $"Escape over {type}");
            if (await host.Game.InvokeAsync(_ => Open(type)))
            {
                await page.Keyboard.PressAsync("Escape");
                // A real dialog slides back in once the quit question goes; its button is pressed where it comes to rest.
                await player.WaitFor(() => App.GetDialog(type) is { } back && MathF.Abs(back.Owner.LocalPosition.X) < 1f
                                           && RoadPlayer.Pressable(type, CloseButton), $"{type} back in place");
                await player.Press<Dialog>(type, CloseButton, () => !Open(type), $"the close button of {type} after the quit question");
            }
            await player.WaitFor(MapTakesClicks, $"the map taking clicks after {type} and Escape");
        }
    }
}
