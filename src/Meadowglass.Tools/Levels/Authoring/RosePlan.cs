using System.Globalization;

namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>
/// Roses on uncovered cards: a rose opens its card once as many cards of its colour were taken while
/// it lay uncovered, so it starts uncovered and the level holds enough cards that no obstacle keeps
/// back (the board recolours those to the roses' need). The first rose of a level is a red one of two.
/// </summary>
public sealed class RosePlan(float cost) : ObstaclePlan("rose_card", cost)
{
    public const int MaxHealth = 3;
    private const string First = "random_card_rose_red_2";

    public override IReadOnlyList<string> Needs => [First];

    public static string Image(bool red, int health) =>
        (red ? "random_card_rose_red_" : "random_card_rose_black_") + health.ToString(CultureInfo.InvariantCulture);

    public static IEnumerable<string> Images() =>
        Enumerable.Range(1, MaxHealth).SelectMany(h => new[] { Image(true, h), Image(false, h) });

    public static int Health(string image) =>
        Images().Contains(image) ? image[^1] - '0' : 0;

    public override bool Place(LevelDraft d, int amount, Random rng)
    {
        for (var i = 0; i < amount; i++)
        {
            var fronts = Plain(d).Where(d.IsFront).ToList();
            if (fronts.Count <= LocationAuthor.MinOpenAtStart) return i > 0;
            // Over other cards where there are such, so the rose holds something back.
            var covering = fronts.Where(c => c.Layer > 0).ToList();
            var card = Pick(covering.Count > 0 ? covering : fronts, rng)!;
            card.Image = i == 0 ? First : Image(rng.Next(2) == 0, 1 + rng.Next(MaxHealth));
        }
        return true;
    }

    /// <summary>The cards no obstacle keeps back, directly or through the cards over them, as the board counts them for the roses.</summary>
    public static int SureCards(LevelDraft d)
    {
        var blocked = new HashSet<CardSlot>(d.Cards.Where(c => c.Image is not ("random_card" or "random_card_swamp")));
        foreach (var o in d.Obstacles) blocked.UnionWith(d.Under(o));
        var queue = new Queue<CardSlot>(blocked);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            foreach (var c in d.Cards.Where(c => c.Layer <= b.Layer && c != b
                         && LevelDraft.Touch(c.X, c.Y, LevelDraft.CardWidth, LevelDraft.CardHeight, b.X, b.Y, LevelDraft.CardWidth, LevelDraft.CardHeight)))
                if (blocked.Add(c)) queue.Enqueue(c);
        }
        return d.Cards.Count - blocked.Count;
    }
}
