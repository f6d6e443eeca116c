/*
 * Checks the camera's mapping between screen and world, the choice of the main camera and the
 * guard on the orthographic size. In each test a TestRuntime comes first, then scene objects with
 * a Camera, whose properties are read back directly.
 */
using System.Numerics;
using Meadowglass.Engine.Rendering;

namespace Meadowglass.Engine.Tests.UI;

public class CameraTests
{
    /// <summary>
    /// The screen here is 1080 x 1920 and the ortho size is half the visible height, so a pixel is
    /// ortho / 960 units. In the last row that is 2: 200 + (0 - 540) * 2 = -880.
    /// </summary>
    [Theory]
    // camera x, y, ortho size, screen x, y -> world x, y
    [InlineData(0, 0, 960, 540, 960, 0, 0)]
    [InlineData(0, 0, 960, 0, 0, -540, -960)]
    [InlineData(0, 0, 480, 1080, 1920, 270, 480)]
    [InlineData(200, -100, 1920, 540, 1920, 200, 1820)]
    [InlineData(200, -100, 1920, 0, 960, -880, -100)]
    public void Screen_to_world_uses_ortho_size_and_position(float cx, float cy, float ortho, float sx, float sy, float wx, float wy)
    {
        using var t = new TestRuntime();
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(cx, cy, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = ortho;
        var world = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z);
        var back = cam.WorldToScreen(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_active_one()
    {
        using var t = new TestRuntime();
        Assert.Null(Camera.Main);
        var first = new SceneObject("first").AddComponent<Camera>();
        var tagged = new SceneObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        tagged.Owner.SetActive(false);
        Assert.Same(first, Camera.Main);
        SceneObject.Destroy(first.Owner);
        // The destroyed camera is gone from the search after this frame.
        t.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_non_positive_ortho_size_is_refused_with_a_warning()
    {
        using var t = new TestRuntime();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 0;
        // The refused zero leaves the default of 960.
        Assert.Equal(960f, cam.OrthographicSize);
        Assert.True(t.Runtime.LogSink.Contains("orthographic size"));
    }
}
