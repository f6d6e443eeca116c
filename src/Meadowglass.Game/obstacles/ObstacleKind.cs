namespace Meadowglass.Game;

/// <summary>The families of removal sequences.</summary>
public enum RemovalGroup { Cover, Free, Tool, Booster }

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
    /// <summary>Which family of removal sequences ends it.</summary>
    public RemovalGroup Removal { get; init; }
    /// <summary>The carried card does not open while the obstacle lies on it.</summary>
    public bool Covers { get; init; }
    /// <summary>The carried card may still be played to the waste pile.</summary>
    public bool Playable { get; init; }
    /// <summary>A waste card flying onto the obstacle clears it.</summary>
    public bool ClearedByWasteCard { get; init; }
    /// <summary>It goes as soon as it is uncovered.</summary>
    public bool OneShot { get; init; }
    /// <summary>What the kind does of its own, in its file under kinds/.</summary>
    public IObstacleBehaviour Behaviour { get; init; } = SharedObstacleBehaviour.Instance;

    /// <summary>Every kind by name, free obstacles first, then those that lie on a card.</summary>
    public static readonly IReadOnlyDictionary<string, ObstacleKind> All = Build();

    public static ObstacleKind? Find(string name) => All.GetValueOrDefault(name);

    /// <summary>The names of the kinds the predicate picks.</summary>
    public static IReadOnlySet<string> Named(Func<ObstacleKind, bool> pick) =>
        All.Values.Where(pick).Select(k => k.Name).ToHashSet(StringComparer.Ordinal);

    private static Dictionary<string, ObstacleKind> Build()
    {
        var butterflies = new Butterfly();
        var icebergs = new Iceberg();
        ObstacleKind F(string n) => new(n, false);
        ObstacleKind C(string n) => new(n, true);
        var kinds = new[]
        {
            F(HolderCard.Name) with { Removal = RemovalGroup.Free, OneShot = true, CoversObstacles = true, Behaviour = new HolderCard() },
            F(CardsTree.Name) with { Removal = RemovalGroup.Cover, Covers = true, Health = 3, FollowPosition = false, FollowScaleAndAngles = false, Behaviour = new CardsTree() },
            F(Bear.Name) with { Removal = RemovalGroup.Free, Behaviour = new Bear() },
            F(Geyser.Name) with { Removal = RemovalGroup.Free, Behaviour = new Geyser() },
            F(GeyserStone.Name) with { Removal = RemovalGroup.Tool, Behaviour = new GeyserStone(), MoverTo = Geyser.Name },
            F(FloatFishing.Name) with { Removal = RemovalGroup.Free, Behaviour = new FloatFishing() },
            F(FishFishing.Name) with { Removal = RemovalGroup.Free, Behaviour = new FishFishing() },
            F(FruitBasket.Name) with { Removal = RemovalGroup.Tool, Behaviour = new FruitBasket(), OneShot = true, SpeedMin = 0.9f, SpeedMax = 1.1f },
            F(SwampSlug.Name) with { Removal = RemovalGroup.Tool, Behaviour = new SwampSlug(), Health = 2, CoversObstacles = true, MoverTo = SwampMushroom.Name },
            F(SwampMushroom.Name) with { Removal = RemovalGroup.Free, Behaviour = new SwampMushroom() },
            F(Runa.Name) with { Removal = RemovalGroup.Free, ParticlesSortingAdd = 1, SpeedMin = 1f, SpeedMax = 1.3f, Behaviour = new Runa() },
            F(WaterfallCardLocker.Name) with { Removal = RemovalGroup.Free, CoversObstacles = true, ParticlesSortingAdd = 1, Behaviour = new WaterfallCardLocker() },
            F(Wineskin.Name) with { Removal = RemovalGroup.Free, Health = 3, CoversObstacles = true, Behaviour = new Wineskin() },
            F(Horn.Name) with { Removal = RemovalGroup.Tool, Behaviour = new Horn(), SpeedMin = 0.9f, SpeedMax = 1.1f },
            F(Liana.Name) with { Removal = RemovalGroup.Free, Health = 3, CoversObstacles = true, Behaviour = new Liana() },
            F(LianaSword.Name) with { Removal = RemovalGroup.Tool, Behaviour = new LianaSword(), OneShot = true },
            F(Lighthouse.Name) with { Removal = RemovalGroup.Free, Behaviour = new Lighthouse() },
            F(IronGrid.Name) with { Removal = RemovalGroup.Free, Behaviour = new IronGrid() },
            F(IronFile.Name) with { Removal = RemovalGroup.Tool, Behaviour = new IronFile(), OneShot = true, SpeedMin = 0.9f, SpeedMax = 1.1f },
            F(Crystal.Name) with { Removal = RemovalGroup.Free, Behaviour = new Crystal() },
            F(CrystalHammer.Name) with { Removal = RemovalGroup.Tool, Behaviour = new CrystalHammer(), Hidden = true },
            F(AddCards.Name) with { Removal = RemovalGroup.Free, CoversObstacles = true, ParticlesSortingAdd = 1, SpeedMin = 1f, SpeedMax = 1.1f, ImagePath = "objects_root/image", Behaviour = new AddCards() },
            F(Lizzard.Name) with { Removal = RemovalGroup.Free, Health = 2, Behaviour = new Lizzard() },
            F(LizzardFood.Name) with { Removal = RemovalGroup.Tool, Behaviour = new LizzardFood(), Hidden = true },
            F(Coral.Name) with { Removal = RemovalGroup.Free, Health = 1, Behaviour = new Coral() },
            F(CoralFish.Name) with { Removal = RemovalGroup.Tool, Behaviour = new CoralFish(), Hidden = true, MoverTo = Coral.Name },
            F(Portal.Name) with { Removal = RemovalGroup.Free, Behaviour = new Portal() },
            F(Iceberg.Name1) with { Removal = RemovalGroup.Free, Behaviour = icebergs },
            F(Iceberg.Name2) with { Removal = RemovalGroup.Free, Behaviour = icebergs },
            F(Iceberg.Name3) with { Removal = RemovalGroup.Free, Behaviour = icebergs },
            F(IcebergRemover.Name) with { Removal = RemovalGroup.Tool, Behaviour = new IcebergRemover(), Hidden = true, MoverTo = Iceberg.Name3 },
            F(Flower.Name) with { Removal = RemovalGroup.Free, Health = 2, ParticlesSortingAdd = 1, Behaviour = new Flower() },
            F(BroomLeafRemover.Name) with { Removal = RemovalGroup.Tool, Behaviour = new BroomLeafRemover(), Hidden = true },
            F(Hammer.Name) with { Removal = RemovalGroup.Tool, Behaviour = new Hammer(), OneShot = true, SortingAdd = 1 },
            F(PhoenixSnowcardRemover.Name) with { Removal = RemovalGroup.Tool, Behaviour = new PhoenixSnowcardRemover(), OneShot = true, Hidden = true, SortingAdd = 1 },
            F(ScarabLavaCardRemover.Name) with { Removal = RemovalGroup.Tool, Behaviour = new ScarabLavaCardRemover(), OneShot = true, SortingAdd = 1, RandomIdleStart = true },
            F(Peacock.Name) with { Removal = RemovalGroup.Free, SpeedMin = 1f, SpeedMax = 1.1f, Behaviour = new Peacock() },
            F(PeacockHammer.Name) with { Removal = RemovalGroup.Tool, Behaviour = new PeacockHammer(), Hidden = true },

            C("stone_card") with { Removal = RemovalGroup.Cover, Covers = true, Behaviour = new StoneCard() },
            C("snow_card") with { Removal = RemovalGroup.Cover, Covers = true, Behaviour = new SnowCard(), ParticlesSortingAdd = 1 },
            C("ice_card") with { Removal = RemovalGroup.Cover, Covers = true, Behaviour = new IceCard() },
            C("lava_card") with { Removal = RemovalGroup.Cover, Covers = true, ParticlesSortingAdd = 1, SpeedMin = 1f, SpeedMax = 1.3f, RandomIdleStart = true, ImagePath = "image", Behaviour = new LavaCard() },
            C("leaf_card") with { Removal = RemovalGroup.Cover, Covers = true, SpeedMin = 0.8f, SpeedMax = 1f, Behaviour = new LeafCard() },
            C("flashlight_card") with { Removal = RemovalGroup.Cover, Covers = true, ParticlesSortingAdd = 1, SpeedMin = 0.6f, SpeedMax = 1.4f, Behaviour = new FlashlightCard() },
            C("rose_card") with { Removal = RemovalGroup.Cover, Covers = true, Behaviour = new RoseCard(), ParticlesSortingAdd = 1 },
            C(SwampCard.Name) with { Removal = RemovalGroup.Cover, Behaviour = new SwampCard(), ClearedByWasteCard = true },
            C(Mirror.Name) with { Removal = RemovalGroup.Cover, Behaviour = new Mirror(), ClearedByWasteCard = true },
            C("crab") with { Removal = RemovalGroup.Cover, ClearedByWasteCard = true, Health = 2, SpeedMin = 1f, SpeedMax = 1.1f, Behaviour = new Crab() },
            C(SpicesCard.Name) with { Removal = RemovalGroup.Cover, Behaviour = new SpicesCard(), ClearedByWasteCard = true, Health = 2, SortingAdd = 1 },
            C(FlowerBeeCard.Name) with { Removal = RemovalGroup.Cover, Behaviour = new FlowerBeeCard(), ClearedByWasteCard = true, MoverTo = Flower.Name, SpeedMin = 0.8f, SpeedMax = 1.1f },
            C("waterfall_card") with { Removal = RemovalGroup.Cover, Playable = true, ImagePath = "image", Behaviour = new WaterfallCard() },
            C("waterplant_fishing_card") with { Removal = RemovalGroup.Cover, Playable = true, Behaviour = new WaterplantFishingCard() },
            C(ExplodingBarrel.Name) with { Removal = RemovalGroup.Cover, Playable = true, Health = 5, Behaviour = new ExplodingBarrel() },
            C(WineskinCard.Name) with { Removal = RemovalGroup.Tool, Playable = true, Behaviour = new WineskinCard() },
            C("candle_card") with { Removal = RemovalGroup.Cover, Playable = true, ParticlesSortingAdd = 1, Behaviour = new CandleCard() },
            C("key_card") with { Removal = RemovalGroup.Cover, Playable = true, Behaviour = new KeyCard() },
            C("up_down_card") with { Removal = RemovalGroup.Cover, Playable = true, Behaviour = new UpDownCard() },
            C("forge_card") with { Removal = RemovalGroup.Cover, FollowScaleAndAngles = false, Behaviour = new ForgeCard() },
            C("butterfly_red") with { Removal = RemovalGroup.Cover, Playable = true, Behaviour = butterflies },
            C("butterfly_blue") with { Removal = RemovalGroup.Cover, Playable = true, Behaviour = butterflies },
            C("lighthouse_fog") with { Removal = RemovalGroup.Cover, SpeedMin = 1f, SpeedMax = 1.1f, Behaviour = new LighthouseFog() },
            C(BoosterBomb.Name) with { Removal = RemovalGroup.Booster, Behaviour = new BoosterBomb(), ParticlesSortingAdd = 1, FollowPosition = false, FollowScaleAndAngles = false, ImagePath = "image/bomb" },
            C(BoosterRocket.Name) with { Removal = RemovalGroup.Booster, Behaviour = new BoosterRocket(), ParticlesSortingAdd = 1, FollowPosition = false, FollowScaleAndAngles = false, ImagePath = "image/rocket" },
        };
        return kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    }
}
