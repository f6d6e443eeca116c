using System.Numerics;

namespace Meadowglass.Game;

// What a tool does to the board when it goes, at the moment its strike lands. The tool's own picture
// is still the plain fade; only the board's side is here.
public partial class CardsLocker
{
    private void StartToolBoardEffect()
    {
        var board = m_gameBoard;
        if (board == null) return;
        var speed = Speed;
        switch (m_name)
        {
            case "hammer":
                After(0.7f / speed, () => board.RemoveStoneFromCards(Owner.Position));
                break;
            case "phoenix_snowcard_remover":
                After(1.7f / speed, () => board.RemoveSnowFromCards(Vector3.Zero));
                break;
            case "scarab_lava_card_remover":
            {
                var column = board.GetLavaCardColumn(out var centre);
                var p = Owner.LocalPosition;
                var flyTime = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(p.X, p.Y)) / 840.00006f;
                board.RemoveLavaFromCards(column, flyTime + 0.9f + 2f, centre with { Z = 0f }, Owner);
                break;
            }
            case "horn":
                board.MakeIceHornAction();
                break;
            case "crystal_hammer":
                After((0.6f + 0.7f) / speed, () => board.MakeCrystallHammerAction(Owner));
                break;
            case "peacock_hammer":
                board.MakePeacockHammerAction(Owner);
                break;
            case "liana_sword":
                if (board.m_cardLockers.FirstOrDefault(l => l.m_name == "liana") is { } liana && liana.Damage())
                    liana.StartLockerDeleteEffect(0f, 0f, "");
                break;
            case "wineskin_card":
                board.DamageWineskin();
                break;
            case "file":
                var grid = board.GetAllCardLockersByName("iron_grid", false).FirstOrDefault();
                CommonFunctions.myassert(grid != null, "A file without an iron grid");
                grid?.StartLockerDeleteEffect(0.9f, 0f, "");
                break;
        }
    }
}
