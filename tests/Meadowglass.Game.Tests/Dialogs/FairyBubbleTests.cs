using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The fairy's speech bubble of a dialog: it grows in, and a hide may wait for it to have fully appeared.</summary>
public sealed class FairyBubbleTests : IDisposable
{
    private const float Dt = Core.AppHost.Dt;
    private readonly DialogScene _s = new();
    private readonly Dialog _dialog;
    private readonly SceneObject _bubble;
    private readonly CanvasGroup _group;

    public FairyBubbleTests()
    {
        _dialog = _s.Open("info_dialog");
        _s.UntilAtRest();
        _bubble = _dialog.Owner.FindChild(Dialog.BubbleRootName) ?? new SceneObject(Dialog.BubbleRootName, _dialog.Owner);
        _group = _bubble.GetComponent<CanvasGroup>() ?? _bubble.AddComponent<CanvasGroup>();
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_bubble_grows_and_fades_in_over_its_show_time_after_the_delay()
    {
        _dialog.ShowBubble(0.5f);
        Assert.Equal(0f, _bubble.LocalScale.X);
        Assert.Equal(0f, _group.Alpha);
        _s.Seconds(0.5f - Dt);
        Assert.Equal(0f, _bubble.LocalScale.X);
        // The growth eases in and out; the fade does not.
        _s.Seconds(0.2f + Dt);
        Assert.InRange(_bubble.LocalScale.X, 0f, 0.05f);
        Assert.InRange(_group.Alpha, 0.15f, 0.35f);
        _s.Seconds(0.2f);
        Assert.InRange(_group.Alpha, 0.3f, 0.7f);
        _s.Seconds(0.2f);
        Assert.InRange(_bubble.LocalScale.X, 0.95f, 1f);
        _s.Seconds(0.2f + 2 * Dt);
        Assert.Equal(1f, _bubble.LocalScale.X);
        Assert.Equal(1f, _group.Alpha);
    }

    // called after the show began, only when fully shown, the bubble at the end
    [Theory]
    [InlineData(0.2f, true, 1f)]
    [InlineData(0.2f, false, 0f)]
    [InlineData(0.9f, true, 0f)]
    public void A_hide_that_asks_for_it_leaves_a_bubble_still_growing(float after, bool onlyIfShown, float endScale)
    {
        _dialog.ShowBubble(0f);
        _s.Seconds(after);
        _dialog.HideBubble(0.5f, onlyIfShown);
        _s.Seconds(3f);
        Assert.Equal(endScale, _bubble.LocalScale.X);
        Assert.Equal(endScale, _group.Alpha);
    }

    [Fact]
    public void A_hide_starts_twice_its_delay_after_the_call_and_fades_before_it_has_shrunk()
    {
        _dialog.ShowBubble(0f);
        _s.Seconds(0.9f);
        _dialog.HideBubble(0.5f, true);
        _s.Seconds(1f - Dt);
        Assert.Equal(1f, _bubble.LocalScale.X);
        Assert.Equal(1f, _group.Alpha);
        _s.Seconds(0.2f + Dt);
        Assert.InRange(_bubble.LocalScale.X, 0.95f, 1f);
        _s.Seconds(0.2f + Dt);
        Assert.Equal(0f, _group.Alpha);
        Assert.True(_bubble.LocalScale.X > 0f);
        _s.Seconds(0.2f);
        Assert.InRange(_bubble.LocalScale.X, 0f, 0.05f);
        _s.Seconds(0.2f);
        Assert.Equal(0f, _bubble.LocalScale.X);
    }
}
