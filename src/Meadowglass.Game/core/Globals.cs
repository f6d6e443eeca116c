using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;

namespace Meadowglass.Game;

/// <summary>
/// State that outlives a scene change, and the game's tuning constants. The state is the current
/// runtime's (<see cref="GameState"/>): made fresh with each runtime, it lives as long as that game.
/// </summary>
public static class Globals
{
    internal static GameState State => GameState.Current;

    // ---------------------------------------------------------------- application and build

    public static ref GameApp? gGameApp => ref State.gGameApp;
    public static ref bool gAmazonBuild => ref State.gAmazonBuild;
    public static ref bool gVeskBuild => ref State.gVeskBuild;
    public static ref string gLangPostfix => ref State.gLangPostfix;
    // Written by the analytics start-up continuation, which may run on a worker thread:
    // the handle is stored first, then the flag (volatile gives the release/acquire order).
    public static bool gFirebaseReadyToUse { get => State.gFirebaseReadyToUse; set => State.gFirebaseReadyToUse = value; }
    public static object? gFirebaseApp { get => State.gFirebaseApp; set => State.gFirebaseApp = value; }
    public static readonly CultureInfo gTryParseCulture = CultureInfo.GetCultureInfo("en-GB");
    public const NumberStyles gTryParseNumberStyle = NumberStyles.Number;
    public const int gUpdateString = 503;
    public static ref bool gNeedUpdateAvailableDialog => ref State.gNeedUpdateAvailableDialog;
    // The developer switch (DeveloperSwitch): cheat buttons and the level auto-tester.
    public static ref bool gNeedCheatButtons => ref State.gNeedCheatButtons;
    /// <summary>No tutorial and no skip offer opens; tests and tools that play levels without being guided set it.</summary>
    public static ref bool gTutorialsOff => ref State.gTutorialsOff;
    public static ref LevelTesterInfo gLevelTesterInfo => ref State.gLevelTesterInfo;
    public static ref bool gGameBoardCheatsEnabled => ref State.gGameBoardCheatsEnabled;
    public static ref float gGamePlaySpeedMult => ref State.gGamePlaySpeedMult;

    // ---------------------------------------------------------------- screen and layout

    public const int gDefaultGameWidth = 1080;
    public const int gDefaultGameHeight = 1920;
    public static ref int gGameWidth => ref State.gGameWidth;
    public static ref int gGameHeight => ref State.gGameHeight;
    public static ref int gCameraSize => ref State.gCameraSize;
    public static ref float gNeedDlgLayerScale => ref State.gNeedDlgLayerScale;
    public static ref float gNeedHudScale => ref State.gNeedHudScale;
    public static ref float gLowResolutionScale => ref State.gLowResolutionScale;
    public const float gNeedBackScale = 1f;
    public static ref int gSafeAreaHudShift => ref State.gSafeAreaHudShift;
    public static ref Vector3 gGyroVector => ref State.gGyroVector;
    public static ref float gBackParralaxShift => ref State.gBackParralaxShift;
    public static ref Dictionary<int, Dictionary<string, Vector3>> gMapBackObjectsInitialPositions => ref State.gMapBackObjectsInitialPositions;

    // ---------------------------------------------------------------- fonts and shared graphics

    public static ref Font? gDialogsFont => ref State.gDialogsFont;
    public static ref Font? gSimpleFont => ref State.gSimpleFont;
    public static ref Font? gDigitsFont => ref State.gDigitsFont;
    public static ref Font? gNamesFont => ref State.gNamesFont;
    public static ref Font? gIslandNamesFont => ref State.gIslandNamesFont;
    public static ref Dictionary<SceneObject, Vector3> gButtonInitialScale => ref State.gButtonInitialScale;
    public static ref List<Sprite> gCausticSprites => ref State.gCausticSprites;
    // Pictures decoded from raw image resources, by resource path.
    public static ref Dictionary<string, Sprite> gCachedTexuresFromBytes => ref State.gCachedTexuresFromBytes;
    public static ref Material? gGrayScaleMaterial => ref State.gGrayScaleMaterial;
    public static ref Sprite? gGameProgressBar => ref State.gGameProgressBar;
    public static ref Sprite? gGameProgressBarFull => ref State.gGameProgressBarFull;
    public const float gNotAvailableCardColor = 0.7f;
    public static readonly bool gTipsScreenCanBeEnabled = true;
    public static ref bool gGlobalFadeChangedToTips => ref State.gGlobalFadeChangedToTips;
    public static ref int gPrevTipTextId => ref State.gPrevTipTextId;
    public static ref bool gNewYearEffects => ref State.gNewYearEffects;
    public static ref bool gEasterEffects => ref State.gEasterEffects;
    public static ref bool gHalloweenEffects => ref State.gHalloweenEffects;

    // ---------------------------------------------------------------- dialogs and input

    public const float gHandleDelayedButtonPressTime = 0.15f;
    public const float gSwipeDistForIgnoreMouseInput = 30f;
    public static ref float gLastDialogShowTime => ref State.gLastDialogShowTime;
    public static ref float gLastDialogHideTime => ref State.gLastDialogHideTime;
    public const float gFairyPhraseBoobleShowScaleTime = 0.8f;
    public const float gFairyPhraseBoobleShowAlphaTime = 0.8f;
    public const float gFairyPhraseBoobleHideScaleTime = 0.8f;
    public const float gFairyPhraseBoobleHideAlphaTime = 0.4f;
    public static ref int gForceFairyTextIdInLevelStartDialog => ref State.gForceFairyTextIdInLevelStartDialog;
    public static ref bool gNeedRateDialog => ref State.gNeedRateDialog;
    public static ref bool gNeedStoreDialogAfterAdReward => ref State.gNeedStoreDialogAfterAdReward;
    public static ref bool gWasSaveProfileException => ref State.gWasSaveProfileException;
    public static ref bool gWasInfoDialogAboutSaveProfileException => ref State.gWasInfoDialogAboutSaveProfileException;

    // ---------------------------------------------------------------- state that crosses scenes

    public static ref int gMapBackdId => ref State.gMapBackdId;
    public static ref int gGameBoardId => ref State.gGameBoardId;
    public static ref LastLevelInfo gLastLevelInfo => ref State.gLastLevelInfo;
    public static ref int gNeedJockerCardsOnGameBoard => ref State.gNeedJockerCardsOnGameBoard;
    public static ref int gNeedBombCardsOnGameBoard => ref State.gNeedBombCardsOnGameBoard;
    public static ref int gNeedRocketCardsOnGameBoard => ref State.gNeedRocketCardsOnGameBoard;
    public static ref int gCrownValueBefore => ref State.gCrownValueBefore;
    public static ref OfferInfo? gActiveOffer => ref State.gActiveOffer;
    public static ref GameTask? gActiveTask => ref State.gActiveTask;
    public static ref AdventureInfo? gActiveAdventure => ref State.gActiveAdventure;
    public static ref StoreAdPanelInfo? gStoreAdPanleInfo => ref State.gStoreAdPanleInfo;
    public static ref bool gWasStartedForceAd => ref State.gWasStartedForceAd;
    public static ref bool gNeedRewardedAdAction => ref State.gNeedRewardedAdAction;
    public static ref string gFacebookId => ref State.gFacebookId;
    public static ref bool gWasLoadedProgressFromFb => ref State.gWasLoadedProgressFromFb;
    public static ref bool gFirstMapStart => ref State.gFirstMapStart;
    public static ref bool gLoadLevelBySelectFileDialog => ref State.gLoadLevelBySelectFileDialog;
    public static ref float gDeltaTimeFromLastSave => ref State.gDeltaTimeFromLastSave;
    public static ref long gLostFocusTime => ref State.gLostFocusTime;
    public static ref float gNeedDecTimeToFreeSpin => ref State.gNeedDecTimeToFreeSpin;
    public static ref Dictionary<string, int> gSpendInLevelResources => ref State.gSpendInLevelResources;
    public static ref Dictionary<string, int> gUsedBoostersInGameForStat => ref State.gUsedBoostersInGameForStat;
    public static ref List<RealPurchase> gRealPurchases => ref State.gRealPurchases;
    public static ref bool gRealPurchasesWasInitialized => ref State.gRealPurchasesWasInitialized;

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
    public static ref int gCardInComboScores => ref State.gCardInComboScores;
    public static readonly IReadOnlyList<int> gUndoCoinCost = new[] { 0, 10, 25, 50, 75, 100 };
    public const int gBuyCardsOnEndCount = 5;
    public static readonly IReadOnlyList<int> gBuyCardsOnEndCost = new[] { 50, 75, 100, 125, 150, 175 };
}
