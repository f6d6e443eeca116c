using System.Globalization;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>One of the maker's other games, in rotation, with a download button.</summary>
public class OneMoreGameDialog : Dialog
{
    public SceneObject? m_downloadButton;
    public SceneObject? m_closeButton;
    public SceneObject? m_orvellaButton;
    public SceneObject? m_tessmoorButton;
    public SceneObject? m_tessmoor2Button;
    public SceneObject? m_quillonButton;
    public string m_orvellaLink = "";
    public string m_tessmoorLink = "";
    public string m_quillonLink = "";
    public string m_tessmoor2Link = "";
    public string m_downloadLink = "";
    public string m_devtodevEventName = "";

    public const int DownloadCaptionTextId = 786;

    protected override void Awake()
    {
        m_dialogType = DialogTypes.ONE_MORE_GAMES_DIALOG;
        (m_orvellaLink, m_tessmoorLink, m_quillonLink, m_tessmoor2Link) = MoreGamesDialog.PromotedLinks(false);
    }

    public void Init()
    {
        DevToDevRealization.CustomEvent("one_more_games_opened");
        Globals.gGameApp?.m_user.SetFlag("after_more_games", "0");
        InitButtons();
        if (FindText("ribbon/ribbon_text") is { } ribbon)
            ribbon.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(MoreGamesDialog.RibbonTextId), 2, -1);
        if (Globals.gAmazonBuild)
            (m_orvellaLink, m_tessmoorLink, m_quillonLink, m_tessmoor2Link) = MoreGamesDialog.PromotedLinks(true);
        DisableNoNeedButtons();
    }

    public void InitButtons()
    {
        m_downloadButton = BindButton("button_ok");
        if (m_downloadButton != null) CommonFunctions.SetButtonText(m_downloadButton, GameText(DownloadCaptionTextId), 0);
        m_closeButton = BindButton("button_close");
        m_orvellaButton = BindButton("button_orvella");
        m_tessmoorButton = BindButton("button_tessmoor");
        m_tessmoor2Button = BindButton("button_tessmoor2");
        m_quillonButton = BindButton("button_quillons");
    }

    /// <summary>Shows the next game of the rotation and remembers it.</summary>
    public void DisableNoNeedButtons()
    {
        var user = Globals.gGameApp?.m_user;
        var n = user?.GetIntFlag("mg_idx", 0) ?? 0;
        var next = n + 1 < 4 ? n + 1 : 0;
        user?.SetFlag("mg_idx", next.ToString(CultureInfo.InvariantCulture));
        foreach (var b in new[] { m_orvellaButton, m_tessmoorButton, m_tessmoor2Button, m_quillonButton }) b?.SetActive(false);
        var (button, link, eventName) = next switch
        {
            0 => (m_orvellaButton, m_orvellaLink, "more_games_click_orvella"),
            1 => (m_tessmoorButton, m_tessmoorLink, "more_games_click_tessmoor"),
            2 => (m_quillonButton, m_quillonLink, "more_games_click_quillon"),
            _ => (m_tessmoor2Button, m_tessmoor2Link, "more_games_click_tessmoor_2"),
        };
        button?.SetActive(true);
        m_downloadLink = link;
        m_devtodevEventName = eventName;
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (pressed == m_closeButton)
        {
            Close(1f, 0f);
            return;
        }
        if (pressed != m_downloadButton && pressed != m_orvellaButton && pressed != m_tessmoorButton
            && pressed != m_tessmoor2Button && pressed != m_quillonButton)
        {
            CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
            return;
        }
        if (m_devtodevEventName.Length > 0) DevToDevRealization.CustomEvent(m_devtodevEventName);
        else CommonFunctions.myassert(false, "No game is shown");
        Close(1f, 0f);
        MoreGamesDialog.OpenStoreLinkLater(m_downloadLink);
    }
}
