/*
 * Runs the title banner from one clock. Init must be called first: it finds the pieces, measures
 * the whole name, starts the particle trail and the fade as tweens, and returns the total running
 * time. Update then adds the frame time to m_time, and UpdateTimeToVisual derives the letters and
 * the width of the middle piece from that value alone. The class does not remove the banner; the
 * returned time tells the caller when it has faded.
 */
using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The title banner of a newly reached location: the name is written letter by letter, each new
/// letter fading in, while the middle piece widens with it and a trail of particles runs along;
/// then the banner fades out.
/// </summary>
public class NewLocationIntro : Component
{
    public const float LettersPerSecond = 5f;
    public const float HoldTime = 1.5f;
    public const float FadeTime = 0.6f;
    public const int MaxFontReductions = 20;

    public Text? m_text;
    public string m_locationName = "";
    public float m_time;
    public float m_textShowTime = 1f;
    /// <summary>
    /// Width of the complete name at its final font size. The trail's path and the growth of the
    /// middle piece are both measured by it.
    /// </summary>
    public float m_prefferedWidth;
    public SceneObject? m_particleRoot;
    public SceneObject? m_titleLeftBack;
    public SceneObject? m_titleRightBack;
    public SceneObject? m_titleCenterBack;
    public Vector2 m_titleLeftBackSize;
    public Vector2 m_titleRightBackSize;
    public Vector2 m_titleCenterBackSize;
    public SceneObject? m_titleCenterRectTransform;

    /// <summary>Starts the banner; the total time it runs: the writing, 1.5 s complete and 0.6 s of fade.</summary>
    public float Init(string locationName)
    {
        m_particleRoot = Owner.Find("particle_root");
        m_titleLeftBack = Owner.Find("title_back_left");
        m_titleRightBack = Owner.Find("title_back_right");
        m_titleCenterBack = Owner.Find("title_back_center");
        m_titleCenterRectTransform = m_titleCenterBack;
        m_titleLeftBackSize = m_titleLeftBack?.Size ?? Vector2.Zero;
        m_titleRightBackSize = m_titleRightBack?.Size ?? Vector2.Zero;
        m_titleCenterBackSize = m_titleCenterBack?.Size ?? Vector2.Zero;
        m_text = Owner.Find("text_label")?.GetComponent<Text>();
        CommonFunctions.myassert(m_text != null && m_titleLeftBack != null && m_titleRightBack != null && m_titleCenterBack != null,
            "The new-location banner lacks its label or pieces");

        if (m_text != null)
        {
            m_text.Content = locationName;
            m_prefferedWidth = m_text.PreferredWidth;
            // Takes one off the font size at a time until the name fits the default width less 50.
            // After 20 steps it stops, so a very long name may still be wider.
            for (var n = 0; m_prefferedWidth > Globals.gDefaultGameWidth - 50 && n < MaxFontReductions; n++)
            {
                m_text.FontSize -= 1;
                m_prefferedWidth = m_text.PreferredWidth;
            }
            // The whole name was set only to be measured, and is cleared before the writing
            // starts.
            m_text.Content = "";
        }
        m_locationName = locationName;
        // Five letters a second: a name of 10 letters takes 2 seconds, and Init returns 2 + 1.5 +
        // 0.6 = 4.1.
        m_textShowTime = locationName.Length / LettersPerSecond;

        if (m_particleRoot != null)
        {
            CommonFunctions.StopAllParticleSystems(m_particleRoot, 0.1f, true);
            var trail = m_particleRoot;
            Tween.DelayedCall(0f, () => { if (trail.IsAlive) CommonFunctions.PlayAllParticleSystems(trail); }).SetTarget(Owner);
            // The trail takes as long as the writing and ends a tenth of the name's width further
            // on, then stops emitting if it still exists.
            Tween.MoveLocal(trail, new Vector3(1.1f * m_prefferedWidth, 0f, 0f), m_textShowTime).SetTarget(Owner)
                .OnComplete(() => { if (trail.IsAlive) CommonFunctions.StopAllParticleSystems(trail, -1f, false); });
        }
        if (Owner.GetComponent<CanvasGroup>() is { } group) Tween.Fade(group, 0f, FadeTime).SetDelay(m_textShowTime + HoldTime);
        // Draws the state at time zero, so the template's own text and widths do not show before
        // the first Update.
        UpdateTimeToVisual();
        return m_textShowTime + HoldTime + FadeTime;
    }

    protected override void Update()
    {
        m_time += Time.DeltaTime;
        UpdateTimeToVisual();
    }

    public void UpdateTimeToVisual()
    {
        // An empty name has a writing time of 0, which would be a division by zero below.
        if (m_textShowTime <= 0f)
        {
            CommonFunctions.myassert(false, "The new-location banner has no name to write");
            return;
        }
        var p = MathF.Min(m_time / m_textShowTime, 1f);
        // v counts letters with a fraction: the whole part is fully shown and the rest is the
        // opacity of the next letter. For 10 letters after 0.5 seconds, v is 2.5, so two letters
        // are solid and the third gets 127, written as 7F in the colour tag.
        var v = m_locationName.Length * p;
        var n = (int)v;
        if (m_text != null)
        {
            var shown = m_locationName[..Math.Min(n, m_locationName.Length)];
            if (v - n > 0f && n < m_locationName.Length)
            {
                var a = (int)((v - n) * 255f);
                shown += "<color=#ffffff" + a.ToString("X2", CultureInfo.InvariantCulture) + ">" + m_locationName[n] + "</color>";
            }
            m_text.Content = shown;
        }
        var left = m_titleLeftBackSize.X;
        var right = m_titleRightBackSize.X;
        // The end pieces cover half their width each, so the middle fills only what is left, and
        // never less than 0. With a name 400 wide and ends of 100, half-way gives 200 - 100 = 100;
        // at a tenth, 40 - 100 is held at 0 and the ends touch.
        var w = MathF.Max(m_prefferedWidth * p - 0.5f * left - 0.5f * right, 0f);
        if (m_titleCenterBack != null)
        {
            m_titleCenterBack.Size = new Vector2(w, m_titleCenterBackSize.Y);
            m_titleCenterBack.LocalPosition = new Vector3(0.5f * w + 0.5f * left, 0f, 0f);
        }
        // The left piece is never moved, so the right one is carried outwards by the middle's
        // width and stays joined to it.
        if (m_titleRightBack != null) m_titleRightBack.LocalPosition = new Vector3(w + 0.5f * left + 0.5f * right, 0f, 0f);
    }
}
