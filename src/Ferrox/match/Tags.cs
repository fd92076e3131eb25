namespace Ferrox.Match;

/// <summary>
/// The tags the arena's objects carry; collision and trigger handlers tell what they touched by them. An object no
/// builder tags keeps the engine's default ("Untagged").
/// </summary>
public static class Tags
{
    /// <summary>The player's tank (its root, which holds the hull's collider).</summary>
    public const string Player = "Player";

    /// <summary>A computer tank (its root, which holds the hull's collider).</summary>
    public const string Opponent = "Opponent";

    /// <summary>A bullet fired by the player's tank.</summary>
    public const string PlayerBullet = "PlayerBullet";

    /// <summary>A bullet fired by a computer tank.</summary>
    public const string OpponentBullet = "OppBullet";

    /// <summary>An ammunition feed (10 rounds).</summary>
    public const string BulletFeed = "BulletFeed";

    /// <summary>A cannon feed (2 cannon points).</summary>
    public const string CanonFeed = "CanonFeed";

    /// <summary>A coin; only the player's tank collects it.</summary>
    public const string Coin = "Coin";

    /// <summary>A health pickup (5 health).</summary>
    public const string Health = "Health";

    /// <summary>One of the four walls round the arena.</summary>
    public const string Border = "border";
}
