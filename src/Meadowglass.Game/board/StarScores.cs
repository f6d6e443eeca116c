namespace Meadowglass.Game;

/// <summary>The score at which each star is reached, what a combo card is worth, and how full the bar is.</summary>
public sealed class StarScores
{
    public StarScores(int inComboScore, IReadOnlyList<int> thresholds)
    {
        InComboScore = inComboScore;
        Thresholds = thresholds;
    }

    /// <summary>Points of every card played while the combo is at least five long.</summary>
    public int InComboScore { get; }

    /// <summary>Per star, ascending: the score that reaches it.</summary>
    public IReadOnlyList<int> Thresholds { get; }

    /// <summary>
    /// The values for a layout of <paramref name="cardsCount"/> cards. The formula divides by
    /// (n - 4); smaller layouts take the smallest layout it is made for, five cards, for that divisor,
    /// so a board of four cards or fewer still has rising thresholds and a finite combo value.
    /// </summary>
    public static StarScores Compute(int cardsCount, int starsCount, float k = 1f)
    {
        const int s0 = Globals.gCardNotInComboScores;
        var n = Math.Max(cardsCount, 0);
        if (starsCount < 2)
        {
            CommonFunctions.myassert(false, $"A star panel needs at least two stars, not {starsCount}");
            starsCount = 2;
        }
        var b = (float)(Math.Max(n, 5) - 4) * 0.3f;
        var inCombo = s0 + (int)(2f * (float)(s0 * n) / b);
        var first = (int)(k * (float)(s0 * n));
        var last = (int)(k * (float)(s0 * n + (int)(b * (float)(inCombo - s0))));
        var step = (last - first) / (starsCount - 1);
        var thresholds = new int[starsCount];
        for (var i = 0; i < starsCount - 1; i++) thresholds[i] = first + i * step;
        thresholds[starsCount - 1] = last;
        return new StarScores(inCombo, thresholds);
    }

    /// <summary>The dragon level's stretch of the thresholds: 1.4 for the shortest adventure, 1.8 for the longest.</summary>
    public static float DragonFactor(int adventureLevelsCount)
    {
        const int min = Globals.gAdventureMinLevelsCount;
        const int max = Globals.gAdventureMaxLevelsCount;
        return (float)(adventureLevelsCount - min) / (float)(max - min) * 0.39999998f + 1.4f;
    }

    /// <summary>How many stars the score reaches: a score equal to a threshold reaches it.</summary>
    public int GetCollectedStarsCount(int scores)
    {
        for (var i = Thresholds.Count - 1; i >= 0; i--)
            if (Thresholds[i] <= scores) return i + 1;
        return 0;
    }

    /// <summary>The bar's fill for a score: each star sits at i / N and the bar is linear between them.</summary>
    public float GetProgressBarWidthByScores(int scores)
    {
        var count = Thresholds.Count;
        if (count == 0) return 0f;
        if (scores > Thresholds[count - 1]) return 1f;
        var i = 0;
        while (i < count - 1 && Thresholds[i] < scores) i++;
        float Place(int star) => (float)(star + 1) / count;
        float fraction;
        if (i == 0)
            fraction = Thresholds[0] > 0 ? Place(0) * scores / Thresholds[0] : Place(0);
        else
            // The star before lies below the score and this one at or above it, so the span is never 0.
            fraction = Place(i - 1) + (Place(i) - Place(i - 1)) * (scores - Thresholds[i - 1]) / (Thresholds[i] - Thresholds[i - 1]);
        return Math.Min(fraction, 1f);
    }

    /// <summary>The points one played card earns, given the combo counted with this card.</summary>
    public static int ScoreForCard(int comboWithThisCard, int notInComboScore, int inComboScore) =>
        comboWithThisCard < Globals.gComboStartCardsCount ? notInComboScore : inComboScore;
}
