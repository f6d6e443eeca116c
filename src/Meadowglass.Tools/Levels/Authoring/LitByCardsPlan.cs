namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Shut cards that all open once the last card of another image is taken (flashlights and their
/// candles): the shut cards lie deeper, the opening cards never under a shut one.
/// </summary>
public sealed class LitByCardsPlan(string kind, string image, string opener, float cost) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [image, opener];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        var shut = new List<CardSlot>();
        var covered = Plain(d).Where(c => d.Over(c).Any()).ToList();
        for (var i = 0; i < amount; i++)
        {
            if (Pick(covered, rng) is not { } card) break;
            card.Image = image;
            covered.Remove(card);
            shut.Add(card);
        }
        if (shut.Count == 0) return false;
        var waiting = Beneath(d, shut);
        var free = Plain(d).Where(c => !waiting.Contains(c)).ToList();
        var openers = 1 + (amount + 1) / 2;
        for (var i = 0; i < openers; i++)
        {
            if (Pick(free, rng) is not { } card) return i > 0;
            card.Image = opener;
            free.Remove(card);
        }
        return true;
    }
}
