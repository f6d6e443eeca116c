using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// The timed steps of the card tools on the fixture level tools.xml (see <see cref="CardToolTests"/>):
/// the effects a start leaves on the layer over the cards, the remove tool's meteor, its cancellation,
/// the show tool's staggered turns and reveals, and the shock wave of an impact.
/// </summary>
public sealed class CardToolStepsTests
{
    private static readonly string[] Tools = { "show_cards", "replace_cards", "remove_cards", "mix_cards" };

    private static PlayedLevel Level(string fixture = "tools.xml") => new(fixture, profile: u =>
    {
        foreach (var t in Tools)
        {
            u.SetFlag(t, "3");
            u.SetFlag($"was_{t}_tutor", "yes");
        }
    });

    private static SceneObject Button(GameBoard b, string tool) => (tool switch
    {
        "show_cards" => b.m_boosterShowCardsButton,
        "replace_cards" => b.m_boosterReplaceCardsButton,
        "remove_cards" => b.m_boosterRemoveCardsButton,
        _ => b.m_boosterMixCardsButton,
    })!;

    private static int Voices(PlayedLevel l, string sound) =>
        l.Host.Runtime.Audio.Voices.Count(v => v.Clip.Name.EndsWith("/" + sound, StringComparison.Ordinal) || v.Clip.Name == sound);

    private static SceneObject? OverCards(PlayedLevel l, string name) => l.Board.m_overCardsAndHudLayer!.FindChild(name);

    private static float Alpha(PlayedLevel l) =>
        l.Board.m_beforeCardsLayerDarkImageObj is { ActiveSelf: true } dark ? dark.GetComponent<Image>()!.Color.A : 0f;

    // Each tool plays its own sound and leaves its effect at its button, sized by the button, for 3.5 s; the
    // remove tool's effect waits for the pick. Replace also sparks at the waste top for 2 s, and mix
    // raises its vortex across the board at the button's height, at the HUD's scale, for 6.5 s.
    [Theory]
    [InlineData("show_cards", "use_show_cards", "boosterShowCards_fx", 3.5f)]
    [InlineData("replace_cards", "use_card_replace", "boosterReplaceCards_fx", 3.5f)]
    [InlineData("remove_cards", null, "boosterRemoveCards_fx", -1f)]
    [InlineData("mix_cards", "use_mix_cards", null, 0f)]
    public void A_tool_starts_with_its_sound_and_its_effects_placed_and_timed(string tool, string? sound, string? fxName, float fxLife)
    {
        using var l = Level();
        var b = l.Board;
        var button = Button(b, tool);
        var upper = l.Deck.m_upperCardObj!;
        Globals.gNeedHudScale = 0.8f;
        // A HUD button is scaled in x and y only: its effect takes that scale as it is.
        button.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        b.StartMakeBooserAction(button);
        l.Host.StepFrames(1);
        foreach (var s in new[] { "use_show_cards", "use_card_replace", "use_mix_cards" })
            Assert.Equal(s == sound ? 1 : 0, Voices(l, s));
        var fxs = new[] { "boosterShowCards_fx", "boosterReplaceCards_fx", "boosterRemoveCards_fx" };
        foreach (var other in fxs.Where(f => f != fxName)) Assert.Null(OverCards(l, other));
        Assert.Equal(tool == "replace_cards", OverCards(l, "boosterReplaceCards_fx_particle") != null);
        Assert.Equal(tool == "mix_cards", OverCards(l, "boosterMixCards_fx_vortex") != null);

        SceneObject? fx = null;
        if (fxName != null)
        {
            fx = OverCards(l, fxName)!;
            Assert.NotNull(fx);
            Assert.True(Vector3.Distance(button.Position, fx.Position) < 0.01f);
            Assert.True(Vector3.Distance(button.LossyScale, fx.LocalScale) < 0.001f);
        }
        var particle = OverCards(l, "boosterReplaceCards_fx_particle");
        if (particle != null)
        {
            Assert.True(Vector3.Distance(upper.Position, particle.Position) < 0.01f);
            Assert.Equal(upper.LossyScale.X, particle.LocalScale.X, 3);
        }
        var vortex = OverCards(l, "boosterMixCards_fx_vortex");
        if (vortex != null)
        {
            Assert.True(Vector3.Distance(new Vector3(0f, button.Position.Y, button.Position.Z), vortex.Position) < 0.01f);
            Assert.Equal(0.8f, vortex.LocalScale.X, 3);
            // Its particles are sized by the HUD's scale too.
            var sparks = vortex.SelfAndDescendants().Where(o => o.GetComponent<Meadowglass.Engine.Animation.ParticleSystem>() != null).ToList();
            Assert.NotEmpty(sparks);
            Assert.All(sparks, o => Assert.Equal(0.8f, o.LocalScale.X, 3));
        }

        l.Host.StepSeconds(1.9f);
        Assert.True(particle?.IsAlive ?? true, "the waste top's sparks last 2 s");
        l.Host.StepSeconds(0.2f);
        Assert.False(particle?.IsAlive ?? false);
        l.Host.StepSeconds(3.4f - 2.1f);
        Assert.True(fx?.IsAlive ?? true);
        l.Host.StepSeconds(0.2f);
        Assert.Equal(fxLife < 0f, fx?.IsAlive ?? false);
        l.Host.StepSeconds(6.4f - 3.6f);
        Assert.True(vortex?.IsAlive ?? true, "the vortex lasts 6.5 s");
        l.Host.StepSeconds(0.2f);
        Assert.False(vortex?.IsAlive ?? false);
    }

    // A press of a tool counts one use of it for a timed task of that tool and none for a task of another.
    [Theory]
    [InlineData("show_cards", GameTaskType.USE_SHOWCARDS_BOOSTER)]
    [InlineData("replace_cards", GameTaskType.USE_REPLACECARDS_BOOSTER)]
    [InlineData("mix_cards", GameTaskType.USE_MIXCARDS_BOOSTER)]
    [InlineData("remove_cards", GameTaskType.USE_REMOVECARDS_BOOSTER)]
    public void A_timed_task_counts_each_press_of_its_own_tool_only(string tool, GameTaskType kind)
    {
        foreach (var taskKind in new[] { GameTaskType.USE_SHOWCARDS_BOOSTER, GameTaskType.USE_REPLACECARDS_BOOSTER,
                     GameTaskType.USE_MIXCARDS_BOOSTER, GameTaskType.USE_REMOVECARDS_BOOSTER })
        {
            using var l = Level();
            var task = new GameTask();
            Assert.True(task.LoadFromSerializedString(GameTask.GetTaskTypeStrByType(taskKind) + "_1_0_5_5_1000"));
            Globals.gActiveTask = task;
            l.Press(Button(l.Board, tool));
            if (tool == "remove_cards")
            {
                Assert.Equal(0, task.m_have);
                l.TapWorld(l.CardAt(0f, 300f).Owner.Position);
            }
            Assert.Equal(taskKind == kind ? 1 : 0, task.m_have);
        }
    }

    // The pick: the meteor turns towards its flight in 1/3 s and flies to the card in T s, T from its
    // distance; taps wait T + 0.1 s; the explosion shows at T - 0.7 s where the card lies, for 3 s; the
    // meteor fades from T, the cards light up again at T, and the effect goes at T + 2 s. At T the card
    // is knocked off: out of the list, drawn above the stock's cards, no longer tappable, shrinking to
    // nothing in 0.5 s, while the background throbs.
    [Fact]
    public void The_meteor_flies_to_the_picked_card_and_knocks_it_off_on_its_own_times()
    {
        using var l = Level();
        var b = l.Board;
        var jack = l.CardAt(0f, 300f);
        l.Press(b.m_boosterRemoveCardsButton);
        var fx = OverCards(l, GameBoard.RemoveFxName)!;
        var meteor = fx.FindChild("meteor")!.GetComponent<CanvasGroup>()!;
        var cardPos = jack.Owner.Position;
        var local = jack.Owner.LocalPosition;
        var t = GameBoard.RemoveFlightTime(Vector3.Distance(fx.Position, cardPos));
        Assert.InRange(t, 0.8f, 1f); // the explosion then comes between the meteor's turn and its end
        var v = b.m_boosterRemoveCardsButton!.Position - cardPos;
        var angle = MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(v.X, v.Y)), Vector2.Normalize(new Vector2(-1f, 1f)))) * 180f / MathF.PI;
        Assert.InRange(angle, 5f, 175f);
        var back = b.m_mapBackObj!;
        var sounds = Voices(l, "use_remove_card");
        var blasts = Voices(l, "use_remove_card_expl");
        b.m_ignoreInputTimeLeft = 0f;

        l.TapWorld(cardPos);
        // The pick came with the tap's last frame.
        var dt = l.Host.Options.FrameTime;
        var now = dt;
        void To(float time)
        {
            for (; now < time - 0.0001f; now += dt) l.Host.StepFrames(1);
        }
        Assert.InRange(b.m_ignoreInputTimeLeft, t + 0.1f - 2 * dt, t + 0.1f);
        Assert.Same(fx, OverCards(l, GameBoard.RemoveFxUsedName));
        Assert.Null(b.m_activeInfoString);
        Assert.Equal(sounds + 1, Voices(l, "use_remove_card"));
        var from = fx.Position;
        SceneObject? Boom() => b.m_cardsLayer!.FindChild("booster_remove_card_explosion");
        To(t - 0.7f - 0.05f);
        Assert.Null(Boom());
        To(0.2f);
        Assert.NotEqual(angle, fx.LocalAngle, 1);
        To(t - 0.7f + 0.05f);
        var boom = Boom()!;
        Assert.NotNull(boom);
        Assert.True(Vector3.Distance(local, boom.LocalPosition) < 0.01f);
        To(0.4f);
        Assert.Equal(angle, fx.LocalAngle, 1);

        var beside = l.CardAt(-300f, 300f);
        var besideAt = beside.Owner.Position;
        // Half-way the meteor flies on a curve bending to the right of its way.
        To(t / 2f);
        var way = cardPos - from;
        var off = fx.Position - from;
        Assert.True(way.X * off.Y - way.Y * off.X < -0.01f * way.LengthSquared(), "the meteor curves to its right");
        To(t - 0.03f);
        Assert.Equal(besideAt, beside.Owner.Position);
        Assert.Contains(jack, b.m_cards);
        Assert.True(jack.Owner.ActiveSelf);
        Assert.Equal(1f, meteor.Alpha, 3);
        Assert.Equal(GameBoard.DarkOverlayAlpha, Alpha(l), 3);
        Assert.Equal(blasts, Voices(l, "use_remove_card_expl"));
        Assert.Equal(Vector3.One, back.LocalScale);
        var stockAt = b.GetDeckSybling() + l.Deck.GetFlyedToDeckCardsCount();

        To(t + 0.04f);
        Assert.Equal(blasts + 1, Voices(l, "use_remove_card_expl"));
        Assert.DoesNotContain(jack, b.m_cards);
        Assert.True(back.LocalScale.X > 1f, "the background throbs");
        Assert.True(Vector3.Distance(fx.Position, cardPos) < 0.5f, "the meteor is at the card");
        Assert.All(CommonFunctions.AllSystemsOf(fx), ps => Assert.False(ps.IsPlaying));
        Assert.Equal(stockAt, jack.Owner.SiblingIndex);
        Assert.All(b.m_cards, c => Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(c.Owner.SiblingIndex), c.m_canvas!.SortingOrder));
        Assert.True(CommonFunctions.AllSystemsOf(fx).Sum(ps => ps.ParticleCount) > 0, "the meteor's particles live out their second");
        Assert.False(jack.m_boxCollider!.Enabled);
        Assert.InRange(jack.Owner.LocalScale.X, 0.01f, 0.99f);

        // The impact's shock wave reaches the card beside.
        var besidePos = beside.Owner.Position;
        var shaken = 0f;
        for (; now < t + 0.35f - 0.0001f; now += dt)
        {
            l.Host.StepFrames(1);
            shaken = MathF.Max(shaken, Vector3.Distance(besidePos, beside.Owner.Position));
        }
        Assert.True(shaken > 5f, "the card beside shakes");
        Assert.Equal(Vector3.One, back.LocalScale);
        Assert.Equal(0f, meteor.Alpha, 3);
        To(t + 0.7f);
        Assert.False(jack.Owner.ActiveSelf);
        Assert.Equal(0f, Alpha(l), 3);

        To(t + 1.95f);
        Assert.True(fx.IsAlive, "the effect stays 2 s after the hit");
        Assert.True(boom.IsAlive);
        To(t + 2.05f);
        Assert.False(fx.IsAlive);
        To(t - 0.7f + 2.95f);
        Assert.True(boom.IsAlive, "the explosion lasts 3 s");
        To(t - 0.7f + 3.05f);
        Assert.False(boom.IsAlive);
    }

    // A second press puts the meteor away: it stops, its core fades in 0.3 s, the cards light up again,
    // and it is gone after 2 s.
    [Fact]
    public void A_cancelled_meteor_stops_fades_and_goes_after_two_seconds()
    {
        using var l = Level();
        var b = l.Board;
        l.Press(b.m_boosterRemoveCardsButton);
        var fx = OverCards(l, GameBoard.RemoveFxName)!;
        var meteor = fx.FindChild("meteor")!.GetComponent<CanvasGroup>()!;
        Assert.Contains(CommonFunctions.AllSystemsOf(fx), ps => ps.IsPlaying);
        l.Host.StepSeconds(0.5f);
        Assert.Equal("2", b.m_boosterRemoveCardsText!.Content);
        b.DisableDeleteCardMode();
        Assert.Null(b.m_activeInfoString);
        Assert.Equal("3", b.m_boosterRemoveCardsText.Content);
        Assert.Same(fx, OverCards(l, GameBoard.RemoveFxUsedName));
        Assert.Null(OverCards(l, GameBoard.RemoveFxName));
        Assert.All(CommonFunctions.AllSystemsOf(fx), ps => Assert.False(ps.IsPlaying));
        // The particles already out live on for at most a second.
        int Particles() => CommonFunctions.AllSystemsOf(fx).Sum(ps => ps.ParticleCount);
        Assert.True(Particles() > 0);
        l.Host.StepSeconds(0.35f);
        Assert.Equal(0f, meteor.Alpha, 3);
        Assert.True(Particles() > 0);
        l.Host.StepSeconds(0.7f);
        Assert.Equal(0, Particles());
        l.Host.StepSeconds(0.85f);
        Assert.Equal(0f, Alpha(l), 3);
        Assert.True(fx.IsAlive);
        l.Host.StepSeconds(0.2f);
        Assert.False(fx.IsAlive);
    }

    // The show tool turns its cards one after another, 0.05 s apart, each with its turning animation.
    [Fact]
    public void Show_cards_turns_its_cards_a_twentieth_of_a_second_apart()
    {
        using var l = Level();
        var b = l.Board;
        var faceDown = b.m_cards.Where(c => !c.m_opened).ToList();
        b.MakeBoosterShowCardsAction();
        Assert.All(faceDown, c => Assert.False(c.m_opened));
        var opened = new Dictionary<Card, int>();
        for (var frame = 1; frame <= 120 && opened.Count < 5; frame++)
        {
            l.Host.StepFrames(1);
            foreach (var c in faceDown.Where(c => c.m_opened && !opened.ContainsKey(c))) opened[c] = frame;
        }
        var frames = opened.Values.OrderBy(f => f).ToList();
        Assert.Equal(5, frames.Count);
        var dt = l.Host.Options.FrameTime;
        for (var k = 1; k < frames.Count; k++)
            Assert.InRange((frames[k] - frames[0]) * dt, 0.05f * k - dt - 0.001f, 0.05f * k + dt + 0.001f);
    }

    // The show tool's reveals ring once together, and not at all with none, even with obstacles in view;
    // while the auto-tester plays, a reveal shows no star.
    [Theory]
    [InlineData("tools.xml", 0, false)]
    [InlineData("holder_and_swamp.xml", 0, false)]
    [InlineData("hidden_hammer.xml", 1, false)]
    [InlineData("hidden_hammer.xml", 1, true)]
    public void Show_cards_rings_once_for_its_reveals_and_marks_each_with_a_star(string fixture, int hidden, bool tester)
    {
        using var l = Level(fixture);
        var b = l.Board;
        var hammers = b.m_cardLockers.Where(x => x.m_hided).ToList();
        Assert.Equal(hidden, hammers.Count);
        var before = Voices(l, "holder_card_falling");
        Globals.gLevelTesterInfo.m_active = tester;
        try
        {
            b.MakeBoosterShowCardsAction();
        }
        finally
        {
            Globals.gLevelTesterInfo.m_active = false;
        }
        l.Host.StepFrames(1);
        Assert.All(hammers, h => Assert.False(h.m_hided));
        Assert.Equal(before + (hidden > 0 && !tester ? 1 : 0), Voices(l, "holder_card_falling"));
        var stars = b.m_cardsLayer!.Children.Where(c => c.Name == "star_for_show_cards_fx").ToList();
        Assert.Equal(tester ? 0 : hidden, stars.Count);
        foreach (var h in hammers.Where(_ => !tester))
        {
            var star = stars.Single(s => s.LocalPosition == h.Owner.LocalPosition);
            Assert.Equal(h.Owner.SiblingIndex - 1, star.SiblingIndex);
            if (star.GetComponent<Canvas>() is { } canvas)
                Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(star.SiblingIndex), canvas.SortingOrder);
        }
        // The cards are drawn in their new order with the star among them.
        Assert.All(b.m_cards, c => Assert.Equal(CommonFunctions.GetSortingOrderFromSybling(c.Owner.SiblingIndex), c.m_canvas!.SortingOrder));
        l.Host.StepSeconds(6.9f);
        Assert.All(stars, st => Assert.True(st.IsAlive));
        l.Host.StepSeconds(0.2f);
        Assert.All(stars, st => Assert.False(st.IsAlive));
    }

    // The shock wave: a card moves 10 units straight away from the point and back, starting after its
    // distance over 2000 units a second, and within 600 units it swells to 1.5 - 0.5 x (distance / 600)
    // and back; distances count in the card layer's scale.
    [Theory]
    [InlineData(150f, 1.375f)]
    [InlineData(450f, 1.125f)]
    [InlineData(900f, 1f)]
    [InlineData(0f, 1.5f)]
    public void A_shock_wave_moves_and_swells_each_card_by_its_distance(float layerDistance, float swell)
    {
        using var l = Level();
        var b = l.Board;
        const float s = 0.5f;
        b.m_cardsLayerScale = s;
        var jack = l.CardAt(0f, 300f).Owner;
        var start = jack.Position;
        var dir = Vector3.Normalize(new Vector3(3f, 4f, 0f));
        var m = layerDistance * s;
        b.ShakeCards(start - m * dir);
        var dt = l.Host.Options.FrameTime;
        var delay = m / (2000f * s);
        var firstMove = -1f;
        var far = 0f;
        var farPos = start;
        var (big, small) = (1f, 1f);
        for (var t = dt; t < delay + 0.5f; t += dt)
        {
            l.Host.StepFrames(1);
            var off = Vector3.Distance(jack.Position, start);
            if (off > 0.001f && firstMove < 0f) firstMove = t;
            if (off > far) (far, farPos) = (off, jack.Position);
            big = MathF.Max(big, jack.LocalScale.X);
            small = MathF.Min(small, jack.LocalScale.X);
        }
        if (m > 0f)
        {
            Assert.InRange(firstMove, delay - 0.001f, delay + 2 * dt);
            Assert.Equal(10f, far, 1);
            Assert.True(Vector3.Distance(start + 10f * dir, farPos) < 0.1f);
        }
        else Assert.Equal(0f, far, 3);
        Assert.Equal(swell, big, 2);
        Assert.Equal(1f, small, 3);
        l.Host.StepSeconds(0.1f);
        Assert.True(Vector3.Distance(start, jack.Position) < 0.001f);
        Assert.Equal(1f, jack.LocalScale.X, 3);
    }

    // Mix on one pile under the waste's 7: the open top card keeps its own fitting 8, and the two cards
    // under it, open but covered, are dealt the rest at random: over a few games the middle gets both.
    [Fact]
    public void Mix_cards_keeps_a_fitting_identity_on_the_top_card_and_deals_the_covered_ones_at_random()
    {
        var middles = new HashSet<string>();
        for (var seed = 1; seed <= 8; seed++)
        {
            using var f = new BoardFixture(seed);
            f.AddDeck("7_clubs");
            var bottom = f.AddCard("6_diamonds", 0f, 600f);
            var middle = f.AddCard("king_spades", 0f, 680f);
            var top = f.AddCard("8_hearts", 0f, 760f);
            f.Step();
            Assert.Equal(new[] { top, middle, bottom }, f.Board.BuildBoosterMixCardsList());
            f.Board.MakeBoosterMixCardsAction();
            f.StepSeconds(0.35f);
            Assert.Equal("8_hearts", top.NameAndSuit);
            Assert.Equal(new[] { "6_diamonds", "king_spades" }, new[] { middle.NameAndSuit, bottom.NameAndSuit }.OrderBy(x => x, StringComparer.Ordinal));
            middles.Add(middle.NameAndSuit);
        }
        Assert.Equal(2, middles.Count);
    }

    // The mix pool: every card that taking uncovered cards from the top down could clear. A card whose
    // obstacle neither a waste card nor a bomb clears stays out, with the card under it.
    [Theory]
    [InlineData(null, true)]
    [InlineData("stone_card", false)]
    [InlineData("swamp_card", true)]
    [InlineData("key_card", true)]
    public void The_mix_pool_stops_at_an_obstacle_that_nothing_clears(string? obstacle, bool withPile)
    {
        using var f = new BoardFixture();
        f.AddDeck("7_clubs");
        var under = f.AddCard("2_hearts", 0f, 600f);
        var top = f.AddCard("6_clubs", 0f, 700f);
        if (obstacle != null) f.AddLocker(obstacle, 0f, 0f, top);
        var lone = f.AddCard("5_spades", -600f, 700f);
        f.Step();
        Assert.Equal(withPile ? new[] { top, lone, under } : new[] { lone }, f.Board.BuildBoosterMixCardsList());
    }

    // Whether a press can be served: show needs a face-down card with no obstacle or a hidden obstacle not
    // on its way out, replace an uncovered face-up card, with or without an obstacle on it, and mix at
    // least two cards in its pool.
    [Theory]
    [InlineData("replace_cards", "6_clubs", true)]
    [InlineData("replace_cards", "6_clubs@key_card", true)]
    [InlineData("replace_cards", "6_clubs@closed", false)]
    [InlineData("show_cards", "6_clubs", false)]
    [InlineData("show_cards", "6_clubs@closed", true)]
    [InlineData("show_cards", "6_clubs hidden", true)]
    [InlineData("show_cards", "6_clubs hidden:going", false)]
    [InlineData("show_cards", "6_clubs hidden:deleted", false)]
    [InlineData("mix_cards", "6_clubs", false)]
    [InlineData("mix_cards", "6_clubs 9_hearts", true)]
    // An object that is no tool button serves nothing.
    [InlineData("other", "6_clubs 9_hearts", false)]
    [InlineData("other", "6_clubs@closed", false)]
    public void A_tool_serves_a_press_only_with_something_to_work_on(string tool, string layout, bool serves)
    {
        using var f = new BoardFixture();
        f.AddDeck("7_clubs");
        var b = f.Board;
        b.m_boosterShowCardsButton = new SceneObject("show");
        b.m_boosterReplaceCardsButton = new SceneObject("replace");
        b.m_boosterRemoveCardsButton = new SceneObject("remove");
        b.m_boosterMixCardsButton = new SceneObject("mix");
        var ids = layout.Split(' ').Where(x => !x.StartsWith("hidden", StringComparison.Ordinal)).ToArray();
        if (layout.Split(' ').FirstOrDefault(x => x.StartsWith("hidden", StringComparison.Ordinal)) is { } hidden)
        {
            var locker = f.AddLocker("crystal_hammer", 400f, 600f);
            locker.m_hided = true;
            locker.m_lockerDeleteEffectStarted = hidden == "hidden:going";
            locker.m_shouldBeDeleted = hidden == "hidden:deleted";
        }
        for (var i = 0; i < ids.Length; i++)
        {
            var parts = ids[i].Split('@');
            var card = f.AddCard(parts[0], 0f, 600f + 80f * i, open: parts.Length == 1 || parts[1] != "closed");
            if (parts.Length > 1 && parts[1] != "closed") f.AddLocker(parts[1], 0f, 0f, card);
        }
        f.Step();
        Assert.Equal(serves, b.CanToolServe(tool == "other" ? new SceneObject("other") : Button(b, tool)));
    }

    // Knocking off the last card wins the level at the impact, not at the pick.
    [Fact]
    public void The_meteor_taking_the_last_card_wins_the_level_at_its_impact()
    {
        using var l = Level("one_card.xml");
        var b = l.Board;
        var queen = b.m_cards.Single();
        l.Press(b.m_boosterRemoveCardsButton);
        var fx = OverCards(l, GameBoard.RemoveFxName)!;
        var t = GameBoard.RemoveFlightTime(Vector3.Distance(fx.Position, queen.Owner.Position));
        l.TapWorld(queen.Owner.Position);
        l.Host.StepSeconds(t - 0.1f);
        Assert.False(b.m_gameplayFinsihed);
        l.Host.StepSeconds(0.15f);
        Assert.True(b.m_gameplayFinsihed);
    }

    // At the impact, not before, the picked card's own obstacle leaves with it and the obstacles hear of a taken card:
    // an uncovered cards tree takes a hit. The explosion before it is sized by the cards layer.
    [Fact]
    public void The_meteor_takes_the_picked_cards_obstacle_with_it_and_hits_the_cards_tree_at_its_impact()
    {
        using var f = new BoardFixture();
        var picked = f.AddCard("5_clubs", -300f, 0f);
        var obstacle = f.AddLocker("up_down_card", -300f, 0f, picked);
        var tree = f.AddLocker(CardsTree.Name, 400f, 400f);
        tree.m_health = 3;
        f.AddDeck("2_hearts", "9_spades");
        f.Board.m_cardsLayerScale = 0.5f;
        var asserts = f.Rt.AssertionCount;
        f.Board.WasClickOnCardInDeleteCardsMode(picked);
        // The missing effect is told by a soft assertion.
        Assert.Equal(asserts + 1, f.Rt.AssertionCount);
        // Without the remove tool's effect on the board the meteor takes 1 s; its explosion comes at 0.3 s, its particles
        // sized by the cards layer.
        f.StepSeconds(0.35f);
        var boom = f.Layer.FindChild("booster_remove_card_explosion")!;
        var sparks = boom.SelfAndDescendants().Where(o => o.GetComponent<ParticleSystem>() != null).ToList();
        Assert.NotEmpty(sparks);
        Assert.All(sparks, o => Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), o.LocalScale));
        f.StepSeconds(0.55f);
        Assert.False(obstacle.m_wasMakedRemoveLockerWhenClickOnCard);
        Assert.Equal(3, tree.m_health);
        f.StepSeconds(0.15f);
        Assert.DoesNotContain(picked, f.Board.m_cards);
        Assert.True(obstacle.m_wasMakedRemoveLockerWhenClickOnCard);
        Assert.Equal(2, tree.m_health);
    }

    // Mix blurs the cards from its deal at 0.5 s until 2.5 s.
    [Fact]
    public void Mix_cards_blurs_the_cards_from_its_deal_until_two_and_a_half_seconds()
    {
        using var l = Level();
        var camera = SceneObject.FindByName("CardsCamera")!.GetComponent<Meadowglass.Engine.Rendering.Camera>()!;
        l.Board.StartMakeBooserAction(l.Board.m_boosterMixCardsButton!);
        l.Host.StepSeconds(0.45f);
        Assert.False(camera.MotionBlurEnabled);
        l.Host.StepSeconds(0.1f);
        Assert.True(camera.MotionBlurEnabled);
        Assert.Equal(0.6f, camera.MotionBlurAmount, 3);
        l.Host.StepSeconds(1.9f);
        Assert.True(camera.MotionBlurEnabled);
        l.Host.StepSeconds(0.1f);
        Assert.False(camera.MotionBlurEnabled);
    }

    // Every hidden obstacle is revealed with its star; an obstacle already in view gets none. The reveals
    // ring once together. A board without its cards layer reveals and rings without stars.
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    public void Show_cards_marks_each_hidden_obstacle_with_a_star_and_none_in_view(int hidden, int inView, bool cardsLayer)
    {
        using var f = new BoardFixture();
        Obstacles.KindTestParts.Sounds(f);
        for (var i = 0; i < hidden + inView; i++)
            f.AddLocker("crystal_hammer", -300f + 300f * i, 600f).m_hided = i < hidden;
        f.Step();
        if (!cardsLayer) f.Board.m_cardsLayer = null;
        var heard = new HashSet<long>(f.Rt.Runtime.Audio.Voices.Select(v => v.Id));
        f.Board.MakeBoosterShowCardsAction();
        f.Step();
        Assert.Equal(cardsLayer ? hidden : 0, f.Layer.Children.Count(c => c.Name == "star_for_show_cards_fx"));
        Assert.All(f.Board.m_cardLockers, x => Assert.False(x.m_hided));
        Assert.Equal(hidden > 0 ? 1 : 0, f.Rt.Runtime.Audio.Voices.Count(v => heard.Add(v.Id) && v.Clip.Name.EndsWith("holder_card_falling", StringComparison.Ordinal)));
    }

    private static SceneObject RemoveButtonAt(BoardFixture f, Vector3 world)
    {
        var button = new SceneObject("remove");
        button.Position = world;
        f.Board.m_boosterRemoveCardsButton = button;
        return button;
    }

    // A cancel ends the mode and gives the use back also when the remove tool's effect is gone or has lost
    // its meteor, and tells that by a soft assertion; with the whole effect it tells nothing.
    [Theory]
    [InlineData("whole", 0)]
    [InlineData("without meteor", 1)]
    [InlineData("gone", 1)]
    public void A_cancel_gives_the_use_back_and_tells_of_a_missing_effect(string effect, int asserts)
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 600f);
        f.AddDeck("2_hearts", "9_spades");
        var b = f.Board;
        b.StartMakeBooserAction(RemoveButtonAt(f, new Vector3(300f, -800f, 0f)));
        var fx = b.m_overCardsAndHudLayer!.FindChild(GameBoard.RemoveFxName)!;
        Assert.NotNull(fx.FindChild("meteor"));
        if (effect == "without meteor") SceneObject.Destroy(fx.FindChild("meteor"));
        if (effect == "gone") SceneObject.Destroy(fx);
        f.Step();
        var uses = f.Rt.User.GetAbilitiesCount("remove_cards", false);
        var before = f.Rt.AssertionCount;
        b.DisableDeleteCardMode();
        Assert.False(b.m_inDeleteCardMode);
        Assert.Equal(uses + 1, f.Rt.User.GetAbilitiesCount("remove_cards", false));
        Assert.Equal(before + asserts, f.Rt.AssertionCount);
        f.StepSeconds(2.1f);
        Assert.False(fx.IsAlive);
    }

    // A press of an object that is no tool button starts no tool and leaves no effect: a soft assertion tells of it.
    [Fact]
    public void An_object_that_is_no_tool_button_starts_nothing_but_a_soft_assertion()
    {
        using var f = new BoardFixture();
        f.AddCard("5_clubs", 0f, 600f);
        f.AddDeck("2_hearts", "9_spades");
        var b = f.Board;
        RemoveButtonAt(f, new Vector3(300f, -800f, 0f));
        var before = f.Rt.AssertionCount;
        b.StartMakeBooserAction(new SceneObject("booster_other"));
        Assert.Equal(before + 1, f.Rt.AssertionCount);
        Assert.False(b.m_inDeleteCardMode);
        Assert.Equal(0f, b.m_ignoreInputTimeLeft);
        Assert.Equal(0, b.m_overCardsAndHudLayer!.ChildCount);
    }

    // A card right at the remove button leaves the meteor no way to turn to: it keeps its rotation.
    [Fact]
    public void The_meteor_for_a_card_right_at_its_button_does_not_turn()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 600f);
        f.AddDeck("2_hearts", "9_spades");
        f.Step();
        var b = f.Board;
        b.StartMakeBooserAction(RemoveButtonAt(f, card.Owner.Position));
        var fx = b.m_overCardsAndHudLayer!.FindChild(GameBoard.RemoveFxName)!;
        b.WasClickOnCardInDeleteCardsMode(card);
        f.StepSeconds(0.4f);
        Assert.Equal(0f, fx.LocalAngle);
    }

    // Without the layer over the cards the tools go on without their effects, and nothing fails when the
    // effects' time is up.
    [Fact]
    public void Without_the_layer_over_the_cards_the_tools_go_on_without_their_effects()
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 600f, open: false);
        f.AddDeck("2_hearts", "9_spades");
        var b = f.Board;
        b.m_overCardsAndHudLayer = null;
        b.m_boosterShowCardsButton = new SceneObject("show");
        b.m_boosterReplaceCardsButton = new SceneObject("replace");
        b.StartMakeBooserAction(b.m_boosterShowCardsButton);
        b.StartMakeBooserAction(b.m_boosterReplaceCardsButton);
        f.StepSeconds(4f);
        Assert.True(card.m_opened);
        Assert.False(f.Rt.LogContains("callback failed"));
    }

    // The keys end a chest level's stage: there the meteor that takes the last card ends nothing, where
    // on another level it wins.
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void The_meteor_taking_the_last_card_ends_a_chest_stage_only_by_its_keys(int chestStage, bool ends)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_clubs", 0f, 600f);
        f.AddDeck("2_hearts", "9_spades");
        f.Board.m_levelChestId = chestStage;
        f.Board.WasClickOnCardInDeleteCardsMode(card);
        f.StepSeconds(1.05f);
        Assert.Empty(f.Board.m_cards);
        Assert.Equal(ends, f.Board.m_gameplayFinsihed);
    }

    // A card knocked off while another flies to the waste is drawn above the stock and that flying card.
    [Fact]
    public void A_card_knocked_off_during_a_flight_to_the_waste_is_drawn_above_the_flying_card()
    {
        using var f = new BoardFixture();
        var three = f.AddCard("3_hearts", -300f, 300f);
        var nine = f.AddCard("9_spades", 300f, 300f);
        f.AddDeck("2_clubs", "5_spades", "6_spades");
        var b = f.Board;
        b.WasClickOnCardInDeleteCardsMode(nine);
        f.StepSeconds(0.8f);
        b.m_ignoreInputTimeLeft = 0f;
        f.Tap(three);
        var (flying, stockAt) = (0, 0);
        for (var frame = 0; frame < 60 && b.m_cards.Contains(nine); frame++)
        {
            (flying, stockAt) = (f.Deck.GetFlyedToDeckCardsCount(), b.GetDeckSybling());
            f.Step();
        }
        Assert.DoesNotContain(nine, b.m_cards);
        Assert.Equal(1, flying);
        Assert.Equal(stockAt + 1, nine.Owner.SiblingIndex);
    }

    // The mirrors follow the waste top that the replace tool gives.
    [Fact]
    public void Replace_cards_turns_the_mirrors_to_the_new_waste_top()
    {
        using var l = Level("undo_mirror.xml");
        var mirrored = l.Board.m_cardLockers.Single(x => x.m_name == "mirror").m_attachedCard!;
        Assert.Equal(l.Deck.m_upperCardNameAnSuit, mirrored.NameAndSuit);
        l.Press(l.Board.m_boosterReplaceCardsButton);
        l.Host.StepSeconds(2f);
        Assert.NotEqual("7_clubs", l.Deck.m_upperCardNameAnSuit);
        Assert.Equal(l.Deck.m_upperCardNameAnSuit, mirrored.NameAndSuit);
    }
}
