namespace Meadowglass.Game;

/// <summary>One of the three boosters chosen before a level, with what the level-start dialog does with it.</summary>
public sealed record LevelBooster(
    string Name,
    string ButtonName,
    int CrownThreshold,
    int TutorialTextId,
    int PlayWithoutTipTextId,
    float UnhideDelay,
    float LostPopInDelay,
    float CrownCheckerDelay)
{
    /// <summary>1 while the booster is chosen for the next level; the board places it when it builds the level.</summary>
    public int Chosen
    {
        get => Name switch
        {
            "booster_jokers" => Globals.gNeedJockerCardsOnGameBoard,
            "booster_bomb" => Globals.gNeedBombCardsOnGameBoard,
            _ => Globals.gNeedRocketCardsOnGameBoard,
        };
        set
        {
            switch (Name)
            {
                case "booster_jokers": Globals.gNeedJockerCardsOnGameBoard = value; break;
                case "booster_bomb": Globals.gNeedBombCardsOnGameBoard = value; break;
                default: Globals.gNeedRocketCardsOnGameBoard = value; break;
            }
        }
    }
}

public enum BoosterPressResult
{
    /// <summary>The crown grants it already: tip 490.</summary>
    CrownGrants,
    /// <summary>Not open at this level yet: tip 17.</summary>
    NotAvailable,
    /// <summary>No stock left: the item dialog opens.</summary>
    NeedsPurchase,
    Chosen,
    Unchosen,
    /// <summary>A tutorial booster stays chosen.</summary>
    Unchanged,
}

/// <summary>The rules of the level-start, out-of-moves and lost dialog, apart from its scene objects.</summary>
public static class BuyCardsRules
{
    public const int CrownGrantsTipTextId = 490;
    public const int NotAvailableTipTextId = 17;
    public const int TutorialChosenTextId = 370;
    public const int HandHintTextId = 262;
    public const int GoalIconStep = 150;
    public const int GoalIconY = -216;
    public const int HandHintMinStock = 10;
    public const int HandHintMinLossesInRow = 3;

    public static readonly LevelBooster Jokers = new("booster_jokers", "button_booster_jockers", 1, 360, 365, 0.1f, 1.7f, 0.6f);
    public static readonly LevelBooster Bomb = new("booster_bomb", "button_booster_bomb", 2, 361, 366, 0.4f, 1.9f, 0.95f);
    public static readonly LevelBooster Rocket = new("booster_rocket", "button_booster_rocket", 3, 362, 367, 0.7f, 2.1f, 1.3f);

    /// <summary>Jokers, bomb, rocket: the order of the buttons, of their tutorials and of the play checks.</summary>
    public static readonly IReadOnlyList<LevelBooster> Boosters = new[] { Jokers, Bomb, Rocket };

    /// <summary>What a press on a booster button does.</summary>
    public static BoosterPressResult PressBooster(LevelBooster booster, int crown, bool disabled, bool tutorialOn,
        bool chosen, int countLeft)
    {
        if (crown >= booster.CrownThreshold) return BoosterPressResult.CrownGrants;
        if (disabled) return BoosterPressResult.NotAvailable;
        if (tutorialOn) return chosen ? BoosterPressResult.Unchanged : BoosterPressResult.Chosen;
        if (chosen) return BoosterPressResult.Unchosen;
        return countLeft < 1 ? BoosterPressResult.NeedsPurchase : BoosterPressResult.Chosen;
    }

    /// <summary>The tip that refuses play while a tutorial's booster is not chosen, or −1 when play may go on.</summary>
    public static int PlayRefusalTip(Func<LevelBooster, bool> tutorialOn)
    {
        foreach (var b in Boosters)
            if (tutorialOn(b) && b.Chosen == 0) return b.PlayWithoutTipTextId;
        return -1;
    }

    /// <summary>Chosen boosters leave the stock at play; a tutorial's booster is a gift.</summary>
    public static void TakeChosenFromStock(User user, Func<LevelBooster, bool> tutorialOn)
    {
        foreach (var b in new[] { Bomb, Jokers, Rocket })
            if (!tutorialOn(b) && b.Chosen > 0) user.ChangeAbilitiesCount(b.Name, -b.Chosen);
    }

    public static void ClearChosen()
    {
        foreach (var b in Boosters) b.Chosen = 0;
    }

    /// <summary>The price of the buy button: the goal's skip price when a goal is unmet, else the five cards' price.</summary>
    public static int BuyPrice(LevelAdditionalTask? unmetGoal, int buyCardsUseId) =>
        unmetGoal != null ? CommonFunctions.GetSkipTaskCost(unmetGoal.m_values.Count) : CommonFunctions.GetBuyCardsCostByUseId(buyCardsUseId);

    /// <summary>Local x of goal icon <paramref name="i"/> of <paramref name="n"/>: a row of 150-unit steps centred on 0.</summary>
    public static int GoalIconX(int n, int i) => -((GoalIconStep * n - GoalIconStep) / 2) + GoalIconStep * i;

    /// <summary>The level-start phrase by the level's result.</summary>
    public static FairyPhrasesTypes StartPhrase(int levelResult) => levelResult switch
    {
        <= 0 => FairyPhrasesTypes.LEVEL_START_UNOPENED_LEVEL,
        3 => FairyPhrasesTypes.LEVEL_START_PASSED_3_STAR_LEVEL,
        _ => FairyPhrasesTypes.LEVEL_START_PASSED_NOT_3_STAR_LEVEL,
    };

    /// <summary>
    /// The text that replaces the start phrase: a booster tutorial's, else the once-forced text, else −1.
    /// </summary>
    public static int StartTextOverride(Func<LevelBooster, bool> tutorialOn, int forcedTextId)
    {
        foreach (var b in Boosters)
            if (tutorialOn(b)) return b.TutorialTextId;
        return forcedTextId;
    }

    /// <summary>The crown explanation due for the crown and the last step explained (511, 512, 513), or −1.</summary>
    public static int CrownTutorTextId(int crown, int lastExplained) => (crown, lastExplained) switch
    {
        (1, 0) => 511,
        (2, 1) => 512,
        (3, 2) => 513,
        _ => -1,
    };

    /// <summary>The crown badge's trigger for a value: its transition when the change is shown, else its standing state.</summary>
    public static string? CrownTrigger(int value, bool visualizeChange)
    {
        if (value <= 0) return visualizeChange ? null : "stay_0";
        var v = Math.Min(value, 3);
        return visualizeChange ? $"transition_{v - 1}_{v}" : $"stay_{v}";
    }

    /// <summary>Whether the hand may point at a booster: no crown, three losses in a row and level 10 of location 2 won.</summary>
    public static bool IsHandHintDue(int crown, int lossesInRow, int level2_10Result) =>
        crown <= 0 && lossesInRow >= HandHintMinLossesInRow && level2_10Result >= 1;

    /// <summary>The boosters the hand may point at, in the order bomb, jokers, rocket: those with 10 or more left.</summary>
    public static List<LevelBooster> HandHintCandidates(Func<LevelBooster, int> countLeft) =>
        new[] { Bomb, Jokers, Rocket }.Where(b => countLeft(b) >= HandHintMinStock).ToList();

    /// <summary>The start fairy smiles on three draws in ten of [0, 100).</summary>
    public static bool StartFairySmiles(int draw) => draw >= 70;

    /// <summary>Lines the fairy's bubble text spreads over in Japanese.</summary>
    public static int BubbleLines(string text) => text.Length > 30 ? 3 : 2;
}
