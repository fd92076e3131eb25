using Ferrox.Platform;

namespace Ferrox;

/// <summary>The game's entry for hosts: registers the scenes and names the one to open first.</summary>
public static class Game
{
    /// <summary>The scene a host opens at start: straight into the arena with the player's tank (the host chooses the kind of match beforehand).</summary>
    public const int FirstScene = ArenaScene.BuildIndex;

    /// <summary>
    /// Starts making the game's sounds on a worker while the host opens its window, so the first scene finds them made
    /// (the set takes a few hundred milliseconds, more in a debug build). Safe to call once or never: the first scene
    /// makes whatever is not ready yet itself.
    /// </summary>
    public static void WarmUp() => _ = Task.Run(() => GameSounds.Shared);

    /// <summary>Registers every scene builder with the scene manager (once per process; repeating it is harmless).</summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(ArenaScene.BuildIndex, ArenaScene.SceneName, ArenaScene.Build);
    }
}
