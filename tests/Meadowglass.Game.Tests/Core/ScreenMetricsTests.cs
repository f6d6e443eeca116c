namespace Meadowglass.Game.Tests.Core;

public sealed class ScreenMetricsTests
{
    [Theory]
    // Tall phone: the height stays 1920 and the width narrows; HUD and dialogs shrink with the width.
    [InlineData(1080, 2400, 864, 1920, 960, 0.8f, 0.8f, 1f)]
    // Tablet-like: the width stays 1080 and the height shortens.
    [InlineData(1200, 1920, 1080, 1728, 864, 0.9f, 0.9f, 1f)]
    // Exactly 9:16 but small: everything scales by 2/3, the backgrounds too.
    [InlineData(720, 1280, 720, 1280, 640, 2f / 3f, 2f / 3f, 2f / 3f)]
    [InlineData(1080, 1920, 1080, 1920, 960, 1f, 1f, 1f)]
    // Narrow and at 70 % of the height: the width still sets the HUD and dialogs.
    [InlineData(756, 1344, 756, 1344, 672, 0.7f, 0.7f, 1f)]
    // Below 70 %: the backgrounds shrink with the width, the HUD and dialogs with the height.
    [InlineData(750, 1340, 750, 1340, 670, 1340f / 1920f, 1340f / 1920f, 750f / 1080f)]
    // Landscape: the width is capped at 1080 and the height follows the screen's shape.
    [InlineData(1920, 1080, 1080, 607, 303, 607f / 1920f, 607f / 1920f, 1f)]
    public void The_canvas_and_layer_scales_follow_the_screen(int w, int h, int gameW, int gameH, int camera,
        float dlg, float hud, float low)
    {
        var m = ScreenMetrics.Compute(w, h);
        Assert.Equal((gameW, gameH, camera), (m.GameWidth, m.GameHeight, m.CameraSize));
        Assert.Equal(dlg, m.DlgLayerScale, 5);
        Assert.Equal(hud, m.HudScale, 5);
        Assert.Equal(low, m.LowResolutionScale, 5);
    }

    [Fact]
    public void Start_up_applies_the_metrics_and_sizes_the_fade_to_the_canvas()
    {
        using var a = new AppHost(screenWidth: 1080, screenHeight: 2400).Start();
        Assert.Equal((864, 1920), (Globals.gGameWidth, Globals.gGameHeight));
        Assert.Equal(960f, Engine.Rendering.Camera.Main!.OrthographicSize);
        var fade = a.Host.Find(GameApp.GlobalFadeName)!;
        Assert.Equal(new System.Numerics.Vector2(868, 1924), fade.Size);
    }
}
