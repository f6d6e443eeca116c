using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The tutorial overlay: a modal dialog that plays one named tutorial, phrase by phrase, over the
/// dark backdrop, lifting the objects each phrase talks about above it and waiting for the tap the
/// phrase asks for. Its catalogue, phrases and highlighting, and input live in the other partial files.
/// </summary>
public partial class TutorialDialog : Dialog
{
    public const int DefaultTapTextId = 15;

    public SceneObject? m_textObj;
    public SceneObject? m_textObjTap;
    public int m_tapToContinuTextId = DefaultTapTextId;
    /// <summary>While set, the copies follow their objects every frame.</summary>
    public bool m_needMoveClonedHighliteObjectsForParent;
    public string m_tutorialName = "";
    public int m_phraseId = -1;
    public float m_timeFromChangePhrase;
    /// <summary>The action clock of the first adventure tutorial.</summary>
    public float m_timeFromPrevAction;
    public float m_ignoreMouseInputTime;
    public List<TutorialDialogPhrase> m_phrases = new();
    public SceneObject? m_overDlgFadeImage;
    public float m_timeToBlinkHighliteObjects;
    public float m_timeToBlinkTapText = 3f;
    public int m_tutorialDialogPrevPhraseSortingOrder = -100;
    public bool m_needDelayedReturnLastHighlitedObjects;
    public int m_tutorialFlyCardSortigOrder = 50;
    /// <summary>Copies kept lifted beyond their phrase (the played cards of the first level's tutorial).</summary>
    public List<HighlitedObjectsInfo> m_notRemovedHighlitedObjects = new();

    protected override void Awake()
    {
        m_needDarkAlpha = true;
        m_dialogType = DialogTypes.TUTORIAL_DIALOG;
    }

    public TutorialDialogPhrase? CurrentPhrase => m_phraseId >= 0 && m_phraseId < m_phrases.Count ? m_phrases[m_phraseId] : null;

    public void Init(string dialogName)
    {
        var board = App?.m_board is { IsAlive: true } b ? b : null;
        m_overDlgFadeImage = board?.m_overDlgFadeImage;
        if (m_overDlgFadeImage != null) m_overDlgFadeImage.SetActive(true);
        else CommonFunctions.myassert(false, "The board has no over-dialog fade object for the tutorial");
        m_textObj = Owner.FindChild("text_label");
        m_textObjTap = Owner.FindChild("text_label_tap");
        if (m_textObjTap?.GetComponent<CanvasGroup>() is { } tapGroup) tapGroup.Alpha = 0f;
        SetText(m_textObjTap, m_tapToContinuTextId);
        m_tutorialName = dialogName;
        if (!AddTutorialPhrases(dialogName)) CommonFunctions.myassert(false, $"Unknown tutorial '{dialogName}'");
        ShowNextPhrase();
    }

    private static void SetText(SceneObject? obj, int textId)
    {
        if (obj?.GetComponent<Text>() is { } text && App != null) text.Content = App.GetGameText(textId);
    }

    public override void Show(float time, float delay, string specialMarker) => base.Show(time, delay, specialMarker);

    public override void Close(float time, float delay)
    {
        if (m_onClose) return;
        var over = m_overDlgFadeImage;
        After(time + delay, () =>
        {
            if (over is { IsAlive: true } && App?.IsHaveDialogNotInCloseProccess() != true) over.SetActive(false);
        });
        base.Close(time, delay);
        if (!m_needDelayedReturnLastHighlitedObjects) return;
        m_needDarkAlpha = false;
        App?.UpdateDialogsFadeNeedDarkColor(0.6f);
    }

    /// <summary>The overlay has no buttons of its own.</summary>
    public override void HandleButtonPress(SceneObject pressed) { }
}
