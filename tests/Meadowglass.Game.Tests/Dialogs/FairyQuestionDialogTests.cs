using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The rate, share and quit-level dialogs: a fairy beside a question in a bubble.</summary>
public sealed class FairyQuestionDialogTests
{
    private static Dialog Open(DialogScene s, string which, float delay) => which switch
    {
        "rate" => s.App.CreateRateDialog(delay)!,
        "share" => s.App.CreateShareGameDialog(delay)!,
        _ => s.App.CreateExitFromLevelDialog(delay)!,
    };

    private static SceneObject Bubble(Dialog d) => d.Owner.FindChild("bubble_root")!;

    private static SceneObject? Fairy(Dialog d) => d switch
    {
        RateDialog r => r.m_fairyObj,
        ShareGameDialog sh => sh.m_fairyStartObj,
        ExitDialog e => e.m_fairyObj,
        _ => null,
    };

    [Theory]
    [InlineData("rate")]
    [InlineData("share")]
    [InlineData("exit")]
    public void The_bubble_grows_from_0_2_s_after_the_show_ends(string which)
    {
        using var s = new DialogScene(onMap: true);
        var d = Open(s, which, 0.5f);
        var bubble = Bubble(d);
        // Shown over 1 s after a 0.5 s delay: the bubble grows over 0.8 s from 1.7 s on.
        s.Seconds(0.6f);
        Assert.True(d.m_inShowProccess);
        s.Seconds(1.05f);
        Assert.Equal(0f, bubble.LocalScale.X);
        s.Seconds(0.45f);
        Assert.InRange(bubble.LocalScale.X, 0.2f, 0.8f);
        s.Seconds(0.6f);
        Assert.Equal(1f, bubble.LocalScale.X);
        Assert.True(d.IsInPlace);
    }

    [Theory]
    [InlineData("rate", 3f, 92f, 50f)]
    [InlineData("share", -12f, 43f, 100f)]
    [InlineData("exit", -15f, -10f, 10f)]
    public void The_fairy_stands_at_its_place_beside_the_bubble(string which, float x, float y, float z)
    {
        using var s = new DialogScene(onMap: true);
        var fairy = Fairy(Open(s, which, 0f))!;
        Assert.Equal(new Vector3(x, y, z), fairy.LocalPosition);
        Assert.Equal(Vector3.One, fairy.LocalScale);
    }

    [Theory]
    [InlineData("rate", false)]
    [InlineData("share", true)]
    [InlineData("exit", true)]
    public void A_close_while_the_bubble_still_grows_shrinks_it_except_the_rate_dialogs(string which, bool hides)
    {
        using var s = new DialogScene(onMap: true);
        var d = Open(s, which, 0f);
        s.Seconds(1.5f); // the bubble grows from 1.2 s to 2 s
        Assert.InRange(Bubble(d).LocalScale.X, 0.01f, 0.99f);
        d.Close(1f, 0f);
        Assert.True(d.IsOnClose);
        s.Seconds(0.15f);
        Assert.Equal(0f, d.Owner.LocalPosition.X);
        s.Seconds(0.75f);
        Assert.Equal(hides ? 0f : 1f, Bubble(d).LocalScale.X, 0.05f);
        s.Seconds(3f);
        Assert.DoesNotContain(d, s.App.m_dialogs);
        Assert.False(s.LogContains("Assertion failed"));
    }

    /// <summary>Where the dialog and its bubble are, every 0.1 s of a close, with a second close 0.1 s into it or not.</summary>
    private static List<(float X, float Bubble)> CloseTrack(string which, bool twice)
    {
        using var s = new DialogScene(onMap: true);
        var d = Open(s, which, 0f);
        s.UntilAtRest();
        d.Close(1f, 0f);
        var track = new List<(float, float)>();
        for (var i = 0; i < 14; i++)
        {
            s.Seconds(0.1f);
            if (i == 0 && twice) d.Close(1f, 0f);
            if (d.IsAlive) track.Add((d.Owner.LocalPosition.X, Bubble(d).LocalScale.X));
        }
        s.Seconds(2f);
        Assert.DoesNotContain(d, s.App.m_dialogs);
        Assert.False(s.LogContains("Assertion failed"));
        return track;
    }

    [Theory]
    [InlineData("rate")]
    [InlineData("share")]
    [InlineData("exit")]
    public void A_second_close_while_closing_changes_nothing(string which) =>
        Assert.Equal(CloseTrack(which, false), CloseTrack(which, true));
}
