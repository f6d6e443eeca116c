using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The live timed task: what is asked, progress, time left and reward. Continue pays a complete
/// task with a coin flight and hands an ended task back to the map; an ad doubles the reward of a
/// complete task or gives any other task one more hour.
/// </summary>
public class TaskDialog : Dialog
{
    public const int ExpiredHeaderTextId = 801;
    public const int CompleteHeaderTextId = 802;
    public const int LowerLabelTextId = 803;
    public const int ExpiredBubbleTextId = 813;
    public const int ContinueTextId = 8;
    public const int TakeTextId = 34;
    public const int AdOfferTextId = 514;
    public const int AdDoubleTextId = 515;
    public const int AdButtonTextId = 799;
    public const float AdExtraTime = 3600f;
    public const float ProgressWidth = 408f;
    public const float ProgressHeight = 51f;
    public const int CoinFlights = 5;

    public SceneObject? m_continueButton;
    public Text? m_headerText;
    public SceneObject? m_coinIcon;
    public SceneObject? m_overDlgFadeImage;
    public SceneObject? m_showAdButton;
    public SceneObject? m_showAdRootObj;
    public string m_taskBubbleText = "";
    public Text? m_coinsRewardText;
    public float m_taskActiveTimeLeftToDraw;
    public float m_taskActiveTimeLeftToDrawDelta;

    private static readonly Dictionary<GameTaskType, int> s_taskTextIds = new()
    {
        [GameTaskType.COLLECT_SUIT_HEARTS] = 804, [GameTaskType.COLLECT_SUIT_SPADES] = 805,
        [GameTaskType.COLLECT_SUIT_CLUBS] = 806, [GameTaskType.COLLECT_SUIT_DIAMONDS] = 807,
        [GameTaskType.COLLECT_SUIT_HEARTS_DIAMONDS] = 808, [GameTaskType.COLLECT_SUIT_SPADES_CLUBS] = 809,
        [GameTaskType.COLLECT_STARS] = 810, [GameTaskType.COLLECT_LOW_CARDS] = 812, [GameTaskType.COLLECT_HIGHT_CARDS] = 811,
        [GameTaskType.USE_BOMB_BOOSTER] = 817, [GameTaskType.USE_ROCKET_BOOSTER] = 818, [GameTaskType.USE_JOCKER_BOOSTER] = 820,
        [GameTaskType.USE_SHOWCARDS_BOOSTER] = 823, [GameTaskType.USE_REPLACECARDS_BOOSTER] = 824,
        [GameTaskType.USE_REMOVECARDS_BOOSTER] = 821, [GameTaskType.USE_MIXCARDS_BOOSTER] = 822,
    };

    protected override void Awake() => m_dialogType = DialogTypes.TASK_DIALOG;

    private static GameTask? Task => Globals.gActiveTask;

    public void Init()
    {
        m_addShiftXToAddHideDialogPos = 100;
        m_overDlgFadeImage = App?.m_board?.m_overDlgFadeImage;
        m_overDlgFadeImage?.SetActive(true);
        InitButtons();
        m_headerText = FindText("header");
        m_coinIcon = Owner.Find("back/reward_root/coin_icon");
        CommonFunctions.StopAllParticleSystems(m_coinIcon, 1f, false);
        if (FindText("text_label_down") is { } down) down.Content = GameText(LowerLabelTextId);
        m_coinsRewardText = FindText("back/reward_root/coin_count_text");
        if (Task is { } task)
        {
            m_taskActiveTimeLeftToDraw = task.m_activeTimeLeft;
            m_taskBubbleText = CommonFunctions.AddSpacesForJapanesLangStr(TaskText(task), 2, -1);
            SetBubble(!task.IsTaskComplete() && task.IsTimeLeft()
                ? CommonFunctions.AddSpacesForJapanesLangStr(GameText(ExpiredBubbleTextId), 2, -1)
                : m_taskBubbleText);
            if (FindText("text_label_progress") is { } count)
                count.Content = string.Format(Globals.gTryParseCulture, "{0}/{1}", task.m_have, task.m_need);
            var w = task.m_need <= 0 ? ProgressWidth : (int)(MathF.Min((float)task.m_have / task.m_need, 1f) * ProgressWidth);
            if (Owner.Find("back/progress") is { } bar)
            {
                bar.Size = new Vector2(w, ProgressHeight);
                if (bar.FindChild("image") is { } end) end.LocalPosition = new Vector3(w - ProgressWidth / 2f, end.LocalPosition.Y, 0f);
            }
        }
        UpdateHeaderText(-1f);
        CommonFunctions.ApplayScaleToPSObjects(Owner.FindChild("fairy"), Globals.gNeedDlgLayerScale);
        if (Task is not { } live) return;
        if (Owner.Find("back/task_icon")?.GetComponent<Image>() is { } icon && live.GetIconSprite() is { } sprite) icon.Sprite = sprite;
        if (m_coinsRewardText != null) m_coinsRewardText.Content = User.FormatInt(live.m_coinsReward);
        var complete = live.IsTaskComplete();
        var expired = !complete && live.IsTimeLeft();
        Owner.Find("back/complete")?.SetActive(complete);
        Owner.Find("back/failed")?.SetActive(expired);
    }

    public static string TaskText(GameTask task) =>
        string.Format(Globals.gTryParseCulture, GameText(s_taskTextIds.GetValueOrDefault(task.m_type, 804)), task.m_need);

    private void SetBubble(string text)
    {
        if (FindText("bubble_root/bubble_text") is { } bubble) bubble.Content = text;
    }

    public void InitButtons()
    {
        m_continueButton = BindButton("button_ok");
        var complete = Task?.IsTaskComplete() == true;
        if (m_continueButton != null) CommonFunctions.SetButtonText(m_continueButton, GameText(complete ? TakeTextId : ContinueTextId), 0);
        m_showAdRootObj = Owner.FindChild("back_ad");
        m_showAdButton = m_showAdRootObj?.FindChild("button_view_ad");
        if (m_showAdButton != null)
        {
            BindButton(m_showAdButton);
            CommonFunctions.SetButtonText(m_showAdButton, GameText(AdButtonTextId), 0);
        }
        if (m_showAdRootObj == null)
        {
            CommonFunctions.myassert(false, "The task dialog has no ad panel");
            return;
        }
        if (App?.IsShowAdShouldBeShownInLevelStartDialog() != true) m_showAdRootObj.SetActive(false);
        if (m_showAdRootObj.Find("ad_text")?.GetComponent<Text>() is { } adText)
            adText.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(complete ? AdDoubleTextId : AdOfferTextId), 2, -1);
        UpdateShowAdPanelVisual(m_showAdRootObj, false);
    }

    /// <summary>The time left (or the task's own time for 0 and below), then the end state's word.</summary>
    public void UpdateHeaderText(float taskTimeLeft)
    {
        if (Task is not { } task || m_onClose || m_headerText == null) return;
        var s = User.WholeSeconds(taskTimeLeft > 0f ? taskTimeLeft : task.m_activeTimeLeft);
        var text = MapBoard.OfferTimeText(Math.Max(s, 0), GameText);
        if (task.IsTaskComplete()) text = GameText(CompleteHeaderTextId);
        else if (s <= 0) text = GameText(ExpiredHeaderTextId);
        m_headerText.Content = text;
    }

    public override void Show(float time, float delay, string specialMarker)
    {
        base.Show(time, delay, "");
        ShowBubble(time + delay);
    }

    public override void Close(float time, float delay) => CloseAfterBubble(delay, false, () => base.Close(time, delay));

    protected override void Update()
    {
        base.Update();
        if (m_updateCnt % 100 == 0 && m_showAdRootObj != null) UpdateShowAdPanelVisual(m_showAdRootObj, true);
        if (Task is not { } task || m_onClose) return;
        var d = MathF.Abs(m_taskActiveTimeLeftToDraw - task.m_activeTimeLeft);
        if (d > 10f)
        {
            // A jump (an hour from an ad) is run up within about three seconds.
            if (m_taskActiveTimeLeftToDrawDelta <= 0f) m_taskActiveTimeLeftToDrawDelta = d / 3f;
            m_taskActiveTimeLeftToDraw = CommonFunctions.MoveFloat(m_taskActiveTimeLeftToDraw, task.m_activeTimeLeft,
                m_taskActiveTimeLeftToDrawDelta * Time.DeltaTime);
            UpdateHeaderText(m_taskActiveTimeLeftToDraw);
        }
        else
        {
            m_taskActiveTimeLeftToDrawDelta = 0f;
            m_taskActiveTimeLeftToDraw = task.m_activeTimeLeft;
        }
    }

    public override void HandleButtonPress(SceneObject pressed)
    {
        var app = App;
        if (pressed == m_continueButton)
        {
            var task = Task;
            var complete = task?.IsTaskComplete() == true;
            Close(1f, complete ? 1f : 0f);
            if (task == null || app == null) return;
            if (complete)
            {
                var board = app.m_board;
                var coin = m_coinIcon;
                var reward = task.m_coinsReward;
                for (var i = 0; i < CoinFlights; i++)
                {
                    var coins = i == 0 ? reward : 0;
                    Tween.DelayedCall(i * 0.15f + 0.01f, () => { if (board is { IsAlive: true }) board.StartFlyCoinToHud(coin, coins, false); });
                }
            }
            if ((complete || task.IsTimeLeft()) && app.m_board is MapBoard map) map.SmoothHideTaskButton();
            return;
        }
        if (pressed == m_showAdButton)
        {
            if (app != null && app.IsAdAvailable(false)) app.StartShowAd(false);
            return;
        }
        UnexpectedPress(pressed);
    }

    /// <summary>A watched ad: a complete task's reward doubles, any other task gets another hour.</summary>
    public void AdWasShown()
    {
        if (m_showAdRootObj != null) UpdateShowAdPanelVisual(m_showAdRootObj, true);
        if (Task is not { } task) return;
        if (task.IsTaskComplete())
        {
            m_showAdRootObj?.SetActive(false);
            var from = task.m_coinsReward;
            task.m_coinsReward *= 2;
            var label = m_coinsRewardText;
            Tween.Value(from, task.m_coinsReward, 1.5f, v => { if (label is { IsAlive: true }) label.Content = User.FormatInt((int)v); })
                .SetTarget(Owner);
        }
        else
        {
            if (task.IsTimeLeft()) SetBubble(m_taskBubbleText);
            task.m_activeTimeLeft += AdExtraTime;
        }
        App?.m_user.Save(true);
    }

    public override void WasStartedShowMovement(float moveTime)
    {
        if (m_showAdRootObj == null)
        {
            CommonFunctions.myassert(false, "The task dialog has no ad panel");
            return;
        }
        var panel = m_showAdRootObj;
        panel.LocalPosition = new Vector3(-200f, panel.LocalPosition.Y, 0f);
        Tween.MoveLocalX(panel, 0f, moveTime).SetEase(Ease.OutBack).SetDelay(0.3f);
    }

    public override float WasStartedHideMovement(float moveTime, float delay)
    {
        if (m_showAdRootObj == null)
        {
            CommonFunctions.myassert(false, "The task dialog has no ad panel");
            return 0f;
        }
        var panel = m_showAdRootObj;
        panel.LocalPosition = new Vector3(0f, panel.LocalPosition.Y, 0f);
        Tween.MoveLocalX(panel, 1600f, moveTime * 1.5f).SetEase(Ease.InBack).SetDelay(delay + 0.2f)
            .OnComplete(() => { if (panel.IsAlive) panel.LocalPosition = new Vector3(0f, panel.LocalPosition.Y, 0f); });
        return 0f;
    }
}
