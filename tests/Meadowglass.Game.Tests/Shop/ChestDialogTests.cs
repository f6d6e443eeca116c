using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The chest and gift dialogs on the map: the icons' rows, the take and each kind's bookkeeping.</summary>
public class ChestDialogTests
{
    private static float[] Xs(PrizeDialog d) => d.m_prizeObjectIcons.Select(i => i.LocalPosition.X).ToArray();

    [Fact]
    public void The_star_chest_lays_out_its_prizes_ignores_an_early_press_and_its_take_pays_and_spends_twenty_stars()
    {
        // Filled after arrival, so the map's own due chest does not open first.
        using var h = LevelFlowHost.OnMap();
        h.User.ChangeChestStarsCount(23);
        h.User.SetFlag("chest_prize", "coins 15 mix_cards 2 booster_bomb 1");
        var coins = h.User.m_coins;
        var bombs = h.User.GetAbilitiesCount("booster_bomb", false);
        var chest = h.Game.CreateChestDialog()!;
        Assert.Equal(new[] { -190f, 0f, 190f }, Xs(chest));
        Assert.Equal(h.Text(33), chest.Owner.Find("ribbon/ribbon_text")!.GetComponent<Text>()!.Content);
        h.Seconds(0.85f);
        Assert.All(chest.m_prizeObjectIcons, i => Assert.False(i.ActiveSelf));
        h.Press(chest.m_takeButton);
        Assert.False(chest.IsOnClose);
        h.Seconds(1f);
        Assert.All(chest.m_prizeObjectIcons, i => Assert.True(i.ActiveSelf));

        h.Press(chest.m_takeButton);
        Assert.True(chest.IsOnClose);
        Assert.Equal(3, h.User.GetChestStarsCount());
        Assert.Equal("", h.User.GetFlag("chest_prize"));
        Assert.Equal(coins + 15, h.User.m_coins);
        Assert.Equal(bombs + 1, h.User.GetAbilitiesCount("booster_bomb", false));
        var icons = chest.m_prizeObjectIcons.ToList();
        h.Seconds(1.3f);
        Assert.Equal(new[] { -290f, 0f, 290f }, icons.Select(i => MathF.Round(i.LocalPosition.X)).ToArray());
        h.Seconds(2.5f);
        Assert.All(icons, i => Assert.False(i.IsAlive));
        Assert.False(h.IsOpen(DialogTypes.CHEST_DIALOG));
    }

    [Fact]
    public void A_chest_reopened_shows_the_stored_prizes_and_a_chest_with_nothing_stored_stores_what_it_drew()
    {
        using var h = LevelFlowHost.OnMap();
        var first = h.Game.CreateLastLevelChestDialog(-2)!;
        var drawn = h.User.GetFlag("chest_prize");
        Assert.Matches(@"^coins 1[05]( \w+ [12])? heart 1200$", drawn);
        Assert.Equal(h.Text(276), first.Owner.Find("ribbon/ribbon_text")!.GetComponent<Text>()!.Content);
        first.Close(1f, 0f);
        h.Seconds(2f);
        var again = h.Game.CreateLastLevelChestDialog(5)!;
        Assert.Equal(drawn.Split(' ').Where((_, i) => i % 2 == 0), again.m_prizeNames);
        Assert.Equal(drawn, h.User.GetFlag("chest_prize"));
    }

    [Fact]
    public void A_gift_empties_its_flag_on_opening_and_grants_two_seconds_after_the_take()
    {
        using var h = LevelFlowHost.OnMap();
        h.User.SetFlag("need_gift", "booster_bomb 2 heart 600");
        h.User.m_unlimitedHeartsTimeLeft = 0;
        var bombs = h.User.GetAbilitiesCount("booster_bomb", false);
        var gift = h.Game.CreateGiftDialog()!;
        Assert.Equal("", h.User.GetFlag("need_gift"));
        Assert.Equal(new[] { -120f, 120f }, Xs(gift));
        var heart = gift.m_prizeObjectIcons[1];
        Assert.Equal("10 " + h.Text(724), heart.Find("root/text_label_big")!.GetComponent<Text>()!.Content);
        Assert.False(heart.Find("root/text_label")!.ActiveSelf);
        Assert.Equal("2", gift.m_prizeObjectIcons[0].Find("root/text_label")!.GetComponent<Text>()!.Content);
        h.PressWhenTaken(gift.m_takeButton);
        Assert.Equal(bombs, h.User.GetAbilitiesCount("booster_bomb", false));
        h.Seconds(2f);
        Assert.Equal(bombs + 2, h.User.GetAbilitiesCount("booster_bomb", false));
        Assert.Equal(660, h.User.m_unlimitedHeartsTimeLeft);
        Assert.False(h.IsOpen(DialogTypes.GIFT_DIALOG));
    }

    [Fact]
    public void The_end_chest_taken_on_the_map_opens_location_two_and_its_icon_fades_out_a_second_later()
    {
        using var h = LevelFlowHost.OnMap(u =>
        {
            for (var l = 1; l <= 21; l++) u.SetFlag($"lr_1_{l}", "3");
        });
        var map = Assert.IsType<MapBoard>(h.App.Board);
        Assert.Equal(1, CommonFunctions.GetMaxAvailableBackId());
        Assert.Equal(21, map.m_selectLevelButtons.Count);
        var icon = map.m_selectLevelButtons[^1];
        var chest = h.Game.CreateLastLevelChestDialog(1)!;
        h.PressWhenTaken(chest.m_takeButton);
        Assert.Equal("1", h.User.GetFlag("level_chest"));
        Assert.Equal(2, CommonFunctions.GetMaxAvailableBackId());
        Assert.Equal(20, map.m_selectLevelButtons.Count);
        h.Seconds(0.9f);
        Assert.True(icon.IsAlive);
        h.Seconds(1.2f);
        Assert.False(icon.IsAlive);
        Assert.Equal("map", h.App.Runtime.Scenes.CurrentScene);
    }
}
