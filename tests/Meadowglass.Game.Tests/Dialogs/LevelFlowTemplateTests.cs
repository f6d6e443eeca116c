namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The level dialogs' templates read without faults and hold what their code looks up.</summary>
public sealed class LevelFlowTemplateTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData("prefabs/dialogs/buy_cards_dialog", "button_close", "button_buy", "button_play/mask_root/blink_image", "button_play/leaf",
        "back_ad/button_view_ad", "back_ad/ad_text", "back_ad/coins_count", "cards/text_label", "bubble_root/bubble_text",
        "button_booster_jockers/checker", "button_booster_bomb/count_back_add", "button_booster_rocket/lock", "back")]
    [InlineData("prefabs/dialogs/win_dialog", "button_continue/text_label", "bubble_root/bubble_text", "back/crown", "back/crown_full")]
    [InlineData("prefabs/dialogs/exit_dialog", "button_continue/text_label", "button_exit/text_label", "bubble_root/bubble_text")]
    [InlineData("prefabs/dialogs/fairy_lose", "BoneMain/BoneBody/crone_root/crone_1", "BoneMain/BoneBody/crone_root/crone_3")]
    [InlineData("prefabs/dialogs/fairy_start", "BoneMain/BoneBody")]
    [InlineData("prefabs/dialogs/fairy_win", "BoneMain/BoneBody")]
    [InlineData("prefabs/dialogs/win_dialog_star", "GameObject", "particle_star", "particle_star_left", "particle_star_right")]
    [InlineData("prefabs/dialogs/buy_cards_dialog_task", "text_label", "suit_image")]
    [InlineData("prefabs/dialogs/buy_cards_dragon", "band")]
    [InlineData("prefabs/MapBoard/map_crown", "gem_1", "gem_3", "full")]
    [InlineData("prefabs/GameBoard/hand_tutorial", "hand")]
    [InlineData("prefabs/particles/fireworks", "sparks")]
    [InlineData("prefabs/particles/fireworks_blue", "sparks")]
    [InlineData("prefabs/particles/fireworks_green", "sparks")]
    public void A_template_loads_cleanly_with_its_children(string path, params string[] children)
    {
        var template = GameResources.LoadTemplate(path);
        Assert.NotNull(template);
        Assert.DoesNotContain(_rt.Runtime.LogSink.Lines, l => l.Message.Contains(".tree:", StringComparison.Ordinal) || l.Message.Contains("Missing"));
        foreach (var child in children) Assert.True(template!.Find(child) != null, $"{path} has {child}");
    }

    [Fact]
    public void The_win_stars_come_from_their_sprite_set()
    {
        var set = _rt.App.GetAtlasedImagesFromPrefab(WinDialog.StarAtlas);
        Assert.Equal(new[] { "star", "star_left", "star_right" }, set.Keys.OrderBy(k => k));
    }
}
