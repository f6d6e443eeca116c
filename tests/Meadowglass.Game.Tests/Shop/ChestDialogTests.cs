using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;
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
    public void The_chest_draws_its_pictures_at_size_keeps_them_in_place_on_the_take_flies_their_texts_from_there_and_refreshes_the_maps_chest()
    {
        using var h = LevelFlowHost.OnMap();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.User.ChangeChestStarsCount(23);
        map.UpdateChestButtonAnim();
        h.Seconds(0.1f);
        var chestIcon = map.m_chestButton!.FindChild("chest_root")!;
        Assert.Equal("charged", LevelFlowHost.State(chestIcon));
        h.User.SetFlag("chest_prize", "coins 15 mix_cards 2 booster_bomb 1");
        var chest = h.Game.CreateChestDialog()!;
        Assert.Equal(h.Text(PrizeDialog.TakeTextId), LevelFlowHost.Label(chest.m_takeButton));
        Assert.False(chest.m_takeButton!.FindChild("mask_root")!.ActiveSelf);
        Assert.All(chest.m_prizeObjectIcons, i =>
        {
            var picture = i.Find("root/icon")!;
            Assert.Equal(picture.GetComponent<Image>()!.Sprite!.Size, picture.Size);
        });
        h.Seconds(2f);
        var icons = chest.m_prizeObjectIcons.ToList();
        var drawn = icons.Select(i => i.Position).ToList();
        h.Press(chest.m_takeButton);
        // Moved to the dialogs layer where they were drawn; the first spreads 100 left, the third 100 right.
        Assert.Equal(drawn, icons.Select(i => i.Position).ToList());
        var spread = icons.Select((i, k) => i.LocalPosition.X + (k == 0 ? -100f : k == 2 ? 100f : 0f)).ToList();
        var label = map.m_chestButton.FindChild("text_label")!;
        Assert.True(label.LocalScale.X > 1f, "the chest's counter pops");
        h.Seconds(0.3f);
        Assert.Equal("3/20", label.GetComponent<Text>()!.Content);
        Assert.Equal("stay", LevelFlowHost.State(chestIcon));
        // Each fly-away text starts over its icon's spread place.
        h.Seconds(1.5f);
        var texts = h.Game.m_dialogsLayer!.Children.Where(c => c.Name.StartsWith("not_enought_text", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, texts.Count);
        for (var k = 0; k < 3; k++) Assert.Equal(spread[k], texts[k].LocalPosition.X, 1);
    }

    [Theory]
    [InlineData(ChestDialog.StarChestId, "chest")]
    [InlineData(ChestDialog.AchievementChestId, "chest_locations")]
    [InlineData(5, "chest_locations")]
    public void The_star_chest_shows_its_own_chest_and_the_others_the_locations_one_behind_the_prizes(int id, string model)
    {
        using var h = LevelFlowHost.OnMap();
        h.User.SetFlag("chest_prize", "coins 15");
        var chest = id == ChestDialog.StarChestId ? h.Game.CreateChestDialog()! : h.Game.CreateLastLevelChestDialog(id)!;
        Assert.Equal(model, chest.Owner.Children[1].Name.Replace("(Clone)", "", StringComparison.Ordinal));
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
        Assert.Equal(new System.Numerics.Vector3(-12, 109, 120), gift.m_fairyStartObj!.LocalPosition);
        // The fairy's bubble grows in after the dialog's show.
        var bubble = gift.Owner.FindChild("bubble_root")!;
        Assert.Equal(0f, bubble.LocalScale.X);
        h.App.Until(() => !gift.m_inShowProccess, 3f, "the gift shown");
        h.Seconds(1.5f);
        Assert.Equal(1f, bubble.LocalScale.X);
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
    public void The_adventure_chest_draws_its_own_coins_and_no_hearts_and_stores_nothing()
    {
        // A new player: no booster is open yet, so the draw is the coins alone.
        using var h = LevelFlowHost.OnMap();
        var chest = h.Game.CreateLastLevelChestDialog(CommonFunctions.AdventureLocationId)!;
        Assert.Equal(new[] { "coins" }, chest.m_prizeNames);
        Assert.Contains(chest.m_prizeObjectCount[0], new[] { 20, 25 });
        Assert.Equal("", h.User.GetFlag("chest_prize"));
    }

    [Fact]
    public void A_gift_taken_while_its_bubble_grows_in_leaves_the_bubble_to_grow()
    {
        using var h = LevelFlowHost.OnMap();
        var gift = Open(h, true, "coins 5");
        var bubble = gift.Owner.FindChild("bubble_root")!;
        h.App.Until(() => !gift.m_inShowProccess, 3f, "the gift shown");
        h.App.Until(() => !gift.HoldsPresses, 1f, "presses taken");
        Assert.InRange(bubble.LocalScale.X, 0f, 0.5f);
        gift.HandleButtonPress(gift.m_takeButton!);
        Assert.True(gift.IsOnClose);
        var scales = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            h.App.Frames(1);
            scales.Add(bubble.LocalScale.X);
        }
        Assert.Equal(scales.Order(), scales);
        Assert.Equal(1f, scales[^1]);
    }

    [Fact]
    public void A_gifts_grant_brings_the_maps_star_chest_counter_up_to_date()
    {
        using var h = LevelFlowHost.OnMap();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        var label = map.m_chestButton!.FindChild("text_label")!.GetComponent<Text>()!;
        var shown = label.Content;
        // Stars counted while the button was not told.
        h.User.ChangeChestStarsCount(7);
        var gift = Open(h, true, "coins 5");
        h.App.Until(() => !gift.m_inShowProccess, 3f, "the gift shown");
        h.PressWhenTaken(gift.m_takeButton);
        h.Seconds(1.9f);
        Assert.Equal(shown, label.Content);
        h.Seconds(0.5f);
        Assert.Equal("7/20", label.Content);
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

    private static PrizeDialog Open(LevelFlowHost h, bool gift, string prizes)
    {
        h.User.SetFlag(gift ? "need_gift" : "chest_prize", prizes);
        return gift ? h.Game.CreateGiftDialog()! : h.Game.CreateChestDialog()!;
    }

    // The take handled at a known moment, once presses are taken.
    private static void Take(LevelFlowHost h, PrizeDialog dialog)
    {
        h.App.Until(() => !dialog.HoldsPresses && !dialog.m_inShowProccess, 3f, "presses taken");
        dialog.HandleButtonPress(dialog.m_takeButton!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_icons_appear_one_by_one_0_4_s_apart_from_0_9_s_and_presses_wait_1_2_s(bool gift)
    {
        using var h = LevelFlowHost.OnMap();
        var dialog = Open(h, gift, "coins 15 mix_cards 2 booster_bomb 1");
        var shownAt = new float?[3];
        var taking = (float?)null;
        for (var t = AppHost.Dt; t < 2f; t += AppHost.Dt)
        {
            h.App.Frames(1);
            for (var k = 0; k < 3; k++) if (shownAt[k] == null && dialog.m_prizeObjectIcons[k].ActiveSelf) shownAt[k] = t;
            if (taking == null && !dialog.HoldsPresses) taking = t;
        }
        for (var k = 0; k < 3; k++) Assert.InRange(shownAt[k] ?? 9f, 0.9f + 0.4f * k - 0.01f, 0.9f + 0.4f * k + 0.03f);
        Assert.InRange(taking ?? 9f, 1.2f - 0.01f, 1.2f + 0.03f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_take_button_shines_every_6_s_until_the_dialog_closes(bool gift)
    {
        using var h = LevelFlowHost.OnMap();
        var dialog = Open(h, gift, "coins 15 mix_cards 2");
        var mask = dialog.m_takeButton!.FindChild("mask_root")!;
        var glint = mask.FindChild("blink_image")!;
        Assert.False(mask.ActiveSelf);
        h.Seconds(5.95f);
        Assert.False(mask.ActiveSelf);
        h.Seconds(0.1f);
        Assert.True(mask.ActiveSelf);
        Assert.InRange(glint.LocalPosition.X, -320f, -270f);
        h.Seconds(0.8f);
        Assert.True(mask.ActiveSelf);
        h.Seconds(0.1f);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(new Vector3(300, -120, 0), glint.LocalPosition);
        h.Seconds(5f);
        Assert.False(mask.ActiveSelf);
        h.Seconds(0.15f);
        Assert.True(mask.ActiveSelf);

        // Once closing it shines no more: the next one was due 6 s after the last.
        h.Seconds(5.4f);
        dialog.Close(1f, 0f);
        h.Seconds(0.7f);
        Assert.True(mask.IsAlive);
        Assert.False(mask.ActiveSelf);
    }

    [Theory]
    [InlineData(false, new[] { -290f, 0f, 290f })]
    [InlineData(true, new[] { -460f, -20f, 120f })]
    public void Taken_icons_grow_spread_play_their_take_show_what_they_gave_and_go_one_by_one(bool gift, float[] spread)
    {
        using var h = LevelFlowHost.OnMap();
        h.User.m_unlimitedHeartsTimeLeft = 0;
        var dialog = Open(h, gift, "booster_bomb 2 heart 600 coins 15");
        Take(h, dialog);
        var icons = dialog.m_prizeObjectIcons.ToList();
        Assert.All(icons, i => Assert.Same(h.Game.m_dialogsLayer, i.Parent));
        Assert.Equal(2.2f, dialog.m_updateDialogsFadeDarkColorDelayOnRemove);
        // Frames of 1/60 s from the take.
        var frame = 0;
        void At(float seconds)
        {
            var to = (int)MathF.Round(seconds * 60f);
            h.App.Frames(to - frame);
            frame = to;
        }
        At(0.75f);
        Assert.All(icons, i => Assert.Equal(Vector3.One, i.LocalScale));
        At(1.05f);
        Assert.Equal("", FloatingTexts.Shown(h.Game));
        Assert.All(icons, i => Assert.Equal("stay", i.GetComponent<Animator>()!.CurrentStateName));
        At(1.15f);
        Assert.Equal("+2", FloatingTexts.Shown(h.Game));
        Assert.Equal("take", icons[0].GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("stay", icons[1].GetComponent<Animator>()!.CurrentStateName);
        At(1.317f);
        Assert.Equal("+2", FloatingTexts.Shown(h.Game));
        At(1.383f);
        Assert.Equal("+2,10 " + h.Text(724), FloatingTexts.Shown(h.Game));
        At(1.567f);
        Assert.Equal("+2,10 " + h.Text(724), FloatingTexts.Shown(h.Game));
        At(1.633f);
        Assert.Equal("+2,10 " + h.Text(724) + ",+15", FloatingTexts.Shown(h.Game));
        Assert.All(icons, i => Assert.Equal(new Vector3(1.2f, 1.2f, 1f), i.LocalScale));
        Assert.Equal(spread, icons.Select(i => MathF.Round(i.LocalPosition.X)).ToArray());

        At(3.05f);
        Assert.All(icons, i => Assert.True(i.IsAlive));
        At(3.15f);
        Assert.Equal(new[] { false, true, true }, icons.Select(i => i.IsAlive));
        At(3.4f);
        Assert.Equal(new[] { false, false, true }, icons.Select(i => i.IsAlive));
    }

    [Fact]
    public void Each_prize_shows_its_picture_and_hearts_past_20_the_unlimited_form()
    {
        using var h = LevelFlowHost.OnMap();
        var names = new[] { "coins", "show_cards", "replace_cards", "remove_cards", "mix_cards", "booster_jokers", "booster_bomb", "booster_rocket", "heart", "heart" };
        var dialog = Open(h, true, string.Join(" ", names.Select((n, i) => n + " " + (i == 9 ? 21 : 19))));
        var sprites = h.Game.GetAtlasedImagesFromPrefab("buy_cards_atlased_images")!;
        var board = ((MapBoard)h.App.Board!).m_gameboardAtlasedImages;
        var expected = new[] { board["booster_coins"], sprites["booster_show_cards"], sprites["booster_replace_cards"], sprites["booster_remove_cards"],
            sprites["booster_mix_cards"], sprites["booster_jokers"], sprites["booster_bomb"], sprites["booster_rocket"], sprites["booster_hearts"], sprites["booster_hearts"] };
        Assert.Equal(expected, dialog.m_prizeObjectIcons.Select(i => i.Find("root/icon")!.GetComponent<Image>()!.Sprite));

        bool[] Parts(SceneObject icon) => new[] { "count_back", "text_label", "count_back_big", "text_label_big", "infinity" }
            .Select(p => icon.Find("root/" + p)!.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false, false }, Parts(dialog.m_prizeObjectIcons[8]));
        Assert.Equal("19", dialog.m_prizeObjectIcons[8].Find("root/text_label")!.GetComponent<Text>()!.Content);
        Assert.Equal(new[] { false, false, true, true, true }, Parts(dialog.m_prizeObjectIcons[9]));
        Assert.Equal("00 " + h.Text(724), dialog.m_prizeObjectIcons[9].Find("root/text_label_big")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void An_end_chest_taken_on_the_level_board_loads_the_map_2_2_s_after_the_take()
    {
        using var h = LevelFlowHost.OnGameBoard();
        var chest = h.Game.CreateLastLevelChestDialog(1)!;
        Take(h, chest);
        Assert.Equal("1", h.User.GetFlag("level_chest"));
        h.Seconds(2.15f);
        Assert.Equal("", h.Game.LoadingScene);
        h.Seconds(0.1f);
        Assert.Equal("map", h.Game.LoadingScene);
    }

    [Fact]
    public void The_gifts_fairy_says_a_gift_phrase_that_grows_in_0_2_s_after_the_dialogs_one_second_show()
    {
        using var h = LevelFlowHost.OnMap();
        h.User.SetFlag("need_gift", "booster_bomb 2");
        var gift = h.Game.CreateGiftDialog()!;
        var said = gift.Owner.Find("bubble_root/bubble_text")!.GetComponent<Text>()!.Content.Replace("\n", " ").Trim();
        var phrases = FairyPhrases.m_textIdByPhrases[FairyPhrasesTypes.GIFT_DIALOG].Select(h.Text).ToList();
        Assert.Contains(said, phrases.Select(p => p.Replace("\n", " ").Trim()));

        var bubble = gift.Owner.FindChild("bubble_root")!;
        var t = 0f;
        for (; t < 3f && bubble.LocalScale.X == 0f; t += Core.AppHost.Dt) h.App.Frames(1);
        Assert.InRange(t, 1.18f, 1.25f);
    }
}
