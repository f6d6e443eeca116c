using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;
using static Meadowglass.Engine.Tests.UI.UiScene;

namespace Meadowglass.Engine.Tests.UI;

public class TextTests
{
    // A font whose characters are exactly half the size wide and one size high makes sizes easy to reason about.
    private static readonly Font Half = new("half", "monospace", widthFactor: 0.5f, lineHeight: 1f);

    private static Text MakeText(string content, float w, float h, int fontSize = 40)
    {
        var txt = Node("label", Canvas("canvas"), w: w, h: h).AddComponent<Text>();
        txt.Font = Half;
        txt.Content = content;
        txt.FontSize = fontSize;
        return txt;
    }

    [Theory]
    // content, rect w, rect h, min, max -> size best fit chooses
    [InlineData("10", 60, 100, 10, 55, 55)]                 // 2 chars x 27.5 fits 60
    [InlineData("1000", 60, 100, 10, 55, 30)]               // 4 chars must fit 60: 15 wide each
    [InlineData("aaaa bbbb", 100, 40, 10, 50, 22)]          // on one line 9 chars fit 100 up to size 22; two lines would need size 20
    [InlineData("aaaa bbbb", 100, 60, 10, 50, 30)]          // wrapped in two lines of 4: 2 x 30 high
    [InlineData("aaaa bbbb", 100, 100, 10, 50, 50)]         // two lines of 4 at 50: 100 wide, 100 high
    [InlineData("<color=#ff0000>1000</color>", 60, 100, 10, 55, 30)] // tags take no room
    [InlineData("a very long sentence that cannot fit", 50, 20, 12, 40, 12)] // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(string content, float w, float h, int min, int max, int expected)
    {
        using var t = new TestRuntime();
        var txt = MakeText(content, w, h);
        txt.BestFit = true;
        txt.MinSize = min;
        txt.MaxSize = max;
        Assert.Equal(expected, txt.ActualFontSize);
        t.Step();
        Assert.Equal(expected, t.Runtime.DrawList.Items[0].FontSize);
    }

    [Fact]
    public void Best_fit_follows_a_change_of_content()
    {
        using var t = new TestRuntime();
        var txt = MakeText("10", 60, 100);
        txt.BestFit = true;
        txt.MaxSize = 55;
        Assert.Equal(55, txt.ActualFontSize);
        txt.Content = "1000";
        Assert.Equal(30, txt.ActualFontSize);
        txt.BestFit = false;
        Assert.Equal(40, txt.ActualFontSize);
    }

    [Theory]
    [InlineData("Hello", 100)]
    [InlineData("<color=#ffcc00>Hello</color> you", 180)]
    [InlineData("ab\nlongest\nabc", 140)]
    [InlineData("", 0)]
    public void Preferred_width_is_the_widest_line_without_colour_tags(string content, float expected)
    {
        using var t = new TestRuntime();
        Assert.Equal(expected, MakeText(content, 50, 50).PreferredWidth, 3);
    }

    [Theory]
    [InlineData("one two three", 1000, 40)]   // one line
    [InlineData("one two three", 200, 80)]    // 10 chars a line: "one two" / "three"
    [InlineData("a\nb\nc", 1000, 120)]
    [InlineData("", 1000, 0)]
    public void Preferred_height_wraps_at_the_rect_width(string content, float width, float expected)
    {
        using var t = new TestRuntime();
        Assert.Equal(expected, MakeText(content, width, 50).PreferredHeight, 3);
    }
}
