namespace Ferrox;

/// <summary>Who fired a bullet. A bullet's type always matches its tag: "PlayerBullet" or "OppBullet".</summary>
public enum BulletType
{
    /// <summary>Fired by the player's tank.</summary>
    player = 0,

    /// <summary>Fired by a computer tank (or a decorative cannon copying an opponent bullet).</summary>
    opponent = 1,
}
