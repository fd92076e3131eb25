using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>
/// Scenes built by code, by build index. Loading destroys every object not kept across loads and runs the scene's
/// builder; a load requested during a tick happens at the end of that tick, so the caller's step finishes first.
/// The registry belongs to the current engine: a host creates its engine, then registers the game's scenes with it.
/// </summary>
public static class SceneManager
{
    private static Dictionary<int, (string Name, Action Build)> Builders => Engine.Current.SceneBuilders;

    /// <summary>Registers the code that builds a scene with the current engine. Re-registering an index replaces it.</summary>
    public static void Register(int buildIndex, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[buildIndex] = (name, build);
    }

    /// <summary>True when the current engine has a builder for that index (false with no engine).</summary>
    public static bool IsRegistered(int buildIndex) => Engine.CurrentOrNull?.SceneBuilders.ContainsKey(buildIndex) ?? false;

    public static Scene GetActiveScene() => Engine.Current.Scene;

    /// <summary>Loads the scene of that build index (at the end of the current tick when called during one).</summary>
    public static void LoadScene(int buildIndex) => Engine.Current.RequestLoad(buildIndex);

    /// <summary>Reloads the active scene by its name.</summary>
    public static void LoadScene(string sceneName)
    {
        foreach (KeyValuePair<int, (string Name, Action Build)> entry in Builders)
        {
            if (entry.Value.Name == sceneName)
            {
                Engine.Current.RequestLoad(entry.Key);
                return;
            }
        }

        Log.Error("Scene not registered: " + sceneName);
    }

    public static void ReloadActiveScene() => Engine.Current.RequestLoad(Engine.Current.Scene.buildIndex);
}
