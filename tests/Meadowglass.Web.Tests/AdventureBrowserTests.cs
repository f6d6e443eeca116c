using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>In Chromium: into the adventure by its button, a level of it won with its goal, on to the dragon level, and back.</summary>
[LongRoad(53)]
public class AdventureBrowserTests
{
    private readonly ITestOutputHelper _out;

    public AdventureBrowserTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static Meadowglass.Engine.SceneObject? Button() => RoadPlayer.Map?.m_adventureButton;

    private static bool OnMapOf(int location) => RoadPlayer.Map is { } m && m.m_activeBackId == location && RoadPlayer.MapTakesClicks();

    [SkippableFact]
    public async Task The_button_enters_the_adventure_a_level_is_won_the_dragon_level_is_reached_and_the_button_leads_back()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // Locations 1 to 4 won; an adventure running whose levels 2 to 6 are won, so level 1 leads to the dragon.
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            var u = app.m_user;
            for (var l = 1; l <= 4; l++)
                for (var level = 1; level <= 20; level++) u.SetFlag($"lr_{l}_{level}", "3");
            u.SetFlag("lr_5_1", "3");
            u.SetFlag("location_presentation", "5");
            foreach (var seen in new[] { "was_buy_5_card_tutor", "was_adv_tutor", "was_task_tutor", "was_store_ad_tutor", "was_dragon_tutor", "was_dragon_tutor2" })
                u.SetFlag(seen, "yes");
            // This version's what's-new notice is seen, and the starter offer was had.
            u.SetFlag("update_str", "503");
            u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
            u.m_timeToFreeSpin = 100000f;
            u.m_coins = 100000;
            u.SetFlag("adventure_levels", "1_2_1_3_1_4_1_5_1_6_1_7");
            u.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka");
            for (var level = 2; level <= 6; level++) u.SetFlag($"lr_1000_{level}", "3");
            Globals.gActiveAdventure = new AdventureInfo();
            Globals.gActiveAdventure.Init();
            // Lists written by hand carry no time of their own: the adventure has just begun.
            Globals.gActiveAdventure.m_activeTimeLeft = AdventureInfo.AdventureDurationSeconds;
        }, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.WaitFor(() => OnMapOf(5) && Button() != null, "the map of location 5 with the adventure button");
        await player.Screenshot("adventure-button-location-5.png");
        // The dragon's fire, which its idle clip starts now and then, drawn at once for a look.
        await host.Game.InvokeAsync(_ => { RoadPlayer.Map!.m_adventureButtonDragon!.GetComponent<Meadowglass.Engine.Animation.Animator>()!.SetTrigger("fire"); return 0; });
        await player.WaitGameSeconds(0.45f, "the dragon's fire");
        await player.Screenshot("adventure-button-fire.png");
        Assert.True(await host.Game.InvokeAsync(_ => App.GetGameText(MapBoard.AdventureHeaderTextId)
            == RoadPlayer.Map!.m_adventureButton!.FindChild("text_label_header")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content));

        await player.ClickUntil("the adventure button", RoadPlayer.MapTakesClicks, Button,
            () => RoadPlayer.Map is { m_activeBackId: CommonFunctions.AdventureLocationId });
        await player.WaitFor(() => OnMapOf(CommonFunctions.AdventureLocationId), "the adventure's map");
        await player.Screenshot("adventure-map.png");
        Assert.Equal(7, await host.Game.InvokeAsync(_ => RoadPlayer.Map!.m_selectLevelButtons.Count));
        Assert.True(await host.Game.InvokeAsync(_ => RoadPlayer.Map!.m_adventureButtonCompas!.ActiveSelf));

        await player.TapLevelOnMap(1);
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of adventure level 1");
        await player.WaitFor(() => RoadPlayer.Pressable(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG, d => ((AdditionalLevelTaskDialog)d).m_continueButton),
            "the extra goal's dialog");
        await player.Screenshot("adventure-level-goal-dialog.png");
        Assert.Equal(new[] { "clubs", "hearts" }, await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_additionalTask!.m_values.ToArray()));
        await player.Press<AdditionalLevelTaskDialog>(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG, d => d.m_continueButton,
            () => App.GetDialog(DialogTypes.ADDITIONAL_LEVEL_TASK_DIALOG) == null, "OK of the goal dialog");
        await player.WaitForLevel(CommonFunctions.AdventureLocationId, 1);
        await player.Screenshot("adventure-level-1.png");

        // Played to the win, buying cards, and the goal too when the layout is cleared without it.
        await player.PlayUntil(() => RoadPlayer.Pressable(DialogTypes.WIN_DIALOG, d => ((WinDialog)d).m_continueButton), "the win of adventure level 1");
        await player.Screenshot("adventure-level-1-won.png");
        await player.Press<WinDialog>(DialogTypes.WIN_DIALOG, d => d.m_continueButton, () => RoadPlayer.ChangedTo("map"), "the win dialog's continue");

        // Back on the adventure's map the row moves on to the dragon. Its start dialog opens by itself when
        // nothing else is due; the gift the win brought is due first, and then the player taps the dragon.
        static bool DragonStartOpen() => RoadPlayer.LevelStartOpen(7) && RoadPlayer.Pressable(DialogTypes.BUY_CARDS_DIALOG, d => ((BuyCardsDialog)d).m_playButton);
        static bool GiftOpen() => RoadPlayer.Pressable(DialogTypes.GIFT_DIALOG, d => ((GiftDialog)d).m_takeButton);
        await player.WaitFor(() => DragonStartOpen() || GiftOpen(), "the gift or the dragon level's start dialog", 60);
        if (await host.Game.InvokeAsync(_ => GiftOpen()))
        {
            await player.Screenshot("adventure-gift.png");
            await player.Press<GiftDialog>(DialogTypes.GIFT_DIALOG, d => d.m_takeButton, () => App.GetDialog(DialogTypes.GIFT_DIALOG) == null, "the gift's take button");
            await player.WaitFor(() => OnMapOf(CommonFunctions.AdventureLocationId) && App.m_dialogs.Count == 0, "the adventure's map after the gift");
            await player.DragRowToItsEnd();
            await player.TapLevelOnMap(7);
        }
        await player.WaitFor(DragonStartOpen, "the dragon level's start dialog");
        Assert.True(await host.Game.InvokeAsync(_ => App.m_user.GetLevelResult(CommonFunctions.AdventureLocationId, 1) > 0));
        await player.Screenshot("adventure-dragon-start.png");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_playButton, () => RoadPlayer.ChangedTo("game"),
            "the play button of the dragon level");
        await player.WaitForLevel(CommonFunctions.AdventureLocationId, 7);
        Assert.True(await host.Game.InvokeAsync(_ => RoadPlayer.Board!.m_dragonLevel));
        await player.Screenshot("adventure-dragon-level.png");

        // The player leaves the dragon for later, and goes home from the adventure's map.
        await player.DrawOutStock();
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton,
            () => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inLoseDialogMode: true }, "the close button of the out-of-moves dialog");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton, () => RoadPlayer.ChangedTo("map"),
            "the close button of the lost dialog");
        await player.WaitFor(() => OnMapOf(CommonFunctions.AdventureLocationId), "back on the adventure's map");
        await player.ClickUntil("the adventure button", RoadPlayer.MapTakesClicks, Button, () => RoadPlayer.Map is { m_activeBackId: 5 });
        await player.WaitFor(() => OnMapOf(5), "location 5 again");
        await player.Screenshot("adventure-back-home.png");
        Assert.NotNull(await host.Game.InvokeAsync(_ => Globals.gActiveAdventure));
        Assert.True(await host.Game.InvokeAsync(_ => RoadPlayer.Map!.m_adventureButtonDragon!.ActiveSelf));
    }
}
