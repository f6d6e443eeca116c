using System.Net;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// One to five stars: four or five lead to the store page, fewer reveal a Contact button that opens
/// a support mail. Any star marks the profile so the dialog is not due again.
/// </summary>
public class RateDialog : Dialog
{
    public float m_lockMouseInputTime;
    public SceneObject? m_exitButton;
    public SceneObject? m_contactButton;
    public List<SceneObject> m_rateButtons = new();
    public Text? m_bubbleText;
    public SceneObject? m_fairyObj;

    public const int ContactCaptionTextId = 23;
    public const int LowRatingPhraseTextId = 24;
    public const int PhraseTextId = 43;
    public const int MailSubjectTextId = 780;
    public const int MailBodyTextId = 781;
    public const string FairyWinTemplate = "Prefabs/Dialogs/fairy_win";
    public static readonly Vector3 FairyPosition = new(3f, 92f, 50f);

    protected override void Awake() => m_dialogType = DialogTypes.RAIT_DIALOG;

    public void Init()
    {
        m_ignoreClicksOnAlphaHidedButtons = false;
        InitButtons();
        m_bubbleText = FindText("bubble_root/bubble_text");
        if (m_bubbleText != null) m_bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(PhraseTextId), 2, -1);
        m_fairyObj = CreateFairy(null, FairyWinTemplate, FairyPosition, false);
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedDlgLayerScale);
    }

    public void InitButtons()
    {
        m_exitButton = BindButton(Owner.FindChild("button_exit"));
        m_contactButton = BindButton(Owner.FindChild("button_contact"));
        if (m_contactButton != null)
        {
            CommonFunctions.SetButtonText(m_contactButton, GameText(ContactCaptionTextId), 0);
            m_contactButton.SetActive(false);
        }
        for (var i = 1; i <= 5; i++)
        {
            if (BindButton(Owner.FindChild("rate_" + i)) is not { } star) continue;
            m_rateButtons.Add(star);
            GroupOf(star).Alpha = 0f;
        }
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay + 0.2f);
    }

    public override void Close(float time, float delay)
    {
        if (m_onClose) return;
        m_onClose = true;
        Tween.DelayedCall(0.2f, () =>
        {
            if (!IsAlive) return;
            m_onClose = false;
            base.Close(time, delay);
        });
    }

    protected override void Update()
    {
        base.Update();
        if (m_lockMouseInputTime > 0f) m_lockMouseInputTime -= Time.DeltaTime;
    }

    /// <summary>Lights the stars up to <paramref name="index"/>, one after another.</summary>
    public void EnableRateButtons(int index)
    {
        for (var b = 0; b <= index && b < m_rateButtons.Count; b++)
        {
            var star = m_rateButtons[b];
            Tween.Fade(GroupOf(star), 1f, 0.2f).SetDelay(b * 0.15f);
            star.LocalScale = Vector3.Zero;
            Tween.Scale(star, Vector3.One, 0.2f).SetDelay(b * 0.15f).SetEase(Ease.OutBack);
        }
    }

    public void ChangeBubbleText(string text)
    {
        if (m_onClose || m_bubbleText == null) return;
        var label = m_bubbleText;
        var group = GroupOf(label.Owner);
        Tween.Fade(group, 0f, 0.25f);
        Tween.Scale(label.Owner, new Vector3(0.9f, 0.9f, 1f), 0.25f);
        Tween.DelayedCall(0.25f, () =>
        {
            if (!label.Owner.IsAlive) return;
            label.Content = text;
            Tween.Scale(label.Owner, Vector3.One, 0.25f);
            Tween.Fade(group, 1f, 0.25f);
        });
    }

    /// <summary>The game's page in the store of this build; the update notice leads there too.</summary>
    public static void OpenRateUrl()
    {
        var links = BuildSettings.Current;
        var url = Globals.gAmazonBuild ? links.AmazonStoreLink : links.AndroidStoreLink;
        if (url.Length > 0) Runtime.Current.Services.Urls.Open(url);
    }

    public void SendEmail()
    {
        var body = GameText(MailBodyTextId) + "\n\n\n\n________\n\nModel: " + Engine.App.Info.DeviceModel
            + "\n\nOS: " + Engine.App.Info.OperatingSystem + "\n\n________";
        Runtime.Current.Services.Urls.Open("mailto:" + BuildSettings.Current.SupportMail + "?subject="
            + MyEscapeURL(GameText(MailSubjectTextId)) + "&body=" + MyEscapeURL(body));
    }

    /// <summary>Form-style percent-encoding with spaces as "%20", which mail clients read as spaces.</summary>
    public static string MyEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    public override bool HoldsPresses => m_lockMouseInputTime > 0f;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed == m_exitButton)
        {
            Close(1f, 0f);
            return;
        }
        if (pressed == m_contactButton)
        {
            SendEmail();
            Close(1f, 0f);
            return;
        }
        var i = m_rateButtons.IndexOf(pressed);
        if (i < 0) return;
        Globals.gGameApp?.m_user.SetFlag("was_rate", "yes");
        EnableRateButtons(i);
        m_lockMouseInputTime = 2f;
        var t = 0.2f * i + 0.2f;
        if (i >= 3)
        {
            Tween.DelayedCall(t + 1f, OpenRateUrl);
            Tween.DelayedCall(t, () => { if (IsAlive) Close(1f, 0f); });
            return;
        }
        if (m_contactButton is not { } contact) return;
        contact.SetActive(true);
        var group = GroupOf(contact);
        group.Alpha = 0f;
        Tween.DelayedCall(t, () =>
        {
            if (!IsAlive) return;
            Tween.Fade(group, 1f, 0.5f);
            ChangeBubbleText(GameText(LowRatingPhraseTextId));
        });
    }
}
