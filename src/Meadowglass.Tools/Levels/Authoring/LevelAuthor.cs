using System.Globalization;
using System.Text;

namespace Meadowglass.Tools.Levels.Authoring;

/// <summary>A free obstacle of a level: its level-file name, centre and layer.</summary>
public sealed record FreeObstacle(string Name, float X, float Y, int Layer);

/// <summary>One level as written: its cards, its free obstacles and a line saying what it is.</summary>
public sealed class LevelDraft(string comment, List<CardSlot> cards)
{
    public string Comment { get; set; } = comment;
    public List<CardSlot> Cards { get; } = cards;
    public List<FreeObstacle> Obstacles { get; } = new();

    public const float CardWidth = 150f;
    public const float CardHeight = 214f;
    public const float ObstacleSize = 190f;

    /// <summary>Whether two boxes given by centre and size touch.</summary>
    public static bool Touch(float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2) =>
        Math.Abs(x1 - x2) < (w1 + w2) / 2f && Math.Abs(y1 - y2) < (h1 + h2) / 2f;

    // Cards draw on even render queues, an obstacle over layer n just above its cards.
    public static int CardQueue(int layer) => 2 * layer + 2;
    public static int ObstacleQueue(int layer) => 2 * layer + 3;

    private static ClearRules Rules => LocationPlans.Rules;

    public static (float W, float H) SizeOf(string obstacle) =>
        Rules.Sizes.TryGetValue(obstacle, out var size) ? size : (ObstacleSize, ObstacleSize);

    /// <summary>The cards lying over a card: a higher layer that touches it.</summary>
    public IEnumerable<CardSlot> Over(CardSlot card) =>
        Cards.Where(o => o.Layer > card.Layer && Touch(o.X, o.Y, CardWidth, CardHeight, card.X, card.Y, CardWidth, CardHeight));

    /// <summary>The cards lying over an obstacle at a layer.</summary>
    public IEnumerable<CardSlot> Over(FreeObstacle o)
    {
        var (w, h) = SizeOf(o.Name);
        return Cards.Where(c => CardQueue(c.Layer) > ObstacleQueue(o.Layer) && Touch(c.X, c.Y, CardWidth, CardHeight, o.X, o.Y, w, h));
    }

    /// <summary>The cards an obstacle lies over.</summary>
    public IEnumerable<CardSlot> Under(FreeObstacle o)
    {
        var (w, h) = SizeOf(o.Name);
        return Cards.Where(c => CardQueue(c.Layer) < ObstacleQueue(o.Layer) && Touch(c.X, c.Y, CardWidth, CardHeight, o.X, o.Y, w, h));
    }

    /// <summary>
    /// Whether the layout can be cleared at all, whatever the ranks: cards go once uncovered (a shut
    /// card once its tool has gone), tools and holders once uncovered, the waterfall once its cards
    /// are gone, runes once all are uncovered. A layout that fails waits on itself somewhere.
    /// </summary>
    public bool CanBeCleared()
    {
        var rules = Rules;
        var cards = new HashSet<CardSlot>(Cards);
        var obstacles = new HashSet<FreeObstacle>(Obstacles);
        var state = new ClearState(this, cards, obstacles);
        bool CardCovered(CardSlot c) =>
            cards.Any(o => o.Layer > c.Layer && Touch(o.X, o.Y, CardWidth, CardHeight, c.X, c.Y, CardWidth, CardHeight))
            || obstacles.Any(o => ObstacleQueue(o.Layer) > CardQueue(c.Layer) && Touches(o, c));
        bool ObstacleCovered(FreeObstacle o) =>
            cards.Any(c => CardQueue(c.Layer) > ObstacleQueue(o.Layer) && Touches(o, c))
            || obstacles.Any(x => x != o && rules.Covering.Contains(x.Name) && ObstacleQueue(x.Layer) > ObstacleQueue(o.Layer) && TouchesObstacle(x, o));
        bool CardMayGo(CardSlot c) =>
            (!rules.CardWaitsOnObstacle.TryGetValue(c.Image, out var tool) || state.Gone(tool))
            && (!rules.CardTest.TryGetValue(c.Image, out var test) || test(state, c));
        bool ObstacleMayGo(FreeObstacle o) =>
            (!rules.WaitsOnObstacle.TryGetValue(o.Name, out var freer) || state.Gone(freer))
            && (!rules.WaitsOnCard.TryGetValue(o.Name, out var image) || state.NoCard(image))
            && (!rules.ObstacleTest.TryGetValue(o.Name, out var test) || test(state, o));
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var c in cards.Where(c => !CardCovered(c) && CardMayGo(c)).ToList())
                changed |= cards.Remove(c);
            foreach (var group in obstacles.Where(o => rules.Groups.Contains(o.Name)).GroupBy(o => o.Name).ToList())
                if (group.All(o => !ObstacleCovered(o) && ObstacleMayGo(o)))
                    foreach (var o in group) changed |= obstacles.Remove(o);
            foreach (var o in obstacles.Where(o => !rules.Groups.Contains(o.Name) && !ObstacleCovered(o) && ObstacleMayGo(o)).ToList())
                changed |= obstacles.Remove(o);
        }
        return cards.Count == 0;
    }

    private static bool Touches(FreeObstacle o, CardSlot c)
    {
        var (w, h) = SizeOf(o.Name);
        return Touch(o.X, o.Y, w, h, c.X, c.Y, CardWidth, CardHeight);
    }

    private static bool TouchesObstacle(FreeObstacle a, FreeObstacle b)
    {
        var (w1, h1) = SizeOf(a.Name);
        var (w2, h2) = SizeOf(b.Name);
        return Touch(a.X, a.Y, w1, h1, b.X, b.Y, w2, h2);
    }

    public LevelDraft Copy()
    {
        var d = new LevelDraft(Comment, Cards.Select(c => new CardSlot(c.X, c.Y, c.Layer) { Image = c.Image, Opened = c.Opened }).ToList());
        d.Obstacles.AddRange(Obstacles);
        return d;
    }

    /// <summary>The uncovered cards a level starts with that can be played.</summary>
    public int OpenAtStart() => Cards.Count(c => IsFront(c) && !Rules.CardWaitsOnObstacle.ContainsKey(c.Image));

    public bool IsFront(CardSlot card) => !Over(card).Any() && !Obstacles.Any(o => ObstacleQueue(o.Layer) > CardQueue(card.Layer) && Under(o).Contains(card));

    // The board drops a geyser below the spot its file names: the file names the spot above where it stands.
    private static float FileY(FreeObstacle o) => o.Name == "geyser" ? o.Y - Meadowglass.Game.GameBoard.GeyserDrop : o.Y;

    public string ToXml()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append("<!-- ").Append(Comment).Append(" -->\n");
        sb.Append("<Level>\n");
        var rows = Cards.Select(c => (Queue: CardQueue(c.Layer), c.Y, c.X, Image: c.Opened && c.Image == "random_card" ? "random_card_opened" : c.Image))
            .Concat(Obstacles.Select(o => (Queue: ObstacleQueue(o.Layer), Y: FileY(o), o.X, Image: o.Name)))
            .OrderBy(r => r.Queue).ThenBy(r => r.Y).ThenBy(r => r.X);
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture, $"  <Object image=\"{r.Image}.png\" center_pos=\"{r.X:0} {r.Y:0}\" render_queue=\"{r.Queue}\" />\n");
        sb.Append("</Level>\n");
        return sb.ToString();
    }
}
