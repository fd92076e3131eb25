namespace Ferrox.Content;

/// <summary>Which of the sound manager's sources a clip slot belongs to.</summary>
public enum SoundSlotSource
{
    /// <summary>The music tracks (<see cref="SoundManager.bg_music_clip"/>).</summary>
    Music,

    /// <summary>Effect source 1, menu sounds.</summary>
    Source1,

    /// <summary>Effect source 2: pickups, collisions, alerts.</summary>
    Source2,

    /// <summary>Effect source 3: shots, death.</summary>
    Source3,

    /// <summary>Effect source 4: the cannon level-up.</summary>
    Source4,

    /// <summary>The player's movement sound (one clip, no index).</summary>
    PlayerMotion,
}
