using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// What the controller and the dialogs need of any board: scene-change hooks, the shared start-up,
// blocked input layers and the gyroscope.
public partial class BaseBoard
{
    public float m_timeToHandleDelayedButtonPress;
    public SceneObject? m_delayedButtonPressObject;
    public int m_needSkipFixedUpdatesCnt;
    public bool m_gyroCahnged;
    public Text? m_tapTextComponent;
    public SceneObject? m_overDlgFadeImage;
    public bool m_needHideDialogDarkImageOnCloseAllDialogs = true;
    public bool m_locationPresentationProccess;
    public List<SceneObject> m_layersToBlockRaycast = new();
    public bool m_inited;

    /// <summary>Tip text colour: a dark brown (96, 52, 12).</summary>
    public static readonly Color TipsTextColor = new(0.3764706f, 0.20392157f, 0.047058824f, 1f);

    public override int ExecutionOrder => FrameOrder.Board;

    protected static GameApp? App => Globals.gGameApp;

    private bool IsMapOrGameBoard => m_type is BoardType.MAP_BOARD or BoardType.GAME_BOARD;

    private static bool FirstLevelWon => App != null && App.m_user.GetLevelResult(1, 1) > 0;

    // ---------------------------------------------------------------- virtual hooks

    public virtual void ApplaySafeAreaHudShift() { }
    public virtual void HideFBIconOnOptionsButton() { }
    public virtual void StopLoopedSounds() { }
    public virtual void PlayActiveLevelIconPatricles(bool fromCloseStore) { }
    public virtual void StopActiveLevelIconPatricles(bool hideParticles) { }
    /// <summary>The controller calls this once the scene-change wait is over.</summary>
    public virtual void MakeStartAction() { }
    public virtual void Init() { }
    /// <summary>Called just before the scene this board belongs to is replaced.</summary>
    public virtual void EndLoadingOtherScene() { }

    public virtual Vector3 GetPosToFlyAdCoinIcon() =>
        new(Globals.gGameWidth / 4, Globals.gGameHeight * 1.2f * 0.5f, 0f);

    public virtual void EndFlyCoinsToHud() { }

    /// <summary>Layout cards still on the board; the game board tells, other boards have none.</summary>
    public virtual int LayoutCardsLeft => 0;

    /// <summary>The base step reads the gyroscope; boards that override call it first.</summary>
    protected override void Update() => UpdateGyro();

    protected override void FixedUpdate()
    {
        if (m_needSkipFixedUpdatesCnt > 0) m_needSkipFixedUpdatesCnt--;
    }

    /// <summary>
    /// The board's own gate for a tap on <paramref name="target"/> drawn at <paramref name="screen"/>: false while the
    /// board would drop it. A board with no gate of its own takes every tap.
    /// </summary>
    public virtual bool TakesTapOn(SceneObject target, Vector2 screen) => true;

    /// <summary>Nothing the board is about to do would change the screen under a tap.</summary>
    public virtual bool IsAtRest => true;

    /// <summary>What every real board's start action ends with: the screen is covered at once and fades in.</summary>
    protected void FadeInAfterSceneChange()
    {
        Init();
        App?.SetFadeAlpha(1f);
        App?.StartFadeToAlpha(0f);
    }

    // ---------------------------------------------------------------- start-up

    /// <summary>The start-up shared by every board.</summary>
    public void BaseInitAction()
    {
        m_inited = true;
        if (IsMapOrGameBoard) SoundsManager.m_instance?.StopAllLoopedSounds();
        var app = App;
        if (app != null) app.m_board = this;
        Globals.gButtonInitialScale.Clear();
        if (m_type == BoardType.GAME_BOARD && SceneObject.FindByName("CardsCamera") is { } cardsCamera)
            cardsCamera.LocalPosition = new Vector3(0f, 0f, -Globals.gGameHeight / 0.35265395f);
        app?.ApplayCameraSettings(null);
        if (app == null) return;
        if (IsMapOrGameBoard && app.m_prevBoardType != BoardType.LOADING_BOARD && FirstLevelWon) SwitchFadeToTips();
        if (m_type != BoardType.LOADING_BOARD) InitDialogsLayer(app);
        CreateBlackBars();
    }

    private static void InitDialogsLayer(GameApp app)
    {
        var layer = SceneObject.FindByName("DialogsLayer");
        app.m_dialogsLayer = layer;
        if (layer == null)
        {
            CommonFunctions.myassert(false, "DialogsLayer not found");
            return;
        }
        var dark = layer.FindDeep("DlgFadeImage");
        if (dark == null)
        {
            CommonFunctions.myassert(false, "DlgFadeImage not found");
        }
        else
        {
            var s = Globals.gNeedDlgLayerScale;
            dark.SetParent(layer, false);
            dark.LocalPosition = new Vector3(0f, 0f, 1f);
            dark.Size = new Vector2(Globals.gGameWidth / s + 8, Globals.gGameHeight / s + 8);
            app.m_dialogsLayerDarkImage = dark.GetComponent<Image>();
            if (app.m_dialogsLayerDarkImage != null) app.m_dialogsLayerDarkImage.Color = new Color(1f, 1f, 1f, 0f);
            dark.SetActive(false);
        }
        layer.LocalScale = new Vector3(Globals.gNeedDlgLayerScale, Globals.gNeedDlgLayerScale, 1f);
    }

    public void CreateBlackBars()
    {
        SceneObject.FindByName("BlackBarsLayer")?.SetActive(false);
    }

    /// <summary>Once per process the fade takes the tips picture.</summary>
    private static void SwitchFadeToTips()
    {
        if (Globals.gGlobalFadeChangedToTips || !Globals.gTipsScreenCanBeEnabled) return;
        var app = App;
        if (app?.m_globalFade == null || app.m_globalFadeTipsSprite == null) return;
        Globals.gGlobalFadeChangedToTips = true;
        app.m_globalFade.Sprite = app.m_globalFadeTipsSprite;
        app.m_globalFade.SetNativeSize();
    }

    /// <summary>A scene change starts: looped sounds stop and, once level 1-1 is won, the fade shows the tips picture.</summary>
    public void StartLoadingOtherScene()
    {
        StopLoopedSounds();
        if (IsMapOrGameBoard && FirstLevelWon) SwitchFadeToTips();
    }

    // ---------------------------------------------------------------- input layers

    public void BlockRaycastLayers() => SetLayersBlockRaycasts(false);

    public void UnblockRaycastLayers() => SetLayersBlockRaycasts(true);

    private void SetLayersBlockRaycasts(bool receive)
    {
        foreach (var layer in m_layersToBlockRaycast)
        {
            var group = layer.GetComponent<CanvasGroup>();
            if (group == null)
            {
                CommonFunctions.myassert(false, $"Input layer '{layer.Name}' has no canvas group");
                continue;
            }
            group.BlocksRaycasts = receive;
        }
    }

    // ---------------------------------------------------------------- gyroscope

    public void UpdateGyro()
    {
        // The device's tilt turns a vector pointing into the screen; the background drifts with it.
        var g = Input.GyroGravity;
        var v = new Vector3(-g.X, -g.Y, -g.Z) * 33.333332f;
        if (v == Globals.gGyroVector) return;
        Globals.gGyroVector = v;
        m_gyroCahnged = true;
    }
}
