using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The very first level's offer: the start fairy asks whether the player wants to skip the tutorial
/// and the first levels. The first tap anywhere shows Yes and No; Yes grants location 1 and goes to
/// the map, No starts the first level's tutorial.
/// </summary>
public class SkipTutorAndLevelsDialog : Dialog
{
    public const int YesTextId = 47;
    public const int NoTextId = 815;
    public const int TapTextId = 15;
    public const int FirstPhraseTextId = 814;
    public const int SecondPhraseTextId = 816;
    /// <summary>The fairy is drawn over the bubble: she stands at the panel's left, clear of its words.</summary>
    public static readonly Vector3 FairyPosition = new(-265f, -10f, 100f);

    public SceneObject? m_yesButton;
    public SceneObject? m_noButton;
    public SceneObject? m_fairyStartObj;
    public SceneObject? m_textObjTap;
    public Text? m_bubbleText;
    public float m_timeToBlinkTapText = 3f;
    public bool m_needHideTapText;

    protected override void Awake() => m_dialogType = DialogTypes.SKIP_TUTOR_AND_LEVELS_DIALOG;

    public void Init()
    {
        InitButtons();
        m_fairyStartObj = CreateFairy(Globals.gGameApp?.m_fairyStartObj, BuyCardsDialog.FairyStartTemplate, FairyPosition, false);
        m_textObjTap = Owner.FindChild("text_label_tap");
        if (m_textObjTap?.GetComponent<CanvasGroup>() is { } tapGroup) tapGroup.Alpha = 0f;
        if (m_textObjTap?.GetComponent<Text>() is { } tapText) tapText.Content = GameText(TapTextId);
        m_bubbleText = FindText("bubble_root/bubble_text");
        if (m_bubbleText != null) m_bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(FirstPhraseTextId), 2, -1);
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedDlgLayerScale);
    }

    public void InitButtons()
    {
        m_yesButton = BindButton("button_yes");
        m_noButton = BindButton("button_no");
        foreach (var (button, textId) in new[] { (m_yesButton, YesTextId), (m_noButton, NoTextId) })
        {
            if (button == null) continue;
            if (button.GetComponent<Button>() is { } b) CommonFunctions.DisableButtonOverDownColors(b);
            CommonFunctions.SetButtonText(button, GameText(textId), 0);
            button.SetActive(false);
        }
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay + 0.2f);
    }

    public override void Close(float time, float delay) => CloseAfterBubble(delay, false, () => base.Close(time, delay));

    protected override void Update()
    {
        base.Update();
        m_timeToBlinkTapText -= Time.DeltaTime;
        if (m_timeToBlinkTapText <= 0f) BlinkTapText();
        if (!Input.PointerDown || m_needHideTapText) return;
        m_timeToBlinkTapText = 0.01f;
        m_needHideTapText = true;
        foreach (var button in new[] { m_yesButton, m_noButton })
        {
            if (button == null) continue;
            button.SetActive(true);
            if (button.GetComponent<CanvasGroup>() is not { } group) continue;
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.5f).SetTarget(Owner);
        }
        ChangeBubbleText(GameText(SecondPhraseTextId));
    }

    public void BlinkTapText()
    {
        m_timeToBlinkTapText = 1.4f;
        if (m_textObjTap?.GetComponent<CanvasGroup>() is not { } group) return;
        if (!m_needHideTapText)
            Tween.Fade(group, 0f, 0.3f).SetTarget(Owner).OnComplete(() => Tween.Fade(group, 1f, 0.3f).SetTarget(Owner));
        else if (group.Alpha > 0f) Tween.Fade(group, 0f, 0.3f).SetTarget(Owner);
    }

    public void ChangeBubbleText(string text)
    {
        if (m_onClose || m_bubbleText == null) return;
        var obj = m_bubbleText.Owner;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) Tween.Fade(group, 0f, 0.25f).SetTarget(Owner);
        Tween.Scale(obj, new Vector3(0.9f, 0.9f, 1f), 0.25f).SetTarget(Owner);
        After(0.25f, () =>
        {
            m_bubbleText.Content = CommonFunctions.AddSpacesForJapanesLangStr(text, 2, -1);
            Tween.Scale(obj, Vector3.One, 0.25f).SetTarget(Owner);
            if (group != null) Tween.Fade(group, 1f, 0.25f).SetTarget(Owner);
        });
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        var board = Globals.gGameApp?.m_board as GameBoard;
        if (pressed == m_yesButton)
        {
            DevToDevRealization.CustomEvent("skip_tutor_and_first_levels");
            Close(1f, 0f);
            if (board != null) Tween.DelayedCall(1f, () => { if (board.IsAlive) board.SkipTutorialAndFirstLevels(); });
        }
        else if (pressed == m_noButton)
        {
            Close(1f, 0f);
            DevToDevRealization.CustomEvent("dont_skip_tutor_and_first_levels");
            Tween.DelayedCall(1.2f, () => Globals.gGameApp?.CreateTutorialDialog("level_1", 0f));
            board?.SetIgnoreInputTime(1.2f);
            DevToDevRealization.NextTutorialStep();
        }
        else UnexpectedPress(pressed);
    }
}
