using Meadowglass.Engine;

namespace Meadowglass.Game;

// The controller's frame step, focus and pause, the back key and the safe-area probe.
public partial class GameApp
{
    public const int SafeAreaProbeEveryFrames = 100;
    public const int MaxSafeAreaHudShift = 50;

    protected override void Update()
    {
        m_updatesCntAfterLoadScene++;
        if (m_updatesCntAfterLoadScene % SafeAreaProbeEveryFrames == 0) TryInitSafeArea();
        if (Globals.gAmazonBuild && !m_amazonAdNetworkInited && m_updatesCntAfterLoadScene > 10)
        {
            m_amazonAdNetworkInited = true;
            InitAmazonAdNetwork();
        }

        UpdateAfterTransfertFade();
        UpdateLoadingScene();
        UpdateActiveOffer(Time.DeltaTime);
        CheckIfNeedSkipTipsScreen();
        HandleAndroidBackButton();

        if (m_user != null)
        {
            var dt = Time.DeltaTime;
            if (Globals.gLevelTesterInfo.m_active && Time.TimeScale > 1f) dt /= Time.TimeScale;
            m_user.Update(dt, false);
            if (!m_focus || m_updatesToHandleGetFocus >= 1) m_clockSecondsSinceFocusLost += dt;
        }

        if (m_focus && m_updatesToHandleGetFocus >= 1)
        {
            m_updatesToHandleGetFocus--;
            if (m_updatesToHandleGetFocus == 0) m_user?.Update(SecondsAwayNotYetCounted(), true);
        }
        ShowSaveFailureNoticeIfNeed();
    }

    // Frame time the profile clocks already took while the focus was away: a host that keeps stepping an
    // unfocused game has counted that much of the time away frame by frame.
    private float m_clockSecondsSinceFocusLost;

    /// <summary>The time since focus was lost, less what the frame steps already gave the clocks meanwhile.</summary>
    private float SecondsAwayNotYetCounted()
    {
        var away = (User.GetSecureNowTicks() / 10000 - Globals.gLostFocusTime) / 1000f;
        return MathF.Max(0f, away - m_clockSecondsSinceFocusLost);
    }

    /// <summary>A tap shortens the tips wait.</summary>
    public void CheckIfNeedSkipTipsScreen()
    {
        if (Input.PointerDown && m_afterTransfertEndDelay > TappedStartDelay) m_afterTransfertEndDelay = TappedStartDelay;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus == m_focus) return;
        if (hasFocus)
        {
            m_updatesToHandleGetFocus = 2;
            ClearLocalNotifications();
            m_focus = true;
            if (m_loadingScene.Length > 0 || m_updatesCntAfterLoadScene < 2 || m_board?.m_type != BoardType.MAP_BOARD) return;
            if (m_board is MapBoard map)
            {
                if (!map.m_needOpenMaxAvailableLevelStartDialogAfterCloseAllDialogs)
                    map.TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly();
            }
            else CommonFunctions.myassert(false, "A map board kind that is not a map board");
            return;
        }
        // Focus taken again before the last return's catch-up ran: that time away is still owed, so it
        // keeps counting from the first loss, less what the frames meanwhile gave the clocks.
        if (m_updatesToHandleGetFocus < 1)
        {
            Globals.gLostFocusTime = User.GetSecureNowTicks() / 10000;
            m_clockSecondsSinceFocusLost = 0f;
        }
        m_updatesToHandleGetFocus = -1;
        FireLocalNotifications();
        m_focus = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ReportSocialAppActivation();
    }

    /// <summary>
    /// The back key: a stand-in dialog on top closes; otherwise on the game board it toggles the
    /// quit-level or options dialog, elsewhere the quit-application dialog.
    /// </summary>
    public void HandleAndroidBackButton()
    {
        if (!Input.BackKeyDown) return;
        // Before the first board with its dialogs layer and the texts is up (the loading scene has neither),
        // there is no dialog to open: the key is dropped.
        if (m_board is not { IsAlive: true } || m_dialogsLayer is not { IsAlive: true } || m_gameTextMgr == null) return;
        if (m_board.m_type == BoardType.GAME_BOARD)
        {
            if (GetDialogByType(DialogTypes.EXIT_DIALOG) is { } exit) exit.Close(1f, 0f);
            else if (GetDialogByType(DialogTypes.OPTIONS_DIALOG) is { } options) options.Close(1f, 0f);
            else
            {
                var opened = CreateOptionsDialog(true);
                if (opened != null) opened.m_needShowOtherDialogOnClose = true;
                MakeAllDialogsCloseMovement(DialogTypes.OPTIONS_DIALOG);
            }
            return;
        }
        if (GetDialogByType(DialogTypes.ANDROID_EXIT_DIALOG) is { } quit) quit.Close(1f, 0f);
        else
        {
            CreateAndroidExitDialog();
            MakeAllDialogsCloseMovement(DialogTypes.ANDROID_EXIT_DIALOG);
        }
    }

    /// <summary>Measures the notch once the requested resolution is in force.</summary>
    public void TryInitSafeArea()
    {
        if (m_safeAreaInited) return;
        var safe = Screen.SafeArea;
        if ((int)safe.Width != Globals.gGameWidth) return;
        m_safeAreaInited = true;
        Globals.gSafeAreaHudShift = Math.Min(MaxSafeAreaHudShift, (int)MathF.Abs((safe.Height - Globals.gGameHeight) * 0.5f));
        Log.Info("Safe area = " + Globals.gSafeAreaHudShift);
        m_board?.ApplaySafeAreaHudShift();
    }

    public Dialog? GetDialogByType(DialogTypes type) => GetDialog(type);
}
