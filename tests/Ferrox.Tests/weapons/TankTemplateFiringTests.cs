using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Scenes;

namespace Ferrox.Tests.Weapons;

/// <summary>The cannons on the game's own tank template: every mount fires a bullet per cannon, at the type's speed.</summary>
public sealed class TankTemplateFiringTests
{
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(20f, 1)]
    [InlineData(45f, 3)]
    [InlineData(60f, 5)]
    public void A_volley_from_the_active_mount_gives_one_bullet_per_cannon_and_costs_one_round(float canonPoints, int level)
    {
        using var world = new WeaponsWorld();
        UpgradeHandler tables = new GameObject("UpgradeHandler").AddComponent<UpgradeHandler>();
        tables.skinUpgrades = TankSprites.Skins;
        tables.upgrades = TankTypes.Upgrades();
        Template template = TankTemplate.Create("PlayerTank", "Player", BulletType.player, parts => new Player(parts), (p, _) => p._canonStrength = canonPoints);
        Player player = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;

        // The skin set-up at 0.01 s climbs the level ladder and selects the mount; its cannons start the tick after.
        world.Host.Step(3);
        Assert.Equal(level, player.canSkinIndex);
        int cannons = CanonLayout.CountAt(level);
        Assert.Equal(cannons, player.canonRefs.Length);
        player.EnableShooting(true);

        Assert.True(world.Host.RunUntil(() => TankFixture.LiveBullets().Length > 0, 0.5));
        Bullet[] volley = TankFixture.LiveBullets();
        Assert.Equal(cannons, volley.Length);
        Assert.Equal(49, player._bullets);
        Assert.All(volley, b =>
        {
            Assert.Same(player, b.master);
            Assert.Equal("PlayerBullet", b.tag);
            Assert.Equal(tables.upgrades[0].bulletSpeed, b.speed);
            Assert.Same(tables.skinUpgrades[0].bulletSkin, b.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Equal(1f, b.direction.Length(), 4);
        });
    }
}
