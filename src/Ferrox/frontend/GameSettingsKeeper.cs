using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Services;

namespace Ferrox.Frontend;

/// <summary>
/// Holds the process's one <see cref="GameSettings"/> on an object that outlives scene loads, so a match reload keeps
/// them without reading the store again. The desktop host loads the settings before it opens the window and hands
/// them over; headless runs, tests and replays get them loaded from the engine's store (<see cref="Prefs.Active"/>) by the first scene that asks.
/// </summary>
public sealed class GameSettingsKeeper : Component, IPlayerSettingsHolder
{
    /// <summary>The settings held.</summary>
    public GameSettings Settings { get; }

    IPlayerSettings IPlayerSettingsHolder.PlayerSettings => Settings;

    /// <summary>A keeper holding <paramref name="settings"/>.</summary>
    public GameSettingsKeeper(GameSettings settings) => Settings = settings;

    /// <summary>The keeper of the loaded scene, or null when none was made yet.</summary>
    public static GameSettingsKeeper? Find()
    {
        if (!Engine.HasCurrent) return null;
        foreach (GameObject root in SceneManager.GetActiveScene().Roots)
        {
            if (root.IsDestroyed) continue;
            if (root.GetComponent<GameSettingsKeeper>() is { } k) return k;
        }

        return null;
    }

    /// <summary>The settings held, or null before any scene made the keeper.</summary>
    public static GameSettings? Current => Find()?.Settings;

    /// <summary>The bound keys of the settings held, or the defaults when there are none (a scene built without the keeper).</summary>
    public static Key KeyFor(BoundAction action) => Current?.Bindings.KeyFor(action) ?? KeyBindings.DefaultKey(action);

    /// <summary>
    /// The settings of the current engine: the keeper's when there is one, else a new keeper holding
    /// <paramref name="settings"/> (or the settings loaded from <see cref="Prefs.Active"/>). Called by the scene builder.
    /// </summary>
    public static GameSettings Ensure(GameSettings? settings = null)
    {
        if (Find() is { } existing) return existing.Settings;
        var obj = new GameObject("Settings");
        GameObject.DontDestroyOnLoad(obj);
        return obj.AddComponent(new GameSettingsKeeper(settings ?? GameSettings.Load(Prefs.Active))).Settings;
    }
}
