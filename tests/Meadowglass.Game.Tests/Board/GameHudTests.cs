using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Board;

/// <summary>The level's HUD as the start action builds it: the two bars, the options and tool buttons with their badges, the stock's frame and the star panel.</summary>
public sealed class GameHudTests
{
    private static Vector2 Xy(SceneObject o) => new(o.LocalPosition.X, o.LocalPosition.Y);

    private static string? SpriteOf(SceneObject? o) => o?.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>The picture at its own size.</summary>
    private static void AssertNative(SceneObject o) => Assert.Equal(o.GetComponent<Image>()!.Sprite!.Size, o.Size);

    /// <summary>A HUD button at its picture's size whose press and hover keep its colour.</summary>
    private static void AssertNativeAndUntinted(SceneObject o)
    {
        AssertNative(o);
        var button = o.GetComponent<Button>()!;
        Assert.Equal((Color.White, Color.White, Color.White), (button.HighlightedColor, button.PressedColor, button.DisabledColor));
    }

    public static TheoryData<int, int, float, float[]> Screens => new()
    {
        // Screen, HUD scale, then the expected places: bottom bar y, options x and y, top bar y, star panel x and y,
        // the tool buttons' y, their x in slot order (replace, remove, mix, show), and the bars' width.
        { 1080, 1920, 1f, new[] { -850f, -429f, -637f, 912f, -220f, 880f, -860f, -330f, -110f, 110f, 330f, 1080f } },
        { 1080, 1440, 0.75f, new[] { -637.5f, -456.75f, -477.75f, 684f, -300f, 660f, -645f, -349f, -117f, 115f, 347f, 1440f } },
        // The bars' width 1382.4 is rounded up.
        { 1080, 1500, 0.78125f, new[] { -664.0625f, -453.28125f, -497.65625f, 712.5f, -290f, 687.5f, -671.875f, -346f, -115f, 116f, 347f, 1383f } },
        // Narrower than the design: the HUD shrinks with the width; the slot margin, the slot step and an
        // eighth of the row are whole units.
        { 900, 1920, 900f / 1080f, new[] { -868.3333f, -357.5f, -690.8333f, 920f, -183.3333f, 893.3333f, -876.6667f, -275f, -92f, 91f, 274f, 1080f } },
        // An odd width: the screen's half is a whole unit too, and the margin 92.7 is cut to 92.
        { 1001, 1920, 1001f / 1080f, new[] { -858.0463f, -397.1194f, -660.6268f, 915.5111f, -203.4074f, 885.8519f, -867.3148f, -306f, -102f, 102f, 306f, 1080f } },
    };

    [Theory, MemberData(nameof(Screens))]
    public void The_bars_buttons_and_star_panel_stand_where_the_screen_and_the_hud_scale_put_them(int w, int h, float hs, float[] at)
    {
        using var host = new AppHost(screenWidth: w, screenHeight: h);
        var b = host.EnterLevel(5, 3);
        Assert.Equal(hs, Globals.gNeedHudScale, 5);
        var scaled = new Vector3(hs, hs, 1f);

        var bottom = b.m_hudLayer!.FindChild("hud_bottom_panel")!;
        Assert.Same(b.m_hudBottomBack, bottom);
        var top = b.m_hudTopBack!;
        Assert.Equal("hud_top", top.Name);
        Assert.Same(b.m_hudUpLayer, top.Parent);
        foreach (var (bar, y, part, atlasPart) in new[] { (bottom, at[0], "hud_bottom", "_part"), (top, at[3], "hud_top", "") })
        {
            Assert.Equal(new Vector2(0f, y), Xy(bar), new Vec2Near(0.01f));
            Assert.Equal(scaled, bar.LocalScale);
            // As wide as the screen once scaled by the HUD.
            Assert.Equal(at[11], bar.Size.X);
            Assert.Equal(new[] { part + "_left" + atlasPart, part + "_middle" + atlasPart, part + "_right" + atlasPart },
                new[] { "left", "middle", "right" }.Select(n => SpriteOf(bar.FindChild(n))));
        }
        // The bottom bar sits on the screen's bottom edge, the top bar 78 units (scaled) above the top edge.
        Assert.Equal(-(Globals.gGameHeight / 2), bottom.LocalPosition.Y - hs * bottom.Size.Y / 2f, 2);
        Assert.Equal(Globals.gGameHeight / 2 + 78f * hs, top.LocalPosition.Y + hs * top.Size.Y / 2f, 2);
        var bottomElement = bottom.FindChild("hud_bottom_element")!;
        Assert.Equal("hud_bottom_element", SpriteOf(bottomElement));
        Assert.Equal(new Vector2(0f, bottom.Size.Y / 2f - 20f), Xy(bottomElement));
        var topElement = top.FindChild("hud_top_element")!;
        Assert.Equal("hud_top_element", SpriteOf(topElement));
        Assert.Equal(new Vector2(0f, (int)(-top.Size.Y / 2f + 10f)), Xy(topElement));
        Assert.All(new[] { bottomElement, topElement }, e => Assert.Equal(Vector3.One, e.LocalScale));

        var options = b.m_optionsButton!;
        Assert.Same(b.m_hudLayer, options.Parent);
        AssertNativeAndUntinted(options);
        Assert.Equal("options", SpriteOf(options));
        Assert.Equal(new Vector2(at[1], at[2]), Xy(options), new Vec2Near(0.01f));
        Assert.Equal(scaled, options.LocalScale);
        Assert.Equal(" ", options.FindChild("text_label")!.GetComponent<Text>()!.Content);

        var stars = b.m_starsPanel!.Owner;
        Assert.Same(b.m_hudUpLayer, stars.Parent);
        Assert.Equal(new Vector2(at[4], at[5]), Xy(stars), new Vec2Near(0.01f));
        Assert.Equal(scaled, stars.LocalScale);

        var tools = new[] { ("replace_cards", b.m_boosterReplaceCardsButton!), ("remove_cards", b.m_boosterRemoveCardsButton!),
            ("mix_cards", b.m_boosterMixCardsButton!), ("show_cards", b.m_boosterShowCardsButton!) };
        for (var k = 0; k < tools.Length; k++)
        {
            var (tool, button) = tools[k];
            Assert.Equal("booster_" + tool, button.Name);
            Assert.Same(b.m_hudLayer, button.Parent);
            Assert.Equal("booster_" + tool, SpriteOf(button));
            AssertNativeAndUntinted(button);
            Assert.Equal(new Vector2(at[7 + k], at[6]), Xy(button), new Vec2Near(0.01f));
            Assert.Equal(scaled, button.LocalScale);
            Assert.Equal(" ", button.FindChild("text_label")!.GetComponent<Text>()!.Content);
        }

        // The stock's frame is drawn behind the whole bottom HUD, 80 (scaled with the cards) left of the stock.
        var frame = b.m_deckBack!;
        Assert.Same(b.m_hudLayer.Children[0], frame);
        Assert.Equal(("deck_back", "deck_frame"), (frame.Name, SpriteOf(frame)));
        AssertNative(frame);
        AssertNative(bottomElement);
        AssertNative(topElement);
        // On these screens the layout fits between the bars at the HUD's own scale: by the height on the
        // shorter one, by the width on the narrower ones.
        Assert.Equal(hs, b.m_cardsLayerScale, 5);
        Assert.Equal(new Vector3(b.m_cardsLayerScale, b.m_cardsLayerScale, b.m_cardsLayerScale), frame.LocalScale);
        var deck = b.CalcGameDeckPosition();
        Assert.Equal(new Vector2(deck.X - 80f * b.m_cardsLayerScale, deck.Y), new Vector2(frame.Position.X, frame.Position.Y), new Vec2Near(0.01f));
    }

    // Each tool button carries, in drawing order, the counter badge, the plus badge, the counter and the lock on top.
    [Fact]
    public void A_tool_button_carries_its_badges_counter_and_lock_in_drawing_order()
    {
        using var host = new AppHost();
        var b = host.EnterLevel(5, 3);
        foreach (var button in new[] { b.m_boosterShowCardsButton!, b.m_boosterReplaceCardsButton!, b.m_boosterRemoveCardsButton!, b.m_boosterMixCardsButton! })
        {
            var kids = button.Children.Where(c => c.Name != "text_label").ToList();
            Assert.Equal(new[] { "count_back", "booster_add", "count_text", "lock" }, kids.Select(c => c.Name));
            Assert.Equal(new[] { "hud_bottom_counter", "booster_add", null, "booster_lock" }, kids.Select(SpriteOf));
            Assert.Equal(new[] { new Vector2(54f, -48f), new Vector2(54f, -48f), new Vector2(53f, -53f), new Vector2(50f, -48f) }, kids.Select(Xy));
            Assert.All(kids, c => Assert.Equal(Vector3.One, c.LocalScale));
            Assert.All(kids.Where(c => c.GetComponent<Image>() != null), AssertNative);
            Assert.All(kids.Where(c => c.GetComponent<Image>() != null), c => Assert.False(c.GetComponent<Image>()!.RaycastTarget));
            var text = kids[2].GetComponent<Text>()!;
            Assert.Equal(new Vector2(60f, 100f), kids[2].Size);
            Assert.Equal((55, true, 55), (text.FontSize, text.BestFit, text.MaxSize));
            Assert.Same(Globals.gDigitsFont, text.Font);
            Assert.Equal(new Color(123f / 255f, 71f / 255f, 31f / 255f, 1f), text.Color);
            Assert.Equal(TextAlign.MiddleCenter, text.Alignment);
        }
        Assert.Same(b.m_boosterShowCardsText, b.m_boosterShowCardsButton!.FindChild("count_text")!.GetComponent<Text>());
        Assert.Same(b.m_boosterReplaceCardsText, b.m_boosterReplaceCardsButton!.FindChild("count_text")!.GetComponent<Text>());
        Assert.Same(b.m_boosterRemoveCardsText, b.m_boosterRemoveCardsButton!.FindChild("count_text")!.GetComponent<Text>());
        Assert.Same(b.m_boosterMixCardsText, b.m_boosterMixCardsButton!.FindChild("count_text")!.GetComponent<Text>());
    }

    private static readonly string[] Tools = { "show_cards", "replace_cards", "remove_cards", "mix_cards" };

    private static SceneObject ToolButton(GameBoard b, string tool) => tool switch
    {
        "show_cards" => b.m_boosterShowCardsButton!,
        "replace_cards" => b.m_boosterReplaceCardsButton!,
        "remove_cards" => b.m_boosterRemoveCardsButton!,
        _ => b.m_boosterMixCardsButton!,
    };

    /// <summary>The tools level with every tool open and these uses in stock, in the order show, replace, remove, mix.</summary>
    private static PlayedLevel ToolsLevel(params int[] uses) => new("tools.xml", profile: u =>
    {
        for (var i = 0; i < Tools.Length; i++)
        {
            u.SetFlag(Tools[i], (i < uses.Length ? uses[i] : 3).ToString(Globals.gTryParseCulture));
            u.SetFlag($"was_{Tools[i]}_tutor", "yes");
        }
    });

    // A counter shows the uses from one up; with none (or fewer) it is empty and the plus badge
    // shows instead of the counter's badge. A change of stock shows at the next refresh.
    [Fact]
    public void A_tool_counter_shows_its_uses_from_one_and_the_plus_badge_when_none_are_left()
    {
        using var l = ToolsLevel(0, 1, 12, -1);
        var b = l.Board;
        void AssertShown(string tool, string text, bool plus)
        {
            var button = ToolButton(b, tool);
            Assert.Equal(text, button.FindChild("count_text")!.GetComponent<Text>()!.Content);
            Assert.Equal((plus, !plus), (button.FindChild("booster_add")!.ActiveSelf, button.FindChild("count_back")!.ActiveSelf));
        }
        AssertShown("show_cards", "", true);
        AssertShown("replace_cards", "1", false);
        AssertShown("remove_cards", "12", false);
        AssertShown("mix_cards", "", true);

        var stock = new[] { 1, 0, 5, 2 };
        for (var i = 0; i < Tools.Length; i++) l.User.SetFlag(Tools[i], stock[i].ToString(Globals.gTryParseCulture));
        b.UpdateAbilitiesCountText();
        AssertShown("show_cards", "1", false);
        AssertShown("replace_cards", "", true);
        AssertShown("remove_cards", "5", false);
        AssertShown("mix_cards", "2", false);
    }

    // A press is played at once and handled 0.15 s later; it holds the board's input for 0.2 s, and a
    // second press while one is pending is not taken. The options press flips the toggle and opens the
    // options dialog, whichever way the toggle stood.
    [Fact]
    public void A_press_is_handled_0_15_s_later_holds_input_for_0_2_s_and_a_second_press_meanwhile_is_not_taken()
    {
        using var l = ToolsLevel();
        var b = l.Board;
        var app = Globals.gGameApp!;
        var options = b.m_optionsButton!;
        // The tap's release is the press, one frame before the tap returns.
        l.Host.Tap(options);
        var dt = l.Host.FrameTime;
        Assert.Same(options, b.m_delayedButtonPressObject);
        Assert.Equal(0.2f - dt, b.m_ignoreInputTimeLeft, 3);
        Assert.Equal(Globals.gHandleDelayedButtonPressTime - dt, b.m_timeToHandleDelayedButtonPress, 3);
        Assert.True(options.LocalScale.X < 1f, "the press is played at once");
        l.Host.Tap(b.m_boosterShowCardsButton!);
        Assert.Same(options, b.m_delayedButtonPressObject);
        l.Host.StepFrames(4);
        Assert.Null(app.GetDialogByType(DialogTypes.OPTIONS_DIALOG));
        Assert.False(b.m_optionsButtonsShown);
        l.Host.StepFrames(3);
        // Opened from the level, it offers the way back to the map.
        Assert.True(Assert.IsType<OptionsDialog>(app.GetDialogByType(DialogTypes.OPTIONS_DIALOG)).m_toMapButton!.ActiveSelf);
        Assert.True(b.m_optionsButtonsShown);
        Assert.Null(b.m_delayedButtonPressObject);
        // The show tool's press was never taken: its use is still in stock.
        Assert.Equal(3, l.User.GetAbilitiesCount("show_cards", true));

        app.GetDialogByType(DialogTypes.OPTIONS_DIALOG)!.Close(1f, 0f);
        l.Host.StepSeconds(1.5f);
        Assert.Null(app.GetDialogByType(DialogTypes.OPTIONS_DIALOG));
        b.m_delayedButtonPressObject = options;
        b.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        l.Host.StepSeconds(0.2f);
        Assert.False(b.m_optionsButtonsShown);
        Assert.NotNull(app.GetDialogByType(DialogTypes.OPTIONS_DIALOG));

        // A frame that takes the wait down to nought exactly hands the press over.
        b.m_delayedButtonPressObject = options;
        b.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        l.Host.Runtime.Step(Globals.gHandleDelayedButtonPressTime);
        Assert.True(b.m_optionsButtonsShown);
        Assert.Null(b.m_delayedButtonPressObject);
    }

    // The board takes a press only once the deal is over and while play goes on, with its input not held;
    // while the remove tool waits for its pick only that tool's own button is taken.
    [Theory]
    [InlineData("", "show_cards", true)]
    [InlineData("held", "show_cards", false)]
    [InlineData("held out", "show_cards", true)]
    [InlineData("finished", "show_cards", false)]
    [InlineData("dealing", "show_cards", false)]
    [InlineData("picking", "show_cards", false)]
    [InlineData("picking", "remove_cards", true)]
    // Another press still pending, its input hold cleared meanwhile as a rebuild of the board clears it.
    [InlineData("pending", "show_cards", false)]
    public void A_press_is_taken_only_in_play_with_input_free_and_while_picking_only_on_the_remove_button(string state, string tool, bool taken)
    {
        using var l = ToolsLevel();
        var b = l.Board;
        switch (state)
        {
            case "held": b.m_ignoreInputTimeLeft = 1f; break;
            case "held out": b.m_ignoreInputTimeLeft = 0f; break;
            case "finished": b.m_gameplayFinsihed = true; break;
            case "dealing": b.m_cardsUnfoldfinished = false; break;
            case "picking": b.m_inDeleteCardMode = true; break;
            case "pending":
                b.m_delayedButtonPressObject = b.m_optionsButton;
                b.m_timeToHandleDelayedButtonPress = 1f;
                break;
        }
        var before = b.m_delayedButtonPressObject;
        var button = ToolButton(b, tool);
        l.Host.Tap(button);
        Assert.Equal(taken ? button : before, b.m_delayedButtonPressObject);
        Assert.Equal(taken, MathF.Abs(b.m_timeToHandleDelayedButtonPress - (Globals.gHandleDelayedButtonPressTime - l.Host.FrameTime)) < 1e-3f);
    }

    /// <summary>A press as the press entry records it, then its dispatch 0.15 s later.</summary>
    private static void Dispatch(PlayedLevel l, SceneObject? button)
    {
        l.Board.m_delayedButtonPressObject = button;
        l.Board.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
        l.Host.StepSeconds(0.2f);
    }

    private static string Counter(GameBoard b, string tool) => ToolButton(b, tool).FindChild("count_text")!.GetComponent<Text>()!.Content;

    // With no use left a tool opens the shop's offer for itself and spends nothing; with uses, one is
    // spent and the counter shows the rest at once.
    [Theory]
    [InlineData("show_cards")]
    [InlineData("replace_cards")]
    [InlineData("remove_cards")]
    [InlineData("mix_cards")]
    public void An_empty_tool_offers_itself_for_sale_and_a_used_one_counts_down(string tool)
    {
        using var l = ToolsLevel(0, 0, 0, 0);
        var b = l.Board;
        var app = Globals.gGameApp!;
        Dispatch(l, ToolButton(b, tool));
        var offer = app.GetDialogByType(DialogTypes.BUY_ITEM_DIALOG) as BuyItemDialog;
        Assert.NotNull(offer);
        Assert.Equal(tool, offer!.m_itemName);
        Assert.Null(app.GetDialogByType(DialogTypes.INFO_DIALOG));
        Assert.Equal(0, l.User.GetAbilitiesCount(tool, true));
        Assert.False(b.m_inDeleteCardMode);
        Assert.Equal("", Counter(b, tool));
        offer.Close(1f, 0f);
        l.Host.StepSeconds(1.5f);

        // Bought meanwhile: the next press spends one of them.
        l.User.SetFlag(tool, "3");
        Dispatch(l, ToolButton(b, tool));
        Assert.Equal(2, l.User.GetAbilitiesCount(tool, true));
        Assert.Equal("2", Counter(b, tool));
        Assert.Equal(tool == "remove_cards", b.m_inDeleteCardMode);
    }

    // Putting the remove tool away gives its use back and shows it on the counter.
    [Fact]
    public void Putting_the_remove_tool_away_shows_the_use_given_back()
    {
        using var l = ToolsLevel();
        var b = l.Board;
        Dispatch(l, b.m_boosterRemoveCardsButton);
        Assert.Equal("2", Counter(b, "remove_cards"));
        Dispatch(l, b.m_boosterRemoveCardsButton);
        Assert.False(b.m_inDeleteCardMode);
        Assert.Equal("3", Counter(b, "remove_cards"));
    }

    // While a remover waits for the player's target, a HUD press is dropped when it comes due; a button
    // gone before then is a soft assertion.
    [Theory]
    [InlineData("show_cards")]
    [InlineData("remove_cards")]
    [InlineData("options")]
    public void A_press_is_dropped_while_a_remover_waits_and_a_vanished_button_is_told_of(string button)
    {
        using var l = ToolsLevel();
        var b = l.Board;
        var app = Globals.gGameApp!;
        b.m_activeBroomLeafRemover = new SceneObject("broom").AddComponent<CardsLocker>();
        Dispatch(l, button == "options" ? b.m_optionsButton : ToolButton(b, button));
        Assert.Null(b.m_delayedButtonPressObject);
        Assert.Empty(app.m_dialogs);
        Assert.False(b.m_optionsButtonsShown);
        Assert.False(b.m_inDeleteCardMode);
        Assert.All(Tools, t => Assert.Equal(3, l.User.GetAbilitiesCount(t, true)));
        Assert.False(l.Host.Runtime.LogSink.Contains("The pressed button is gone"));

        b.m_activeBroomLeafRemover = null;
        var gone = new SceneObject("gone");
        SceneObject.Destroy(gone);
        l.Host.StepFrames(1);
        Dispatch(l, gone);
        Assert.True(l.Host.Runtime.LogSink.Contains("The pressed button is gone"));
        Assert.Null(b.m_delayedButtonPressObject);

        // The pressed button itself gone by then: nothing of its press happens.
        var pressed = button == "options" ? b.m_optionsButton! : ToolButton(b, button);
        SceneObject.Destroy(pressed);
        l.Host.StepFrames(1);
        Dispatch(l, pressed);
        Assert.Empty(app.m_dialogs);
        Assert.False(b.m_optionsButtonsShown);
        Assert.False(b.m_inDeleteCardMode);
        Assert.All(Tools, t => Assert.Equal(3, l.User.GetAbilitiesCount(t, true)));
    }

    // The info line fades in over half a second a little above the stock, in front of the cards; a
    // second one while one shows is a soft assertion and both stay. Hidden, it fades out over half a
    // second before it leaves the layer; one that cannot fade leaves at once.
    [Fact]
    public void The_info_line_fades_in_and_out_over_half_a_second_and_a_second_line_is_told_of()
    {
        using var l = ToolsLevel();
        var b = l.Board;
        var layer = b.m_overCardsAndHudLayer!;
        b.CreateInfoString(GameBoard.LeafRowsInfoTextId);
        var line = b.m_activeInfoString!;
        Assert.Same(layer, line.Parent);
        Assert.Equal(new Vector3(0f, 410f - Globals.gGameHeight / 2f, -10f), line.LocalPosition);
        Assert.Equal(GameBoard.LeafRowsInfoTextId, b.m_shownInfoStringId);
        var group = line.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        l.Host.StepSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        l.Host.StepSeconds(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.False(l.Host.Runtime.LogSink.Contains("An info line is shown already"));

        b.CreateInfoString(GameBoard.LizardsInfoTextId);
        Assert.True(l.Host.Runtime.LogSink.Contains("An info line is shown already"));
        var second = b.m_activeInfoString!;
        Assert.NotSame(line, second);
        Assert.Same(layer, line.Parent);
        Assert.Equal(GameBoard.LizardsInfoTextId, b.m_shownInfoStringId);
        l.Host.StepSeconds(0.6f);

        b.HideInfoString();
        Assert.Null(b.m_activeInfoString);
        Assert.Equal(0, b.m_shownInfoStringId);
        var fading = second.GetComponent<CanvasGroup>()!;
        l.Host.StepSeconds(0.25f);
        Assert.InRange(fading.Alpha, 0.2f, 0.8f);
        l.Host.StepSeconds(0.2f);
        Assert.Same(layer, second.Parent);
        l.Host.StepSeconds(0.1f);
        Assert.Equal(0f, fading.Alpha);
        Assert.Null(second.Parent);
        Assert.Same(layer, line.Parent);

        b.CreateInfoString(GameBoard.LeafRowsInfoTextId);
        var bare = b.m_activeInfoString!;
        // Without the layer over the cards no line is made.
        b.m_activeInfoString = null;
        b.m_overCardsAndHudLayer = null;
        try
        {
            b.CreateInfoString(GameBoard.LeafRowsInfoTextId);
            Assert.Null(b.m_activeInfoString);
        }
        finally { b.m_overCardsAndHudLayer = layer; }
        b.m_activeInfoString = bare;
        SceneObject.Destroy(bare.GetComponent<CanvasGroup>());
        l.Host.StepFrames(1);
        b.HideInfoString();
        Assert.Null(bare.Parent);
    }

    // The dark overlay shows at once and reaches its darkness in 0.35 s, the goal panel drawn above it;
    // it hides only when a fade to nothing ends, and a fade back in before then keeps it.
    [Fact]
    public void The_dark_overlay_fades_in_0_35_s_lifts_the_goal_panel_and_hides_only_after_a_whole_fade_out()
    {
        using var l = ToolsLevel();
        var b = l.Board;
        var overlay = b.m_beforeCardsLayerDarkImageObj!;
        var image = overlay.GetComponent<Image>()!;
        var goal = b.m_additionalTaskVisualization = new SceneObject("goal_panel", b.m_overCardsAndHudLayer!);
        // Under a notch the top HUD stands lower; the goal panel keeps its place on screen through both moves.
        goal.LocalPosition = new Vector3(100f, 700f, 0f);
        b.m_hudUpLayer!.LocalPosition = new Vector3(0f, -30f, 0f);
        var place = goal.Position;
        Assert.False(overlay.ActiveSelf);

        b.SetBeforeCardsLayerDarkImageAlpha(0.6f);
        Assert.True(overlay.ActiveSelf);
        Assert.Same(b.m_hudUpLayer, goal.Parent);
        Assert.Equal(place, goal.Position);
        l.Host.StepSeconds(0.17f);
        Assert.InRange(image.Color.A, 0.1f, 0.5f);
        l.Host.StepSeconds(0.2f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.6f), image.Color);

        b.SetBeforeCardsLayerDarkImageAlpha(0f);
        Assert.Same(b.m_hudUpLayer, goal.Parent);
        l.Host.StepSeconds(0.2f);
        Assert.True(overlay.ActiveSelf);
        Assert.InRange(image.Color.A, 0.05f, 0.5f);
        // Back in before the fade-out ends: that fade's end never comes.
        b.SetBeforeCardsLayerDarkImageAlpha(0.6f);
        l.Host.StepSeconds(0.4f);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0.6f, image.Color.A, 3);
        Assert.Same(b.m_hudUpLayer, goal.Parent);

        b.SetBeforeCardsLayerDarkImageAlpha(0f);
        l.Host.StepSeconds(0.3f);
        Assert.True(overlay.ActiveSelf);
        l.Host.StepSeconds(0.1f);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
        Assert.Same(b.m_overCardsAndHudLayer, goal.Parent);
        Assert.Equal(place, goal.Position);
        // Asked for no darkness while hidden, it stays hidden.
        b.SetBeforeCardsLayerDarkImageAlpha(0f);
        Assert.False(overlay.ActiveSelf);
        Assert.Same(b.m_overCardsAndHudLayer, goal.Parent);
    }

    // The top HUD drops by the notch's shift, keeping its x and depth.
    [Fact]
    public void The_top_hud_drops_by_the_notch_shift()
    {
        using var l = ToolsLevel();
        var up = l.Board.m_hudUpLayer!;
        up.LocalPosition = new Vector3(7f, 0f, 3f);
        Globals.gSafeAreaHudShift = 30;
        try
        {
            l.Board.ApplaySafeAreaHudShift();
            Assert.Equal(new Vector3(7f, -30f, 3f), up.LocalPosition);
        }
        finally { Globals.gSafeAreaHudShift = 0; }
    }

    // The difficulty line is made once, a white centred line of the plain font over the board; a
    // board without its top layer shows none.
    [Fact]
    public void The_difficulty_line_is_a_white_centred_plain_line_made_once()
    {
        using var l = ToolsLevel();
        var b = l.Board;
        b.UpdateDifficultyInfo();
        b.UpdateDifficultyInfo();
        var obj = Assert.Single(b.m_overCardsAndHudLayer!.Children, c => c.Name == GameBoard.DifficultyInfoName);
        Assert.Equal((Vector3.One, new Vector2(300f, 50f)), (obj.LocalScale, obj.Size));
        var text = obj.GetComponent<Text>()!;
        Assert.Equal((50, true, 50), (text.FontSize, text.BestFit, text.MaxSize));
        Assert.NotNull(Globals.gSimpleFont);
        Assert.Same(Globals.gSimpleFont, text.Font);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(TextAlign.MiddleCenter, text.Alignment);
        Assert.NotEqual("", text.Content);

        var layer = b.m_overCardsAndHudLayer;
        b.m_overCardsAndHudLayer = null;
        try { b.UpdateDifficultyInfo(); }
        finally { b.m_overCardsAndHudLayer = layer; }
    }

    // The top bar's ornament stays off the adventure's levels, where their goal panel or the dragon's
    // avatar takes its place; a dragon level takes the dragon's star panel.
    [Theory]
    [InlineData(5, 3, true, false)]
    [InlineData(GameBoard.AdventureLocationId, 2, false, false)]
    [InlineData(GameBoard.AdventureLocationId, 7, false, true)]
    public void The_top_bar_has_its_ornament_off_the_adventure_and_a_dragon_level_has_the_dragons_star_panel(int location, int level, bool ornament, bool dragonPanel)
    {
        var data = TestPaths.NewTempFolder("mg-hud-tests");
        try
        {
            // An adventure of six levels borrowed from location 1; its seventh is the dragon's.
            AppHost.SaveProfile(data, u =>
            {
                u.SetFlag("lr_1_1", "3");
                AppHost.BeginAdventure(u);
            });
            using var host = new AppHost(data);
            var b = host.EnterLevel(location, level);
            Assert.Equal(dragonPanel, b.m_dragonLevel);
        Assert.False(host.LogContains("HUD picture"));
            Assert.Equal(ornament, b.m_hudTopBack!.Children.Any(c => SpriteOf(c) == "hud_top_element"));
            // Only the dragon's panel carries the particles that ride its sliding bar.
            Assert.Equal(dragonPanel, b.m_starsPanel!.Owner.FindDeep("particles_dragon_progress_bar") != null);
        }
        finally { TestPaths.DeleteFolder(data); }
    }

    // A tool with nothing to work on sounds wrong and spends nothing.
    [Theory]
    [InlineData("show_cards", false)]
    [InlineData("mix_cards", false)]
    // The only card held back from being taken for a moment leaves the remove tool nothing to pick.
    [InlineData("remove_cards", true)]
    public void A_tool_with_nothing_to_work_on_sounds_wrong(string tool, bool cardHeld)
    {
        using var l = new PlayedLevel("one_card.xml", profile: u =>
        {
            u.SetFlag(tool, "3");
            u.SetFlag($"was_{tool}_tutor", "yes");
        });
        if (cardHeld) Assert.Single(l.Board.m_cards).m_forceNotUpperCardTimeLeft = 5f;
        var log = new Obstacles.SoundLog(l.Host.Runtime);
        Dispatch(l, ToolButton(l.Board, tool));
        log.Frame(0f);
        Assert.Contains("click_on_wrong_card", log.Heard("click_on_wrong"));
        Assert.Equal("3", Counter(l.Board, tool));
        Assert.False(l.Board.m_inDeleteCardMode);
    }

    // A board with one tool's button or counter missing still refreshes the others.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_counters_refresh_around_a_missing_button_or_counter(bool buttonGone)
    {
        using var l = ToolsLevel(0, 0, 0, 0);
        var b = l.Board;
        if (buttonGone) b.m_boosterShowCardsButton = null;
        else b.m_boosterShowCardsText = null;
        l.User.SetFlag("mix_cards", "4");
        b.UpdateAbilitiesCountText();
        Assert.Equal("4", Counter(b, "mix_cards"));
    }

    // A locked tool wears its lock and tells why in the info dialog's own text, spending nothing.
    [Theory]
    [InlineData("replace_cards")]
    [InlineData("remove_cards")]
    [InlineData("mix_cards")]
    public void A_locked_tool_tells_why_in_the_info_dialog(string tool)
    {
        using var l = new PlayedLevel("tools.xml", profile: u =>
        {
            foreach (var t in Tools)
            {
                u.SetFlag(t, "3");
                if (t != tool) u.SetFlag($"was_{t}_tutor", "yes");
            }
        });
        Dispatch(l, ToolButton(l.Board, tool));
        var info = Assert.IsType<InfoDialog>(Globals.gGameApp!.GetDialogByType(DialogTypes.INFO_DIALOG));
        var shown = info.Owner.FindDeep("text_label")!.GetComponent<Text>()!.Content;
        Assert.Equal(CommonFunctions.AddSpacesForJapanesLangStr(Globals.gGameApp.GetGameText(GameBoard.InfoTextLockedTool), InfoDialog.TextLines, InfoDialog.MinLineLength), shown);
        Assert.All(Tools, t => Assert.Equal(t == tool, ToolButton(l.Board, t).FindChild("lock")!.ActiveSelf));
        Assert.Equal("3", Counter(l.Board, tool));
    }

    // In the developer build the options press slides the developer buttons in, and the next one slides
    // them out again rather than snapping them away.
    [Fact]
    public void The_options_press_slides_the_developer_buttons_in_and_out()
    {
        using var host = new AppHost();
        DeveloperSwitch.HostSwitchedOn = true;
        var b = host.EnterLevel(1, 3);
        var cheats = b.m_cheatsButton!;
        var hiddenX = cheats.LocalPosition.X;
        void PressOptions()
        {
            b.m_delayedButtonPressObject = b.m_optionsButton;
            b.m_timeToHandleDelayedButtonPress = Globals.gHandleDelayedButtonPressTime;
            host.Seconds(0.2f);
        }
        PressOptions();
        Assert.True(b.m_optionsButtonsShown);
        host.Seconds(0.8f);
        var shownX = cheats.LocalPosition.X;
        Assert.True(shownX > hiddenX + 100f);
        PressOptions();
        Assert.False(b.m_optionsButtonsShown);
        host.Seconds(0.2f);
        Assert.InRange(cheats.LocalPosition.X, hiddenX + 1f, shownX - 1f);
        host.Seconds(0.5f);
        Assert.Equal(hiddenX, cheats.LocalPosition.X, 2);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        private readonly float _tolerance;
        public Vec2Near(float tolerance) => _tolerance = tolerance;
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= _tolerance && MathF.Abs(a.Y - b.Y) <= _tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
