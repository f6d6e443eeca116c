namespace Meadowglass.Game;

/// <summary>
/// The game's process-wide state back to what a fresh process holds. A phone runs one game per process;
/// tests and tools that start several games in one process call this before each.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Globals.gGameApp = null;
        Globals.gActiveOffer = null;
        Globals.gWasStartedForceAd = false;
        Globals.gNeedRewardedAdAction = false;
        Globals.gNeedStoreDialogAfterAdReward = false;
        Globals.gRealPurchasesWasInitialized = false;
        Globals.gRealPurchases.Clear();
        Globals.gActiveTask = null;
        Globals.gActiveAdventure = null;
        Globals.gStoreAdPanleInfo = null;
        Globals.gLevelTesterInfo = new LevelTesterInfo();
        LevelTesterInfo.m_iterationsCount = LevelTesterInfo.DefaultIterationsCount;
        Globals.gNeedCheatButtons = false;
        DeveloperSwitch.HostSwitchedOn = false;
        Globals.gGameBoardCheatsEnabled = false;
        Globals.gGamePlaySpeedMult = 1f;
        Globals.gLastLevelInfo = new LastLevelInfo();
        Globals.gDeltaTimeFromLastSave = 1f;
        Globals.gNeedDecTimeToFreeSpin = 0f;
        Globals.gNeedRateDialog = false;
        Globals.gNeedJockerCardsOnGameBoard = 0;
        Globals.gNeedBombCardsOnGameBoard = 0;
        Globals.gNeedRocketCardsOnGameBoard = 0;
        Globals.gSpendInLevelResources.Clear();
        Globals.gUsedBoostersInGameForStat.Clear();
        DevToDevRealization.Reset();
        BuildSettings.Reset();
        Globals.gFirebaseApp = null;
        Globals.gFirebaseReadyToUse = false;
        Globals.gMapBackdId = -1;
        Globals.gGameBoardId = -1;
        Globals.gVeskBuild = false;
        Globals.gAmazonBuild = false;
        Globals.gFacebookId = "";
        Globals.gWasLoadedProgressFromFb = false;
        Globals.gNeedUpdateAvailableDialog = false;
        Globals.gWasSaveProfileException = false;
        Globals.gWasInfoDialogAboutSaveProfileException = false;
        Globals.gLangPostfix = "";
        Globals.gGlobalFadeChangedToTips = false;
        Globals.gPrevTipTextId = -1;
        Globals.gButtonInitialScale.Clear();
        FairyPhrases.m_textIdByPhrases.Clear();
        SoundsManager.m_instance = null;
        MusicManager.m_instance = null;
        Globals.gFirstMapStart = true;
        Globals.gTutorialsOff = false;
    }
}
