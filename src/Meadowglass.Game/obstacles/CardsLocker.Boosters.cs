using System.Numerics;
using Meadowglass.Engine;
using Meadowglass.Engine.Tweening;

namespace Meadowglass.Game;

// The removal of the pre-level bombs and rockets is their firing: the bomb blows up where it lies,
// the rocket drops to the bottom and shoots up through its column.
public partial class CardsLocker
{
    public const string BoosterActionTrigger = "action_trigger";

    /// <summary>True when this obstacle is a pre-level bomb or rocket, whose removal sequence is run here.</summary>
    private bool StartPreLevelBoosterRemoval()
    {
        switch (m_name)
        {
            case GameBoard.BombKind:
                StartBombRemoval();
                return true;
            case GameBoard.RocketKind:
                StartRocketRemoval();
                return true;
            default:
                return false;
        }
    }

    private void WhenAlive(float delay, Action step) =>
        Tween.DelayedCall(delay, () => { if (IsAlive) step(); }).SetTarget(this);

    private void StartBombRemoval()
    {
        var speed = Globals.gGamePlaySpeedMult;
        m_shouldBeDeleted = true;
        m_preLevelBoosterStayParticles?.SetActive(false);
        MakeLokerOverAllCards();
        SetAnimTrigger(BoosterActionTrigger);
        WhenAlive(3f / speed, () => Owner.SetActive(false));
        var p = Owner.Position;
        var board = m_gameBoard;
        WhenAlive(1f / speed, () => board?.MakeBombCardAction(p));
        SoundsManager.Instance?.PlaySound("use_bomb");
    }

    private void StartRocketRemoval()
    {
        var h = Globals.gGameHeight;
        SoundsManager.Instance?.PlaySound("use_rocket");
        var v = h * 0.5f;
        m_shouldBeDeleted = true;
        if (m_gameBoard != null) Owner.SiblingIndex = m_gameBoard.GetDeckSybling() + 1;
        var p = Owner.Position;
        var down = new Vector3(p.X, -h * 0.5f + 200f, p.Z);
        var t1 = Vector3.Distance(p, down) / (1.5f * v);
        Tween.Move(Owner, down, t1).SetEase(Ease.Linear);
        Tween.RotateLocal(Owner, 0f, 0.8f * t1);
        var up = new Vector3(p.X, h / 2 + 200f, p.Z);
        var t2 = Vector3.Distance(up, down) / v;
        Tween.Move(Owner, up, t2).SetEase(Ease.InCubic).SetDelay(t1 + 0.4f);
        WhenAlive(t1, () => SetAnimTrigger(BoosterActionTrigger));
        var board = m_gameBoard;
        WhenAlive(t1 + 1f, () => board?.MakeRocketCardAction(down, up, v));
        WhenAlive(t1 + t2 + 1f, () => CommonFunctions.StopAllParticleSystems(Owner, -1f, false));
        WhenAlive(t1 + t2 + 5f, () => Owner.SetActive(false));
    }
}
