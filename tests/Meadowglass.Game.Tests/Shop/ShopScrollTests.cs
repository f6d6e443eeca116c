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
}
