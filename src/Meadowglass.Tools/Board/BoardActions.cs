using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Meadowglass.Engine.Hosting;
using Meadowglass.Game;
using Meadowglass.Tools.Run;

namespace Meadowglass.Tools.Board;

/// <summary>One step of a scripted play: a tap at a board position or on a layout card, a draw, or a wait.</summary>
public sealed record BoardAction(string Kind, Vector2 Position = default, int Index = 0, float Seconds = 0f);

/// <summary>
/// `board --actions`: plays the built level headless by a list of actions and adds what play changed
/// to the board's JSON: each card's covered state, the score, the combo and the stars.
/// </summary>
public static class BoardActions
{
    public const string Usage =
        "    --actions \"A; B; ...\" plays after the start: tap X,Y (board units) | card N (the N-th card, from 0) | draw | undo | wait S\n" +
        "    then prints the board with covered states, score, combo, stars reached and the thresholds,\n" +
        "    and after each action the free obstacles and each card's obstacle with their health (\"obstaclesAfterEachAction\")";

    public const float SettleSeconds = 0.7f;
    public const float MaxUnfoldSeconds = 20f;

    /// <summary>Reads the action list; a step that does not read is reported and skipped.</summary>
    public static List<BoardAction> Parse(string text, TextWriter errors)
    {
        var result = new List<BoardAction>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var arg = parts.Length > 1 ? parts[1] : "";
            if (parts[0].Equals("wait", StringComparison.OrdinalIgnoreCase)
                && float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var asked) && asked > ScriptStep.MaxWaitSeconds)
            {
                errors.WriteLine($"Action '{raw}' is skipped: " + ScriptStep.WaitTooLongMessage(arg) + ".");
                continue;
            }
            BoardAction? action = parts[0].ToLowerInvariant() switch
            {
                "draw" => new BoardAction("draw"),
                "undo" => new BoardAction("undo"),
                "wait" when TryFloat(arg, out var s) && s >= 0f => new BoardAction("wait", Seconds: s),
                "card" when int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0
                    => new BoardAction("card", Index: i),
                "tap" when TryPoint(arg, out var p) => new BoardAction("tap", Position: p),
                _ => null,
            };
            if (action == null) errors.WriteLine($"Action '{raw}' is not understood; it is skipped.");
            else result.Add(action);
        }
        return result;
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryPoint(string s, out Vector2 p)
    {
        p = default;
        var xy = s.Split(new[] { ',', ' ' }, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2 || !TryFloat(xy[0], out var x) || !TryFloat(xy[1], out var y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    /// <summary>Waits for the start to end, then runs the actions in order; false when the level never unfolded.</summary>
    public static bool Run(HeadlessHost host, GameBoard board, IReadOnlyList<BoardAction> actions, TextWriter errors, JsonArray? obstacleTrail = null)
    {
        if (!host.StepUntil(() => board.m_cardsUnfoldfinished, MaxUnfoldSeconds)) return false;
        // The opening's end asks for the lighthouse's first turn two frames later; a move before it
        // would ask again while that one is pending. The game's own automatic players wait too.
        host.StepUntil(() => board.m_needUpdatesToChangeLighthouseTarget <= 0, MaxUnfoldSeconds);
        foreach (var a in actions)
        {
            switch (a.Kind)
            {
                case "wait":
                    host.StepSeconds(a.Seconds);
                    obstacleTrail?.Add(ObstaclesNow(board, a));
                    continue;
                case "draw":
                    if (board.m_deck?.m_deckCardsColliderObj is { } stock) host.TapWorld(stock.Position.XY());
                    break;
                case "undo":
                    if (board.m_deck?.m_undoObj is { ActiveInHierarchy: true } undo) host.TapWorld(undo.Position.XY());
                    else errors.WriteLine("The undo button is not showing.");
                    break;
                case "card":
                    if (a.Index < board.m_cards.Count) host.TapWorld(board.m_cards[a.Index].Owner.Position.XY());
                    else errors.WriteLine($"There is no card {a.Index}; the board holds {board.m_cards.Count}.");
                    break;
                case "tap":
                    host.TapWorld(board.m_cardsLayer != null
                        ? Vector2.Transform(a.Position, board.m_cardsLayer.WorldMatrix)
                        : a.Position);
                    break;
            }
            host.StepSeconds(SettleSeconds);
            obstacleTrail?.Add(ObstaclesNow(board, a));
        }
        return true;
    }

    /// <summary>What an author follows an obstacle's life by: the free obstacles and each card's obstacle, with health.</summary>
    public static JsonObject ObstaclesNow(GameBoard board, BoardAction after)
    {
        var free = new JsonArray();
        foreach (var l in board.m_cardLockers.Where(l => l.IsFree))
            free.Add(new JsonObject
            {
                ["kind"] = CommonFunctions.ForLog(l.m_name), ["health"] = l.m_health, ["leaving"] = l.m_lockerDeleteEffectStarted,
                ["x"] = Math.Round(l.Owner.LocalPosition.X, 2), ["y"] = Math.Round(l.Owner.LocalPosition.Y, 2),
            });
        var onCards = new JsonArray();
        foreach (var c in board.m_cards)
            if (c.m_attachedLocker is { } l)
                onCards.Add(new JsonObject
                {
                    ["card"] = CommonFunctions.ForLog(c.NameAndSuit), ["kind"] = CommonFunctions.ForLog(l.m_name), ["health"] = l.m_health,
                    ["leaving"] = l.m_lockerDeleteEffectStarted,
                });
        return new JsonObject { ["action"] = Describe(after), ["freeObstacles"] = free, ["cardObstacles"] = onCards };
    }

    private static string Describe(BoardAction a) => a.Kind switch
    {
        "wait" => "wait " + a.Seconds.ToString(CultureInfo.InvariantCulture),
        "card" => "card " + a.Index.ToString(CultureInfo.InvariantCulture),
        "tap" => "tap " + a.Position.X.ToString(CultureInfo.InvariantCulture) + "," + a.Position.Y.ToString(CultureInfo.InvariantCulture),
        _ => a.Kind,
    };

    private static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>The board's JSON with the state of play added.</summary>
    public static string WriteWithPlayState(GameBoard board, JsonArray? obstacleTrail = null)
    {
        var root = JsonNode.Parse(BoardJson.Write(board))!.AsObject();
        if (obstacleTrail != null) root["obstaclesAfterEachAction"] = obstacleTrail;
        if (root["cards"] is JsonArray cards)
            for (var i = 0; i < cards.Count && i < board.m_cards.Count; i++)
                if (cards[i] is JsonObject card) card["covered"] = !board.IsUpperCard(board.m_cards[i], null);
        var waste = new JsonArray();
        foreach (var id in board.m_deck?.m_underUpperCardNames ?? new List<string>()) waste.Add(id);
        root["wasteUnderTop"] = waste;
        root["undoEntries"] = board.m_undoInfo.Count;
        root["score"] = board.m_scores;
        root["combo"] = board.m_aciveComboLenght;
        var panel = board.m_starsPanel;
        root["starsReached"] = panel?.GetCollectedStarsCount(board.m_scores) ?? 0;
        var thresholds = new JsonArray();
        foreach (var t in panel?.m_starScores ?? new List<int>()) thresholds.Add(t);
        root["starThresholds"] = thresholds;
        root["levelEnded"] = board.m_gameplayFinsihed;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
