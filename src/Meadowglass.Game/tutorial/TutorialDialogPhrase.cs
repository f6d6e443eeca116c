using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>One phrase of a tutorial: its text, the marker that picks what it lifts and which tap it waits for, and a few flags.</summary>
public sealed class TutorialDialogPhrase
{
    public TutorialDialogPhrase(int textId, bool skipByClick, string specialMarker, bool needTapToContinueText)
    {
        m_textId = textId;
        m_skipByClick = skipByClick;
        m_specialMarker = specialMarker;
        m_needTapToContinueText = needTapToContinueText;
    }

    public int m_textId;
    /// <summary>Any tap moves on to the next phrase.</summary>
    public bool m_skipByClick;
    public string m_specialMarker;
    public Card? m_tutorialCard1;
    public Card? m_tutorialCard2;
    public bool m_needTapToContinueText;
    /// <summary>This phrase's own tap-to-continue text; -1 = the dialog's default.</summary>
    public int m_tapToContinuTextId = -1;
    public bool m_smoothMoveUpDownHightlitedObjects = true;
    public List<HighlitedObjectsInfo> m_highlitedObjects = new();
    /// <summary>When set, only these of the lifted objects blink.</summary>
    public List<SceneObject>? m_objectsForBlink;
    /// <summary>True: copies are lifted; false: the objects themselves are moved above the backdrop.</summary>
    public bool m_needCloneObjectsForHighlite = true;
    public bool m_setAnimFrames;
    /// <summary>The lifted objects stay lifted and pass to the next phrase.</summary>
    public bool m_needMoveHighlitedObjectsToNextPhrase;
    public float m_returnHighlitedObjectsDelay;
    public bool m_needBlinkHighlitedObjects = true;
    public SceneObject? m_hintButtonHandObj;
}
