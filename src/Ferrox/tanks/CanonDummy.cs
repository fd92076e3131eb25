using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox;

/// <summary>
/// A free-standing decorative cannon (menu and loading pages). It fires a bullet of a fixed sprite every 0.5 s from the
/// moment it starts, at the template's speed and with no shooter, until its 500 rounds are spent (250 s).
/// </summary>
public class CanonDummy : Component
{
    /// <summary>Whether the timer fires; a scene setting, on by default.</summary>
    public bool autoShooting = true;

    /// <summary>Rounds left.</summary>
    public int bulletsHave = 500;

    /// <summary>The bullet template to copy; a scene setting.</summary>
    public Template bullet;

    /// <summary>A decorative cannon that fires copies of <paramref name="bullet"/>.</summary>
    public CanonDummy(Template bullet) => this.bullet = bullet;

    /// <summary>Seconds accumulated toward the next shot.</summary>
    public float sec;

    /// <summary>Seconds between shots.</summary>
    public float bulletIntervalToCreate = 0.5f;

    /// <summary>The sprite every bullet it fires is given; a scene setting (none keeps the template's).</summary>
    public Sprite? skin;

    protected override void Update()
    {
        if (!autoShooting) return;
        if (bulletsHave >= 1) sec += Time.deltaTime;
        if (GameTimer.Due(sec, bulletIntervalToCreate))
        {
            sec = 0f;
            generateBullet();
        }
    }

    /// <summary>Fires one decorative bullet 2 units ahead along its up axis; it sets neither speed nor shooter.</summary>
    public void generateBullet()
    {
        Vector3 up = transform.up;
        GameObject copy = GameObject.Instantiate(bullet, transform.position + up * Canon.MuzzleDistance, transform.rotation);
        Bullet? b = copy.GetComponent<Bullet>();
        if (b is not null) b.direction = up;
        if (skin is not null)
        {
            SpriteRenderer? r = copy.GetComponentInChildren<SpriteRenderer>(true);
            if (r is not null) r.sprite = skin;
        }

        bulletsHave = Math.Clamp(bulletsHave - 1, 0, Canon.MaxBullets);
    }
}
