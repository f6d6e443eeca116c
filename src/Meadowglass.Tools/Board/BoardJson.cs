/*
 * Turns a built GameBoard into one indented JSON object for the `board` command. Write opens the
 * root object and fills it in a fixed order, and the private helpers add their properties to
 * whichever object is open at that moment, so the order of calls shapes the output. Most values
 * come from the board itself, but the level number and the adventure come from Globals, which must
 * still describe the same level when Write runs. Nothing on the board is assigned here.
 */
using System.Text;
using System.Text.Json;
using Meadowglass.Game;

namespace Meadowglass.Tools.Board;

/// <summary>The built board as JSON: layout cards in creation order, free obstacles, the waste top and the stock.</summary>
public static class BoardJson
{
    /// <summary>The adventure level's borrowed level and goal; null for the dragon level.</summary>
    private static void WriteAdventureLevel(Utf8JsonWriter json, GameBoard board)
    {
        var adventure = Globals.gActiveAdventure;
        // Level ids count from 1 and the list from 0: board id 3 reads entry 2. Without an
        // adventure the count above is 0 and "borrowed" is null, as it is for an id outside the
        // list.
        var i = Globals.gGameBoardId - 1;
        json.WriteNumber("adventureLevels", adventure?.m_adventureLevels.Count ?? 0);
        if (board.m_dragonLevel || adventure == null || i < 0 || i >= adventure.m_adventureLevels.Count)
        {
            json.WriteNull("borrowed");
            return;
        }
        json.WriteStartObject("borrowed");
        json.WriteNumber("location", adventure.m_adventureLevels[i].Key);
        json.WriteNumber("level", adventure.m_adventureLevels[i].Value);
        // The goals sit in a list of their own, matched by index; where it is shorter than the
        // level list, the goal is written as an empty string.
        json.WriteString("goal", i < adventure.m_levelAdditionalTasksInfo.Count ? adventure.m_levelAdditionalTasksInfo[i] : "");
        json.WriteEndObject();
    }

    public static string Write(GameBoard board)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, and flush it, before the
        // stream is turned into text below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("location", board.m_mapBackObjId);
            json.WriteNumber("level", Globals.gGameBoardId);
            json.WriteBoolean("dragonLevel", board.m_dragonLevel);
            if (board.m_mapBackObjId == CommonFunctions.AdventureLocationId) WriteAdventureLevel(json, board);
            json.WriteNumber("chestStage", board.m_levelChestId);
            json.WriteNumber("cardsLayerScale", Math.Round(board.m_cardsLayerScale, 4));
            json.WriteStartArray("cards");
            foreach (var card in board.m_cards) WriteCard(json, card);
            json.WriteEndArray();
            json.WriteStartArray("freeObstacles");
            // A locker whose name ObstacleKind does not find is skipped, just like one that sits
            // on a card; the latter shows up under its card instead.
            foreach (var l in board.m_cardLockers.Where(l => ObstacleKind.Find(l.m_name) is { OnCard: false }))
            {
                json.WriteStartObject();
                json.WriteString("kind", Shown(l.m_name));
                WritePosition(json, l.Owner.LocalPosition);
                json.WriteNumber("health", l.m_health);
                // Only an obstacle with a bear task gets this property, so a reader must allow for
                // its absence.
                if (l.m_bearTask != null) json.WriteNumber("wishesMet", l.m_bearTask.m_values.Count(v => v.IsCompleted()));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            var deck = board.m_deck;
            // A board without a deck still gives both keys: a null waste top and an empty stock.
            if (deck != null) json.WriteString("wasteTop", Shown(deck.m_upperCardNameAnSuit));
            else json.WriteNull("wasteTop");
            json.WriteStartArray("stock");
            foreach (var id in deck?.m_deckCardNames ?? new List<string>()) json.WriteStringValue(Shown(id));
            json.WriteEndArray();
            if (board.m_forceOpenedCardInDeckName != null) json.WriteString("forcedFirstWasteCard", Shown(board.m_forceOpenedCardInDeckName));
            else json.WriteNull("forcedFirstWasteCard");
            // This writes into the root object, so it must stay before the object is closed.
            Run.StateWriter.WriteProblems(board.Owner.Runtime, json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteCard(Utf8JsonWriter json, Card card)
    {
        json.WriteStartObject();
        json.WriteString("id", Shown(card.NameAndSuit));
        WritePosition(json, card.Owner.LocalPosition);
        json.WriteNumber("angle", Math.Round(card.Owner.LocalAngle, 2));
        json.WriteBoolean("faceUp", card.m_opened);
        if (card.m_attachedLocker is { } l)
        {
            json.WriteStartObject("obstacle");
            json.WriteString("kind", Shown(l.m_name));
            json.WriteNumber("health", l.m_health);
            json.WriteEndObject();
        }
        else json.WriteNull("obstacle");
        // Unlike "obstacle", which is null when there is none, "booster" is left out altogether.
        if (card.m_attachedBombOrRocket is { } booster) json.WriteString("booster", booster.m_name);
        json.WriteEndObject();
    }

    // Names come from the level file: a huge one is cut so the output stays readable.
    private static string Shown(string name) => CommonFunctions.ForLog(name);

    /// <summary>
    /// Adds x and y to the object already open, so call it between that object's start and end. The
    /// position is local to the parent, z is dropped, and 12.3456 is written as 12.35.
    /// </summary>
    private static void WritePosition(Utf8JsonWriter json, System.Numerics.Vector3 p)
    {
        json.WriteNumber("x", Math.Round(p.X, 2));
        json.WriteNumber("y", Math.Round(p.Y, 2));
    }
}
