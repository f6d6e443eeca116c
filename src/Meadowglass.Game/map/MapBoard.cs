/*
 * Builds and runs the map scene. MakeStartAction fetches the sprite sets, and Init finds the
 * scene's layers, takes over or loads the background, then fills the HUD from those sets. Update
 * afterwards drives input, delayed presses, pending dialogs and the background's shift, but only
 * once a scene transfer has let go. The background layer is shared between scenes: it is made
 * persistent on the first visit and found again by name on a later one, and its location number is
 * kept both in m_activeBackId and in Globals.gMapBackdId. Creation steps return null when a
 * template is missing, so the button fields are tested before use.
 */
using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>
/// The map scene's board: one location's row of level icons in front of its background, the HUD
/// and the bottom bar. Its concerns live in partial files: row layout and snap, icons, input,
/// button presses, level start and the return from a level.
/// </summary>
public partial class MapBoard : BaseBoard
{
    public const string FlyToChestStarTemplate = "prefabs/MapBoard/fly_to_chest_ps";
    public const string ButtonTemplate = "prefabs/button_with_text";
    public const string RouletteButtonTemplate = "prefabs/roulette_button";
    public const string HeartsCounterTemplate = "prefabs/MapBoard/hud_top_hearts";
    public const string CoinsCounterTemplate = "prefabs/MapBoard/hud_top_coins";
    public const string SocialBadgeSprite = "facebook_icon";

    /// <summary>
    /// Both HUD layers are looked up by name in Init. If either is missing, no panel, counter or
    /// button is created, and the fields below stay null.
    /// </summary>
    public SceneObject? m_hudLayer;
    public SceneObject? m_hudUpLayer;
    public SceneObject? m_backLayer;
    public SceneObject? m_beforeBackLayer;
    public SceneObject? m_optionsButton;
    public SceneObject? m_rouletteButton;
    public SceneObject? m_mapButton;
    public SceneObject? m_moreGamesButton;
    public int m_updateCnt;
    public bool m_needTryOpenOtherNeededDialogOnStart;
    public SceneObject? m_chestButton;
    public SceneObject? m_adventureButton;
    /// <summary>
    /// Null also while an ended task's button is sliding out, although that object is still on the
    /// screen.
    /// </summary>
    public SceneObject? m_taskButton;
    public SceneObject? m_activeOfferButton;
    public SceneObject? m_buyHeartsButton;
    public SceneObject? m_buyCoinsButton;
    public HudTopHearts? m_hudTopHearts;
    public HudTopCoins? m_hudTopCoins;
    public SceneObject? m_flyToChestStarParticle;
    /// <summary>
    /// The location whose background is shown. InitBackground sets it, and the parallax and the
    /// new-location check read it.
    /// </summary>
    public int m_activeBackId = 1;
    public SceneObject? m_mapBackObj;
    /// <summary>
    /// Sprites by name. The sets start empty and are filled in MakeStartAction; a name that is
    /// missing gives an assertion or an image without a sprite.
    /// </summary>
    public Dictionary<string, Sprite> m_mapAtlasedImages = new();
    public Dictionary<string, Sprite> m_gameboardAtlasedImages = new();
    public Dictionary<string, Sprite> m_mapSelectBackAtlasedImages = new();

    /// <summary>
    /// HUD scale: template sizes and distances are multiplied by it to become layer units. W and H
    /// are whole numbers, so W / 2 and H / 2 drop a half.
    /// </summary>
    private static float S => Globals.gNeedHudScale;
    private static int W => Globals.gGameWidth;
    private static int H => Globals.gGameHeight;

    protected override void Awake()
    {
        m_flyToChestStarParticle = GameResources.LoadTemplate(FlyToChestStarTemplate);
    }

    /// <summary>The scene's first frame.</summary>
    protected override void Start()
    {
        // Set before BaseInitAction, so that whatever runs inside it already finds the board's
        // type.
        m_type = BoardType.MAP_BOARD;
        // The common start puts the scene's black bars away too.
        BaseInitAction();
    }

    public override void MakeStartAction()
    {
        Globals.gCausticSprites.Clear();
        var app = App;
        // The field is passed by reference so that TakeSpriteSet can empty it on the controller.
        // The controller must exist here, as the later lines use it without a check.
        m_mapAtlasedImages = TakeSpriteSet(ref app!.m_mapAtlasedImagesFirstStartPreload, "map_atlased_images");
        m_gameboardAtlasedImages = TakeSpriteSet(ref app.m_gameboardAtlasedImagesFirstStartPreload, "gameboard_atlased_images");
        m_mapSelectBackAtlasedImages = TakeSpriteSet(ref app.m_mapSelectBackAtlasedImagesFirstStartPreload, "map_select_back_atlased_images");
        FadeInAfterSceneChange();
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 1f;
        ReportMapStarted();
        app.EnableOfferIfNeed();
        LoadFromServerMobileProgress();
    }

    private static void ReportMapStarted()
    {
        DevToDevRealization.CustomEvent("map_started");
        DevToDevRealization.ReportInventoryCount();
    }

    private static void LoadFromServerMobileProgress() => Globals.gGameApp?.m_user?.LoadFromServerMobileProgress();

    // The start-up preloads serve the first visit only: the controller lets go of them.
    private static Dictionary<string, Sprite> TakeSpriteSet(ref Dictionary<string, Sprite>? preloaded, string name)
    {
        // The preload comes first, then the prefab of that name, then an empty set, so callers get
        // a dictionary they can search in every case.
        var set = preloaded ?? Globals.gGameApp?.GetAtlasedImagesFromPrefab(name) ?? new Dictionary<string, Sprite>();
        preloaded = null;
        return set;
    }

    /// <summary>The set-up that lays out the scene on entry.</summary>
    public override void Init()
    {
        base.Init();
        m_overDlgFadeImage = SceneObject.FindByName("OverDlgFadeObj");
        m_overDlgFadeImage?.SetActive(false);
        m_hudLayer = SceneObject.FindByName("HudLayer");
        m_hudUpLayer = SceneObject.FindByName("HudUpLayer");
        CommonFunctions.myassert(m_hudLayer != null && m_hudUpLayer != null, "HudLayer or HudUpLayer missing");
        // Runs before the steps below because it sets m_mapBackObj and m_activeBackId, which the
        // object positions and the intro check depend on.
        InitBackground();
        m_beforeBackLayer = SceneObject.FindByName("BeforeBackLayer");
        if (m_beforeBackLayer != null)
        {
            m_beforeBackLayer.LocalScale = new Vector3(S, S, 1f);
            m_layersToBlockRaycast.Add(m_beforeBackLayer);
        }
        else CommonFunctions.myassert(false, "BeforeBackLayer missing");
        if (m_mapBackObj != null) CommonFunctions.InitMapBackObjectsInitPosition(m_activeBackId, m_mapBackObj);

        if (m_hudLayer != null && m_hudUpLayer != null)
        {
            // Order matters in this block: the panels create the counters that the buy buttons are
            // placed over, and the offer button has to exist before the task button, which moves
            // down to make room for it.
            CreateHudPanels();
            CreateBottomBar();
            CreateOfferButtonIfNeed(false);
            CreateAdventureButtonIfNeed(false);
            CreateTaskButtonIfNeed(false, GameTaskType.COLLECT_SUIT_CLUBS, 1);
            CreateChestButton();
            UpdateChestButtonText(false);
            UpdateChestButtonAnim();
            CreateBuyButtons();
            m_layersToBlockRaycast.Add(m_hudLayer);
            m_layersToBlockRaycast.Add(m_hudUpLayer);
        }
        CreateLevelsButtons();
        // Comes after the buttons are placed: CreateBuyButton reads world positions as local ones,
        // which holds only while the HUD-up layer has not been shifted.
        ApplaySafeAreaHudShift();

        var user = App?.m_user;
        var l = m_activeBackId;
        // The intro plays for a location from 2 up, other than the adventure one, whose first
        // level has no result yet. The flag stores the location last presented: entering 3 with
        // the flag at 2 shows the banner and writes 3, so the next entry to 3 stays quiet.
        if (user != null && user.GetIntFlag("location_presentation", 0) != l && l >= 2 && l != CommonFunctions.AdventureLocationId
            && user.GetLevelResult(l, 1) <= 0)
        {
            ShowNewLocationIntro();
            user.SetFlag("location_presentation", l.ToString(Globals.gTryParseCulture));
        }
    }

    /// <summary>The carried background of the level just played, or on the first visit the furthest open location's.</summary>
    private void InitBackground()
    {
        var carried = SceneObject.FindByName("BackLayerTransfered");
        if (carried != null)
        {
            m_backLayer = carried;
            m_mapBackObj = carried.ChildCount > 0 ? carried.GetChild(0) : null;
            if (m_mapBackObj == null)
            {
                CommonFunctions.myassert(false, "The carried background layer is empty");
                return;
            }
            CommonFunctions.PlayAllParticleSystems(m_mapBackObj);
            // The carried object's name is the source of the location number here, so renaming
            // background objects would break this step.
            m_activeBackId = CommonFunctions.GetMapBackIdByName(m_mapBackObj.Name);
            Globals.gMapBackdId = m_activeBackId;
            // The game scene darkens the background; the map shows it plain.
            if (m_mapBackObj.FindChild("map_dark_fade") is { } dark)
            {
                // Detached before it is destroyed, so the background no longer has it as a child
                // whenever the destruction takes effect.
                dark.SetParent(null, true);
                SceneObject.Destroy(dark);
            }
            return;
        }

        m_activeBackId = CommonFunctions.GetMaxAvailableBackId();
        Globals.gMapBackdId = m_activeBackId;
        m_backLayer = SceneObject.FindByName("BackLayer");
        if (m_backLayer == null)
        {
            CommonFunctions.myassert(false, "BackLayer missing");
            return;
        }
        // Keeps the layer through scene changes, so that a later visit can pick it up in the
        // branch above.
        m_backLayer.MakePersistent();
        var app = App;
        var template = app?.m_mapBackPrefabFirstStartPreload;
        // The controller's reference is dropped once taken, so the preloaded template serves one
        // visit only.
        if (app != null) app.m_mapBackPrefabFirstStartPreload = null;
        var name = MapBackName(m_activeBackId);
        if (template == null)
        {
            // Without a preload the template is loaded by path, as in "prefabs/map_back_03" for
            // location 3. The assertion reports the missing preload, even when this load succeeds.
            template = GameResources.LoadTemplate("prefabs/" + name);
            CommonFunctions.myassert(false, $"Background {name} was not preloaded");
        }
        if (template == null)
        {
            // No background could be loaded: m_mapBackObj stays null, and the steps that place the
            // background skip themselves.
            m_backLayer.Name = "BackLayerTransfered";
            return;
        }
        PutBackground(template, name);
    }

    /// <summary>"map_back_" and the location with at least two digits.</summary>
    public static string MapBackName(int location) => "map_back_" + location.ToString("00", Globals.gTryParseCulture);

    // ---------------------------------------------------------------- HUD

    private void CreateHudPanels()
    {
        var app = App!;
        // The panels are scaled by S afterwards, so their width is divided by it first and rounded
        // up to leave no gap: W 1000 and S 0.75 give 1334, which covers 1000.5 on the screen.
        var width = (int)MathF.Ceiling(W / S);
        var top = app.CreatePanelFromLeftMiddlRightParts(m_mapAtlasedImages, "hud_top_left_part", "hud_top_middle_part",
            "hud_top_right_part", width, 0);
        top.Name = "hud_top_panel";
        top.SetParent(m_hudUpLayer, false);
        // The offset leaves out 156 units of the panel's height, so its upper edge lies 78 * S
        // above the top of the screen, whatever the height of the sprites.
        top.LocalPosition = new Vector3(0f, H / 2 - (top.Size.Y - 156f) * S * 0.5f, 0f);
        top.LocalScale = new Vector3(S, S, 1f);
        AddPanelElement(top, "hud_top_element", m_gameboardAtlasedImages, 10f - 0.5f * top.Size.Y);

        var bottom = app.CreatePanelFromLeftMiddlRightParts(m_mapAtlasedImages, "hud_bottom_left_part", "hud_bottom_middle_part",
            "hud_bottom_right_part", width, 0);
        bottom.Name = "hud_bottom_panel";
        bottom.SetParent(m_hudLayer, false);
        // Half the scaled height above the lower edge of the screen, so the panel stands exactly
        // on it.
        bottom.LocalPosition = new Vector3(0f, 0.5f * bottom.Size.Y * S - H / 2, 0f);
        bottom.LocalScale = new Vector3(S, S, 1f);
        AddPanelElement(bottom, "hud_bottom_element", m_mapAtlasedImages, 0.5f * bottom.Size.Y - 10f);

        // The counters sit at about 0.225 of the width either side of the centre, the coins 20 * S
        // nearer to it. The casts put them on whole coordinates.
        var hearts = InstantiateUnder(HeartsCounterTemplate, m_hudUpLayer!,
            new Vector3((int)(W * -0.9f * 0.25f), (int)(H / 2 - 78f * S), 0f));
        var coins = InstantiateUnder(CoinsCounterTemplate, m_hudUpLayer!,
            new Vector3((int)(W * 0.9f * 0.25f - 20f * S), (int)(H / 2 - 80f * S), 0f));
        m_hudTopHearts = hearts?.GetComponent<HudTopHearts>();
        m_hudTopCoins = coins?.GetComponent<HudTopCoins>();
        CommonFunctions.myassert(m_hudTopHearts != null && m_hudTopCoins != null, "A HUD counter lacks its component");
    }

    private static void AddPanelElement(SceneObject panel, string sprite, Dictionary<string, Sprite> atlas, float y)
    {
        // A missing sprite costs only the decoration: the panel itself stays usable.
        if (!atlas.TryGetValue(sprite, out var picture))
        {
            CommonFunctions.myassert(false, $"Sprite {sprite} not in its set");
            return;
        }
        var element = NewImage(sprite, picture, panel);
        element.LocalPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>A plain image at the sprite's own size under <paramref name="parent"/>.</summary>
    internal static SceneObject NewImage(string name, Sprite? sprite, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        return o;
    }

    private SceneObject? InstantiateUnder(string templatePath, SceneObject parent, Vector3 position)
    {
        var template = GameResources.LoadTemplate(templatePath);
        // A missing template gives null instead of an exception, and callers pass that on or test
        // for it.
        if (template == null) return null;
        var o = SceneObject.Instantiate(template, parent, position);
        o.LocalScale = new Vector3(S, S, 1f);
        return o;
    }

    /// <summary>A map button from a template: its press goes to the board and its tints stay white.</summary>
    internal SceneObject? CreateMapButton(string templatePath, string name, string? sprite, SceneObject parent, Vector3 position)
    {
        var o = InstantiateUnder(templatePath, parent, position);
        if (o == null) return null;
        // Named before the press is routed, because the assertion in RouteButtonPress reports this
        // name.
        o.Name = name;
        if (sprite != null && o.GetComponent<Image>() is { } image)
        {
            // A name that is not in the set clears the template's own sprite and raises the
            // assertion. A null name skips the block and keeps the template's picture and size.
            image.Sprite = m_mapAtlasedImages.GetValueOrDefault(sprite);
            CommonFunctions.myassert(image.Sprite != null, $"Sprite {sprite} not in the map set");
            image.SetNativeSize();
        }
        RouteButtonPress(o);
        return o;
    }

    private void RouteButtonPress(SceneObject o)
    {
        var button = o.GetComponent<Button>();
        if (button == null)
        {
            CommonFunctions.myassert(false, $"'{o.Name}' has no button");
            return;
        }
        // Every button made through CreateMapButton gets this same listener, so telling the
        // presses apart is left to ButtonPress.
        button.OnClick.AddListener(ButtonPress);
        CommonFunctions.DisableButtonOverDownColors(button);
    }

    /// <summary>Options, more games, the location picker and the prize wheel, spread evenly along the bottom.</summary>
    private void CreateBottomBar()
    {
        var moreGames = CommonFunctions.IsMoreGamesButtonAvailable();
        var slots = moreGames ? 4 : 3;
        // g is the margin of both sides together, and the rest is divided into equal slots with a
        // button in the middle of each. With W 1000, S 1 and four slots, g is 240 and step 190, so
        // the centres run from -285 to 285. Integer division can leave the row a unit or two off
        // centre.
        var g = 2 * (int)(S * (moreGames ? 120 : 160));
        var step = (W - g) / slots;
        Vector3 Slot(int i) => new(i * step - step / 2 + (g - W) / 2, 100f * S - H / 2, 0f);

        var slot = 1;
        m_optionsButton = CreateMapButton(ButtonTemplate, "options_button", "hud_bottom_options", m_hudLayer!, Slot(slot++));
        if (m_optionsButton != null)
            AddFBIconOnOptionsButton(m_optionsButton, m_mapAtlasedImages.GetValueOrDefault(SocialBadgeSprite));
        if (moreGames) m_moreGamesButton = CreateMapButton(ButtonTemplate, "more_games_button", "hud_bottom_more_games", m_hudLayer!, Slot(slot++));
        m_mapButton = CreateMapButton(ButtonTemplate, "map_button", "hud_bottom_map", m_hudLayer!, Slot(slot++));
        // The wheel takes the last slot. The slot count does not depend on it, so without the
        // wheel that place stays empty and the others do not move.
        if (CommonFunctions.IsRouletteAvailable())
        {
            m_rouletteButton = CreateMapButton(RouletteButtonTemplate, "roulette_button", null, m_hudLayer!, Slot(slot));
            var spin = App?.m_user.m_timeToFreeSpin ?? 0f;
            if (m_rouletteButton != null) CommonFunctions.SetButtonText(m_rouletteButton, CommonFunctions.ConvertFloatToTimeStr(spin), 0);
        }
        // A single space replaces the template's text on the buttons that show only a picture.
        foreach (var b in new[] { m_optionsButton, m_moreGamesButton, m_mapButton })
            if (b != null) CommonFunctions.SetButtonText(b, " ", 0);
    }

    /// <summary>Invisible press areas over the counters; only their plus signs show and pulse.</summary>
    private void CreateBuyButtons()
    {
        m_buyHeartsButton = CreateBuyButton("buy_hearts_button", new Vector2(325, 95), m_hudTopHearts?.Owner, 45f * S, 110f);
        UpdateStoreAdAvailableMarker();
        m_buyCoinsButton = CreateBuyButton("buy_coins_button", new Vector2(420, 95), m_hudTopCoins?.Owner, 0f, 165f);
        UpdateStoreAdAvailableMarker();
    }

    /// <summary>
    /// The two shifts use different units: shiftX is added in the layer, so the caller multiplies
    /// it by S, while plusX is inside the button and is scaled along with it.
    /// </summary>
    private SceneObject? CreateBuyButton(string name, Vector2 size, SceneObject? counter, float shiftX, float plusX)
    {
        var o = CreateMapButton(ButtonTemplate, name, null, m_hudUpLayer!, Vector3.Zero);
        if (o == null) return null;
        if (o.GetComponent<Image>() is { } image)
        {
            image.Sprite = GameResources.LoadSprite("white_pixel");
            image.Color = new Color(0f, 0f, 0f, 0f);
        }
        // No sprite name was passed to CreateMapButton, so nothing has fitted the button to a
        // picture and the press area is set by hand.
        o.Size = size;
        // The counter's world position read as a local one: the HUD-up layer stands at the origin until the safe-area shift.
        var at = counter?.Position ?? Vector3.Zero;
        o.LocalPosition = new Vector3(at.X + shiftX, at.Y, 0f);
        CommonFunctions.SetButtonText(o, " ", 0);
        o.FindChild("text_label")?.SetActive(false);
        var plus = NewImage(CommonFunctions.ButtonAnimChild, m_mapAtlasedImages.GetValueOrDefault("plus_button"), o);
        plus.LocalPosition = new Vector3(plusX, 0f, 0f);
        return o;
    }

    // ---------------------------------------------------------------- frame step

    protected override void Update()
    {
        var app = App;
        // Nothing runs until the controller exists and the pause after a scene transfer has run
        // out.
        if (app == null || app.m_afterTransfertEndDelay > 0f) return;
        base.Update();
        // While a transfer to another scene is under way the base step still runs, but the map
        // takes no input and opens no dialogs.
        if (app.IsTransfertTo()) return;
        m_updateCnt++;
        UpdateLockMouseInputTime();
        UpdateMouseInput();
        UpdateBackParralaxShift();
        UpdateDelayedButtonPress();
        UpdateOpenMaxAvailableLevelStartDialogIfNeed();
        UpdateActiveOfferButton();
        // The count covers only frames that got past the checks above, so the store marker is
        // refreshed every 500 active frames, not at a fixed time.
        if (m_updateCnt % 500 == 0) UpdateStoreAdAvailableMarker();
        if (m_needTryOpenOtherNeededDialogOnStart && app.GetDialogsCount(false) == 0)
        {
            m_needTryOpenOtherNeededDialogOnStart = false;
            // An opened dialog raises the flag again, so the next attempt waits until no dialog is
            // left. The chain ends at the first attempt that opens nothing.
            if (TryOpenNeededDialogOnGameStartOrOnFocusOrOnStarEndFly()) m_needTryOpenOtherNeededDialogOnStart = true;
        }
        // The background is placed again only while its shift differs from the row's target or the
        // gyro flag is raised; the flag is cleared after one placement.
        if ((Globals.gBackParralaxShift != m_selectLevelButtonsNeedShift || m_gyroCahnged) && m_mapBackObj != null)
        {
            PlaceBackground(Globals.gBackParralaxShift);
            m_gyroCahnged = false;
        }
    }

    private void PlaceBackground(float shift)
    {
        if (m_mapBackObj == null) return;
        CommonFunctions.ApplayLevelButtonsShiftToBackParalax(m_mapBackObj, m_activeBackId, shift,
            m_selectLevelButtonsMinShift, m_selectLevelButtonsMaxShift, false);
    }

    // ---------------------------------------------------------------- answers to the controller and the profile

    public override void ApplaySafeAreaHudShift()
    {
        if (m_hudUpLayer == null) return;
        var p = m_hudUpLayer.LocalPosition;
        // The height is set outright, not lowered from its present value, so repeated calls do not
        // add up.
        m_hudUpLayer.LocalPosition = new Vector3(p.X, -Globals.gSafeAreaHudShift, p.Z);
    }

    public override void UpdateHeartsCountText() => m_hudTopHearts?.UpdateTexts();

    public override void HideFBIconOnOptionsButton()
    {
        if (m_optionsButton != null) HideFBIconOnOptionsButtonAction(m_optionsButton);
    }

    public override Vector3 GetPosToFlyAdCoinIcon()
    {
        var layer = App?.m_dialogsLayer;
        if (m_buyCoinsButton == null || layer == null) return base.GetPosToFlyAdCoinIcon();
        // The target lies 170 * S to the left of the press area's centre. It is a world point,
        // turned into the dialog layer's own coordinates for the caller.
        var world = m_buyCoinsButton.Position - new Vector3(170f * S, 0f, 0f);
        return layer.InverseTransformPoint(world);
    }

    public override void EndFlyCoinsToHud()
    {
        var coin = m_hudTopCoins?.m_coin;
        if (coin == null) return;
        Tween.Scale(coin, new Vector3(1.1f, 1.1f, 1.1f), 0.1f);
        // The delay equals the length of the first tween, so the coin shrinks back just as it
        // reaches 1.1.
        Tween.Scale(coin, Vector3.One, 0.1f).SetDelay(0.1f);
    }
}
