using Meadowglass.Engine;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

// Calls into the parts of the level that come later (the start sequence, the turn, the card tools,
// the level goal, the dragon, the obstacles' effects). Each keeps only what the build relies on.
public partial class GameBoard
{
    private bool m_layoutStartedHook;

    protected override void Update()
    {
        base.Update();
        if (m_ignoreInputTimeLeft > 0f) m_ignoreInputTimeLeft -= Time.DeltaTime;
        HandleDelayedButtonPress();
        // Hook: the fly-in and unfolding come with the level start; until then the built layout shows at once.
        if (!m_layoutStartedHook && m_needSkipFixedUpdatesCnt <= 0 && m_cardsLayer != null && m_deck != null)
        {
            m_layoutStartedHook = true;
            ShowLayoutAtOnce();
        }
    }

    private void ShowLayoutAtOnce()
    {
        foreach (var c in m_cards)
        {
            c.ShowCardImages();
            if (!c.m_opened) c.NeedChangeCardImageToClosed();
        }
        foreach (var l in m_cardLockers)
            if (!l.m_hided && l.Owner.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        m_cardsUnfoldfinished = true;
    }

    public void PlayClickOnRightCardSound() =>
        SoundsManager.m_instance?.PlaySound("click_on_right_card_0" + Rng.Range(0, 4).ToString(Globals.gTryParseCulture));

    // Hook: the phoenix check after an opening comes with the obstacle rules per move.
    public void OpenCardAnimFinished() { }

    // Hook: the win check comes with the level end.
    public bool ChekIfNeedWinDialog(bool canCheckWinDialogInLevelChestLevel, bool canCheckWinDialogInDragonLevel) => false;

    /// <summary>Starts the removal of the card's obstacle and lets the card go of it.</summary>
    public void RemoveLockerFromCard(Card card)
    {
        if (card.m_attachedLocker == null)
        {
            CommonFunctions.myassert(false, $"Card {card.NameAndSuit} has no obstacle to remove");
            return;
        }
        card.m_attachedLocker.StartLockerDeleteEffect(0f, 0f, "");
        card.RemoveAttachedLocker();
    }

    // Hook: the runes' and portals' joint removal comes with the obstacle effects.
    public void DeleteRunaLockersIfNeed() { }

    public void DeletePortalLockersIfNeed() { }

    // Hook: the card tools come with the card tools.
    public void StartMakeBooserAction(SceneObject button) => Log.Info($"Card tool asked: {button.Name}");

    // Hook: comes with the card tools; the unit spent on the remove tool goes back.
    public void DisableDeleteCardMode(bool returnBooster)
    {
        m_inDeleteCardMode = false;
        if (returnBooster) Profile?.ChangeAbilitiesCount("remove_cards", 1);
    }

    // Hook: the info dialog comes with the app dialogs.
    private void CreateLockedToolInfo() => Log.Info($"Dialog asked: info_dialog {InfoTextLockedTool}");

    // Hook: the level's additional goal comes with the level goal.
    private void CreateAdditionalTaskIfNeed() => m_additionalTask = null;

    // Hook: the dragon comes with the dragon level.
    private void CreateDragonIfNeed() { }

    private bool DestroyDragonIfAny() => false;
}
