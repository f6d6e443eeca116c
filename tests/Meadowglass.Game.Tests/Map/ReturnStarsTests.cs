using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// Back from a level with new stars: the icon's stars and crown in turn, each new star's flight into the chest,
/// and what the return holds meanwhile (the input lock, the chest's look, the active level's effect, a new offer's shop).
/// </summary>
public sealed class ReturnStarsTests : IDisposable
{
    private MapHost? _host;

    public void Dispose() => _host?.Dispose();

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The profile just after <paramref name="level"/> of location 1 went from <paramref name="before"/> to
    /// <paramref name="now"/> stars: the levels before it won; after an earlier win its successor is won too. Level 20
    /// is the row's last icon: the whole location won and its end chest taken.
    /// </summary>
    private static Dictionary<string, string> After(int level, int before, int now)
    {
        var flags = new Dictionary<string, string> { ["update_str"] = "503", ["chest_stars"] = "5" };
        var won = level == 20 ? 21 : level - 1;
        for (var l = 1; l <= won; l++) flags[$"lr_1_{l}"] = "3";
        if (level == 20) flags["level_chest"] = "1";
        else if (before > 0) flags[$"lr_1_{level + 1}"] = "1";
        flags[$"lr_1_{level}"] = Text(now);
        return flags;
    }

    private MapHost Back(int level, int before, int now, Dictionary<string, string>? flags = null, (int, int)? screen = null) =>
        _host = new MapHost(flags ?? After(level, before, now),
            new LastLevelInfo { m_mapBackId = 1, m_levelId = level, m_prevResult = before, m_nowResult = now },
            () => Globals.gGameApp!.m_user.m_timeToFreeSpin = 100000f, screen);

    // Level 2 replayed at its three stars with a task under way that this level added to by the given count.
    private MapHost BackWithTask(int collected)
    {
        var task = new GameTask();
        Assert.True(task.LoadFromSerializedString("csh_1_12_50_5_4000"));
        task.m_collectedLastTime = collected;
        var flags = new Dictionary<string, string> { ["update_str"] = "503", ["lr_1_2"] = "3", ["lr_1_3"] = "3" };
        return _host = new MapHost(flags, new LastLevelInfo { m_mapBackId = 1, m_levelId = 2, m_prevResult = 3, m_nowResult = 3 },
            () => Globals.gActiveTask = task);
    }

    private static (Vector3 Position, float Scale, float Angle) Pose(SceneObject o) => (o.LocalPosition, o.LocalScale.X, o.LocalAngle);

    private static bool Moved((Vector3 Position, float Scale, float Angle) a, (Vector3 Position, float Scale, float Angle) b) =>
        Vector3.Distance(a.Position, b.Position) > 0.01f || MathF.Abs(a.Scale - b.Scale) > 0.0005f || MathF.Abs(a.Angle - b.Angle) > 0.01f;

    [Theory]
    // Level, stars before and now, when each star on the icon starts to move (seconds after the return), when the
    // crown starts to grow (-1: the crown of an earlier win stays as it is). Old stars glide to their new places,
    // new ones pop from nothing.
    [InlineData(11, 0, 3, "0.5 0.75 1", 2.25f)]
    [InlineData(2, 1, 3, "0.5 0.5 0.75", -1f)]
    [InlineData(2, 2, 3, "0.25 0.5 0.5", -1f)]
    [InlineData(1, 1, 2, "0.5 0.5", -1f)]
    [InlineData(20, 1, 3, "0.5 0.5 0.75", -1f)]
    public void The_icons_old_stars_glide_to_their_new_places_the_new_ones_pop_in_turn_and_a_first_win_grows_the_crown(
        int level, int before, int now, string starts, float crownAt)
    {
        var h = Back(level, before, now);
        var icon = h.Icon(level);
        var expected = starts.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var stars = Enumerable.Range(1, now).Select(k => icon.FindChild("star_" + k)!).ToArray();
        var crown = icon.FindChild("crown")!;
        Assert.Equal(before > 0 ? 1f : 0f, crown.LocalScale.X);
        var first = stars.Select(Pose).ToArray();
        var firstCrown = Pose(crown);
        var started = new float?[now];
        float? crownStarted = null;
        var t = 0f;
        while (t < 2.8f)
        {
            h.App.Frames(1);
            t += AppHost.Dt;
            for (var k = 0; k < now; k++)
                if (started[k] == null && Moved(first[k], Pose(stars[k]))) started[k] = t;
            if (crownStarted == null && Moved(firstCrown, Pose(crown))) crownStarted = t;
        }
        for (var k = 0; k < now; k++)
        {
            Assert.True(started[k] is { } at && at > expected[k] - 0.02f && at < expected[k] + 0.05f, $"star {k + 1} started at {started[k]}");
            var (position, scale, angle) = MapRowMath.StarPlace(k + 1, now);
            Assert.Equal(position, stars[k].LocalPosition);
            Assert.Equal(scale, stars[k].LocalScale.X, 3);
            Assert.Equal(angle, stars[k].LocalAngle, 2);
        }
        if (crownAt < 0f) Assert.Null(crownStarted);
        else Assert.True(crownStarted is { } at && at > crownAt - 0.02f && at < crownAt + 0.05f, $"the crown started at {crownStarted}");
        Assert.Equal(Vector3.One, crown.LocalScale);
    }

    /// <summary>
    /// One new star on a screen with a HUD scale of 0.75: its copy sounds once and flies a bowed path to just right of
    /// the chest (210 x 10, scaled), shrinking and fading from 1 s; on landing the counter bumps to its new count, the
    /// chest squashes as it catches it, the trail stops but its sparkles die out on their own, and the copy goes 2 s later.
    /// </summary>
    [Fact]
    public void A_new_star_flies_a_bowed_path_into_the_chest_which_counts_and_catches_it()
    {
        var h = Back(2, 2, 3, screen: (1080, 1440));
        var map = h.Map;
        var s = Globals.gNeedHudScale;
        Assert.Equal(0.75f, s);
        var layer = map.m_hudUpLayer!;
        var heard = h.App.Runtime.Audio.Voices.Select(v => v.Id).ToHashSet();
        h.App.Until(() => layer.Children.Any(c => c.Name == "fly_star"), 3f, "the star's flight");
        var fly = layer.Children.Single(c => c.Name == "fly_star");
        var sound = Assert.Single(h.App.Runtime.Audio.Voices, v => !heard.Contains(v.Id) && v.Clip.Name.EndsWith(MapBoard.StarFlySound, StringComparison.Ordinal));
        Assert.False(sound.Source.Loop);
        // The trail is the star's at its scale, its sparkles scaled once more.
        var trail = fly.Find("fly_to_chest_ps/ps")!;
        Assert.Equal(s * s, trail.LossyScale.X / fly.LossyScale.X, 3);

        var chest = map.m_chestButton!;
        var label = chest.FindChild("text_label")!;
        var counter = label.GetComponent<Text>()!;
        var group = fly.GetComponent<CanvasGroup>()!;
        var size = fly.LocalScale;
        var start = fly.LocalPosition;
        var landing = chest.Position + new Vector3(210f * s, 10f * s, 0f);
        var end = layer.InverseTransformPoint(landing);
        Assert.Equal("4/20", counter.Content);

        h.App.Seconds(0.6f);
        var mid = fly.LocalPosition;
        var side = (end.X - start.X) * (mid.Y - start.Y) - (end.Y - start.Y) * (mid.X - start.X);
        Assert.True(side < 0f, $"half way at {mid}, from {start} to {end}");
        h.App.Seconds(0.33f);
        Assert.Equal(size, fly.LocalScale);
        Assert.Equal(1f, group.Alpha);
        h.App.Seconds(0.15f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.InRange(fly.LocalScale.X, 0.01f, size.X - 0.01f);

        h.App.Until(() => map.m_startFlyToChestCount == 0, 0.2f, "the landing");
        Assert.Equal(landing.X, fly.Position.X, 1);
        Assert.Equal(landing.Y, fly.Position.Y, 1);
        Assert.Equal((0f, 0f), (fly.LocalScale.X, group.Alpha));
        var sparkles = trail.GetComponent<ParticleSystem>()!;
        h.App.Frames(3);
        Assert.False(sparkles.IsPlaying);
        Assert.True(sparkles.ParticleCount > 0);
        Assert.InRange(label.LocalScale.X, 1.01f, 1.2f);
        Assert.Equal("4/20", counter.Content);
        h.App.Frames(3);
        var squash = chest.FindChild("chest_root")!.LocalScale;
        Assert.True(squash.X > 1.02f && squash.Y < 0.98f, $"the chest at {squash}");
        h.App.Seconds(0.2f);
        Assert.Equal("5/20", counter.Content);
        Assert.Equal(1f, label.LocalScale.X);

        h.App.Seconds(1.6f);
        Assert.True(fly.IsAlive);
        h.App.Seconds(0.15f);
        Assert.False(fly.IsAlive);
    }

    [Theory]
    // The task's progress of this level (0: nothing collected) and whether it flies from the played icon.
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_a_level_that_added_to_the_task_sends_its_progress_to_the_task_button(int collected, bool flies)
    {
        var h = BackWithTask(collected);
        var button = h.Map.m_taskButton!;
        h.App.Seconds(1.2f);
        Assert.Equal(flies, button.Children.Any(c => c.Name == "task_particles"));
    }

    [Fact]
    public void The_tasks_progress_starts_its_flight_a_hundredth_of_a_second_into_its_sparks_so_the_first_shows_at_once()
    {
        var h = BackWithTask(2);
        var button = h.Map.m_taskButton!;
        h.App.Until(() => button.Children.Any(c => c.Name == "task_particles"), 1.5f, "the task's progress flight");
        var sparks = button.Children.Single(c => c.Name == "task_particles").GetComponent<ParticleSystem>()!;
        Assert.Equal(0.01f, sparks.Time, 4);
        h.App.Frames(1);
        Assert.True(sparks.ParticleCount > 0);
    }

    [Theory]
    // Level 20 improved once the end chest is taken: the row's move on (which finds no icon further) cuts the
    // return's lock to 0.1 s at 2.5 s after the last star's pop. Stars before, the tap's time, whether the gear answers.
    [InlineData(1, 3.3f, false)]
    [InlineData(1, 3.42f, true)]
    [InlineData(2, 3.05f, false)]
    [InlineData(2, 3.17f, true)]
    public void On_the_rows_last_icon_an_improvement_still_cuts_the_lock_with_the_move_on(int before, float at, bool opens)
    {
        var h = Back(20, before, 3);
        var map = h.Map;
        Assert.Equal((20, 21), (map.m_selectLevelButtons.Count, map.m_maxAvailableLevel));
        h.App.Seconds(at);
        h.Tap(map.m_optionsButton!);
        h.App.Seconds(0.2f);
        Assert.Equal(opens, h.IsOpen(DialogTypes.OPTIONS_DIALOG));
    }

    [Theory]
    // A first win of the frontier puts the new active level's effect out for the return; another return leaves it on.
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_frontier_win_puts_the_next_levels_effect_out_while_its_stars_fly(int before, bool plays)
    {
        var h = Back(2, before, 3);
        var effect = h.Map.m_activeLevelParticle!;
        Assert.Same(h.Icon(before > 0 ? 4 : 3), effect.Parent);
        var ps = effect.FindChild("ps")!.GetComponent<ParticleSystem>()!;
        h.App.Seconds(1f);
        Assert.Equal(plays, ps.IsPlaying);
        Assert.Equal(plays, ps.ParticleCount > 0);
    }

    [Theory]
    // Stars before and now on level 2, and the chest's stars counting the new ones: during the flight the chest
    // looks full only when it holds 20 without the stars still on their way.
    [InlineData(3, 3, 20, "charged")]
    [InlineData(2, 3, 20, "stay")]
    [InlineData(2, 3, 21, "charged")]
    public void During_the_flight_the_chest_looks_full_only_with_twenty_stars_landed(int before, int now, int chest, string look)
    {
        var flags = After(2, before, now);
        flags["chest_stars"] = Text(chest);
        var h = Back(2, before, now, flags);
        h.App.Seconds(1f);
        Assert.Equal(look, h.Map.m_chestIconAnimator!.CurrentStateName);
    }

    [Theory]
    // A replay without new stars, and an older level improved: after the stars' flight a new offer's shop and button wait.
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void After_a_star_flight_a_new_offer_keeps_its_shop_waiting(int before, bool opens)
    {
        var h = Back(2, before, 3);
        h.App.Seconds(4f);
        Assert.Equal(0, h.App.App.GetDialogsCount(false));
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        h.App.Seconds(0.5f);
        Assert.Equal(opens, h.IsOpen(DialogTypes.STORE_DIALOG));
        Assert.Equal(opens, h.Map.m_activeOfferButton != null);
    }
}
