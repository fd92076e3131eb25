using Ferrox.Platform;

namespace Ferrox.Desktop;

/// <summary>
/// Sets the window's match kind and scripted player, registers the scenes and opens the first one: the game's, or the
/// renderer's demo scene with <c>--demo</c>.
/// </summary>
internal static class GameEntry
{
    /// <summary>Opens the first scene; <paramref name="sounds"/> is the game's sound set while it is made on a worker (the game scene does not wait for it).</summary>
    public static void Start(DesktopOptions options, Task<SoundSet>? sounds = null)
    {
        GameManager.isOnline = options.Online;
        Autopilot.Enabled = options.Autoplay;
        Autopilot.RestartAfterDeath = options.Autoplay;
        if (options.Demo)
        {
            DemoScene.Register();
            SceneManager.LoadScene(DemoScene.BuildIndex);
            return;
        }

        Game.RegisterScenes(CatalogSetting.Resolve(options), StoreSetting.Resolve(options), sounds);
        SceneManager.LoadScene(Game.FirstScene);
    }
}
