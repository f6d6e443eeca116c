namespace Meadowglass.Game.Tests.Core;

public sealed class JapaneseLineBreakTests
{
    private static string Kana(int n) => new string('\u304B', n);

    [Theory]
    // 30 kana in 3 lines: breaks after the 10th and the 20th character.
    [InlineData(30, -1, -1, new[] { 10, 20 })]
    // A closing bracket at the 11th place may not start a line: the first break moves before the 12th.
    [InlineData(30, 10, -1, new[] { 11, 21 })]
    // A minimum length above n / k wins.
    [InlineData(30, -1, 15, new[] { 15 })]
    // One below it changes nothing.
    [InlineData(30, -1, 5, new[] { 10, 20 })]
    public void Breaks_fall_at_allowed_places_once_a_line_is_full(int n, int bracketAt, int minLength, int[] breaksBefore)
    {
        var chars = Kana(n).ToCharArray();
        if (bracketAt >= 0) chars[bracketAt] = '\u300D';
        var result = CommonFunctions.BreakJapaneseLines(new string(chars), 3, minLength);
        Assert.Equal(breaksBefore, BreaksBefore(result));
    }

    [Theory]
    // the text ("k" a kana, "[" an opening bracket), lines, minimum length -> visible characters before each line feed
    [InlineData("kkk", 3, -1, new[] { 1 })] // never before the last character
    [InlineData("kk", 3, -1, new int[0])] // a share of no character: still no feed before the first
    [InlineData("kkkkkkkkkk", 3, 8, new int[0])] // the break at 8 falls within the last quarter line (2)
    [InlineData("kkkkkkkkkkk", 3, 8, new[] { 8 })]
    [InlineData("kkkkkkkkkkkkkkk", 2, 12, new int[0])] // a quarter of 12 is 3: the break at 12 is too near the end
    [InlineData("kkkkkkkkkkkkkkkk", 2, 12, new[] { 12 })]
    [InlineData("kkkkkkkkk[kkkkkkkkkkkkkkkkkkkk", 3, -1, new[] { 11, 21 })] // an opening bracket never ends a line
    [InlineData("kkkkkkkkk12kkkkkkkkkkkkkkkkkkk", 3, -1, new[] { 11, 21 })] // two digits stay together
    [InlineData("kkkkkkkkk1kkkkkkkkkkkkkkkkkkkk", 3, -1, new[] { 10, 20 })] // a digit and a kana may part
    [InlineData("kkkkkkkkk\u2026kkkkkkkkkkkkkkkkkkkk", 3, -1, new[] { 10, 20 })] // so may an ellipsis and a kana
    public void Line_feeds_keep_off_the_ends_and_off_an_opening_bracket(string text, int lines, int minLength, int[] breaksBefore)
    {
        var result = CommonFunctions.BreakJapaneseLines(text.Replace('k', '\u304B').Replace('[', '\u300C'), lines, minLength);
        Assert.Equal(breaksBefore, BreaksBefore(result));
    }

    [Fact]
    public void No_lines_asked_for_leave_the_text_as_it_is()
    {
        using var rt = new GameTestRuntime();
        Assert.Equal(Kana(30), CommonFunctions.BreakJapaneseLines(Kana(30), 0, -1));
        Assert.Equal(1, rt.AssertionCount);
    }

    private static List<int> BreaksBefore(string result)
    {
        var positions = new List<int>();
        var count = 0;
        foreach (var c in result)
        {
            if (c == '\n') positions.Add(count);
            else count++;
        }
        return positions;
    }

    [Theory]
    [InlineData("1234567890123")]                         // digits stay together
    [InlineData("\u2026\u2026\u2026\u2026\u2026\u2026\u2026\u2026\u2026")] // so do ellipses
    public void Unbreakable_runs_get_no_line_feed(string s) =>
        Assert.DoesNotContain('\n', CommonFunctions.BreakJapaneseLines(s, 3, -1));

    [Fact]
    public void Only_the_japanese_table_is_broken()
    {
        using var rt = new GameTestRuntime();
        Globals.gLangPostfix = "_en";
        Assert.Equal(Kana(30), CommonFunctions.AddSpacesForJapanesLangStr(Kana(30), 3, -1));
        Globals.gLangPostfix = "_jp";
        Assert.Contains('\n', CommonFunctions.AddSpacesForJapanesLangStr(Kana(30), 3, -1));
    }

    private const char Mark = CommonFunctions.PhraseBoundary;

    [Theory]
    // Two lines of a marked text part at the boundary nearest the middle, never inside a word.
    [InlineData("この|場札を|かたづけよう|ジョーカーで", 2, "この|場札を\nかたづけよう|ジョーカーで")]
    [InlineData("この|場札を|かたづけよう|ジョーカーで|あそぼう", 3, "この|場札を\nかたづけよう\nジョーカーで|あそぼう")]
    // A fullwidth "！" never starts a line: a boundary before it is passed over.
    [InlineData("ハートがたりません|！ここを|タップしてね", 2, "ハートがたりません|！ここを\nタップしてね")]
    // A text without marks still breaks, where the rules allow.
    [InlineData("かかかかかかかかか！かかかかかかかかかか", 2, "かかかかかかかかか！\nかかかかかかかかかか")]
    public void Marked_texts_break_only_at_their_phrase_boundaries(string text, int lines, string expected)
    {
        var result = CommonFunctions.BreakJapaneseLines(text.Replace('|', Mark), lines, -1);
        Assert.Equal(expected, result.Replace(Mark, '|'));
    }

    [Theory]
    // kana ("k") and an opening bracket ("[") between marks ("|") or spaces, lines -> the text with its line feeds
    [InlineData("kkk[|kkkk", 2, "kkk[|kkkk")] // no line ends on an opening bracket
    [InlineData("kkkkkkk|k", 2, "kkkkkkk|k")] // no last piece under half a line
    [InlineData("kkkkkk|kk", 2, "kkkkkk\nkk")] // a last piece of half a line is fine
    [InlineData("kkkk k|k", 3, "kkkk\nk|k")] // the space a feed replaces is no character of the next line
    [InlineData("kkkk kkkk", 2, "kkkk\nkkkk")] // spaces are boundaries too
    [InlineData("k kk k", 2, "k kk\nk")] // the boundary nearer the line's share wins
    [InlineData("kkk k k k", 3, "kkk\nk k\nk")] // a later line is measured from the feed before it
    [InlineData("k kk|kk kk", 3, "k kk\nkk\nkk")] // a mark a feed replaces takes no room
    [InlineData("kkk| kk", 2, "kkk|\nkk")] // of a mark and a space side by side the feed takes the space
    [InlineData("kkkk||kkkkkk", 3, "kkkk\n|kkkkkk")] // two marks side by side make no empty line
    [InlineData("|kkkk|kkkk|", 2, "|kkkk\nkkkk|")] // a mark at either end is no place to break
    public void Boundaries_are_passed_over_where_a_line_would_end_badly(string text, int lines, string expected)
    {
        static string Kana(string t) => t.Replace('k', '\u304B').Replace('[', '\u300C').Replace('|', Mark);
        Assert.Equal(Kana(expected), CommonFunctions.BreakJapaneseLines(Kana(text), lines, -1));
    }

    [Theory]
    // A sample of each run of the class lists: long vowel, small kana, iteration marks, punctuation, the small katakana block's ends.
    [InlineData('\u300D', false, true)]
    [InlineData('\u30FC', false, true)]
    [InlineData('\u3063', false, true)]
    [InlineData('\u3001', false, true)]
    [InlineData('\u3002', false, true)]
    [InlineData('\u31F0', false, true)]
    [InlineData('\u31FF', false, true)]
    [InlineData('\u300C', true, false)]
    [InlineData('\u00AB', true, false)]
    [InlineData('\u304B', true, true)]
    [InlineData('\u3200', true, true)]
    public void Characters_that_never_start_or_end_a_line(char c, bool mayStart, bool mayEnd)
    {
        Assert.Equal(mayStart, CommonFunctions.MayStartJapaneseLine(c));
        Assert.Equal(mayEnd, CommonFunctions.MayEndJapaneseLine(c));
    }

    [Fact]
    public void The_japanese_table_marks_no_boundary_against_the_line_rules()
    {
        using var rt = new GameTestRuntime();
        var table = GameResources.LoadText(GameTextManager.TableResource + "_jp")!;
        foreach (var line in table.Split('\n'))
        {
            for (var i = line.IndexOf(Mark); i >= 0; i = line.IndexOf(Mark, i + 1))
            {
                Assert.True(i > 0 && i < line.Length - 1, $"a mark at an end of: {line}");
                Assert.True(CommonFunctions.MayStartJapaneseLine(line[i + 1]) && CommonFunctions.MayEndJapaneseLine(line[i - 1]),
                    $"the mark before '{line[i + 1]}' breaks the rules: {line}");
            }
        }
        // The long lines that the layout has to wrap are marked.
        Assert.Contains(table.Split('\n'), l => l.StartsWith("300 ", StringComparison.Ordinal) && l.Contains(Mark));
    }
}
