using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// The scene start, the start action, the set-up and the build of a layout from its level file.
public partial class GameBoard
{
    public const string CardTemplate = "prefabs/cards/card";
    public const string ObstacleTemplatesFolder = "prefabs/cards/";
    public const float GeyserDrop = 546f;
    public const int FishingFishRenderQueue = -100;
    public const int CardsTreeCardsCount = 3;

    protected override void Start()
    {
        m_type = BoardType.GAME_BOARD;
        m_levelId = Globals.gGameBoardId;
        m_gyroCahnged = true;
        DisableMotionBlur();
        BaseInitAction();
    }

    public override void MakeStartAction()
    {
        m_needSkipFixedUpdatesCnt = 2;
        LoadAtlases();
        App?.LoadFairyLoseObj();
        Init();
        CreateHudButtons();
        ApplaySafeAreaHudShift();
        UpdateAbilitiesCountText();
        App?.SetFadeAlpha(1f);
        App?.StartFadeToAlpha(0f);

        var last = Globals.gLastLevelInfo;
        last.m_mapBackId = m_mapBackObjId;
        if (Globals.gGameBoardId != last.m_levelId)
        {
            last.m_levelId = Globals.gGameBoardId;
            last.m_prevResult = Math.Max(0, Profile?.GetLevelResult(m_mapBackObjId, Globals.gGameBoardId) ?? 0);
        }
        if (m_mapBackObjId == 1 && Globals.gGameBoardId is 2 or 3 && (Profile?.GetLevelResult(1, Globals.gGameBoardId) ?? 0) <= 0)
            m_needHintPossibleMoves = true;
        if (Profile?.GetFlag("was_undo_tutor") != "yes") m_needUndoTutor = true;
        RecreateBoardFromXml(false);
        // Loaded now so that the win does not wait for the template.
        App?.CacheWinDialogPrefab();
    }

    private static User? Profile => Globals.gGameApp?.m_user;

    public override void Init()
    {
        base.Init();
        m_overDlgFadeImage = SceneObject.FindByName("OverDlgFadeObj");
        m_overDlgFadeImage?.SetActive(false);
        m_hudLayer = FindLayer("HudLayer");
        m_hudUpLayer = FindLayer("HudUpLayer");
        m_cardsLayer = FindLayer("CardsLayer");
        m_overCardsAndHudLayer = FindLayer("OverCardsAndHudLayer");
        CreateBeforeCardsDarkImage();
        SetUpBackground();
        if (m_mapBackObjId == AdventureLocationId)
        {
            var adventure = Globals.gActiveAdventure;
            CommonFunctions.myassert(adventure != null, "An adventure level without an adventure");
            if ((adventure != null && Globals.gGameBoardId - 1 >= adventure.m_adventureLevels.Count) || Globals.gLoadLevelBySelectFileDialog)
            {
                m_cardNotInComboScores = 0;
                m_dragonLevel = true;
                Globals.gLastLevelInfo.m_dragonLevel = true;
            }
        }
        if (IsChestLevel)
        {
            ChangeBackToOtherPrefab("back_chest");
            if (m_mapBackObj != null)
            {
                CommonFunctions.InitMapBackObjectsInitPosition(1001, m_mapBackObj);
                CommonFunctions.ApplayLevelButtonsShiftToBackParalax(m_mapBackObj, 1001, 0f, m_selectLevelButtonsMinShift, m_selectLevelButtonsMaxShift, true);
            }
            m_levelChestId = 1;
            App?.CacheChestDialogPrefab();
        }
        foreach (var layer in new[] { m_hudLayer, m_hudUpLayer, m_cardsLayer })
            if (layer != null) m_layersToBlockRaycast.Add(layer);
    }

    public bool IsChestLevel =>
        m_mapBackObjId != AdventureLocationId && Globals.gGameBoardId == CommonFunctions.GetLevelsInLocationCount(m_mapBackObjId) + 1;

    private static SceneObject? FindLayer(string name)
    {
        var layer = SceneObject.FindByName(name);
        CommonFunctions.myassert(layer != null, $"The scene has no layer '{name}'");
        return layer;
    }

    private void CreateBeforeCardsDarkImage()
    {
        var dark = new SceneObject("before_cards_dark_object");
        var image = dark.AddComponent<Image>();
        image.Sprite = GameResources.LoadSprite("fade");
        image.RaycastTarget = false;
        m_beforeCardsLayerDarkImageObj = dark;
    }

    /// <summary>The background carried from the map, or, straight from the loading scene, location 1's own.</summary>
    private void SetUpBackground()
    {
        var carried = SceneObject.FindByName("BackLayerTransfered");
        var own = SceneObject.FindByName("BackLayer");
        if (carried != null)
        {
            if (own != null) SceneObject.Destroy(own);
        }
        else if (own != null)
        {
            CommonFunctions.myassert(Globals.gGameBoardId == 1 && Globals.gMapBackdId is 1 or -1,
                "The game scene was entered from the loading board on a level other than 1-1");
            own.MakePersistent();
            own.Name = "BackLayerTransfered";
            var s = Globals.gLowResolutionScale * Globals.gNeedBackScale;
            own.LocalScale = new Vector3(s, s, 1f);
            var back = InstantiateBack(own, "map_back_01");
            if (back != null) CommonFunctions.InitMapBackObjectsInitPosition(1, back);
            carried = own;
        }
        m_mapBackObj = carried is { ChildCount: > 0 } ? carried.GetChild(0) : null;
        if (m_mapBackObj == null)
        {
            CommonFunctions.myassert(false, "No background in the game scene");
            return;
        }
        m_mapBackObjId = CommonFunctions.GetMapBackIdByName(m_mapBackObj.Name);
        CommonFunctions.InitMapBackObjectsInitPosition(m_mapBackObjId, m_mapBackObj);
    }

    private static SceneObject? InstantiateBack(SceneObject layer, string prefabName)
    {
        var template = GameResources.LoadTemplate("prefabs/" + prefabName);
        if (template == null) return null;
        var back = SceneObject.Instantiate(template, layer);
        back.Name = prefabName;
        back.LocalPosition = Vector3.Zero;
        back.LocalScale = Vector3.One;
        back.SetAsFirstSibling();
        foreach (var canvas in back.GetComponentsInChildren<Canvas>(true)) canvas.SortingLayerName = "BackLayer";
        return back;
    }

    /// <summary>Replaces the background under its layer by "prefabs/<paramref name="prefabName"/>".</summary>
    public void ChangeBackToOtherPrefab(string prefabName)
    {
        var layer = m_mapBackObj?.Parent ?? SceneObject.FindByName("BackLayerTransfered");
        if (layer == null)
        {
            CommonFunctions.myassert(false, "No background layer to change");
            return;
        }
        foreach (var child in layer.Children.ToList())
        {
            child.SetParent(null, false);
            SceneObject.Destroy(child);
        }
        var back = InstantiateBack(layer, prefabName);
        if (back != null) m_mapBackObj = back;
    }

    /// <summary>The background the next scene gets: after a chest level, a finished adventure or the tutorial skip.</summary>
    public override void EndLoadingOtherScene()
    {
        if (m_levelChestId > 0)
        {
            var id = m_mapBackObjId;
            if (m_wasCreateLevelWinDialog && Globals.gMapBacksCount >= id + 1) id++;
            ChangeBackToOtherPrefab("map_back_" + id.ToString("00", Globals.gTryParseCulture));
        }
        if (m_dragonLevel && DestroyDragonIfAny() && Globals.gActiveAdventure == null)
            ChangeBackToOtherPrefab("map_back_" + CommonFunctions.GetMaxAvailableBackId().ToString("00", Globals.gTryParseCulture));
        if (m_wasSkipedTutorAndFirstLevels) ChangeBackToOtherPrefab("map_back_02");
    }

    /// <summary>Builds the layout from the level file: at level start, after a restart and for each chest stage.</summary>
    public void RecreateBoardFromXml(bool nextChestLevel)
    {
        GameResources.ReleaseUnused();
        m_buyCardsUseId = 0;
        m_levelDifficulty = Profile?.GetLevelDifficulty() ?? 0;
        BuildMaxNoMovesCountValue();
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 1f;
        EnableMotionBlur(0.4f);
        CreateMapBackDarkColorObj();
        if (!nextChestLevel && Profile is { } user && user.m_unlimitedHeartsTimeLeft <= 0 && !Globals.gLevelTesterInfo.m_active)
            user.DecreaseHeart();
        if (Globals.gLevelTesterInfo.m_active) UpdateTestLevelText();

        m_ignoreInputTimeLeft = 0f;
        m_wasTutorInThisLevel = false;
        m_needSkipFixedUpdatesCnt = Globals.gLevelTesterInfo.m_active ? 100 : 2;
        m_gameplayFinsihed = m_wasOpenUpperCardsOnStart = m_wasCreateLevelWinDialog = m_finalCaruselStarted = m_cardsUnfoldfinished = false;
        m_goalOfferAsked = false;
        m_meteorTargets.Clear();
        m_aciveComboLenght = 0;
        m_scores = 0;
        m_notCloseCardsOAfterUndo.Clear();
        ClearUndoRecords();
        m_randomCardNames.Clear();

        if (m_cardsLayer != null)
        {
            // The old layout goes for good; a chest stage keeps its stock and waste pile.
            var old = m_cardsLayer.Children.ToArray();
            m_cardsLayer.MoveChildrenToRoot(false);
            foreach (var child in old)
            {
                if (ReferenceEquals(child, m_beforeCardsLayerDarkImageObj) || (nextChestLevel && ReferenceEquals(child, m_deck?.Owner))) continue;
                SceneObject.Destroy(child);
            }
            m_cards.Clear();
            m_cardLockers.Clear();
            if (m_beforeCardsLayerDarkImageObj != null)
            {
                m_beforeCardsLayerDarkImageObj.SetParent(m_cardsLayer, false);
                m_beforeCardsLayerDarkImageObj.SetAsFirstSibling();
                if (m_beforeCardsLayerDarkImageObj.GetComponent<Image>() is { } dark) dark.Color = new Color(1f, 1f, 1f, 0f);
                m_beforeCardsLayerDarkImageObj.SetActive(false);
            }
        }
        if (!nextChestLevel && (Profile?.GetLevelResult(m_mapBackObjId, Globals.gGameBoardId) ?? 0) <= 0)
        {
            m_wasStartedNotPassedLevel = true;
            if (m_mapBackObjId == 1 && Globals.gGameBoardId == 1) m_needSendTutorialSteps = true;
        }

        ParseXml();
        SetCardsAnimatorSpeedMult(Globals.gGamePlaySpeedMult);
        HideCardsOnStartGameBoard();
        CreateAdditionalTaskIfNeed();
        CreateDragonIfNeed();
        if (nextChestLevel && m_deck != null)
        {
            m_deck.Owner.SetParent(m_cardsLayer, false);
            m_deck.Owner.SetAsLastSibling();
            m_deck.NextChestLevelStarted();
        }
        else CreateDeck();

        ScaleCardsLayerIfNeed();
        if (m_beforeCardsLayerDarkImageObj != null)
            m_beforeCardsLayerDarkImageObj.Size = new Vector2(Globals.gGameWidth / m_cardsLayerScale + 4, Globals.gGameHeight / m_cardsLayerScale + 4);
        foreach (var l in m_cardLockers) CommonFunctions.ApplayScaleToPSObjects(l.Owner, m_cardsLayerScale);
        m_starsPanel?.Init(m_cards.Count, this);
        m_starsPanel?.WasRecreateBoard(m_cards.Count);
        if (m_levelChestId > 0) m_starsPanel?.HideStarsInChestLevel();
        m_deck?.ApplayGameSpeedMultipler();
        SetMirrorCardDescCardNameOnStartBoard();
        SetCardsOrderInLayerFromSybling();
        if (!nextChestLevel)
        {
            Profile?.LevelStarted(m_mapBackObjId, Globals.gGameBoardId);
            App?.EnableOfferIfNeed();
        }
    }

    private void CreateDeck()
    {
        if (m_cardsLayer == null || GameResources.LoadTemplate("prefabs/deck") is not { } template) return;
        var obj = SceneObject.Instantiate(template, m_cardsLayer);
        obj.Name = "deck";
        obj.LocalScale = Vector3.One;
        obj.Position = CalcGameDeckPosition();
        m_deck = obj.GetComponent<GameDeck>();
        if (m_deck == null)
        {
            CommonFunctions.myassert(false, "The deck template has no stock pile");
            return;
        }
        var add = GetAddCordsCountFromAddCardLocker();
        m_deck.Init(this, Math.Max(m_deckCardsCountOnStart - add, 5), GetForceOpenedDeckCardNameOnStart(), add);
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Tween.Fade(group, 1f, 0.9f);
        }
    }

    /// <summary>A darkening layer over the background, made once per scene.</summary>
    private void CreateMapBackDarkColorObj()
    {
        if (m_mapBackObj == null) return;
        while (m_mapBackObj.FindChild("map_dark_fade") is { } old)
        {
            if (m_mapDarkFade != null) return;
            old.SetParent(null, false);
            SceneObject.Destroy(old);
        }
        var fade = new SceneObject("map_dark_fade", m_mapBackObj) { Size = new Vector2(Globals.gGameWidth, Globals.gGameHeight) };
        var fadeImage = fade.AddComponent<Image>();
        fadeImage.Sprite = GameResources.LoadSprite("fade");
        fadeImage.RaycastTarget = false;
        var canvas = fade.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = "BackLayer";
        canvas.SortingOrder = 25;
        fade.AddComponent<CanvasGroup>().Alpha = 0f;
        m_mapDarkFade = fade;
    }

    public void SetCardsAnimatorSpeedMult(float needSpeedMult)
    {
        foreach (var c in m_cards)
            if (c.m_animator != null) c.m_animator.Speed = needSpeedMult;
    }

    public void HideCardsOnStartGameBoard()
    {
        foreach (var l in m_cardLockers)
        {
            var group = l.Owner.GetComponent<CanvasGroup>();
            CommonFunctions.myassert(group != null, $"Obstacle '{l.m_name}' has no canvas group");
            if (group != null) group.Alpha = 0f;
        }
        foreach (var c in m_cards) c.HideCardImages();
    }

    /// <summary>Mirror cards take the waste top's id.</summary>
    public void SetMirrorCardDescCardNameOnStartBoard()
    {
        if (m_deck == null) return;
        foreach (var l in m_cardLockers)
            if (l.m_name == Mirror.Name && l.m_attachedCard != null) l.m_attachedCard.ChangeNameAndSuit(m_deck.m_upperCardNameAnSuit, true);
    }

    public void EnableMotionBlur(float blurValue) => SetMotionBlur(true, blurValue);

    public void DisableMotionBlur() => SetMotionBlur(false, 0f);

    private static void SetMotionBlur(bool on, float amount)
    {
        if (SceneObject.FindByName("CardsCamera")?.GetComponent<Camera>() is not { } camera) return;
        camera.MotionBlurEnabled = on;
        if (on) camera.MotionBlurAmount = amount;
    }

    private void LoadAtlases()
    {
        if (App == null) return;
        m_mapAtlasedImages = App.GetAtlasedImagesFromPrefab("map_atlased_images");
        m_gameboardAtlasedImages = App.GetAtlasedImagesFromPrefab("gameboard_atlased_images");
        m_dialogsAtlasedImages = App.GetAtlasedImagesFromPrefab("dialogs_atlased_images");
    }
}
