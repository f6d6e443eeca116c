using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>The water caustics' frame clock and the sheared obstacle images.</summary>
public class CausticAndSkewTests
{
    private const float Half = 0.025f;

    private static List<Image> CausticImages(Caustic caustic, int count)
    {
        var images = new List<Image>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("caustic_" + i);
            o.SetParent(caustic.Owner, false);
            var image = o.AddComponent<Image>();
            image.Sprite = new Sprite("still", new Vector2(10f, 10f));
            images.Add(image);
        }
        return images;
    }

    [Fact]
    public void A_caustic_shows_the_next_frame_on_its_first_two_images_each_time_0_05_s_has_gathered()
    {
        using var rt = new GameTestRuntime();
        var frames = Enumerable.Range(1, 3).Select(n => new Sprite("caustic_0" + n, new Vector2(10f, 10f))).ToList();
        Globals.gCausticSprites.AddRange(frames);
        var caustic = new SceneObject("caustic").AddComponent<Caustic>();
        var images = CausticImages(caustic, 3);
        string[] Shown() => images.Select(i => i.Sprite!.Name).ToArray();

        rt.Step(1, Half);
        Assert.Equal(new[] { "still", "still", "still" }, Shown());
        // 0.05 s reached: the first frame, on the first two images only.
        rt.Step(1, Half);
        Assert.Equal(new[] { "caustic_01", "caustic_01", "still" }, Shown());
        rt.Step(1, Half);
        Assert.Equal("caustic_01", Shown()[0]);
        rt.Step(1, Half);
        Assert.Equal("caustic_02", Shown()[0]);
        // A long frame advances one frame only and its rest is dropped.
        rt.Step(1, 0.2f);
        Assert.Equal("caustic_03", Shown()[0]);
        rt.Step(1, Half);
        Assert.Equal("caustic_03", Shown()[0]);
        // Past the last frame it starts again.
        rt.Step(1, Half);
        Assert.Equal(new[] { "caustic_01", "caustic_01", "still" }, Shown());
    }

    [Fact]
    public void Without_frames_a_caustic_keeps_what_its_images_show()
    {
        using var rt = new GameTestRuntime();
        Globals.gCausticSprites.Add(new Sprite("caustic_01", new Vector2(10f, 10f)));
        var caustic = new SceneObject("caustic").AddComponent<Caustic>();
        var images = CausticImages(caustic, 2);
        rt.Step(1, Half);
        Globals.gCausticSprites.Clear();
        rt.Step(4, Half);
        Assert.All(images, i => Assert.Equal("still", i.Sprite!.Name));
    }

    [Theory]
    [InlineData(99, 99)]
    [InlineData(100, 99)]
    [InlineData(0, 0)]
    public void The_caustic_frames_run_from_01_up_to_99_at_most(int inAtlas, int used)
    {
        var atlas = Enumerable.Range(1, inAtlas)
            .ToDictionary(n => "caustic_" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture), n => new Sprite("f" + n, Vector2.One));
        var frames = Caustic.CollectFrames(atlas);
        Assert.Equal(Enumerable.Range(1, used).Select(n => "f" + n), frames.Select(s => s.Name));
    }

    /// <summary>Each vertex rises by its x times the skew; the rest of the image stays.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-2f)]
    public void A_skew_lifts_each_vertex_by_its_x_times_the_skew_on_every_rebuild(float skewValue)
    {
        using var rt = new GameTestRuntime();
        var skew = new SceneObject("skewed").AddComponent<SkewImages>();
        skew.skew = skewValue;
        for (var rebuild = 0; rebuild < 2; rebuild++)
        {
            var verts = new List<Vector2> { new(0f, 0f), new(100f, 0f), new(100f, 50f), new(-20f, 50f) };
            skew.ModifyMesh(verts);
            Assert.Equal(new[]
            {
                new Vector2(0f, 0f), new Vector2(100f, 100f * skewValue), new Vector2(100f, 50f + 100f * skewValue),
                new Vector2(-20f, 50f - 20f * skewValue),
            }, verts);
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_skew_acts_only_while_it_is_enabled_on_an_active_object(bool enabled, bool active, bool acts)
    {
        using var rt = new GameTestRuntime();
        var skew = new SceneObject("skewed").AddComponent<SkewImages>();
        skew.Enabled = enabled;
        skew.Owner.SetActive(active);
        Assert.Equal(acts, skew.IsMeshModifierActive);
    }
}
