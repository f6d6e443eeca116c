using System.Numerics;
using Meadowglass.Engine.Hosting;
using Meadowglass.Engine.UI;

namespace Meadowglass.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private static HeadlessHost NewHost(int width = 1080, int height = 1920) => new(new HeadlessOptions
    {
        ResourceRoot = TestRuntime.SampleResources,
        ScreenWidth = width,
        ScreenHeight = height,
        ThrowFromComponents = true,
    });

    [Theory]
    // The sample button sits 700 units below the centre; a tap at its drawn place clicks it.
    [InlineData(1080, 1920, 540, 1660, true)]
    [InlineData(1080, 1920, 540, 260, false)]
    // A smaller screen shows the same view, so the button is found at the scaled place.
    [InlineData(540, 960, 270, 830, true)]
    public void A_tap_in_screen_pixels_reaches_the_button_drawn_there(int w, int h, float x, float y, bool clicks)
    {
        using var host = NewHost(w, h);
        Assert.True(host.LoadScene("sample"));
        host.StepFrames(1);
        var clicked = 0;
        host.Find("button")!.GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        host.TapScreen(x, y);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Theory]
    // A camera moved off the origin and a screen of another size: the tap still lands on the button.
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(1080, 1920, 300f, -500f)]
    [InlineData(720, 1600, -120f, 250f)]
    public void A_tap_on_an_object_or_its_world_point_lands_where_it_is_drawn(int w, int h, float camX, float camY)
    {
        using var host = NewHost(w, h);
        Assert.True(host.LoadScene("sample"));
        // A frame drawn before the camera moves: a tap on a world point must not see it through that view.
        host.StepFrames(1);
        Assert.Equal(new Vector2(-150f, -200f), host.DrawnCentre(host.Find("card_1")!));
        host.Find("Main Camera")!.Position = new Vector3(camX, camY, 0f);
        // The canvas follows the camera, as a screen-space canvas does.
        host.Find("Canvas")!.Position = new Vector3(camX, camY, 0f);
        host.StepFrames(1);
        var button = host.Find("button")!;
        var clicked = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        host.TapWorld(new Vector2(button.Position.X + 100f, button.Position.Y));
        Assert.Equal(1, clicked);
        host.Tap(button);
        Assert.Equal(2, clicked);
        // Just past the button's right edge.
        host.TapWorld(new Vector2(button.Position.X + 125f, button.Position.Y));
        Assert.Equal(2, clicked);
        // A card in the world stays where it is whatever the camera shows.
        Assert.Equal(new Vector2(-150f, -200f), host.DrawnCentre(host.Find("card_1")!));
    }

    [Fact]
    public void An_object_that_is_not_drawn_cannot_be_tapped_and_the_back_key_is_seen_in_the_next_frame()
    {
        using var host = NewHost();
        Assert.True(host.LoadScene("sample"));
        host.StepFrames(1);
        var button = host.Find("button")!;
        button.SetActive(false);
        host.StepFrames(1);
        Assert.Throws<InvalidOperationException>(() => host.Tap(button));
        host.PressBack();
        Assert.True(host.Runtime.Input.BackKeyDown);
        host.StepFrames(1);
        Assert.False(host.Runtime.Input.BackKeyDown);
    }

    [Fact]
    public void Stepping_seconds_advances_whole_frames_of_the_fixed_time()
    {
        using var host = NewHost();
        host.LoadScene("sample");
        var start = host.Runtime.Clock.FrameCount;
        host.StepSeconds(0.5f);
        Assert.Equal(30, host.Runtime.Clock.FrameCount - start);
        Assert.True(host.StepUntil(() => host.Runtime.Clock.FrameCount >= start + 40, 1f));
        Assert.False(host.StepUntil(() => false, 0.1f));
    }

    [Fact]
    public void A_temporary_data_folder_goes_away_with_the_host()
    {
        string data;
        using (var host = NewHost())
        {
            data = host.DataPath;
            host.Runtime.Prefs.SetString("k", "v");
            host.StepFrames(1);
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        }
        Assert.False(Directory.Exists(data));
    }
}
