using Meadowglass.Engine;
using Meadowglass.Engine.Animation;
using Meadowglass.Engine.Audio;
using Meadowglass.Engine.UI;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// The real application started headless on a chosen scene, with helpers to open the level dialogs
/// as their callers do and to tap their buttons where they are drawn.
/// </summary>
public sealed class LevelFlowHost : IDisposable
{
    private readonly string _data = TestPaths.NewTempFolder("mg-levelflow-tests");

    private LevelFlowHost(Action<User>? profile, string scene)
    {
        if (profile != null) AppHost.SaveProfile(_data, profile);
        App = new AppHost(_data).Start();
        App.Until(() => App.Runtime.Scenes.CurrentScene == scene && App.Board != null && App.Board.m_type != BoardType.LOADING_BOARD,
            4f, $"scene {scene}");
        App.Until(() => App.App.FadeAlpha == 0f, 2f, "screen faded in");
    }

    /// <summary>A fresh profile enters level 1 of location 1.</summary>
    public static LevelFlowHost OnGameBoard(Action<User>? profile = null) => new(profile, "game");

    /// <summary>A profile with level 1 won enters the map.</summary>
    public static LevelFlowHost OnMap(Action<User>? profile = null) =>
        new(u =>
        {
            u.SetFlag("lr_1_1", "3");
            profile?.Invoke(u);
        }, "map");

    public AppHost App { get; }
    public GameApp Game => App.App;
    public User User => Game.m_user;
    public GameBoard GameBoard => Assert.IsType<GameBoard>(App.Board);

    public void Seconds(float s) => App.Seconds(s);

    /// <summary>The level-start dialog as the map opens it from a level icon, its show over.</summary>
    public BuyCardsDialog OpenLevelStart(int location, int level)
    {
        var map = Assert.IsType<MapBoard>(App.Board);
        var dialog = map.CreateLevelStartDialog(location, level, 0f);
        Assert.NotNull(dialog);
        App.UntilAtRest();
        return dialog!;
    }

    /// <summary>The out-of-moves dialog as the game board opens it on an empty stock, its show over.</summary>
    public BuyCardsDialog OpenOutOfMoves(LevelAdditionalTask? goal = null)
    {
        var dialog = CreateOutOfMoves(goal);
        if (User.GetFlag("was_buy_5_card_tutor") != "yes") dialog.MakeBuy5CardsTutorAction();
        App.UntilAtRest();
        return dialog;
    }

    /// <summary>The out-of-moves dialog just created, before its show has run (off the game board too).</summary>
    public BuyCardsDialog CreateOutOfMoves(LevelAdditionalTask? goal = null)
    {
        var dialog = Game.CreateDialog("buy_cards_dialog", 0f, "")?.GetComponent<BuyCardsDialog>();
        Assert.NotNull(dialog);
        dialog!.CreateFairyLoseObj();
        dialog.Init(App.Board is GameBoard board ? board.m_buyCardsUseId : 0, goal, false);
        dialog.SetDialogInBuyAdditionalCardsMode();
        return dialog;
    }

    /// <summary>Taps the middle of a button as drawn and waits out the deferred press.</summary>
    public void Press(SceneObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"{button.Name} is showing");
        App.Host.Tap(button);
        Seconds(0.2f);
    }

    /// <summary>Presses <paramref name="button"/> as soon as the game would take the press.</summary>
    public void PressWhenTaken(SceneObject? button)
    {
        Assert.NotNull(button);
        App.Until(() => Game.AcceptsTap(button), 10f, $"a press on '{button!.Name}' taken");
        Press(button);
    }

    public static string Label(SceneObject? button) => button?.FindChild("text_label")?.GetComponent<Text>()?.Content ?? "";

    public static string Bubble(Dialog dialog) => dialog.Owner.Find("bubble_root/bubble_text")?.GetComponent<Text>()?.Content ?? "";

    public string Text(int id) => Game.GetGameText(id);

    public static string State(SceneObject? obj) => obj?.GetComponent<Animator>()?.CurrentStateName ?? "";

    public bool IsOpen(DialogTypes type) => Game.GetDialogByType(type) != null;

    /// <summary>Steps <paramref name="seconds"/> frame by frame and names every sound heard meanwhile, once per start.</summary>
    public List<string> SoundsHeard(float seconds)
    {
        var sounds = SoundsManager.m_instance!;
        var heard = new List<string>();
        var playing = new HashSet<AudioSource>();
        for (var t = 0f; t < seconds; t += AppHost.Dt)
        {
            App.Frames(1);
            foreach (var s in sounds.m_audioSourses)
            {
                if (s.IsPlaying && playing.Add(s)) heard.Add(s.Clip!.Name.Replace(SoundsManager.SoundsFolder, "", StringComparison.Ordinal));
                else if (!s.IsPlaying) playing.Remove(s);
            }
        }
        return heard;
    }

    public void Dispose()
    {
        App.Dispose();
        TestPaths.DeleteFolder(_data);
    }
}
