namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// An obstacle on its card in several forms, every form in each level that has the kind, the first
/// ones on uncovered cards where it can be seen from the start: forge cards open and shut.
/// </summary>
public sealed class CardMixPlan(string kind, IReadOnlyList<string> images, float cost) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => images;

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        var count = Math.Max(amount, images.Count);
        for (var i = 0; i < count; i++)
        {
            var plain = Plain(d);
            var fronts = plain.Where(d.IsFront).ToList();
            // Keep enough plain cards uncovered to start on.
            var card = fronts.Count > LocationAuthor.MinOpenAtStart ? Pick(fronts, rng) : Pick(plain.Except(fronts).ToList(), rng);
            if (card == null) return false;
            card.Image = images[i % images.Count];
        }
        return true;
    }
}
