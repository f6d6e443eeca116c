/*
 * Checks how pointer presses and releases become clicks, selection and button tints. A test
 * creates its runtime, builds a scene with one counted button through MakeBoard, feeds the input
 * and steps a frame before it reads the button's state or the draw list. The arrange and change
 * actions in Taps and GroupChanges alter that scene just before the tap or between frames. The
 * panel has no image of its own, so where nothing else is added the button's image is the first
 * drawn item, on which the tint checks rely.
 */
using System.Numerics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;
using static Meadowglass.Engine.Tests.UI.UiScene;

namespace Meadowglass.Engine.Tests.UI;

public class UiEventSystemTests
{
    // With no camera one world unit is one screen pixel and the world origin is the screen's centre.
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Press and release get a frame each, so the button goes through its pressed state before the
    /// release is judged. Without a separate release point the pointer comes up where it went down.
    /// </summary>
    private static void Tap(TestRuntime t, Vector2 down, Vector2? up = null)
    {
        t.Runtime.Input.PointerPressed(down);
        t.Step();
        t.Runtime.Input.PointerReleased(up ?? down);
        t.Step();
    }

    /// <summary>
    /// Holds the scene objects that the arrange actions need to reach, and the click count that the
    /// listener added in MakeBoard raises.
    /// </summary>
    public sealed class Board
    {
        public required SceneObject Canvas;
        public required SceneObject Panel;
        public required Button Button;
        public int Clicks;
    }

    /// <summary>A canvas with a panel holding a 200 x 100 button at the centre.</summary>
    private static Board MakeBoard()
    {
        var canvas = Canvas("canvas");
        var panel = Node("panel", canvas, w: 1080, h: 1920);
        var image = Image("play", panel, w: 200, h: 100);
        var board = new Board { Canvas = canvas, Panel = panel, Button = image.Owner.AddComponent<Button>() };
        board.Button.OnClick.AddListener(() => board.Clicks++);
        return board;
    }

    /// <summary>
    /// Offsets are from the screen's centre, where the button reaches 100 units sideways and 50 up
    /// or down: (99, 49) is still inside, (101, 0) is just outside. The last value is the number of
    /// clicks expected.
    /// </summary>
    public static TheoryData<string, Action<Board>, Vector2, int> Taps => new()
    {
        { "plain tap", _ => { }, new Vector2(0, 0), 1 },
        { "tap on the button's child label", b => Image("label", b.Button.Owner, w: 50, h: 20).RaycastTarget = true, new Vector2(0, 0), 1 },
        { "tap near the edge", _ => { }, new Vector2(99, 49), 1 },
        { "tap beside it", _ => { }, new Vector2(101, 0), 0 },
        { "group not interactable", b => b.Panel.AddComponent<CanvasGroup>().Interactable = false, new Vector2(0, 0), 0 },
        { "button not interactable", b => b.Button.Interactable = false, new Vector2(0, 0), 0 },
        { "blocking image above", b => Image("cover", b.Canvas, w: 500, h: 500), new Vector2(0, 0), 0 },
        { "cover that is not a raycast target", b => Image("cover", b.Canvas, w: 500, h: 500).RaycastTarget = false, new Vector2(0, 0), 1 },
        { "cover in a group that lets taps through", b =>
            {
                // The cover stays a raycast target itself; it is the group above it that takes it
                // out of the hit test.
                var glass = Node("glass", b.Canvas);
                glass.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                Image("cover", glass, w: 500, h: 500);
            }, new Vector2(0, 0), 1 },
        { "invisible cover still takes the tap", b => Image("cover", b.Canvas, w: 500, h: 500).Alpha = 0f, new Vector2(0, 0), 0 },
        { "cover drawn below by a lower canvas order", b =>
            {
                // The new canvas is created after the button's, so the orders 5 and 1 must decide
                // here, not the order of creation.
                b.Canvas.GetComponent<Canvas>()!.SortingOrder = 5;
                Image("cover", Canvas("under", order: 1), w: 500, h: 500);
            }, new Vector2(0, 0), 1 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_clicks_the_topmost_interactable_button(string what, Action<Board> arrange, Vector2 at, int clicks)
    {
        using var t = new TestRuntime();
        var board = MakeBoard();
        arrange(board);
        Tap(t, Centre + at);
        // The message carries the row's name and the real count, since the rows share this one
        // assertion.
        Assert.True(clicks == board.Clicks, $"{what}: {board.Clicks} clicks");
    }

    [Fact]
    public void Release_away_from_the_pressed_button_does_not_click()
    {
        using var t = new TestRuntime();
        var board = MakeBoard();
        // The release lands 300 pixels to the right, well past the button's half width of 100, so
        // press and release do not meet on the same button.
        Tap(t, Centre, Centre + new Vector2(300, 0));
        Assert.Equal(0, board.Clicks);
    }

    [Fact]
    public void Pressed_button_is_tinted_and_selected_and_the_click_sees_it_selected()
    {
        using var t = new TestRuntime();
        var board = MakeBoard();
        SceneObject? selectedAtClick = null;
        // Copies the selection while the click is being delivered; reading it after the frame
        // would not show that it was already set when the listeners ran.
        board.Button.OnClick.AddListener(() => selectedAtClick = t.Runtime.Ui.CurrentSelected);
        board.Button.PressedColor = new Color(0.5f, 0.5f, 0.5f);

        t.Runtime.Input.PointerPressed(Centre);
        t.Step();
        Assert.Equal(ButtonState.Pressed, board.Button.State);
        // White times the pressed grey gives 0.5 in the drawn colour.
        Assert.Equal(0.5f, t.Runtime.DrawList.Items[0].Color.R, 4);
        Assert.True(t.Runtime.Ui.IsPointerOverUi);
        // The game's own colour is untouched by the tint.
        Assert.Equal(Color.White, board.Button.TargetGraphic!.Color);

        t.Runtime.Input.PointerReleased(Centre);
        t.Step();
        Assert.Equal(board.Button.Owner, selectedAtClick);
        Assert.Equal(ButtonState.Selected, board.Button.State);

        // This point is 400 pixels from a button that reaches 100, and the panel has nothing to
        // hit, so the tap lands on empty space and clears the selection.
        Tap(t, Centre + new Vector2(400, 0));
        Assert.Null(t.Runtime.Ui.CurrentSelected);
        Assert.Equal(ButtonState.Normal, board.Button.State);
        Assert.False(t.Runtime.Ui.IsPointerOverUi);

        // Selects the button again, so that the destroy has a selection to clear. No frame is
        // stepped before the check: the selection must read null at once.
        Tap(t, Centre);
        SceneObject.Destroy(board.Button.Owner);
        Assert.Null(t.Runtime.Ui.CurrentSelected);
    }

    [Fact]
    public void Disabled_button_shows_the_disabled_tint()
    {
        using var t = new TestRuntime();
        var board = MakeBoard();
        board.Panel.AddComponent<CanvasGroup>().Interactable = false;
        t.Step();
        Assert.Equal(ButtonState.Disabled, board.Button.State);
        Assert.Equal(board.Button.DisabledColor.A, t.Runtime.DrawList.Items[0].Color.A, 4);
    }

    /// <summary>
    /// A change above a button after it has been drawn a frame: each is seen in its state and tint once the change
    /// has taken (a destroy takes at the frame's end), though the button keeps the groups' answer between frames.
    /// </summary>
    public static TheoryData<string, Action<Board>, Action<Board>, ButtonState> GroupChanges => new()
    {
        { "a group's flag turned off", b => b.Panel.AddComponent<CanvasGroup>(), b => b.Panel.GetComponent<CanvasGroup>()!.Interactable = false, ButtonState.Disabled },
        { "a group's flag turned on again", b => b.Panel.AddComponent<CanvasGroup>().Interactable = false, b => b.Panel.GetComponent<CanvasGroup>()!.Interactable = true, ButtonState.Normal },
        { "a locking group added", _ => { }, b => b.Panel.AddComponent<CanvasGroup>().Interactable = false, ButtonState.Disabled },
        { "a locking group disabled", b => b.Panel.AddComponent<CanvasGroup>().Interactable = false, b => b.Panel.GetComponent<CanvasGroup>()!.Enabled = false, ButtonState.Normal },
        { "a locking group destroyed", b => b.Panel.AddComponent<CanvasGroup>().Interactable = false, b => SceneObject.Destroy(b.Panel.GetComponent<CanvasGroup>()), ButtonState.Normal },
        { "the button moved under a locking group", b => Node("locked", b.Canvas).AddComponent<CanvasGroup>().Interactable = false,
            b => b.Button.Owner.SetParent(b.Canvas.FindChild("locked")), ButtonState.Disabled },
        { "a group below the lock starts a fresh chain", b =>
            {
                // The canvas group locks the button through the panel's open group, so the button
                // starts disabled. Once the panel's group ignores its parents, the lock above no
                // longer reaches the button.
                b.Canvas.AddComponent<CanvasGroup>().Interactable = false;
                b.Panel.AddComponent<CanvasGroup>();
            }, b => b.Panel.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true, ButtonState.Normal },
    };

    [Theory]
    [MemberData(nameof(GroupChanges))]
    public void A_button_sees_a_change_of_the_groups_above_it(string what, Action<Board> arrange, Action<Board> change, ButtonState expected)
    {
        using var t = new TestRuntime();
        var board = MakeBoard();
        arrange(board);
        // Two frames pass before the change, so the button has already settled on an answer from
        // its groups and must notice that it is out of date.
        t.Step();
        t.Step();
        change(board);
        // Two frames again: a destroyed group is still there during the first, and the second
        // draws the button without it.
        t.Step();
        t.Step();
        Assert.True(expected == board.Button.State, $"{what}: {board.Button.State}");
        Assert.True(board.Button.TintOf(expected).A == t.Runtime.DrawList.Items[0].Color.A, $"{what}: the tint drawn");
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var t = new TestRuntime();
        t.Runtime.CatchComponentExceptions = true;
        var board = MakeBoard();
        // Drops the counter that MakeBoard added. With it left in, the count would be 2 and would
        // no longer show that the listener after the throwing one ran.
        board.Button.OnClick.RemoveAllListeners();
        board.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        board.Button.OnClick.AddListener(() => board.Clicks++);
        Tap(t, Centre);
        Assert.Equal(1, board.Clicks);
        Assert.True(t.Runtime.LogSink.Contains("boom"));
    }

    [Fact]
    public void Taps_go_through_the_main_camera()
    {
        using var t = new TestRuntime();
        var board = MakeBoard();
        // Button and camera move together, so the button still appears at the screen's centre; a
        // tap mapped without the camera would land near the world origin and miss it.
        board.Button.Owner.LocalPosition = new Vector3(1000, 500, 0);
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(1000, 500, 0) }.AddComponent<Camera>();
        cam.OrthographicSize = 480;
        // At half the ortho size a 200-unit-wide button spans 400 pixels about the screen's centre.
        Tap(t, Centre + new Vector2(190, 0));
        // 190 pixels are 95 units at this zoom, inside the half width of 100; the 210 pixels of
        // the next tap are 105 units, outside, so the count stays at 1.
        Assert.Equal(1, board.Clicks);
        Tap(t, Centre + new Vector2(210, 0));
        Assert.Equal(1, board.Clicks);
    }
}
