using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tests.Resources;
using Meadowglass.Engine.UI;
using static Meadowglass.Engine.Tests.UI.UiScene;

namespace Meadowglass.Engine.Tests.UI;

/// <summary>Text laid out with the glyph advances of the game's own font files, as the page draws it.</summary>
public class FontFaceTests
{
    private static Text Label(Font font, string content, float w, int size)
    {
        var txt = Node("label", Canvas("canvas"), w: w, h: 400).AddComponent<Text>();
        txt.Font = font;
        txt.Content = content;
        txt.FontSize = size;
        return txt;
    }

    [Fact]
    public void Wide_letters_wrap_where_a_fixed_width_per_character_would_let_them_overflow()
    {
        using var t = new TestRuntime(TestRuntime.RepoResources);
        var font = t.Runtime.Resources.LoadFont("dialogs_font");
        Assert.Equal(4, font.Faces.Count);
        // Ten characters at an average 0.52 em would be 260 px at size 50: in 300 px they would fit one line.
        var wide = Label(font, "WWWWW MMMM", 300, 50);
        var narrow = Label(font, "iiiii llll", 300, 50);
        Assert.Equal(2, wide.WrappedLines.Count);
        Assert.All(wide.WrappedLines, l => Assert.True(l.Width <= 300, $"'{l.Text}' is {l.Width} px wide"));
        Assert.Equal(new[] { "WWWWW", "MMMM" }, wide.WrappedLines.Select(l => l.Text));
        Assert.Single(narrow.WrappedLines);
        Assert.True(narrow.PreferredWidth < wide.PreferredWidth / 2);
    }

    [Fact]
    public void A_text_without_spaces_wraps_only_at_its_zero_width_marks_and_draws_none()
    {
        using var t = new TestRuntime(TestRuntime.RepoResources);
        var font = t.Runtime.Resources.LoadFont("dialogs_font");
        // Ten kana, about 40 px each at size 40: 250 px hold six of them, so the words wrap at the mark.
        var marked = Label(font, "ハートが\u200Bたりません", 250, 40);
        Assert.Equal(new[] { "ハートが", "たりません" }, marked.WrappedLines.Select(l => l.Text));
        // Both fit a wide box on one line, the mark adding no width.
        var wide = Label(font, "ハートが\u200Bたりません", 1000, 40);
        Assert.Equal("ハートがたりません", Assert.Single(wide.WrappedLines).Text);
        Assert.Equal(Label(font, "ハートがたりません", 1000, 40).WrappedLines[0].Width, wide.WrappedLines[0].Width, 2f);
        // Without a mark the run stays whole.
        Assert.Single(Label(font, "ハートがたりません", 250, 40).WrappedLines);
    }

    [Fact]
    public void Each_character_takes_the_first_face_that_has_it()
    {
        using var t = new TestRuntime(TestRuntime.RepoResources);
        var font = t.Runtime.Resources.LoadFont("simple_font");
        // Japanese glyphs are a full em wide; the Latin face has none of them.
        Assert.InRange(font.AdvanceEm("はい"), 1.9f, 2.1f);
        // Kana are set solid, as the browser draws them: the face's pair kerning would close "もう" up.
        Assert.Equal(2f, font.AdvanceEm("もう"), 3);
        Assert.InRange(font.AdvanceEm("Да") - font.AdvanceEm("Д") - font.AdvanceEm("а"), -0.1f, 0.1f);
        // Arabic letters are shaped: the joined word is not the sum of its letters drawn apart.
        Assert.True(font.AdvanceEm("نعم") > 0.5f);
        Assert.NotEqual(font.AdvanceEm("ن") + font.AdvanceEm("ع") + font.AdvanceEm("م"), font.AdvanceEm("نعم"), 2);
    }

    [Fact]
    public void The_draw_list_carries_the_line_height_the_engine_measured_with()
    {
        using var t = new TestRuntime(TestRuntime.RepoResources);
        var font = t.Runtime.Resources.LoadFont("dialogs_font");
        var txt = Label(font, "one\ntwo", 500, 40);
        txt.LineSpacing = 1.5f;
        t.Step();
        var item = t.Runtime.DrawList.Items.Single(i => i.Kind == Meadowglass.Engine.Rendering.DrawKind.Text);
        Assert.Equal(40 * font.LineHeight * 1.5f, item.LineHeight, 3);
        Assert.Equal(2 * item.LineHeight, txt.PreferredHeight, 3);
    }

    [Fact]
    public void A_face_that_is_missing_or_broken_is_skipped_with_a_warning()
    {
        var latin = File.ReadAllBytes(Path.Combine(TestRuntime.RepoResources, "fonts", "faces", "noto-sans-latin-400.ttf"));
        using var folder = new ResourceFolder(
            ("fonts/main.txt", "faces: gone, broken, latin, ../x\nwidth: 0.5\n"),
            ("fonts/faces/broken.ttf", "not a font"));
        folder.Write("fonts/faces/latin.ttf", latin);
        using var t = new TestRuntime(folder.Root);
        var font = t.Runtime.Resources.LoadFont("main");
        Assert.Equal(new[] { "latin" }, font.Faces.Select(f => f.Name));
        Assert.Equal("\"latin\", sans-serif", font.Family);
        foreach (var name in new[] { "'gone' not found", "'broken' cannot be used", "'../x' not found" })
            Assert.True(t.Runtime.LogSink.Contains(name), name);
        Assert.True(font.AdvanceEm("W") > 0.5f);
    }
}
