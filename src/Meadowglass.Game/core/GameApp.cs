using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>The persistent application controller. Start-up, scenes and dialogs live in other partial files.</summary>
public partial class GameApp : Component
{
    public User m_user = new();
    /// <summary>The board of the current scene, or none.</summary>
    public BaseBoard? m_board;

    // Hook: the floating notice and the shop come with the controller.
    public void SpawnNotEnoughtCoinsParticle() => DevToDevRealization.CustomEvent("was_spawn_not_enought_coins");

    // Hook: the floating notice and the hearts offer come with the controller.
    public void SpawnNotEnoughtHeartsParticle() => DevToDevRealization.CustomEvent("was_spawn_not_enought_hearts");

    // Hook: the scene change behind the global fade comes with the controller.
    public void StartLoadScene(string sceneName) => Log.Info($"Scene change asked: {sceneName}");

    // Hook: the text table comes with the controller.
    public string GetGameText(int textId) => "";
}
