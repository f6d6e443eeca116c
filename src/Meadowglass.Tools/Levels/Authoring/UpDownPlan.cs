namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Cards whose rank steps after every move while they lie open: some step up, some down, so a level
/// with them always shows both.
/// </summary>
public sealed class UpDownPlan(float cost) : ObstaclePlan("up_down_card", cost)
{
    private const string Up = "random_card_up";
    private const string Down = "random_card_down";

    public override IReadOnlyList<string> Needs => [Up, Down];

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        var free = Plain(d);
        amount = Math.Max(amount, 2);
        if (free.Count < amount + 2) return false;
        var up = rng.Next(2) == 0;
        for (var i = 0; i < amount; i++)
        {
            var card = free[rng.Next(free.Count)];
            card.Image = up ? Up : Down;
            up = !up;
            free.Remove(card);
        }
        return true;
    }
}
