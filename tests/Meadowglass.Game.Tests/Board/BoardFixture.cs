using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Physics;
using Meadowglass.Engine.Rendering;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game.Tests.Board;

/// <summary>
/// A game board on a headless runtime with a hand-placed layout: cards and obstacles on the cards
/// layer with real colliders, and the stock from its template. Positions are world units seen by a
/// camera at the origin; taps go through the host's input to the board's own tap handling.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly Vector2 CardSize = new(150f, 214f);

    public BoardFixture(int seed = 1)
    {
        Rt = new GameTestRuntime(seed: seed);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        Board = new SceneObject("GameBoard").AddComponent<GameBoard>();
        Board.Enabled = false;
        // The board's own frame step stays off; its tap handling still takes each press.
        Board.Owner.AddComponent<BoardInput>().Board = Board;
        Board.m_type = BoardType.GAME_BOARD;
        Rt.App.m_board = Board;
        Layer = new SceneObject("CardsLayer");
        Board.m_cardsLayer = Layer;
        Board.m_overCardsAndHudLayer = new SceneObject("OverCardsAndHudLayer");
        Board.CreateRandomCardNamesList();
        Board.m_cardsUnfoldfinished = true;
        Board.m_maxNoMovesCount = 3;
        Globals.gMapBackdId = 5;
        Globals.gGameBoardId = 3;
        Board.m_mapBackObjId = 5;
        Board.m_levelId = 3;
    }

    public GameTestRuntime Rt { get; }
    public GameBoard Board { get; }
    public SceneObject Layer { get; }
    public GameDeck Deck => Board.m_deck!;

    public Card AddCard(string id, float x, float y, bool open = true, float angle = 0f)
    {
        var obj = SceneObject.Instantiate(GameResources.LoadTemplate(GameBoard.CardTemplate)!, Layer);
        obj.LocalPosition = new Vector3(x, y, 0f);
        obj.LocalAngle = angle;
        var card = obj.GetComponent<Card>()!;
        card.Init(Board);
        card.SetSuitAndNameFromXml(id, open ? null : new List<string> { "closed" });
        Board.m_cards.Add(card);
        return card;
    }

    /// <summary>An obstacle of <paramref name="kind"/>, free or bound to <paramref name="onCard"/>, placed after everything so far.</summary>
    public CardsLocker AddLocker(string kind, float x, float y, Card? onCard = null, Vector2? size = null)
    {
        var obj = new SceneObject(kind);
        obj.SetParent(Layer, false);
        obj.LocalPosition = onCard?.Owner.LocalPosition ?? new Vector3(x, y, 0f);
        var locker = obj.AddComponent<CardsLocker>();
        locker.m_name = kind;
        locker.m_gameBoard = Board;
        locker.m_boxColliders.Add(AddCollider(obj, size ?? CardSize));
        Board.m_cardLockers.Add(locker);
        if (onCard != null)
        {
            onCard.m_attachedLocker = locker;
            locker.m_attachedCard = onCard;
        }
        return locker;
    }

    /// <summary>An obstacle made from a template as a level makes one, free or bound to <paramref name="onCard"/>.</summary>
    public CardsLocker AddLockerFromTemplate(string path, float x, float y, Card? onCard = null)
    {
        var obj = SceneObject.Instantiate(GameResources.LoadTemplate(path)!, Layer);
        obj.Name = path[(path.LastIndexOf('/') + 1)..];
        obj.LocalPosition = onCard?.Owner.LocalPosition ?? new Vector3(x, y, 0f);
        var locker = obj.GetComponent<CardsLocker>()!;
        locker.Init(Board);
        Board.m_cardLockers.Add(locker);
        onCard?.AttachLocker(locker);
        return locker;
    }

    private static BoxCollider AddCollider(SceneObject obj, Vector2 size)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.Layer = GameBoard.CardsLayerName;
        return c;
    }

    /// <summary>The stock from its template with these names (drawn first to last) and this waste top.</summary>
    public GameDeck AddDeck(string upper, params string[] stock)
    {
        var template = GameResources.LoadTemplate("prefabs/deck")!;
        var obj = SceneObject.Instantiate(template, Layer);
        obj.LocalPosition = new Vector3(45f, -589f, 0f);
        var deck = obj.GetComponent<GameDeck>()!;
        Board.m_deck = deck;
        deck.Init(Board, stock.Length, upper, 0);
        deck.m_deckCardNames.Clear();
        deck.m_deckCardNames.AddRange(stock);
        Step(180); // the deal
        return deck;
    }

    /// <summary>The stock from its template, just set up: its gather and deal are still to come.</summary>
    public GameDeck StartDeck(string upper, int count)
    {
        var deck = SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/deck")!, Layer).GetComponent<GameDeck>()!;
        Board.m_deck = deck;
        deck.Init(Board, count, upper, 0);
        return deck;
    }

    public GameStarPanel AddStarPanel()
    {
        var obj = SceneObject.Instantiate(GameResources.LoadTemplate("prefabs/GameBoard/star_panel")!, null);
        var panel = obj.GetComponent<GameStarPanel>()!;
        Board.m_starsPanel = panel;
        panel.Init(Board.m_cards.Count, Board);
        panel.WasRecreateBoard(Board.m_cards.Count);
        return panel;
    }

    /// <summary>
    /// The board stands on adventure level <paramref name="level"/>; an adventure runs with these saved
    /// goals, one per level in order (none runs when they are null).
    /// </summary>
    public void OnAdventureLevel(int level, params string[]? savedGoals)
    {
        Board.m_mapBackObjId = GameBoard.AdventureLocationId;
        Board.m_levelId = level;
        Board.m_dragonLevel = false;
        Globals.gGameBoardId = level;
        Globals.gActiveAdventure = savedGoals == null ? null : new AdventureInfo { m_levelAdditionalTasksInfo = savedGoals.ToList() };
    }

    /// <summary>Steps frames so the physics contacts and the timers follow.</summary>
    public void Step(int frames = 1) => Rt.Step(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>A tap on a card where it is drawn.</summary>
    public void Tap(Card card) => Rt.Host.Tap(card.Owner);

    public void Tap(Vector3 world) => Rt.Host.TapWorld(new Vector2(world.X, world.Y));

    /// <summary>A tap on the stock, then time for the drawn card to turn over.</summary>
    public void Draw()
    {
        Tap(Deck.m_deckCardsColliderObj!.Position);
        StepSeconds(0.6f);
    }

    public void Dispose() => Rt.Dispose();

    /// <summary>The input part of the board's frame step, while that step is off: the ignore time runs down, presses are taken.</summary>
    private sealed class BoardInput : Component
    {
        public GameBoard? Board;

        protected override void Update()
        {
            if (Board is not { Enabled: false } board) return;
            if (board.m_ignoreInputTimeLeft > 0f) board.m_ignoreInputTimeLeft -= Time.DeltaTime;
            board.UpdateMouseInput();
        }
    }
}
