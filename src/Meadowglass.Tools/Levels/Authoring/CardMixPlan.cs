namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// An obstacle on its card in several forms, the first in each level that has the kind and the others
/// as the amount grows (a first level shows the plain form alone), on cards
/// that lie over others: a forge card is played only every other move, so it is never the last card
/// of a layout; uncovered ones first, where it can be seen from the start.
/// </summary>
public sealed class CardMixPlan(string kind, IReadOnlyList<string> images, float cost) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [images[0]];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        for (var i = 0; i < amount; i++)
        {
            var plain = Plain(d);
            var fronts = plain.Where(d.IsFront).ToList();
            // Never one of the kind over another: a run of them would hold the cards under it twice as long.
            var covering = plain.Where(c => d.Cards.Any(u => d.Over(u).Contains(c))
                && !d.Cards.Any(o => images.Contains(o.Image) && (d.Over(o).Contains(c) || d.Over(c).Contains(o)))).ToList();
            // Keep enough plain cards uncovered to start on.
            var from = fronts.Count > LocationAuthor.MinOpenAtStart ? covering.Intersect(fronts).ToList() : covering.Except(fronts).ToList();
            var card = Pick(from.Count > 0 ? from : covering, rng);
            if (card == null) return false;
            card.Image = images[i % images.Count];
        }
        return true;
    }
}
