using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Weapons;

/// <summary>
/// The smallest tank the cannons need: a root with the tank component and one cannon mount holding
/// <paramref name="cannons"/> cannons side by side, all copying <see cref="BulletTemplate"/>.
/// </summary>
internal sealed class TankFixture
{
    public TankFixture(string tag, BulletType type, int cannons, int bullets, Vector3 position, float angleDegrees = 0f, bool withBody = false)
    {
        BulletTemplate = SimpleBullet(type);
        Root = new GameObject("tank " + tag) { tag = tag };
        Root.transform.position = position;
        Root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleDegrees * MathF.PI / 180f);
        // The player's tank registers itself as the match's main tank when it is created.
        Tank = tag == "Player" ? Tanks.TestTanks.Bare<Player>(Root) : Tanks.TestTanks.Bare<BasePlayer>(Root);
        Tank._bullets = bullets;
        Tank.canMove = false;
        if (withBody)
        {
            // A dynamic body with a solid 1 × 1 hull, as the tank templates have.
            Root.AddComponent<Rigidbody2D>();
            Root.AddComponent<BoxCollider2D>();
        }

        var mount = new GameObject("mount");
        mount.SetParent(Root, worldPositionStays: false);
        var list = new List<Canon>();
        for (int i = 0; i < cannons; i++)
        {
            var barrel = new GameObject("cannon " + i);
            barrel.SetParent(mount, worldPositionStays: false);
            barrel.transform.localPosition = new Vector3((i - (cannons - 1) / 2f) * 0.4f, 0f, 0f);
            Canon c = barrel.AddComponent(new Canon(Tank, BulletTemplate));
            list.Add(c);
        }

        Cannons = list;
    }

    public GameObject Root { get; }

    public BasePlayer Tank { get; }

    public IReadOnlyList<Canon> Cannons { get; }

    public Template BulletTemplate { get; }

    public void Shooting(bool on)
    {
        foreach (Canon c in Cannons) c.autoShooting = on;
    }

    /// <summary>A bullet template without physics, for the timing and flight tests.</summary>
    public static Template SimpleBullet(BulletType type) => new("bullet " + type, () =>
    {
        var o = new GameObject("bullet") { tag = type == BulletType.player ? "PlayerBullet" : "OppBullet" };
        o.AddComponent<SpriteRenderer>().sprite = PickupSprites.Bullet;
        o.AddComponent<Bullet>().type = type;
        return o;
    });

    public static Bullet[] LiveBullets() =>
        Engine.Current.Scene.Roots.Where(r => r.activeInHierarchy).Select(r => r.GetComponent<Bullet>()).OfType<Bullet>().ToArray();
}
