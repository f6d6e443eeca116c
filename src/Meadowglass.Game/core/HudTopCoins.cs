using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>The coin counter of the map's top HUD; it follows the profile's shown coin count.</summary>
public sealed class HudTopCoins : Component
{
    public Text? m_textLabel;
    public int m_drawedCoinsCoint;
    /// <summary>The coin icon, target of coin flights.</summary>
    public SceneObject? m_coin;

    protected override void Start()
    {
        m_textLabel = Owner.FindChild("text_label")?.GetComponent<Text>();
        m_coin = Owner.FindChild("coin");
        CommonFunctions.myassert(m_textLabel != null, "Coin counter without text_label");
        ShowCount();
        UpdateTexts();
    }

    protected override void Update()
    {
        var app = Globals.gGameApp;
        if (app == null) return;
        if (app.m_user == null)
        {
            CommonFunctions.myassert(false, "Coin counter without a profile");
            return;
        }
        if (app.m_user.m_coinsToDraw != m_drawedCoinsCoint) UpdateTexts();
    }

    public void UpdateTexts()
    {
        var user = Globals.gGameApp?.m_user;
        if (user == null) return;
        m_drawedCoinsCoint = (int)user.m_coinsToDraw;
        ShowCount();
    }

    private void ShowCount()
    {
        if (m_textLabel != null) m_textLabel.Content = CommonFunctions.SeparateDigits(User.FormatInt(m_drawedCoinsCoint));
    }
}
