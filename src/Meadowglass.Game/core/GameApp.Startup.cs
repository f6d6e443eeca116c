/*
 * Brings the game up: screen and cameras first, then the services, resources and player profile.
 * Awake sets the screen metrics in Globals, and Start makes the controller persistent and runs
 * Init, whose steps depend on their order. Init reads the store build, preloads resources, loads
 * the user, and lets MakeActionsAfterUserWasLoaded restore saved features before notifications,
 * social login and ads start. Many results stay in fields here or in Globals for the rest of the
 * game to read.
 */
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Creation, screen metrics and the start-up sequence of the controller.
public partial class GameApp
{
    /// <summary>
    /// Null until FindGlobalFade has run. The scene-change code reaches the fade's canvas group
    /// through this image, so without it FadeAlpha reads 0 and fades do not start.
    /// </summary>
    public Image? m_globalFade;
    public Sprite? m_globalFadeTipsSprite;
    /// <summary>
    /// UpdateLoadingScene sets this to 0 after a load, and IsTransfertTo stays true while it is
    /// below 2.
    /// </summary>
    public int m_updatesCntAfterLoadScene;
    public bool m_amazonAdNetworkInited;
    public bool m_focus = true;
    public int m_updatesToHandleGetFocus = -1;
    public SceneObject? m_fairyStartObj;
    public SceneObject? m_fairyLoseObj;
    public Dictionary<string, Sprite>? m_tipsAtlasedImages;
    /// <summary>
    /// The FirstStartPreload fields are filled by PreloadMapResources, which Init calls only for a
    /// player with a result in the first level; for a new player they stay null.
    /// </summary>
    public Dictionary<string, Sprite>? m_mapAtlasedImagesFirstStartPreload;
    public Dictionary<string, Sprite>? m_gameboardAtlasedImagesFirstStartPreload;
    public Dictionary<string, Sprite>? m_mapSelectBackAtlasedImagesFirstStartPreload;
    public SceneObject? m_mapBackPrefabFirstStartPreload;
    public SceneObject? m_buyCardsDialogPrefab;
    /// <summary>
    /// Dropped at each scene load, so it must be loaded again before use in the next scene.
    /// </summary>
    public SceneObject? m_winDialogPrefab;
    public SceneObject? m_chestDialogPrefab;
    public Dictionary<string, Sprite> m_cardsSprites = new();
    public GameTextManager? m_gameTextMgr;
    public bool m_safeAreaInited;

    public const string GlobalFadeName = "GlobalFade";
    public const string TipsFadePicture = "Images/transfert_fade";

    public override int ExecutionOrder => FrameOrder.Controller;

    public User User => m_user;

    protected override void Awake()
    {
        InitScreenSize();
        Time.TargetFrameRate = 100;
        ReportSocialAppActivation();
    }

    protected override void Start()
    {
        // The controller carries the user and the scene-change state, so it has to outlive the
        // scenes it loads.
        Owner.MakePersistent();
        // Touch the tamper-resistant clock once so its first reading is taken at start-up.
        _ = User.GetSecureNowTicks();
        Init();
        Input.GyroEnabled = true;
    }

    /// <summary>The screen metrics, the cameras, the allowed orientations and the resolution.</summary>
    public void InitScreenSize()
    {
        var metrics = ScreenMetrics.Compute(Screen.Width, Screen.Height);
        // The metrics must reach Globals before the next steps, which read the camera size and the
        // game's width and height from there.
        metrics.ApplyToGlobals();
        ApplayCameraSettings(null);
        Screen.AllowedOrientations = ScreenOrientation.Portrait | ScreenOrientation.PortraitUpsideDown;
        Screen.SetResolution(Globals.gGameWidth, Globals.gGameHeight, true);
    }

    /// <summary>The main camera, and the extra one when given, get the game's half-height.</summary>
    public void ApplayCameraSettings(Camera? additionalCamera)
    {
        if (Camera.Main is { } camera) camera.OrthographicSize = Globals.gCameraSize;
        if (additionalCamera != null) additionalCamera.OrthographicSize = Globals.gCameraSize;
    }

    /// <summary>The start-up sequence.</summary>
    public void Init()
    {
        // Set first, so that anything called further down can reach the controller through
        // Globals.
        Globals.gGameApp = this;
        // The build flags must be known before the checks below and before
        // ClearLocalNotifications, which also reads them.
        ReadStoreBuild(App.Identifier);
        if (!Globals.gAmazonBuild && !Globals.gVeskBuild) StartInitFirebase();

        Globals.gDialogsFont = GameResources.LoadFont("fonts/dialogs_font");
        Globals.gSimpleFont = GameResources.LoadFont("fonts/simple_font");
        Globals.gDigitsFont = GameResources.LoadFont("fonts/digits_font");
        Globals.gNamesFont = GameResources.LoadFont("fonts/names_font");
        Globals.gIslandNamesFont = GameResources.LoadFont("fonts/island_names_font");

        PreloadNeededPrefabs();
        FindGlobalFade(makePersistent: false);
        // The language suffix is chosen before the text manager is created. Until that manager
        // exists, GetGameText reports an error and returns an empty text.
        InitLangPostfix();
        ParseGameSettings();
        InitPurchases();
        m_gameTextMgr = new GameTextManager();

        // Steps above this line run without a loaded user. The notification calls below need the
        // profile, because its flag decides whether they do anything.
        m_user = new User();
        m_user.Load();
        // A result in the first level means the player has got past the start, so the map and
        // board pictures are loaded ahead.
        if (m_user.GetLevelResult(1, 1) > 0) PreloadMapResources();
        MakeActionsAfterUserWasLoaded();

        EnablePushNotifications();
        ClearLocalNotifications();
        InitFacebookSDK();
        if (!Globals.gAmazonBuild && !Globals.gVeskBuild) InitDefaultBuildAds();
    }

    /// <summary>The store build comes from the application identifier; "amazon" wins over "vesk".</summary>
    internal static void ReadStoreBuild(string identifier)
    {
        // The match is case-sensitive and may be anywhere in the identifier. One that holds both
        // words sets only gAmazonBuild, so the two flags are never true together.
        Globals.gAmazonBuild = identifier.Contains("amazon", StringComparison.Ordinal);
        Globals.gVeskBuild = !Globals.gAmazonBuild && identifier.Contains("vesk", StringComparison.Ordinal);
    }

    /// <summary>The build's name for tools and logs.</summary>
    public static string StoreBuildName => Globals.gAmazonBuild ? "amazon" : Globals.gVeskBuild ? "vesk" : "default";

    /// <summary>Finds "GlobalFade", keeps its image and sizes it to cover the canvas.</summary>
    internal void FindGlobalFade(bool makePersistent)
    {
        var fade = SceneObject.FindByName(GlobalFadeName);
        if (fade == null)
        {
            CommonFunctions.myassert(false, "Global fade object not found!");
            return;
        }
        if (makePersistent) fade.MakePersistent();
        // A missing object leaves the previous image in place, while an object without an image
        // sets the field to null.
        m_globalFade = fade.GetComponent<Image>();
        CommonFunctions.myassert(m_globalFade != null, "GlobalFade has no image");
        var low = Globals.gLowResolutionScale;
        // Dividing by low cancels the scale set below, and the 4 extra units give an overlap at
        // the edges. For a width of 720 and low 0.5 the size is 1444, shown as 722. With
        // makePersistent the scale is left as it was.
        fade.Size = new System.Numerics.Vector2(Globals.gGameWidth / low + 4, Globals.gGameHeight / low + 4);
        if (!makePersistent) fade.LocalScale = new System.Numerics.Vector3(low, low, 1f);
    }

    public void PreloadNeededPrefabs()
    {
        m_buyCardsDialogPrefab = GameResources.LoadTemplate("prefabs/dialogs/buy_cards_dialog");
        m_globalFadeTipsSprite = CommonFunctions.LoadSpriteFromBytes(TipsFadePicture, true, false);
        m_tipsAtlasedImages = GetAtlasedImagesFromPrefab("tips_atlased_images");
        m_fairyStartObj = GameResources.LoadTemplate("Prefabs/Dialogs/fairy_start");
    }

    public void PreloadMapResources()
    {
        // The number is padded to two digits, so location 3 loads "prefabs/map_back_03".
        var location = CommonFunctions.GetMaxAvailableBackId();
        m_mapBackPrefabFirstStartPreload = GameResources.LoadTemplate($"prefabs/map_back_{location:00}");
        m_mapAtlasedImagesFirstStartPreload = GetAtlasedImagesFromPrefab("map_atlased_images");
        m_gameboardAtlasedImagesFirstStartPreload = GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        m_mapSelectBackAtlasedImagesFirstStartPreload = GetAtlasedImagesFromPrefab("map_select_back_atlased_images");
    }

    /// <summary>Restores the saved features, catches up the time away and writes the profile.</summary>
    public void MakeActionsAfterUserWasLoaded()
    {
        // The saved features come back before the time away is applied, so UpdateActiveOffer finds
        // the restored offer. A zero or negative gap is skipped.
        EnableActiveOfferAfterLoad();
        EnableActiveTaskAfterLoad();
        CreateAdventureAfterLoad();
        InitStoreAdPanelInfoAfterLoad();
        if (Globals.gDeltaTimeFromLastSave > 0f)
        {
            m_user.Update(Globals.gDeltaTimeFromLastSave, true);
            UpdateActiveOffer(Globals.gDeltaTimeFromLastSave);
        }
        m_user.ChangeIntFlag("after_more_games", 1);
        // Saving comes last so that the caught-up state and the raised counter go into the profile
        // together.
        m_user.Save(false);
    }

    public void EnableActiveTaskAfterLoad()
    {
        var saved = m_user.GetFlag("task_info");
        if (saved.Length == 0) return;
        Globals.gActiveTask = new GameTask();
        // The task is published before it is read, so a failed read has to clear it again;
        // otherwise a half-read task would stay active.
        if (!Globals.gActiveTask.LoadFromSerializedString(saved))
        {
            Globals.gActiveTask = null;
            CommonFunctions.myassert(false, "The saved timed task does not load");
        }
    }

    public void CreateAdventureAfterLoad()
    {
        // The flag is only tested for being present here; its text is not passed on, and Init runs
        // with the adventure already in Globals.
        if (m_user.GetFlag("adventure_levels").Length == 0) return;
        Globals.gActiveAdventure = new AdventureInfo();
        Globals.gActiveAdventure.Init();
    }

    public void InitStoreAdPanelInfoAfterLoad()
    {
        // There is a panel info after this call whether or not one was saved: an empty flag leads
        // to a newly created one.
        Globals.gStoreAdPanleInfo = new StoreAdPanelInfo();
        var saved = m_user.GetFlag("ad_panel_info");
        if (saved.Length > 0) Globals.gStoreAdPanleInfo.CreateFromSaveString(saved);
        else Globals.gStoreAdPanleInfo.CreateNewInfo();
    }

    /// <summary>Loads the lose fairy once; the game board asks for it when it starts.</summary>
    public void LoadFairyLoseObj()
    {
        // Later calls keep the loaded template; if a load gave null, the next call tries again.
        m_fairyLoseObj ??= GameResources.LoadTemplate("Prefabs/Dialogs/fairy_lose");
    }
}
