/*
 * Checks how the map turns saved level results into its row of level icons: which icon is active,
 * what each one draws, and where the row ends. A test seeds flags such as lr_1_5 = "3" (location
 * 1, level 5, three stars), builds a map from them and reads the scene objects that come out. Most
 * tests use MapHost, which takes the flags directly; the first starts a whole AppHost on a profile
 * saved to disk. The host goes into a field, so that Dispose takes it down even when an assertion
 * fails.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>The level icon row as built: the arrows' places, the levels' running numbers, the active chest icon and a location's opening.</summary>
public sealed class LevelIconRowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees a profile saved by
    /// another.
    /// </summary>
    private readonly string _data = TestPaths.NewTempFolder("mg-icon-row-tests");
    private MapHost? _host;
    private AppHost? _app;

    /// <summary>
    /// The hosts go before the folder, so that the data is not deleted under a running app. A test
    /// fills only one of the two host fields, hence the null checks.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _app?.Dispose();
        TestPaths.DeleteFolder(_data);
    }

    /// <summary>
    /// An icon with stars draws through its child fake_button_image and any other through its own
    /// image, so the child is asked first. A missing image or sprite throws here and fails the
    /// test.
    /// </summary>
    private static string SpriteOf(SceneObject icon) =>
        (icon.FindChild("fake_button_image") ?? icon).GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void On_location_two_the_arrows_stand_in_the_lower_corners_and_the_levels_count_on_from_location_one()
    {
        AppHost.SaveProfile(_data, u =>
        {
            for (var level = 1; level <= 21; level++) u.SetFlag($"lr_1_{level}", "3");
            u.SetFlag("level_chest", "1");
            u.SetFlag("location_presentation", "2");
            u.SetFlag("update_str", "503");
        });
        var app = _app = new AppHost(_data, 1080, 1440).Start();
        // The map must be the board and the transfer to it over before anything is read; otherwise
        // the cast below could meet another board.
        app.Until(() => app.Board is MapBoard && !app.App.IsTransfertTo(), 8f, "the map");
        var map = (MapBoard)app.Board!;
        Assert.Equal((2, 0.75f), (map.m_activeBackId, Globals.gNeedHudScale));
        // 110 x s in from the side, 350 x s up from the bottom.
        Assert.Equal(new System.Numerics.Vector3(-457.5f, -457.5f, 0f), map.m_prevLocationButton!.LocalPosition);
        // With s = 0.75 on 1080 x 1440, x is 540 - 82.5 = 457.5 and y is -720 + 262.5 = -457.5.
        // The equal figures come from this screen size only.
        Assert.Equal(new System.Numerics.Vector3(457.5f, -457.5f, 0f), map.m_nextLocationButton!.LocalPosition);
        // One arrow picture, mirrored for the way back.
        Assert.Equal(new System.Numerics.Vector3(-0.75f, 0.75f, 1f), map.m_prevLocationButton.LocalScale);
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 1f), map.m_nextLocationButton.LocalScale);
        Assert.All(new[] { map.m_prevLocationButton, map.m_nextLocationButton },
            a => Assert.Equal("next_location_button", a.GetComponent<Image>()!.Sprite?.Name));
        // The first label on location 2 must be one past location 1's count, which is asked of the
        // game rather than written here.
        var levels = CommonFunctions.GetLevelsInLocationCount(1);
        Assert.Equal((levels + 1).ToString(CultureInfo.InvariantCulture),
            map.m_selectLevelButtonsTextLables[0].GetComponentInChildren<Text>(true)!.Content);
    }

    /// <summary>
    /// Twenty wins leave level 21, the chest, as the first without a result, so the glow hangs on
    /// the chest icon.
    /// </summary>
    [Fact]
    public void With_every_level_won_the_end_chest_is_the_active_icon()
    {
        var flags = Enumerable.Range(1, 20).ToDictionary(l => $"lr_1_{l}", _ => "3");
        var h = _host = new MapHost(flags);
        Assert.Equal(21, h.Map.m_maxAvailableLevel);
        Assert.Equal("level_passed_icon_chest", SpriteOf(h.Icon(21)));
        Assert.True(h.Icon(20).FindChild("crown")!.ActiveSelf);
        Assert.Same(h.Icon(21), h.Map.m_activeLevelParticle!.Parent);
    }

    /// <summary>
    /// With 21 results and no level_chest flag the chest keeps its icon, but the next level would
    /// be 22, which has none. The glow is therefore not made at all.
    /// </summary>
    [Fact]
    public void With_the_end_chests_level_won_too_no_icon_is_active_and_the_chest_shows_the_won_picture_at_its_size()
    {
        var flags = Enumerable.Range(1, 21).ToDictionary(l => $"lr_1_{l}", _ => "3");
        var h = _host = new MapHost(flags);
        Assert.Equal(22, h.Map.m_maxAvailableLevel);
        var chest = h.Icon(21);
        Assert.Equal("level_passed_icon", SpriteOf(chest));
        // Narrower than the chest's own picture.
        Assert.Equal(chest.GetComponent<Image>()!.Sprite!.Size, chest.Size);
        Assert.Null(h.Map.m_activeLevelParticle);
    }

    /// <summary>
    /// The level_chest flag, not the result of level 21, takes the chest icon out of the row and
    /// leaves 20 icons.
    /// </summary>
    [Fact]
    public void Once_the_end_chest_is_taken_the_row_ends_on_its_last_level()
    {
        var flags = Enumerable.Range(1, 21).ToDictionary(l => $"lr_1_{l}", _ => "3");
        flags["level_chest"] = "1";
        var h = _host = new MapHost(flags);
        Assert.Equal(20, h.Map.m_selectLevelButtons.Count);
        Assert.Equal(("level_icon_20", "level_passed_icon"), (h.Icon(20).Name, SpriteOf(h.Icon(20))));
    }

    [Theory]
    // The location shown, the result of the last level of the one before (none: never played), then the active level (0: shut).
    [InlineData(2, null, 0)]
    [InlineData(2, "0", 1)]
    [InlineData(2, "2", 1)]
    // Location 10 has 20 levels, location 12 has 25.
    [InlineData(11, "3", 1)]
    public void A_location_opens_with_a_result_on_the_last_level_of_the_one_before(int location, string? last, int active)
    {
        var before = location - 1;
        var levels = CommonFunctions.GetLevelsInLocationCount(before);
        // Every level but the last is won, so the last one's result alone decides whether the next
        // location opens.
        var flags = Enumerable.Range(1, levels - 1).ToDictionary(l => $"lr_{before}_{l}", _ => "3");
        // This matters for location 11, where the loop above fills only location 10's flags; for
        // location 2 it repeats a value.
        flags["lr_1_1"] = "3";
        // Null leaves the key out, which means never played. That differs from "0", a win without
        // stars, which does open the next location.
        if (last != null) flags[$"lr_{before}_{levels}"] = last;
        var h = _host = new MapHost(flags);
        h.Map.SetActiveBackId(location);
        Assert.Equal(active, h.Map.m_maxAvailableLevel);
    }

    [Fact]
    public void Each_icon_has_its_name_picture_ribbon_number_and_stars_by_its_result()
    {
        var h = _host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "1", ["lr_1_3"] = "0" });
        var map = h.Map;
        // A result of "0" counts as won, so levels 1 to 3 are passed and 4 is active. Level 1 is
        // expected with three stars though the flags above don't name it.
        Assert.Equal(4, map.m_maxAvailableLevel);
        // Level, then its name, picture, ribbon, number and stars.
        foreach (var (level, name, sprite, ribbon, number, stars) in new[]
        {
            (1, "level_icon_1", "level_passed_icon", true, "1", 3),
            (2, "level_icon_2", "level_passed_icon", true, "2", 1),
            (3, "level_icon_3", "level_passed_icon", false, "3", 0),
            (4, "level_icon_4", "level_passed_icon", false, "4", 0),
            (5, "level_icon_5", "level_new_icon", false, "5", 0),
            (20, "level_icon_20", "level_new_icon", false, "20", 0),
            (21, "level_chest_icon", "level_new_icon_chest", false, "", 0),
        })
        {
            var icon = h.Icon(level);
            Assert.Equal(name, icon.Name);
            Assert.Equal(sprite, SpriteOf(icon));
            Assert.Equal(ribbon, icon.FindChild("ribbon") != null);
            // The labels are kept in a list of their own, counted from 0, so level 1 has label 0.
            // The chest's label exists but is empty.
            Assert.Equal(number, map.m_selectLevelButtonsTextLables[level - 1].GetComponentInChildren<Text>(true)!.Content);
            Assert.Equal(stars, icon.Children.Count(c => c.Name.StartsWith("star_", StringComparison.Ordinal)));
            // Won icons below the active one carry a crown, hidden until level 10 of location 1 is won.
            Assert.Equal(level < 4, icon.FindChild("crown") is { ActiveSelf: false });
        }
        var next = map.m_nextLocationButton!;
        Assert.Equal(new System.Numerics.Vector3(Globals.gNeedHudScale, Globals.gNeedHudScale, 1f), next.LocalScale);
    }
    [Fact]
    public void A_won_icon_with_stars_draws_its_ribbon_then_its_picture_under_its_crown_and_stars_and_hides_its_own_image()
    {
        var h = _host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "1", ["lr_1_3"] = "0" });
        // Building the row must not trip an engine assertion either.
        Assert.Equal(0, h.App.AssertionCount);
        foreach (var level in new[] { 1, 2 })
        {
            var icon = h.Icon(level);
            var ribbon = icon.FindChild("ribbon")!;
            var copy = icon.FindChild("fake_button_image")!;
            // Siblings draw in index order. The ribbon can lie behind the picture only because the
            // picture is repeated as a later child.
            Assert.Equal((0, 1), (ribbon.SiblingIndex, copy.SiblingIndex));
            Assert.All(icon.Children.Where(c => c.Name == "crown" || c.Name.StartsWith("star_", StringComparison.Ordinal)),
                c => Assert.True(c.SiblingIndex > copy.SiblingIndex, c.Name));
            var own = icon.GetComponent<Image>()!;
            // With the copy drawing the picture, the icon's own image is switched off so that it
            // isn't drawn twice.
            Assert.False(own.Enabled);
            // The icon's own image keeps the picture, at its own size.
            Assert.Same(copy.GetComponent<Image>()!.Sprite, own.Sprite);
            Assert.Equal("level_passed_icon", own.Sprite!.Name);
            Assert.Equal(own.Sprite.Size, copy.Size);
            Assert.Equal(own.Sprite.Size, icon.Size);
        }
        // Won without stars, active and locked: the icon draws its picture itself.
        foreach (var level in new[] { 3, 4, 5, 21 })
        {
            var icon = h.Icon(level);
            var own = icon.GetComponent<Image>()!;
            Assert.True(own.Enabled);
            Assert.Null(icon.FindChild("fake_button_image"));
            Assert.Equal(own.Sprite!.Size, icon.Size);
        }
    }

    [Fact]
    public void Back_from_a_level_only_its_icon_shows_the_stars_it_had_before()
    {
        var played = new LastLevelInfo { m_mapBackId = 1, m_levelId = 3, m_prevResult = 1, m_nowResult = 2 };
        // The saved result of level 3 is already the new one, 2, while the played info still holds
        // the earlier 1.
        var h = _host = new MapHost(new Dictionary<string, string> { ["lr_1_2"] = "3", ["lr_1_3"] = "2", ["lr_1_4"] = "1" }, played);
        int Stars(int level) => h.Icon(level).Children.Count(c => c.Name.StartsWith("star_", StringComparison.Ordinal));
        // Level 3 is left out of the count, as its stars change while the return plays.
        Assert.Equal((3, 3, 1), (Stars(1), Stars(2), Stars(4)));
        // The played icon starts from its earlier star; the new one is added by the return.
        Assert.NotNull(h.Icon(3).FindChild("star_1"));
    }
    [Fact]
    public void On_a_smaller_screen_the_active_levels_glow_is_scaled_with_the_hud()
    {
        var h = _host = new MapHost(screen: (1080, 1440));
        Assert.Equal(0.75f, Globals.gNeedHudScale);
        var glow = h.Map.m_activeLevelParticle!;
        Assert.Same(h.Icon(2), glow.Parent);
        // The glow is scaled on its ps child and on all three axes, unlike the arrows, whose z
        // stays 1.
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 0.75f), glow.FindChild("ps")!.LocalScale);
    }
}
