/*
 * Checks the star chest button on a map built by MapHost, once as laid out and then as its star
 * count changes. The count lives in the user's profile, and changing it does not touch the button:
 * a test must call UpdateChestButtonText or UpdateChestButtonAnim and then let frames pass to see
 * the result. Each test disposes of its own host.
 */
using System.Numerics;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The star chest button in the top corner: its place on two screens, its header and its counter's bump.</summary>
public sealed class ChestButtonTests
{
    [Theory]
    // The chest's own 200 x 170: (W/2 - 100 s - 160 s, H/2 - 85 s - 200 s).
    [InlineData(1080, 1920, 1f, 280f, 675f)]
    [InlineData(1080, 1440, 0.75f, 345f, 506.25f)]
    public void The_chest_stands_in_the_top_right_corner_by_the_screens_scale_and_shows_its_header(int screenW, int screenH, float s, float x, float y)
    {
        using var h = new MapHost(screen: (screenW, screenH));
        var chest = h.Map.m_chestButton!;
        Assert.Equal(s, Globals.gNeedHudScale);
        Assert.Equal("map_chest", chest.Name);
        Assert.Same(h.Map.m_hudUpLayer, chest.Parent);
        Assert.Equal("chest_stars", chest.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector2(200f, 170f), chest.Size);
        // For 1080 x 1440 at 0.75: x = 540 - 260 × 0.75 = 345 and y = 720 - 285 × 0.75 = 506.25.
        Assert.Equal(new Vector3(x, y, 0f), chest.LocalPosition);
        Assert.Equal(new Vector3(s, s, 1f), chest.LocalScale);
        Assert.Equal(h.App.App.GetGameText(MapBoard.ChestHeaderTextId), chest.FindChild("text_label_header")!.GetComponent<Text>()!.Content);
        Assert.Same(chest.FindChild("chest_root")!.GetComponent<Engine.Animation.Animator>(), h.Map.m_chestIconAnimator);
    }

    [Fact]
    public void The_counter_bumps_to_one_point_two_in_a_tenth_takes_its_new_text_and_shrinks_back_in_a_tenth()
    {
        using var h = new MapHost(new Dictionary<string, string> { ["chest_stars"] = "3", ["update_str"] = "503" });
        var map = h.Map;
        var label = map.m_chestButton!.FindChild("text_label")!;
        var text = label.GetComponent<Text>()!;
        var x2 = map.m_chestButton.Find("chest_root/x2")!;
        Assert.Equal("3/20", text.Content);
        // Switched on by hand, so that the update can be seen to hide it, which it does before any
        // frame runs.
        x2.SetActive(true);
        h.App.App.m_user.ChangeChestStarsCount(4);

        map.UpdateChestButtonText(true);
        Assert.False(x2.ActiveSelf);
        // Halfway up, near 1.1, still with the old text.
        h.App.Seconds(0.05f);
        Assert.Equal("3/20", text.Content);
        Assert.InRange(label.LocalScale.X, 1.01f, 1.19f);
        // At 0.15 s the label is on its way down; the text changed at the peak, at 0.1 s, to 3 + 4
        // = 7.
        h.App.Seconds(0.1f);
        Assert.Equal("7/20", text.Content);
        Assert.InRange(label.LocalScale.X, 1.01f, 1.19f);
        // At 0.25 s the 0.2 s bump is over and the scale is exactly one again.
        h.App.Seconds(0.1f);
        Assert.Equal(Vector3.One, label.LocalScale);

        // Without the bump the text changes at once.
        x2.SetActive(true);
        h.App.App.m_user.ChangeChestStarsCount(1);
        map.UpdateChestButtonText(false);
        Assert.Equal(("8/20", false, Vector3.One), (text.Content, x2.ActiveSelf, label.LocalScale));
    }

    [Theory]
    // The star counts of two looks asked for in one frame, and the look the chest takes on the next frame and keeps: the later one.
    [InlineData(19, 20, "charged")]
    [InlineData(20, 19, "stay")]
    public void Of_two_looks_asked_for_in_one_frame_the_chest_shows_the_later_from_the_next_frame_on(int first, int second, string shown)
    {
        using var h = new MapHost(new Dictionary<string, string> { ["update_str"] = "503" });
        var map = h.Map;
        h.App.Frames(2);
        var user = h.App.App.m_user;
        user.SetFlag("chest_stars", first.ToString(CultureInfo.InvariantCulture));
        map.UpdateChestButtonAnim();
        // No frame runs between the two requests, so both are pending together. Twenty stars fill
        // the chest and ask for "charged", nineteen for "stay".
        user.SetFlag("chest_stars", second.ToString(CultureInfo.InvariantCulture));
        map.UpdateChestButtonAnim();
        h.App.Frames(1);
        Assert.Equal(shown, map.m_chestIconAnimator!.CurrentStateName);
        // A second more shows that the earlier request does not take over later.
        h.App.Seconds(1f);
        Assert.Equal(shown, map.m_chestIconAnimator.CurrentStateName);
    }
}
