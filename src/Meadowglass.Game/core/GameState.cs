using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

/// <summary>
/// The game's mutable state that outlives a scene change: one per engine runtime, made on first use,
/// so games side by side in one process (tests, tools) never share it. <see cref="Globals"/> and the
/// other static entry points forward to the current runtime's.
/// </summary>
internal sealed class GameState
{
    // ---------------------------------------------------------------- application and build
    public GameApp? gGameApp;
    public bool gAmazonBuild;
    public bool gVeskBuild;
    public string gLangPostfix = "";
    public volatile bool gFirebaseReadyToUse;
    public volatile object? gFirebaseApp;
    public bool gNeedUpdateAvailableDialog;
    public bool gNeedCheatButtons;
    public bool gTutorialsOff;
    public LevelTesterInfo gLevelTesterInfo = new();
    public bool gGameBoardCheatsEnabled;
    public float gGamePlaySpeedMult = 1f;

    // ---------------------------------------------------------------- screen and layout
    public int gGameWidth = 1080;
    public int gGameHeight = 1920;
    public int gCameraSize = 540;
    public float gNeedDlgLayerScale = 1f;
    public float gNeedHudScale = 1f;
    public float gLowResolutionScale = 1f;
    public int gSafeAreaHudShift;
    public Vector3 gGyroVector = new(0f, 0f, 1f);
    public float gBackParralaxShift;
    public Dictionary<int, Dictionary<string, Vector3>> gMapBackObjectsInitialPositions = new();

    // ---------------------------------------------------------------- fonts and shared graphics
    public Font? gDialogsFont;
    public Font? gSimpleFont;
    public Font? gDigitsFont;
    public Font? gNamesFont;
    public Font? gIslandNamesFont;
    public Dictionary<SceneObject, Vector3> gButtonInitialScale = new();
    public List<Sprite> gCausticSprites = new();
    public Dictionary<string, Sprite> gCachedTexuresFromBytes = new();
    public Material? gGrayScaleMaterial;
    public Sprite? gGameProgressBar;
    public Sprite? gGameProgressBarFull;
    public bool gGlobalFadeChangedToTips;
    public int gPrevTipTextId = -1;
    // The seasonal decorations: nothing in the game turns them on.
    public bool gNewYearEffects;
    public bool gEasterEffects;
    public bool gHalloweenEffects;

    // ---------------------------------------------------------------- dialogs and input
    public float gLastDialogShowTime = 0.5f;
    public float gLastDialogHideTime = 0.5f;
    public int gForceFairyTextIdInLevelStartDialog = -1;
    public bool gNeedRateDialog;
    public bool gNeedStoreDialogAfterAdReward;
    public bool gWasSaveProfileException;
    public bool gWasInfoDialogAboutSaveProfileException;

    // ---------------------------------------------------------------- state that crosses scenes
    public int gMapBackdId = -1;
    public int gGameBoardId = -1;
    public LastLevelInfo gLastLevelInfo = new();
    public int gNeedJockerCardsOnGameBoard;
    public int gNeedBombCardsOnGameBoard;
    public int gNeedRocketCardsOnGameBoard;
    public int gCrownValueBefore = -1;
    public OfferInfo? gActiveOffer;
    public GameTask? gActiveTask;
    public AdventureInfo? gActiveAdventure;
    public StoreAdPanelInfo? gStoreAdPanleInfo;
    public bool gWasStartedForceAd;
    public bool gNeedRewardedAdAction;
    public string gFacebookId = "";
    public bool gWasLoadedProgressFromFb;
    public bool gFirstMapStart = true;
    public bool gLoadLevelBySelectFileDialog;
    public float gDeltaTimeFromLastSave = 1f;
    public long gLostFocusTime;
    public float gNeedDecTimeToFreeSpin;
    public Dictionary<string, int> gSpendInLevelResources = new();
    public Dictionary<string, int> gUsedBoostersInGameForStat = new();
    public List<RealPurchase> gRealPurchases = new();
    public bool gRealPurchasesWasInitialized;

    // ---------------------------------------------------------------- cards, combo and score
    public int gCardInComboScores = 30;

    // ---------------------------------------------------------------- kept by other classes

    public int TesterIterationsCount = LevelTesterInfo.DefaultIterationsCount;
    public bool DeveloperHostSwitchedOn;
    public bool AnalyticsInited;
    public bool AnalyticsNeedSendEvents = true;
    public BuildSettings.Values? BuildSettingsValues;
    public readonly Dictionary<FairyPhrasesTypes, List<int>> FairyTextIdByPhrases = new();
    public SoundsManager? Sounds;
    public MusicManager? Music;

    // Used while no runtime is current on the thread, so code without a game still has a state to read.
    private static volatile GameState s_unbound = new();

    public static GameState Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Runtime.CurrentOrNull is { AppState: GameState state } ? state : Attach();
    }

    private static GameState Attach()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null) return s_unbound;
        var state = new GameState();
        runtime.AppState = state;
        return state;
    }

    /// <summary>A fresh state for the current runtime, or for the unbound one when none is current.</summary>
    public static void Renew()
    {
        if (Runtime.CurrentOrNull is { } runtime) runtime.AppState = new GameState();
        else s_unbound = new GameState();
    }
}
