namespace Meadowglass.Game;

/// <summary>A level-file name of a free obstacle: its template, the health the board sets, whether it is required.</summary>
public sealed record FreeObstacleName(string Template, int? Health = null, bool NotSkipable = false);

/// <summary>A card token that puts an obstacle on its card.</summary>
public sealed record CardObstacleToken(string Kind, int? Health = null, string Param = "", bool StartsOpen = false);

/// <summary>The meaning of the image names of a level file's objects.</summary>
public static class LevelObjectNames
{
    public const string RandomCard = "random_card";
    public const string RandomCardOpened = "random_card_opened";
    public const string MirrorCard = "mirror_card";
    public const string RoseRedPrefix = "random_card_rose_red";
    public const string RoseBlackPrefix = "random_card_rose_black";
    public const string ForgeClosed = "random_card_forge_closed";

    /// <summary>The 49 names of obstacles that stand on no card.</summary>
    public static readonly IReadOnlyDictionary<string, FreeObstacleName> FreeObstacles = BuildFree();

    private static readonly Dictionary<string, CardObstacleToken> CardTokens = new(StringComparer.Ordinal)
    {
        ["diamonds_hearts"] = new(Butterfly.RedName, StartsOpen: true),
        ["clubs_spades"] = new(Butterfly.BlueName, StartsOpen: true),
        [MirrorCard] = new(Mirror.Name),
        ["random_card_swamp"] = new(SwampCard.Name),
        ["random_card_waterfall"] = new(WaterfallCard.Name),
        ["random_card_waterplant_fishing"] = new(WaterplantFishingCard.Name),
        ["random_card_lighthouse_fog"] = new(LighthouseFog.Name, StartsOpen: true),
        ["random_card_forge"] = new(ForgeCard.Name),
        [ForgeClosed] = new(ForgeCard.Name),
        ["random_card_key"] = new(KeyCard.Name),
        ["random_card_stone"] = new(StoneCard.Name),
        ["random_card_exploding_barrel"] = new(ExplodingBarrel.Name, StartsOpen: true),
        ["random_card_crab"] = new(Crab.Name, StartsOpen: true),
        ["random_card_flower_bee"] = new(FlowerBeeCard.Name, StartsOpen: true),
        ["random_card_leaf"] = new(LeafCard.Name),
        ["random_card_snow"] = new(SnowCard.Name),
        ["random_card_ice"] = new(IceCard.Name),
        ["random_card_lava"] = new(LavaCard.Name),
        ["random_card_flashlight"] = new(FlashlightCard.Name),
        ["random_card_down"] = new(UpDownCard.Name, Health: -2),
        ["random_card_up"] = new(UpDownCard.Name, Health: 2),
        ["random_card_candle"] = new(CandleCard.Name, StartsOpen: true),
        ["random_card_spices"] = new(SpicesCard.Name),
        ["random_card_wineskin"] = new(WineskinCard.Name),
    };

    public static bool IsLockerObjFromXml(string name) => FreeObstacles.ContainsKey(name);

    public static bool IsRose(string token) =>
        token.StartsWith(RoseRedPrefix + "_", StringComparison.Ordinal) || token.StartsWith(RoseBlackPrefix + "_", StringComparison.Ordinal);

    /// <summary>The obstacle a card token puts on its card, or null for a card without one.</summary>
    public static CardObstacleToken? GetCardObstacle(string token)
    {
        if (CardTokens.TryGetValue(token, out var t)) return t;
        if (!IsRose(token)) return null;
        var digit = token[^1];
        CommonFunctions.myassert(char.IsAsciiDigit(digit), $"Rose '{token}' does not end in a digit");
        var colour = token.StartsWith(RoseRedPrefix, StringComparison.Ordinal) ? "red" : "black";
        return new CardObstacleToken(RoseCard.Name, char.IsAsciiDigit(digit) ? digit - '0' : 0, colour);
    }

    /// <summary>A random card carrying an obstacle: every "random_card_" token of the obstacle table.</summary>
    public static bool IsRandomObstacleToken(string token) =>
        token.StartsWith(RandomCard + "_", StringComparison.Ordinal) && token != RandomCardOpened
        && (CardTokens.ContainsKey(token) || IsRose(token));

    /// <summary>A plain card: a rank of the thirteen, "_", a suit of the four.</summary>
    public static bool IsCardNameAndSuit(string name)
    {
        var parts = name.Split('_');
        return parts.Length == 2 && Globals.gAvailableCardNames.Contains(parts[0]) && Globals.gAvailableSuits.Contains(parts[1]);
    }

    private static Dictionary<string, FreeObstacleName> BuildFree()
    {
        var d = new Dictionary<string, FreeObstacleName>(StringComparer.Ordinal);
        foreach (var same in new[]
                 {
                     HolderCard.Name, CardsTree.Name, "cards_tree_1", "cards_tree_2", Geyser.Name, GeyserStone.Name, FloatFishing.Name,
                     FishFishing.Name, FruitBasket.Name, SwampSlug.Name, SwampMushroom.Name, WaterfallCardLocker.Name, Wineskin.Name, Horn.Name,
                     Liana.Name, LianaSword.Name, Lighthouse.Name, IronGrid.Name, IronFile.Name, Crystal.Name, CrystalHammer.Name,
                     PhoenixSnowcardRemover.Name, Lizzard.Name, Coral.Name, CoralFish.Name, LizzardFood.Name, BroomLeafRemover.Name,
                     Portal.Name, Iceberg.Name1, Iceberg.Name2, Iceberg.Name3, IcebergRemover.Name, Flower.Name, Hammer.Name,
                     ScarabLavaCardRemover.Name, Peacock.Name, PeacockHammer.Name,
                 })
            d[same] = new FreeObstacleName(same);
        for (var h = 2; h <= 4; h++) d["bear_" + h] = new FreeObstacleName(Bear.Name, h);
        for (var h = 1; h <= 3; h++) d["add_cards_" + h] = new FreeObstacleName(AddCards.Name, h);
        d["runa_1"] = new FreeObstacleName(Runa.Name);
        d["lizzard_big"] = new FreeObstacleName(Lizzard.Name, 1);
        d["coral_big"] = new FreeObstacleName(Coral.Name, 2);
        foreach (var must in new[] { CoralFish.Name, LizzardFood.Name, BroomLeafRemover.Name })
            d[must + "_must"] = new FreeObstacleName(must, NotSkipable: true);
        return d;
    }
}
