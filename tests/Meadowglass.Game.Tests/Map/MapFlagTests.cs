/*
 * Checks that the map sets its one-shot flags in the user's save when the matching show runs: the
 * adventure button's pulse and the presentation of a location. Each test passes its flags to
 * Start, which saves them through one short-lived host and then opens the map in a second host on
 * the same folder. The tests read the flags back from that second host, which Dispose shuts down
 * before deleting the folder.
 */
using Meadowglass.Game.Tests.Core;
using Meadowglass.Testing;

namespace Meadowglass.Game.Tests.Map;

/// <summary>One-shot flags of the map are written only where what they record has run.</summary>
public sealed class MapFlagTests : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-map-flag-tests");
    private AppHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>A run of the game that starts on the map of the furthest open location, the given level just played.</summary>
    private MapBoard Start(Dictionary<string, string> flags, LastLevelInfo? last = null)
    {
        // The first host has to save and be disposed before the second starts, since the flags
        // reach the second run only through the save in the shared folder.
        using (var first = new AppHost(_data).Start())
        {
            foreach (var (k, v) in flags) first.App.m_user.SetFlag(k, v);
            first.App.m_user.Save(false);
            first.Frames(1);
        }
        _host = new AppHost(_data);
        // Set before Start, so the result is already in place when the map is built.
        if (last != null) Globals.gLastLevelInfo = last;
        _host.Start();
        _host.Until(() => _host.Board is MapBoard && !_host.App.IsTransfertTo(), 8f, "the map");
        return (MapBoard)_host.Board!;
    }

    [Fact]
    public void The_first_win_of_the_adventure_level_slides_its_button_in_pulses_it_once_and_then_opens_the_next_level()
    {
        // Location 2 is marked as already presented, so its presentation does not run in this
        // test.
        var flags = new Dictionary<string, string> { ["level_chest"] = "1", ["location_presentation"] = "2", ["update_str"] = "503" };
        for (var l = 1; l <= 21; l++) flags[$"lr_1_{l}"] = "3";
        for (var l = 1; l <= 5; l++) flags[$"lr_2_{l}"] = "3";
        var last = new LastLevelInfo { m_levelId = 5, m_mapBackId = 2, m_prevResult = 0, m_nowResult = 3 };
        var map = Start(flags, last);
        Assert.Equal(2, map.m_activeBackId);
        var button = map.m_adventureButton;
        Assert.NotNull(button);
        // Before the adventure opens: the cover, and the locked word in place of a time.
        Assert.True(button!.FindChild("coming_soon")!.ActiveSelf);
        Assert.Equal(_host!.App.GetGameText(MapBoard.AdventureLockedTextId), button.FindChild("text_label")!.GetComponent<Meadowglass.Engine.UI.Text>()!.Content);
        // It slides in from past the left edge, even though the map was set up without glides.
        Assert.True(button.LocalPosition.X < -Globals.gGameWidth / 2);
        // The pulse is brief, so the scale is sampled every 0.05 s and its peak kept; a single
        // check at the end could miss it.
        var maxScale = 0f;
        for (var t = 0f; t < 4.2f; t += 0.05f)
        {
            _host.Seconds(0.05f);
            maxScale = Math.Max(maxScale, button.LocalScale.X);
            if (_host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG) != null) break;
        }
        Assert.True(button.LocalPosition.X > -Globals.gGameWidth / 2);
        Assert.Equal("yes", _host.App.m_user.GetFlag("was_adv_blik"));
        Assert.True(maxScale > 1.05f * Globals.gNeedHudScale, $"the button never pulsed (scale {maxScale})");
        _host.Seconds(2f);
        Assert.Equal(6, Globals.gGameBoardId);
        Assert.NotNull(_host.App.GetDialog(DialogTypes.BUY_CARDS_DIALOG));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_location_is_presented_on_its_first_visit_only(int location, bool presented)
    {
        var flags = new Dictionary<string, string>();
        for (var l = 1; l <= 21; l++) flags[$"lr_1_{l}"] = "3";
        // All 21 levels are won in both cases, so this flag alone decides whether the map opens on
        // location 2 or stays on 1.
        if (location == 2) flags["level_chest"] = "1";
        var map = Start(flags);
        Assert.Equal(location, map.m_activeBackId);
        Assert.Equal(presented, map.m_locationPresentationProccess);
        // The flag holds the number of the presented location, "2" here, and stays empty when no
        // presentation ran.
        Assert.Equal(presented ? location.ToString(System.Globalization.CultureInfo.InvariantCulture) : "",
            _host!.App.m_user.GetFlag("location_presentation"));
    }
}
