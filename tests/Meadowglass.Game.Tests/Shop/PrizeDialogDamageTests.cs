using Meadowglass.Engine;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The chest and gift dialogs over a damaged prize string or template, and presses off their button.</summary>
public class PrizeDialogDamageTests
{
    private static PrizeDialog Open(LevelFlowHost h, bool gift, string prizes)
    {
        h.User.SetFlag(gift ? "need_gift" : "chest_prize", prizes);
        return gift ? h.Game.CreateGiftDialog()! : h.Game.CreateChestDialog()!;
    }

    public static TheoryData<string, string[], string> Damaged => new()
    {
        // the stored prizes, the names read, what the log says
        { "coins 15 mix_cards", Array.Empty<string>(), "Prize string 'coins 15 mix_cards' has an odd number of tokens; nothing is granted" },
        { "coins many mix_cards 2", new[] { "coins", "mix_cards" }, "Prize count 'many' of coins is not a number" },
        { "coins 15 stars 2", new[] { "coins", "stars" }, "No picture for the prize 'stars'" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_prize_string_is_reported_and_the_chest_still_opens(string prizes, string[] names, string told)
    {
        using var h = LevelFlowHost.OnMap();
        var chest = Open(h, false, prizes);
        Assert.Equal(names, chest.m_prizeNames);
        Assert.Equal(names.Length, chest.m_prizeObjectIcons.Count);
        Assert.True(h.App.LogContains(told), told);
        h.Seconds(1.5f);
        h.Press(chest.m_takeButton);
        Assert.True(chest.IsOnClose);
        h.Seconds(4f);
        Assert.False(h.IsOpen(DialogTypes.CHEST_DIALOG));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_off_the_take_button_takes_nothing(bool gift)
    {
        using var h = LevelFlowHost.OnMap();
        var dialog = Open(h, gift, "coins 15 mix_cards 2");
        var coins = h.User.m_coins;
        h.Seconds(1.5f);
        var icon = dialog.m_prizeObjectIcons[0];
        dialog.HandleButtonPress(icon);
        Assert.True(h.App.LogContains($"Dialog '{dialog.Owner.Name}' got a press on '{icon.Name}'"));
        h.Seconds(2.5f);
        Assert.False(dialog.IsOnClose);
        Assert.Equal(coins, h.User.m_coins);
        Assert.True(h.IsOpen(dialog.Type));
    }

    [Theory]
    [InlineData("mask_root/blink_image")]
    [InlineData("mask_root")]
    public void A_take_button_without_its_shine_is_reported_when_the_shine_is_due_and_the_dialog_goes_on(string removed)
    {
        using var h = LevelFlowHost.OnMap();
        var chest = Open(h, false, "coins 15 mix_cards 2");
        // A template without the part: the shine's glint is gone, or the button has no mask at all.
        if (removed == "mask_root") chest.m_maskRootTrans = null;
        else SceneObject.Destroy(chest.m_takeButton!.Find(removed));
        h.Seconds(5.9f);
        Assert.False(h.App.LogContains("has no take button shine"));
        h.Seconds(0.2f);
        Assert.True(h.App.LogContains($"Dialog '{chest.Owner.Name}' has no take button shine"));
        h.Press(chest.m_takeButton);
        Assert.True(chest.IsOnClose);
    }
}
