using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// A chest opened: the star chest (−1), the achievement chest (−2), the adventure chest (1000) or a
/// location's end chest (its id). Its prizes wait in "chest_prize" until taken, so a chest reopened
/// after a restart shows the same ones; the adventure chest draws new ones each time.
/// </summary>
public class ChestDialog : PrizeDialog
{
    public const int StarChestId = -1;
    public const int AchievementChestId = -2;
    public const string StarChestModel = "prefabs/Dialogs/chest";
    public const string LocationChestModel = "prefabs/Dialogs/chest_locations";

    public int m_mapBackId = -1;

    protected override int IconMovedRight => 2;

    protected override void Awake() => m_dialogType = DialogTypes.CHEST_DIALOG;

    private bool IsAdventureChest => m_mapBackId == CommonFunctions.AdventureLocationId;

    public void Init(int mapBackId)
    {
        m_mapBackId = mapBackId;
        InitTakeButton();
        var ribbon = m_mapBackId switch { StarChestId => 33, AchievementChestId => 276, _ => 26 };
        if (FindText("ribbon/ribbon_text") is { } text) text.Content = CommonFunctions.AddSpacesForJapanesLangStr(GameText(ribbon), 2, -1);
        var model = GameResources.LoadTemplate(m_mapBackId == StarChestId ? StarChestModel : LocationChestModel);
        if (model != null)
        {
            var chest = SceneObject.Instantiate(model, Owner, Vector3.Zero);
            chest.LocalScale = Vector3.One;
            // Behind the prizes and the buttons.
            chest.SiblingIndex = Math.Min(1, Owner.ChildCount - 1);
        }
        var prizes = GetPrizeString();
        CommonFunctions.ApplayScaleToPSObjects(Owner, Globals.gNeedDlgLayerScale);
        CreatePrizeIcons(prizes, 190f, 190f);
    }

    private string GetPrizeString()
    {
        if (IsAdventureChest) return CommonFunctions.GenerateChestPrizeStr(true, false);
        var user = App?.m_user;
        var stored = user?.GetFlag("chest_prize") ?? "";
        if (stored.Length > 0) return stored;
        var drawn = CommonFunctions.GenerateChestPrizeStr(false, m_mapBackId != StarChestId);
        user?.SetFlag("chest_prize", drawn);
        return drawn;
    }

    protected override void StartTakePrize() => TakePrize();

    public void TakePrize()
    {
        var app = App;
        if (app == null) return;
        var user = app.m_user;
        user.SetFlag("chest_prize", "");
        var map = app.m_board as MapBoard;
        switch (m_mapBackId)
        {
            case StarChestId:
                user.ChangeChestStarsCount(-Globals.gChestOpenStarsCount);
                break;
            case AchievementChestId:
                break;
            case CommonFunctions.AdventureLocationId:
                Globals.gActiveAdventure = null;
                user.DeleteAdventureInfo(true);
                map?.AdventureChestPrizeTaken();
                break;
            default:
                user.SetFlag("level_chest", m_mapBackId.ToString(CultureInfo.InvariantCulture));
                map?.HideLastLevelChestButton(1f);
                break;
        }
        m_prizeSet.Grant(user);
        RefreshMapChestButton();
    }
}
