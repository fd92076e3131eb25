using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests.Scenes;

/// <summary>Takes a loaded game scene from its main page into a running match, as a player pressing a mode button would.</summary>
internal static class GameSceneFlow
{
    /// <summary>Loads the game scene and starts a match of the kind asked; returns once the arena is shown.</summary>
    public static void LoadAndStartMatch(HeadlessHost host, bool online = false)
    {
        Game.RegisterScenes();
        host.LoadScene(ArenaScene.BuildIndex);
        StartMatch(host, online);
    }

    /// <summary>From the main page of the current scene into a match: the mode button, then the loading page's wait.</summary>
    public static void StartMatch(HeadlessHost host, bool online = false)
    {
        host.Step();
        UIHandler ui = UIHandler.Instance!;
        ui.PlayGame(online);
        if (ui.currentPage == UIHandler.RewardOfferPage) ui.PlayGame();
        Assert.True(host.RunUntil(() => ui.maingameObject!.activeSelf, 10.0), "the match did not begin");
    }
}
