using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Obstacles;

/// <summary>
/// A small fixture level played in the real application: the level text stands in for a level of
/// location 5 (no tutorial of its own), and the level is entered, dealt and unfolded.
/// </summary>
public sealed class ObstacleLevel : IDisposable
{
    public const int Location = 5;
    public const int Level = 3;

    /// <param name="beforeEnter">What the player brings to the level, set once the application is up.</param>
    public ObstacleLevel(string objects, string waste, int seed = 1, Action<AppHost>? beforeEnter = null)
    {
        Host = new AppHost(seed: seed);
        beforeEnter?.Invoke(Host);
        Board = Host.EnterLevel(Location, Level, Text(objects, waste));
        // Every card tool is open already, so no stuck moment pauses the board for a tool's tutorial.
        Board.m_boosterShowCardsAvailable = Board.m_boosterReplaceCardsAvailable = true;
        Board.m_boosterRemoveCardsAvailable = Board.m_boosterMixCardsAvailable = true;
        Host.Until(() => Board.m_cardsUnfoldfinished, 20f, "the level unfolded");
        Host.Frames(3);
        Host.Until(() => Board.TakesMoves, 5f, "taps are taken");
    }

    /// <summary>The level file of the objects, the waste starting with <paramref name="waste"/>.</summary>
    public static string Text(string objects, string waste) => $"<Level force_opened_card=\"{waste}\">\n{objects}\n</Level>";

    public AppHost Host { get; }
    public GameBoard Board { get; }

    /// <summary>A level-file line for a card or an obstacle at a level position; a named card may start face down.</summary>
    public static string Obj(string image, float x, float y, int renderQueue = 1, bool closed = false) =>
        FormattableString.Invariant($"<Object image=\"{image}\" center_pos=\"{x} {y}\" render_queue=\"{renderQueue}\"{(closed ? " command_2=\"closed\"" : "")} />");

    public static string Lines(params string[] objects) => string.Join("\n", objects);

    public Card Card(string id) => Board.m_cards.Single(c => c.NameAndSuit == id);

    public CardsLocker Locker(string kind, int index = 0) =>
        Board.m_cardLockers.Concat(AllLockers).Where(l => l.m_name == kind).Distinct().ElementAt(index);

    /// <summary>Every obstacle object still in the scene, also those the board has dropped.</summary>
    public IEnumerable<CardsLocker> AllLockers => RemovalPlay.Lockers(Board);

    /// <summary>Taps the card where it is drawn and lets the move settle.</summary>
    public void Take(Card card, float settle = 0.8f)
    {
        Host.Host.Tap(card.Owner);
        Host.Seconds(settle);
    }

    /// <summary>Puts a waste top that the card follows, then takes it.</summary>
    public void TakeWithFittingWaste(Card card, float settle = 0.8f)
    {
        Board.m_deck!.SetUpperCardNameAndSuit(RemovalPlay.FittingWaste(card), true);
        Take(card, settle);
    }

    public void Draw(float settle = 0.8f)
    {
        Host.Host.Tap(Board.m_deck!.m_deckCardsColliderObj!);
        Host.Seconds(settle);
    }

    public bool LogContains(string fragment) => Host.LogContains(fragment);

    public void Dispose() => Host.Dispose();
}
