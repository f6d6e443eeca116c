using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>The hearts counter of the map's top HUD: the count, and the refill or unlimited-hearts time.</summary>
public sealed class HudTopHearts : Component
{
    public const float RefreshPeriod = 0.5f;
    public const int FullTextId = 1;
    public const int DaysTextId = 720;
    public const int HoursTextId = 723;
    public const int MinutesTextId = 724;

    public Text? m_textLabelTime;
    public Text? m_textLabelCount;
    public float m_timeFromLastUpdateTexts;
    public MapBoard? m_mapBoard;
    public SceneObject? m_infinitySign;

    protected override void Start()
    {
        m_mapBoard = Globals.gGameApp?.m_board is MapBoard { m_type: BoardType.MAP_BOARD } map ? map : null;
        m_textLabelTime = Owner.FindChild("text_label_time")?.GetComponent<Text>();
        m_textLabelCount = Owner.FindChild("text_label_count")?.GetComponent<Text>();
        m_infinitySign = Owner.FindChild("infinity_sign");
        UpdateTexts();
    }

    protected override void Update()
    {
        m_timeFromLastUpdateTexts += Time.DeltaTime;
        // While a free-spin boost drains, the map's spin time runs down visibly, so refresh every frame.
        if (m_timeFromLastUpdateTexts > RefreshPeriod || Globals.gNeedDecTimeToFreeSpin > 0f) UpdateTexts();
    }

    public void UpdateTexts()
    {
        m_timeFromLastUpdateTexts = 0f;
        var app = Globals.gGameApp;
        if (app == null) return;
        var user = app.m_user;
        var unlimited = user.m_unlimitedHeartsTimeLeft;
        if (unlimited <= 0)
        {
            m_infinitySign?.SetActive(false);
            if (m_textLabelCount != null)
            {
                m_textLabelCount.Owner.SetActive(true);
                m_textLabelCount.Content = User.FormatInt(user.m_hearts);
            }
            SetTime(user.m_hearts < Globals.gMaxHeartsCount
                ? CommonFunctions.ConvertFloatToTimeStr(user.m_timeToChargeHeart)
                : app.GetGameText(FullTextId));
        }
        else
        {
            m_infinitySign?.SetActive(true);
            m_textLabelCount?.Owner.SetActive(false);
            SetTime(FormatUnlimitedTime(unlimited, app.GetGameText));
        }

        if (m_mapBoard == null)
        {
            CommonFunctions.myassert(false, "Hearts counter outside the map");
            return;
        }
        m_mapBoard.UpdateActiveOfferButtonTimeLeftText();
        m_mapBoard.UpdateRouletteFreeSpinTimeText();
        m_mapBoard.UpdateAdventureTimeLeftText();
        m_mapBoard.UpdateTaskTimeLeftText();
        if (app.GetDialog(DialogTypes.TASK_DIALOG) is { } taskDialog)
        {
            if (taskDialog is TaskDialog task) task.UpdateHeaderText(-1f);
            else CommonFunctions.myassert(false, "A task dialog that is not a TaskDialog");
        }
        if (app.GetDialog(DialogTypes.ROULETTE_DIALOG) is { } wheelDialog)
        {
            if (wheelDialog is RouletteDialog wheel) wheel.UpdateAdPanelText();
            else CommonFunctions.myassert(false, "A prize wheel dialog that is not a RouletteDialog");
        }
    }

    /// <summary>Days and hours, hours and minutes, or mm:ss, with the unit words from the text table.</summary>
    public static string FormatUnlimitedTime(int t, Func<int, string> text)
    {
        if (t >= 86400)
        {
            var days = t / 86400;
            return $"{days} {text(DaysTextId)} {t / 3600 - 24 * days:00} {text(HoursTextId)}";
        }
        if (t >= 3600)
        {
            var hours = t / 3600;
            return $"{hours} {text(HoursTextId)} {t / 60 - 60 * hours:00} {text(MinutesTextId)}";
        }
        return CommonFunctions.ConvertFloatToTimeStr(t);
    }

    private void SetTime(string s)
    {
        if (m_textLabelTime != null) m_textLabelTime.Content = s;
    }
}
