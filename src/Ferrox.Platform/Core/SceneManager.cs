namespace Ferrox.Platform;

/// <summary>
/// Scenes built by code, by build index. Loading destroys every object not kept across loads and runs the scene's
/// builder; a load requested during a tick happens at the end of that tick, so the caller's step finishes first.
/// The registry is process-wide (the game registers its scenes once).
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action Build)> Builders = [];

    /// <summary>Registers the code that builds a scene. Re-registering an index replaces it.</summary>
    public static void Register(int buildIndex, string name, Action build) => Builders[buildIndex] = (name, build);

    public static bool IsRegistered(int buildIndex) => Builders.ContainsKey(buildIndex);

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

    internal static bool TryGet(int buildIndex, out (string Name, Action Build) entry) => Builders.TryGetValue(buildIndex, out entry);
}
