namespace Meadowglass.Game;

// Reactions the board's undo and the show-cards tool ask of an obstacle. Hooks: they come with the
// obstacles' reactions, which replace this file; until then they keep only the state the board relies on.
public partial class CardsLocker
{
    /// <summary>An undo covered the obstacle again: its next uncovering counts as a first one.</summary>
    public void WasClosedAfterUndo() => m_wasFirstTimeUpper = false;

    // Hook: the bear's wishes come with the bear.
    public void TryMakeBearUndoAction(string cardName) { }

    /// <summary>Reveals a hidden obstacle; false when it was not hidden or is on its way out.</summary>
    public bool UnhideByShowCardsBooster(bool playSound)
    {
        if (m_shouldBeDeleted || m_lockerDeleteEffectStarted || !m_hided) return false;
        m_hided = false;
        if (Owner.GetComponent<Engine.UI.CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            Engine.Tweening.Tween.Fade(group, 1f, 0.5f);
        }
        if (playSound) SoundsManager.Instance?.PlaySound("holder_card_falling");
        return true;
    }
}
