namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// One lizard over a few cards, fed by food under front cards clear of them: the big lizard takes one
/// food, the small one two. A layout holds one lizard only, so each food finds its lizard without a
/// tap. On its own location the big one comes first and the small one opens its tutorial on
/// <see cref="SmallFrom"/>; mixed into later locations, a greater amount brings the small one.
/// </summary>
public sealed class LizardPlan(float cost, bool? small = null) : ObstaclePlan("lizzard", cost)
{
    public const int SmallFrom = 4;
    private const string Food = "lizzard_food";

    // Either lizard needs its food; unless the plan says which lizard, it is the level's choice.
    public override IReadOnlyList<string> Needs => small switch
    {
        true => ["lizzard", Food],
        false => ["lizzard_big", Food],
        null => [Food],
    };

    public override ObstaclePlan ForLevel(int level) =>
        level < SmallFrom ? new LizardPlan(Cost, false) : level == SmallFrom ? new LizardPlan(Cost, true) : new LizardPlan(Cost, level % 3 != 2);

    public override bool Introduces(int level) => level == 1 || level == SmallFrom;

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        if (d.Obstacles.Any(o => o.Name is "lizzard" or "lizzard_big")) return true;
        var isSmall = small ?? amount >= 2;
        return new FreedByPlan(Kind, isSmall ? "lizzard" : "lizzard_big", Food, 1, isSmall ? 2 : 1, Cost).Place(d, amount, rng);
    }
}
