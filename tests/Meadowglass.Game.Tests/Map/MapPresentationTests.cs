using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Dialogs;

namespace Meadowglass.Game.Tests.Map;

/// <summary>
/// What the map plays on its own: a new location's presentation with its banner, and the end
/// chest's icon going once its chest is taken.
/// </summary>
public sealed class MapPresentationTests
{
    private static float Alpha(SceneObject? o) => o?.GetComponent<CanvasGroup>()?.Alpha ?? -1f;

    private static ParticleSystem? Glow(MapBoard map) => map.m_activeLevelParticle?.FindChild("ps")?.GetComponent<ParticleSystem>();

    /// <summary>Location 1 won and its chest taken, location 2 already presented once: nothing is due on arrival.</summary>
    private static LevelFlowHost OnLocationTwo() => LevelFlowHost.OnMap(u =>
    {
        for (var l = 1; l <= 21; l++) u.SetFlag($"lr_1_{l}", "3");
        u.SetFlag("level_chest", "1");
        u.SetFlag("location_presentation", "2");
        u.SetFlag("update_str", "503");
        u.SetFlag("last_enabled_offer", CommonFunctions.StarterSku);
    });

    [Fact]
    public void The_presentation_darkens_at_once_hides_the_row_shows_the_banner_after_1_5_s_and_brings_the_row_back_a_second_after_it()
    {
        using var h = OnLocationTwo();
        var map = Assert.IsType<MapBoard>(h.App.Board);
        h.Seconds(2f);
        var dark = h.Game.m_dialogsLayerDarkImage!;
        var icon = map.m_selectLevelButtons[0];
        var glow = Glow(map)!;
        Assert.True(glow.IsPlaying);
        Assert.Equal(1f, Alpha(map.m_prevLocationButton));

        map.ShowNewLocationIntro();
        var t = 0f;
        void At(float time)
        {
            h.Seconds(time - t);
            t = time;
        }
        At(0.05f);
        Assert.True(map.m_locationPresentationProccess);
        Assert.Equal(1f, dark.Color.A);
        Assert.Equal(0, glow.ParticleCount);
        Assert.False(glow.IsPlaying);
        At(0.25f);
        Assert.InRange(Alpha(icon), 0.4f, 0.6f);
        Assert.InRange(Alpha(map.m_prevLocationButton), 0.5f, 0.7f);
        At(0.6f);
        Assert.Equal(0f, Alpha(icon));
        Assert.Equal(0f, Alpha(map.m_prevLocationButton));
        At(1.45f);
        Assert.Null(map.m_newLocationIntro);

        At(1.55f);
        var banner = Assert.IsType<NewLocationIntro>(map.m_newLocationIntro);
        var T = banner.m_textShowTime + NewLocationIntro.HoldTime + NewLocationIntro.FadeTime;
        Assert.Equal(CommonFunctions.GetMapBackDrawNameById(2).Length / 5f, banner.m_textShowTime, 3);
        Assert.Same(dark.Owner.Parent, banner.Owner.Parent);
        var k = Globals.gNeedHudScale / Globals.gNeedDlgLayerScale;
        Assert.Equal(new Vector3(k, k, 1f), banner.Owner.LocalScale);
        var at = banner.Owner.LocalPosition;
        Assert.Equal(-0.5f * k * banner.m_prefferedWidth, at.X, 2);
        Assert.Equal(520f * k - Globals.gGameHeight / 2, at.Y, 2);
        Assert.Equal(10f, at.Z);
        Assert.InRange(map.m_lockMouseInputTime, T - 0.1f, T);

        // Half the banner on, the due dialogs may open again and the backdrop lifts over the other half.
        At(1.5f + 0.5f * T - 0.05f);
        Assert.True(map.m_locationPresentationProccess);
        Assert.Equal(1f, dark.Color.A);
        At(1.5f + 0.5f * T + 0.05f);
        Assert.False(map.m_locationPresentationProccess);
        At(1.5f + 0.75f * T + 0.15f);
        Assert.InRange(dark.Color.A, 0.4f, 0.6f);
        At(1.5f + T + 0.3f);
        Assert.Equal(0f, dark.Color.A);

        At(1.5f + T + 0.95f);
        Assert.Equal(0f, Alpha(icon));
        Assert.Equal(0f, Alpha(map.m_prevLocationButton));
        Assert.False(glow.IsPlaying);
        At(1.5f + T + 1.25f);
        Assert.InRange(Alpha(icon), 0.4f, 0.6f);
        Assert.InRange(Alpha(map.m_prevLocationButton), 0.3f, 0.5f);
        Assert.True(glow.IsPlaying);
        Assert.Equal(0f, Alpha(map.m_nextLocationButton));
        At(1.5f + T + 1.95f);
        Assert.True(banner.Owner.IsAlive);
        Assert.Equal(1f, Alpha(icon));
        Assert.Equal(1f, Alpha(map.m_prevLocationButton));
        At(1.5f + T + 2.05f);
        Assert.False(banner.Owner.IsAlive);
        Assert.Null(map.m_newLocationIntro);
    }
}
