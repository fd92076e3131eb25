using Ferrox.Content;
using Ferrox.Platform.Core;

namespace Ferrox.Services;

/// <summary>Finds the player's settings where the front end keeps them, for the layers below it.</summary>
public static class PlayerSettings
{
    /// <summary>
    /// The settings held on a root object of the loaded scene (<see cref="IPlayerSettingsHolder"/>), or null when no
    /// scene made them yet (a bare test arena) or this flow of execution has no engine.
    /// </summary>
    public static IPlayerSettings? Current
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            foreach (GameObject root in SceneManager.GetActiveScene().Roots)
            {
                if (root.IsDestroyed) continue;
                if (root.GetComponent<IPlayerSettingsHolder>() is { } holder) return holder.PlayerSettings;
            }

            return null;
        }
    }

    /// <summary>The difficulty level chosen; Standard when no settings are loaded.</summary>
    public static Difficulty Difficulty => Current?.Difficulty ?? Difficulty.Standard;
}
