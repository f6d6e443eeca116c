using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>A dialog's watch-an-ad button: normal while a rewarded ad is ready, grey with a dull label otherwise.</summary>
public sealed class WatchAdButtonLookTests : IDisposable
{
    private static readonly Color LabelColour = new(0.2f, 0.4f, 0.8f, 1f);
    private static readonly Color Dull = new(150f / 255f, 150f / 255f, 34f / 255f, 1f);

    private readonly DialogScene _s = new();
    private readonly Dialog _dialog;
    private readonly SceneObject _panel = new("back_ad");
    private readonly Image _button;
    private readonly Text _label;

    public WatchAdButtonLookTests()
    {
        _dialog = _s.Open("info_dialog");
        _s.UntilAtRest();
        var button = new SceneObject("button_view_ad");
        button.SetParent(_panel, false);
        _button = button.AddComponent<Image>();
        var label = new SceneObject("text_label");
        label.SetParent(button, false);
        _label = label.AddComponent<Text>();
        _label.HasGradient = true;
        _label.GradientBottom = LabelColour;
    }

    public void Dispose() => _s.Dispose();

    private void AdReady(bool ready)
    {
        var ads = (LocalAdNetwork)_s.Host.Runtime.Services.DefaultAds;
        ads.LoadOutcomes.Default = ready ? AdLoadOutcome.Loaded : AdLoadOutcome.Failed;
        _s.App.CreateAndLoadRewardedAdObject();
        _s.Host.Until(() => _s.App.IsAdAvailable(false) == ready, 5f, ready ? "an ad ready" : "no ad ready");
    }

    private void AssertLook(bool ready)
    {
        if (ready) Assert.Null(_button.Material);
        else Assert.Equal(0.6f, _button.Material!.GetFloat(Material.GreyAmount));
        Assert.Equal(ready ? LabelColour : Dull, _label.GradientBottom);
    }

    [Fact]
    public void The_button_follows_the_ads_readiness_and_gets_its_own_label_colour_back()
    {
        AdReady(false);
        _dialog.UpdateShowAdPanelVisual(_panel, false);
        AssertLook(ready: false);

        AdReady(true);
        _dialog.UpdateShowAdPanelVisual(_panel, true);
        AssertLook(ready: true);

        AdReady(false);
        _dialog.UpdateShowAdPanelVisual(_panel, true);
        AssertLook(ready: false);

        AdReady(true);
        _dialog.UpdateShowAdPanelVisual(_panel, true);
        AssertLook(ready: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_smooth_update_with_no_change_in_readiness_leaves_the_look_and_a_plain_one_applies_it_again(bool ready)
    {
        AdReady(ready);
        _dialog.UpdateShowAdPanelVisual(_panel, false);
        var other = new Color(0.9f, 0.1f, 0.1f, 1f);
        _label.GradientBottom = other;
        _dialog.UpdateShowAdPanelVisual(_panel, true);
        Assert.Equal(other, _label.GradientBottom);
        _dialog.UpdateShowAdPanelVisual(_panel, false);
        AssertLook(ready);
    }

    // a part of the panel left out, the assertions it gives
    [Theory]
    [InlineData("panel", 1)]
    [InlineData("button", 2)]
    [InlineData("label", 1)]
    [InlineData("gradient", 1)]
    public void A_panel_missing_a_part_is_asserted_and_the_rest_still_follows_the_ad(string missing, int assertions)
    {
        AdReady(false);
        var host = _s.Host.Runtime;
        var panel = missing == "panel" ? null : _panel;
        if (missing == "button") _button.Owner.SetParent(null, false);
        if (missing == "label") _label.Owner.SetParent(null, false);
        if (missing == "gradient") _label.HasGradient = false;
        var before = host.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal));

        _dialog.UpdateShowAdPanelVisual(panel, false);

        Assert.Equal(before + assertions, host.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal)));
        // A label without its gradient keeps its colour; a button still there greys.
        Assert.Equal(LabelColour, _label.GradientBottom);
        if (missing is "label" or "gradient") Assert.Equal(0.6f, _button.Material!.GetFloat(Material.GreyAmount));
        else Assert.Null(_button.Material);
    }
}
