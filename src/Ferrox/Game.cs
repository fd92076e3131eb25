using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox;

/// <summary>The game's entry for hosts: registers the scenes and names the one to open first.</summary>
public static class Game
{
    /// <summary>
    /// The scene a host opens at start: the loading popup with the ad manager and the cross-promotion catalogue, which
    /// goes on to the game scene (<see cref="ArenaScene.BuildIndex"/>) by itself. The host chooses the kind of match
    /// beforehand.
    /// </summary>
    public const int FirstScene = Ferrox.Scenes.FirstScene.BuildIndex;

    /// <summary>
    /// Registers every scene builder with the scene manager (once per process; repeating it replaces the earlier ones).
    /// <paramref name="catalogUrl"/> is the cross-promotion catalogue's address (<c>--catalog-url</c>,
    /// <c>FERROX_CATALOG_URL</c>); without one the first scene goes on to the game scene at once. <paramref name="storePage"/>
    /// is the game's store page the rate prompt opens (<c>--store-url</c>, <c>FERROX_STORE_URL</c>); none by default.
    /// <paramref name="sounds"/> is the game's sound set while a host makes it on a worker: the game scene is then built
    /// without waiting for it and takes its clips when they are made (null: the scene makes them when it is built).
    /// </summary>
    public static void RegisterScenes(string? catalogUrl = null, string? storePage = null, Task<SoundSet>? sounds = null)
    {
        SceneManager.Register(Ferrox.Scenes.FirstScene.BuildIndex, Ferrox.Scenes.FirstScene.SceneName,
            () => Ferrox.Scenes.FirstScene.Build(catalogUrl, storePage));
        SceneManager.Register(ArenaScene.BuildIndex, ArenaScene.SceneName, () => ArenaScene.Build(sounds));
    }

    /// <summary>
    /// Gives the current engine's game fresh class-wide values (<see cref="ClassWideValues"/>), all as at process start (the
    /// match kind, counters, the selected tank, the registrations, the wallet's cache and listeners, the sound switches,
    /// the scripted player). Each engine's game has its own, made on first use, so a second engine never sees the
    /// first one's; a host that plays several games one after another on one engine calls this between them.
    /// </summary>
    public static void ResetClassWide() => ClassWideValues.Reset();
}
