using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The dragon level's bar: a long bar that slides inside its frame as the score grows, particles
// that ride on it, and a pair of waves every five seconds once the score has begun to fill it.
public partial class GameStarPanel
{
    public const float DragonBarSlideSeconds = 0.4f;
    public const float DragonWavesEvery = 5f;

    public SceneObject? m_dragonProgressBar;
    public SceneObject? m_dragonProgressBarObj;
    public Tweener? m_dragonProgressMoveTween;
    public SceneObject? m_particles_red_wave;
    public SceneObject? m_particles_blue_wave;
    public SceneObject? m_dragonProgressParticels;
    public float m_timeFromLastSpawnParticles;

    /// <summary>The frame, the sliding bar at the empty end, its riding particles and the two wave templates, all at rest.</summary>
    private void InitDragonBar(int w)
    {
        m_dragonProgressBar = Owner.FindDeep("progress_bar");
        if (m_dragonProgressBar == null)
        {
            CommonFunctions.myassert(false, "The dragon panel has no progress_bar");
            return;
        }
        m_dragonProgressBar.LocalPosition = new Vector3(w / 2 - 58, 7f, 0f);
        m_dragonProgressBar.Size = new Vector2(w, 100f);
        var app = Globals.gGameApp;
        if (app != null)
        {
            var bar = app.CreateDragonPanelFromLeftMiddlRightParts(m_gameBoard?.m_gameboardAtlasedImages,
                "progress_bar_dragon_left", "progress_bar_dragon_center", "progress_bar_dragon_right", 2 * w + 50);
            bar.Name = "dragon_progress_bar";
            bar.SetParent(m_dragonProgressBar, false);
            bar.LocalScale = Vector3.One;
            // At the frame's origin: the first update slides it to the empty end while the deal flies in.
            bar.LocalPosition = Vector3.Zero;
            m_dragonProgressBarObj = bar;
        }
        m_dragonProgressParticels = Owner.FindDeep("particles_dragon_progress_bar");
        if (m_dragonProgressParticels != null && m_dragonProgressBarObj != null)
        {
            m_dragonProgressParticels.SetParent(m_dragonProgressBarObj, false);
            m_dragonProgressParticels.LocalPosition = Vector3.Zero;
            CommonFunctions.StopAllParticleSystems(m_dragonProgressParticels, 1f, false);
            m_dragonProgressParticels.SetActive(false);
        }
        m_particles_red_wave = Owner.FindDeep("particles_red_wave");
        m_particles_blue_wave = Owner.FindDeep("particles_blue_wave");
        m_particles_red_wave?.SetActive(false);
        m_particles_blue_wave?.SetActive(false);
    }

    /// <summary>The sliding bar's centre for a fill: at the frame's left end when empty, at its right end when full.</summary>
    public static float DragonBarX(float fraction, int w) => fraction * w + (-15 - w / 2);

    private void SlideDragonBar(float fraction)
    {
        if (m_dragonProgressBarObj is not { } bar) return;
        m_dragonProgressMoveTween?.Kill();
        m_dragonProgressMoveTween = Tween.MoveLocal(bar, new Vector3(DragonBarX(fraction, m_progressBarWidth), 0f, 0f), DragonBarSlideSeconds)
            .OnComplete(() => m_dragonProgressMoveTween = null);
    }

    protected override void Update()
    {
        if (!Dragon || m_gameBoard == null) return;
        if (!m_gameBoard.m_cardsUnfoldfinished)
        {
            m_timeFromLastSpawnParticles = 0f;
            return;
        }
        m_timeFromLastSpawnParticles += Time.DeltaTime;
        if (m_timeFromLastSpawnParticles < DragonWavesEvery) return;
        var f = GetProgressBarWidthByScores(m_gameBoard.m_scores);
        if (f < 0.05f) return;
        m_dragonProgressParticels?.SetActive(true);
        m_timeFromLastSpawnParticles = 0f;
        var w = m_progressBarWidth;
        SpawnWave(m_particles_red_wave, new Vector3(-80f, 10f, 0f), new Vector3(f * w - 80f, 10f, 0f), f);
        SpawnWave(m_particles_blue_wave, new Vector3(w - 80f, 10f, 0f), new Vector3(w - 80f - ((1f - f) * w - 25f), 10f, 0f), 1f - f);
    }

    private void SpawnWave(SceneObject? template, Vector3 from, Vector3 to, float seconds)
    {
        if (template == null || m_particles_red_wave?.Parent is not { } parent) return;
        var wave = SceneObject.Instantiate(template, parent);
        wave.SetActive(true);
        wave.LocalScale = Vector3.One;
        wave.LocalPosition = from;
        Tween.MoveLocal(wave, to, seconds).OnComplete(() =>
        {
            CommonFunctions.StopAllParticleSystems(wave, 1f, false);
            wave.FindChild("wave")?.SetActive(false);
        });
        Tween.DelayedCall(3f, () => { if (wave.IsAlive) SceneObject.Destroy(wave); }).SetTarget(this);
    }
}
