using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Scene changes behind the global fade: cover, wait for closing dialogs, load, wait, start the new board.
public partial class GameApp
{
    public bool m_inFadeAction;
    public float m_fadeDelayLeft;
    public float m_afterTransfertEndDelay;
    public string m_loadingScene = "";
    public BoardType m_prevBoardType;
    public Tweener? m_activeDlgDarkFade;
    private Tweener? m_fadeTween;

    /// <summary>Wait before the new board starts when leaving the loading board or going to the map.</summary>
    public const float ShortStartDelay = 0.01f;
    /// <summary>Wait before a level starts: the tips screen shows meanwhile.</summary>
    public const float TipsStartDelay = 3.2f;
    /// <summary>What a tap leaves of the tips wait.</summary>
    public const float TappedStartDelay = 0.05f;
    /// <summary>Step of the wait for closing dialogs before a load.</summary>
    public const float ClosingDialogsWaitStep = 0.1f;
    public const float FadeDelay = 0.01f;

    /// <summary>The scene being changed to; empty when no change is pending.</summary>
    public string LoadingScene
    {
        get => m_loadingScene;
        set
        {
            m_loadingScene = value;
            if (m_board == null) return;
            m_board.BlockRaycastLayers();
            if (m_board.m_type != BoardType.LOADING_BOARD && m_user.GetLevelResult(1, 1) > 0 && m_globalFade != null)
                m_board.CreateTipsText(m_globalFade.Owner);
        }
    }

    public Image? Fade => m_globalFade;

    /// <summary>Starts a change to "Scenes/<paramref name="sceneName"/>" behind the fade.</summary>
    public void StartLoadScene(string sceneName)
    {
        LoadingScene = sceneName;
        StartFadeToAlpha(1f);
        m_board?.StartLoadingOtherScene();
    }

    /// <summary>True while a change is pending and on the first two frames after a load.</summary>
    public bool IsTransfertTo() => m_loadingScene.Length > 0 || m_updatesCntAfterLoadScene < 2;

    public bool IsHaveDialogOnCloseProccess()
    {
        foreach (var d in m_dialogs)
            if (d.IsOnClose) return true;
        return false;
    }

    private CanvasGroup? FadeGroup => m_globalFade?.Owner.GetComponent<CanvasGroup>();

    /// <summary>The fade's opacity (the canvas-group alpha of "GlobalFade"); 0 without a fade.</summary>
    public float FadeAlpha => FadeGroup?.Alpha ?? 0f;

    /// <summary>Sets the fade's opacity at once; the fade is active exactly when it covers something.</summary>
    public void SetFadeAlpha(float alpha)
    {
        if (FadeGroup is not { } group)
        {
            CommonFunctions.myassert(false, "Global fade object not found!");
            return;
        }
        group.Alpha = alpha;
        group.Owner.SetActive(alpha != 0f);
    }

    /// <summary>Fades to <paramref name="alpha"/> over the alpha distance (at least 0.01 s) after 0.01 s.</summary>
    public void StartFadeToAlpha(float alpha)
    {
        if (FadeGroup is not { } group)
        {
            CommonFunctions.myassert(false, "Global fade object not found!");
            return;
        }
        if (alpha > 0f) group.Owner.SetActive(true);
        m_inFadeAction = true;
        m_fadeTween?.Kill();
        var time = MathF.Max(MathF.Abs(group.Alpha - alpha), 0.01f);
        m_fadeTween = Tween.Fade(group, alpha, time).SetDelay(FadeDelay).OnComplete(EndFadeAction);
    }

    public void EndFadeAction()
    {
        m_inFadeAction = false;
        m_fadeTween = null;
        if (FadeGroup is not { } group || group.Alpha != 0f) return;
        group.Owner.SetActive(false);
        foreach (var name in new[] { "tips_image2", "tips_image" })
            if (group.Owner.FindChild(name) is { } picture) SceneObject.Destroy(picture);
    }

    /// <summary>Performs a pending load once the fade covers the screen and no dialog is closing.</summary>
    public void UpdateLoadingScene()
    {
        if (m_loadingScene.Length == 0 || m_inFadeAction) return;
        if (m_fadeDelayLeft > 0f)
        {
            m_fadeDelayLeft -= Time.DeltaTime;
            return;
        }
        if (IsHaveDialogOnCloseProccess())
        {
            m_fadeDelayLeft = ClosingDialogsWaitStep;
            return;
        }

        var leaving = m_board is { IsAlive: true } ? m_board : null;
        if (leaving != null)
        {
            m_prevBoardType = leaving.m_type;
            leaving.EndLoadingOtherScene();
        }
        else CommonFunctions.myassert(false, "No board at a scene load");
        m_winDialogPrefab = null;
        m_activeDlgDarkFade = null;

        var scene = m_loadingScene;
        GameResources.LoadScene(scene);
        m_loadingScene = "";
        m_updatesCntAfterLoadScene = 0;
        DropListedDialogs();
        DropWaitingTutorials();
        GameResources.ReleaseUnused();

        var fromLoading = leaving == null || leaving.m_type == BoardType.LOADING_BOARD;
        m_afterTransfertEndDelay = fromLoading || scene == "map" ? ShortStartDelay
            : Globals.gTipsScreenCanBeEnabled ? TipsStartDelay : 0.1f;
    }

    /// <summary>Dialogs still listed at a load go with the old scene.</summary>
    private void DropListedDialogs()
    {
        if (m_dialogs.Count == 0) return;
        CommonFunctions.myassert(false, $"{m_dialogs.Count} dialogs still open at a scene load");
        foreach (var d in m_dialogs.ToArray())
        {
            if (d.IsAlive) d.Owner.SetParent(null, false);
            m_dialogs.Remove(d);
        }
    }

    /// <summary>Counts down to the new board's start action.</summary>
    public void UpdateAfterTransfertFade()
    {
        if (m_afterTransfertEndDelay <= 0f) return;
        m_afterTransfertEndDelay -= Time.DeltaTime;
        if (m_afterTransfertEndDelay > 0f) return;
        if (m_board is { IsAlive: true }) m_board.MakeStartAction();
        else CommonFunctions.myassert(false, "No board to start after a scene change");
    }

    /// <summary>Developer level loading through a file dialog; not part of the phone game.</summary>
    public void LoadLevelWithFileOpenDialog() { }
}
