using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

/// <summary>
/// The quit-level question: Continue goes back to the level, Exit leaves for the map. Leaving
/// records no loss and gives no heart back; the crown of the level is gone all the same.
/// </summary>
public class ExitDialog : Dialog
{
    public SceneObject? m_continueButton;
    public SceneObject? m_exitButton;
    public SceneObject? m_fairyObj;
    public bool m_ignoreButtons;

    public const int ContinueTextId = 3;
    public const int ExitTextId = 35;
    public const int NoCrownQuestionTextId = 37;
    public const int CrownQuestionTextId = 18;
    public static readonly Vector3 FairyPosition = new(-15f, -10f, 10f);
    public const float ExitCloseDelay = 1.7f;
    public const float ExitMapDelay = 2.5f;

    protected override void Awake() => m_dialogType = DialogTypes.EXIT_DIALOG;

    public void Init()
    {
        m_continueButton = BindButton(Owner.FindChild("button_continue"));
        m_exitButton = BindButton(Owner.FindChild("button_exit"));
        CommonFunctions.SetButtonText(m_continueButton, GameText(ContinueTextId), 0);
        CommonFunctions.SetButtonText(m_exitButton, GameText(ExitTextId), 0);

        var crown = Globals.gGameApp?.m_board is GameBoard board ? board.m_crownValueOnStartLevel : 0;
        if (FindText("bubble_root/bubble_text") is { } bubble)
            bubble.Content = CommonFunctions.AddSpacesForJapanesLangStr(
                GameText(crown <= 0 ? NoCrownQuestionTextId : CrownQuestionTextId), 2, -1);

        m_fairyObj = CreateFairy(Globals.gGameApp?.m_fairyLoseObj, BuyCardsDialog.FairyLoseTemplate, FairyPosition);
        if (m_fairyObj != null) CommonFunctions.EnableNeedCrownImageOnLoseExitFairy(m_fairyObj, crown);
        CreateNewYearImagesIfNeed();
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay + 0.2f);
    }

    public override void Close(float time, float delay) => CloseAfterBubble(delay, false, () => base.Close(time, delay));

    public override bool HoldsPresses => m_ignoreButtons;

    public override void HandleButtonPress(SceneObject pressed)
    {
        if (HoldsPresses) return;
        if (pressed == m_continueButton)
        {
            Close(1f, 0f);
            return;
        }
        if (pressed != m_exitButton)
        {
            CommonFunctions.myassert(false, $"Unknown button '{pressed.Name}'");
            return;
        }
        SoundsManager.m_instance?.PlaySound("level_failed");
        if (Globals.gGameApp?.m_board is { } current) current.m_needHideDialogDarkImageOnCloseAllDialogs = false;
        m_ignoreButtons = true;
        SetTrigger(m_fairyObj, "NeedFairyLoseExit");
        Tween.DelayedCall(ExitCloseDelay, () => { if (IsAlive) Close(1f, 0f); });
        Tween.DelayedCall(ExitMapDelay, () => Globals.gGameApp?.StartLoadScene("map"));
    }
}
