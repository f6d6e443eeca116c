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
        host.Tap(x, y);
        Assert.Equal(clicks ? 1 : 0, clicked);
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
