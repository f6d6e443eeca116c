namespace Meadowglass.Game;

/// <summary>What set-up gives one obstacle kind. A null health keeps the template's own value.</summary>
public sealed record ObstacleKind(string Name, bool OnCard)
{
    public int? Health { get; init; }
    public bool Hidden { get; init; }
    public bool CoversObstacles { get; init; }
    public string MoverTo { get; init; } = "";
    public int SortingAdd { get; init; }
    public int ParticlesSortingAdd { get; init; }
    /// <summary>Idle animation speed drawn from [min, max]; none when both are 0.</summary>
    public float SpeedMin { get; init; }
    public float SpeedMax { get; init; }
    public bool RandomIdleStart { get; init; }
    public bool FollowPosition { get; init; } = true;
    public bool FollowScaleAndAngles { get; init; } = true;
    /// <summary>Child path of the image that greys with the card; empty for the object's own "image".</summary>
    public string ImagePath { get; init; } = "";

    /// <summary>Every kind by name, free obstacles first, then those that lie on a card.</summary>
    public static readonly IReadOnlyDictionary<string, ObstacleKind> All = Build();

    public static ObstacleKind? Find(string name) => All.GetValueOrDefault(name);

    private static Dictionary<string, ObstacleKind> Build()
    {
        ObstacleKind F(string n) => new(n, false);
        ObstacleKind C(string n) => new(n, true);
        var kinds = new[]
        {
            F("holder_card") with { CoversObstacles = true },
            F("cards_tree") with { Health = 3, FollowPosition = false, FollowScaleAndAngles = false },
            F("bear"),
            F("geyser"),
            F("geyser_stone") with { MoverTo = "geyser" },
            F("float_fishing"),
            F("fish_fishing"),
            F("fruit_basket") with { SpeedMin = 0.9f, SpeedMax = 1.1f },
            F("swamp_slug") with { Health = 2, CoversObstacles = true, MoverTo = "swamp_mushroom" },
            F("swamp_mushroom"),
            F("runa") with { ParticlesSortingAdd = 1, SpeedMin = 1f, SpeedMax = 1.3f },
            F("waterfall_card_locker") with { CoversObstacles = true, ParticlesSortingAdd = 1 },
            F("wineskin") with { Health = 3, CoversObstacles = true },
            F("horn") with { SpeedMin = 0.9f, SpeedMax = 1.1f },
            F("liana") with { Health = 3, CoversObstacles = true },
            F("liana_sword"),
            F("lighthouse"),
            F("iron_grid"),
            F("file") with { SpeedMin = 0.9f, SpeedMax = 1.1f },
            F("crystal"),
            F("crystal_hammer") with { Hidden = true },
            F("add_cards") with { CoversObstacles = true, ParticlesSortingAdd = 1, SpeedMin = 1f, SpeedMax = 1.1f, ImagePath = "objects_root/image" },
            F("lizzard") with { Health = 2 },
            F("lizzard_food") with { Hidden = true },
            F("coral") with { Health = 1 },
            F("coral_fish") with { Hidden = true, MoverTo = "coral" },
            F("portal"),
            F("iceberg_1"),
            F("iceberg_2"),
            F("iceberg_3"),
            F("iceberg_remover") with { Hidden = true, MoverTo = "iceberg_3" },
            F("flower") with { Health = 2, ParticlesSortingAdd = 1 },
            F("broom_leaf_remover") with { Hidden = true },
            F("hammer") with { SortingAdd = 1 },
            F("phoenix_snowcard_remover") with { Hidden = true, SortingAdd = 1 },
            F("scarab_lava_card_remover") with { SortingAdd = 1, RandomIdleStart = true },
            F("peacock") with { SpeedMin = 1f, SpeedMax = 1.1f },
            F("peacock_hammer") with { Hidden = true },

            C("stone_card"),
            C("snow_card") with { ParticlesSortingAdd = 1 },
            C("ice_card"),
            C("lava_card") with { ParticlesSortingAdd = 1, SpeedMin = 1f, SpeedMax = 1.3f, RandomIdleStart = true, ImagePath = "image" },
            C("leaf_card") with { SpeedMin = 0.8f, SpeedMax = 1f },
            C("flashlight_card") with { ParticlesSortingAdd = 1, SpeedMin = 0.6f, SpeedMax = 1.4f },
            C("rose_card") with { ParticlesSortingAdd = 1 },
            C("swamp_card"),
            C("mirror"),
            C("crab") with { Health = 2, SpeedMin = 1f, SpeedMax = 1.1f },
            C("spices_card") with { Health = 2, SortingAdd = 1 },
            C("flower_bee_card") with { MoverTo = "flower", SpeedMin = 0.8f, SpeedMax = 1.1f },
            C("waterfall_card") with { ImagePath = "image" },
            C("waterplant_fishing_card"),
            C("exploding_barrel") with { Health = 5 },
            C("wineskin_card"),
            C("candle_card") with { ParticlesSortingAdd = 1 },
            C("key_card"),
            C("up_down_card"),
            C("forge_card") with { FollowScaleAndAngles = false },
            C("butterfly_red"),
            C("butterfly_blue"),
            C("lighthouse_fog") with { SpeedMin = 1f, SpeedMax = 1.1f },
            C("booster_bomb_fx") with { ParticlesSortingAdd = 1, FollowPosition = false, FollowScaleAndAngles = false, ImagePath = "image/bomb" },
            C("booster_rocket_fx") with { ParticlesSortingAdd = 1, FollowPosition = false, FollowScaleAndAngles = false, ImagePath = "image/rocket" },
        };
        return kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    }
}
