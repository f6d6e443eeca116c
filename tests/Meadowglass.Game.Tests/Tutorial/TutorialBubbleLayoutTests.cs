using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// The fairy's bubbles in every language: each phrase and the tap line are drawn inside the bubble's
/// box (not across its border or in its tail), apart from each other, the fairy never stands over a
/// line of them, and the tutorial's fairy and bubble stay on the screen wherever the tutorial shows.
/// </summary>
public sealed class TutorialBubbleLayoutTests
{
    public static TheoryData<string> Languages => new() { "English", "German", "French", "Japanese", "Arabic", "Russian" };

    private readonly record struct Box(float Left, float Right, float Bottom, float Top)
    {
        public bool Contains(Box b) => b.Left >= Left && b.Right <= Right && b.Bottom >= Bottom && b.Top <= Top;
        public bool Overlaps(Box b) => b.Left < Right && b.Right > Left && b.Bottom < Top && b.Top > Bottom;
        public Box Shift(float dy) => this with { Bottom = Bottom + dy, Top = Top + dy };
        public override string ToString() => $"x {Left:0}..{Right:0}, y {Bottom:0}..{Top:0}";
    }

    private static Box RectOf(SceneObject o)
    {
        var half = new Vector2(o.Size.X * o.LossyScale.X, o.Size.Y * o.LossyScale.Y) / 2f;
        return new Box(o.Position.X - half.X, o.Position.X + half.X, o.Position.Y - half.Y, o.Position.Y + half.Y);
    }

    // The bubble picture is 560 x 280: its rounded box, inside the border's stroke, spans columns 14 to 546 and rows 14 to 236; below is the tail.
    private static Box InnerBoxOf(SceneObject bubble)
    {
        var r = RectOf(bubble);
        float w = r.Right - r.Left, h = r.Top - r.Bottom;
        return new Box(r.Left + w * 14f / 560f, r.Right - w * 14f / 560f, r.Top - h * 236f / 280f, r.Top - h * 14f / 280f);
    }

    /// <summary>Where the words of a centred text are drawn, at the size it draws at; fails when they do not fit its rect.</summary>
    private static Box DrawnWords(Text text, string what)
    {
        var r = RectOf(text.Owner);
        var lines = text.WrappedLines;
        var scale = text.Owner.LossyScale;
        var width = lines.Count == 0 ? 0f : lines.Max(l => l.Width) * scale.X;
        var height = lines.Count * text.LineAdvance * scale.Y;
        Assert.True(width <= r.Right - r.Left + 0.5f && height <= r.Top - r.Bottom + 0.5f,
            $"{what} does not fit its {r.Right - r.Left:0} x {r.Top - r.Bottom:0} rect at {text.ActualFontSize}: {lines.Count} lines, {width:0} x {height:0}");
        float cx = (r.Left + r.Right) / 2f, cy = (r.Bottom + r.Top) / 2f;
        return new Box(cx - width / 2f, cx + width / 2f, cy - height / 2f, cy + height / 2f);
    }

    // The fairy's picture, with the bob of her idle flight.
    private static Box FairyOf(SceneObject fairy)
    {
        var body = fairy.GetComponentsInChildren<Image>().First(i => i.Owner.Name == "BoneBody").Owner;
        var r = RectOf(body);
        return r with { Top = r.Top + 14f * body.LossyScale.Y };
    }

    /// <summary>The tap line sits in <paramref name="tapFrame"/>'s rect, or in the bubble's box when none is given.</summary>
    private static void AssertBubble(SceneObject bubble, Text words, Text tap, SceneObject fairy, string what, SceneObject? tapFrame = null)
    {
        var box = InnerBoxOf(bubble);
        var drawn = DrawnWords(words, what);
        var tapDrawn = DrawnWords(tap, $"the tap line '{tap.Content}'");
        Assert.True(box.Contains(drawn), $"{what}: drawn at {drawn}, outside the bubble's box {box}");
        var tapBox = tapFrame == null ? box : RectOf(tapFrame);
        Assert.True(tapBox.Contains(tapDrawn), $"the tap line '{tap.Content}' with {what}: drawn at {tapDrawn}, outside {tapBox}");
        Assert.False(drawn.Overlaps(tapDrawn), $"{what} at {drawn} runs into the tap line at {tapDrawn}");
        var f = FairyOf(fairy);
        Assert.False(f.Overlaps(drawn), $"the fairy at {f} stands over {what} at {drawn}");
        Assert.False(f.Overlaps(tapDrawn), $"the fairy at {f} stands over the tap line at {tapDrawn}");
    }

    /// <summary>A level at rest with no dialog open, tutorials on.</summary>
    private static void OnLevel(AppHost h)
    {
        h.EnterLevel(5, 3, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Levels", "undo_swamp.xml")));
        h.Until(() => h.App.m_dialogs.Count == 0, 10f, "no dialog open");
        Globals.gTutorialsOff = false;
    }

    [Theory, MemberData(nameof(Languages))]
    public void Every_tutorial_phrase_and_its_tap_line_sit_inside_the_bubble_clear_of_the_fairy(string language)
    {
        using var h = new AppHost(language: language);
        OnLevel(h);
        var t = h.App.CreateTutorialDialog("undo", 0f)!;
        h.Until(() => !t.m_inShowProccess && t.m_timeFromChangePhrase > 0.6f, 5f, "the tutorial shown");
        var back = t.Owner.FindChild("back")!;
        var fairy = t.Owner.FindChild("fairy")!;
        var words = t.m_textObj!.GetComponent<Text>()!;
        var tap = t.m_textObjTap!.GetComponent<Text>()!;
        var ids = TutorialDialog.Catalogue.SelectMany(e => e.Phrases).Select(p => p.TextId).Append(363).Distinct().ToList();
        foreach (var tapId in new[] { TutorialDialog.DefaultTapTextId, 16 })
        {
            tap.Content = h.App.GetGameText(tapId);
            foreach (var id in ids)
            {
                words.Content = CommonFunctions.AddSpacesForJapanesLangStr(h.App.GetGameText(id), 4, 12);
                AssertBubble(back, words, tap, fairy, $"phrase {id} '{words.Content}'");
            }
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    public void Wherever_a_tutorial_comes_to_rest_its_fairy_and_bubble_are_on_the_screen(int width, int height)
    {
        using var h = new AppHost(screenWidth: width, screenHeight: height);
        OnLevel(h);
        var t = h.App.CreateTutorialDialog("undo", 0f)!;
        h.Until(() => !t.m_inShowProccess, 5f, "the tutorial shown");
        var fairy = FairyOf(t.Owner.FindChild("fairy")!);
        var back = RectOf(t.Owner.FindChild("back")!);
        // The camera shows half the game's height above and below the centre, and the game's width across it.
        var screen = new Box(-Globals.gGameWidth / 2f, Globals.gGameWidth / 2f, -Globals.gGameHeight / 2f, Globals.gGameHeight / 2f);
        var y = t.Owner.Position.Y;
        foreach (var name in TutorialDialog.Catalogue.Select(e => e.Name))
        {
            var rest = Dialog.GetShowTargetY(Dialog.TutorialMarkerPrefix + name) * t.Owner.Parent!.LossyScale.Y - y;
            Assert.True(screen.Contains(fairy.Shift(rest)), $"{name}: the fairy at {fairy.Shift(rest)} is cut by the screen's edge {screen}");
            Assert.True(screen.Contains(back.Shift(rest)), $"{name}: the bubble at {back.Shift(rest)} is cut by the screen's edge {screen}");
        }
    }

    [Theory, MemberData(nameof(Languages))]
    public void The_skip_offers_two_phrases_sit_inside_its_bubble_and_the_fairy_stands_clear_of_them_and_of_its_tap_line(string language)
    {
        using var h = new AppHost(language: language);
        OnLevel(h);
        var d = h.App.CreateSkipTutorialAndFirstLevelsDialog()!;
        h.Until(() => !d.m_inShowProccess, 5f, "the offer shown");
        h.Seconds(1f);
        var bubble = d.Owner.FindChild("bubble_root")!;
        var tap = d.m_textObjTap!.GetComponent<Text>()!;
        foreach (var id in new[] { SkipTutorAndLevelsDialog.FirstPhraseTextId, SkipTutorAndLevelsDialog.SecondPhraseTextId })
        {
            d.m_bubbleText!.Content = CommonFunctions.AddSpacesForJapanesLangStr(h.App.GetGameText(id), 2, -1);
            AssertBubble(bubble, d.m_bubbleText, tap, d.m_fairyStartObj!, $"phrase {id} '{d.m_bubbleText.Content}'", d.Owner.FindChild("back"));
        }
    }
}
