using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The start fairy: now and then she smiles when her standing animation ends.</summary>
public class StartLevelFairy : Component
{
    /// <summary>Called by the template's animation event at the end of each standing loop.</summary>
    public void EndStayAnim()
    {
        if (BuyCardsRules.StartFairySmiles(Rng.Range(0, 100)))
            Owner.GetComponent<Engine.Animation.Animator>()?.SetTrigger("smile_start");
    }
}
