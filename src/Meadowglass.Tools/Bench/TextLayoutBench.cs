using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Hosting;
using Meadowglass.Engine.UI;

namespace Meadowglass.Tools.Bench;

/// <summary>
/// Best fit of a dialog text over the game's real font faces: the size search lays the text out
/// again at every size, so it shows what shaping with the font files costs once the words are known.
/// </summary>
public sealed class TextLayoutBench : IBenchmark
{
    public string Name => "text-layout";

    public IEnumerable<BenchResult> Run(double scale)
    {
        var resources = ToolPaths.ResolveResources(null);
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = resources });
        host.Runtime.MakeCurrent();
        var font = host.Runtime.Resources.LoadFont("dialogs_font");
        var texts = new List<string>();
        foreach (var suffix in new[] { "_en", "_de", "_fr", "_jp", "_ar", "" })
        {
            var table = host.Runtime.Resources.LoadText("data/game_texts" + suffix) ?? "";
            foreach (var line in table.Split('\n'))
            {
                var space = line.IndexOf(' ');
                if (space > 0 && !line.Contains("//", StringComparison.Ordinal) && line.Length - space > 40) texts.Add(line[(space + 1)..].TrimEnd('\r'));
            }
        }
        var root = new SceneObject("bench");
        root.AddComponent<Canvas>();
        var label = new SceneObject("label", root) { Size = new Vector2(480, 180) }.AddComponent<Text>();
        label.Font = font;
        label.BestFit = true;
        label.MinSize = 20;
        label.MaxSize = 60;
        var next = 0;
        yield return BenchRunner.Measure("text-layout best fit, real faces", () =>
        {
            // A new string each time, so the size is searched again as when a dialog sets its text.
            label.Content = new string(texts[next++ % texts.Count].AsSpan());
            _ = label.ActualFontSize;
        },
            (int)(2000 * scale) + 10, warmup: texts.Count, note: $"{texts.Count} long texts of the six tables, 480 x 180");
    }
}
