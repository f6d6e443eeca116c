/*
 * Checks the location picker, a sideways strip of 38 cards: 37 locations and a coming-soon card,
 * 759 units apart. The strip's place is one number, m_selectMapBackButtonsShift, where -759 x n
 * centres the card with index n; UpdateSelectMapBackButtonsPosAndScale turns it into card places,
 * sizes, loaded pictures and the centred location. EnableSelectBackMode opens the picker on the
 * shown location and DisableSelectBackMode closes it, each with a half-second fade. Tests that
 * need an open second location go through OnLocationTwo, the others through a plain MapHost on
 * location one. Gestures are stepped frame by frame, because a release depends on the finger's
 * speed.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using System.Numerics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;
using Meadowglass.Testing;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The location picker's strip: its cards' pictures, locks and badges, and its bounds.</summary>
public class LocationPickerTests
{
    /// <summary>
    /// The map on location two, a second after arrival, with the picker opened (and half a second
    /// for its fade) when asked; the body gets the host and the map.
    /// </summary>
    private static void OnLocationTwo(bool pickerOpen, Action<AppHost, MapBoard> body, int width = 1080, int height = 1920)
    {
        var data = TestPaths.NewTempFolder("mg-picker-tests");
        // The block ends the host before its data folder is deleted below.
        using (var host = LocationTwoRoadTests.OnLocationTwo(data, width, height))
        {
            var map = Assert.IsType<MapBoard>(host.Board);
            host.Seconds(1f);
            if (pickerOpen)
            {
                map.EnableSelectBackMode();
                // A little over the half-second fade, so that the body never starts on its last
                // frame.
                host.Seconds(0.6f);
            }
            body(host, map);
        }
        TestPaths.DeleteFolder(data);
    }

    [Fact]
    public void A_drag_across_the_whole_strip_keeps_few_pictures_and_a_hard_flick_stops_at_the_strips_end()
    {
        OnLocationTwo(true, (host, map) =>
        {
            var cards = map.m_selectBackButtons;
            var badge = cards[0].FindChild("map_back_icon");
            Assert.NotNull(badge);
            // Location 1's badge is raised by 15 from a base of -440, which gives y = -425, and is
            // turned by 7 degrees.
            Assert.Equal(new Vector3(245f, 15f - 440f, 0f), badge!.LocalPosition);
            Assert.Equal(7f, badge.LocalAngle);
            Assert.Null(cards[2].FindChild("map_back_icon"));
            // Indexes 2 to 36 are locations 3 to 37, all still shut. The coming-soon card at index
            // 37 is not a location and has no lock.
            Assert.All(cards.Skip(2).Take(35), c => Assert.NotNull(c.FindChild("miniature_lock_fade")));
            Assert.Null(cards[^1].FindChild("miniature_lock_fade"));
            // Pictures are loaded as cards come near, so the far cards start without one.
            Assert.All(cards.Skip(5), c => Assert.Null(c.FindChild("map_back_prefab")));

            // Drag after drag to the far end, so every card passes the screen.
            for (var drag = 0; drag < 60 && map.m_pickerCentredLocation < 38; drag++)
            {
                // Each round drags 16 x 50 = 800 units to the left. The limit of 60 rounds makes a
                // strip that is stuck fail the check after the loop instead of hanging the test.
                host.Host.PressWorld(new Vector2(400f, 170f));
                for (var k = 1; k <= 16; k++)
                {
                    host.Host.PointerMoveWorld(new Vector2(400f - 50f * k, 170f));
                    host.Frames(1);
                    // Near means that the card still touches the screen: half a card plus half of
                    // 1080 is 369.5 + 540 = 909.5 from the middle.
                    var near = cards.Count(c => MathF.Abs(c.Position.X) < 739f / 2f + 540);
                    // Up to six pictures may stay loaded however far away they are, so the bound
                    // is six on top of the near ones.
                    Assert.True(map.m_loadedSelectBackMiniaturesCount <= 6 + near, $"{map.m_loadedSelectBackMiniaturesCount} pictures, {near} near");
                    // The map's counter must agree with the pictures really in the scene, since
                    // the letting go is decided by that counter.
                    Assert.Equal(map.m_loadedSelectBackMiniaturesCount, cards.Count(c => c.FindChild("map_back_prefab") != null));
                }
                host.Host.Release(new Vector2(-400f, 170f));
                // Lets the strip settle, so that the next press doesn't catch it in mid-glide.
                host.Seconds(1.2f);
            }
            Assert.Equal(38, map.m_pickerCentredLocation);
            Assert.NotNull(cards[^1].FindChild("map_back_prefab"));

            // A hard flick at the end holds at the bound, 37 units past centring the coming-soon card.
            var at = new Vector2(0f, 170f);
            Flick(host, at, 200f, 3);
            host.Seconds(3f);
            // Centring index 37 takes -759 x 37 = -28083, and the 37 units allowed beyond it give
            // -28120.
            Assert.Equal(-28120f, map.m_selectMapBackButtonsShift);
            Assert.Equal(38, map.m_pickerCentredLocation);
        });
    }

    // A finger down at a place, then moved left a step a frame.
    private static void DragLeft(AppHost host, Vector2 at, float step, int moves)
    {
        // The press gets a frame of its own before the first move, and each move gets one too, so
        // the step sets the speed. A negative step drags to the right. The finger stays down at
        // the end.
        host.Host.PressWorld(at);
        host.Frames(1);
        for (var k = 1; k <= moves; k++)
        {
            host.Host.PointerMoveWorld(at - new Vector2(step * k, 0f));
            host.Frames(1);
        }
    }

    // The same drag, then the finger lifted where it ends.
    private static void Flick(AppHost host, Vector2 at, float step, int moves)
    {
        DragLeft(host, at, step, moves);
        // No still frame comes between the last move and the release, so the strip takes over the
        // finger's speed. Tests that want a slow release use DragLeft and step some frames first.
        host.Host.Release(at - new Vector2(step * moves, 0f));
    }

    /// <summary>
    /// Places are compared exactly and the scale must be one, so a mirrored or resized part needs
    /// its own checks.
    /// </summary>
    private static void At(SceneObject? o, Vector3 place, float angle = 0f)
    {
        Assert.NotNull(o);
        Assert.Equal(place, o!.LocalPosition);
        Assert.Equal(angle, o.LocalAngle);
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    /// <summary>
    /// Checks all that the picker's texts have in common and hands the text back, so that the
    /// caller only compares its content. The path may lead through a child, as in
    /// banner/location_name.
    /// </summary>
    private static Text TextOf(SceneObject card, string path, Vector3 place, Vector2 size, int maxSize)
    {
        var o = card.Find(path);
        At(o, place);
        Assert.Equal(size, o!.Size);
        var text = o.GetComponent<Text>()!;
        // Brown: (101, 67, 31) of 255.
        Assert.Equal(new Color(101f / 255f, 67f / 255f, 31f / 255f, 1f), text.Color);
        Assert.NotNull(Globals.gIslandNamesFont);
        Assert.Same(Globals.gIslandNamesFont, text.Font);
        Assert.Equal(maxSize, text.MaxSize);
        Assert.True(text.BestFit);
        Assert.Equal(TextAlign.MiddleCenter, text.Alignment);
        Assert.False(text.RaycastTarget);
        return text;
    }

    [Theory]
    [InlineData(1080, 1920)]
    // A tall screen: the hud scale 0.8, the panel higher than the bottom's fixed distance.
    [InlineData(1080, 2400)]
    public void The_picker_is_built_once_with_its_backdrop_its_cards_parts_and_the_panel_under_the_strip_in_their_places(int width, int height)
    {
        OnLocationTwo(true, (host, map) =>
        {
            var layer = map.m_beforeBackLayer!;
            var s = Globals.gNeedHudScale;
            // The scale is 1920 / 2400 = 0.8 on the tall screen.
            Assert.Equal(height == 1920 ? 1f : 0.8f, s, 3);

            var back = layer.FindChild("back")!;
            Assert.Equal(new Vector3(0f, 30f, 0f), back.LocalPosition);
            // Scaling by 1 / s cancels the hud scale, so the backdrop keeps its full size on every
            // screen.
            Assert.Equal(new Vector3(1f / s, 1f / s, 1f), back.LocalScale);
            At(back.FindChild("back_up"), new Vector3(0f, 436f, 0f));
            var down = back.FindChild("back_down")!;
            Assert.Equal(new Vector3(0f, -436f, 0f), down.LocalPosition);
            // The lower half is the upper half's picture turned over by a y scale of -1.
            Assert.Equal(new Vector3(1f, -1f, 1f), down.LocalScale);
            Assert.All(new[] { back.FindChild("back_up")!, down }, o => Assert.Equal(map.m_mapSelectBackAtlasedImages["back"], o.GetComponent<Image>()!.Sprite));

            var cards = map.m_selectBackButtons;
            Assert.Equal(38, cards.Count);
            var names = new List<string>();
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                Assert.Equal($"select_back_{i + 1}", card.Name);
                Assert.Equal(new Vector2(739f, 1111f), card.Size);
                // The card's own image is fully transparent; what the player sees are its
                // children.
                Assert.Equal(0f, card.GetComponent<Image>()!.Color.A);
                Assert.Equal(" ", card.FindChild("text_label")!.GetComponent<Text>()!.Content);
                foreach (var (frame, place, angle) in new[]
                         {
                             ("frame_left", new Vector3(-296.5f, 49f, 0f), 0f), ("frame_right", new Vector3(296.5f, 49f, 0f), 0f),
                             ("frame_down", new Vector3(0f, -508f, 0f), 90f),
                         })
                {
                    At(card.FindChild(frame), place, angle);
                    Assert.False(card.FindChild(frame)!.GetComponent<Image>()!.RaycastTarget);
                }
                At(card.FindChild("banner"), new Vector3(0f, 495f, 0f));
                var name = TextOf(card, "banner/location_name", new Vector3(0f, 20f, 0f), new Vector2(670f, 85f), 120);
                Assert.NotNull(name.Owner.GetComponent<CanvasGroup>());
                names.Add(name.Content);

                // Locked: the locations past the furthest open one, never the coming-soon card.
                var fade = card.FindChild("miniature_lock_fade");
                Assert.Equal(i >= 2 && i < 37, fade != null);
                if (fade == null) continue;
                Assert.Equal(MapBoard.MiniatureSize, fade.Size);
                Assert.Equal(0.2f, fade.GetComponent<Image>()!.Color.A);
                Assert.False(fade.GetComponent<Image>()!.RaycastTarget);
                // The lock is found by part of its name, and the fade has to be left out because
                // its name contains "lock" as well.
                Assert.Contains(card.Children, c => c.Name.Contains("lock", StringComparison.Ordinal) && c != fade && c.LocalPosition == new Vector3(0f, -260f, 0f));
            }
            // The names are gathered in card order, so this checks the 37 locations and then the
            // coming-soon title in one go.
            Assert.Equal(Enumerable.Range(1, 37).Select(CommonFunctions.GetMapBackDrawNameById).Append(host.App.GetGameText(48)), names);
            var soon = TextOf(cards[^1], "coming_soon_text", new Vector3(-5f, 41f, 0f), new Vector2(450f, 90f), 100);
            Assert.Equal(host.App.GetGameText(49), soon.Content);
            Assert.All(cards.SkipLast(1), c => Assert.Null(c.FindChild("coming_soon_text")));

            // Fetched by index and not by name, so that its place among the layer's children is
            // checked too.
            var panel = layer.GetChild(1);
            Assert.Equal("stars_count_back", panel.Name);
            Assert.Same(map.m_ribbonStarImageBackObj, panel);
            var h = Globals.gGameHeight;
            // The panel stands 424 above the layer's lower edge, which is h / (2s) down, plus half
            // of any spare height. At 1920 the spare height is negative and cut to 0: 424 - 960 =
            // -536. At 2400 it is 2400 - 1336 - 350 = 714, so 357 + 424 - 1500 = -719.
            At(panel, new Vector3(0f, MathF.Max(0f, (h - 1670f * s - 350f) / 2f) + 424f - h / (2f * s), 0f));
            var star = panel.FindChild("ribbon_star_image")!;
            Assert.Same(map.m_ribbonStarImageObj, star);
            At(star, new Vector3(0f, -118f, 0f));
            Assert.NotNull(star.GetComponent<CanvasGroup>());

            // Once per scene: a second opening keeps the same cards.
            var children = layer.ChildCount;
            map.DisableSelectBackMode();
            // Long enough for the fade out and for the second during which closing holds the map
            // still.
            host.Seconds(1.2f);
            map.EnableSelectBackMode();
            host.Seconds(0.6f);
            Assert.Equal(children, layer.ChildCount);
            Assert.Same(cards[0], map.m_selectBackButtons[0]);
            Assert.Equal(38, map.m_selectBackButtons.Count);
        }, width, height);
    }

    /// <summary>
    /// Gives indexes from 0, so location 1 is 0 and the coming-soon card 37.
    /// </summary>
    private static int[] WithPictures(MapBoard map) =>
        Enumerable.Range(0, map.m_selectBackButtons.Count).Where(i => map.m_selectBackButtons[i].FindChild("map_back_prefab") != null).ToArray();

    /// <summary>
    /// Sets the offset without a gesture and runs one pass by hand, so that loading and letting go
    /// can be followed pass by pass.
    /// </summary>
    private static void Centre(MapBoard map, float shift)
    {
        map.m_selectMapBackButtonsShift = shift;
        map.UpdateSelectMapBackButtonsPosAndScale();
    }

    [Fact]
    public void Cards_within_half_a_screen_and_half_a_card_get_their_picture_from_their_atlas_and_far_ones_give_theirs_up_past_six()
    {
        OnLocationTwo(false, (host, map) =>
        {
            // Counted before the picker opens, so that the comparison further down covers the
            // picker's work alone.
            var asserts = host.Runtime.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal));
            map.EnableSelectBackMode();
            host.Seconds(0.6f);
            var cards = map.m_selectBackButtons;
            // The strip opens on index 1, and its neighbours 759 away are within 909.5.
            Assert.Equal(new[] { 0, 1, 2 }, WithPictures(map));
            Assert.Equal(3, map.m_loadedSelectBackMiniaturesCount);
            Assert.Equal("miniature_03", cards[2].FindChild("map_back_prefab")!.GetComponent<Image>()!.Sprite?.Name);

            // Each picture is its location's, under the card's other parts and taking no taps; open locations have a badge.
            foreach (var shift in new[] { -759f * 20f, -759f * 30f, -759f * 37f })
            {
                Centre(map, shift);
                host.Frames(1);
            }
            Centre(map, -759f * 36f);
            foreach (var i in WithPictures(map))
            {
                var picture = cards[i].FindChild("map_back_prefab")!;
                // Index 0 puts the picture behind the frames, the banner and the lock, though it
                // is added to the card later than they are.
                Assert.Equal(0, picture.SiblingIndex);
                Assert.Equal(MapBoard.MiniatureSize, picture.Size);
                var image = picture.GetComponent<Image>()!;
                Assert.False(image.RaycastTarget);
                Assert.Equal(i == 37 ? "miniature_coming_soon" : $"miniature_{i + 1:00}", image.Sprite?.Name);
            }
            Assert.Equal(asserts, host.Runtime.LogSink.Lines.Count(l => l.Message.StartsWith("Assertion failed", StringComparison.Ordinal)));
            Assert.Equal(new[] { 35, 36, 37 }, WithPictures(map).TakeLast(3));

            // Back to the start: both open locations' badges come with their pictures.
            Centre(map, 0f);
            // The badges of both open locations went with their pictures while the strip was far
            // away; index 2 is shut and gets none.
            Assert.Equal(new[] { 0, 1 }, new[] { 0, 1, 2 }.Where(i => cards[i].FindChild("map_back_icon") != null));
            Assert.All(new[] { 0, 1 }, i => Assert.False(cards[i].FindChild("map_back_icon")!.GetComponent<Image>()!.RaycastTarget));
        });
    }

    [Fact]
    public void Far_pictures_are_let_go_only_while_more_than_six_are_loaded_and_a_card_is_near_up_to_half_a_screen_and_half_a_card()
    {
        OnLocationTwo(true, (host, map) =>
        {
            var cards = map.m_selectBackButtons;
            Centre(map, -759f * 20f);
            // Six are loaded, which is not more than six, so 0 to 2 stay although they are far
            // off.
            Assert.Equal(new[] { 0, 1, 2, 19, 20, 21 }, WithPictures(map));
            Centre(map, -759f * 30f);
            // The first pass brings in 29 to 31, making nine. This one runs with them already
            // counted and lets 0 to 2 go, then stops at six, which leaves 19 to 21 loaded.
            Centre(map, -759f * 30f);
            Assert.Equal(new[] { 19, 20, 21, 29, 30, 31 }, WithPictures(map));
            Assert.Equal(6, map.m_loadedSelectBackMiniaturesCount);
            Assert.All(new[] { 0, 1 }, i => Assert.Null(cards[i].FindChild("map_back_icon")));

            // Card 33's centre at 909 from the middle is near, at 909.5 it is not.
            var edge = 739f / 2f + Globals.gGameWidth / 2;
            var layer = map.m_beforeBackLayer!;
            Assert.Equal(1f, layer.LossyScale.X);
            // An amount added to -759 x n puts card n that far right of the layer's middle. The
            // layer's own position is taken off because nearness is measured on the screen.
            Centre(map, -759f * 33f + edge - 0.5f - layer.Position.X);
            Assert.Contains(33, WithPictures(map));
            Centre(map, -759f * 34f + edge - layer.Position.X);
            Assert.DoesNotContain(34, WithPictures(map));
        });
    }

    [Fact]
    public void Released_after_a_slow_drag_the_strip_glides_the_nearest_card_onto_the_centre()
    {
        OnLocationTwo(false, (host, map) =>
        {
            map.EnableSelectBackMode();
            host.Seconds(1.1f);
            Assert.Equal(-759f, map.m_selectMapBackButtonsShift);
            var card = map.m_selectBackButtons[2];
            var start = card.LocalPosition.X;
            var at = new Vector2(0f, 170f);
            DragLeft(host, at, 20f, 25);
            // The cards follow the finger while it moves.
            Assert.Equal(start - 500f, card.LocalPosition.X, 0);
            // The finger rests for 20 frames, so no speed is left and only the distance decides
            // where the strip goes.
            host.Frames(20);
            host.Host.Release(at - new Vector2(500f, 0f));
            host.Frames(6);
            var gliding = card.LocalPosition.X;
            // The card was let go at 759 - 500 = 259. A value between that and 0 shows that it
            // glides and doesn't jump.
            Assert.InRange(gliding, 1f, 258f);
            host.Seconds(1.5f);
            Assert.Equal(-759f * 2f, map.m_selectMapBackButtonsShift, 1);
            Assert.Equal(0f, card.LocalPosition.X, 1);
            Assert.Equal(3, map.m_pickerCentredLocation);
            // The finished glide must clear its handle, as a handle that isn't null stands for a
            // running one.
            Assert.Null(map.m_selectMapBackTweenDesc);

            // A flick carries the strip past the nearest card, still onto a card's centre.
            Flick(host, at, 60f, 3);
            host.Seconds(3f);
            // The offset in cards, which has to be a whole number when a card rests on the centre.
            var cardsOn = -map.m_selectMapBackButtonsShift / 759f;
            Assert.Equal(MathF.Round(cardsOn), cardsOn, 3);
            // The finger itself moved only 180, less than half of 759, so any card past the third
            // was reached by the flick's speed. 38 would mean that it ran to the end.
            Assert.InRange(map.m_pickerCentredLocation, 5, 37);
        });
    }

    [Fact]
    public void Released_after_a_slow_drag_back_the_strip_rests_on_the_first_card()
    {
        OnLocationTwo(false, (host, map) =>
        {
            map.EnableSelectBackMode();
            host.Seconds(1.1f);
            var at = new Vector2(0f, 170f);
            // 500 px to the right: the first card is 259 left of the centre, the nearest one.
            DragLeft(host, at, -20f, 25);
            host.Frames(20);
            host.Host.Release(at + new Vector2(500f, 0f));
            host.Seconds(1.5f);
            // The drag took the offset from -759 to -259, and the glide covers the rest.
            Assert.Equal(0f, map.m_selectMapBackButtonsShift, 1);
            Assert.Equal(1, map.m_pickerCentredLocation);
        });
    }

    [Fact]
    public void A_lock_running_out_under_a_held_finger_stops_the_strips_glide()
    {
        OnLocationTwo(true, (host, map) =>
        {
            host.Seconds(0.6f);
            var at = new Vector2(0f, 170f);
            // A quick flick sets the strip gliding.
            Flick(host, at, 60f, 3);
            host.Frames(2);
            Assert.NotNull(map.m_selectMapBackTweenDesc);
            // The press below falls inside this lock, so the map can't take it as a normal press;
            // it has to notice the held finger once the lock is over.
            map.m_lockMouseInputTime = 0.2f;
            host.Host.PressWorld(at);
            host.Frames(1);
            host.Seconds(0.3f);
            // The lock is over: the still finger holds the strip where it is.
            var held = map.m_selectMapBackButtonsShift;
            host.Seconds(0.3f);
            Assert.Equal(held, map.m_selectMapBackButtonsShift);
            host.Host.Release(at);
        });
    }

    /// <summary>
    /// Gives -1 when the arrow or its group is missing, which equals neither 0 nor 1, so a missing
    /// arrow fails the check.
    /// </summary>
    private static float ArrowAlpha(SceneObject? arrow) => arrow?.GetComponent<CanvasGroup>()?.Alpha ?? -1f;

    [Fact]
    public void Opening_the_picker_stills_the_glows_and_sends_the_arrows_away_and_closing_brings_them_back()
    {
        OnLocationTwo(false, (host, map) =>
        {
            var glow = map.m_activeLevelParticle!.FindChild("ps")!.GetComponent<ParticleSystem>()!;
            Assert.True(glow.IsPlaying);
            Assert.Equal(1f, ArrowAlpha(map.m_prevLocationButton));

            map.EnableSelectBackMode();
            // The level's glow stops, and what it shows dies out on its own.
            Assert.False(glow.IsPlaying);
            Assert.True(glow.ParticleCount > 0);
            host.Seconds(0.65f);
            Assert.Equal(0f, ArrowAlpha(map.m_prevLocationButton));
            map.DisableSelectBackMode();
            // The glow plays again at once on closing, while the arrows still have their fade
            // ahead.
            Assert.True(glow.IsPlaying);
            host.Seconds(0.65f);
            Assert.Equal(1f, ArrowAlpha(map.m_prevLocationButton));

            // The next arrow, shown at the row's end, goes and comes back the same way.
            host.Seconds(0.5f);
            // The next arrow shows only at the row's end, so the row is moved to its last level
            // first.
            map.SetBackShiftByLevelId(20, false);
            host.Seconds(0.65f);
            Assert.Equal(1f, ArrowAlpha(map.m_nextLocationButton));
            map.EnableSelectBackMode();
            host.Seconds(0.65f);
            Assert.Equal(0f, ArrowAlpha(map.m_nextLocationButton));
            map.DisableSelectBackMode();
            host.Seconds(0.65f);
            Assert.Equal(1f, ArrowAlpha(map.m_nextLocationButton));

            // On a location before the furthest open one, the strip opens on that location's card.
            host.Seconds(0.5f);
            map.SetActiveBackId(1);
            map.EnableSelectBackMode();
            // Read with no frame in between: opening places the strip within the call itself.
            Assert.Equal(0f, map.m_selectMapBackButtonsShift);
            Assert.Equal(1, map.m_pickerCentredLocation);
        });
    }

    /// <summary>
    /// One group on the layer governs all the cards, so a drag switches their taps off and on
    /// together.
    /// </summary>
    private static bool CardsTakeTaps(MapBoard map) => map.m_beforeBackLayer!.GetComponent<CanvasGroup>()!.BlocksRaycasts;

    [Theory]
    // Sideways steps in screen pixels, one a frame, then frames held still before the finger lifts.
    [InlineData(new[] { 10f, 10f, 10f }, 0, true)]
    [InlineData(new[] { 10f, 10f, 11f }, 0, false)]
    [InlineData(new[] { -10f, -10f, -11f }, 0, false)]
    [InlineData(new[] { 31f, -31f }, 0, false)]
    [InlineData(new[] { 20f }, 59, true)]
    [InlineData(new[] { 20f }, 61, false)]
    [InlineData(new[] { 20f, 10f }, 61, false)]
    public void A_drag_past_thirty_pixels_or_over_a_second_keeps_the_cards_from_taps_until_the_finger_lifts(float[] steps, int heldFrames, bool takesTaps)
    {
        using var h = new MapHost();
        var map = h.Map;
        var host = h.App.Host;
        map.EnableSelectBackMode();
        h.App.Seconds(0.6f);
        // The cards must take taps before the drag, or the cases that end in false would prove
        // nothing.
        Assert.True(CardsTakeTaps(map));

        var x = host.Runtime.Screen.Width / 2f;
        var y = host.Runtime.Screen.Height / 2f;
        host.PointerDown(x, y);
        // The press has to be seen in a frame of its own, as the distance is counted from there.
        // Steps of 10 + 10 + 10 = 30 are still within the limit and 31 is past it; coming back, as
        // with 31 and -31, doesn't undo it.
        host.StepFrames(1);
        foreach (var dx in steps)
        {
            x += dx;
            host.PointerMove(x, y);
            host.StepFrames(1);
        }
        // The frame counts of 59 and 61 lie on either side of a second; the exact second has its
        // own test.
        host.StepFrames(heldFrames);
        Assert.Equal(takesTaps, CardsTakeTaps(map));

        host.PointerUp(x, y);
        // The lift takes effect with the next frame, whatever the drag did before.
        host.StepFrames(1);
        Assert.True(CardsTakeTaps(map));
    }

    [Theory]
    // The drag's time that the next still frame brings to exactly 1 s, or to just over it.
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_drag_held_exactly_one_second_still_leaves_the_cards_their_taps(bool over, bool takesTaps)
    {
        using var h = new MapHost();
        var map = h.Map;
        var host = h.App.Host;
        map.EnableSelectBackMode();
        h.App.Seconds(0.6f);
        // 20 px to the right.
        var end = h.DragLeftFromMiddle(1, -20f);
        Assert.True(CardsTakeTaps(map));
        // One frame short of a second, so the next frame's time brings it to the limit.
        // BitIncrement then gives the next larger float, the smallest step over.
        var held = 1f - Core.AppHost.Dt;
        if (over) held = MathF.BitIncrement(held);
        // Adding floats can round the excess away, so the sum is checked before the result is
        // trusted.
        if (over) Assert.True(held + Core.AppHost.Dt > 1f);
        else Assert.Equal(1f, held + Core.AppHost.Dt);
        // Written straight into the map's drag timer, since stepping 60 frames would not land on
        // exactly 1.
        map.m_timeInSwipeProcess = held;
        host.StepFrames(1);
        Assert.Equal(takesTaps, CardsTakeTaps(map));
        host.PointerUp(end.X, end.Y);
        host.StepFrames(1);
    }

    [Theory]
    // The strip's offset and the location whose card is nearest the centre: of two equally near, the first.
    [InlineData(0f, 1)]
    [InlineData(-379f, 1)]
    [InlineData(-379.5f, 1)]
    [InlineData(-380f, 2)]
    [InlineData(-759f * 8f - 379.5f, 9)]
    [InlineData(-759f * 8f - 380f, 10)]
    [InlineData(-28120f, 38)]
    public void The_card_nearest_the_centre_names_the_shown_location(float shift, int location)
    {
        using var h = new MapHost();
        var map = h.Map;
        map.EnableSelectBackMode();
        h.App.Seconds(0.6f);
        map.m_selectMapBackButtonsShift = shift;
        map.UpdateSelectMapBackButtonsPosAndScale();
        Assert.Equal(location, map.m_pickerCentredLocation);
        // Shows how offset and place go together: -380 with location 2 gives -380 + 759 = 379,
        // nearer than the first card at -380. At -379.5 both are 379.5 away and the first one
        // wins.
        Assert.Equal(shift + 759f * (location - 1), map.m_selectBackButtons[location - 1].LocalPosition.X, 2);
        // All cards share this height, which is why the gestures in the other tests press at y =
        // 170.
        Assert.Equal(170f, map.m_selectBackButtons[location - 1].LocalPosition.Y);
    }

    [Theory]
    // Where the first card stands on screen, as a share of the screen's width, and its size.
    [InlineData(0f, 1f)]
    [InlineData(0.125f, 0.95f)]
    [InlineData(-0.125f, 0.95f)]
    [InlineData(0.2f, 0.92f)]
    [InlineData(0.3f, 0.9f)]
    [InlineData(-1f, 0.9f)]
    public void A_card_shrinks_with_its_distance_from_the_centre_down_to_nine_tenths(float share, float scale)
    {
        using var h = new MapHost();
        var map = h.Map;
        map.EnableSelectBackMode();
        h.App.Seconds(0.6f);
        var card = map.m_selectBackButtons[0];
        var layer = map.m_beforeBackLayer!;
        var x = share * Globals.gGameWidth;
        // The distance still to go is in screen units, so it is divided by the layer's scale to
        // become an offset of the strip.
        map.m_selectMapBackButtonsShift += (x - card.Position.X) / layer.LossyScale.X;
        map.UpdateSelectMapBackButtonsPosAndScale();
        Assert.Equal(x, card.Position.X, 1);
        // The size falls by 0.4 of the share: 0.125 gives 1 - 0.05 = 0.95 and 0.2 gives 0.92. From
        // a quarter of the width on it stays at 0.9, and the side makes no difference.
        Assert.Equal(scale, card.LocalScale.X, 3);
        Assert.Equal(scale, card.LocalScale.Y, 3);
    }

    [Theory]
    // A location's badge: raised by 15 or not, and its turn in degrees; ids outside 1..37 turn it by 0.
    [InlineData(1, 15, 7)]
    [InlineData(2, 15, 12)]
    [InlineData(3, 0, 0)]
    [InlineData(4, 0, 85)]
    [InlineData(11, 0, 93)]
    [InlineData(17, 15, 90)]
    [InlineData(31, 0, 5)]
    [InlineData(32, 0, -1)]
    [InlineData(36, 15, 0)]
    [InlineData(37, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(38, 0, 0)]
    public void A_locations_badge_has_its_own_raise_and_turn(int id, int raise, int turn)
    {
        using var h = new MapHost();
        // The raise is added to the badge's base height of -440, so 15 puts it at -425.
        Assert.Equal(raise, h.Map.GetMapMiniatureYShift(id));
        Assert.Equal(turn, h.Map.GetMapMiniatureZRot(id));
    }

    [Theory]
    // Seconds after the picker closes, and whether a drag then moves the row.
    [InlineData(0.95f, false)]
    [InlineData(1.05f, true)]
    public void Closing_the_picker_holds_the_map_still_for_a_second(float after, bool moves)
    {
        using var h = new MapHost();
        var map = h.Map;
        var host = h.App.Host;
        map.EnableSelectBackMode();
        h.App.Seconds(0.6f);
        map.DisableSelectBackMode();
        h.App.Seconds(after);
        // The row's own offset, not the strip's: the drag below is meant for the level icons
        // behind the picker.
        var before = map.m_selectLevelButtonsShift;
        var x = host.Runtime.Screen.Width / 2f;
        var y = host.Runtime.Screen.Height / 2f;
        host.PointerDown(x, y);
        host.StepFrames(1);
        host.PointerMove(x - 20f, y);
        host.StepFrames(1);
        // A free map follows the finger by the full 20 px, and a held one doesn't move at all.
        Assert.Equal(moves ? -20f : 0f, map.m_selectLevelButtonsShift - before, 2);
        host.PointerUp(x - 20f, y);
        host.StepFrames(1);
        h.App.Seconds(1f);
        Assert.False(map.m_beforeBackLayer!.ActiveSelf);
    }

    [Fact]
    public void Opening_the_picker_fades_the_background_and_the_chest_button_out_in_half_a_second_and_closing_it_back_in()
    {
        using var h = new MapHost();
        var map = h.Map;
        h.App.Seconds(1f);
        // An object without a group has never been faded and counts as fully visible.
        float Alpha(SceneObject o) => o.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        var icon = map.m_selectLevelButtons[0];
        map.EnableSelectBackMode();
        Assert.True(map.m_beforeBackLayer!.ActiveSelf);
        // 0.45 s must fall inside the fade and 0.45 + 0.1 = 0.55 s after it, which together pin
        // its length to about half a second.
        h.App.Seconds(0.45f);
        Assert.InRange(Alpha(map.m_backLayer!), 0.01f, 0.99f);
        Assert.InRange(Alpha(map.m_chestButton!), 0.01f, 0.99f);
        // The level icons fade over the same half second.
        Assert.InRange(Alpha(icon), 0.01f, 0.99f);
        h.App.Seconds(0.1f);
        Assert.Equal(0f, Alpha(map.m_backLayer!));
        Assert.Equal(0f, Alpha(map.m_chestButton!));
        Assert.Equal(0f, Alpha(icon));

        map.DisableSelectBackMode();
        h.App.Seconds(0.45f);
        Assert.InRange(Alpha(map.m_backLayer!), 0.01f, 0.99f);
        Assert.InRange(Alpha(icon), 0.01f, 0.99f);
        // The layer stays active while it fades out and is switched off only when the fade is
        // over.
        Assert.True(map.m_beforeBackLayer.ActiveSelf);
        h.App.Seconds(0.1f);
        Assert.Equal(1f, Alpha(map.m_backLayer!));
        Assert.Equal(1f, Alpha(map.m_chestButton!));
        Assert.Equal(1f, Alpha(icon));
        Assert.False(map.m_beforeBackLayer.ActiveSelf);

        // Opened again, the put-away layer shows once more and its cards take taps again: the shown location's closes it.
        h.App.Seconds(0.5f);
        map.EnableSelectBackMode();
        Assert.True(map.m_beforeBackLayer.ActiveSelf);
        h.App.Seconds(0.6f);
        // Card 0 is the location already shown, so the tap only closes the picker and switches
        // nothing.
        h.Tap(map.m_selectBackButtons[0]);
        h.App.Seconds(0.3f);
        Assert.False(map.m_inSelectMapBackMode);
    }

    [Fact]
    public void Closing_the_picker_stops_the_strips_glide_so_that_it_reopens_resting_on_the_shown_location()
    {
        OnLocationTwo(true, (host, map) =>
        {
            host.Seconds(0.6f);
            var at = new Vector2(0f, 170f);
            // 600 px in one frame: a glide of some four seconds towards the strip's end.
            Flick(host, at, 600f, 1);
            host.Frames(2);
            Assert.NotNull(map.m_selectMapBackTweenDesc);
            // Closed with no finger down to stop the glide, as the not-enough-stars notice's way to a level closes it.
            map.DisableSelectBackMode();
            // Past the second for which closing holds the map, but well within the glide's four
            // seconds, so a glide left running would still be under way.
            host.Seconds(1.2f);
            map.EnableSelectBackMode();
            Assert.Equal(-759f, map.m_selectMapBackButtonsShift);
            // 1.2 + 3 s covers the whole length of the old glide, so it would have moved the strip
            // by now.
            host.Seconds(3f);
            Assert.Equal(-759f, map.m_selectMapBackButtonsShift);
            Assert.Equal(2, map.m_pickerCentredLocation);
        });
    }

    [Fact]
    public void A_location_switch_leaves_nothing_of_the_old_row_and_background_and_the_adventure_is_made_when_none_runs()
    {
        using var h = new MapHost();
        var map = h.Map;
        h.App.Seconds(1f);
        // The old objects are kept aside before the switch, because afterwards the map's fields
        // refer to the new ones.
        var oldBack = map.m_mapBackObj!;
        var oldIcons = map.m_selectLevelButtons.ToList();
        var oldLabels = map.m_selectLevelButtonsTextLables.ToList();
        var oldNext = map.m_nextLocationButton!;
        map.SetActiveBackId(2);
        // The old background leaves its layer at once, not only at the end of the frame.
        Assert.Equal(1, map.m_backLayer!.ChildCount);
        // One frame lets the removed objects be destroyed, after which IsAlive tells whether any
        // was left behind.
        h.App.Frames(1);
        Assert.Equal(2, Globals.gMapBackdId);
        Assert.False(oldBack.IsAlive);
        Assert.Equal(1, map.m_backLayer!.ChildCount);
        Assert.All(oldIcons, i => Assert.False(i.IsAlive));
        Assert.All(oldLabels, l => Assert.False(l.IsAlive));
        Assert.False(oldNext.IsAlive);
        // The new row's own labels, each taken off its icon so it keeps its own scale.
        Assert.Equal(map.m_selectLevelButtons.Count, map.m_selectLevelButtonsTextLables.Count);
        Assert.All(map.m_selectLevelButtonsTextLables, l => Assert.True(l.IsAlive && l.Name == "text_label"));
        Assert.All(map.m_selectLevelButtons, i => Assert.Null(i.FindChild("text_label")));

        // Back from location 2, whose row has both arrows: its previous arrow goes as well.
        var oldPrev = map.m_prevLocationButton!;
        map.SetActiveBackId(1);
        h.App.Frames(1);
        Assert.False(oldPrev.IsAlive);
        // Location 1 is the first, so the field must be null and not go on holding the removed
        // arrow.
        Assert.Null(map.m_prevLocationButton);

        Globals.gActiveAdventure = null;
        // Id 1000 stands for the adventure map. With no adventure active, switching to it must
        // make one that has levels, and it also sets the was_adv_tutor flag.
        map.SetActiveBackId(1000);
        Assert.NotNull(Globals.gActiveAdventure);
        Assert.NotEmpty(Globals.gActiveAdventure!.m_adventureLevels);
        Assert.Equal("yes", h.App.App.m_user.GetFlag("was_adv_tutor"));
    }
}
