namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// The butterflies: face-up wild cards, a red one that takes and follows any red card and a blue one
/// for the black cards. They go like any card once uncovered; a level with them holds one of each.
/// </summary>
public sealed class ButterflyPlan(float cost) : ObstaclePlan("butterfly", cost)
{
    public static readonly string[] Images = ["diamonds_hearts", "clubs_spades"];

    public override IReadOnlyList<string> Needs => Images;

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        amount = Math.Max(amount, Images.Length);
        var free = Plain(d);
        var first = rng.Next(Images.Length);
        for (var i = 0; i < amount; i++)
        {
            if (Pick(free, rng) is not { } card) return false;
            card.Image = Images[(first + i) % Images.Length];
            free.Remove(card);
        }
        return true;
    }
}
