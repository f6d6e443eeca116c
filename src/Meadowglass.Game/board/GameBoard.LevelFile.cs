using Meadowglass.Engine;

namespace Meadowglass.Game;

// Which level file a board reads, and reading it into the layout.
public partial class GameBoard
{
    public const int AdventureLocationId = 1000;
    public const int DragonTreasureLevels = 4;

    /// <summary>The resource of the level to build, by location, level, chest stage and adventure.</summary>
    public string GetLevelResourcePath()
    {
        var location = m_mapBackObjId;
        var level = Globals.gGameBoardId;
        if (location != AdventureLocationId) return LevelResourcePath(location, level, m_levelChestId);
        var adventure = Globals.gActiveAdventure;
        if (!Globals.gLoadLevelBySelectFileDialog && adventure != null && level - 1 >= 0 && level - 1 < adventure.m_adventureLevels.Count)
        {
            var pair = adventure.m_adventureLevels[level - 1];
            return $"data/game_boards/loc_{pair.Key}/level_{pair.Value}";
        }
        m_dragonLevel = true;
        var k = Globals.gLoadLevelBySelectFileDialog ? level : Rng.Range(1, DragonTreasureLevels + 1);
        return $"data/game_boards/dragon_treasure/level_{k}";
    }

    /// <summary>The level file of a location's level; the level after its last is the chest level at a stage.</summary>
    public static string LevelResourcePath(int location, int level, int chestStage) =>
        level == CommonFunctions.GetLevelsInLocationCount(location) + 1
            ? $"data/game_boards/loc_{location}/level_chest_{chestStage}"
            : $"data/game_boards/loc_{location}/level_{level}";

    /// <summary>Reads the level file and builds its layout. A missing or broken file builds an empty layout.</summary>
    public void ParseXml()
    {
        CreateRandomCardNamesList();
        var path = GetLevelResourcePath();
        MakeChangesOnHudOfNeed();
        var text = GameResources.LoadText(path);
        var content = LevelFile.Read(text, RemoveCardNameAndSuitFromPossibleRandom);
        if (!content.m_hasRoot) Meadowglass.Engine.Log.Warning($"Level '{path}' has no layout; the board is built without cards");
        if (content.m_forceOpenedCard != null) m_forceOpenedCardInDeckName = content.m_forceOpenedCard;
        var entries = FilterCardsInfoList(content.m_entries);
        CreateCardsFromInfoList(entries);
        LinkCardsToCardsTree();
    }
}
