/*
 * Pins the results of the CommonFunctions helpers: time and date texts, names and ids, map and tip
 * offsets, fly curves, shuffles, small animations, assertions and clamps. Most are called directly
 * with table rows, many chosen at the edges where a result changes. The runtime supplies what the
 * others lean on: the device clock, the tweens moved on by Step, the text table, and the log and
 * count of failed assertions.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Services;

namespace Meadowglass.Game.Tests.Core;

public sealed class HelperTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Under an hour both parts have two digits; from 3600 on the hours come first, unpadded. 3723
    /// is 3600 + 2 * 60 + 3, so 1:02:03.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(307, "05:07")]
    [InlineData(549, "09:09")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3723, "1:02:03")]
    [InlineData(36000, "10:00:00")]
    public void Seconds_show_as_minutes_or_hours(int seconds, string expected) =>
        Assert.Equal(expected, CommonFunctions.ConvertSecondsToTimeStr(seconds));

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 stays at 59 seconds. Hours run on past a day: 90061
    /// is 25 * 3600 + 61, shown as 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "0:00:59", "0:00")]
    [InlineData(3725f, "1:02:05", "1:02")]
    [InlineData(90061f, "25:01:01", "25:01")]
    public void Float_times_show_hours_minutes_and_seconds(float time, string hms, string hm)
    {
        Assert.Equal(hms, CommonFunctions.ConvertFloatToTimeHourMinitsSecondsStr(time));
        Assert.Equal(hm, CommonFunctions.ConvertFloatToTimeHourMinitsStr(time));
    }

    [Fact]
    public void Today_s_date_flag_follows_the_device_clock_without_leading_zeros()
    {
        _rt.Runtime.Services.DeviceClock = new ManualDeviceClock(new DateTime(2019, 3, 7, 23, 59, 0, DateTimeKind.Local));
        Assert.Equal("7_3_2019", CommonFunctions.BuildNowDateFlag());
    }

    /// <summary>
    /// The wrong flags include near misses: 17_3_2019 ends with today's flag, 7_3_20190 starts with
    /// it, and 7_3_201 is its beginning. A search or prefix test would accept some of them.
    /// </summary>
    [Theory]
    [InlineData("7_3_2019", true)]
    [InlineData("17_3_2019", false)]
    [InlineData("7_3_201", false)]
    [InlineData("7_3_20190", false)]
    [InlineData("8_3_2019", false)]
    [InlineData("", false)]
    public void Only_today_s_whole_flag_is_today_s(string flag, bool today)
    {
        _rt.Runtime.Services.DeviceClock = new ManualDeviceClock(new DateTime(2019, 3, 7, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal(today, CommonFunctions.IsTodaysDateFlag(flag));
    }

    /// <summary>
    /// Both kinds of slash end a folder, and only the last dot of the name itself cuts an
    /// extension: the dot in dir.v2 does not count, and .xml leaves an empty name.
    /// </summary>
    [Theory]
    [InlineData("data/a/level_3.xml", "level_3")]
    [InlineData("level_3", "level_3")]
    [InlineData(@"a\b.c.txt", "b.c")]
    [InlineData("dir.v2/name", "name")]
    [InlineData("/level_3.xml", "level_3")]
    [InlineData("levels/.xml", "")]
    public void File_names_lose_their_folders_and_last_extension(string path, string expected) =>
        Assert.Equal(expected, CommonFunctions.GetFileNameFromPath(path));

    /// <summary>
    /// The id is the number after the last underscore, or the whole name if it has none. A tail
    /// that is no number gives 0 and a failed assertion.
    /// </summary>
    [Theory]
    [InlineData("map_back_12", 12, false)]
    [InlineData("7", 7, false)]
    [InlineData("_5", 5, false)]
    [InlineData("map_back_x", 0, true)]
    public void Location_ids_come_from_the_name_tail(string name, int id, bool asserted)
    {
        Assert.Equal(id, CommonFunctions.GetMapBackIdByName(name));
        Assert.Equal(asserted, _rt.AssertionCount > 0);
    }

    /// <summary>
    /// The rows sit at the atlas edges: location 10 goes from atlas 1 to 2 between achievements 2
    /// and 3, and location 31 from 3 to 4 between achievements 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 2)]
    [InlineData(10, 2, 1)]
    [InlineData(20, 3, 2)]
    [InlineData(31, 1, 3)]
    [InlineData(21, 1, 3)]
    [InlineData(31, 2, 4)]
    public void Achievement_icons_come_from_four_atlases(int location, int achievement, int atlas) =>
        Assert.Equal("map_achievement_atlased_images_" + atlas,
            CommonFunctions.GetMapAchievementAtlasedImagePrefabName(location, achievement));

    /// <summary>
    /// The offset belongs to the pair, not to the location: 31 has 0, -6 and -15 for its three
    /// icons. A pair without an entry, such as 2 and 2, stays at zero.
    /// </summary>
    [Theory]
    // location, achievement -> the icon's fitted offset on the map
    [InlineData(1, 2, -10, 0)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(4, 2, 10, 0)]
    [InlineData(12, 2, -10, 0)]
    [InlineData(12, 3, 0, 0)]
    [InlineData(29, 1, 0, -8)]
    [InlineData(29, 2, 0, -15)]
    [InlineData(29, 3, 0, -15)]
    [InlineData(30, 1, 0, 0)]
    [InlineData(30, 2, 0, -15)]
    [InlineData(30, 3, 0, -15)]
    [InlineData(31, 1, 0, 0)]
    [InlineData(31, 2, 0, -6)]
    [InlineData(31, 3, 0, -15)]
    [InlineData(32, 2, 0, 0)]
    [InlineData(32, 3, 0, -15)]
    [InlineData(34, 2, -20, 0)]
    [InlineData(35, 2, -15, 0)]
    [InlineData(2, 2, 0, 0)]
    public void Some_achievement_icons_sit_at_a_fitted_offset(int location, int achievement, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), CommonFunctions.GetAchievementIconIndividualShift(location, achievement));

    [Theory]
    [InlineData(100, -70, 268, -40)]
    [InlineData(101, 0, 285, 0)]
    [InlineData(102, 0, 285, 90)]
    [InlineData(103, 0, 285, 0)]
    [InlineData(104, 0, 262, 0)]
    [InlineData(105, 46, 272, 30)]
    [InlineData(106, 2, 224, 0)]
    [InlineData(107, -20, 232, 0)]
    [InlineData(108, -10, 270, 0)]
    [InlineData(109, 49, 273, 43)]
    [InlineData(110, -3, 290, 0)]
    [InlineData(111, 0, 286, 0)]
    [InlineData(112, 4, 280, 0)]
    [InlineData(113, 0, 0, 0)]
    [InlineData(99, 0, 0, 0)]
    public void Tip_pictures_have_their_places(int tip, float x, float y, float angle)
    {
        Assert.Equal(new Vector3(x, y, 0), CommonFunctions.GetTipsImagePosByTipsId(tip, out var a));
        Assert.Equal(angle, a);
        // Tips 99 and 113 lie just outside the known range; they get a zero place and angle, and
        // also a failed assertion.
        Assert.Equal(tip is < 100 or > 112, _rt.AssertionCount > 0);
    }

    [Theory]
    [InlineData(90f, 1)]
    [InlineData(-90f, -1)]
    public void Fly_curves_bend_to_the_left_of_the_flight_for_positive_angles(float angle, int side)
    {
        // The flight is 100 long, so the middle points lie 0.3 * 100 = 30 aside from the half-way
        // point (50, 0): at Y 30 for 90 degrees and -30 for -90.
        var p = CommonFunctions.BuildFlyCurve(Vector3.Zero, new Vector3(100, 0, 0), angle, 0.3f, 2f);
        Assert.Equal(4, p.Length);
        Assert.Equal(Vector3.Zero, p[0]);
        Assert.Equal(new Vector3(100, 0, 0), p[3]);
        Assert.Equal(p[1], p[2]);
        Assert.Equal(50f, p[1].X, 3);
        Assert.Equal(30f * side, p[1].Y, 3);
    }

    /// <summary>
    /// From (10, 20) to (40, 60) the length is 50 and the half-way point (25, 40). The direction
    /// (0.6, 0.8) turned by 90 degrees is (-0.8, 0.6); times 15 it gives (-12, 9), so (13, 49). At
    /// angle 0 the points move along the flight itself.
    /// </summary>
    [Theory]
    // the end of a flight from (10, 20), the angle -> the middle points, 0.3 of the length aside from the half-way point
    [InlineData(10f, 120f, 90f, -20f, 70f)]
    [InlineData(10f, 120f, 0f, 10f, 100f)]
    [InlineData(10f, -80f, 90f, 40f, -30f)]
    [InlineData(110f, 20f, 0f, 90f, 20f)]
    [InlineData(40f, 60f, 90f, 13f, 49f)]
    public void A_fly_curve_turns_the_flight_s_direction_by_its_angle(float endX, float endY, float angle, float x, float y)
    {
        var p = CommonFunctions.BuildFlyCurve(new Vector3(10, 20, 0), new Vector3(endX, endY, 0), angle, 0.3f, 2f);
        Assert.Equal(x, p[1].X, 3);
        Assert.Equal(y, p[1].Y, 3);
        Assert.Equal(p[1], p[2]);
    }

    [Fact]
    public void A_fly_curve_of_no_length_stays_on_its_point()
    {
        // With equal ends there is no direction to turn, and dividing by the zero length would
        // give NaN; the four points must stay finite.
        var p = CommonFunctions.BuildFlyCurve(new Vector3(5, 5, 0), new Vector3(5, 5, 0), 90f, 0.3f, 2f);
        Assert.All(p, q => Assert.Equal(new Vector3(5, 5, 0), q));
    }

    [Theory]
    [InlineData(1, new[] { 2, 1, 6, 9, 8, 5, 4, 11, 0, 7, 3, 10 })]
    [InlineData(7, new[] { 4, 10, 7, 0, 3, 8, 1, 11, 9, 6, 2, 5 })]
    public void A_seed_shuffles_the_same_order_in_a_new_list_and_in_place(int seed, int[] expected)
    {
        // The deals and the music of a seed follow from this order.
        Rng.Seed(seed);
        Assert.Equal(expected, CommonFunctions.ShuffleList(Enumerable.Range(0, 12).ToList()));
        // The first shuffle used up random numbers, so the seed is set again to give the in-place
        // one the same draws.
        Rng.Seed(seed);
        var list = Enumerable.Range(0, 12).ToList();
        CommonFunctions.Shuffle(list);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Shuffling_keeps_the_elements_and_leaves_the_input_alone()
    {
        var input = Enumerable.Range(0, 20).ToList();
        var shuffled = CommonFunctions.ShuffleList(input);
        Assert.Equal(Enumerable.Range(0, 20), input);
        // Sorting the result must give the input back, which shows that no element was lost or
        // doubled.
        Assert.Equal(input, shuffled.OrderBy(x => x));
        Assert.NotEqual(input, shuffled);
    }

    [Fact]
    public void Two_quick_presses_end_at_the_scale_before_the_first()
    {
        // A starting scale other than 1 shows that the press returns to the button's own scale and
        // not to a fixed one.
        var button = new SceneObject("button") { LocalScale = new Vector3(2f, 2f, 1f) };
        CommonFunctions.PlayButtonPressAnim(button);
        _rt.Step(3);
        Assert.True(button.LocalScale.X < 2f);
        // The button is still shrunk here. If this press took the present scale as the one to
        // return to, the button would end smaller than 2.
        CommonFunctions.PlayButtonPressAnim(button);
        _rt.Step(30);
        Assert.Equal(new Vector3(2f, 2f, 1f), button.LocalScale);
    }

    [Fact]
    public void A_press_leaves_the_buttons_other_tweens_running()
    {
        var button = new SceneObject("button");
        Engine.Tweening.Tween.MoveLocal(button, new Vector3(300f, 0f, 0f), 0.5f);
        _rt.Step(3);
        // The press may stop only an earlier press of its own. Stopping all tweens of the button
        // would leave it short of X 300.
        CommonFunctions.PlayButtonPressAnim(button);
        _rt.Step(40);
        Assert.Equal(new Vector3(300f, 0f, 0f), button.LocalPosition);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void A_text_cross_fade_swaps_the_text_at_its_middle_and_none_runs_for_the_same_text()
    {
        var text = new SceneObject("t").AddComponent<Engine.UI.Text>();
        text.Content = "old";
        CommonFunctions.SmoothChangeTextComponentText(text, "old", 1f);
        Assert.False(Engine.Tweening.Tween.IsTweening(text));
        Assert.Equal(0, _rt.Runtime.Tweens.Count);

        CommonFunctions.SmoothChangeTextComponentText(text, "new", 1f);
        // 27 steps are just before the middle of the one-second fade and 33 just after it, so the
        // swap is caught between them. The last 30 steps bring the alpha back to 1.
        _rt.Step(27);
        Assert.Equal("old", text.Content);
        _rt.Step(6);
        Assert.Equal("new", text.Content);
        _rt.Step(30);
        Assert.Equal(1f, text.Color.A, 3);
    }

    [Fact]
    public void An_assertion_formats_its_text_only_when_it_fails()
    {
        var formatted = 0;
        // Counts how often the text's value is worked out. The interpolated string is built only
        // for a false condition, so a held assertion must leave the count at 0.
        string Value() { formatted++; return "v"; }
        CommonFunctions.myassert(true, $"held {Value()}");
        Assert.Equal(0, formatted);
        Assert.Equal(0, _rt.AssertionCount);
        CommonFunctions.myassert(false, $"broken {Value()} at {3,3}");
        Assert.Equal(1, formatted);
        Assert.True(_rt.LogContains("broken v at   3"));
        Assert.Equal(1, _rt.AssertionCount);
    }

    [Fact]
    public void A_failed_assertion_writes_every_kind_of_interpolated_part()
    {
        var count = 7;
        string? none = null;
        // The holes cover the ways a part can be written: plain, with a format, with a width, with
        // both, as a span, as a string and as null. With 7, a width of 4 gives three spaces and
        // the digit, and null writes nothing.
        CommonFunctions.myassert(false, $"n {count} f {count:D3} a {count,4} af {count,5:D2} s {"span".AsSpan()} t {"text"} z {none}.");
        Assert.True(_rt.LogContains("n 7 f 007 a    7 af    07 s span t text z ."));
    }

    [Theory]
    // value, low, high -> clamped, kept under high only, kept over low only
    [InlineData(-5, 1, 3, 1, -5, 1)]
    [InlineData(2, 1, 3, 2, 2, 2)]
    [InlineData(9, 1, 3, 3, 3, 9)]
    public void Clamps_hold_a_value_between_its_limits(int value, int low, int high, int clamped, int under, int over)
    {
        Assert.Equal(clamped, CommonFunctions.Clamp(value, low, high));
        // Adding 0.25 calls Clamp with floats. A quarter is exact in binary, so taking it off
        // again gives the whole number without rounding.
        Assert.Equal(clamped, CommonFunctions.Clamp(value + 0.25f, low + 0.25f, high + 0.25f) - 0.25f);
        Assert.Equal(under, CommonFunctions.ClampUp(value, high));
        Assert.Equal(over, CommonFunctions.ClampDown(value, low));
    }

    [Fact]
    public void Location_names_are_texts_50_to_86_and_none_past_the_last_location()
    {
        // The name of location n is text 49 + n, so 1 reads text 50 and 37 reads 86. Texts 49 and
        // 87 are there to show a shift by one, and location 38 must give an empty name although
        // text 87 exists.
        _rt.App.m_gameTextMgr = new GameTextManager("49 soon\n50 first\n51 second\n86 last\n87 past");

        Assert.Equal("first", CommonFunctions.GetMapBackDrawNameById(1));
        Assert.Equal("second", CommonFunctions.GetMapBackDrawNameById(2));
        Assert.Equal("last", CommonFunctions.GetMapBackDrawNameById(37));
        Assert.Equal("", CommonFunctions.GetMapBackDrawNameById(38));
    }
}
