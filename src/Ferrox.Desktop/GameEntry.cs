using System.Reflection;
using Ferrox.Platform;

namespace Ferrox.Desktop;

/// <summary>Registers the scenes and opens the first one: the game's, or the renderer's demo scene with <c>--demo</c>.</summary>
internal static class GameEntry
{
    public static void Start(bool demo)
    {
        if (!demo && StartGame()) return;
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.BuildIndex);
    }

    /// <summary>
    /// Calls <c>Ferrox.Game.RegisterScenes()</c> and loads <c>Game.FirstScene</c>. Looked up by name while the game's
    /// entry type is being written alongside the host; false (with a log line) when it is missing.
    /// </summary>
    private static bool StartGame()
    {
        Type? game = Assembly.Load(new AssemblyName("Ferrox")).GetType("Ferrox.Game");
        MethodInfo? register = game?.GetMethod("RegisterScenes", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        FieldInfo? first = game?.GetField("FirstScene", BindingFlags.Public | BindingFlags.Static);
        if (register is null || first is null)
        {
            Log.Error("The game's scenes are missing (Ferrox.Game); showing the demo scene");
            return false;
        }

        register.Invoke(null, null);
        SceneManager.LoadScene((int)first.GetValue(null)!);
        return true;
    }
}
