using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Core;

/// <summary>
/// A location's background on a 1000-wide screen at the low-resolution scale 0.8: "sky" is 1600
/// wide (1280 drawn), "hills" 2001 (1600.8 drawn, 1600 once truncated), "sparks" a particle effect.
/// </summary>
public sealed class BackgroundParallaxTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public BackgroundParallaxTests()
    {
        Globals.gGameWidth = 1000;
        Globals.gLowResolutionScale = 0.8f;
    }

    public void Dispose() => _rt.Dispose();

    private static SceneObject Background()
    {
        var back = new SceneObject("map_back_2");
        _ = new SceneObject("sky", back) { Size = new Vector2(1600, 900), LocalPosition = new Vector3(-7f, 50f, 2f) };
        _ = new SceneObject("hills", back) { Size = new Vector2(2001, 400), LocalPosition = new Vector3(33f, -300f, 1f) };
        var sparks = new SceneObject("sparks", back) { Size = new Vector2(1600, 100), LocalPosition = new Vector3(10f, 20f, 0f) };
        sparks.AddComponent<Engine.Animation.ParticleSystem>();
        return back;
    }

    private static Vector3 At(SceneObject back, string name) => back.FindChild(name)!.LocalPosition;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
    }

    [Fact]
    public void Each_picture_starts_with_its_left_edge_on_the_screens_and_particles_keep_their_place()
    {
        var back = Background();
        var positions = CommonFunctions.InitMapBackObjectsInitPosition(2, back);

        Near(new Vector3(140f, 50f, 2f), At(back, "sky"));
        Near(new Vector3(300.4f, -300f, 1f), At(back, "hills"));
        Assert.Equal(new Vector3(10f, 20f, 0f), At(back, "sparks"));
        Assert.Equal(back.Children.Select(c => c.LocalPosition), positions.Values);
        Assert.Equal(0, _rt.AssertionCount);

        // Once per location: a second call moves nothing.
        back.FindChild("sky")!.LocalPosition = Vector3.Zero;
        Assert.Same(positions, CommonFunctions.InitMapBackObjectsInitPosition(2, back));
        Assert.Equal(Vector3.Zero, At(back, "sky"));
    }

    [Fact]
    public void A_picture_without_a_size_is_asserted_and_laid_out_as_a_full_width_one()
    {
        var back = new SceneObject("map_back_3");
        _ = new SceneObject("blank", back) { Size = new Vector2(0f, 300f), LocalPosition = new Vector3(0f, 5f, 0f) };
        CommonFunctions.InitMapBackObjectsInitPosition(3, back);
        // 1080 drawn at 0.8 is 864.
        Near(new Vector3(-68f, 5f, 0f), At(back, "blank"));
        Assert.Equal(1, _rt.AssertionCount);
    }

    public static TheoryData<bool, int, float, float, float, float, float> Shifts => new()
    {
        // game board, location, row shift (100 to 500), tilt x, tilt y -> sky's x and y (drawn 280 wider than the screen)
        { false, 2, 500f, 0f, 0f, 140f, 50f },      // row at its maximum: the left end
        { false, 2, 100f, 0f, 0f, -140f, 50f },     // at its minimum: the right end
        { false, 2, 200f, 0f, 0f, -70f, 50f },      // a quarter in: three quarters across
        { false, 2, 200f, 10f, 20f, -89.6f, 10.8f }, // tilt adds 0.07 across and 0.14 down
        { false, 2, 100f, 10f, 0f, -140f, 50f },    // never past the right end
        { false, 2, 500f, -10f, 0f, 140f, 50f },    // nor past the left end
        { true, 2, 200f, 0f, 0f, 0f, 50f },         // the game board centres it
        { false, 1001, 200f, 0f, 0f, 0f, 50f },     // so does a chest level's background
        { true, 2, 200f, 10f, -20f, -19.6f, 89.2f },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void The_background_slides_across_with_the_row_and_the_tilt(bool fromGameBoard, int location, float shift,
        float tiltX, float tiltY, float x, float y)
    {
        var back = Background();
        CommonFunctions.InitMapBackObjectsInitPosition(location, back);
        Globals.gGyroVector = new Vector3(tiltX, tiltY, 1f);
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(back, location, shift, 100f, 500f, fromGameBoard);
        Near(new Vector3(x, y, 2f), At(back, "sky"));
        // hills: drawn 600 wider, as the same share of its own width
        var k = (140f - x) / 280f;
        var g = (50f - y) / 280f;
        Near(new Vector3(300.4f - 600f * k, -300f - 600f * g, 1f), At(back, "hills"));
        Assert.Equal(0, _rt.AssertionCount);
    }

    [Fact]
    public void The_dark_fade_stays_and_a_part_without_a_start_is_asserted_and_stays()
    {
        var back = Background();
        CommonFunctions.InitMapBackObjectsInitPosition(2, back);
        var fade = new SceneObject("map_dark_fade", back) { Size = new Vector2(1600, 100), LocalPosition = new Vector3(1f, 2f, 3f) };
        var late = new SceneObject("late", back) { Size = new Vector2(1600, 100), LocalPosition = new Vector3(4f, 5f, 6f) };
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(back, 2, 100f, 100f, 500f, false);
        Assert.Equal(new Vector3(1f, 2f, 3f), fade.LocalPosition);
        Assert.Equal(new Vector3(4f, 5f, 6f), late.LocalPosition);
        Near(new Vector3(-140f, 50f, 2f), At(back, "sky"));
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void A_location_without_its_start_is_asserted_and_nothing_moves()
    {
        var back = Background();
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(back, 4, 100f, 100f, 500f, false);
        Assert.Equal(new Vector3(-7f, 50f, 2f), At(back, "sky"));
        Assert.Equal(1, _rt.AssertionCount);
    }
}
