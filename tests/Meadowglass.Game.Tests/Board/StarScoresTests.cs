/*
 * Checks the arithmetic of StarScores. Compute turns a card count, a star count and a factor into
 * the combo value of a card and the score thresholds of the stars; the object it returns then
 * tells how many stars a score has reached and how full the bar is. DragonFactor and ScoreForCard
 * are checked on their own. A board fixture is made only where the log is read.
 */
namespace Meadowglass.Game.Tests.Board;

public class StarScoresTests
{
    [Theory]
    [InlineData(30, 3, 1f, 86, new[] { 300, 596, 892 })]
    [InlineData(5, 3, 1f, 343, new[] { 50, 99, 149 })]
    [InlineData(30, 6, 1.4f, 86, new[] { 420, 585, 750, 915, 1080, 1248 })]
    public void Thresholds_and_combo_value_follow_the_layout_size(int cards, int stars, float k, int inCombo, int[] thresholds)
    {
        // The 86 fits 10 + (int)(600 / (0.3 × 26)). With six stars the gap (1248 - 420) / 5 =
        // 165.6 is cut to 165, and the last star stands at 1248 itself, so its gap is 168.
        var s = StarScores.Compute(cards, stars, k);
        Assert.Equal(inCombo, s.InComboScore);
        Assert.Equal(thresholds, s.Thresholds);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0)]
    public void Layouts_of_four_cards_or_fewer_get_finite_rising_values(int cards)
    {
        var s = StarScores.Compute(cards, 3);
        Assert.InRange(s.InComboScore, Globals.gCardNotInComboScores, 10_000);
        Assert.True(s.Thresholds[0] <= s.Thresholds[1] && s.Thresholds[1] <= s.Thresholds[2]);
        // Clearing the whole layout reaches the first star, as it does on larger boards.
        Assert.True(s.GetCollectedStarsCount(cards * Globals.gCardNotInComboScores) >= 1);
        // The bar stays a fraction from the start, even where every threshold is 0.
        Assert.All(new[] { 0, cards * Globals.gCardNotInComboScores }, score => Assert.InRange(s.GetProgressBarWidthByScores(score), 0f, 1f));
    }

    // A panel of fewer than two stars would divide by nothing: it gets two, and the log says so; two
    // stars are no fault.
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void Fewer_than_two_stars_make_two_and_a_message(int stars, bool told)
    {
        using var f = new BoardFixture();
        var s = StarScores.Compute(30, stars);
        // This two-star call also runs before the log is read; the (2, false) row shows that it
        // adds no message.
        Assert.Equal(StarScores.Compute(30, 2).Thresholds, s.Thresholds);
        Assert.Equal(told, f.Rt.LogContains("A star panel needs at least two stars"));
    }

    [Fact]
    public void Four_cards_use_the_five_card_divisor()
    {
        var s = StarScores.Compute(4, 3);
        // 80 / 0.3 = 266.67 is cut to 266, so the value is 276.
        Assert.Equal(10 + (int)(2f * 40f / 0.3f), s.InComboScore);
        Assert.Equal(40, s.Thresholds[0]);
    }

    /// <summary>
    /// A threshold counts as reached at its exact score: 595 is still one star, 596 is two.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(299, 0)]
    [InlineData(300, 1)]
    [InlineData(595, 1)]
    [InlineData(596, 2)]
    [InlineData(892, 3)]
    [InlineData(5000, 3)]
    public void Stars_reached_by_a_score(int score, int stars) =>
        Assert.Equal(stars, StarScores.Compute(30, 3).GetCollectedStarsCount(score));

    /// <summary>
    /// Each star takes a third of the bar however wide its score gap: 150 is half of 300, hence 1/2
    /// × 1/3 = 1/6.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(150, 1f / 6f)]
    [InlineData(300, 1f / 3f)]
    [InlineData(596, 2f / 3f)]
    [InlineData(892, 1f)]
    [InlineData(2000, 1f)]
    public void Bar_is_linear_between_stars_and_full_from_the_last(int score, float fraction) =>
        Assert.Equal(fraction, StarScores.Compute(30, 3).GetProgressBarWidthByScores(score), 4);

    /// <summary>
    /// Nine levels lie halfway: 1.4 + 0.4 × (9 - 6) / 6 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(6, 1.4f)]
    [InlineData(12, 1.8f)]
    [InlineData(9, 1.6f)]
    public void Dragon_factor_runs_from_the_shortest_to_the_longest_adventure(int levels, float k) =>
        Assert.Equal(k, StarScores.DragonFactor(levels), 4);

    [Fact]
    public void Cards_one_to_four_of_a_combo_score_ten_and_the_fifth_the_combo_value()
    {
        var inCombo = StarScores.Compute(30, 3).InComboScore;
        var scores = Enumerable.Range(1, 6).Select(c => StarScores.ScoreForCard(c, 10, inCombo)).ToArray();
        Assert.Equal(new[] { 10, 10, 10, 10, 86, 86 }, scores);
    }
}
