using System.Numerics;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The maximised shop's row of tiles: it follows a drag, resists past its ends, springs back and glides.</summary>
public sealed class ShopScrollTests
{
    private const float LeftLimit = 10f;
    private const float RightLimit = -1070f;

    private static float X(StoreDialog shop) => shop.m_tilesRootObj!.LocalPosition.X;

    private static StoreDialog Maximised(ShopScene s)
    {
        var shop = s.OpenShop();
        s.Tap(shop.m_moreButton);
        // The row shows itself off and comes to rest on its left limit.
        s.Seconds(4.5f);
        Assert.Equal(LeftLimit, X(shop), 1);
        return shop;
    }

    private static void Drag(ShopScene s, float dx, int frames, float holdAtEnd = 0f)
    {
        var from = new Vector2(0f, -200f);
        s.Host.Host.PressWorld(from);
        for (var i = 1; i <= frames; i++) s.Host.Host.MoveTo(from + new Vector2(dx * i / frames, 0f));
        if (holdAtEnd > 0f) s.Seconds(holdAtEnd);
        s.Host.Host.Release(from + new Vector2(dx, 0f));
    }

    [Fact]
    public void In_the_minimal_layout_a_drag_moves_nothing()
    {
        using var s = new ShopScene();
        var shop = s.OpenShop();
        var x = X(shop);
        Drag(s, -400f, 20);
        s.Seconds(1f);
        Assert.Equal(x, X(shop));
    }

    [Fact]
    public void Pulled_past_its_end_the_row_follows_at_a_fifth_at_most_150_units_and_springs_back_without_a_glide()
    {
        using var s = new ShopScene();
        var shop = Maximised(s);
        var from = new Vector2(0f, -200f);
        s.Host.Host.PressWorld(from);
        // From its limit the first step is followed in full, the next ones at a fifth.
        s.Host.Host.MoveTo(from + new Vector2(100f, 0f));
        Assert.Equal(LeftLimit + 100f, X(shop), 1);
        s.Host.Host.MoveTo(from + new Vector2(200f, 0f));
        Assert.Equal(LeftLimit + 120f, X(shop), 1);
        for (var i = 3; i <= 20; i++) s.Host.Host.MoveTo(from + new Vector2(100f * i, 0f));
        Assert.Equal(LeftLimit + 150f, X(shop), 1);
        s.Host.Host.Release(from + new Vector2(2000f, 0f));
        s.Seconds(0.5f);
        Assert.Equal(LeftLimit, X(shop), 1);
    }

    [Fact]
    public void A_flick_glides_at_most_to_the_far_limit_within_a_second_and_a_fifth()
    {
        using var s = new ShopScene();
        var shop = Maximised(s);
        Drag(s, -900f, 3);
        Assert.InRange(X(shop), RightLimit, LeftLimit - 900f);
        s.Seconds(1.1f);
        Assert.True(X(shop) > RightLimit);
        s.Seconds(0.15f);
        Assert.Equal(RightLimit, X(shop), 1);
    }

    [Fact]
    public void A_release_after_a_still_moment_makes_no_glide_and_a_press_right_after_a_drag_buys_nothing()
    {
        ScriptedStore? store = null;
        using var s = new ShopScene(store: (services, _) => store = new ScriptedStore(services.Callbacks));
        var shop = Maximised(s);
        Drag(s, -300f, 10, holdAtEnd: 0.2f);
        var x = X(shop);
        s.Seconds(0.5f);
        Assert.Equal(x, X(shop));

        Drag(s, -60f, 6);
        s.Host.Host.Tap(shop.m_buyCoinsButtons[0]);
        s.Seconds(0.3f);
        Assert.Empty(store!.Asked);
    }

    // The row brought onto one of its ends: the left one as it comes to rest, the right one by a flick.
    private static StoreDialog AtEnd(ShopScene s, bool right)
    {
        var shop = Maximised(s);
        if (!right) return shop;
        Drag(s, -900f, 3);
        s.Seconds(1.5f);
        Assert.Equal(RightLimit, X(shop), 1);
        return shop;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Past_either_end_the_row_follows_at_a_fifth_up_to_150_units_and_springs_back_onto_that_end(bool right, float sign)
    {
        using var s = new ShopScene();
        var shop = AtEnd(s, right);
        var end = right ? RightLimit : LeftLimit;
        var from = new Vector2(0f, -200f);
        s.Host.Host.PressWorld(from);
        s.Host.Host.MoveTo(from + new Vector2(sign * 100f, 0f));
        Assert.Equal(end + sign * 100f, X(shop), 1);
        s.Host.Host.MoveTo(from + new Vector2(sign * 200f, 0f));
        Assert.Equal(end + sign * 120f, X(shop), 1);
        for (var i = 3; i <= 20; i++) s.Host.Host.MoveTo(from + new Vector2(sign * 100f * i, 0f));
        Assert.Equal(end + sign * 150f, X(shop), 1);
        // Back towards the screen the row follows in full again.
        s.Host.Host.MoveTo(from + new Vector2(sign * 1950f, 0f));
        Assert.Equal(end + sign * 100f, X(shop), 1);
        s.Host.Host.MoveTo(from + new Vector2(sign * 2000f, 0f));
        Assert.Equal(end + sign * 110f, X(shop), 1);
        s.Host.Host.Release(from + new Vector2(sign * 2000f, 0f));
        // 110 units back take 110 / 1080 s.
        s.Seconds(0.11f);
        Assert.Equal(end, X(shop), 1);
        s.Seconds(0.5f);
        Assert.Equal(end, X(shop), 1);
    }

    [Theory]
    [InlineData(false, -300f, 10, -470f)]
    [InlineData(true, 300f, 10, -590f)]
    [InlineData(true, 900f, 3, LeftLimit)]
    [InlineData(true, 450f, 3, LeftLimit)]
    public void A_flick_glides_on_a_tenth_of_its_speed_in_units_per_second_stopping_at_the_far_end(bool fromRight, float dx, int frames, float rest)
    {
        using var s = new ShopScene();
        var shop = AtEnd(s, fromRight);
        Drag(s, dx, frames);
        s.Seconds(1.3f);
        Assert.Equal(rest, X(shop), 1);
    }

    [Fact]
    public void A_glide_of_180_units_lasts_a_sixth_of_a_second()
    {
        using var s = new ShopScene();
        var shop = Maximised(s);
        Drag(s, -300f, 10);
        s.Seconds(0.1f);
        Assert.InRange(X(shop), -469f, -400f);
        s.Seconds(0.08f);
        Assert.Equal(-470f, X(shop), 1);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    public void A_drag_of_more_than_10_units_refuses_the_next_press_for_a_moment(float dx, bool bought)
    {
        ScriptedStore? store = null;
        using var s = new ShopScene(store: (services, _) => store = new ScriptedStore(services.Callbacks));
        var shop = Maximised(s);
        // The distance counts from the frame after the pointer got there.
        Drag(s, dx, 1, holdAtEnd: 0.05f);
        s.Host.Host.Tap(shop.m_buyCoinsButtons[0]);
        s.Seconds(0.3f);
        Assert.Equal(bought, store!.Asked.Count > 0);
    }

    [Fact]
    public void Maximising_slides_the_row_to_minus_230_from_1_3_s_then_bounces_it_onto_its_end_and_a_still_hold_stops_it()
    {
        using var s = new ShopScene();
        var shop = s.OpenShop();
        var x0 = X(shop);
        s.Tap(shop.m_moreButton);
        var xs = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            s.Frames(1);
            xs.Add(X(shop));
        }
        var start = xs.FindIndex(x => x != x0);
        var low = xs.IndexOf(xs.Min());
        Assert.Equal(-230f, xs[low], 1);
        // The press is taken at 0.15 s; the row starts 1.3 s after it and takes 1 s to its turn.
        Assert.InRange((start + 1) * Core.AppHost.Dt + 0.2f, 1.4f, 1.5f);
        Assert.InRange((low - start) * Core.AppHost.Dt, 0.95f, 1.02f);
        // Held still in the middle of the bounce, the row stops where it is.
        s.Seconds(0.4f);
        var from = new Vector2(0f, -200f);
        s.Host.Host.PressWorld(from);
        var held = X(shop);
        Assert.InRange(held, -229f, LeftLimit - 1f);
        s.Seconds(0.5f);
        Assert.Equal(held, X(shop), 1);
        s.Host.Host.Release(from);
        s.Seconds(1f);
        Assert.Equal(held, X(shop), 1);
    }
}
