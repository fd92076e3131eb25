using Ferrox.Match;
using Ferrox.Platform.Core;

namespace Ferrox.Desktop;

/// <summary>
/// Sets the window's match kind and scripted player, registers the scenes and opens the first one: the game's, or the
/// renderer's demo scene with <c>--demo</c>.
/// </summary>
internal static class GameEntry
{
    public static void Start(DesktopOptions options)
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

        Game.RegisterScenes(CatalogSetting.Resolve(options), StoreSetting.Resolve(options));
        SceneManager.LoadScene(Game.FirstScene);
    }
}
