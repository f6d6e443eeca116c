using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Board;

/// <summary>Texts over the board: the combo banner, the info line and the tips screen's tap line.</summary>
public sealed class BoardTextsTests
{
    [Theory]
    [InlineData(4, 5, 450)]
    [InlineData(9, 10, 451)]
    [InlineData(14, 15, 452)]
    [InlineData(19, 20, 453)]
    [InlineData(5, 6, 0)]
    [InlineData(24, 25, 0)]
    public void A_combo_of_5_10_15_or_20_shows_its_banner(int from, int to, int textId)
    {
        using var l = new PlayedLevel("one_card.xml");
        var b = l.Board;
        b.m_lastTimeProceedComboLenght = from;
        b.m_lastComboBannerTextId = 0;
        b.m_aciveComboLenght = to;
        b.SpawnStarComboParticleIfNeed();
        Assert.Equal(textId, b.m_lastComboBannerTextId);
        var banner = b.m_overCardsAndHudLayer!.FindChild("start_combo_text");
        if (textId == 0)
        {
            Assert.Null(banner);
            return;
        }
        Assert.NotNull(banner);
        var shown = banner!.FindChild("text")!.GetComponent<Text>()!.Content;
        Assert.NotEqual("", shown);
        Assert.Equal(Globals.gGameApp!.GetGameText(textId), shown);
    }

    [Fact]
    public void The_banner_fades_in_holds_fades_out_from_1_s_and_goes_at_1_6_s()
    {
        using var l = new PlayedLevel("one_card.xml");
        var b = l.Board;
        b.m_aciveComboLenght = 5;
        b.SpawnStarComboParticleIfNeed();
        var banner = b.m_overCardsAndHudLayer!.FindChild("start_combo_text")!;
        var group = banner.GetComponent<CanvasGroup>()!;
        var text = banner.FindChild("text")!.GetComponent<Text>()!;
        l.Host.StepSeconds(0.65f);
        Assert.Equal(1f, group.Alpha, 2);
        // The text keeps its own colour while the group fades in.
        Assert.Equal(1f, text.Color.A, 2);
        l.Host.StepSeconds(0.65f);
        // 0.3 s into the fade-out: half gone, and the text's own alphas rise as the group's fall.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.Equal(1f - group.Alpha, text.Color.A, 1);
        Assert.Equal(1f - group.Alpha, text.BevelShadow.A, 1);
        l.Host.StepSeconds(0.4f);
        Assert.False(banner.ActiveInHierarchy);
    }

    // An ended banner is shown again for the next combo: it must start as a new one would. Its size and
    // its rise follow the dialog layer's scale.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_banner_after_an_ended_one_starts_unfaded_at_the_centre_on_top_and_rises_alone(float layerScale)
    {
        using var l = new PlayedLevel("one_card.xml");
        var b = l.Board;
        Globals.gNeedDlgLayerScale = layerScale;
        var layer = b.m_overCardsAndHudLayer!;
        b.m_aciveComboLenght = 5;
        b.SpawnStarComboParticleIfNeed();
        var first = layer.FindChild("start_combo_text");
        l.Host.StepSeconds(1.7f);
        // Something else joined the layer meanwhile, as a flying card does.
        _ = new Meadowglass.Engine.SceneObject("later", layer);
        b.m_aciveComboLenght = 10;
        b.SpawnStarComboParticleIfNeed();
        // The ended banner itself is shown again, not a new one beside it.
        var banner = Assert.Single(layer.Children, c => c.Name == "start_combo_text");
        Assert.Same(first, banner);
        Assert.True(banner.ActiveSelf);
        Assert.Same(layer.Children[^1], banner);
        Assert.Equal(System.Numerics.Vector3.Zero, banner.Position);
        Assert.Equal(new System.Numerics.Vector3(layerScale, layerScale, 1f), banner.LocalScale);
        Assert.Equal(0f, banner.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Globals.gGameApp!.GetGameText(451), banner.FindChild("text")!.GetComponent<Text>()!.Content);
        l.Host.StepSeconds(0.2f);
        var top = Globals.gGameHeight / 2 - 200f * layerScale;
        Assert.InRange(banner.Position.Y, 0f, 0.1f * top);
        // It rises towards the top over 2 s, ease in-out: 15/16 of the way at 1.5 s.
        l.Host.StepSeconds(1.3f);
        Assert.Equal(0.9375f * top, banner.Position.Y, 0.03f * top);
    }

    // A board that moved to a new layer makes its banner there and drops the one left on the old layer;
    // a board without the layer shows none but still records the combo's text.
    [Fact]
    public void A_banner_goes_on_the_boards_current_layer_and_a_board_without_one_shows_none()
    {
        using var l = new PlayedLevel("one_card.xml");
        var b = l.Board;
        var old = b.m_overCardsAndHudLayer!;
        b.m_aciveComboLenght = 5;
        b.SpawnStarComboParticleIfNeed();
        var first = old.FindChild("start_combo_text")!;
        l.Host.StepSeconds(1.7f);
        var layer = new Meadowglass.Engine.SceneObject("new_layer");
        b.m_overCardsAndHudLayer = layer;
        b.m_aciveComboLenght = 10;
        b.SpawnStarComboParticleIfNeed();
        var banner = layer.FindChild("start_combo_text");
        Assert.NotNull(banner);
        Assert.NotSame(first, banner);
        l.Host.StepSeconds(0.1f);
        Assert.False(first.IsAlive);

        l.Host.StepSeconds(1.7f);
        b.m_overCardsAndHudLayer = null;
        b.m_aciveComboLenght = 15;
        b.SpawnStarComboParticleIfNeed();
        Assert.Equal(452, b.m_lastComboBannerTextId);
        Assert.False(banner!.ActiveSelf);
    }

    [Fact]
    public void The_info_line_shows_its_text_and_hiding_it_fades_it_and_takes_it_off_the_board()
    {
        using var l = new PlayedLevel("one_card.xml");
        var b = l.Board;
        b.CreateInfoString(GameBoard.InfoTextRemoveTool);
        var line = b.m_activeInfoString!;
        Assert.Equal(Globals.gGameApp!.GetGameText(GameBoard.InfoTextRemoveTool), line.FindChild("text_label")!.GetComponent<Text>()!.Content);
        l.Host.StepSeconds(0.6f);
        Assert.Equal(1f, line.GetComponent<CanvasGroup>()!.Alpha, 2);
        b.HideInfoString();
        Assert.Null(b.m_activeInfoString);
        Assert.Same(b.m_overCardsAndHudLayer, line.Parent);
        l.Host.StepSeconds(0.6f);
        Assert.Null(line.Parent);
        b.HideInfoString();
        Assert.Contains(l.Host.Runtime.LogSink.Lines, x => x.Message.Contains("No info line to hide"));
    }

    // Asked past the lighthouse, the tutorial also passes over the obstacle its light points at (even while
    // the lighthouse leaves), and shows the next one with its card's whole group, below and above, and
    // through a free obstacle, in drawing order.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_highlight_passes_over_the_lighthouses_target_and_takes_the_whole_group(bool lighthouseLeaving)
    {
        using var f = new BoardFixture();
        var lit = f.AddCard("5_hearts", 600, 0);
        var fog = f.AddLocker(LighthouseFog.Name, 0, 0, lit);
        var below = f.AddCard("9_clubs", 0, -150, open: false);
        var card = f.AddCard("7_clubs", 0, 0, open: false);
        var stone = f.AddLocker("stone_card", 0, 0, card);
        var above = f.AddCard("jack_clubs", 0, 150);
        var lighthouse = f.AddLocker(Lighthouse.Name, -600, 400);
        lighthouse.m_cardLockerTarget = fog;
        lighthouse.m_lockerDeleteEffectStarted = lighthouseLeaving;
        // A card beyond the group's top card, joined to it only by a free obstacle touching both.
        f.AddLocker("leaf", 0, 310, size: new System.Numerics.Vector2(150f, 140f));
        var beyond = f.AddCard("2_clubs", 0, 480);
        // The stone's own card comes first in the layout list, so the group is grown from it.
        f.Board.m_cards.Remove(card);
        f.Board.m_cards.Insert(0, card);
        f.Step();
        var objects = f.Board.GetLockerAndOverlapedCardObjectsForTutor(1, Lighthouse.Name, false, "");
        Assert.Equal(new[] { below.Owner, card.Owner, stone.Owner, above.Owner, beyond.Owner }, objects);
    }

    // An obstacle that touches no card is shown alone, and passing over every obstacle shows nothing:
    // both are told of in the log.
    [Fact]
    public void The_tutorial_highlight_shows_an_obstacle_touching_no_card_alone_and_nothing_when_none_is_left()
    {
        using var f = new BoardFixture();
        f.AddLocker("stone_card", 0, 0, f.AddCard("7_clubs", 0, 0));
        var loose = f.AddLocker("leaf", 900, 900);
        f.Step();
        Assert.Equal(new[] { loose.Owner }, f.Board.GetLockerAndOverlapedCardObjectsForTutor(1, "", true, ""));
        Assert.True(f.Rt.LogContains("'leaf' touches no card for the tutorial"));
        Assert.False(f.Rt.LogContains("No obstacle for the tutorial to show"));
        Assert.Empty(f.Board.GetLockerAndOverlapedCardObjectsForTutor(1, "leaf", true, ""));
        Assert.True(f.Rt.LogContains("No obstacle for the tutorial to show"));
        // Asked past a lighthouse the board does not have.
        Assert.False(f.Rt.LogContains($"No obstacle '{Lighthouse.Name}' on the board"));
        f.Board.GetLockerAndOverlapedCardObjectsForTutor(1, Lighthouse.Name, true, "");
        Assert.True(f.Rt.LogContains($"No obstacle '{Lighthouse.Name}' on the board"));
    }

    // The tap line blinks only while the tips screen's wait runs; once it is over nothing starts.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.1f, false)]
    public void The_tips_tap_line_starts_only_while_the_tips_screen_waits(float waitLeft, bool starts)
    {
        using var l = new PlayedLevel("one_card.xml");
        var b = l.Board;
        b.m_wasShownSkipTipText = false;
        Globals.gGameApp!.m_afterTransfertEndDelay = waitLeft;
        b.BlinkSkipTipText();
        Assert.Equal(starts, b.m_wasShownSkipTipText);
    }

    [Fact]
    public void The_tips_screens_tap_line_fades_in_and_blinks_while_the_level_waits_to_start()
    {
        using var h = LevelFlowHost.OnMap();
        var d = h.OpenLevelStart(1, 2);
        h.Press(d.m_playButton);
        h.App.Until(() => h.Game.LoadingScene == "" && h.Game.m_afterTransfertEndDelay > 2f, 3f, "the tips screen");
        var tap = h.Game.m_globalFade!.Owner.FindChild("tap_text")!.GetComponent<Text>()!;
        var alphas = new List<float>();
        for (var i = 0; i < 150 && h.Game.m_afterTransfertEndDelay > 0f; i++)
        {
            h.App.Frames(1);
            alphas.Add(tap.Color.A);
        }
        // In within half a second of the tips screen, then down to nothing and back at least once.
        Assert.True(alphas[0] < 0.5f, $"starts at {alphas[0]}");
        Assert.True(alphas[33] > 0.95f, $"in at 0.55 s: {alphas[33]}");
        var afterIn = alphas.Skip(35).ToList();
        // The blink fades out rather than vanishing in one frame.
        var firstLow = afterIn.FindIndex(a => a < 0.05f);
        Assert.InRange(afterIn[firstLow - 3], 0.05f, 0.95f);
        Assert.Contains(afterIn, a => a > 0.95f);
        Assert.Contains(afterIn, a => a < 0.05f);
        Assert.True(afterIn.IndexOf(afterIn.First(a => a < 0.05f)) < afterIn.FindLastIndex(a => a > 0.95f));
    }
}
