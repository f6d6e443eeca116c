using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Tweening;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// When the level is over and what follows: the win check, the chest stages, the final carousel,
// the win dialog once, the out-of-moves dialog.
public partial class GameBoard
{
    public int m_flyFromDeckCardsCountLeft;
    public string m_needGiftAfterWinLevel = "";
    /// <summary>How many times the win dialog was asked for in this level; it opens on the first.</summary>
    public int m_winDialogRequests;

    /// <summary>
    /// Points per stock card of the final carousel: a third of the combo card value of the level
    /// being played, read when it is needed rather than when the board was made.
    /// </summary>
    public int ScoresForCardFromDeckInFinalCarusel => Globals.gCardInComboScores / 3;

    /// <summary>Ends the level when it is won; true when the end began now.</summary>
    public bool ChekIfNeedWinDialog(bool canCheckWinDialogInLevelChestLevel, bool canCheckWinDialogInDragonLevel)
    {
        if (m_dragonLevel)
        {
            if (!canCheckWinDialogInDragonLevel || m_starsPanel == null
                || m_starsPanel.GetCollectedStarsCount(m_scores) < m_starsPanel.m_starsObjects.Count) return false;
        }
        else if (m_cards.Count > 0)
        {
            m_goalOfferAsked = false;
            return false;
        }
        if (m_levelChestId != -1 && !canCheckWinDialogInLevelChestLevel) return false;
        if (m_additionalTask != null && !IsAdditionalTaskCompleted())
        {
            // A blast checks at once and again as each blown card's animation ends: one offer per empty layout.
            if (m_goalOfferAsked) return false;
            m_goalOfferAsked = true;
            Tween.DelayedCall(1f, CreateBuyCardsDialog).SetTarget(this);
            SetIgnoreInputTime(1f);
            return false;
        }
        if (m_gameplayFinsihed) return false;
        m_gameplayFinsihed = true;
        if (m_levelChestId != -1)
        {
            var stage = m_levelChestId;
            var animator = m_mapBackObj?.GetComponent<Animator>();
            CommonFunctions.myassert(animator != null, "The chest background has no animation");
            animator?.SetTrigger("move" + (4 - stage));
            if (stage < 3)
            {
                m_levelChestId = stage + 1;
                Tween.DelayedCall(2f, () =>
                {
                    RecreateBoardFromXml(true);
                    m_deck?.AddCardsFromFromChestLevelNextStep();
                }).SetTarget(this);
                return false;
            }
        }
        if (m_dragonLevel) Tween.DelayedCall(1.5f, () => HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(null)).SetTarget(this);
        CheckIfWasCombo();
        m_starsPanel?.HideAdditionalCardMarkersOnEndLevel();
        if (m_deck != null && m_deck.StartFinalCarusel()) EnableMotionBlur(0.4f);
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 0f;
        return true;
    }

    public void FinalCaruselStarted(int cardsInCaruselCount)
    {
        m_finalCaruselStarted = true;
        m_flyFromDeckCardsCountLeft = cardsInCaruselCount;
        SetIgnoreInputTime(0.2f);
    }

    /// <summary>A stock card of the carousel arrived: it is scored, and after the last one the win dialog follows.</summary>
    public void DeckCardFinalCaruselAnimFinished()
    {
        if (m_wasCreateLevelWinDialog) return;
        m_scores += ScoresForCardFromDeckInFinalCarusel;
        var fraction = m_starsPanel?.VizualizeCombo(0, m_scores) ?? 0f;
        m_flyFromDeckCardsCountLeft--;
        CommonFunctions.myassert(m_flyFromDeckCardsCountLeft >= 0, "More carousel cards arrived than were announced");
        if (m_flyFromDeckCardsCountLeft <= 0)
        {
            // The result and the heart are recorded now; the dialog itself waits half a second.
            CreateWinDialog(0.5f);
            DisableMotionBlur();
        }
        if (m_levelChestId == -1) ShowFinaleCarouselStars(fraction);
    }

    public const string FinaleCarouselParticle = "Prefabs/particles/particle_progressbar_stars";

    /// <summary>The carousel star particle, loaded once.</summary>
    public SceneObject? m_finaleCarouselParticleObj;

    /// <summary>Stars burst from the bar's front where the carousel card's points took it.</summary>
    private void ShowFinaleCarouselStars(float fraction)
    {
        if (m_starsPanel == null) return;
        m_finaleCarouselParticleObj ??= GameResources.LoadTemplate(FinaleCarouselParticle);
        if (m_finaleCarouselParticleObj == null) return;
        var stars = SceneObject.Instantiate(m_finaleCarouselParticleObj, m_starsPanel.Owner);
        stars.LocalScale = Vector3.One;
        stars.LocalPosition = new Vector3(fraction * 701f / Globals.gNeedHudScale - 75f, 9f, 0f);
        CommonFunctions.PlayAllParticleSystems(stars);
        CommonFunctions.ApplayScaleToPSObjects(stars, Globals.gNeedHudScale);
        Tween.DelayedCall(2f, () => { if (stars.IsAlive) SceneObject.Destroy(stars); }).SetTarget(this);
    }

    /// <summary>Stars of the final score; cards of a carousel cut short count as if they had arrived.</summary>
    public int GetWinStars() =>
        m_starsPanel?.GetCollectedStarsCount(m_scores + Math.Max(m_flyFromDeckCardsCountLeft, 0) * ScoresForCardFromDeckInFinalCarusel) ?? 0;

    public void CreateWinDialog(float delay)
    {
        m_winDialogRequests++;
        if (m_wasCreateLevelWinDialog) return;
        m_wasCreateLevelWinDialog = true;
        var user = App?.m_user;
        if (!string.IsNullOrEmpty(m_needGiftAfterWinLevel)) user?.SetFlag("need_gift", m_needGiftAfterWinLevel);
        SendEndProgressionEventToDevToDev(true);
        if (user != null) CommonFunctions.ReturnHeartAfterWinLevel();
        var stars = GetWinStars();
        // The analytics tutorial ends with the first win of location 1's second level.
        var endsTutorial = m_mapBackObjId == 1 && m_levelId == 2 && user != null && user.GetLevelResult(1, 2) < 1;
        user?.LevelFinsihed(m_mapBackObjId, m_levelId, stars);
        if (m_levelChestId != -1) OpenLastLevelChestDialog();
        else if (m_dragonLevel)
        {
            delay += 3f;
            SetIgnoreInputTime(delay);
            Tween.DelayedCall(delay, OpenLastLevelChestDialog).SetTarget(this);
        }
        else Tween.DelayedCall(delay, () => OpenWinDialog(stars, endsTutorial)).SetTarget(this);
        IncCrownCountIfNeed();
        SoundsManager.Instance?.PlaySound("win_dialog", delay);
    }

    private void OpenWinDialog(int stars, bool endsTutorial)
    {
        App?.CreateDialog("win_dialog", 0f, "")?.GetComponent<WinDialog>()?.Init(stars, m_wasStartedNotPassedLevel, m_crownValueOnStartLevel);
        if (m_needSendTutorialSteps) DevToDevRealization.NextTutorialStep();
        if (endsTutorial) DevToDevRealization.TutorialFinished();
    }

    private void OpenLastLevelChestDialog() => App?.CreateLastLevelChestDialog(m_mapBackObjId);

    public void SendEndProgressionEventToDevToDev(bool success) =>
        DevToDevRealization.EndProgressionEvent(m_mapBackObjId, m_levelId, success,
            m_starsPanel?.GetCollectedStarsCount(m_scores) ?? 0, m_levelDifficulty, m_crownValueOnStartLevel);

    public void HideAllCardsAndCardsLockerWhenKillDragonOrRemoveAllKeys(CardsLocker? lastKeyLocker)
    {
        for (var i = 0; i < m_cards.Count; i++)
        {
            var c = m_cards[i];
            c.DisablePhisicsForRaycast();
            var trigger = c.m_opened || c.m_inOpenProccess ? "openedChestLevelEnd" : "closedChestLevelEnd";
            if (c.m_inOpenProccess) c.m_needAnimTriggerAfterOpenAnim = trigger;
            else Tween.DelayedCall(0.05f * i, () => { if (c.IsAlive) c.m_animator?.SetTrigger(trigger); }).SetTarget(this);
            Tween.DelayedCall(0.05f * i + 2f, () => { if (c.IsAlive) SceneObject.Destroy(c.Owner); }).SetTarget(this);
        }
        m_cards.Clear();
        foreach (var l in m_cardLockers)
        {
            if (ReferenceEquals(l, lastKeyLocker)) continue;
            l.StopLockerLoopedSound();
            foreach (var col in l.m_boxColliders) col.Enabled = false;
            CommonFunctions.StopAllParticleSystems(l.Owner, 1f, false);
            if (l.Owner.GetComponent<CanvasGroup>() is { } g) Tween.Fade(g, 0f, 1f);
            var obj = l.Owner;
            Tween.DelayedCall(5f, () => { if (obj.IsAlive) SceneObject.Destroy(obj); }).SetTarget(this);
        }
        m_cardLockers.Clear();
    }

    /// <summary>The empty stock or an unmet goal on an empty layout: the out-of-moves dialog.</summary>
    public void CreateBuyCardsDialog()
    {
        m_buyCardsDialogRequests++;
        var dialog = App?.CreateDialog("buy_cards_dialog", 0f, "")?.GetComponent<BuyCardsDialog>();
        if (dialog != null)
        {
            dialog.CreateFairyLoseObj();
            dialog.Init(m_buyCardsUseId, m_cards.Count == 0 && !IsAdditionalTaskCompleted() ? m_additionalTask : null, m_mapBackObjId == CommonFunctions.AdventureLocationId);
            dialog.SetDialogInBuyAdditionalCardsMode();
            if (App?.m_user.GetFlag("was_buy_5_card_tutor") != "yes") dialog.MakeBuy5CardsTutorAction();
        }
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 0f;
        SoundsManager.Instance?.PlaySound("add_five_cards", 0.6f);
    }

    /// <summary>How many times the out-of-moves dialog was asked for in this level.</summary>
    public int m_buyCardsDialogRequests;

    // The empty layout's offer of the unmet goal is asked for and not answered yet.
    public bool m_goalOfferAsked;

    public void AddCardsFromBuyDialog(int count, bool incBuyCardUseId)
    {
        if (MusicManager.m_instance != null) MusicManager.m_instance.m_needMusicVolumeMult2 = 1f;
        m_goalOfferAsked = false;
        if (incBuyCardUseId) m_buyCardsUseId++;
        Log.Info($"Stock gains {count} cards");
        m_deck?.AddCardsFromBuyCardsDlg(count);
    }

    private bool IsAdditionalTaskCompleted() => m_additionalTask?.IsTaskCompleted() ?? true;

    /// <summary>The out-of-moves dialog bought the goal: it ticks at 1 s, and the win check follows.</summary>
    public virtual void SkipTask()
    {
        m_goalOfferAsked = false;
        if (m_additionalTask != null) m_additionalTask.CompleteForCoins();
        else CommonFunctions.myassert(false, "A goal skip without a goal");
        Tween.DelayedCall(1.5f, () => ChekIfNeedWinDialog(false, false)).SetTarget(this);
    }
}
