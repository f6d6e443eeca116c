using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The floating notices over the dialogs: not enough coins or hearts, and the free-spin wait.</summary>
public sealed class FloatingNoticeTests : IDisposable
{
    private const float Dt = Core.AppHost.Dt;
    private readonly DialogScene _s = new();

    public void Dispose() => _s.Dispose();

    private GameApp App => _s.App;

    private SceneObject? Notice(string template) =>
        App.m_dialogsLayer!.Children.FirstOrDefault(c => c.Name.StartsWith(template, StringComparison.Ordinal) && c.IsAlive);

    private static string TextOf(SceneObject notice, string child) => notice.FindChild(child)!.GetComponent<Text>()!.Content;

    private static float Alpha(SceneObject notice) => notice.GetComponent<CanvasGroup>()!.Alpha;

    // speed, fade time, when it has gone
    [Theory]
    [InlineData(1f, 0.6f, 1.6f)]
    [InlineData(2f, 0.3f, 1.3f)]
    [InlineData(0f, 0.6f, 1.6f)]
    public void A_notice_fades_in_rises_a_fifth_of_the_screen_and_goes_after_its_fade_out(float speed, float fade, float gone)
    {
        App.SpawnNotEnoughtText(GameApp.NotEnoughCoinsTextId, 0f, 0f, null, 0.8f, speed);
        var notice = Notice("not_enought_text")!;
        Assert.Equal(App.GetGameText(GameApp.NotEnoughCoinsTextId), TextOf(notice, "text"));
        Assert.Equal(new System.Numerics.Vector3(0.8f, 0.8f, 1f), notice.LocalScale);
        Assert.Equal(10f, notice.LocalPosition.Z);

        _s.Seconds(fade / 2f);
        Assert.InRange(Alpha(notice), 0.3f, 0.7f);
        _s.Seconds(fade / 2f + 2 * Dt);
        Assert.Equal(1f, Alpha(notice));
        _s.Seconds(2f * fade - (fade + 2 * Dt));
        Assert.Equal(Globals.gGameHeight / 5f, notice.LocalPosition.Y, 1);
        _s.Seconds(gone - 2f * fade - 2 * Dt);
        Assert.True(notice.IsAlive);
        Assert.InRange(Alpha(notice), 0.01f, 0.3f);
        _s.Seconds(4 * Dt);
        Assert.False(notice.IsAlive);
    }

    // The rise takes twice the fade time on an in-out cubic: a sixteenth of the way at a quarter, fifteen sixteenths at three quarters.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_notice_rises_slowly_at_both_ends_over_twice_its_fade_time(float speed)
    {
        App.SpawnNotEnoughtText(GameApp.NotEnoughCoinsTextId, 0f, 0f, null, 1f, speed);
        var notice = Notice("not_enought_text")!;
        var rise = Globals.gGameHeight / 5f;
        var quarter = 0.3f / speed;
        // One frame of the steepest part of the curve.
        var frame = 3f * rise * Dt / (4f * quarter);
        foreach (var part in new[] { 1f / 16f, 0.5f, 15f / 16f })
        {
            _s.Seconds(quarter);
            Assert.InRange(notice.LocalPosition.Y, part * rise - frame, part * rise + frame);
        }
        _s.Seconds(quarter);
        Assert.Equal(rise, notice.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_given_text_replaces_the_text_of_the_id()
    {
        App.SpawnNotEnoughtText(GameApp.NotEnoughCoinsTextId, 0f, 0f, "+20", 1f, 1f);
        Assert.Equal("+20", TextOf(Notice("not_enought_text")!, "text"));
    }

    [Theory]
    // Each shortage shows its notice and opens what sells the missing thing 1.25 s later.
    [InlineData(false, DialogTypes.STORE_DIALOG, null)]
    [InlineData(true, DialogTypes.BUY_ITEM_DIALOG, "hearts")]
    public void A_shortage_shows_its_notice_and_opens_its_offer_a_moment_later(bool hearts, DialogTypes offer, string? sells)
    {
        if (hearts) App.SpawnNotEnoughtHeartsParticle();
        else App.SpawnNotEnoughtCoinsParticle();
        var text = hearts ? GameApp.NotEnoughHeartsTextId : GameApp.NotEnoughCoinsTextId;
        Assert.Equal(App.GetGameText(text), TextOf(Notice("not_enought_text")!, "text"));
        var events = ((Meadowglass.Engine.Services.LocalEventAnalytics)_s.Host.Runtime.Services.Analytics).Events.OfKind("custom");
        Assert.Contains(events, e => e.Name == (hearts ? "was_spawn_not_enought_hearts" : "was_spawn_not_enought_coins"));
        _s.Seconds(1.25f - 2 * Dt);
        Assert.Null(App.GetDialog(offer));
        _s.Seconds(3 * Dt);
        var opened = App.GetDialog(offer);
        Assert.NotNull(opened);
        if (sells != null) Assert.Equal(sells, Assert.IsType<BuyItemDialog>(opened).m_itemName);
    }

    [Fact]
    public void Over_the_level_start_dialog_not_enough_hearts_is_its_fairys_tip_not_a_notice()
    {
        _s.Open("buy_cards_dialog");
        _s.UntilAtRest();
        App.SpawnNotEnoughtText(GameApp.NotEnoughHeartsTextId, 0f, 0f, null, 1f, 1f);
        Assert.Null(Notice("not_enought_text"));
        App.SpawnNotEnoughtText(GameApp.NotEnoughCoinsTextId, 0f, 0f, null, 1f, 1f);
        Assert.NotNull(Notice("not_enought_text"));
    }

    [Fact]
    public void The_free_spin_notice_rises_a_tenth_of_the_screen_and_names_a_day_in_hours()
    {
        App.SpawnNextFreeSpinText(App.m_dialogsLayer!.Position);
        var notice = Notice("free_spin_text")!;
        Assert.Equal(App.GetGameText(GameApp.FreeSpinTextId), TextOf(notice, "text"));
        Assert.Equal(CommonFunctions.FormatText(App.GetGameText(GameApp.FreeSpinHoursTextId), 24), TextOf(notice, "text2"));
        Assert.Equal(-Globals.gGameHeight / 10f, notice.LocalPosition.Y, 1);
        _s.Seconds(1.2f + 2 * Dt);
        Assert.Equal(0f, notice.LocalPosition.Y, 1);
        Assert.Equal(1f, Alpha(notice));
        _s.Seconds(2.2f - 1.2f - 4 * Dt);
        Assert.True(notice.IsAlive);
        _s.Seconds(4 * Dt);
        Assert.False(notice.IsAlive);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(0f, 200f)]
    [InlineData(100f, 200f)]
    public void A_notice_from_a_point_starts_there_in_a_scaled_dialogs_layer(float dx, float dy)
    {
        var layer = App.m_dialogsLayer!;
        layer.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        var at = new System.Numerics.Vector2(dx, dy);
        App.SpawnNotEnoughtText(0, at.X, at.Y, "+20", 1f, 1f);
        var expected = layer.WorldToLocal(at);
        var notice = Notice("not_enought_text")!;
        Assert.Equal(expected.X, notice.LocalPosition.X, 1);
        Assert.Equal(expected.Y, notice.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_notice_from_no_point_starts_at_the_centre_of_a_dialogs_layer_away_from_the_world_origin()
    {
        var layer = App.m_dialogsLayer!;
        layer.LocalPosition += new System.Numerics.Vector3(300f, -120f, 0f);
        layer.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        App.SpawnNotEnoughtText(0, 0f, 0f, "+20", 1f, 1f);
        var notice = Notice("not_enought_text")!;
        Assert.Equal(0f, notice.LocalPosition.X);
        Assert.Equal(0f, notice.LocalPosition.Y);
    }

    [Fact]
    public void The_free_spin_notice_rises_to_the_given_point_of_a_scaled_dialogs_layer()
    {
        var layer = App.m_dialogsLayer!;
        layer.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        var point = layer.Position + new System.Numerics.Vector3(100f, 200f, 0f);
        App.SpawnNextFreeSpinText(point);
        var notice = Notice("free_spin_text")!;
        _s.Seconds(1.2f + 2 * Dt);
        var expected = layer.WorldToLocal(new System.Numerics.Vector2(point.X, point.Y));
        Assert.Equal(expected.X, notice.LocalPosition.X, 1);
        Assert.Equal(expected.Y, notice.LocalPosition.Y, 1);
    }
}
