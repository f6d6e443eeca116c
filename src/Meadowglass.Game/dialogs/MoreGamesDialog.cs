using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>The maker's four other games, each button opening its store page; OK leaves.</summary>
public class MoreGamesDialog : Dialog
{
    public SceneObject? m_okButton;
    public SceneObject? m_orvellaButton;
    public SceneObject? m_tessmoorButton;
    public SceneObject? m_tessmoor2Button;
    public SceneObject? m_quillonButton;
    public string m_orvellaLink = "";
    public string m_tessmoorLink = "";
    public string m_quillonLink = "";
    public string m_tessmoor2Link = "";

    public const int OkCaptionTextId = 30;
    public const int RibbonTextId = 20;
    public const float OpenLinkDelay = 0.5f;

    protected override void Awake()
    {
        m_dialogType = DialogTypes.MORE_GAMES_DIALOG;
        (m_orvellaLink, m_tessmoorLink, m_quillonLink, m_tessmoor2Link) = PromotedLinks(false);
    }

    /// <summary>The store links of orvella, tessmoor, quillon and tessmoor 2 for the default or the Amazon build.</summary>
    public static (string Orvella, string Tessmoor, string Quillon, string Tessmoor2) PromotedLinks(bool amazon)
    {
        var links = BuildSettings.Current;
        return (links.GameLink("orvella", amazon), links.GameLink("tessmoor", amazon), links.GameLink("quillon", amazon),
            links.GameLink("tessmoor2", amazon));
    }

    public void Init()
    {
        DevToDevRealization.CustomEvent("more_games_opened");
        Globals.gGameApp?.m_user.SetFlag("after_more_games", "0");
        InitButtons();
        if (FindText("ribbon/ribbon_text") is { } ribbon)
            ribbon.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(RibbonTextId), 2, -1);
        if (Globals.gAmazonBuild) (m_orvellaLink, m_tessmoorLink, m_quillonLink, m_tessmoor2Link) = PromotedLinks(true);
    }

    public void InitButtons()
    {
        m_okButton = BindButton("button_ok");
        if (m_okButton != null) CommonFunctions.SetButtonText(m_okButton, GameText(OkCaptionTextId), 0);
        m_orvellaButton = BindButton("button_orvella");
        m_tessmoorButton = BindButton("button_tessmoor");
        m_tessmoor2Button = BindButton("button_tessmoor2");
        m_quillonButton = BindButton("button_quillons");
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_okButton)
        {
            Close(1f, 0f);
            return;
        }
        var (eventName, link) = pressed == m_orvellaButton ? ("more_games_click_orvella", m_orvellaLink)
            : pressed == m_tessmoorButton ? ("more_games_click_tessmoor", m_tessmoorLink)
            : pressed == m_tessmoor2Button ? ("more_games_click_tessmoor_2", m_tessmoor2Link)
            : pressed == m_quillonButton ? ("more_games_click_quillon", m_quillonLink)
            : ("", "");
        if (eventName.Length == 0)
        {
            CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
            return;
        }
        DevToDevRealization.CustomEvent(eventName);
        Globals.gGameApp?.m_user.SetFlag(eventName, "yes");
        OpenStoreLinkLater(link);
    }

    /// <summary>Opens a store link after a short wait, so the press is seen first; an empty link opens nothing.</summary>
    public static void OpenStoreLinkLater(string link) =>
        Tween.DelayedCall(OpenLinkDelay, () => { if (link.Length > 0) Runtime.Current.Services.Urls.Open(link); });
}
