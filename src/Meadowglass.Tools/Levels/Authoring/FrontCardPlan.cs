namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// An obstacle on its card that the player clears by playing on it, the first of them on an uncovered
/// card: the level's first obstacle is the one its tutorial asks the player to tap at once.
/// </summary>
public sealed class FrontCardPlan(string kind, string image, float cost) : ObstaclePlan(kind, cost)
{
    public override IReadOnlyList<string> Needs => [image];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (Pick(Plain(d).Where(d.IsFront).ToList(), rng) is not { } first) return false;
        first.Image = image;
        var free = Plain(d);
        for (var i = 1; i < amount; i++)
        {
            if (Pick(free, rng) is not { } card) return true;
            card.Image = image;
            free.Remove(card);
        }
        return true;
    }
}
