using Meadowglass.Game;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>In Chromium: the map's way into the adventure, its first level with the extra goal, and the way back.</summary>
[LongRoad]
public class AdventureBrowserTests
{
    private readonly ITestOutputHelper _out;

    public AdventureBrowserTests(ITestOutputHelper output) { _out = output; }

    private static GameApp App => RoadPlayer.App;

    private static Meadowglass.Engine.SceneObject? Entry() => RoadPlayer.Map is { } m ? m.m_adventureButton : null;

    [SkippableFact]
    public async Task The_map_enters_the_adventure_its_first_level_shows_its_goal_and_the_entry_leads_back()
    {
        await using var session = await BrowserSession.StartAsync(_out);
        // A player on location 2 with an adventure running that borrows location 1's levels.
        await using var host = await WebTestHost.StartReturningAsync(app =>
        {
            var u = app.m_user;
            for (var level = 1; level <= 20; level++) u.SetFlag($"lr_1_{level}", "3");
            for (var level = 1; level <= 5; level++) u.SetFlag($"lr_2_{level}", "3");
            u.SetFlag("level_chest", "1");
            u.SetFlag("was_buy_5_card_tutor", "yes");
            // This version's what's-new notice is seen.
            u.SetFlag("update_str", "503");
            u.SetFlag("adventure_levels", "1_2_1_3_1_4_1_5_1_6_1_7");
            u.SetFlag("adventure_tasks", "sch_nqk_shd_n1j_scs_nka");
            Globals.gActiveAdventure = new AdventureInfo();
            Globals.gActiveAdventure.Init();
            // Lists written by hand carry no time of their own: the adventure has just begun.
            Globals.gActiveAdventure.m_activeTimeLeft = AdventureInfo.AdventureDurationSeconds;
        }, speed: RoadTests.Speed);
        var player = await RoadTests.OpenPage(session, host, _out);
        await player.WaitFor(() => RoadPlayer.Map is { m_activeBackId: 2 } && RoadPlayer.MapTakesClicks(), "the map of location 2");
        await player.Screenshot("adventure-map-entry.png");

        await player.ClickUntil("the adventure entry", RoadPlayer.MapTakesClicks, Entry,
            () => RoadPlayer.Map is { m_activeBackId: CommonFunctions.AdventureLocationId });
        await player.WaitFor(RoadPlayer.MapTakesClicks, "the adventure's map");
        await player.Screenshot("adventure-map.png");
        Assert.Equal(7, await host.Game.InvokeAsync(_ => RoadPlayer.Map!.m_selectLevelButtons.Count));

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

        // The player gives the level up and goes back to the map of the adventure, and from there home.
        await player.DrawOutStock();
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton,
            () => App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) is BuyCardsDialog { m_inLoseDialogMode: true }, "the close button of the out-of-moves dialog");
        await player.Press<BuyCardsDialog>(DialogTypes.BUY_CARDS_DIALOG, d => d.m_closeButton, () => RoadPlayer.ChangedTo("map"),
            "the close button of the lost dialog");
        await player.WaitFor(() => RoadPlayer.Map is { m_activeBackId: CommonFunctions.AdventureLocationId } && RoadPlayer.MapTakesClicks(), "back on the adventure's map");
        await player.ClickUntil("the adventure entry", RoadPlayer.MapTakesClicks, Entry, () => RoadPlayer.Map is { m_activeBackId: 2 });
        await player.WaitFor(RoadPlayer.MapTakesClicks, "location 2 again");
        await player.Screenshot("adventure-back-home.png");
        Assert.NotNull(await host.Game.InvokeAsync(_ => Globals.gActiveAdventure));
    }
}
