using Meadowglass.Game.Tests.Obstacles;

namespace Meadowglass.Game.Tests.Board;

/// <summary>When the cards of a new layout fly in, when the fly-in ends, and the start sound.</summary>
public sealed class StartTimelineTests
{
    // Play speed, chest stage, the stage before an in-place restart (-1: as the board is built), stock size; then when card i starts
    // flying (first + step × i), when the fly-in ends and after how long the start sound plays.
    public static TheoryData<float, int, int, int, float, float, float, float> FlyIns() => new()
    {
        { 1f, -1, -1, 15, 1f, 0.05f, 4.075f, 1f },
        { 1f, -1, -1, 4, 1f, 0.05f, 2.7f, 1f },
        // Every time is divided by the play speed, except the sound's.
        { 2f, -1, -1, 15, 0.5f, 0.025f, 2.0375f, 1f },
        // A chest level entered from the map waits 2.5 s longer at its first stage.
        { 1f, 1, -1, 15, 3.5f, 0.05f, 6.575f, 3.5f },
        { 2f, 1, -1, 15, 1.75f, 0.025f, 3.2875f, 3.5f },
        // Not once restarted in place, and not at the later stages.
        { 1f, 1, 1, 15, 1f, 0.05f, 4.075f, 3.5f },
        { 1f, 2, -1, 15, 1f, 0.05f, 4.075f, 1f },
    };

    [Theory, MemberData(nameof(FlyIns))]
    public void Each_card_flies_in_one_twentieth_of_a_second_after_the_last_and_the_fly_in_ends_after_the_stock(
        float speed, int stage, int stageBefore, int stock, float first, float step, float end, float sound)
    {
        using var f = new BoardFixture();
        KindTestParts.Sounds(f);
        Globals.gGamePlaySpeedMult = speed;
        (f.Board.m_levelChestId, f.Board.m_deckCardsCountOnStart) = (stage, stock);
        if (stageBefore != -1) f.Board.m_levelChestPrevTimeId = stageBefore;
        // Cards right of the centre fly in from the left, the others from the right.
        var cards = new[] { 300f, -300f, 0f, 600f }.Select((x, i) => f.AddCard(i + 2 + "_clubs", x, 0f)).ToList();
        // The build shows every card's back; the fly-in shows its face.
        cards.ForEach(c => c.NeedChangeCardImageToClosed());
        f.Board.StartCardsFlyToField();

        Assert.All(cards, c => Assert.True(c.m_cardImageCnangedToOpened));
        var voice = Assert.Single(f.Rt.Runtime.Audio.Voices, v => v.Clip.Name.EndsWith("start_board", StringComparison.Ordinal));
        Assert.Equal(sound, (float)voice.Delay, 3);

        var flew = new float?[cards.Count];
        float? ended = null;
        var t = 0f;
        while (t < end + 0.5f)
        {
            f.Step();
            t += BoardFixture.Dt;
            for (var i = 0; i < cards.Count; i++)
            {
                var a = cards[i].m_animator!;
                var left = cards[i].Owner.LocalPosition.X > 0f;
                var state = left ? "fly_in_left" : "fly_in_right";
                if (flew[i] == null && (a.IsInState(state) || a.IsTriggerSet(left ? "flyToFiledLeft" : "flyToFiledRight"))) flew[i] = t;
            }
            // The end of the fly-in turns the first open card over at once.
            if (ended == null && cards[0].m_inOpenProccess) ended = t;
        }
        for (var i = 0; i < cards.Count; i++) AssertAt(first + step * i, flew[i], 1, $"card {i}");
        // The card's turn is itself a call one frame later.
        AssertAt(end, ended, 2, "the end of the fly-in");
    }

    // Every sound a plain move can play is read as the cards fly in, so the first move waits for no file.
    [Fact]
    public void The_fly_in_loads_the_sounds_of_plain_moves_before_any_is_played()
    {
        using var f = new BoardFixture();
        var sounds = KindTestParts.Sounds(f);
        f.AddCard("2_clubs", 0f, 0f);
        f.Board.StartCardsFlyToField();
        var moves = new[]
        {
            "click_on_right_card_00", "click_on_right_card_01", "click_on_right_card_02", "click_on_right_card_03",
            "click_on_right_card_combo", "click_on_wrong_card", "start_combo", "end_combo", "star_achieved",
        };
        Assert.All(moves, n => Assert.NotNull(sounds.m_loadedAudioClips.GetValueOrDefault(n)));
        Assert.DoesNotContain(f.Rt.Runtime.Audio.Voices, v => moves.Any(n => v.Clip.Name.EndsWith(n, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void After_the_fly_in_obstacles_appear_and_the_open_cards_turn_one_by_one_before_play_begins(float speed)
    {
        using var f = new BoardFixture();
        Globals.gGamePlaySpeedMult = speed;
        var cards = new[] { true, false, true, true }.Select((open, i) => f.AddCard(i + 2 + "_clubs", i * 400f - 600f, 0f, open)).ToList();
        var mirror = f.AddLocker(Mirror.Name, 0, 0, cards[2]);
        var flower = f.AddLocker(Flower.Name, 0, 700f);
        // Grids listed out of place order: the leftmost leads its chain, the far one comes on its own.
        var grids = new[] { 0f, 1000f, -250f, 250f }.Select(x => f.AddLocker(IronGrid.Name, x, -700f)).ToList();
        // A grid already taken with its card neither leads nor joins a chain.
        var taken = f.AddLocker(IronGrid.Name, -500f, -700f);
        taken.m_wasMakedRemoveLockerWhenClickOnCard = true;
        f.Board.m_cardsUnfoldfinished = false;
        f.Board.AllCardsOnStartEndFly();

        var turned = new float?[cards.Count];
        var gridShown = new float?[grids.Count];
        float? mirrorShown = null, began = null;
        var t = 0f;
        while (t < 1.2f)
        {
            for (var i = 0; i < cards.Count; i++) if (turned[i] == null && cards[i].m_inOpenProccess) turned[i] = t;
            for (var i = 0; i < grids.Count; i++) if (gridShown[i] == null && grids[i].m_firedTriggers.Count > 0) gridShown[i] = t;
            if (mirrorShown == null && mirror.m_firedTriggers.Contains("appearing")) mirrorShown = t;
            if (began == null && f.Board.m_cardsUnfoldfinished) began = t;
            f.Step();
            t += BoardFixture.Dt;
        }
        Assert.Equal(["appearing"], flower.m_firedTriggers);
        Assert.Empty(taken.m_firedTriggers);
        // The closed card, uncovered, turns only with the opening pass of play.
        Assert.True(turned[1] >= began, $"the closed card turned at {turned[1]} s");
        AssertAt(0f, turned[0], 1, "the first open card");
        AssertAt(0.05f / speed, turned[2], 1, "the second open card");
        AssertAt(0.1f / speed, turned[3], 1, "the third open card");
        AssertAt(0.05f / speed, mirrorShown, 1, "the mirror");
        AssertAt(0.65f / speed, began, 1, "play");
        Assert.Equal(1, f.Board.m_levelOpened);
        // The grids' own times are not the play speed's.
        Assert.Equal(["appearing_left_to_right", "appearing", "appearing_left_to_right", "appearing_left_to_right"],
            grids.Select(g => string.Join(",", g.m_firedTriggers)));
        foreach (var (i, at) in new[] { (0, 0.3f), (1, 0.5f), (2, 0.1f), (3, 0.5f) }) AssertAt(at, gridShown[i], 1, $"grid {i}");
    }

    /// <summary>Seen at or after <paramref name="expected"/>, within <paramref name="frames"/> frames.</summary>
    private static void AssertAt(float expected, float? seen, int frames, string what)
    {
        Assert.True(seen != null, $"{what} never came");
        Assert.True(seen >= expected - 1e-3f && seen <= expected + frames * BoardFixture.Dt + 1e-3f, $"{what} at {seen} s instead of {expected} s");
    }
}
