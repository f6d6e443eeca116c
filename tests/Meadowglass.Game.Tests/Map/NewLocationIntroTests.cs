/*
 * Checks the banner's timing and layout by building it from its template, calling Init and then
 * moving time in one of two ways. Setting m_time and calling UpdateTimeToVisual shows the writing
 * at an exact moment, while stepping the runtime, at 60 steps a second, also runs the fade and the
 * particle trail, which do not follow a changed m_time. The runtime's assertion count tells
 * whether the banner reported a missing piece or an empty name.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The new-location banner: the name written five letters a second, the middle piece growing with it, then the fade.</summary>
public sealed class NewLocationIntroTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private NewLocationIntro Banner()
    {
        var o = SceneObject.Instantiate(GameResources.LoadTemplate(MapBoard.NewLocationIntroTemplate)!, null);
        return o.GetComponent<NewLocationIntro>()!;
    }

    [Fact]
    public void A_ten_letter_name_is_written_in_two_seconds_the_next_letter_fading_in_and_the_banner_fades_from_three_and_a_half()
    {
        var b = Banner();
        // Ten letters at five a second take 2 s, the full name stays for 1.5 s and the fade takes
        // 0.6 s: 4.1 s in all.
        Assert.Equal(4.1f, b.Init("Willowbank"), 3);
        var group = b.Owner.GetComponent<CanvasGroup>()!;
        Assert.Equal("", b.m_text!.Content);
        Assert.Equal(0f, b.m_titleCenterBack!.Size.X);
        Assert.Equal(0.5f * (b.m_titleLeftBackSize.X + b.m_titleRightBackSize.X), b.m_titleRightBack!.LocalPosition.X);

        b.m_time = 0.3f; // half-way through the second letter
        b.UpdateTimeToVisual();
        // 0.3 s at five letters a second is 1.5 letters: the W is whole and the i has half its
        // opacity, 127.5 of 255, cut down to 127 or 7F.
        Assert.Equal("W<color=#ffffff7F>i</color>", b.m_text.Content);

        _rt.Step(210); // 3.5 s
        Assert.Equal("Willowbank", b.m_text.Content);
        // The name reaches over half of each end piece, so the centres of the two ends stand one
        // name's width apart; a name narrower than those halves leaves the middle at 0.
        var full = MathF.Max(b.m_prefferedWidth - 0.5f * b.m_titleLeftBackSize.X - 0.5f * b.m_titleRightBackSize.X, 0f);
        Assert.Equal(full, b.m_titleCenterBack.Size.X, 2);
        Assert.True(group.Alpha > 0.95f);
        _rt.Step(40);
        Assert.Equal(0f, group.Alpha, 2);
    }

    [Fact]
    public void Half_way_the_pieces_frame_half_the_name_and_the_trail_runs_its_width_while_writing_then_stops()
    {
        var o = SceneObject.Instantiate(GameResources.LoadTemplate(MapBoard.NewLocationIntroTemplate)!, null);
        var left = o.Find("title_back_left")!;
        var right = o.Find("title_back_right")!;
        var centre = o.Find("title_back_center")!;
        var trail = o.Find("particle_root")!;
        var (l, r, h) = (left.Size.X, right.Size.X, centre.Size.Y);
        var leftAt = left.LocalPosition;
        var asserts = _rt.AssertionCount;
        var b = o.GetComponent<NewLocationIntro>()!;
        b.Init("Willowbank");
        Assert.Equal(asserts, _rt.AssertionCount);
        var systems = trail.GetComponentsInChildren<ParticleSystem>(true).ToList();
        Assert.NotEmpty(systems);
        Assert.All(systems, ps => Assert.False(ps.IsPlaying));

        // Exactly five of ten letters: no letter is fading in.
        b.m_time = 1f;
        b.UpdateTimeToVisual();
        Assert.Equal("Willo", b.m_text!.Content);
        // The same sum with half the name: for a name 800 wide and ends of 100 each, the middle is
        // 400 - 50 - 50 = 300 wide and centred at 200, and the right piece stands at 400.
        var w = 0.5f * b.m_prefferedWidth - 0.5f * l - 0.5f * r;
        Assert.True(w > 0f, $"{w}");
        Assert.Equal(w, centre.Size.X, 2);
        Assert.Equal(h, centre.Size.Y, 2);
        Assert.Equal(0.5f * w + 0.5f * l, centre.LocalPosition.X, 2);
        Assert.Equal(w + 0.5f * l + 0.5f * r, right.LocalPosition.X, 2);
        Assert.Equal(leftAt, left.LocalPosition);

        _rt.Step(1);
        Assert.All(systems, ps => Assert.True(ps.IsPlaying));
        // The trail keeps its own time: m_time was set to 1 s above, yet 60 steps after Init the
        // trail is just half way along its 1.1 name widths.
        _rt.Step(59); // 1 s
        Assert.Equal(0.55f * b.m_prefferedWidth, trail.LocalPosition.X, 0);
        Assert.All(systems, ps => Assert.True(ps.IsEmitting));
        _rt.Step(63); // 2.05 s
        Assert.Equal(1.1f * b.m_prefferedWidth, trail.LocalPosition.X, 2);
        Assert.All(systems, ps => Assert.False(ps.IsEmitting));
    }

    [Fact]
    public void A_name_too_wide_for_the_screen_is_shrunk_to_fit_in_at_most_twenty_steps()
    {
        var b = Banner();
        var text = b.Owner.Find("text_label")!.GetComponent<Text>()!;
        var size = text.FontSize;
        text.Content = "M";
        var n = (int)(1100f / text.PreferredWidth) + 1; // a little over 1100 wide at the template's size
        b.Init(new string('M', n));
        Assert.True(b.m_prefferedWidth <= Globals.gDefaultGameWidth - 50, $"{b.m_prefferedWidth}");
        Assert.True(text.FontSize < size && text.FontSize >= size - 20);

        var wide = Banner();
        var wideText = wide.Owner.Find("text_label")!.GetComponent<Text>()!;
        wide.Init(new string('M', 60));
        // Sixty letters are still too wide after the twentieth step, where the shrinking stops and
        // the name is left wider than the limit.
        Assert.Equal(size - 20, wideText.FontSize);
        Assert.True(wide.m_prefferedWidth > Globals.gDefaultGameWidth - 50);
    }

    [Fact]
    public void An_empty_name_draws_nothing_and_still_fades_after_one_and_a_half_seconds()
    {
        var b = Banner();
        var centre = b.Owner.Find("title_back_center")!;
        var (size, at) = (centre.Size, b.Owner.Find("title_back_right")!.LocalPosition);
        Assert.Equal(2.1f, b.Init(""), 3);
        Assert.Equal("", b.m_text!.Content);
        Assert.True(_rt.AssertionCount > 0);
        // Nothing is drawn: the pieces stay as the template has them.
        Assert.Equal(size, centre.Size);
        Assert.Equal(at, b.Owner.Find("title_back_right")!.LocalPosition);
    }

    [Theory]
    [InlineData("text_label")]
    [InlineData("title_back_left")]
    [InlineData("title_back_right")]
    [InlineData("title_back_center")]
    public void A_banner_without_one_of_its_pieces_says_so_and_still_runs_its_time(string missing)
    {
        var b = Banner();
        // Init finds its pieces by name, so a renamed child counts as missing.
        b.Owner.Find(missing)!.Name = "gone";
        Assert.Equal(4.1f, b.Init("Willowbank"), 3);
        Assert.Equal(1, _rt.AssertionCount);
        _rt.Step(250);
        // The count stays at one through 250 steps, about 4.17 s: the running banner copes with
        // the missing piece without reporting it again.
        Assert.Equal(1, _rt.AssertionCount);
        Assert.Equal(0f, b.Owner.GetComponent<CanvasGroup>()!.Alpha, 2);
    }
}
