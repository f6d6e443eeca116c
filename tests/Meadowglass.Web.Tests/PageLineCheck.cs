using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Meadowglass.Web.Tests;

/// <summary>The page lays each text of a subtree out in the lines, and at the widths, the engine measured.</summary>
public static class PageLineCheck
{
    private sealed class PageLine
    {
        public string Text { get; set; } = "";
        public double Width { get; set; }
    }

    private sealed record Shown(string Path, string Content, string Font, int Size, float Width, IReadOnlyList<TextLine> Lines);

    /// <summary>Checks the texts under the objects <paramref name="roots"/> gives (read on the game's thread).</summary>
    public static Task SameLinesAsTheEngine(WebTestHost host, IPage page, ITestOutputHelper output, Func<IEnumerable<SceneObject>> roots) =>
        SameLinesAsTheEngine(host, page, output, () => roots().SelectMany(r => r.GetComponentsInChildren<Text>()));

    /// <summary>Checks the texts the frame draws.</summary>
    public static Task SameLinesAsDrawn(WebTestHost host, IPage page, ITestOutputHelper output) =>
        SameLinesAsTheEngine(host, page, output, () =>
        {
            var list = Runtime.Current.DrawList;
            var items = list.Items;
            return Enumerable.Range(0, items.Count).Where(i => items[i].Kind == Meadowglass.Engine.Rendering.DrawKind.Text)
                .Select(i => list.OwnerOf(i).GetComponent<Text>()).OfType<Text>().Distinct().ToList();
        });

    private static async Task SameLinesAsTheEngine(WebTestHost host, IPage page, ITestOutputHelper output, Func<IEnumerable<Text>> texts)
    {
        var shown = await host.Game.InvokeAsync(_ => texts()
            .Where(t => t.Content.Trim().Length > 0 && t.Owner.Size.X > 0 && t.IsActiveAndEnabled)
            .Select(t => new Shown(t.Owner.Name, t.Content, t.Font?.Name ?? Text.DefaultFont.Name, t.ActualFontSize, t.Owner.Size.X + 0.001f, t.WrappedLines))
            .ToList());
        Assert.NotEmpty(shown);
        // Every text is laid out in one round trip to the page: a screen holds dozens of them.
        var laidOut = await page.EvaluateAsync<PageLine[][]>("all => all.map(a => window.meadowglass.layoutText(a.text, a.font, a.size, a.width))",
            shown.Select(s => new { text = s.Content, font = s.Font, size = s.Size, width = (double)s.Width }).ToArray());
        Assert.Equal(shown.Count, laidOut.Length);
        foreach (var (s, lines) in shown.Zip(laidOut))
        {
            output.WriteLine($"{s.Path} ({s.Font} {s.Size}, {s.Width:0} wide): " + string.Join(" | ", s.Lines.Select(l => $"{l.Text} [{l.Width:0.0}]")));
            output.WriteLine("page: " + string.Join(" | ", lines.Select(l => $"{l.Text} [{l.Width:0.0}]")));
            Assert.Equal(s.Lines.Select(l => l.Text), lines.Select(l => l.Text));
            for (var i = 0; i < lines.Length; i++)
                Assert.True(Math.Abs(lines[i].Width - s.Lines[i].Width) < 1.0,
                    $"'{lines[i].Text}' of {s.Path}: the page measures {lines[i].Width:0.00} px, the engine {s.Lines[i].Width:0.00} px");
        }
    }
}
