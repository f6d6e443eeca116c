using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// What is wrong with the texts a frame draws: a text taller or wider than its box, one that runs
/// off the screen, one that a later opaque image of its own dialog (or of the board) covers, and a
/// Japanese line that starts or ends against the typesetting rules.
/// </summary>
public static class ScreenTexts
{
    /// <summary>Pixels a text may pass its box by: glyphs are measured, not their ink.</summary>
    public const float Slack = 3f;
    /// <summary>Share of a text's drawn box that a later image may cover before the text counts as hidden.</summary>
    public const float CoveredShare = 0.25f;

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public float Area => MathF.Max(0f, X1 - X0) * MathF.Max(0f, Y1 - Y0);

        public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

        public static Box Around(IEnumerable<Vector2> points)
        {
            var list = points.ToList();
            return new Box(list.Min(p => p.X), list.Min(p => p.Y), list.Max(p => p.X), list.Max(p => p.Y));
        }
    }

    /// <summary>The screen box (pixels) of a local rect of a draw item.</summary>
    private static Box OnScreen(in DrawItem item, CameraView view, Vector2 min, Vector2 max)
    {
        var m = item.Transform;
        return Box.Around(new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) }
            .Select(p => view.WorldToScreen(Vector2.Transform(p, m))));
    }

    /// <summary>The part of a text's rect its lines fill, in the item's local space (y up).</summary>
    private static (Vector2 Min, Vector2 Max) Inked(in DrawItem item, Text text, IReadOnlyList<TextLine> lines)
    {
        var w = item.Size.X;
        var h = item.Size.Y;
        var left = -item.Pivot.X * w;
        var top = (1f - item.Pivot.Y) * h;
        var widest = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        var height = MathF.Max(0, lines.Count - 1) * text.LineAdvance + text.ActualFontSize;
        var row = (int)item.Align / 3;
        var col = (int)item.Align % 3;
        var y1 = row == 0 ? top : row == 1 ? top - (h - height) / 2f : top - h + height;
        var x0 = col == 0 ? left : col == 1 ? left + (w - widest) / 2f : left + w - widest;
        return (new Vector2(x0, y1 - height), new Vector2(x0 + widest, y1));
    }

    /// <summary>
    /// The problems of the texts drawn for the objects <paramref name="groupOf"/> gives a group to
    /// (a dialog's root, the board): null leaves an item out.
    /// </summary>
    public static List<string> Problems(Runtime rt, Func<SceneObject, SceneObject?> groupOf, bool japanese) =>
        Problems(rt, groupOf, japanese, out _);

    /// <summary>The problems, and how many texts were looked at.</summary>
    public static List<string> Problems(Runtime rt, Func<SceneObject, SceneObject?> groupOf, bool japanese, out int checkedTexts)
    {
        checkedTexts = 0;
        var problems = new List<string>();
        var list = rt.DrawList;
        var items = list.Items;
        var view = list.View;
        var groups = new SceneObject?[items.Count];
        for (var i = 0; i < items.Count; i++) groups[i] = groupOf(list.OwnerOf(i));
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Text || groups[i] is not { } group) continue;
            var owner = list.OwnerOf(i);
            if (owner.GetComponent<Text>() is not { } text) continue;
            checkedTexts++;
            var lines = text.WrappedLines;
            var name = $"'{Shown(text.Content)}' ({Path(owner)})";
            var height = MathF.Max(0, lines.Count - 1) * text.LineAdvance + text.ActualFontSize;
            if (height > item.Size.Y + Slack)
                problems.Add($"{name} needs {height:0} px in a box {item.Size.Y:0} px high");
            foreach (var line in lines)
                if (line.Width > item.Size.X + Slack)
                    problems.Add($"{name}: '{line.Text}' is {line.Width:0} px in a box {item.Size.X:0} px wide");
            var (min, max) = Inked(item, text, lines);
            var box = OnScreen(item, view, min, max);
            if (item.HasClip)
            {
                // What a mask's window lets through is what is shown.
                box = box.Intersect(Box.Around(new[] { view.WorldToScreen(item.ClipMin), view.WorldToScreen(item.ClipMax) }));
                if (box.Area <= 0f) continue;
            }
            var screen = new Box(0f, 0f, view.ScreenWidth, view.ScreenHeight);
            // A text wholly outside is not shown (a row scrolled away); one cut by the edge is.
            if (box.Intersect(screen).Area > 0f
                && (box.X0 < -Slack || box.Y0 < -Slack || box.X1 > view.ScreenWidth + Slack || box.Y1 > view.ScreenHeight + Slack))
                problems.Add($"{name} runs off the screen at {box.X0:0},{box.Y0:0} to {box.X1:0},{box.Y1:0}");
            for (var j = i + 1; j < items.Count; j++)
            {
                var over = items[j];
                if (over.Kind != DrawKind.Sprite || over.Sprite == null || over.Color.A < 0.95f || groups[j] != group
                    || Translucent(rt, over.Sprite)) continue;
                var cover = OnScreen(over, view, -over.Pivot * over.Size, (Vector2.One - over.Pivot) * over.Size);
                if (box.Area > 0f && box.Intersect(cover).Area >= CoveredShare * box.Area)
                {
                    problems.Add($"{name} is drawn under the image {over.Sprite} ({Path(list.OwnerOf(j))})");
                    break;
                }
            }
            if (!japanese) continue;
            foreach (var line in lines)
            {
                var t = line.Text.Trim();
                if (t.Length == 0) continue;
                if (!CommonFunctions.MayStartJapaneseLine(t[0])) problems.Add($"{name}: the line '{t}' starts with '{t[0]}'");
                if (!CommonFunctions.MayEndJapaneseLine(t[^1])) problems.Add($"{name}: the line '{t}' ends with '{t[^1]}'");
            }
        }
        return problems;
    }

    /// <summary>A picture drawn see-through by its own file (a veil), which covers nothing.</summary>
    private static bool Translucent(Runtime rt, string sprite)
    {
        var file = rt.Resources.SpriteFile(sprite);
        if (file == null || !file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return false;
        var path = rt.Resources.FullPathOf(file);
        if (path == null || !File.Exists(path)) return false;
        var svg = File.ReadAllText(path);
        var shapes = System.Text.RegularExpressions.Regex.Matches(svg, "<(rect|path|circle|ellipse|polygon)\\b[^>]*>");
        return shapes.Count > 0 && shapes.All(m => m.Value.Contains("opacity=\"0.", StringComparison.Ordinal));
    }

    private static string Shown(string s) => s.Replace("\n", "⏎", StringComparison.Ordinal).Replace(CommonFunctions.PhraseBoundary.ToString(), "", StringComparison.Ordinal);

    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p != null && parts.Count < 4; p = p.Parent) parts.Add(p.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
