namespace Ferrox.Services;

/// <summary>A component on a root object of the loaded scene that holds the player's settings (the front end's keeper).</summary>
public interface IPlayerSettingsHolder
{
    /// <summary>The settings held.</summary>
    IPlayerSettings PlayerSettings { get; }
}
