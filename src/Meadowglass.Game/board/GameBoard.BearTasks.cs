using Meadowglass.Engine;

namespace Meadowglass.Game;

// The cards that are sure to come free without clearing an obstacle, and the bears' wishes drawn from them.
public partial class GameBoard
{
    /// <summary>The layout cards that no obstacle but a swamp blocks, directly or through the cards over them.</summary>
    public List<Card> BuildForSureAvailableCards()
    {
        var blocked = new List<Card>();
        foreach (var l in m_cardLockers)
        {
            if (l.m_name == SwampCard.Name) continue;
            var s = S(l);
            foreach (var c in m_cards)
                if (S(c) <= s && !blocked.Contains(c) && (l.IsIntersect(c) || ReferenceEquals(l.m_attachedCard, c))) blocked.Add(c);
        }
        bool added;
        do
        {
            added = false;
            for (var i = 0; i < blocked.Count; i++)
            {
                var b = blocked[i];
                foreach (var c in m_cards)
                {
                    if (blocked.Contains(c) || S(c) > S(b) || !c.IsCardsIntersect(b)) continue;
                    blocked.Add(c);
                    added = true;
                }
            }
        } while (added);
        return m_cards.Where(c => !blocked.Contains(c)).ToList();
    }

    /// <summary>Each bear gets one suit wish and health − 1 distinct rank wishes, each from a card of its own.</summary>
    public void GenerateTaskForBearsIfNeed()
    {
        var bears = GetAllCardLockersByName(Bear.Name, false);
        if (bears.Count == 0) return;
        var suits = new List<BearTaskInfo>();
        var ranks = new List<BearTaskInfo>();
        foreach (var c in BuildForSureAvailableCards())
        {
            if (c.m_name == CommonFunctions.JokerRank || m_cardForMakeJockersAfterUnfold.Contains(c)) continue;
            var id = c.m_name + "_" + c.m_suit;
            if (ranks.Count > suits.Count && !BearTaskInfo.IsBearTaskListHaveVaule(suits, c.m_suit)) suits.Add(new BearTaskInfo(c.m_suit, id));
            else ranks.Add(new BearTaskInfo(c.m_name, id));
        }
        foreach (var bear in bears)
        {
            var wishes = new List<BearTaskInfo>();
            var given = new List<string>();
            for (var j = 1; j <= bear.m_health; j++)
            {
                if (j == 1)
                {
                    if (suits.Count == 0)
                    {
                        CommonFunctions.myassert(false, "No card left for a bear's suit wish");
                        wishes.Add(new BearTaskInfo("hearts", BearTaskInfo.UnknownCard));
                        continue;
                    }
                    var k = Rng.Range(0, suits.Count);
                    wishes.Add(suits[k]);
                    suits.RemoveAt(k);
                    continue;
                }
                var open = ranks.Where(r => !given.Contains(r.m_value)).ToList();
                if (open.Count == 0)
                {
                    CommonFunctions.myassert(false, "No card left for a bear's rank wish");
                    wishes.Add(new BearTaskInfo("jack", BearTaskInfo.UnknownCard));
                    continue;
                }
                var pick = open[Rng.Range(0, open.Count)];
                given.Add(pick.m_value);
                ranks.Remove(pick);
                wishes.Add(pick);
            }
            bear.CreateBearTaskIfNeed(wishes);
        }
    }
}
