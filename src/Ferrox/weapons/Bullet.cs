using System.Numerics;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Tanks;

namespace Ferrox.Weapons;

/// <summary>
/// A bullet in flight. It moves <see cref="speed"/> world units along <see cref="direction"/> every tick (not scaled by
/// the tick length), lives 1 s, and is removed earlier by the contacts in <see cref="OnContactEnter"/>. The damage is
/// dealt by the tank that is hit, in its own contact step; the bullet only credits its shooter.
/// </summary>
public class Bullet : Component
{
    /// <summary>Points a hit on an enemy tank adds to the shooter's score.</summary>
    public const int HitScore = 5;

    /// <summary>Seconds a bullet flies when it hits nothing.</summary>
    public const float LifeSeconds = 1f;

    /// <summary>Unit direction of flight; set by the cannon.</summary>
    public Vector3 direction;

    /// <summary>The tank that fired the bullet; none for a decorative cannon's bullet.</summary>
    public BasePlayer? master;

    /// <summary>Distance per tick in world units; the cannon sets it from the tank type.</summary>
    public float speed = 0.2f;

    /// <summary>Who fired it; comes with the template and matches its tag.</summary>
    public BulletType type;

    /// <summary>Each time the bullet becomes active its 1 s life starts.</summary>
    protected override void OnEnable() => Invoke(DestroyMe, LifeSeconds);

    protected override void Update() => transform.position += direction * speed;

    protected override void OnContactEnter(Contact contact)
    {
        GameObject? other = contact.gameObject;
        if (!GameObject.Exists(other) || gameObject.IsDestroyed) return;
        string otherTag = other!.tag;
        if (type == BulletType.player)
        {
            if (otherTag == Tags.Opponent)
            {
                CreditMaster(other);
                DestroyMe();
            }
            else if (otherTag == Tags.OpponentBullet)
            {
                DestroyMe();
            }
        }
        else
        {
            if (otherTag == Tags.Player)
            {
                CreditMaster(other);
                DestroyMe();
            }
            else if (otherTag == Tags.PlayerBullet || otherTag == Tags.OpponentBullet)
            {
                DestroyMe();
            }
        }
    }

    /// <summary>Gives the bullet the sprite of its shooter's tank type; keeps the template's sprite when there is none.</summary>
    public void SetSkin()
    {
        Sprite? skin = master?.bulletSkin;
        if (skin is null) return;
        SpriteRenderer? r = GetComponentInChildren<SpriteRenderer>(true);
        if (r is not null) r.sprite = skin;
    }

    public void DestroyMe() => GameObject.Destroy(gameObject);

    // A decorative cannon's bullet has no shooter: it credits nobody and is still removed like a tank bullet.
    // A hit on a shielded tank, or by a shielded shooter, scores nothing (the tank it strikes takes no damage either).
    private void CreditMaster(GameObject hit)
    {
        BasePlayer? m = master;
        if (SpawnShield.Spares(hit.GetComponent<BasePlayer>(), m)) return;
        if (m is null || m.gameObject is null || m.gameObject.IsDestroyed) return;
        m.Score = m.Score + HitScore;
    }
}
