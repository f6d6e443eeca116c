using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>The win dialog's stars, phrase, fireworks, crown hint and presses, on the game board.</summary>
public sealed class WinDialogTests : IDisposable
{
    private LevelFlowHost? _host;

    private LevelFlowHost Game(Action<User>? profile = null) => _host = LevelFlowHost.OnGameBoard(profile);

    public void Dispose() => _host?.Dispose();

    private static WinDialog OpenWin(LevelFlowHost h, int stars, bool crownEarned = false)
    {
        var d = h.Game.CreateDialog("win_dialog", 0f, "")!.GetComponent<WinDialog>()!;
        d.Init(stars, crownEarned, 0);
        return d;
    }

    /// <summary>The star instances in the order they were appended to the dialog.</summary>
    private static List<SceneObject> Stars(WinDialog d) =>
        d.Owner.Children.Where(c => c.Name.StartsWith("win_dialog_star", StringComparison.Ordinal)).ToList();

    private static List<SceneObject> Fireworks(WinDialog d) =>
        d.Owner.Children.Where(c => c.Name.StartsWith("fireworks", StringComparison.Ordinal)).ToList();

    // ---------------------------------------------------------------- stars

    /// <summary>
    /// Star 1 stands in the middle with its sparkles, star 2 left, star 3 right with the middle
    /// sparkles turned by 20°; the instances are appended left, right, middle so the middle draws on top.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -129f, -179f, "star_left", "particle_star_left", 0f)]
    [InlineData(3, 1, 123f, -181f, "star_right", "particle_star_right", 20f)]
    [InlineData(3, 2, -3f, -168f, "star", "particle_star", 0f)]
    [InlineData(1, 2, -3f, -168f, "star", "particle_star", 0f)]
    public void Each_star_takes_its_place_picture_and_sparkles(int earned, int appended, float x, float y, string sprite, string particle, float tilt)
    {
        var h = Game();
        var d = OpenWin(h, earned);
        h.Seconds(2.8f);
        var stars = Stars(d);
        Assert.Equal(3, stars.Count);
        var star = stars[appended];
        Assert.True(star.ActiveSelf);
        Assert.Equal(new Vector3(x, y, 0f), star.LocalPosition);
        var image = star.FindChild("GameObject")!;
        Assert.Equal(sprite, image.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(image.GetComponent<Image>()!.Sprite!.Size, image.Size);
        foreach (var p in new[] { "particle_star", "particle_star_left", "particle_star_right" })
            Assert.Equal(p == particle, star.FindChild(p)!.ActiveSelf);
        Assert.Equal(tilt, star.FindChild("particle_star")!.LocalAngle);
        // With one star the two others stay hidden.
        Assert.Equal(earned, stars.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void The_stars_sparkles_take_the_dialog_layer_scale()
    {
        var h = Game();
        Globals.gNeedDlgLayerScale = 0.5f;
        var d = OpenWin(h, 1);
        var sparkles = Stars(d)[2].FindChild("particle_star")!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), sparkles.LocalScale);
        Assert.Equal(0.5f, sparkles.GetComponent<ParticleSystem>()!.LengthScale);
    }

    /// <summary>Only the first star sounds, as it pops in at 2 s.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_first_star_sounds_as_it_pops_in(int stars)
    {
        var h = Game();
        OpenWin(h, stars);
        Assert.DoesNotContain("star_achieved", h.SoundsHeard(1.95f));
        var heard = h.SoundsHeard(1.5f);
        Assert.Single(heard, s => s == "star_achieved");
    }

    [Fact]
    public void The_win_dialog_shows_without_the_dialog_sound()
    {
        var h = Game();
        OpenWin(h, 2);
        Assert.DoesNotContain(Dialog.ShowDialogSound, h.SoundsHeard(1.5f));
    }

    // ---------------------------------------------------------------- phrase

    [Theory]
    [InlineData(0, FairyPhrasesTypes.LEVEL_PASSED_NOT_3_STAR)]
    [InlineData(2, FairyPhrasesTypes.LEVEL_PASSED_NOT_3_STAR)]
    [InlineData(3, FairyPhrasesTypes.LEVEL_PASSED_3_STAR)]
    [InlineData(4, FairyPhrasesTypes.LEVEL_PASSED_3_STAR)]
    public void The_fairy_praises_three_stars_apart(int stars, FairyPhrasesTypes phrase)
    {
        var h = Game();
        var d = OpenWin(h, stars);
        var texts = FairyPhrases.m_textIdByPhrases[phrase].Select(id => CommonFunctions.AddSpacesForJapanesLangStr(h.Text(id), 2, -1));
        Assert.Contains(LevelFlowHost.Bubble(d), texts);
    }

    /// <summary>The bubble grows in from the last star's time and fades in from 0.35 s after it.</summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 2.7f)]
    public void The_phrase_bubble_grows_with_the_last_star_and_fades_in_after_it(int stars, float last)
    {
        var h = Game();
        var d = OpenWin(h, stars);
        var bubble = d.Owner.FindChild("bubble_root")!;
        var group = bubble.GetComponent<CanvasGroup>()!;
        h.Seconds(last - 0.05f);
        Assert.Equal(0f, bubble.LocalScale.X);
        h.Seconds(0.1f);
        Assert.InRange(bubble.LocalScale.X, 0.0001f, 0.99f);
        h.Seconds(0.25f);
        Assert.Equal(0f, group.Alpha);
        h.Seconds(0.1f);
        Assert.InRange(group.Alpha, 0.0001f, 0.99f);
        h.Seconds(1f);
        Assert.Equal((1f, 1f), (bubble.LocalScale.X, group.Alpha));
    }

    // ---------------------------------------------------------------- fireworks

    /// <summary>A volley is three fireworks, one within 100 of each of its three base points.</summary>
    [Fact]
    public void A_volley_sends_three_fireworks_around_their_three_points_with_their_sounds()
    {
        var h = Game();
        Globals.gNeedHudScale = 0.5f;
        var d = OpenWin(h, 3);
        h.Seconds(1.95f);
        var heard = h.SoundsHeard(1.05f);
        var volley = Fireworks(d);
        Assert.Equal(3, volley.Count);
        Assert.Equal(3, heard.Count(s => s.StartsWith("firework_", StringComparison.Ordinal)));
        var points = new[] { new Vector2(-420f, 743f), new Vector2(213f, 780f), new Vector2(426f, 780f) };
        foreach (var p in points)
            Assert.Single(volley, f => MathF.Abs(f.LocalPosition.X - p.X) <= 100f && MathF.Abs(f.LocalPosition.Y - p.Y) <= 100f);

        // Later volleys scatter around the points and sound either firework.
        heard.AddRange(h.SoundsHeard(12f));
        var all = Fireworks(d);
        Assert.True(all.Count >= 12, $"{all.Count} fireworks");
        Assert.True(all.Select(f => f.LocalPosition.X).Distinct().Count() == all.Count, "fireworks on one vertical");
        Assert.True(all.Select(f => f.LocalPosition.Y).Distinct().Count() == all.Count, "fireworks on one level");
        var bursts = heard.Where(s => s.StartsWith("firework_", StringComparison.Ordinal)).ToList();
        Assert.All(bursts, s => Assert.Contains(s, new[] { "firework_01", "firework_02" }));
        Assert.Equal(2, bursts.Distinct().Count());

        // Their sparkles are fitted to the HUD scale.
        Assert.All(all, f => Assert.Equal(0.5f, f.FindChild("sparks")!.GetComponent<ParticleSystem>()!.LengthScale));
    }

    // ---------------------------------------------------------------- crown and presses

    [Fact]
    public void A_crown_not_earned_stays_hidden_without_a_hint()
    {
        var h = Game(u => u.SetFlag("lr_1_10", "2"));
        var d = OpenWin(h, 2, crownEarned: false);
        Assert.Equal(-505f, d.m_continueButton!.LocalPosition.Y);
        Assert.NotEqual(h.Text(WinDialog.CrownHintTextId), LevelFlowHost.Bubble(d));
        Assert.NotEqual("yes", h.User.GetFlag("was_windlg_crown_tut"));
        h.Seconds(4.1f);
        Assert.False(d.m_crownObj!.ActiveSelf);
        Assert.True(d.Owner.Find("back/crown")!.ActiveSelf);
        Assert.NotEqual("blink", LevelFlowHost.State(d.m_crownObj));
    }

    [Fact]
    public void A_crown_earned_after_its_hint_was_given_does_not_blink()
    {
        var h = Game(u =>
        {
            u.SetFlag("lr_1_10", "2");
            u.SetFlag("was_windlg_crown_tut", "yes");
        });
        var d = OpenWin(h, 2, crownEarned: true);
        h.Seconds(4.1f);
        Assert.True(d.m_crownObj!.ActiveSelf);
        Assert.NotEqual("blink", LevelFlowHost.State(d.m_crownObj));
    }

    [Fact]
    public void The_crown_stops_blinking_once_the_dialog_closes()
    {
        var h = Game(u => u.SetFlag("lr_1_10", "2"));
        var d = OpenWin(h, 2, crownEarned: true);
        h.Seconds(3.5f);
        d.Close(1f, 0f);
        h.Seconds(0.6f);
        Assert.NotEqual("blink", LevelFlowHost.State(d.m_crownObj));
    }

    /// <summary>The hint holds presses for 2.6 s: a press before is dropped, one after is taken.</summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.7f, true)]
    public void Continue_waits_out_the_crown_hint(float at, bool taken)
    {
        var h = Game(u => u.SetFlag("lr_1_10", "2"));
        var d = OpenWin(h, 2, crownEarned: true);
        h.Seconds(at - 0.2f);
        h.Press(d.m_continueButton);
        Assert.Equal(taken, d.IsOnClose);
    }

    [Fact]
    public void A_press_on_anything_but_continue_is_a_soft_assertion_and_nothing_else()
    {
        var h = Game();
        var d = OpenWin(h, 1);
        h.Seconds(1.2f);
        d.HandleButtonPress(d.m_fairyObj!);
        Assert.True(h.App.LogContains("Unknown button 'fairy_win'"));
        h.Seconds(1f);
        Assert.False(d.IsOnClose);
        Assert.Equal("", h.Game.LoadingScene);
    }

    [Fact]
    public void Continue_keeps_the_dark_backdrop_until_the_map_loads()
    {
        var h = Game();
        var d = OpenWin(h, 1);
        h.Seconds(2.5f);
        Assert.True(h.GameBoard.m_needHideDialogDarkImageOnCloseAllDialogs);
        h.Press(d.m_continueButton);
        Assert.False(h.GameBoard.m_needHideDialogDarkImageOnCloseAllDialogs);
    }

    /// <summary>Only a first win of level 1 of location 1, not a dragon level, advances the tutorial step.</summary>
    [Theory]
    [InlineData(1, 1, false, 0, true)]
    [InlineData(1, 1, false, -1, true)]
    [InlineData(1, 1, false, 1, false)]
    [InlineData(1, 1, true, 0, false)]
    [InlineData(1, 2, false, 0, false)]
    [InlineData(2, 1, false, 0, false)]
    public void Continue_after_the_first_win_of_the_first_level_advances_the_tutorial_step(int location, int level, bool dragon, int prev, bool step)
    {
        var h = Game();
        var d = OpenWin(h, 1);
        h.Seconds(2.5f);
        Globals.gLastLevelInfo = new LastLevelInfo { m_mapBackId = location, m_levelId = level, m_dragonLevel = dragon, m_prevResult = prev };
        var before = h.User.GetIntFlag("anal_tut_step", 0);
        h.Press(d.m_continueButton);
        Assert.Equal(step, h.User.GetIntFlag("anal_tut_step", 0) != before);
    }
    // ---------------------------------------------------------------- the fairies' idle variations

    /// <summary>
    /// At the end of each idle loop the win fairy varies her idle once her applause is over (never
    /// before), and the start fairy smiles now and then.
    /// </summary>
    [Theory]
    [InlineData(WinDialog.FairyTemplate, false, "")]
    [InlineData(WinDialog.FairyTemplate, true, "fairy_stay_2,fairy_stay_3")]
    [InlineData(BuyCardsDialog.FairyStartTemplate, true, "smile_start")]
    public void The_fairies_vary_their_idle_at_the_end_of_a_loop(string template, bool applauded, string variations)
    {
        using var rt = new GameTestRuntime();
        var fairy = SceneObject.Instantiate(GameResources.LoadTemplate(template)!);
        var animator = fairy.GetComponent<Animator>()!;
        Action endOfLoop = fairy.GetComponent<WinDialogFairy>() is { } win
            ? () => { win.m_canStartRandomStay = applauded; win.EndStayAnim(); }
            : fairy.GetComponent<StartLevelFairy>()!.EndStayAnim;
        rt.Step(1);
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            endOfLoop();
            rt.Step(1);
            seen.Add(animator.CurrentStateName);
        }
        seen.Remove("stay");
        Assert.Equal(variations, string.Join(",", seen.Order(StringComparer.Ordinal)));
    }
    /// <summary>The start fairy smiles at about three loop ends in ten, not at most of them.</summary>
    [Fact]
    public void The_start_fairy_smiles_now_and_then()
    {
        using var rt = new GameTestRuntime();
        var fairy = SceneObject.Instantiate(GameResources.LoadTemplate(BuyCardsDialog.FairyStartTemplate)!);
        var animator = fairy.GetComponent<Animator>()!;
        var component = fairy.GetComponent<StartLevelFairy>()!;
        rt.Step(1);
        var smiles = 0;
        for (var i = 0; i < 100; i++)
        {
            component.EndStayAnim();
            rt.Step(1);
            if (animator.CurrentStateName == "smile_start") smiles++;
            // The smile is over before the next loop ends.
            rt.Step(42);
        }
        Assert.InRange(smiles, 15, 45);
    }
}
