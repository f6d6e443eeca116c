using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

/// <summary>
/// State that outlives a scene change, and the game's tuning constants. Initialised once when the
/// class is first touched and never reset, so it lives as long as the process.
/// </summary>
public static class Globals
{
    // ---------------------------------------------------------------- application and build

    public static GameApp? gGameApp;
    public static bool gAmazonBuild;
    public static bool gVeskBuild;
    public static string gLangPostfix = "";
    // Written by the analytics start-up continuation, which may run on a worker thread:
    // the handle is stored first, then the flag (volatile gives the release/acquire order).
    public static volatile bool gFirebaseReadyToUse;
    public static volatile object? gFirebaseApp;
    public static readonly CultureInfo gTryParseCulture = CultureInfo.GetCultureInfo("en-GB");
    public const NumberStyles gTryParseNumberStyle = NumberStyles.Number;
    public const int gUpdateString = 503;
    public static bool gNeedUpdateAvailableDialog;
    // The developer switch (DeveloperSwitch): cheat buttons and the level auto-tester.
    public static bool gNeedCheatButtons;
    /// <summary>No tutorial and no skip offer opens; tests and tools that play levels without being guided set it.</summary>
    public static bool gTutorialsOff;
    public static LevelTesterInfo gLevelTesterInfo = new();
    public static bool gGameBoardCheatsEnabled;
    public static float gGamePlaySpeedMult = 1f;

    // ---------------------------------------------------------------- screen and layout

    public const int gDefaultGameWidth = 1080;
    public const int gDefaultGameHeight = 1920;
    public static int gGameWidth = 1080;
    public static int gGameHeight = 1920;
    public static int gCameraSize = 540;
    public static float gNeedDlgLayerScale = 1f;
    public static float gNeedHudScale = 1f;
    public static float gLowResolutionScale = 1f;
    public const float gNeedBackScale = 1f;
    public static int gSafeAreaHudShift;
    public static Vector3 gGyroVector = new(0f, 0f, 1f);
    public static float gBackParralaxShift;
    public static Dictionary<int, Dictionary<string, Vector3>> gMapBackObjectsInitialPositions = new();

    // ---------------------------------------------------------------- fonts and shared graphics

    public static Font? gDialogsFont;
    public static Font? gSimpleFont;
    public static Font? gDigitsFont;
    public static Font? gNamesFont;
    public static Font? gIslandNamesFont;
    public static Dictionary<SceneObject, Vector3> gButtonInitialScale = new();
    public static List<Sprite> gCausticSprites = new();
    // Pictures decoded from raw image resources, by resource path.
    public static Dictionary<string, Sprite> gCachedTexuresFromBytes = new();
    public static Material? gGrayScaleMaterial;
    public static Sprite? gGameProgressBar;
    public static Sprite? gGameProgressBarFull;
    public const float gNotAvailableCardColor = 0.7f;
    public static readonly bool gTipsScreenCanBeEnabled = true;
    public static bool gGlobalFadeChangedToTips;
    public static int gPrevTipTextId = -1;
    public static readonly bool gNewYearEffects = false;
    public static readonly bool gEasterEffects = false;
    public static readonly bool gHalloweenEffects = false;

    // ---------------------------------------------------------------- dialogs and input

    public const float gHandleDelayedButtonPressTime = 0.15f;
    public const float gSwipeDistForIgnoreMouseInput = 30f;
    public static float gLastDialogShowTime = 0.5f;
    public static float gLastDialogHideTime = 0.5f;
    public const float gFairyPhraseBoobleShowScaleTime = 0.8f;
    public const float gFairyPhraseBoobleShowAlphaTime = 0.8f;
    public const float gFairyPhraseBoobleHideScaleTime = 0.8f;
    public const float gFairyPhraseBoobleHideAlphaTime = 0.4f;
    public static int gForceFairyTextIdInLevelStartDialog = -1;
    public static bool gNeedRateDialog;
    public static bool gNeedStoreDialogAfterAdReward;
    public static bool gWasSaveProfileException;
    public static bool gWasInfoDialogAboutSaveProfileException;

    // ---------------------------------------------------------------- state that crosses scenes

    public static int gMapBackdId = -1;
    public static int gGameBoardId = -1;
    public static LastLevelInfo gLastLevelInfo = new();
    public static int gNeedJockerCardsOnGameBoard;
    public static int gNeedBombCardsOnGameBoard;
    public static int gNeedRocketCardsOnGameBoard;
    public static int gCrownValueBefore = -1;
    public static OfferInfo? gActiveOffer;
    public static GameTask? gActiveTask;
    public static AdventureInfo? gActiveAdventure;
    public static StoreAdPanelInfo? gStoreAdPanleInfo;
    public static bool gWasStartedForceAd;
    public static bool gNeedRewardedAdAction;
    public static string gFacebookId = "";
    public static bool gWasLoadedProgressFromFb;
    public static bool gFirstMapStart = true;
    public static bool gLoadLevelBySelectFileDialog;
    public static float gDeltaTimeFromLastSave = 1f;
    public static long gLostFocusTime;
    public static float gNeedDecTimeToFreeSpin;
    public static Dictionary<string, int> gSpendInLevelResources = new();
    public static Dictionary<string, int> gUsedBoostersInGameForStat = new();
    public static List<RealPurchase> gRealPurchases = new();
    public static bool gRealPurchasesWasInitialized;

    // ---------------------------------------------------------------- hearts, timers and economy

    public const int gMaxHeartsCount = 5;
    public const int gHeartChargeTime = 900;
    public const int gFreeSpinChargeTime = 86400;
    public const int gRouletteSpinCost = 30;
    public const int gBaseAdReward = 5;
    public const int gLowLimitCoinfForOfferValue = 100;
    public const float gDefaultSoundVolume = 0.8f;
    public const float gDefaultMusicVolume = 0.8f;
    public const int gChestOpenStarsCount = 20;
    public const int gMapBacksCount = 37;
    public const int gAdventureMinLevelsCount = 6;
    public const int gAdventureMaxLevelsCount = 12;
    public const int gAdventureButtonShouldShownMapId = 2;
    public const int gAdventureButtonShouldShownLevelId = 5;
    public static readonly bool gNeedAdditionalTaskInAdventureLevels = true;

    // ---------------------------------------------------------------- cards, combo and score

    public static readonly IReadOnlyList<string> gAvailableSuits = new[] { "clubs", "diamonds", "hearts", "spades" };
    public static readonly IReadOnlyList<string> gAvailableCardNames =
        new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10", "jack", "queen", "king", "ace" };
    public const int gComboStartCardsCount = 5;
    public const int gCardNotInComboScores = 10;
    public static int gCardInComboScores = 30;
    public static readonly IReadOnlyList<int> gUndoCoinCost = new[] { 0, 10, 25, 50, 75, 100 };
    public const int gBuyCardsOnEndCount = 5;
    public static readonly IReadOnlyList<int> gBuyCardsOnEndCost = new[] { 50, 75, 100, 125, 150, 175 };
}
