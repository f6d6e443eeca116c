using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The win dialog of an ordinary level: the fairy applauds, the stars pop in, the phrase grows in,
/// fireworks with three stars, the crown of a first-time win; Continue goes to the map.
/// </summary>
public class WinDialog : Dialog
{
    public SceneObject? m_continueButton;
    public SceneObject? m_fairyObj;
    public float m_ignoreInputTimeLeft;
    public SceneObject? m_crownObj;
    public float m_timeFromBlinkHintCrown;
    public bool m_needBlinkCrown;
    public float m_timeToFireworks = 2f;
    public int m_stars;
    public Tweener? m_showStar1Tween;
    public Tweener? m_showStar2Tween;
    public Tweener? m_showStar3Tween;

    public const int ContinueTextId = 3;
    public const int CrownHintTextId = 510;
    public const string FairyTemplate = "Prefabs/Dialogs/fairy_win";
    public const string StarTemplate = "prefabs/Dialogs/win_dialog_star";
    public const string StarAtlas = "win_dialog_atlased_images";
    public static readonly Vector3 FairyPosition = new(35f, 115f, 0f);
    public const float ApplauseStart = 1.4f;
    public const float FirstStarTime = 2f;
    public const float StarStep = 0.35f;
    public const float CrownHintIgnoreTime = 2.6f;
    public const float ContinueCrownY = -505f;
    public const float MapLoadDelay = 0.8f;

    private readonly Action?[] m_starShows = new Action?[3];

    protected override void Awake()
    {
        m_needShowDialogSound = false;
        m_dialogType = DialogTypes.WIN_DIALOG;
    }

    // ---------------------------------------------------------------- timeline rules

    /// <summary>How long the fairy applauds for the stars earned.</summary>
    public static float ApplauseTime(int stars) => stars switch { 1 => 2.3f, 3 => 2.8f, _ => 3.1f };

    /// <summary>When star <paramref name="k"/> (from 1) pops in.</summary>
    public static float StarTime(int k) => FirstStarTime + StarStep * (k - 1);

    /// <summary>The firework template for a draw of [0, 100).</summary>
    public static string FireworkTemplate(int draw) => draw switch
    {
        <= 32 => "prefabs/particles/fireworks",
        <= 65 => "prefabs/particles/fireworks_blue",
        _ => "prefabs/particles/fireworks_green",
    };

    /// <summary>The idle variation of the win fairy for a draw of [0, 100), or none.</summary>
    public static string? IdleVariation(int draw) => draw switch
    {
        <= 20 => "fairy_stay_2",
        <= 40 => "fairy_stay_3",
        _ => null,
    };

    /// <summary>The base point of firework <paramref name="id"/> (0 to 2) of a volley.</summary>
    private static Vector2 FireworkPlace(int id) => id switch
    {
        <= 0 => new Vector2(-420f, 743f),
        1 => new Vector2(213f, 780f),
        _ => new Vector2(426f, 780f),
    };

    // Star 2 stands left, star 3 right, star 1 in the middle over both.
    private static (string Sprite, string Particle, Vector3 Position) StarLook(int k) => k switch
    {
        1 => ("star", "particle_star", new Vector3(-3f, -168f, 0f)),
        2 => ("star_left", "particle_star_left", new Vector3(-129f, -179f, 0f)),
        _ => ("star_right", "particle_star_right", new Vector3(123f, -181f, 0f)),
    };

    // ---------------------------------------------------------------- staging

    public void Init(int starsCount, bool crownEarned, int crownValueOnPassedLevel)
    {
        m_stars = Math.Min(starsCount, 3);
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 0f;
        InitButtons();

        m_fairyObj = CreateFairy(null, FairyTemplate, FairyPosition);
        var applause = ApplauseTime(m_stars);
        var fairy = m_fairyObj;
        var stars = m_stars;
        Tween.DelayedCall(ApplauseStart, () =>
        {
            if (fairy is { IsAlive: true }) SetTrigger(fairy, "fairy_applause_" + stars.ToString(Globals.gTryParseCulture));
        });
        Tween.DelayedCall(ApplauseStart + applause, () =>
        {
            if (fairy is not { IsAlive: true } || fairy.GetComponent<WinDialogFairy>() is not { } component) return;
            SetTrigger(fairy, "fairy_stay");
            component.m_canStartRandomStay = true;
        });

        var bubbleText = FindText("bubble_root/bubble_text");
        if (bubbleText != null)
            bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(FairyPhrases.GetPhraseText(m_stars == 3
                ? FairyPhrasesTypes.LEVEL_PASSED_3_STAR
                : FairyPhrasesTypes.LEVEL_PASSED_NOT_3_STAR), 2, -1);

        var starObjects = CreateStarObjects();
        var lastStarEnd = 0f;
        for (var k = 1; k <= m_stars; k++)
        {
            var t = StarTime(k);
            StageStar(k, starObjects[k - 1], t);
            if (k < m_stars) continue;
            lastStarEnd = t + StarStep;
            Tween.DelayedCall(lastStarEnd + 2.5f, () =>
            {
                if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 1f;
            });
            if (Owner.FindChild("bubble_root") is { } bubble)
            {
                bubble.LocalScale = Vector3.Zero;
                Tween.Scale(bubble, Vector3.One, 0.8f).SetDelay(t).SetEase(Ease.InOutExpo);
                var group = GroupOf(bubble);
                group.Alpha = 0f;
                Tween.Fade(group, 1f, 0.8f).SetDelay(lastStarEnd);
            }
        }

        m_crownObj = Owner.Find("back/crown_full");
        if (!CommonFunctions.IsCrownCanBeEnabled(0))
        {
            Owner.Find("back/crown")?.SetActive(false);
            m_crownObj?.SetActive(false);
            return;
        }
        if (m_continueButton != null) m_continueButton.LocalPosition = m_continueButton.LocalPosition with { Y = ContinueCrownY };
        m_crownObj?.SetActive(false);
        if (!crownEarned) return;
        var crown = m_crownObj;
        Tween.DelayedCall(lastStarEnd, () => { if (crown is { IsAlive: true }) crown.SetActive(true); });
        var user = Globals.gGameApp?.m_user;
        if (user == null || user.GetFlag("was_windlg_crown_tut") == "yes") return;
        if (bubbleText != null) bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(CrownHintTextId), 2, -1);
        user.SetFlag("was_windlg_crown_tut", "yes");
        m_needBlinkCrown = true;
        m_ignoreInputTimeLeft = CrownHintIgnoreTime;
    }

    public void InitButtons()
    {
        m_continueButton = BindButton(Owner.FindChild("button_continue"));
        CommonFunctions.SetButtonText(m_continueButton, GameText(ContinueTextId), 0);
    }

    /// <summary>Three hidden stars, appended in the order left, right, middle so the middle one draws on top.</summary>
    private SceneObject?[] CreateStarObjects()
    {
        var result = new SceneObject?[3];
        var template = GameResources.LoadTemplate(StarTemplate);
        if (template == null) return result;
        foreach (var i in new[] { 1, 2, 0 })
        {
            var star = SceneObject.Instantiate(template, Owner);
            star.SetActive(false);
            result[i] = star;
        }
        return result;
    }

    private void StageStar(int k, SceneObject? star, float time)
    {
        if (star != null)
        {
            var (spriteName, particle, position) = StarLook(k);
            var sprites = Globals.gGameApp?.GetAtlasedImagesFromPrefab(StarAtlas);
            star.SetActive(false);
            star.LocalScale = Vector3.One;
            if (star.FindChild("GameObject") is { } imageObj && imageObj.GetComponent<Image>() is { } image)
            {
                if (sprites != null && sprites.TryGetValue(spriteName, out var sprite)) image.Sprite = sprite;
                else CommonFunctions.myassert(false, $"No star sprite '{spriteName}'");
                image.SetNativeSize();
                if (k > 1 && imageObj.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = 6;
            }
            if (k == 3 && star.FindChild("particle_star") is { } tilted) tilted.LocalAngle = 20f;
            star.FindChild(particle)?.SetActive(true);
            star.LocalPosition = position;
            CommonFunctions.ApplayScaleToPSObjects(star, Globals.gNeedDlgLayerScale);
        }
        var index = k - 1;
        void ShowStar()
        {
            SetStarTween(k, null);
            m_starShows[index] = null;
            if (star is not { IsAlive: true }) return;
            star.SetActive(true);
            if (k == 1) SoundsManager.m_instance?.PlaySound("star_achieved");
        }
        m_starShows[index] = ShowStar;
        SetStarTween(k, Tween.DelayedCall(time, ShowStar));
    }

    private void SetStarTween(int k, Tweener? tween)
    {
        switch (k)
        {
            case 1: m_showStar1Tween = tween; break;
            case 2: m_showStar2Tween = tween; break;
            default: m_showStar3Tween = tween; break;
        }
    }

    /// <summary>Shows at once every star still waiting; true when there was one.</summary>
    public bool AccelerateShowingStars()
    {
        var any = false;
        foreach (var (tween, i) in new[] { (m_showStar1Tween, 0), (m_showStar2Tween, 1), (m_showStar3Tween, 2) })
        {
            if (tween == null || m_starShows[i] is not { } show) continue;
            tween.Value.Kill();
            show();
            any = true;
        }
        return any;
    }

    // ---------------------------------------------------------------- frame step

    protected override void Update()
    {
        if (m_ignoreInputTimeLeft > 0f) m_ignoreInputTimeLeft -= Time.DeltaTime;
        if (m_stars == 3 && !m_onClose)
        {
            m_timeToFireworks -= Time.DeltaTime;
            if (m_timeToFireworks <= 0f)
            {
                Spawn3Fireworks();
                m_timeToFireworks = Rng.Range(2f, 3f);
            }
        }
        base.Update();
        UpdateBlinkCrown();
    }

    public void Spawn3Fireworks()
    {
        for (var id = 0; id < 3; id++)
        {
            var fireworkId = id;
            Tween.DelayedCall(id * Rng.Range(0f, 0.5f), () =>
            {
                if (IsAlive) CreateFireworkInRandomPlace(FireworkTemplate(Rng.Range(0, 100)), fireworkId);
            });
        }
    }

    public void CreateFireworkInRandomPlace(string template, int id)
    {
        if (GameResources.LoadTemplate(template) is not { } t) return;
        var firework = SceneObject.Instantiate(t, Owner);
        firework.LocalScale = Vector3.One;
        CommonFunctions.ApplayScaleToPSObjects(firework, Globals.gNeedHudScale);
        var place = FireworkPlace(id);
        var x = place.X + Rng.Range(-100f, 100f);
        var y = place.Y + Rng.Range(-100f, 100f);
        firework.LocalPosition = new Vector3(x, y, 0f);
        SoundsManager.m_instance?.PlaySound(Rng.Range(0, 10) % 2 == 1 ? "firework_02" : "firework_01");
    }

    public void UpdateBlinkCrown()
    {
        if (!m_needBlinkCrown || m_onClose || m_inShowDialogDelay || m_inShowProccess) return;
        m_timeFromBlinkHintCrown += Time.DeltaTime;
        if (m_timeFromBlinkHintCrown <= 3f) return;
        m_timeFromBlinkHintCrown = 0f;
        if (m_crownObj?.GetComponent<Animator>() is { } animator) animator.SetTrigger("blink");
    }

    // ---------------------------------------------------------------- show, close, press

    public override void Show(float time, float delay, string specialMarker) => base.Show(time, delay, "");

    public override void Close(float time, float delay) => CloseAfterBubble(delay, true, () => base.Close(time, delay));

    public override bool HoldsPresses => m_ignoreInputTimeLeft > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed != m_continueButton)
        {
            CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
            return;
        }
        var closeDelay = AccelerateShowingStars() ? 0.5f : 0f;
        Close(1f, closeDelay);
        if (Globals.gGameApp?.m_board is { } board) board.m_needHideDialogDarkImageOnCloseAllDialogs = false;
        Tween.DelayedCall(closeDelay + MapLoadDelay, () => Globals.gGameApp?.StartLoadScene("map"));
        var last = Globals.gLastLevelInfo;
        if (last is { m_mapBackId: 1, m_levelId: 1, m_dragonLevel: false, m_prevResult: <= 0 }) DevToDevRealization.NextTutorialStep();
    }
}
