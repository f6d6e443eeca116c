using Meadowglass.Engine;

namespace Meadowglass.Game;

// The pool every random card comes from, so random cards do not repeat until it runs dry, and the
// two forced choices: the first waste card and the playable stock card.
public partial class GameBoard
{
    public const int ForceNeedCardTries = 99;

    /// <summary>All 52 plain cards, rank by rank, shuffled.</summary>
    public void CreateRandomCardNamesList()
    {
        var all = new List<string>(52);
        foreach (var rank in Globals.gAvailableCardNames)
        foreach (var suit in Globals.gAvailableSuits)
            all.Add(rank + "_" + suit);
        m_randomCardNames = CommonFunctions.ShuffleList(all);
    }

    public void RemoveCardNameAndSuitFromPossibleRandom(string nameAndSuit) =>
        CommonFunctions.myassert(m_randomCardNames.Remove(nameAndSuit), $"Card '{nameAndSuit}' is not in the pool");

    public string GetRandomCardNameAndSuit()
    {
        if (m_randomCardNames.Count == 0) CreateRandomCardNamesList();
        var i = Rng.Range(0, m_randomCardNames.Count);
        var id = m_randomCardNames[i];
        m_randomCardNames.RemoveAt(i);
        return id;
    }

    public string GetRandomBlackCardNameAndSuit() => TakeFirstOfColour(CommonFunctions.IsBlackSuit);

    public string GetRandomRedCardNameAndSuit() => TakeFirstOfColour(CommonFunctions.IsRedSuit);

    private string TakeFirstOfColour(Func<string, bool> isColour)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var i = m_randomCardNames.FindIndex(id => isColour(CommonFunctions.GetCardSuitByNameAndSuit(id)));
            if (i >= 0)
            {
                var id = m_randomCardNames[i];
                m_randomCardNames.RemoveAt(i);
                return id;
            }
            CreateRandomCardNamesList();
        }
        return GetRandomCardNameAndSuit();
    }

    /// <summary>Refills an empty pool; the named card stays in it and may come up again.</summary>
    public void DeleteCardNameAndSuitFromRandomList(string nameWithSuit)
    {
        if (m_randomCardNames.Count == 0) CreateRandomCardNamesList();
    }

    public string GetRandomCardSuit() => Globals.gAvailableSuits[Rng.Range(0, Globals.gAvailableSuits.Count)];

    /// <summary>The level file's first waste card; on the first levels of locations 3 and 14 one that takes the first obstacle's card.</summary>
    public string? GetForceOpenedDeckCardNameOnStart()
    {
        var user = Globals.gGameApp?.m_user;
        var result = user?.GetLevelResult(m_mapBackObjId, Globals.gGameBoardId) ?? -1;
        if (result > 0) return m_forceOpenedCardInDeckName;
        if (Globals.gGameBoardId == 1 && m_mapBackObjId is 3 or 14)
        {
            var card = m_cardLockers.Count > 0 ? m_cardLockers[0].m_attachedCard : null;
            if (card != null) return CommonFunctions.GetForceNearCard(card.m_name) + "_" + GetRandomCardSuit();
            CommonFunctions.myassert(false, "The level's first obstacle lies on no card");
        }
        return m_forceOpenedCardInDeckName;
    }

    /// <summary>A card id that gives a move on the layout as it lies now.</summary>
    public string GetForceNeedCardNameAndSuit()
    {
        var candidates = new List<string>();
        foreach (var c in m_cards)
        {
            if (!c.m_opened || !IsUpperCard(c, null)) continue;
            var l = c.m_attachedLocker;
            if (l == null || (l.m_name is not (LighthouseFog.Name or UpDownCard.Name)
                              && (l.IsCardCanBeRemovedByBombAndRocket() || l.IsCanBeRemovedByUpperCardFromDeck())))
                candidates.Add(c.m_name);
        }
        if (GetCardLockerByName(Lighthouse.Name, false, false)?.GetLighthouseNextTarget(1, false)?.m_attachedCard is { } target)
            candidates.Add(target.m_name);
        foreach (var l in m_cardLockers)
            if (l.m_name == UpDownCard.Name && l.m_attachedCard != null && IsUpperCardLocker(l))
                candidates.Add(CommonFunctions.GetUpDownCardLockerNextCardName(l.m_health, l.m_attachedCard.m_name));
        if (candidates.Count == 0)
        {
            CommonFunctions.myassert(false, "No card on the board gives a move");
            return GetRandomCardNameAndSuit();
        }
        var id = "";
        for (var attempt = 1; attempt <= ForceNeedCardTries; attempt++)
        {
            var rank = candidates[Rng.Range(0, candidates.Count)];
            if (rank == CommonFunctions.BlackWildRank) return GetRandomBlackCardNameAndSuit();
            if (rank == CommonFunctions.RedWildRank) return GetRandomRedCardNameAndSuit();
            id = CommonFunctions.GetForceNearCard(rank) + "_" + GetRandomCardSuit();
            if (attempt == ForceNeedCardTries) break;
            if (m_randomCardNames.Remove(id)) return id;
        }
        return id;
    }
}
