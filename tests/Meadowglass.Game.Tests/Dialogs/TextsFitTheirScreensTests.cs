using System.Globalization;
using Meadowglass.Engine;
using Meadowglass.Game.Tests.Core;

namespace Meadowglass.Game.Tests.Dialogs;

/// <summary>
/// Every dialog, the map with its side buttons and a level's board, in each of the six languages: no
/// text is too big for its box, runs off the screen, lies under a later opaque image of its own
/// dialog, or breaks a Japanese line against the rules.
/// </summary>
public sealed class TextsFitTheirScreensTests
{
    public static TheoryData<string> Languages => new() { "English", "German", "French", "Japanese", "Arabic", "Russian" };

    private static GameApp Game => Globals.gGameApp!;

    /// <summary>The dialogs the map opens, each by its creator as its callers do.</summary>
    private static readonly (string Name, Func<AppHost, Dialog?> Open)[] MapDialogs =
    {
        ("options", _ => Game.CreateOptionsDialog(false)),
        ("shop", _ => { Game.CreateStoreDialog(); return Game.GetDialog(DialogTypes.STORE_DIALOG); }),
        ("prize wheel", _ => Game.CreateRouletteDialog(0f)),
        ("star chest", _ => Game.CreateChestDialog()),
        ("location chest", _ => Game.CreateLastLevelChestDialog(1)),
        ("gift", _ => Game.CreateGiftDialog()),
        ("rate", _ => Game.CreateRateDialog(0f)),
        ("share", _ => Game.CreateShareGameDialog(0f)),
        ("task", _ => Game.CreateTaskDialog(0f)),
        ("what's new", _ => Game.CreateUpdateInfoDialog(0f)),
        ("update available", _ => Game.CreateUpdateAvailableDialog()),
        ("info", _ => Game.CreateInfoDialog(31, "")),
        ("ad reward", _ => Game.CreateAdRewardDialog(0f)),
        ("quit the game", _ => Game.CreateAndroidExitDialog()),
        ("more games", _ => Game.CreateMoreGamesDailog()),
        ("one more game", _ => Game.CreateOneMoreGamesDailog()),
        ("buy hearts", _ => Game.CreateBuyItemDialog("hearts")),
        ("buy a card tool", _ => Game.CreateBuyItemDialog("remove_cards")),
        ("level start", _ => ((MapBoard)Game.m_board!).CreateLevelStartDialog(2, 11, 0f)),
        ("achievement", _ => Game.CreateAchievementDialog()),
        ("not enough stars", _ => Game.CreateNotEnoughtStarForAchievemntDialog(Game.GetGameText(832), 1)),
        ("skip the tutorial", _ =>
        {
            // The test hosts switch tutorials off; this offer is one.
            Globals.gTutorialsOff = false;
            var d = Game.CreateSkipTutorialAndFirstLevelsDialog();
            Globals.gTutorialsOff = true;
            return d;
        }),
    };

    /// <summary>The dialogs of a level.</summary>
    private static readonly (string Name, Func<AppHost, Dialog?> Open)[] LevelDialogs =
    {
        ("level options", _ => Game.CreateOptionsDialog(true)),
        ("quit the level", _ => Game.CreateExitFromLevelDialog(0f)),
        ("out of moves", _ =>
        {
            var board = (GameBoard)Game.m_board!;
            var d = Game.CreateDialog("buy_cards_dialog", 0f, "")?.GetComponent<BuyCardsDialog>();
            d?.CreateFairyLoseObj();
            d?.Init(board.m_buyCardsUseId, null, false);
            d?.SetDialogInBuyAdditionalCardsMode();
            return d;
        }),
        // Last: the win is recorded.
        ("win", app =>
        {
            ((GameBoard)Game.m_board!).CreateWinDialog(0f);
            app.Until(() => Game.GetDialog(DialogTypes.WIN_DIALOG) != null, 6f, "the win dialog");
            return Game.GetDialog(DialogTypes.WIN_DIALOG);
        }),
    };

    private static SceneObject? DialogOf(SceneObject o)
    {
        foreach (var d in Game.m_dialogs)
            for (var p = o; p != null; p = p.Parent)
                if (p == d.Owner) return d.Owner;
        return null;
    }

    private static void CloseAll(AppHost app)
    {
        foreach (var d in Game.m_dialogs.ToList()) d.Close(1f, 0f);
        app.Until(() => Game.m_dialogs.Count == 0, 10f, "the dialogs closed");
        app.Seconds(0.3f);
    }

    private static void Check(AppHost app, List<string> problems, string screen, Func<SceneObject, SceneObject?> groupOf, bool japanese)
    {
        problems.AddRange(ScreenTexts.Problems(app.Runtime, groupOf, japanese, out var looked).Select(p => $"{screen}: {p}"));
        // A screen whose texts are not drawn yet would pass unseen.
        if (looked == 0) problems.Add($"{screen}: no text drawn");
    }

    private static void OpenEach(AppHost app, List<string> problems, (string Name, Func<AppHost, Dialog?> Open)[] dialogs, bool japanese)
    {
        foreach (var (name, open) in dialogs)
        {
            var dialog = open(app);
            Assert.True(dialog != null, $"the {name} dialog opened");
            // Its show, the fairy's bubble and the texts it types in are over.
            app.Seconds(2.5f);
            Check(app, problems, name, o => DialogOf(o) == dialog!.Owner ? dialog.Owner : null, japanese);
            CloseAll(app);
        }
    }

    [Theory, MemberData(nameof(Languages))]
    public void Every_text_fits_its_box_and_the_screen_and_shows(string language)
    {
        var japanese = language == "Japanese";
        var data = TestPaths.NewTempFolder("mg-screen-texts");
        var problems = new List<string>();
        try
        {
            AppHost.SaveProfile(data, u =>
            {
                for (var level = 1; level <= 20; level++) u.SetFlag($"lr_1_{level}", "3");
                for (var level = 1; level <= 10; level++) u.SetFlag($"lr_2_{level}", "3");
                u.SetFlag("update_str", Globals.gUpdateString.ToString(CultureInfo.InvariantCulture));
                u.m_coins = 500;
                CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
                Globals.gActiveOffer!.m_needShowOfferDialog = false;
            });
            using (var app = new AppHost(data, language: language).Start())
            {
                app.Until(() => app.Board is MapBoard && app.App.FadeAlpha == 0f, 6f, "the map");
                app.Seconds(1f);
                while (Game.m_dialogs.Count > 0) CloseAll(app);
                var map = (MapBoard)app.Board!;
                app.Until(() => map.m_taskButton != null && map.m_activeOfferButton != null, 5f, "the offer and task buttons");
                app.Seconds(1.5f);
                Check(app, problems, "map", o => DialogOf(o) == null ? map.Owner : null, japanese);
                OpenEach(app, problems, MapDialogs, japanese);

                app.EnterLevel(2, 11);
                app.Until(() => app.Board is GameBoard { m_cardsUnfoldfinished: true }, 10f, "the deal");
                app.Seconds(1f);
                while (Game.m_dialogs.Count > 0) CloseAll(app);
                Check(app, problems, "level", o => DialogOf(o) == null ? app.Board!.Owner : null, japanese);
                OpenEach(app, problems, LevelDialogs, japanese);
            }
        }
        finally { TestPaths.DeleteFolder(data); }
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {language}:\n" + string.Join("\n", problems));
    }
}
