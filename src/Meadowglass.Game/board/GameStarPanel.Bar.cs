using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The bar pictures built to the bar's width, the spiral at the stars' back and the particle line.
public partial class GameStarPanel
{
    public const float ParticleLineStep = 90f;

    public SceneObject? m_spiralParticleObj;
    public SceneObject? m_particleLine;
    public List<SceneObject> m_particleLineObjVec = new();

    /// <summary>
    /// A picture <paramref name="needWidth"/> wide and as high as the sprites: the left sprite's first
    /// column repeated up to the right sprite, then the right sprite's columns. Null when a sprite
    /// cannot be read.
    /// </summary>
    public static Sprite? BuildProgressBarImage(string leftSprite, string rightSprite, int needWidth)
    {
        var left = GameResources.LoadSpritePixels(leftSprite);
        var right = GameResources.LoadSpritePixels(rightSprite);
        if (left == null || right == null || needWidth <= 0)
        {
            CommonFunctions.myassert(false, $"Bar pictures {leftSprite}, {rightSprite} cannot be read");
            return null;
        }
        var height = Math.Min(left.Height, right.Height);
        CommonFunctions.myassert(left.Height == right.Height, $"Bar pictures {leftSprite}, {rightSprite} differ in height");
        var made = new SpritePixels(needWidth, height);
        var rightFrom = needWidth - right.Width;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < needWidth; x++)
                made.SetPixel(x, y, x < rightFrom ? left.GetPixel(0, y) : right.GetPixel(x - rightFrom, y));
        return GameResources.AddMadeSprite($"{leftSprite}_{rightSprite}_{needWidth}", made);
    }

    /// <summary>The bar's picture, built once per run and kept in <paramref name="cache"/> for later levels.</summary>
    private static Sprite? BarImage(ref Sprite? cache, string leftSprite, string rightSprite, int needWidth)
    {
        if (cache == null || cache.Size.X != needWidth || !GameResources.HasMadeSprite(cache.Name))
            cache = BuildProgressBarImage(leftSprite, rightSprite, needWidth);
        return cache;
    }

    /// <summary>A normal panel's bar: the built picture at its native size, reversed, empty, at its place.</summary>
    private static void SetUpBar(ProgressBar? bar, Sprite? image, int w)
    {
        if (bar == null) return;
        bar.Owner.LocalPosition = new Vector3(w / 2 - 58, 7f, 0f);
        bar.Owner.Size = new Vector2(w, bar.Owner.Size.Y);
        if (bar.m_progressImage is { } img)
        {
            if (image != null) img.Sprite = image;
            img.SetNativeSize();
            img.Owner.Size = new Vector2(w, img.Owner.Size.Y);
            img.Owner.Pivot = new Vector2(0f, 0.5f);
            img.Owner.LocalPosition = new Vector3(-w / 2, 0f, 0f);
        }
        // The reversed type remembers the image's length and place, so it comes after them.
        bar.Type = ProgressBarType.HORIZONTAL_REVERS;
        bar.SetProgress(0f, false, 1f);
    }

    private void InitBars(int w)
    {
        m_progressBar = Owner.FindDeep("progress_bar")?.GetComponent<ProgressBar>();
        m_progressBarComboMode = Owner.FindDeep("progress_bar_applayed")?.GetComponent<ProgressBar>();
        SetUpBar(m_progressBar, BarImage(ref Globals.gGameProgressBar, "hud_top_progress_bar", "hud_top_progress_bar_right", w), w);
        SetUpBar(m_progressBarComboMode, BarImage(ref Globals.gGameProgressBarFull, "hud_top_progress_bar_full", "hud_top_progress_bar_full_right", w), w);
        if (m_progressBarComboMode?.Owner.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0f;
    }

    private void InitSpiral()
    {
        var back = Owner.FindDeep("stars_back_root");
        if (back == null) return;
        back.LocalPosition = new Vector3(-90f, 3f, 0f);
        m_spiralParticleObj = back.FindDeep("spiral_particle");
        CommonFunctions.StopAllParticleSystems(m_spiralParticleObj, 0f, false);
    }

    /// <summary>Segments along the bar, one per 90 units (a remainder of 45 or less is dropped), all stopped.</summary>
    private void InitParticleLine(int w)
    {
        m_particleLine = Owner.FindDeep("particle_line");
        if (m_particleLine == null) return;
        CommonFunctions.StopAllParticleSystems(m_particleLine, 0f, false);
        var backX = Owner.FindDeep("stars_back_root")?.LocalPosition.X ?? -90f;
        var p = m_particleLine.LocalPosition;
        var x = backX + 75f;
        m_particleLine.LocalPosition = new Vector3(x, p.Y, p.Z);
        m_particleLineObjVec.Add(m_particleLine);
        var count = ParticleLineSegments(w);
        for (var i = 1; i < count; i++)
        {
            var copy = SceneObject.Instantiate(m_particleLine, m_particleLine.Parent);
            copy.Name = m_particleLine.Name;
            copy.LocalPosition = new Vector3(x + ParticleLineStep * i, p.Y, p.Z);
            CommonFunctions.StopAllParticleSystems(copy, 0f, false);
            m_particleLineObjVec.Add(copy);
        }
    }

    public static int ParticleLineSegments(int barWidth) =>
        barWidth / 90 + (barWidth % 90 > 45 ? 1 : 0);

    /// <summary>The combo of five: the spiral turns, and the line glows as far as the bar is filled.</summary>
    private void PlayComboEffects(float fraction)
    {
        if (!Dragon)
        {
            m_spiralParticleObj?.GetComponent<Animator>()?.SetTrigger("ready_trigger");
            var n = m_particleLineObjVec.Count;
            var m = Math.Clamp((int)(n * fraction), 1, Math.Max(n, 1));
            for (var i = 0; i < Math.Min(m, n); i++) PlayParticles(m_particleLineObjVec[i]);
        }
        PlayParticles(m_spiralParticleObj);
    }

    private void StopComboEffects()
    {
        if (!Dragon) CommonFunctions.StopAllParticleSystems(m_spiralParticleObj, 1f, false);
        m_spiralParticleObj?.GetComponent<Animator>()?.SetTrigger("idle_trigger");
        foreach (var seg in m_particleLineObjVec) CommonFunctions.StopAllParticleSystems(seg, 1f, false);
    }

    /// <summary>Starts what is not already playing; a playing system keeps its particles.</summary>
    private static void PlayParticles(SceneObject? obj)
    {
        if (obj == null) return;
        var systems = CommonFunctions.AllSystemsOf(obj);
        foreach (var ps in systems)
            if (!ps.IsPlaying) ps.Play(false);
        CommonFunctions.ReturnSystems(systems);
    }
}
