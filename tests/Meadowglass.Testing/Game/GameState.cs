using Meadowglass.Game;

namespace Meadowglass.Testing;

/// <summary>
/// The game keeps process-wide state in statics; every test that starts a game in this process
/// puts them back to their first values, so no test sees what an earlier one left. Compiled into
/// the test projects that reference the game.
/// </summary>
internal static class GameState
{
    public static void Reset()
    {
        Globals.gGameApp = null;
        Globals.gActiveOffer = null;
        Globals.gActiveTask = null;
        Globals.gActiveAdventure = null;
        Globals.gStoreAdPanleInfo = null;
        Globals.gLevelTesterInfo = new LevelTesterInfo();
        Globals.gLastLevelInfo = new LastLevelInfo();
        Globals.gDeltaTimeFromLastSave = 1f;
        Globals.gNeedDecTimeToFreeSpin = 0f;
        Globals.gNeedRateDialog = false;
        Globals.gNeedJockerCardsOnGameBoard = 0;
        Globals.gNeedBombCardsOnGameBoard = 0;
        Globals.gNeedRocketCardsOnGameBoard = 0;
        Globals.gSpendInLevelResources.Clear();
        Globals.gUsedBoostersInGameForStat.Clear();
        Globals.gMapBackdId = -1;
        Globals.gGameBoardId = -1;
        Globals.gVeskBuild = false;
        Globals.gAmazonBuild = false;
        Globals.gFacebookId = "";
        Globals.gWasSaveProfileException = false;
        Globals.gWasInfoDialogAboutSaveProfileException = false;
        Globals.gLangPostfix = "";
        Globals.gGlobalFadeChangedToTips = false;
        Globals.gPrevTipTextId = -1;
        Globals.gButtonInitialScale.Clear();
        FairyPhrases.m_textIdByPhrases.Clear();
        SoundsManager.m_instance = null;
        MusicManager.m_instance = null;
    }
}
