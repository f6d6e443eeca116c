using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Core;

/// <summary>A bar whose image fills to a share: at once or over 0.4 s, a reversed one sliding its image in from the left.</summary>
public sealed class ProgressBarTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static ProgressBar NewBar(bool withImage = true)
    {
        var bar = new SceneObject("bar");
        if (withImage)
        {
            var image = new SceneObject("imageProgress");
            image.SetParent(bar, false);
            image.AddComponent<Image>().FillMethod = FillMethod.Horizontal;
            image.Size = new Vector2(200f, 20f);
            image.LocalPosition = new Vector3(10f, 5f, 2f);
        }
        return bar.AddComponent<ProgressBar>();
    }

    [Theory]
    // the bar's kind, the share, the share's factor -> the fill, the image's x
    [InlineData(ProgressBarType.HORIZONTAL, 0.5f, 1f, 0.5f, 10f)]
    [InlineData(ProgressBarType.VERTICAL, 0.5f, 1f, 0.5f, 10f)]
    [InlineData(ProgressBarType.HORIZONTAL, 0.8f, 0.5f, 0.4f, 10f)]
    [InlineData(ProgressBarType.HORIZONTAL_REVERS, 0.25f, 1f, 0.25f, -140f)]
    [InlineData(ProgressBarType.HORIZONTAL_REVERS, 1f, 1f, 1f, 10f)]
    [InlineData(ProgressBarType.HORIZONTAL_REVERS, 0.8f, 0.5f, 0.4f, -110f)]
    public void A_bar_fills_to_its_share_and_a_reversed_one_slides_its_image_in_from_the_left(
        ProgressBarType type, float share, float factor, float fill, float x)
    {
        var bar = NewBar();
        bar.Type = type;
        bar.SetProgress(share, false, factor);

        var image = bar.m_progressImage!;
        Assert.Equal(fill, image.FillAmount, 4);
        Assert.Equal(new Vector3(x, 5f, 2f), image.Owner.LocalPosition);
        Assert.Equal(type == ProgressBarType.HORIZONTAL_REVERS ? FillMethod.HorizontalFromRight : FillMethod.Horizontal, image.FillMethod);
    }

    [Fact]
    public void A_tweened_fill_takes_four_tenths_of_a_second()
    {
        var bar = NewBar();
        bar.SetProgress(0f, false, 1f);
        bar.SetProgress(1f, true, 1f);
        _rt.Step(21);
        var image = bar.m_progressImage!;
        Assert.InRange(image.FillAmount, 0.5f, 0.99f);
        _rt.Step(4);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void A_bar_without_its_image_says_so_and_takes_shares_without_failing()
    {
        var bar = NewBar(withImage: false);
        Assert.True(_rt.LogContains("ImageProgress object not found"));
        bar.Type = ProgressBarType.HORIZONTAL_REVERS;
        bar.SetProgress(0.5f, true, 1f);
        bar.SetProgress(0.5f, false, 1f);
        Assert.Null(bar.m_progressImage);
    }
}
