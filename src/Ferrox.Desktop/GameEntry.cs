using Ferrox.Platform;

namespace Ferrox.Desktop;

/// <summary>Registers the scenes and opens the first one: the game's, or the renderer's demo scene with <c>--demo</c>.</summary>
internal static class GameEntry
{
    public static void Start(bool demo)
    {
        if (demo)
        {
            DemoScene.Register();
            SceneManager.LoadScene(DemoScene.BuildIndex);
            return;
        }

        Game.RegisterScenes();
        SceneManager.LoadScene(Game.FirstScene);
    }
}
