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

    public static (float W, float H) SizeOf(string obstacle) => obstacle switch
    {
        "waterfall_card_locker" or "liana" => (330f, 250f),
        _ => (ObstacleSize, ObstacleSize),
    };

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

    public bool IsFront(CardSlot card) => !Over(card).Any() && !Obstacles.Any(o => ObstacleQueue(o.Layer) > CardQueue(card.Layer) && Under(o).Contains(card));

    public string ToXml()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append("<!-- ").Append(Comment).Append(" -->\n");
        sb.Append("<Level>\n");
        var rows = Cards.Select(c => (Queue: CardQueue(c.Layer), c.Y, c.X, Image: c.Opened && c.Image == "random_card" ? "random_card_opened" : c.Image))
            .Concat(Obstacles.Select(o => (Queue: ObstacleQueue(o.Layer), o.Y, o.X, Image: o.Name)))
            .OrderBy(r => r.Queue).ThenBy(r => r.Y).ThenBy(r => r.X);
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture, $"  <Object image=\"{r.Image}.png\" center_pos=\"{r.X:0} {r.Y:0}\" render_queue=\"{r.Queue}\" />\n");
        sb.Append("</Level>\n");
        return sb.ToString();
    }
}
