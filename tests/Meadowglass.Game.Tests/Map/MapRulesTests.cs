using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// The map's branch and timing rules as scripted scenes: what the return from a level plays for
/// each kind of result, how long it holds the map's input, and which faded buttons take no press.
/// </summary>
public sealed class MapRulesTests : IDisposable
{
    private MapHost? _host;

    public void Dispose() => _host?.Dispose();

    private static Dictionary<string, string> Won(params (int Level, int Stars)[] levels) =>
        levels.ToDictionary(l => $"lr_1_{l.Level}", l => l.Stars.ToString(CultureInfo.InvariantCulture));

    private static Dictionary<string, string> WholeLocationWon() =>
        Won(Enumerable.Range(1, 21).Select(l => (l, 3)).ToArray());

    public sealed record Return(string Name, Dictionary<string, string> Flags, int Level, int Before, int Now, bool Dragon,
        bool Locks, int Stars, int StartDialog, int Centred) : INamedRow;

    public static TheoryData<string> ReturnNames => NamedRows.Names(Returns);

    public static TheoryData<Return> Returns => new()
    {
        new Return("replay without new stars", Won((2, 3), (3, 1)), 2, 3, 0, false, false, 0, -1, 2),
        new Return("frontier lost", Won((2, 3)), 3, 0, 0, false, false, 0, -1, 3),
        new Return("older level improved", Won((2, 2), (3, 1)), 2, 1, 2, false, true, 1, -1, 2),
        new Return("frontier won first time", Won((2, 3)), 2, 0, 3, false, true, 3, 3, 3),
        new Return("frontier won on a dragon level", Won((2, 3)), 2, 0, 3, true, false, 0, -1, 2),
        new Return("chest level of the location", WholeLocationWon(), 21, 0, 3, false, false, 0, -1, 21),
    };

    /// <summary>
    /// Only a result that improved plays stars (not on the chest or a dragon level), and only the
    /// frontier's first win moves the row on and opens the next level's start dialog.
    /// </summary>
    [Theory, MemberData(nameof(ReturnNames))]
    public void The_return_from_a_level_plays_what_its_result_asks(string name)
    {
        var r = NamedRows.Find(Returns, name);
        var last = new LastLevelInfo { m_levelId = r.Level, m_mapBackId = 1, m_prevResult = r.Before, m_nowResult = r.Now, m_dragonLevel = r.Dragon };
        var h = _host = new MapHost(r.Flags, last);
        var map = h.Map;
        Assert.Equal(r.Locks, map.m_lockMouseInputTime > 1f);
        var most = 0;
        for (var i = 0; i < 300; i++)
        {
            most = Math.Max(most, map.m_startFlyToChestCount);
            h.App.Frames(1);
        }
        Assert.Equal(r.Stars, most);
        Assert.Equal(0, map.m_startFlyToChestCount);
        Assert.Equal(r.StartDialog, Globals.gGameBoardId);
        Assert.Equal(r.StartDialog > 0, h.IsOpen(DialogTypes.BUY_CARDS_DIALOG));
        Assert.InRange(h.Icon(r.Centred).LocalPosition.X, -1.5f, 1.5f);
    }

    /// <summary>
    /// An older level improved by one star holds the map for 0.75 + 2.5 s from the start of its
    /// return; the gear answers just after.
    /// </summary>
    [Theory]
    [InlineData(3.15f, false)]
    [InlineData(3.35f, true)]
    public void The_return_holds_the_map_until_its_stars_are_home(float at, bool opens)
    {
        var h = _host = new MapHost(Won((2, 1), (3, 1)));
        var map = h.Map;
        map.SpawnStarsOnLastTimePassedLevel(2, 1, 2, false);
        h.App.Seconds(at);
        h.Tap(map.m_optionsButton!);
        h.App.Seconds(0.2f);
        Assert.Equal(opens, h.IsOpen(DialogTypes.OPTIONS_DIALOG));
    }

    /// <summary>A stock of stars still flying keeps the map locked even when nothing else holds a lock.</summary>
    [Fact]
    public void Stars_in_flight_hold_the_map_without_a_lock_of_their_own()
    {
        var h = _host = new MapHost(Won((2, 3)));
        var map = h.Map;
        map.m_startFlyToChestCount = 1;
        map.m_lockMouseInputTime = 0f;
        h.App.Frames(2);
        Assert.True(map.m_lockMouseInputTime > 0f);
        h.Tap(map.m_optionsButton!);
        h.App.Seconds(0.3f);
        Assert.False(h.IsOpen(DialogTypes.OPTIONS_DIALOG));
        map.m_startFlyToChestCount = 0;
        h.App.Seconds(0.1f);
        h.Tap(map.m_optionsButton!);
        h.App.Seconds(0.2f);
        Assert.True(h.IsOpen(DialogTypes.OPTIONS_DIALOG));
    }

    /// <summary>
    /// A lock that comes while a press is pending (a tutorial's, say) drops it at its dispatch; only a
    /// level icon's press goes through, and only in a visit whose star flight has set its mark.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_lock_drops_a_pending_press_except_a_level_icon_after_a_star_flight(bool levelIcon, bool starFlight, bool acts)
    {
        var h = _host = new MapHost(Won((2, 3)));
        var map = h.Map;
        if (starFlight) map.m_inFlyStarsAndMoveActiveLevelIconProccesTimeLeft = 3f;
        var button = levelIcon ? h.Icon(3) : map.m_optionsButton!;
        h.Tap(button);
        Assert.Same(button, map.m_delayedButtonPressObject);
        map.m_lockMouseInputTime = 1f;
        h.App.Seconds(0.2f);
        Assert.Null(map.m_delayedButtonPressObject);
        Assert.Equal(acts, h.IsOpen(levelIcon ? DialogTypes.BUY_CARDS_DIALOG : DialogTypes.OPTIONS_DIALOG));
    }

    /// <summary>
    /// The next-location arrow is faded out until the row stands at its last icon and fades in over
    /// 0.6 s; a press counts only once the arrow's own opacity is at least one half.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0.3f, false)]
    [InlineData(true, 1f, true)]
    public void A_faded_arrow_takes_no_press(bool atLastIcon, float opacity, bool answers)
    {
        var h = _host = new MapHost(Won((2, 3)));
        var map = h.Map;
        var arrow = map.m_nextLocationButton!;
        var group = arrow.GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 0.5f);
        if (atLastIcon)
        {
            map.SetBackShiftByLevelId(map.m_selectLevelButtons.Count, false);
            h.App.Until(() => group.Alpha >= opacity, 1f, $"the arrow at {opacity}");
            Assert.True(group.Alpha < opacity + 0.1f || opacity == 1f);
        }
        // A faded arrow may not be drawn at all: tap where it stands.
        h.App.Host.TapWorld(new Vector2(arrow.Position.X, arrow.Position.Y));
        h.App.Seconds(0.2f);
        // The arrow of the furthest open location answers that the next one is locked.
        var info = h.App.App.GetDialog(DialogTypes.INFO_DIALOG);
        var said = info?.Owner.FindChild("text_label")?.GetComponent<Text>()?.Content.Replace("\n", " ");
        Assert.Equal(answers, said == h.App.App.GetGameText(MapBoard.NextLocationLockedTextId));
    }
}
